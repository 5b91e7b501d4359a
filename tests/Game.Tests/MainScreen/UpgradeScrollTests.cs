/*
 * Drives the upgrade popup in a 1280 by 720 window and checks how its rows scroll. Each test
 * starts a run, opens the popup through Open, sends wheel or pointer input through Host and then
 * compares screen rectangles, the scroll position and stored levels. The rectangles are read anew
 * at each check, so they follow the scrolling.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>In a wide, short window the upgrade rows scroll inside the popup instead of shrinking it.</summary>
public sealed class UpgradeScrollTests : ProgressionTest
{
    public UpgradeScrollTests() : base(1280, 720) { }

    private void Open()
    {
        User.Jewel = 1000;
        User.Gold = 1000;
        Assert.True(Host.RunUntil(() => Main.UpgradeButton.Shown, 120), "the upgrade button did not show");
        Host.Step();
        Tap(Main.UpgradeButton);
        Assert.True(Host.RunUntil(() => Upgrades.IsShown && Upgrades.CanPress, 200), "the upgrades did not open");
        Host.Step();
    }

    private RectF ListRect => Upgrades.Scroll.LastScreenRect;

    private bool InView(UIUpgradePopupItem row)
    {
        var r = row.GameObject.GetComponentsInChildren<Image>().First().LastScreenRect;
        // Half a unit of slack on both edges keeps rounding from failing a row that sits flush
        // with the list.
        return r.Y >= ListRect.Y - 0.5f && r.Bottom <= ListRect.Bottom + 0.5f;
    }

    [Fact]
    public void The_rows_keep_their_size_and_the_wheel_brings_the_last_one_into_view()
    {
        Start(Reached(4));
        Open();
        var rows = Upgrades.items.Where(i => i.GameObject.ActiveSelf).ToList();
        Assert.True(rows.Count > 4);
        Assert.Equal(1f, Upgrades.View.Transform.Parent!.LocalScale.X, 0.01f);   // the panel is not shrunk
        Assert.True(Upgrades.Scroll.MaxScroll > 0);
        Assert.False(InView(rows[^1]));

        Host.MovePointer(ListRect.Center);
        // The delta is set again before each step, one notch per frame. The last position must
        // equal MaxScroll, so surplus notches may not push past the end.
        for (int i = 0; i < 20; i++) { World.Input.Feed.WheelDelta = -1; Host.Step(); }
        Host.Step();
        Assert.Equal(Upgrades.Scroll.MaxScroll, Upgrades.Scroll.ScrollPosition, 0.01f);
        Assert.True(InView(rows[^1]));
        Assert.False(InView(rows[0]));
    }

    [Fact]
    public void A_drag_that_starts_on_a_buy_button_scrolls_and_does_not_keep_buying()
    {
        Start(Reached(4));
        Open();
        var row = Upgrades.items.First(i => i.GameObject.ActiveSelf && i.IsArmed && InView(i));
        var lip = row.BuyButton.GetComponentsInChildren<Image>().First(i => i.RaycastTarget);
        var key = PassiveDataStorage.LevelKey(row.data!.skilltype);
        var at = lip.LastScreenRect.Center;
        Host.Press(at);
        // Read after the press, so a purchase made by the press itself is not mistaken for a
        // repeat.
        int pressed = World.Store.GetInt(key, 0);
        // Y grows downwards, so this drags up by 120, well over the 50 demanded of the scroll
        // position below.
        Host.DragTo(at - new Vector2(0, 120), 6);
        Host.RunSeconds(1f);                                   // held well past the repeat delay
        Host.Release();
        Assert.Equal(pressed, World.Store.GetInt(key, 0));
        Assert.False(row.ButtonPress.buttonPressed);
        Assert.True(Upgrades.Scroll.ScrollPosition > 50f, $"{Upgrades.Scroll.ScrollPosition}");
    }
}
