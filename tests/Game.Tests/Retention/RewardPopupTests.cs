/*
 * Checks how gift amounts are worked out, how the offline popup comes and pays, when the rating
 * request appears, which store address it opens and which reminders are planned. Amounts,
 * StorePage.Url and DailyPushes.Schedule are called as plain functions; the rest runs through the
 * started game. The clock stands at noon on Monday 2026-01-05 after Start, and the away times are
 * chosen against that. A gift is written under its OwedGifts key until its popup is closed, so one
 * cut short by the end of a run comes again.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Retention;

/// <summary>The reward popup's amounts, the offline reward, the rating request and the gift reminders.</summary>
public sealed class RewardPopupTests : RetentionTest
{
    /// <summary>
    /// The cap matters to the offline form only, so the other forms can leave it at 0.
    /// </summary>
    private static Reward Gift(REWARD_TYPE type, int amount, float maxMinutes = 0) => new() { type = type, amount = amount, offlineMaxTime = maxMinutes };

    /// <summary>
    /// Offline gifts pay per full half-hour: 95 minutes are three, so 100 % of 1000 gold gives
    /// 3000. Caps are cut to whole minutes (89.9 becomes 89, two half-hours) and carry on down the
    /// list: after a cap of 60, a later cap of 120 still counts 60 minutes. The order of the gifts
    /// therefore changes what they pay.
    /// </summary>
    public static TheoryData<string, Reward[], UIRewardPopup.PopupType, int, double[]> AmountCases => new()
    {
        { "59 minutes away pay one half-hour", new[] { Gift(REWARD_TYPE.JEWEL, 3, 600) }, UIRewardPopup.PopupType.Offline, 59, new[] { 3.0 } },
        { "60 minutes pay two", new[] { Gift(REWARD_TYPE.JEWEL, 3, 600) }, UIRewardPopup.PopupType.Offline, 60, new[] { 6.0 } },
        { "caps 120 then 60", new[] { Gift(REWARD_TYPE.JEWEL, 1, 120), Gift(REWARD_TYPE.JEWEL, 1, 60) }, UIRewardPopup.PopupType.Offline, 300, new[] { 4.0, 2.0 } },
        { "caps 60 then 120: both use 60", new[] { Gift(REWARD_TYPE.JEWEL, 1, 60), Gift(REWARD_TYPE.JEWEL, 1, 120) }, UIRewardPopup.PopupType.Offline, 300, new[] { 2.0, 2.0 } },
        { "a cap is whole minutes", new[] { Gift(REWARD_TYPE.JEWEL, 1, 89.9f) }, UIRewardPopup.PopupType.Offline, 300, new[] { 2.0 } },
        { "gold is a percentage of the stage's gold", new[] { Gift(REWARD_TYPE.GOLD, 50) }, UIRewardPopup.PopupType.Daily, 0, new[] { 500.0 } },
        { "offline gold: percentage times half-hours", new[] { Gift(REWARD_TYPE.GOLD, 100, 720) }, UIRewardPopup.PopupType.Offline, 95, new[] { 3000.0 } },
        { "the daily forms ignore minutes", new[] { Gift(REWARD_TYPE.EQUIPSUMMON, 3, 10) }, UIRewardPopup.PopupType.Evening, 500, new[] { 3.0 } },
    };

    [Theory]
    [MemberData(nameof(AmountCases))]
    public void A_gift_pays_its_amount_in_each_form(string why, Reward[] gifts, UIRewardPopup.PopupType form, int minutes, double[] expected)
    {
        // The last argument is the stage's gold, the base for gold percentages.
        Assert.True(expected.SequenceEqual(UIRewardPopup.Amounts(gifts, form, minutes, 1000)), why);
    }

    [Fact]
    public void Two_hours_away_open_the_offline_popup_and_closing_it_pays_the_gifts()
    {
        var away = At(2026, 1, 5, 10);   // two hours before the fake clock
        // The last play time is stored as ticks in a string, and the seeded value makes the game
        // see an absence when it starts.
        Start(s => s.SetString(UserManager.LastPlayTimeKey, away.Ticks.ToString()));
        double gold = User.Gold, jewel = User.Jewel;
        Assert.True(Host.RunUntil(() => RewardPopup.CanPress, 90), "no offline popup came");
        Assert.Equal(UIRewardPopup.PopupType.Offline, RewardPopup.type);
        Assert.Equal(120, RewardPopup.minute);
        Assert.Equal(En("ui.offline.title"), RewardPopup.TitleText!.Value);
        // The minutes are stored as owed while the popup is still open, and the key is removed
        // only when closing it pays.
        Assert.Equal(120, World.Store.GetInt(OwedGifts.OfflineKey, 0));

        RewardPopup.OnClickCloseButton();
        Assert.Equal(gold + 4000, User.Gold);      // 100 % of 1000 gold, four half-hours
        Assert.Equal(jewel + 4, User.Jewel);       // 2 jewels capped at 60 minutes: two half-hours
        Assert.False(World.Store.HasKey(OwedGifts.OfflineKey));
        Assert.Empty(TakeRewardPopups());
    }

    [Fact]
    public void Twenty_nine_minutes_away_give_no_popup()
    {
        // 11:31 is 29 minutes before the fake noon, less than one half-hour, so neither a popup
        // nor an owed mark may appear.
        var away = At(2026, 1, 5, 11, 31);
        Start(s => s.SetString(UserManager.LastPlayTimeKey, away.Ticks.ToString()));
        Assert.Empty(TakeRewardPopups());
        Assert.False(World.Store.HasKey(OwedGifts.OfflineKey));
    }

    [Fact]
    public void A_second_absence_while_the_offline_popup_is_open_joins_it()
    {
        // One hour before noon: the popup opens with 60 minutes.
        var away = At(2026, 1, 5, 11);
        Start(s => s.SetString(UserManager.LastPlayTimeKey, away.Ticks.ToString()));
        Assert.True(Host.RunUntil(() => RewardPopup.CanPress, 90));
        World.NotifyPause(true);
        Device.Advance(TimeSpan.FromMinutes(45));
        World.NotifyPause(false);
        Host.Step();
        // The 45 minutes of the pause are added to the open popup, 60 + 45 = 105, instead of
        // queuing a second one.
        Assert.Equal(105, RewardPopup.minute);
        double gold = User.Gold;
        RewardPopup.OnClickCloseButton();
        // 105 minutes hold three full half-hours at 1000 gold each.
        Assert.Equal(gold + 3000, User.Gold);
        Assert.Empty(TakeRewardPopups());
    }

    [Fact]
    public void A_gift_owed_from_an_earlier_run_comes_again()
    {
        Start(s =>
        {
            s.SetInt(OwedGifts.DailyKey, 1);
            // A value of 2 marks a weekend evening gift: it pays 6 tickets below although the
            // clock shows a Monday. The list is thus fixed by the stored value, not by the day the
            // gift is taken. The offline key holds minutes.
            s.SetInt(OwedGifts.EveningKey, 2);
            s.SetInt(OwedGifts.OfflineKey, 60);
        });
        int tickets = User.EquipSummon;
        var forms = TakeRewardPopups();
        // Owed gifts come one after another in this order, and each key is gone once its popup was
        // closed.
        Assert.Equal(new[] { UIRewardPopup.PopupType.Daily, UIRewardPopup.PopupType.Evening, UIRewardPopup.PopupType.Offline }, forms);
        Assert.Equal(tickets + 6, User.EquipSummon);
        foreach (var key in new[] { OwedGifts.DailyKey, OwedGifts.EveningKey, OwedGifts.OfflineKey }) Assert.False(World.Store.HasKey(key));
    }

    // ---- Rating ----

    [Fact]
    public void The_rating_request_shows_once_per_period_until_accepted_and_opens_the_store_page()
    {
        Start();
        var alert = Manager.alertPopup;
        // The last request lies before 09:00 on the 5th, so one is due now. The second call in the
        // same period must not queue another.
        User.LastRatingPopupShownTime = At(2026, 1, 4, 10);
        World.Game().RewardPopups.OfferRatingPopup();
        World.Game().RewardPopups.OfferRatingPopup();
        Assert.True(Host.RunUntil(() => alert.CanPress, 90));
        Assert.Equal(En("ui.rating.message"), alert.textMessage.Value);
        Assert.Equal(En("ui.rating.button2"), alert.textCancelButton.Value);
        // Declining leaves the request alive: it returns once the next period starts at 09:00 on
        // the 6th.
        alert.OnClickCancelButton();
        Assert.True(Host.RunUntil(() => !alert.IsShown, 90));
        Host.RunFrames(10);
        Assert.False(alert.IsShown);   // the second offer in the same period did nothing

        Device.Now = At(2026, 1, 6, 9, 1);
        World.Game().RewardPopups.OfferRatingPopup();
        Assert.True(Host.RunUntil(() => alert.CanPress, 90));
        alert.OnClickOkayButton();
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.example.meadow" }, Device.OpenedUrls);
        // Accepting stores the flag that ends the requests, so the offer three days later shows
        // nothing.
        Assert.Equal(1, World.Store.GetInt(RetentionManager.RatingKey, 0));

        Device.Now = At(2026, 1, 9, 12);
        World.Game().RewardPopups.OfferRatingPopup();
        Host.RunFrames(30);
        Assert.False(alert.IsShown);
    }

    /// <summary>
    /// The configured format is used when it gives a web address, with the package id escaped, so
    /// "a&amp;b=c d" becomes "a%26b%3Dc%20d". Another scheme, or a format asking for an argument
    /// that is not supplied, such as {1}, falls back to the default store page with the same id.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app?id={0}", "com.a.b", "https://store.example/app?id=com.a.b")]
    [InlineData("https://store.example/app?id={0}", "a&b=c d", "https://store.example/app?id=a%26b%3Dc%20d")]
    [InlineData("javascript:alert({0})", "x", "https://play.google.com/store/apps/details?id=x")]
    [InlineData("file:///etc/{0}", "passwd", "https://play.google.com/store/apps/details?id=passwd")]
    [InlineData("https://store.example/{1}", "x", "https://play.google.com/store/apps/details?id=x")]
    [InlineData("", "", "https://play.google.com/store/apps/details?id=com.petforge.meadow")]
    public void The_store_page_is_only_ever_a_web_address(string format, string packageId, string expected)
    {
        Assert.Equal(expected, StorePage.Url(new ConstValueObject { storePageUrl = format, storePackageId = packageId }));
    }

    // ---- Reminders ----

    [Fact]
    public void The_reminders_cover_three_mornings_and_a_week_of_evenings()
    {
        // Friday 2026-01-09 10:00: the next 09:00 is in 23 hours; the next 18:00 in 8 hours (a Friday).
        var plan = DailyPushes.Schedule(At(2026, 1, 9, 10), Gifts);
        // Ids 2 to 4 are the three mornings and 10 to 16 the seven evenings.
        Assert.Equal(new[] { 2, 3, 4, 10, 11, 12, 13, 14, 15, 16 }, plan.Select(p => p.id));
        // Delays are in seconds: 23 hours are 82800, and each further morning adds 86400.
        Assert.Equal(new[] { 82800, 169200, 255600 }, plan.Take(3).Select(p => p.delay));
        Assert.All(plan.Take(3), p => Assert.Equal("push.dailytitle", p.titleKey));
        var evenings = plan.Skip(3).ToList();
        Assert.Equal(28800, evenings[0].delay);
        Assert.Equal(28800 + 6 * 86400, evenings[6].delay);
        // The first four evenings are Friday, Saturday, Sunday and Monday, so the weekend title
        // and the 6 tickets apply to the middle two.
        Assert.Equal(new[] { "push.evening.title", "push.weekend.title", "push.weekend.title", "push.evening.title" },
            evenings.Take(4).Select(p => p.titleKey));
        Assert.Equal(new int?[] { 3, 6, 6, 3 }, evenings.Take(4).Select(p => p.eveningAmount));
    }

    [Fact]
    public void Going_away_schedules_the_reminders_only_when_the_player_allows_them()
    {
        Start();
        var service = new MemoryNotificationService();
        // The in-memory service has to be in place before the reminders are registered, as it is
        // what the test counts.
        Platform.UseNotifications(World, service);
        Main.RegistDailyRewardPush();
        // Three mornings and seven evenings. No setting was stored, so reminders count as allowed
        // by default.
        Assert.Equal(10, service.Scheduled.Count);
        Assert.Contains(service.Scheduled, n => n.notification.Text == string.Format(En("push.evening.message"), 3)
            && n.notification.Title == En("push.evening.title"));
        // A small window, because the clock can move on during Start and the delay is in whole
        // seconds.
        Assert.InRange(service.Scheduled[0].notification.FireTime, At(2026, 1, 6, 8, 59).AddSeconds(58), At(2026, 1, 6, 9).AddSeconds(1));   // the next 09:00
        // Emptied first, so that the final check shows nothing new was scheduled with the setting
        // at 0.
        service.CancelAll();
        World.Store.SetInt(GameReminders.PushKey, 0);
        Main.RegistDailyRewardPush();
        Assert.Empty(service.Scheduled);
    }
}
