using Kestrel.Engine;

namespace Kestrel.Game.Tests.UI;

/// <summary>Every popup of the game, shown in the whole game on the shipped data, is drawn large enough to
/// read in a tall phone-shaped window and in wide desktop windows.</summary>
public sealed class PopupFitTests
{
    private static HeadlessHost Boot(int width, int height)
    {
        // A day of the shipped event board, so that it opens.
        var host = new HeadlessHost(width, height, new MemoryStoreBackend(), new FakeDevice { SystemLanguage = "en-US", Now = new DateTime(2026, 12, 20, 12, 0, 0, DateTimeKind.Local) }, assetRoot: RepoPaths.AssetRoot);
        GameApp.Run(host.World);
        Assert.True(host.RunUntil(() => host.World.ActiveScene.Name == "Game", 600), "the boot never reached the main scene");
        Assert.True(host.RunUntil(() => UIManager.In(host.World).Status == GAMESTATUS.MAIN, 600), "the main screen never opened");
        host.RunFrames(10);
        return host;
    }

    // Screen pixels per layout unit a popup's panel must keep at least: a 540 x 960 window draws a panel
    // at full size at 0.72; a 1280 x 720 window is about as tall as that, a 1920 x 1080 one half as tall again.
    [Theory]
    [InlineData(540, 960, 0.70f)]
    [InlineData(1280, 720, 0.50f)]
    [InlineData(1920, 1080, 0.75f)]
    public void Every_popup_is_drawn_large_enough_to_read_and_inside_the_window(int width, int height, float least)
    {
        using var host = Boot(width, height);
        var small = new List<string>();
        foreach (var popup in UIManager.In(host.World).Popups)
        {
            // The board closes itself when shown without its event; the upgrades size their panel to their rows.
            if (popup is UIADRewardPopup board) board.ShowPopup();
            else if (popup is UIUpgradePopup upgrades) upgrades.SetPopup();
            else popup.Show();
            Assert.True(host.RunUntil(() => popup.CanPress, 240), $"{popup.Name} did not open");
            host.Step();
            var view = popup.View.GetComponent<RectTransform>()!;
            var rect = view.ScreenRect;
            float scale = rect.Width / view.SizeDelta.X;
            if (scale < least) small.Add($"{popup.Name}: {scale:0.00} px per unit");
            Assert.True(rect.X >= 0 && rect.Right <= width && rect.Y >= 0 && rect.Bottom <= height, $"{popup.Name}'s panel {rect} leaves the {width}x{height} window");
            if (popup.TitleText is { } title && title.GameObject.ActiveInHierarchy)
            {
                var t = title.RectTransform.ScreenRect;
                Assert.True(t.Y >= 0, $"{popup.Name}'s title {t} leaves the window");
            }
            popup.Hide();
            host.Step();
        }
        Assert.True(small.Count == 0, $"drawn too small at {width}x{height}:\n" + string.Join("\n", small));
    }
    /// <summary>The panels a screen stacks over its own (the Dragon Knight's item, summon level and result; the
    /// release question over its banner) are fitted like any popup: inside the window, readable, each with its
    /// dim over the whole window; the knight's are never larger than the screen under them.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(700, 500)]
    public void The_panels_stacked_over_a_screen_are_fitted_to_the_window(int width, int height)
    {
        using var host = Boot(width, height);
        var m = UIManager.In(host.World);
        var dk = m.dkPopup;
        dk.Show();
        Assert.True(host.RunUntil(() => dk.CanPress, 240), "the Dragon Knight screen did not open");
        float main = dk.View.Transform.Parent!.LocalScale.X;
        foreach (var sub in new UIDKSubPopup[] { dk.EquipPopup, dk.InfoPopup, dk.ResultPopup })
        {
            sub.Show();
            Assert.True(host.RunUntil(() => !sub.IsAnimating, 240), $"{sub.GameObject.Name} did not open");
            host.Step();
            Assert.True(sub.View.Transform.Parent!.LocalScale.X <= main + 0.001f, $"{sub.GameObject.Name} is drawn larger than the screen under it");
            AssertFitted(sub.GameObject.Name, sub.View.GetComponent<RectTransform>()!, sub.Dim, width, height);
            sub.Hide();
            host.Step();
        }
        dk.Hide();
        host.Step();

        var trash = m.trash;
        trash.InitializePopup();
        host.RunFrames(30);
        var pet = RavuDivAnimalSystem.In(host.World).SummonAnimalNoEvent(1, true);
        host.RunFrames(10);
        trash.ShowPopup(pet!);
        host.RunFrames(40);
        var question = trash.PopupView.GetComponent<RectTransform>()!;
        AssertFitted("the release question", question, trash.PopupView.Transform.Parent!.GetChild(0).GameObject.GetComponent<Image>()!, width, height);
    }

    private static void AssertFitted(string name, RectTransform view, Image dim, int width, int height)
    {
        var rect = view.ScreenRect;
        Assert.True(rect.Width > 0 && rect.X >= 0 && rect.Right <= width && rect.Y >= 0 && rect.Bottom <= height, $"{name}'s panel {rect} leaves the {width}x{height} window");
        var d = dim.LastScreenRect;
        Assert.True(d.X <= 0f && d.Y <= 0f && d.Right >= width && d.Bottom >= height, $"{name}'s dim covers only {d}");
    }
}
