/*
 * Checks the claim rules behind the retention boards by calling the static rule classes directly,
 * mostly without opening a board. A test calls Start, sets the state through the store, the user
 * or the device clock, and then asserts both what the rule returns and what reached the user's
 * balance. The tables come from RetentionTest.AddTables, so the expected amounts are those rows'
 * numbers. Claims are recorded as flags or counts in the store, which is why a repeated claim has
 * to be refused. Pets are the exception to direct payment: a claim only notes them in OwedPets,
 * and the new-pet popup hands them over later.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Retention;

/// <summary>The play-time board, the attendance calendar, the growth track and the event board.</summary>
public sealed class ClaimRuleTests : RetentionTest
{
    private LogicDataManager Data => LogicDataManager.Instance;

    // ---- Play-time board ----

    [Theory]
    [InlineData(299.9f, 5, 0, ClaimState.Locked)]
    [InlineData(300f, 5, 0, ClaimState.Claimable)]
    [InlineData(10000f, 5, 1, ClaimState.Claimed)]
    [InlineData(0f, 5, 1, ClaimState.Claimed)]
    public void A_play_time_cell_opens_at_its_minutes(float seconds, int minute, int flag, ClaimState expected)
    {
        Start();
        // The claimed flag is kept under the row's id and outranks the time: with the flag at 1
        // the cell reads Claimed even at 0 seconds. Without it the limit is inclusive, 5 minutes
        // being 300 s, so 299.9 s is still Locked.
        World.Store.SetInt("dailyreward1", flag);
        var row = new DailyRewardData { id = 1, type = 1, amount = 5, minute = minute };
        Assert.Equal(expected, PlayTimeRewards.StateOf(World.Store, row, seconds));
    }

    /// <summary>
    /// Fractions and the smaller units are cut, not rounded: 7325.9 s is 2 h and 125.9 s, which
    /// reads "2h 2m". The switch to hours comes at exactly 3600 s.
    /// </summary>
    [Theory]
    [InlineData(0f, "0m 0s")]
    [InlineData(3599f, "59m 59s")]
    [InlineData(3600f, "1h 0m")]
    [InlineData(7325.9f, "2h 2m")]
    public void The_play_time_reads_in_minutes_then_hours(float seconds, string expected) =>
        Assert.Equal(expected, PlayTimeRewards.PlayTimeLabel(seconds));

    /// <summary>
    /// Unlike PlayTimeLabel, a zero part is left out here: 60 minutes read "1h", not "1h 0m".
    /// </summary>
    [Theory]
    [InlineData(45, "45m")]
    [InlineData(60, "1h")]
    [InlineData(90, "1h 30m")]
    [InlineData(120, "2h")]
    public void A_cell_names_the_play_it_needs(int minute, string expected) => Assert.Equal(expected, PlayTimeRewards.MinuteLabel(minute));

    [Fact]
    public void A_play_time_cell_pays_once_and_the_badge_follows()
    {
        Start();
        var rows = Data.DailyRewardDataStorage.GetDailyRewardList();
        // 1860 s is past the 5 and 30 minute rows but short of the 90 minute one, so two claims
        // are open and one is locked.
        User.DailyRewardTime = 31 * 60;
        Assert.True(PlayTimeRewards.HasClaim(World));
        double jewel = User.Jewel, gold = User.Gold;
        Assert.True(PlayTimeRewards.Claim(User, rows[0]));
        Assert.False(PlayTimeRewards.Claim(User, rows[0]));
        Assert.False(PlayTimeRewards.Claim(User, rows[2]));   // 90 minutes not reached
        Assert.True(PlayTimeRewards.Claim(User, rows[1]));
        // The totals rise by one payment of each row (5 jewels, 300 gold), so the refused second
        // claim of row 0 paid nothing.
        Assert.Equal(jewel + 5, User.Jewel);
        Assert.Equal(gold + 300, User.Gold);
        // The 90 minute row is unclaimed but still locked, and a locked row must not light the
        // badge.
        Assert.False(PlayTimeRewards.HasClaim(World));
    }

    // ---- Attendance ----

    [Theory]
    [InlineData(1, 0, true, false, true, true)]     // day 1 is today's
    [InlineData(1, 0, false, false, false, false)]  // nothing claimable: day 1 waits
    [InlineData(1, 1, false, true, false, true)]    // claimed
    [InlineData(2, 1, true, false, true, true)]
    [InlineData(3, 1, true, false, false, false)]
    [InlineData(2, 1, false, false, false, false)]
    public void A_calendar_cell_reads_claimed_today_or_ahead(int day, int claimed, bool newDay, bool isClaimed, bool today, bool lit)
    {
        // The tuple is claimed, today's, lit. With one day claimed and a new day open, day 1 is
        // claimed, day 2 is today's and day 3 is neither. A cell is lit when it is claimed or
        // today's, so without a new day the next cell stays dark.
        Assert.Equal((isClaimed, today, lit), AttendanceRules.CellOf(day, claimed, newDay));
    }

    [Fact]
    public void Claims_at_08_59_and_09_00_give_two_days_and_then_nothing_until_the_next_period()
    {
        // The attendance day turns at 09:00, so 08:59 on the 6th belongs to the period that began
        // on the 5th. One minute later a new period allows a second claim.
        Device.Now = At(2026, 1, 6, 8, 59);
        Start();
        double jewel = User.Jewel, gold = User.Gold;
        Assert.True(AttendanceRules.AttendanceClaimable(World));
        // Claim returns the calendar row it paid, or null when nothing is open in this period.
        Assert.Equal(1, AttendanceRules.Claim(World)?.id);
        Assert.Null(AttendanceRules.Claim(World));
        Assert.False(AttendanceRules.AttendanceClaimable(World));

        Device.Now = At(2026, 1, 6, 9, 0);
        Assert.Equal(2, AttendanceRules.Claim(World)?.id);
        Assert.Equal(jewel + 10, User.Jewel);
        Assert.Equal(gold + 100, User.Gold);

        Device.Now = At(2026, 1, 5, 20);   // the clock set back
        Assert.Null(AttendanceRules.Claim(World));
        // This is still the period that began at 09:00 on the 6th, which day 2 has used.
        Device.Now = At(2026, 1, 7, 8, 59);
        Assert.Null(AttendanceRules.Claim(World));
    }

    [Fact]
    public void After_a_week_away_the_next_day_follows_and_after_the_last_the_calendar_stays_complete()
    {
        // The stored count, not the date, decides which day comes next: with 1 claimed the next is
        // day 2, however many periods were missed.
        Start(s => s.SetInt(AttendanceRules.CountKey, 1));
        User.LastAttendanceTime = At(2025, 12, 29, 10);
        Assert.Equal(2, AttendanceRules.Claim(World)?.id);
        Device.Now = At(2026, 1, 6, 10);
        Assert.Equal(3, AttendanceRules.Claim(World)?.id);
        // The count equals the table's three rows, so a new period opens nothing, and the calendar
        // neither wraps to day 1 nor counts on.
        Device.Now = At(2026, 1, 20, 10);
        Assert.False(AttendanceRules.AttendanceClaimable(World));
        Assert.Null(AttendanceRules.Claim(World));
        Assert.Equal(3, World.Store.GetInt(AttendanceRules.CountKey, 0));
    }

    [Fact]
    public void The_pet_day_hands_its_pet_over_through_the_new_pet_popup_once()
    {
        // Two claimed days make today day 3, whose row gives pet 7.
        Start(s => s.SetInt(AttendanceRules.CountKey, 2));
        Assert.Equal(3, AttendanceRules.Claim(World)?.id);
        // The claim only records the pet as owed. It joins the user's pets after the popup closes,
        // so PetsOf is still 0 while the popup is open.
        Assert.Equal(new[] { 7 }, OwedPets.Read(World.Store));
        WaitPopupOpen();
        Assert.Equal(7, NewPet.currentId);
        Assert.Equal(0, PetsOf(7));
        NewPet.OnClickCloseButton();
        // The hand-over needs a frame after the close; only then is the pet there and the owed
        // list empty.
        Host.Step();
        Assert.Equal(1, PetsOf(7));
        Assert.Empty(OwedPets.Read(World.Store));
        // Further frames show that the emptied list brings neither a second pet nor the popup
        // again.
        Host.RunFrames(60);
        Assert.Equal(1, PetsOf(7));
        Assert.False(NewPet.IsShown);
    }

    // ---- Growth track ----

    [Fact]
    public void Clearing_a_stage_opens_both_rewards_of_its_row_each_once()
    {
        Start();
        // The list is zero-based, so index 1 is the row for stage 2, with 2 free and 20 elite
        // jewels.
        var row = Data.GrowthDataStorage.GetGrowthList()[1];   // stage 2
        Assert.Equal(ClaimState.Locked, GrowthRules.FreeState(World.Store, row, User.LastClearStage));
        Assert.False(GrowthRules.Claim(User, row, elite: false));
        User.LastClearStage = 2;
        Assert.True(GrowthRules.GrowthHasClaim(World));
        double jewel = User.Jewel;
        Assert.True(GrowthRules.Claim(User, row, elite: false));
        Assert.False(GrowthRules.Claim(User, row, elite: false));
        // Free and elite have separate flags, so taking one leaves the other open and the badge
        // lit.
        Assert.Equal(ClaimState.Claimable, GrowthRules.EliteState(World.Store, row, 2));
        Assert.True(GrowthRules.GrowthHasClaim(World));
        Assert.True(GrowthRules.Claim(User, row, elite: true));
        Assert.Equal(jewel + 2 + 20, User.Jewel);
        Assert.True(GrowthRules.GrowthHasClaim(World));   // row 1 (stage 1) is still open
        var first = Data.GrowthDataStorage.GetGrowthList()[0];
        GrowthRules.Claim(User, first, false);
        GrowthRules.Claim(User, first, true);
        Assert.False(GrowthRules.GrowthHasClaim(World));
        // The keys are spelled out instead of built with FreeKey and EliteKey, so a change to the
        // saved names, which would forget claims already stored, fails here.
        Assert.Equal(1, World.Store.GetInt("free2", 0));
        Assert.Equal(1, World.Store.GetInt("elite2", 0));
    }

    [Theory]
    [InlineData(0, "", "", 0)]          // nothing reached or earned: the top
    [InlineData(3, "", "", 0)]          // stages 1-3 reached: the first claimable row
    [InlineData(3, "1,2", "1", 1)]      // row 2's elite is still open
    [InlineData(3, "1,2", "1,2", 2)]    // rows 1-2 done: row 3
    [InlineData(2, "1,2", "1,2", 1)]    // nothing claimable: the last earned row
    public void The_track_opens_at_the_first_claimable_row_else_the_last_earned(int lastClear, string free, string elite, int expected)
    {
        Start(s =>
        {
            foreach (var n in UserManager.ParseIds(free)) s.SetInt(GrowthRules.FreeKey(n), 1);
            foreach (var n in UserManager.ParseIds(elite)) s.SetInt(GrowthRules.EliteKey(n), 1);
        });
        // FocusRow returns a zero-based index. With stage 3 cleared, free 1 and 2 taken but only
        // elite 1, row 2 is the first with something open, so the result is 1.
        Assert.Equal(expected, GrowthRules.FocusRow(World.Store, Data.GrowthDataStorage.GetGrowthList(), lastClear));
    }

    /// <summary>
    /// 1 is the top of the list and 0 the bottom. Six rows have two rows of travel: row 1 gives 1 -
    /// 1/2 = 0.5, and from row 2 on the value stays at 0. Three rows do not scroll, so the result
    /// is 1.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 1f)]
    [InlineData(1, 6, 0.5f)]
    [InlineData(2, 6, 0f)]
    [InlineData(5, 6, 0f)]
    [InlineData(0, 3, 1f)]
    public void The_scroll_position_puts_the_row_in_view(int row, int rows, float expected) =>
        Assert.Equal(expected, GrowthRules.ScrollPosition(row, rows), 3);

    // ---- Event board and jewel bonus ----

    [Theory]
    [InlineData(2026, 1, 5, 1)]       // both events run: the first in the table
    [InlineData(2026, 1, 20, 2)]      // the first ended at 09:00
    [InlineData(2026, 2, 1, 0)]       // both over at 09:00 on the first
    [InlineData(2025, 12, 31, 0)]
    public void The_board_shows_the_first_running_event(int y, int m, int d, int expected)
    {
        Device.Now = new DateTime(y, m, d, 9, 0, 0, DateTimeKind.Local);
        Start();
        // The clock is set again after Start so the rules read exactly 09:00. That matters at the
        // edges: an event whose end time equals the current time is already over.
        Device.Now = new DateTime(y, m, d, 9, 0, 0, DateTimeKind.Local);
        Assert.Equal(expected, ADRewardRules.ActiveEvent(World)?.id ?? 0);
        Assert.Equal(expected != 0, ADRewardRules.EventActive(World));
    }

    [Fact]
    public void Rewarded_actions_raise_the_running_event_and_its_tiers_pay_once()
    {
        Start();
        var ads = ADManager.In(World);
        for (int i = 0; i < 3; i++) ads.ShowRewardedVideo("test", _ => { });
        var e = ADRewardRules.ActiveEvent(World)!;
        Assert.Equal(3, ADRewardRules.Counter(World.Store, e));
        // Event 2 is running as well, but only the first running event is raised.
        Assert.Equal(0, World.Store.GetInt(ADManager.AdRewardCountKey(2), 0));
        // The bar is measured against the last tier: 3 of 5 is 0.6. Tiers open at 1, 3 and 5, so
        // three actions open the first two.
        Assert.Equal(0.6f, ADRewardRules.Fill(World.Store, e), 3);
        Assert.Equal(new[] { ClaimState.Claimable, ClaimState.Claimable, ClaimState.Locked },
            new[] { 1, 2, 3 }.Select(t => ADRewardRules.TierState(World.Store, e, t)));
        Assert.True(ADRewardRules.BoardHasClaim(World));

        double jewel = User.Jewel;
        int tickets = User.EquipSummon;
        Assert.True(ADRewardRules.Claim(World, e, 1));
        Assert.False(ADRewardRules.Claim(World, e, 1));
        Assert.False(ADRewardRules.Claim(World, e, 3));
        Assert.True(ADRewardRules.Claim(World, e, 2));
        Assert.Equal(jewel + 20, User.Jewel);
        Assert.Equal(tickets + 2, User.EquipSummon);
        Assert.False(ADRewardRules.BoardHasClaim(World));

        // Two more actions bring the count to 5 and open tier 3, whose pet 8 is noted as owed
        // instead of being added at once.
        for (int i = 0; i < 2; i++) ads.ShowRewardedVideo("test", _ => { });
        Assert.True(ADRewardRules.Claim(World, e, 3));
        Assert.Equal(new[] { 8 }, OwedPets.Read(World.Store));

        Device.Now = At(2026, 3, 1, 12);   // no event: nothing counts
        ads.ShowRewardedVideo("test", _ => { });
        Assert.Equal(5, ADRewardRules.Counter(World.Store, e));
    }

    /// <summary>
    /// The two largest units are shown and the rest is cut: 200000 s is 2 days and 27200 s, which
    /// reads "2d 7h". A time already past reads as zero.
    /// </summary>
    [Theory]
    [InlineData(86400, "1d 0h")]
    [InlineData(86399, "23h 59m")]
    [InlineData(3600, "1h 0m")]
    [InlineData(3599.9, "59m 59s")]
    [InlineData(0, "0m 0s")]
    [InlineData(-5, "0m 0s")]
    [InlineData(200000, "2d 7h")]
    public void The_time_left_reads_in_days_hours_or_minutes(double seconds, string expected) =>
        Assert.Equal(expected, ADRewardRules.TimeLeftLabel(seconds));

    /// <summary>
    /// The bonus is 10 + 10 × claims, held at 300: 28 claims give 290 and 29 give 300. The next
    /// bonus is not held, so 1000 claims give 10 + 10 × 1001 = 10020.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 20)]
    [InlineData(5, 60, 70)]
    [InlineData(28, 290, 300)]
    [InlineData(29, 300, 310)]
    [InlineData(1000, 300, 10020)]
    public void The_jewel_bonus_grows_by_its_step_up_to_the_ceiling(int claims, int expected, long next)
    {
        var c = new ConstValueObject { mainADJewel = 10, mainADJewelIncrease = 10, mainADJewelMax = 300 };
        Assert.Equal(expected, ADRewardRules.JewelBonus(c, claims));
        Assert.Equal(next, ADRewardRules.NextJewelBonus(c, claims));
    }

    /// <summary>
    /// Seconds are rounded to the nearest, so 179.4 reads "02:59" and 59.5 reads "01:00". Minutes
    /// do not carry into hours.
    /// </summary>
    [Theory]
    [InlineData(180f, "03:00")]
    [InlineData(179.4f, "02:59")]
    [InlineData(59.5f, "01:00")]
    [InlineData(0f, "00:00")]
    [InlineData(6000f, "100:00")]
    public void The_jewel_cooldown_reads_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, ADRewardRules.CooldownLabel(seconds));

    [Fact]
    public void Claiming_the_jewel_bonus_starts_the_cooldown_and_raises_the_next_bonus()
    {
        // Two earlier claims make this one 30; the stored count then becomes 3, which raises the
        // next bonus.
        Start(s => s.SetInt(ADRewardRules.JewelCountKey, 2));
        double jewel = User.Jewel;
        Assert.Equal(30, ADRewardRules.ClaimJewelBonus(World, Consts));
        Assert.Equal(jewel + 30, User.Jewel);
        Assert.Equal(Consts.mainADJewelCoolTime, User.MainADJewelTime);
        Assert.Equal(3, World.Store.GetInt(ADRewardRules.JewelCountKey, 0));
    }
}
