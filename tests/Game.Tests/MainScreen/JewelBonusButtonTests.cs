/*
 * Runs the jewel-bonus button against the real main screen, field and profile, headless. The
 * constructor sets the bonus constants first, because Start hands Consts to the resources before
 * the screen is built. Each test then prepares the save or the live User.MainADJewelTime, steps
 * the host so the screen takes the state up, and reads the label, the icon and the popup. A claim
 * travels from the popup through Links.ShowRewardedVideo to the rewarded-action service, which
 * answers through the done callback.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>The jewel-bonus button: it comes with the double-summon button, counts its rest down, opens the
/// jewel popup when the rest is over, and the popup's claim pays through the rewarded action.</summary>
public sealed class JewelBonusButtonTests : MainScreenTest
{
    private UIMainJewelADPopup Popup => Manager.jewelADPopup;

    /// <summary>
    /// The bonus is 10 plus 10 for each earlier claim: +10, +20, +30 after none, one and two. No
    /// test here comes near the cap of 300.
    /// </summary>
    public JewelBonusButtonTests()
    {
        Consts.mainADJewel = 10;
        Consts.mainADJewelIncrease = 10;
        Consts.mainADJewelMax = 300;
        Consts.mainADJewelCoolTime = 300;
        // The claims go through the game's own rewarded-action service.
        Links.ShowRewardedVideo = (placement, done) =>
        {
            // This replaces the fixture's handler, the only reader of RefuseRewarded, so setting
            // that flag changes nothing in these tests.
            RewardedPlacements.Add(placement);
            ADManager.In(World).ShowRewardedVideo(placement, done);
        };
    }

    private int Touches => Links.Sounds.Count(c => c == "touch");

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]   // the double-summon unlock
    [InlineData(9, true)]
    public void The_button_shows_exactly_with_the_double_summon_button(int reached, bool shown)
    {
        Start(Reached(reached));
        Assert.Equal(shown, Main.JewelADBt.Shown);
        Assert.Equal(!shown, Main.X2Button.IsLocked);
    }

    [Fact]
    public void The_button_comes_when_the_double_summon_unlock_is_reached()
    {
        Start(Reached(4));
        Assert.False(Main.JewelADBt.Shown);
        // The live profile changes after the screen was built, so the unlock is checked by hand;
        // the step then draws the button, and HitArea has a rectangle to return.
        User.LastEnabledPetId = 5;
        Main.Check2XButton();
        Host.Step();
        Assert.True(Main.JewelADBt.Shown);
        Assert.True(HitArea(Main.JewelADBt.Button).Width > 0f);
    }

    [Fact]
    public void The_rest_counts_down_on_the_button_and_then_it_offers_the_bonus()
    {
        // The count goes into the store before the profile is read; two earlier claims make the
        // later offer +30.
        Start(Reached(5, s => s.SetInt(ADRewardRules.JewelCountKey, 2)));
        User.MainADJewelTime = 125f;
        Host.Step();
        Assert.Equal("02:05", Main.textSpecialSummonAdTime.Value);
        Assert.False(Main.imageSpecialSummonAd.ActiveSelf);
        Host.RunSeconds(60f);
        Assert.InRange(User.MainADJewelTime, 64f, 65.1f);
        Assert.Equal("01:05", Main.textSpecialSummonAdTime.Value);
        // At most 65.1 seconds are left here, so 66 more carry the timer past zero.
        Host.RunSeconds(66f);
        Assert.True(User.MainADJewelTime <= 0f);
        Assert.True(Main.imageSpecialSummonAd.ActiveSelf);
        Assert.Equal("+30", Main.textSpecialSummonAdTime.Value);   // 10 + 2 claims × 10
        Assert.True(OnScreen("+30"));
    }

    [Fact]
    public void A_tap_while_the_bonus_waits_opens_the_jewel_popup_and_the_claim_pays_once()
    {
        Start(Reached(5));
        Assert.Equal("+10", Main.textSpecialSummonAdTime.Value);
        // Touch sounds are compared with a count taken just before the tap, so sounds from the
        // setup do not matter.
        int touches = Touches;
        Tap(Main.JewelADBt);
        Assert.Equal(touches + 1, Touches);
        Assert.True(Host.RunUntil(() => Popup.IsShown && Popup.CanPress, 200), "the jewel popup did not open");
        Assert.Equal("+10", Popup.GetCurrent.Value);
        Assert.Equal("+20", Popup.GetNext.Value);

        double jewel = User.Jewel;
        Popup.OnClickGetButton();
        // No frame runs between the two presses, so the popup is still up for the second one; one
        // placement and one payment must remain.
        Popup.OnClickGetButton();   // pressed again while it closes
        Assert.Equal(new[] { "mainJewel" }, RewardedPlacements);
        Assert.Equal(jewel + 10, User.Jewel);
        // The rest is exactly the configured 300 seconds because no frame has passed since the
        // claim.
        Assert.Equal(300f, User.MainADJewelTime);
        Assert.Equal(1, World.Store.GetInt(ADRewardRules.JewelCountKey, 0));
        Assert.True(Host.RunUntil(() => !Popup.IsShown, 200));

        Host.Step();
        Assert.False(Main.imageSpecialSummonAd.ActiveSelf);
        // Closing the popup used up some frames, so the label may read 05:00 or something in the
        // four-minute range.
        Assert.Matches("^0[45]:[0-9]{2}$", Main.textSpecialSummonAdTime.Value);
        // Zeroing the timer stands for waiting out the rest; with one claim stored the offer is 10
        // + 1 × 10 = 20.
        User.MainADJewelTime = 0f;
        Host.Step();
        Assert.Equal("+20", Main.textSpecialSummonAdTime.Value);   // the next bonus is a step higher
    }

    [Fact]
    public void A_refused_rewarded_action_pays_nothing_and_starts_no_rest()
    {
        Start(Reached(5));
        // Set after Start, this handler overrides the constructor's one and refuses at once, so
        // the assertions need no further frames.
        Links.ShowRewardedVideo = (placement, done) => { RewardedPlacements.Add(placement); done(false); };
        Tap(Main.JewelADBt);
        Assert.True(Host.RunUntil(() => Popup.IsShown && Popup.CanPress, 200));
        double jewel = User.Jewel;
        Popup.OnClickGetButton();
        Assert.Equal(jewel, User.Jewel);
        Assert.Equal(0f, User.MainADJewelTime);
        Assert.Equal(0, World.Store.GetInt(ADRewardRules.JewelCountKey, 0));
        Assert.True(Popup.IsShown);
    }

    /// <summary>
    /// Each string must match a case in the test's switch; a name without one would set up no
    /// refusal at all.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "resting", "field tutorial", "battle starting" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_tap_does_nothing_while_the_bonus_rests_or_the_screen_is_busy(string why)
    {
        Start(Reached(5));
        switch (why)
        {
            case "resting": User.MainADJewelTime = 30f; break;
            case "field tutorial": Links.Is3DTutorial = () => true; break;
            case "battle starting": Manager.isGameWait = true; break;
        }
        Host.Step();
        int touches = Touches;
        // The handler is called directly, so the refusal has to come from the handler itself and
        // not from a pointer press that failed to land.
        Main.OnClickJewelADBt();
        if (why == "resting") Tap(Main.JewelADBt);
        Host.RunFrames(30);
        Assert.False(Popup.IsShown);
        Assert.Equal(touches, Touches);
        Assert.Empty(RewardedPlacements);
    }

    [Fact]
    public void J_presses_the_button_and_resting_the_mouse_on_it_names_it_with_its_key()
    {
        Start(Reached(5));
        Host.RunSeconds(1f);
        World.Input.Feed.PointerHovering = true;
        Host.MovePointer(HitArea(Main.JewelADBt.Button).Center);
        // The pointer rests a tenth of a second longer than the tooltip's delay, so the text is up
        // when it is read.
        Host.RunSeconds(UITooltip.Delay + 0.1f);
        Assert.Equal(En("ui.popup.jewelbonus") + "  [J]", UITooltip.In(World).ShownText);

        World.Input.PressKey(Key.J);
        Host.Step();
        Assert.True(Host.RunUntil(() => Popup.IsShown, 200), "J did not open the jewel popup");
    }
}
