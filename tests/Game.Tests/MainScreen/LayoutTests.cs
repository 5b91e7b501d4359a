/*
 * Checks the drawn rectangles of the main screen and the new-pet popup at several window sizes.
 * LayoutTest holds the tests, and each sealed class at the end runs them all at the size it passes
 * to the base constructor. A test starts from a save that unlocks the controls it measures, lets
 * time run so the layout is drawn, and then compares screen rectangles. Inside and Overlap hold
 * the tolerances for those comparisons.
 */
using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>The main screen and the new-pet popup fit tall, square and wide windows.</summary>
public abstract class LayoutTest : MainScreenTest
{
    protected LayoutTest(int w, int h) : base(w, h) { }

    /// <summary>An event of the board runs, so its button takes a place in the grid too.</summary>
    protected override void AddTables(List<string> monsters) =>
        World.Resources.OverrideText(LogicDataStorageBase.Folder + "ADReward", Plist.Table(Plist.Record(1, Rows.ADReward,
            ("starttime", "2026-01-01 00:00:00"), ("endtime", "2026-02-01 00:00:00"), ("rewardcount", new[] { 1, 5 }))));

    private RectF ScreenRect => new(0, 0, World.Screen.Width, World.Screen.Height);

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: in a window 540 wide a right edge at
    /// 540.4 passes and one at 541 fails.
    /// </summary>
    private static bool Inside(RectF outer, RectF r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f;

    [Fact]
    public void Every_bar_control_is_on_screen_and_the_bottom_buttons_do_not_overlap()
    {
        // Pet 6 meets the special (2), double (5) and auto (6) conditions of the fixture, so the
        // bar is measured with these unlocked.
        Start(Reached(6));
        Host.RunSeconds(1f);
        var screen = ScreenRect;
        var buttons = new[] { Main.PurchaseAnimalButton, Main.SpecialButton.Button, Main.X2Button.Button, Main.AutoButton.Button, Main.CallButton.Button };
        var areas = buttons.Select(HitArea).ToArray();
        foreach (var (b, r) in buttons.Zip(areas)) Assert.True(Inside(screen, r), $"{b.GameObject.Name} {r} is off the screen {screen}");
        // Starting j at i + 1 compares each pair once and never a button with itself.
        for (int i = 0; i < areas.Length; i++)
            for (int j = i + 1; j < areas.Length; j++)
                Assert.False(areas[i].Overlaps(areas[j]) && Overlap(areas[i], areas[j]) > 4f,
                    $"{buttons[i].GameObject.Name} {areas[i]} overlaps {buttons[j].GameObject.Name} {areas[j]}");
        foreach (var chip in new[] { Main.GoldText, Main.JewelText, Main.TotalMonsterText, Main.APText })
            Assert.True(Inside(screen, chip.Root.ScreenRect), $"{chip.Root.GameObject.Name} {chip.Root.ScreenRect} is off the screen");
        // The labels are looked up as English text, which holds because the fixture's device
        // reports en-US.
        foreach (var label in new[] { "Summon", "Special", "Double", "Auto", "Call" })
        {
            var t = Host.Screen.FindText(label);
            Assert.True(t is not null, $"{label} is not drawn");
            Assert.True(Inside(screen, t!.Value.Rect), $"{label} {t.Value.Rect} is off the screen");
        }
        // The bars leave the middle of the screen to the meadow.
        float top = Main.Stats.ScreenRect.Bottom, bottom = HitArea(Main.PurchaseAnimalButton).Y;
        // At a height of 960 the gap between the stats and the purchase button must exceed 432
        // pixels.
        Assert.True(bottom - top > screen.Height * 0.45f, $"only {bottom - top} of {screen.Height} px left for the meadow");
    }

    /// <summary>
    /// The depth of an overlap is the shorter side of the shared area: 30 × 3 gives 3 and is
    /// tolerated, 30 × 5 gives 5 and breaks the limit of 4.
    /// </summary>
    private static float Overlap(RectF a, RectF b) => MathF.Min(a.Intersect(b).Width, a.Intersect(b).Height);

    [Fact]
    public void The_jewel_button_has_a_cell_of_its_own_in_the_grid_clear_of_the_mission_strip()
    {
        Start(Reached(6));
        Host.RunSeconds(1f);
        // The event button has to be there, or the grid would be tested with one button fewer than
        // it can hold.
        Assert.True(Main.ADRewardBt.Shown);
        var jewel = HitArea(Main.JewelADBt.Button);
        Assert.True(Inside(ScreenRect, jewel), $"the jewel button {jewel} is off the screen");
        // Hidden buttons are filtered out because HitArea fails the test for a button that is not
        // active.
        var others = new[] { Main.CollectionBt, Main.ShopBt, Main.TrashBt, Main.DKBt, Main.GrowthBt, Main.OptionBt, Main.RankingBt,
            Main.AttendanceBt, Main.DailyRewardBt, Main.ADRewardBt, Main.UpgradeButton, Main.DragonBt, Main.DungeonBt, Main.StageBt }.Where(b => b.Shown);
        foreach (var b in others)
        {
            var r = HitArea(b.Button);
            Assert.False(jewel.Overlaps(r) && Overlap(jewel, r) > 4f, $"the jewel button {jewel} overlaps {b.Root.Name} {r}");
        }
        Assert.True(Main.MissionObj.ActiveInHierarchy, "the mission strip is not shown");
        // The strip is measured by its own transform, since HitArea works only on buttons.
        var strip = Main.MissionObj.GetComponent<RectTransform>()!.ScreenRect;
        Assert.False(jewel.Overlaps(strip) && Overlap(jewel, strip) > 4f,
            $"the jewel button {jewel} overlaps the mission strip {strip}");
    }

    [Fact]
    public void The_new_pet_popup_fits_the_window()
    {
        Start(Reached(4));
        // Pet 6 is above the saved highest pet 4, so summoning it brings up the new-pet popup.
        Field.SummonAnimal(6, false, 0);
        WaitPopupOpen();
        // Two seconds outlast the fixture's ResultGetBtWaitTime of 1.5, and HitArea below needs
        // all three buttons active.
        Host.RunSeconds(2f);
        var screen = ScreenRect;
        Assert.True(Inside(screen, NewPet.PanelFace.LastScreenRect), $"panel {NewPet.PanelFace.LastScreenRect} is off the screen {screen}");
        foreach (var b in new[] { NewPet.x2AdButton, NewPet.GetButton, NewPet.CloseButton! })
            Assert.True(Inside(screen, HitArea(b)), $"{b.GameObject.Name} {HitArea(b)} is off the screen");
        var panel = NewPet.PanelFace.LastScreenRect;
        // One large dimension is enough, as a panel can be limited by either side: at 540 × 960 it
        // must be over 480 high or over 405 wide.
        Assert.True(panel.Height > screen.Height * 0.5f || panel.Width > screen.Width * 0.75f, $"the panel {panel} is needlessly small");
    }
}

/// <summary>
/// Width comes before height; the width-to-height ratios run from 0.45 (720 × 1600) to about 1.78
/// (1280 × 720 and 1920 × 1080).
/// </summary>
public sealed class PortraitLayoutTests() : LayoutTest(540, 960);
public sealed class TallPhoneLayoutTests() : LayoutTest(720, 1600);
public sealed class SquareLayoutTests() : LayoutTest(800, 800);
public sealed class WideLayoutTests() : LayoutTest(1280, 720);
public sealed class WideScreenLayoutTests() : LayoutTest(1920, 1080);
