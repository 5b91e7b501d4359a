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
}
