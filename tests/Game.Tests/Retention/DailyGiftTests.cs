/*
 * Tests when the morning and evening gifts come, by moving the fake clock and the stored times of
 * the last receipts. ResumeAt sets the clock and runs the gift check, which stamps the receipt
 * time at once and queues a popup; the gift itself is paid when that popup is closed. The morning
 * period turns at 09:00, while an evening gift can be had from 18:00 until midnight only. Tests
 * therefore either take the popups with TakeRewardPopups or, in the summer-time walk, watch the
 * stamps alone.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Retention;

/// <summary>The morning and evening gifts against a controllable local clock.</summary>
public sealed class DailyGiftTests : RetentionTest
{
    // 2026-01-05 is a Monday; 01-10 a Saturday; 01-31 a Saturday and 02-01 a Sunday.
    public static TheoryData<string, DateTime, DateTime, DateTime, string> Starts => new()
    {
        { "08:59 is still yesterday's period", At(2026, 1, 5, 10), At(2026, 1, 5, 19), At(2026, 1, 6, 8, 59), "" },
        { "09:01 opens the morning gift", At(2026, 1, 5, 10), At(2026, 1, 5, 19), At(2026, 1, 6, 9, 1), "Daily" },
        { "09:00 sharp opens it too", At(2026, 1, 5, 10), At(2026, 1, 5, 19), At(2026, 1, 6, 9, 0), "Daily" },
        { "17:59 gives no evening gift", At(2026, 1, 6, 9, 30), At(2026, 1, 5, 19), At(2026, 1, 6, 17, 59), "" },
        { "18:01 gives the evening gift", At(2026, 1, 6, 9, 30), At(2026, 1, 5, 19), At(2026, 1, 6, 18, 1), "Evening" },
        { "23:59 still gives it", At(2026, 1, 6, 9, 30), At(2026, 1, 5, 19), At(2026, 1, 6, 23, 59), "Evening" },
        { "00:01 gives nothing for the missed evening", At(2026, 1, 6, 9, 30), At(2026, 1, 5, 19), At(2026, 1, 7, 0, 1), "" },
        { "a morning and an evening missed give both at 18:00", At(2026, 1, 5, 10), At(2026, 1, 5, 19), At(2026, 1, 6, 18, 0), "Daily,Evening" },
        { "the clock set back a day reopens nothing", At(2026, 1, 8, 10), At(2026, 1, 8, 19), At(2026, 1, 7, 20), "" },
        { "the clock set back an hour reopens nothing", At(2026, 1, 6, 9, 30), At(2026, 1, 6, 18, 30), At(2026, 1, 6, 18, 10), "" },
        { "the last day of the month before 09:00", At(2026, 1, 31, 9, 30), At(2026, 1, 31, 19), At(2026, 2, 1, 8, 59), "" },
        { "the first of the month after 09:00", At(2026, 1, 31, 9, 30), At(2026, 1, 31, 19), At(2026, 2, 1, 9, 1), "Daily" },
        { "the year's last evening", At(2026, 12, 31, 9, 30), At(2026, 12, 30, 19), At(2026, 12, 31, 18, 1), "Evening" },
        { "a Saturday evening", At(2026, 1, 10, 9, 10), At(2026, 1, 9, 19), At(2026, 1, 10, 18, 30), "Evening" },
    };

    /// <summary>
    /// A row holds the reason, the last morning receipt, the last evening receipt, the current time
    /// and the popup forms expected in order. At 00:01 on the 7th the last 18:00 is later than the
    /// last evening receipt, yet nothing comes, so comparing with the last reset alone is not
    /// enough for the evening gift.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void Each_gift_comes_once_per_period(string why, DateTime morning, DateTime evening, DateTime now, string expected)
    {
        Start();
        // Set after Start, so these times replace whatever start-up left there.
        User.LastDailyRewardReceivedTime = morning;
        User.LastDailyEveningRewardReceivedTime = evening;
        ResumeAt(now);
        // The forms are compared as one string, which checks their order as well, and Assert.True
        // lets the row's reason appear on failure.
        Assert.True(expected == string.Join(",", TakeRewardPopups()), why);

        // Coming back again in the same period gives nothing more.
        ResumeAt(now);
        Assert.Empty(TakeRewardPopups());
    }

    [Theory]
    [InlineData(6, 18, "push.evening.title", 3)]     // Tuesday
    [InlineData(10, 18, "push.weekend.title", 6)]    // Saturday
    [InlineData(11, 22, "push.weekend.title", 6)]    // Sunday
    public void The_evening_gift_pays_the_weekday_or_the_weekend_list(int day, int hour, string title, int tickets)
    {
        Start();
        // The morning gift counts as received that day, so the evening popup is the only one that
        // can come.
        User.LastDailyRewardReceivedTime = At(2026, 1, day, 9, 30);
        ResumeAt(At(2026, 1, day, hour));
        Assert.True(Host.RunUntil(() => RewardPopup.CanPress, 90));
        Assert.Equal(En(title), RewardPopup.TitleText!.Value);
        int before = User.EquipSummon;
        RewardPopup.OnClickCloseButton();
        // The tickets are there right after the press, without running another frame: payment does
        // not wait for the closing animation.
        Assert.Equal(before + tickets, User.EquipSummon);
    }

    [Fact]
    public void The_morning_gift_is_granted_when_its_popup_closes_and_only_then()
    {
        Start();
        // This receipt is older than 09:00 on the 5th, so the check at noon finds one morning gift
        // open.
        User.LastDailyRewardReceivedTime = At(2026, 1, 4, 10);
        double gold = User.Gold, jewel = User.Jewel;
        ResumeAt(At(2026, 1, 5, 12));
        Assert.True(Host.RunUntil(() => RewardPopup.CanPress, 90));
        Assert.Equal(UIRewardPopup.PopupType.Daily, RewardPopup.type);
        // The popup is open but nothing is paid yet.
        Assert.Equal(gold, User.Gold);
        Host.RunFrames(60);
        Assert.True(OnScreen(500.0.ToCurrencyString()), "the gold gift (50 % of the stage's 1000) is shown");

        RewardPopup.OnClickCloseButton();
        RewardPopup.OnClickCloseButton();   // a second press while it closes does nothing
        Assert.Equal(gold + 500, User.Gold);
        Assert.Equal(jewel + 5, User.Jewel);
        // The owed mark must go once the gift is paid, because a mark left in the store brings the
        // popup back at the next start.
        Assert.False(World.Store.HasKey(OwedGifts.DailyKey));
    }

    /// <summary>
    /// Walks a local clock of a zone with summer time, every 15 minutes across its change, the way a
    /// player's machine sees it: each morning gift, evening gift and attendance day comes exactly once
    /// per period, also through the hour that repeats in autumn.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 28)]    // spring: 02:00 jumps to 03:00 on the 29th
    [InlineData(2026, 10, 24)]   // autumn: 03:00 goes back to 02:00 on the 25th
    public void A_daylight_saving_change_keeps_one_gift_per_period(int year, int month, int day)
    {
        var zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        // The zone's wall time is stamped as Local, so the game sees Berlin's clock whatever zone
        // the test machine is in.
        DateTime Local(DateTime utc) => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, zone), DateTimeKind.Local);
        var startUtc = new DateTime(year, month, day, 4, 0, 0, DateTimeKind.Utc);
        Device.Now = Local(startUtc);
        Start();
        Device.Now = Local(startUtc);
        // Everything of the current periods was claimed just now.
        User.LastDailyRewardReceivedTime = Device.Now;
        User.LastDailyEveningRewardReceivedTime = Device.Now;
        User.LastAttendanceTime = Device.Now;

        // The lists hold the start of the period a gift fell in, not the time it came. Two gifts
        // in one period then show up as a repeated entry.
        var mornings = new List<DateTime>();
        var evenings = new List<DateTime>();
        var attendance = new List<DateTime>();
        bool wentBack = false;
        var previous = Device.Now;
        // 74 hours from early morning contain three 09:00 and three 18:00 resets in both cases and
        // stop before a fourth 09:00. Stepping in UTC passes through the repeated autumn hour
        // twice, where local time drops from 02:45 to 02:00.
        for (var utc = startUtc; utc < startUtc.AddHours(74); utc = utc.AddMinutes(15))
        {
            var now = Local(utc);
            wentBack |= now < previous;
            previous = now;
            // The stamps are read before the check, since a changed stamp is the sign that a gift
            // came; the popups are not needed for this.
            var m = User.LastDailyRewardReceivedTime;
            var e = User.LastDailyEveningRewardReceivedTime;
            ResumeAt(now);
            if (User.LastDailyRewardReceivedTime != m) mornings.Add(CommonLogic.GetLastResetTime(now, 9));
            if (User.LastDailyEveningRewardReceivedTime != e) evenings.Add(CommonLogic.GetLastResetTime(now, 18));
            if (AttendanceRules.Claim(World) is not null) attendance.Add(CommonLogic.GetLastResetTime(now, 9));
        }
        // Makes sure the October walk really saw the clock go back and the March walk did not.
        Assert.Equal(month == 10, wentBack);
        Assert.Equal(3, mornings.Distinct().Count());
        Assert.Equal(mornings.Count, mornings.Distinct().Count());
        Assert.Equal(3, evenings.Count);
        Assert.Equal(evenings.Count, evenings.Distinct().Count());
        Assert.Equal(3, attendance.Count);
        Assert.Equal(attendance.Count, attendance.Distinct().Count());
    }
}
