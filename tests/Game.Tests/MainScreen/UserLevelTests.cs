/*
 * Follows experience from AddExp to the paid reward. Reaching the threshold resets the experience
 * and reserves an opening in Manager.mainAction; when the main screen is free, a later frame runs
 * it, raises and saves the level and shows the popup. The claims appear only after a delay, which
 * WaitClaims waits out. The tests set saved values before Start and then check the balances, the
 * texts and the popup at each stage.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>Experience, level-ups, the level display and the level-up popup's claims.</summary>
public sealed class UserLevelTests : ProgressionTest
{
    /// <summary>
    /// Level 1 needs 3 points. The last case starts at 2 and adds 4, which makes 6: a second full
    /// threshold while the level is still 1, yet the level rises only once.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false)]   // one short
    [InlineData(0, 3, true)]    // exactly the threshold
    [InlineData(2, 1, true)]    // reaching it from saved experience
    [InlineData(2, 4, true)]    // past it
    public void Experience_that_reaches_the_threshold_levels_up_when_the_main_screen_is_free(int saved, int gained, bool levelsUp)
    {
        Start(s => { s.SetInt(UserManager.ExpKey, saved); });
        for (int i = 0; i < gained; i++) Main.AddExp(1);
        Assert.True(Main.UserLevelEffect.ActiveSelf, "the level star did not flash");
        if (!levelsUp)
        {
            Assert.Equal(saved + gained, User.Exp);
            Host.Step();
            Assert.Equal(1, User.Level);
            Assert.False(LevelUp.IsShown);
            // Two of three points, rounded to 67% in the text, while the bar keeps the fraction
            // 2/3.
            Assert.Equal("67%", Main.UserLevelPerText.Value);
            Assert.Equal(2f / 3f, Main.UserLevelPerImage.FillAmount, 3);
            return;
        }
        // The experience starts again at once; the level rises when the reserved opening runs.
        Assert.Equal(0, User.Exp);
        Assert.Equal(1, User.Level);
        // The reserved opening sits here until the next step runs it, which is why the level above
        // is still 1.
        Assert.NotNull(Manager.mainAction);
        Host.Step();
        Assert.Equal(2, User.Level);
        Assert.Equal(2, World.Store.GetInt(UserManager.LevelKey));
        Assert.True(LevelUp.IsShown);
        Assert.Equal("2", LevelUp.LevelText.Value);
        Assert.Equal("2", Main.UserLevelText.Value);
        Assert.Equal("0%", Main.UserLevelPerText.Value);
        Assert.Contains("levelup", Links.Sounds);
    }

    [Fact]
    public void A_merge_on_the_field_counts_toward_the_level_and_shows_on_the_bar()
    {
        Start(Reached(2));
        Place(1, 1);
        // The merge plays out over several frames, so the test waits for the resulting pet before
        // it reads the experience. One point of three shows as 33%.
        Field.GetPets(1)![0].TryMerge(Field.GetPets(1)![1]);
        Assert.True(Host.RunUntil(() => PetsOf(2) == 1, 600));
        Host.Step();
        Assert.Equal(1, User.Exp);
        Assert.Equal("33%", Main.UserLevelPerText.Value);
        Assert.True(OnScreen("33%"));
        Assert.True(OnScreen("1"));
    }

    [Fact]
    public void Two_crossings_before_the_pending_level_up_has_run_give_one_level_and_one_popup()
    {
        Start();
        Manager.Status = GAMESTATUS.GAME;   // a battle: the reserved opening waits
        // Six points are two thresholds of 3. As the first opening cannot run during the battle,
        // the second crossing must not queue another level.
        for (int i = 0; i < 6; i++) Main.AddExp(1);
        Host.RunFrames(3);
        Assert.Equal(0, User.Exp);
        Assert.Equal(1, User.Level);
        Assert.False(LevelUp.IsShown);

        Manager.Status = GAMESTATUS.MAIN;
        WaitClaims();
        Assert.Equal(2, User.Level);
        Tap(LevelUp.NoAdButton);
        Assert.True(Host.RunUntil(() => !LevelUp.IsShown, 120));
        // Spare frames in which a second popup would open if one had been reserved.
        Host.RunFrames(5);
        Assert.Equal(2, User.Level);
        Assert.False(LevelUp.IsShown);
        Assert.Null(Manager.mainAction);
    }

    [Fact]
    public void A_level_beyond_the_table_takes_the_last_row_for_its_threshold_and_rewards()
    {
        Start(s => s.SetInt(UserManager.LevelKey, 7));
        // Level 7 has no row of its own and uses row 3, whose threshold is 4. Three points
        // therefore show 75% and the fourth levels up. The level itself still counts on to 8; only
        // the threshold and the rewards stay at the last row.
        Assert.Equal(4f, Main.GetNextExp(7));
        for (int i = 0; i < 3; i++) Main.AddExp(1);
        Assert.Equal("75%", Main.UserLevelPerText.Value);
        Main.AddExp(1);
        WaitClaims();
        Assert.Equal(8, User.Level);
        Assert.Equal("8", LevelUp.LevelText.Value);
        Assert.Same(LogicDataManager.Instance.UserLevelDataStorage.GetLevelData(3), LevelUp.levelData);
        Assert.True(LevelUp.rewardItems[0].GameObject.ActiveSelf);
        Assert.False(LevelUp.rewardItems[1].GameObject.ActiveSelf);
        Assert.Equal("50", LevelUp.rewardItems[0].Amount!.Value);
    }

    [Fact]
    public void The_highest_level_does_not_rise_further()
    {
        Assert.Equal(UserLevelProgression.MaxLevel, UserLevelProgression.NextLevel(UserLevelProgression.MaxLevel));
        // A value above the maximum comes back to the maximum. Adding 1 to int.MaxValue first
        // would overflow.
        Assert.Equal(UserLevelProgression.MaxLevel, UserLevelProgression.NextLevel(int.MaxValue));
        Assert.Equal(3, UserLevelProgression.NextLevel(2));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_claim_pays_the_rewards_of_the_level_just_completed_once_or_three_times(bool triple, int times)
    {
        // One point short of completing level 2, so the rewards due are those of level 2 (5 jewels
        // and 100 gold), although the popup opens with the user at level 3.
        Start(s => { s.SetInt(UserManager.LevelKey, 2); s.SetInt(UserManager.ExpKey, 4); });
        double jewel = User.Jewel, gold = User.Gold;
        Main.AddExp(1);
        Host.Step();
        Assert.True(LevelUp.IsShown);

        // The claims wait before they appear; until then no press (nor the back key) claims.
        Assert.False(LevelUp.GetButton.ActiveSelf);
        Host.RunSeconds(0.6f);
        // After 0.6 seconds the claims are still hidden. The back key acts as the plain claim once
        // they show, so it must do nothing before that.
        Assert.False(LevelUp.GetButton.ActiveSelf);
        Host.PressBack();
        Host.Step();
        Assert.True(LevelUp.IsShown);
        Assert.Equal(jewel, User.Jewel);

        WaitClaims();
        Assert.Equal(3, User.Level);
        Assert.Equal(new[] { "5", "100" }, LevelUp.rewardItems.Where(r => r.GameObject.ActiveSelf).Select(r => r.Amount!.Value));
        Tap(triple ? LevelUp.AdButton : LevelUp.NoAdButton);
        // The second tap must pay nothing more: a triple claim gives 15 jewels, not 30, and asks
        // for one rewarded placement.
        Tap(triple ? LevelUp.AdButton : LevelUp.NoAdButton);
        Assert.Equal(jewel + 5 * times, User.Jewel);
        Assert.Equal(gold + 100 * times, User.Gold);
        Assert.Equal(triple ? new[] { "levelup" } : Array.Empty<string>(), RewardedPlacements);
        Assert.True(Host.RunUntil(() => !LevelUp.IsShown, 120));
        // The balance is right straight after the tap; the jewel text is checked only after the
        // popup has gone and another second has passed.
        Host.RunSeconds(1f);
        Assert.Equal((jewel + 5 * times).ToString("0", System.Globalization.CultureInfo.InvariantCulture), Text(Main.JewelText));
    }

    [Fact]
    public void A_refused_triple_claim_leaves_the_popup_open_with_both_claims()
    {
        Start();
        double jewel = User.Jewel;
        for (int i = 0; i < 3; i++) Main.AddExp(1);
        WaitClaims();
        // A refused advertisement pays nothing and must leave both claims usable, or the player
        // would lose the reward.
        RefuseRewarded = true;
        Tap(LevelUp.AdButton);
        Host.RunFrames(10);
        Assert.Equal(jewel, User.Jewel);
        Assert.True(LevelUp.IsShown);
        Assert.True(LevelUp.AdButton.GameObject.ActiveInHierarchy);
        Assert.True(LevelUp.NoAdButton.GameObject.ActiveInHierarchy);

        // The back key is the plain claim.
        Host.PressBack();
        Host.Step();
        // The plain claim for level 1 pays its 10 jewels once.
        Assert.Equal(jewel + 10, User.Jewel);
        Assert.True(Host.RunUntil(() => !LevelUp.IsShown, 120));
    }
}
