/*
 * Checks that a covered popup gives up its title and close button while another panel lies over
 * it, and gets them back afterwards. The dungeon list is opened from the main screen, then covered
 * either by its own ready panel or by the separate alert popup. The base class supplies the host,
 * the screens and the helpers that start the game and tap. Opening and closing take several
 * frames, so the tests wait for them, then step once more before looking at what is drawn.
 */
using Kestrel.Engine;
using Kestrel.Game.Tests.Battle;

namespace Kestrel.Game.Tests.UI;

/// <summary>A panel stacked over a popup's own (the dungeon's ready panel over the list), or another popup over
/// it: only the upper panel's title and close button show, and the lower ones come back when it closes.</summary>
public sealed class StackedPanelTests : DungeonTest
{
    /// <summary>
    /// Looks for the object among the texts drawn on screen, so a title that is active but not
    /// drawn counts as missing, as does null.
    /// </summary>
    private bool Drawn(GameObject? go) => go is not null && Host.Screen.Texts.Any(t => t.Source == go);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_lower_panel_shows_no_title_or_close_button_round_the_upper_one(int width, int height)
    {
        // Resized before the game starts, so the popups are opened and laid out in the window size
        // under test.
        Host.Resize(width, height);
        Start(Progress(3));
        Tap(Main.DungeonBt);
        WaitOpen(Host, Dungeons, "the dungeon list");
        var title = Dungeons.TitleText!.GameObject;
        var close = Dungeons.CloseButton!.GameObject;
        // Without this check the later assertions that both are gone could pass on a list that had
        // never shown them.
        Assert.True(Drawn(title) && close.ActiveInHierarchy, "the list shows its title and close button");

        Tap(Cell(DUNGEON_TYPE.GOLD).bt);
        // Waits until the ready panel takes presses, for at most 400 frames, and fails with a
        // message if it never does.
        Assert.True(Host.RunUntil(() => Dungeons.CanPressReady, 400), "the ready panel did not open");
        Host.Step();
        Assert.True(Dungeons.IsCoveredByStackedPanel);
        Assert.True(Drawn(Dungeons.ReadyTitle.GameObject), "the ready panel shows its own title");
        Assert.False(Drawn(title), "the list's title shows round the ready panel");
        Assert.False(close.ActiveInHierarchy, "the list's close button shows round the ready panel");

        Dungeons.OnClickCloseBt();
        Assert.True(Host.RunUntil(() => !Dungeons.IsReadyShown, 400), "the ready panel did not close");
        Host.Step();
        Assert.True(Dungeons.IsShown && Drawn(title) && close.ActiveInHierarchy, "the list's title and close button come back");
    }

    [Fact]
    public void A_popup_over_another_leaves_the_lower_one_without_its_title_and_close_button()
    {
        Start(Progress(3));
        Tap(Main.DungeonBt);
        WaitOpen(Host, Dungeons, "the dungeon list");
        var title = Dungeons.TitleText!.GameObject;
        var alert = Manager.alertPopup;
        alert.Show();
        WaitOpen(Host, alert, "the alert");
        Host.Step();
        // Passes only if both are gone: either one still showing makes the condition true.
        Assert.False(Drawn(title) || Dungeons.CloseButton!.GameObject.ActiveInHierarchy, "the list's chrome shows round the alert");
        alert.Hide();
        Host.Step();
        Assert.True(Drawn(title) && Dungeons.CloseButton!.GameObject.ActiveInHierarchy, "the list's title and close button come back");
    }
}
