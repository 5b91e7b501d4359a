/*
 * Checks the timers a user keeps: ad and dungeon cooldowns, summon charges, daily play time and
 * the automatic summon. A test usually writes saved values to Store, calls Start to load them, and
 * then CheckOfflineReward, which credits the time since "lastplaytime" and sets the timers going;
 * after that Host runs frames and the test compares the user with the store. Store values must be
 * in place before Start. Offers of an offline reward arrive through a static event, which the
 * class listens to from its constructor until Dispose.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Player;

public class TimerTests : PlayerTest
{
    /// <summary>
    /// One entry per offer raised, so a test can tell no offer from one and from a repeated one.
    /// </summary>
    private readonly List<(IReadOnlyList<Reward> rewards, int minutes)> m_offline = new();

    public TimerTests() => UserManager.GiveOfflineRewardEvent += OnOffline;

    private void OnOffline(IReadOnlyList<Reward> rewards, int minutes) => m_offline.Add((rewards, minutes));

    /// <summary>
    /// Takes the handler off before the base class cleans up. Removing it twice does no harm, which
    /// matters for the test that has already removed it.
    /// </summary>
    public override void Dispose()
    {
        UserManager.GiveOfflineRewardEvent -= OnOffline;
        base.Dispose();
    }

    /// <summary>
    /// The timers that run down, in the same order as in Cooldowns below. The daily play time is
    /// left out because it counts up.
    /// </summary>
    private static readonly string[] s_cooldownKeys =
    {
        "mainadjeweltime", "dungeonjewelremainingtime", "dungeongoldremainingtime", "dungeonsummonremainingtime",
        "fireballremainingtime", "specialsummonremainingtime", "autosummonremaintime",
    };

    /// <summary>A save whose last play was <paramref name="awaySeconds"/> ago, every cooldown at <paramref name="cooldown"/>.</summary>
    private UserManager StartAway(double awaySeconds, int cooldown = 0)
    {
        // Writes all seven keys, so with the default argument the cooldowns start at 0 whatever
        // the store held before.
        foreach (var key in s_cooldownKeys) Store.SetInt(key, cooldown);
        // A negative awaySeconds puts the stamp in the future, as after a clock was set back.
        Store.SetString("lastplaytime", Ticks(Device.Now.AddSeconds(-awaySeconds)));
        return Start();
    }

    private static float[] Cooldowns(UserManager u) => new[]
    {
        u.MainADJewelTime, u.DungeonJewelRemainingTime, u.DungeonGoldRemainingTime, u.DungeonSummonRemainingTime,
        u.FireBallADRemainingTime, u.SpecialSummonADRemainingTime, u.AutoSummonRemainTime,
    };

    /// <summary>
    /// The offer starts at exactly 30 minutes; −1 stands for no offer. 400 s away from a cooldown
    /// of 100 leaves 0, not −300. Three hours and 59 seconds count as 180 minutes, because only
    /// whole minutes are reported.
    /// </summary>
    [Theory]
    [InlineData(29 * 60 + 59, 100_000, 100_000 - 1799, -1)]   // just short of the offline reward
    [InlineData(30 * 60, 100_000, 100_000 - 1800, 30)]
    [InlineData(40, 100, 60, -1)]
    [InlineData(400, 100, 0, -1)]
    [InlineData(3 * 3600 + 59, 100, 0, 180)]
    public void TimeAwayRunsCooldownsDownAndOffersTheRewardAfterHalfAnHour(double away, int cooldown, float left, int minutes)
    {
        Store.SetInt("dailyrewardtime", 50);
        // Stamped with the present moment so that the 50 seconds belong to the current daily
        // period and Start does not clear them.
        Store.SetString("lastdailyeewardtime", Ticks(Device.Now));
        var user = StartAway(away, cooldown);
        user.CheckOfflineReward(false);

        Assert.All(Cooldowns(user), c => Assert.Equal(left, c));
        // The check writes the reduced values to the store at once, with no frame run in between.
        Assert.All(s_cooldownKeys, k => Assert.Equal((int)left, Store.GetInt(k)));
        Assert.Equal(50f, user.DailyRewardTime);   // play time is not a cooldown
        if (minutes < 0) Assert.Empty(m_offline);
        else
        {
            var (rewards, mins) = Assert.Single(m_offline);
            Assert.Equal(minutes, mins);
            // The listener gets the shared list itself, not a copy of it.
            Assert.Same(Rewards.offlineRewards, rewards);
        }
    }

    /// <summary>A zone one hour from UTC that keeps summer time (one hour more) from the last Sunday of
    /// March, 02:00, to the last Sunday of October, 03:00, as much of Europe does.</summary>
    private static readonly TimeZoneInfo s_summerTimeZone = TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test", "Test",
        "Test summer", new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        });

    [Theory]
    // The clocks go forward at 02:00 on 29 March 2026: 01:00 to 04:00 on the wall is two hours.
    [InlineData("2026-03-29 01:00", "2026-03-29 04:00", 120)]
    // They go back at 03:00 on 25 October 2026: 01:00 to 04:00 on the wall is four hours.
    [InlineData("2026-10-25 01:00", "2026-10-25 04:00", 240)]
    // No change in between.
    [InlineData("2026-06-01 01:00", "2026-06-01 04:00", 180)]
    public void TimeAwayIsRealTimeAcrossAChangeToOrFromSummerTime(string left, string back, int minutes)
    {
        Device.TimeZone = s_summerTimeZone;
        var at = DateTime.ParseExact(left, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Device.Now = DateTime.ParseExact(back, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        // Large enough that the longest absence here, four hours or 14,400 s, does not bring it
        // down to zero and hide the amount taken off.
        Store.SetInt("fireballremainingtime", 100_000);
        Store.SetString("lastplaytime", Ticks(at));   // the stamp stays the ticks of the local time
        var user = Start();
        user.CheckOfflineReward(false);

        var (_, mins) = Assert.Single(m_offline);
        Assert.Equal(minutes, mins);
        // For 120 minutes this is 100,000 − 7,200 = 92,800. Subtracting the wall times would have
        // taken off three hours in all the cases.
        Assert.Equal(100_000 - minutes * 60, user.FireBallADRemainingTime);
        Assert.Equal(Ticks(Device.Now), Store.GetString("lastplaytime"));
    }

    /// <summary>
    /// The tests above rely on this clock, so it is checked on its own. One hour after 01:30 the
    /// wall shows 03:30, as 02:00 to 03:00 is skipped; the zone is then two hours ahead, which
    /// makes it 01:30 UTC.
    /// </summary>
    [Fact]
    public void TheTestClockMovesInRealTimeThroughAChange()
    {
        Device.TimeZone = s_summerTimeZone;
        Device.Now = new DateTime(2026, 3, 29, 1, 30, 0);
        Device.Advance(TimeSpan.FromHours(1));
        Assert.Equal(new DateTime(2026, 3, 29, 3, 30, 0), Device.Now);
        Assert.Equal(new DateTime(2026, 3, 29, 1, 30, 0, DateTimeKind.Utc), Device.UtcNow);
    }

    [Fact]
    public void ARewardedCheckKeepsTheCooldownsButStillOffersTheReward()
    {
        var user = StartAway(3600, 500);
        // The true argument leaves the cooldowns at 500 although an hour has passed; the offer of
        // 60 minutes does not depend on it.
        user.CheckOfflineReward(true);
        Assert.All(Cooldowns(user), c => Assert.Equal(500f, c));
        Assert.Equal(60, Assert.Single(m_offline).minutes);
    }

    /// <summary>
    /// A missing key (null), an empty text and one that is no number are treated alike: there is no
    /// known absence, so no time is credited.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    public void WithoutAPlayTimeNothingIsCreditedButTheTimersStart(string? stamp)
    {
        foreach (var key in s_cooldownKeys) Store.SetInt(key, 100);
        Store.SetInt("purchaseanimalcount", 0);
        if (stamp is not null) Store.SetString("lastplaytime", stamp);
        var user = Start();
        // Off after Start and turned on by the check. If the stamp were renewed before the check,
        // the absence could no longer be measured.
        Assert.False(user.AutoSaveLastPlayedTime);

        user.CheckOfflineReward(false);
        Assert.All(Cooldowns(user), c => Assert.Equal(100f, c));
        Assert.Empty(m_offline);
        Assert.Equal(0, user.PurchaseAnimalCount);
        Assert.True(user.AutoSaveLastPlayedTime);
        // The check stamps the present moment and starts a fresh ten-second wait until the next
        // stamp.
        Assert.Equal(10f, user.remainingSaveLastPlayedTimeDelay);
        Assert.Equal(Ticks(Device.Now), Store.GetString("lastplaytime"));
    }

    /// <summary>
    /// The time away is added to the saved gauge, and each full 60 s becomes a charge. 50 + 130 =
    /// 180 gives three charges and nothing over; 50 + 135 = 185 gives three and leaves 5 in the
    /// gauge; 59 gives none and stays in the gauge.
    /// </summary>
    [Theory]
    [InlineData(50, 2, 5, 130, 5, 0)]    // 180 s of gauge: capped at 5, gauge emptied
    [InlineData(50, 0, 10, 130, 3, 0)]
    [InlineData(50, 0, 10, 135, 3, 5)]
    [InlineData(0, 4, 5, 59, 4, 59)]
    [InlineData(0, 5, 5, 999, 5, 0)]     // already full: untouched
    public void TimeAwayRefillsSummonCharges(int gauge, int charges, int cap, double away, int expectedCharges, float expectedGauge)
    {
        Consts.MaximumPurchaseAnimalCount = cap;
        Store.SetInt("purchaseanimalcooltime", gauge);
        Store.SetInt("purchaseanimalcount", charges);
        var user = StartAway(away);
        var counts = new List<int>();
        void OnCount(int c) => counts.Add(c);
        UserManager.PurchaseAnimalCountChanged += OnCount;
        // The event is static, so the handler comes off even when the check throws.
        try { user.CheckOfflineReward(false); }
        finally { UserManager.PurchaseAnimalCountChanged -= OnCount; }

        Assert.Equal(expectedCharges, user.PurchaseAnimalCount);
        Assert.Equal(expectedGauge, user.PurchaseAnimalCooltime);
        Assert.Equal(expectedCharges, Store.GetInt("purchaseanimalcount"));
        // Below the cap there is one notice with the final count, not one per charge, and it comes
        // even when no charge was gained, as in the row that stays at 4. A user already at the cap
        // gets none.
        Assert.Equal(charges < cap ? new[] { expectedCharges } : Array.Empty<int>(), counts);
    }

    [Fact]
    public void AClockSetBackCreditsNothingAndTakesNothing()
    {
        Store.SetInt("purchaseanimalcooltime", 20);
        Store.SetInt("purchaseanimalcount", 1);
        // The stamp lies two hours ahead, so the absence is negative. It must count as none:
        // adding it would lengthen the cooldowns and drain the gauge.
        var user = StartAway(-7200, 100);
        user.CheckOfflineReward(false);

        Assert.All(Cooldowns(user), c => Assert.Equal(100f, c));
        Assert.Empty(m_offline);
        Assert.Equal(1, user.PurchaseAnimalCount);
        Assert.Equal(20f, user.PurchaseAnimalCooltime);
        Assert.True(user.AutoSaveLastPlayedTime);
    }

    [Fact]
    public void ASummonPeriodOfZeroIsReportedInsteadOfFillingCharges()
    {
        // No number of charges follows from 600 s divided by a period of 0, so the check logs the
        // setting and leaves the count at 1.
        Consts.AnimalCooltime = 0f;
        Store.SetInt("purchaseanimalcount", 1);
        var user = StartAway(600);
        user.CheckOfflineReward(false);
        Assert.Equal(1, user.PurchaseAnimalCount);
        Assert.True(Host.World.Log.Contains("AnimalCooltime is 0"));
    }

    [Fact]
    public void NoListenerMeansNoOfferButTheRestStillRuns()
    {
        // Removes the handler the constructor added, leaving the event without one. Raising it
        // must not throw, or the cooldowns would not be settled.
        UserManager.GiveOfflineRewardEvent -= OnOffline;
        var user = StartAway(7200, 100);
        user.CheckOfflineReward(false);
        Assert.All(Cooldowns(user), c => Assert.Equal(0f, c));
        Assert.Empty(m_offline);
    }

    /// <summary>
    /// CheckOfflineReward is left out on purpose: five seconds of frames must neither move a timer
    /// nor write a stamp, which would overwrite the absence before it is measured.
    /// </summary>
    [Fact]
    public void TimersStandStillUntilTheFirstOfflineCheck()
    {
        Store.SetInt("dungeongoldremainingtime", 30);
        var user = Start();
        Host.RunSeconds(5);
        Assert.Equal(30f, user.DungeonGoldRemainingTime);
        Assert.Equal(0f, user.DailyRewardTime);
        Assert.False(Store.HasKey("lastplaytime"));
    }

    [Fact]
    public void RunningCooldownsStopAtZeroAndLightTheirBadgeOnce()
    {
        Store.SetInt("dungeongoldremainingtime", 2);
        Store.SetInt("dungeonsummonremainingtime", 4);
        Store.SetInt("dungeonjewelremainingtime", 100);
        Store.SetInt("fireballremainingtime", 1);
        Store.SetInt("specialsummonremainingtime", 3);
        var user = Start();
        user.CheckOfflineReward(false);
        int refreshes = 0;
        // Hooked up after the check, so badge calls made by Start or the check are not counted.
        Links.CheckMainRedDot = () => refreshes++;

        Host.RunSeconds(2.5f);
        Assert.Equal(0f, user.DungeonGoldRemainingTime);
        Assert.Equal(0f, user.FireBallADRemainingTime);
        // Two timers have run out by now, gold after 2 s and fireball after 1 s, yet there was one
        // refresh: not every cooldown has a badge, and one that stands at zero does not ask again
        // each frame.
        Assert.Equal(1, refreshes);
        Host.RunSeconds(2f);
        Assert.Equal(new[] { 0f, 0f, 0f }, new[] { user.DungeonGoldRemainingTime, user.DungeonSummonRemainingTime, user.SpecialSummonADRemainingTime });
        Assert.Equal(2, refreshes);
        // 4.5 s have run in all: 100 − 4.5 = 95.5, of which the store keeps the whole seconds, 95.
        // The play time has grown to 4.5 and is stored as 4.
        Assert.InRange(user.DungeonJewelRemainingTime, 95.4f, 95.6f);
        Assert.Equal(95, Store.GetInt("dungeonjewelremainingtime"));
        Assert.InRange(user.DailyRewardTime, 4.4f, 4.6f);
        Assert.Equal(4, Store.GetInt("dailyrewardtime"));
        var counted = new DateTime(long.Parse(Store.GetString("lastdailyeewardtime")));
        Assert.InRange((Device.Now - counted).TotalSeconds, 0, 1);   // stamped with the last whole second counted
    }

    [Theory]
    [InlineData(0.4f, true)]    // quit at 08:59:59.9: the next start is in a new period
    [InlineData(0.6f, false)]   // quit just after 09:00: play time belongs to the new period
    public void PlayTimeCountedAcrossTheDailyResetIsJudgedByTheLastMomentCounted(float seconds, bool cleared)
    {
        // Half a second before the 09:00 reset, so the two runs end on either side of it. Neither
        // lasts a whole second, so 100 is the stored play time in both and the stamp alone
        // decides.
        Device.Now = new DateTime(2026, 1, 5, 8, 59, 59, 500, DateTimeKind.Local);
        Store.SetString("lastdailyeewardtime", Ticks(Device.Now));
        Store.SetInt("dailyrewardtime", 100);
        var user = Start();
        user.CheckOfflineReward(false);
        Host.RunSeconds(seconds);

        // Both restarts fall in the new period. Play time stamped before 09:00 is dropped, and
        // play time stamped after it is kept.
        Device.Now = new DateTime(2026, 1, 5, 9, 5, 0, DateTimeKind.Local);
        user = Restart();
        Assert.Equal(cleared ? 0f : 100f, user.DailyRewardTime);
    }

    [Fact]
    public void ThePlayTimeIsStampedAboutEveryTenSeconds()
    {
        var user = Start();
        user.CheckOfflineReward(false);
        var checkedAt = Device.Now;
        // Still short of ten seconds, so the stamp is the one the check wrote.
        Host.RunSeconds(9.5f);
        Assert.Equal(Ticks(checkedAt), Store.GetString("lastplaytime"));
        Host.RunSeconds(1f);
        var stamped = new DateTime(long.Parse(Store.GetString("lastplaytime")));
        Assert.InRange((stamped - checkedAt).TotalSeconds, 9.9, 10.2);
        // The wait starts again from 10 when the stamp is written. About half a second has passed
        // since then, which the tolerance allows for.
        Assert.Equal(10f, user.remainingSaveLastPlayedTimeDelay, 0.5f);
    }

    [Fact]
    public void AnIdleGameWritesItsSaveOnceASecondWithThePlayTimeAndItsStampTogether()
    {
        // The clock's seconds and the play time's whole seconds turn over at different moments.
        Device.Now = new DateTime(2026, 1, 5, 12, 0, 0, 400, DateTimeKind.Local);
        Store.SetInt("dailyrewardtime", 396);
        Store.SetString("lastdailyeewardtime", Ticks(Device.Now));
        var user = Start();
        user.CheckOfflineReward(false);
        // Gets the writes of the start out of the way before the commits are counted, and brings
        // the play time to 397.3.
        Host.RunSeconds(1.3f);
        int commits = Backend.Commits, together = 0, apart = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            int seconds = Store.GetInt("dailyrewardtime");
            string stamp = Store.GetString("lastdailyeewardtime");
            Host.Step();
            // A key counts as written in this frame if its value differs from before the step. A
            // frame that changes just one of the two goes to "apart", which would mean a save with
            // a play time and a stamp that do not match.
            bool counted = Store.GetInt("dailyrewardtime") != seconds, stamped = Store.GetString("lastdailyeewardtime") != stamp;
            if (counted && stamped) together++;
            else if (counted || stamped) apart++;
        }
        Assert.Equal(0, apart);
        // From 397.3 to 407.3 ten whole seconds turn over; the range allows for one falling just
        // outside through rounding.
        Assert.InRange(together, 9, 10);
        // Ten seconds of play and one play-time stamp.
        Assert.InRange(Backend.Commits - commits, 10, 11);
        Assert.InRange(user.DailyRewardTime, 407.2f, 407.4f);
    }

    [Fact]
    public void ThePlayTimeStampSurvivesARestartAndMeasuresTheAbsence()
    {
        // Long enough to outlast the absence of 45 minutes, or 2,700 s, which leaves about 7,299.
        Store.SetInt("dungeongoldremainingtime", 10_000);
        var user = Start();
        user.CheckOfflineReward(false);
        Host.RunSeconds(1f);
        Host.World.NotifyPause(true);

        Device.Now = Device.Now.AddMinutes(45);
        user = Restart();
        UserManager.GiveOfflineRewardEvent += OnOffline;   // the new run is a new world with its own listeners
        user.CheckOfflineReward(false);
        Assert.Equal(45, Assert.Single(m_offline).minutes);
        // One second ran before the pause; the store keeps whole seconds.
        Assert.InRange(user.DungeonGoldRemainingTime, 10_000 - 45 * 60 - 2, 10_000 - 45 * 60 - 1);
    }

    [Fact]
    public void ASteadyFrameOfRunningTimersAllocatesNothing()
    {
        // 1,000 s do not run out within the 13 s of this test, so what is measured is plain
        // counting, without a timer ending.
        foreach (var key in s_cooldownKeys) Store.SetInt(key, 1_000);
        SetPassiveLevel(PASSIVE_TYPE.AUTOSUMMON, 1);
        var user = Start();
        user.CheckOfflineReward(false);
        Host.RunSeconds(1f);   // every key written and committed once
        var stampedAt = Store.GetString("lastplaytime");

        // The count is for this thread alone, and Host runs the frames on it. It is read after the
        // warm-up second, so first-time allocations stay out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunSeconds(12f);   // timers written every frame, the daily stamp every second, one play-time stamp
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(user.DungeonGoldRemainingTime, 1_000 - 13.2f, 1_000 - 12.8f);
        Assert.InRange(user.AutoSummonRemainTime, 1_000 - 13.2f, 1_000 - 12.8f);
        Assert.InRange(Store.GetInt("dungeongoldremainingtime"), 1_000 - 14, 1_000 - 13);
        Assert.InRange(user.DailyRewardTime, 12.8f, 13.2f);
        // Proves that a play-time stamp was written inside the measured stretch, so its cost is
        // part of the zero.
        Assert.NotEqual(stampedAt, Store.GetString("lastplaytime"));
    }

    // ---- Automatic summon ------------------------------------------------------------------

    /// <summary>On the main screen with the auto-summon passive at <paramref name="level"/>; summons go onto the field.</summary>
    private UserManager StartAutoSummon(int level, float remaining = 0)
    {
        // Passive levels and the saved timer are read from the state as it is at Start, so they
        // are set first. Upgrade level 2 makes the summon grade 3.
        SetPassiveLevel(PASSIVE_TYPE.AUTOSUMMON, level);
        SetPassiveLevel(PASSIVE_TYPE.UPGRADESUMMON, 2);
        Store.SetInt("autosummonremaintime", (int)remaining);
        Links.IsGameStatusMain = () => true;
        var user = Start();
        // Records the summon and also adds the pet to the user, so that summons fill the field and
        // count toward its capacity.
        Links.SummonAnimal = (id, evolution, tier) =>
        {
            Links.SummonedAnimals.Add(new TestServices.SummonRecord(id, evolution, tier));
            UserManager.Instance.AddPet(id);
        };
        user.CheckOfflineReward(false);
        return user;
    }

    [Fact]
    public void AutoSummonOffNeverSummonsNorCounts()
    {
        var user = StartAutoSummon(level: 0, remaining: 5);
        Host.RunSeconds(12);
        Assert.Empty(Links.SummonedAnimals);
        // The saved 5 s stay as they are: at level 0 the timer does not even run down.
        Assert.Equal(5f, user.AutoSummonRemainTime);
    }

    [Fact]
    public void AutoSummonMakesAnEvolvingPetOfTheSummonGradeEveryInterval()
    {
        var vibrations = new List<int>();
        Links.Vibrate = ms => vibrations.Add(ms);
        var user = StartAutoSummon(level: 3);   // 10 − 1 × 2 = 8 s

        // The saved timer is 0, so the first frame summons at once and sets it to the full 8 s.
        Host.Step();
        Assert.Equal(new[] { new TestServices.SummonRecord(3, true, 0) }, Links.SummonedAnimals);
        Assert.Equal(new[] { 10 }, vibrations);
        Assert.Equal(8f, user.AutoSummonRemainTime, 0.01f);

        // 7.9 s is just short of the interval; the 0.3 s that follow take it to 8.2 s and bring
        // the second pet.
        Host.RunSeconds(7.9f);
        Assert.Single(Links.SummonedAnimals);
        Host.RunSeconds(0.3f);
        Assert.Equal(2, Links.SummonedAnimals.Count);
        Assert.Equal(new[] { 3, 3 }, user.PetIDs);
    }

    // A summon at once, then one every 8 s and a frame: three in 20 s at 60 frames a second, and in longer frames.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]
    [InlineData(4f)]
    [InlineData(20f)]
    public void LongFramesBringTheAutomaticSummonsOfTheFramesTheyCover(float frame)
    {
        var user = StartAutoSummon(level: 3);
        // The clock cuts longer frames to this limit, so without raising it the 20 s frame would
        // bring in less time.
        Host.World.Clock.MaximumDeltaTime = 20f;
        Host.FrameSeconds = frame;
        Host.RunSeconds(20f);
        // Due at 0, 8 and 16 s, so one frame of 20 s has to make all three. The rest carries over:
        // 3 × 8 − 20 leaves about 4 s.
        Assert.Equal(3, Links.SummonedAnimals.Count);
        Assert.InRange(user.AutoSummonRemainTime, 3.5f, 4.1f);
    }

    [Fact]
    public void AutoSummonWaitsForRoomAndFiresRightAfterAPetLeaves()
    {
        var user = StartAutoSummon(level: 1);
        // AddPet puts pets on the field without going through the summon hook, so the list of
        // summons stays empty.
        for (int i = 0; i < 10; i++) user.AddPet(1);   // capacity 10

        Host.RunSeconds(3);
        Assert.Empty(Links.SummonedAnimals);
        // The timer has run out but is not started again while there is no room, so the summon
        // stays due.
        Assert.True(user.AutoSummonRemainTime <= 0f);

        user.RemovePet(1, true);
        Host.Step();
        Assert.Single(Links.SummonedAnimals);
        // Level 1 takes nothing off the 10 s. The wait starts in full, with the time spent waiting
        // for room not taken off.
        Assert.Equal(10f, user.AutoSummonRemainTime);
        Assert.Equal(10, user.PetIDs.Count);
    }

    /// <summary>
    /// The names pick a case in the switch below; a new one needs a case there, or nothing would
    /// hold the summon back.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "status", "popup", "tutorial", "wait" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void AutoSummonWaitsWhileTheMainScreenIsBusy(string blocker)
    {
        var user = StartAutoSummon(level: 1);
        // The hooks capture this variable, so clearing it later lifts the block without setting
        // them again. The status hook is negated because it must be true for a summon, the other
        // three false.
        bool busy = true;
        switch (blocker)
        {
            case "status": Links.IsGameStatusMain = () => !busy; break;
            case "popup": Links.IsPopupOpened = () => busy; break;
            case "tutorial": Links.Is3DTutorial = () => busy; break;
            case "wait": Links.IsGameWait = () => busy; break;
        }
        // The timer starts at 0, so a summon is due the whole time and just the blocker holds it
        // back; one frame after it lifts is enough.
        Host.RunSeconds(2);
        Assert.Empty(Links.SummonedAnimals);
        busy = false;
        Host.Step();
        Assert.Single(Links.SummonedAnimals);
    }
}
