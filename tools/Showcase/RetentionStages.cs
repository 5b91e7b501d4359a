/*
 * Stages for the showcase that put up the popups which bring a player back day after day. The
 * methods are coroutines run by a Stager once the main screen is up. They share the Player helper,
 * which makes a well-advanced player with pets on the meadow, then write the counters and claim
 * marks their popup shows, and open the popup last so that it finds those values in place.
 */
using System.Collections;
using System.Globalization;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Showcase;

/// <summary>The scenes of the daily loop: the calendar, the growth track, the event board and the offline gift.</summary>
internal static class RetentionStages
{
    private static UserManager User => UserManager.Instance;
    private static UIManager Screens => UIManager.Instance;

    /// <summary>
    /// Sets up the common player: progress, currencies, the cleared stage and a dozen pets. The bar
    /// is refreshed at the end because the values are written straight to the player's data.
    /// </summary>
    private static void Player(Stager s, int stage)
    {
        var chain = LogicDataManager.Instance.MonsterDataStorage.GetMonsterDataList(1);
        // The twelfth pet of the chain, or the last one if the chain is shorter.
        int top = chain[Math.Min(11, chain.Count - 1)].id;
        User.LastEnabledPetId = top;
        foreach (var m in chain)
            if (m.id <= top) s.World.Store.SetInt(UserManager.CollectKey(m.id), 1);
        User.Gold = 2_480_000;
        User.Jewel = 415;
        User.EquipSummon = 12;
        User.LastClearStage = stage;
        // i % 6 walks indices 6 to 11 twice, giving two pets of each of six kinds. The chain must
        // therefore hold at least 12 entries.
        for (int i = 0; i < 12; i++) RavuDivAnimalSystem.Instance.SummonAnimalNoEvent(chain[6 + i % 6].id, false);
        s.Main.SetPopulationText();
        s.Main.SetAPText();
        s.Main.GoldRefresh();
        s.Main.JewelRefresh();
    }

    /// <summary>Nine days claimed, the tenth waiting today.</summary>
    public static IEnumerator Attendance(Stager s)
    {
        Player(s, 30);
        s.World.Store.SetInt(AttendanceRules.CountKey, 9);
        // Yesterday by the game's own device clock. With nine claims counted, that leaves the
        // tenth day open today.
        User.LastAttendanceTime = s.World.Device.Now.AddDays(-1);
        Screens.ShowPopup(() => Screens.attendancePopup.SetPopup(), false);
        yield break;
    }

    /// <summary>Stage 23 cleared: the first rows claimed, stage 15's elite and stage 20 open, the rest dimmed.</summary>
    public static IEnumerator Growth(Stager s)
    {
        Player(s, 23);
        // Both columns of stages 5 and 10 are claimed. Stage 15 gets only its free mark below, so
        // its elite reward stays open, and stage 20 is reached with neither mark set.
        foreach (int stage in new[] { 5, 10 })
        {
            s.World.Store.SetInt(GrowthRules.FreeKey(stage), 1);
            s.World.Store.SetInt(GrowthRules.EliteKey(stage), 1);
        }
        s.World.Store.SetInt(GrowthRules.FreeKey(15), 1);
        Screens.growthPopup.SetPopup();
        yield break;
    }

    /// <summary>An event with four days left, twelve actions done: the first tier claimed, two to claim, three ahead.</summary>
    public static IEnumerator Board(Stager s)
    {
        Player(s, 30);
        // Read once, so the start and the end of the event are measured from the same moment.
        var now = s.World.Device.Now;
        string Date(DateTime d) => d.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        // The extra five hours on the end date keep the time left above four full days while the
        // scene plays. The three arrays run in parallel, one entry per tier. With 12 actions the
        // tiers at 3, 6 and 10 are reached, and those at 15, 21 and 28 are still ahead.
        string table = $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <plist version="1.0"><dict><key>1</key><dict>
            <key>starttime</key><string>{Date(now.AddDays(-3))}</string>
            <key>endtime</key><string>{Date(now.AddDays(4).AddHours(5))}</string>
            <key>rewardcount</key><array><integer>3</integer><integer>6</integer><integer>10</integer><integer>15</integer><integer>21</integer><integer>28</integer></array>
            <key>rewardtype</key><array><integer>1</integer><integer>3</integer><integer>6</integer><integer>1</integer><integer>6</integer><integer>10</integer></array>
            <key>rewardamount</key><array><integer>30</integer><integer>2</integer><integer>3</integer><integer>80</integer><integer>5</integer><integer>105</integer></array>
            </dict></dict></plist>
            """;
        // Loads the made-up event before the popup opens. Its key in the table is 1, the same
        // number the count and claim keys below are built with.
        LogicDataManager.Instance.ADRewardDataStorage.Load(PList.Parse(table));
        s.World.Store.SetInt(ADManager.AdRewardCountKey(1), 12);
        s.World.Store.SetInt(ADRewardRules.ClaimKey(1, 1), 1);
        Screens.adrewardPopup.ShowPopup();
        yield break;
    }

    /// <summary>Back after two and a half hours: the offline gifts counting up.</summary>
    public static IEnumerator Offline(Stager s)
    {
        Player(s, 12);
        // Without a rewards object or its list, the popup is given an empty list instead of null.
        var gifts = (IReadOnlyList<Reward>?)RewardsObject.Instance?.offlineRewards ?? Array.Empty<Reward>();
        // The time away is in minutes: 150 is the two and a half hours of the scene.
        s.World.Game().RewardPopups.ShowOfflineReward(gifts, 150);
        yield break;
    }
}
