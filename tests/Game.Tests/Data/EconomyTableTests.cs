/*
 * Runs the economy tables, from passive upgrades and missions to the shop, random tables and
 * equipment, through their storage classes and checks what the lookups return. A test feeds
 * records first and then constructs the storage, because the constructor reads the file and raises
 * any data error. Some answers also depend on the world: the passive list on stored player values
 * and the constant asset, the active event on the device clock, and grade names on the string bag.
 * Lists keep file order unless a test shows otherwise, as the offered passives do.
 */
namespace Kestrel.Game.Tests.Data;

public class EconomyTableTests : DataTest
{
    // ---- Passive upgrades ----------------------------------------------------------------

    /// <summary>One record per passive type; the list order is the reverse of the ids.</summary>
    private void FeedPassives(int summonGradeMax = 5)
    {
        // Order is 10 minus the type, so type 9 has order 1 and comes first, and type 1 has order
        // 9 and comes last. Type 7 takes its own maximum level, since reaching it is what opens
        // types 8 and 9.
        FeedRecords("Passive", Enumerable.Range(1, 9).Select(t => Plist.Record(t, Rows.Passive,
            ("skilltype", t), ("order", 10 - t), ("maxlevel", t == 7 ? summonGradeMax : 10))).ToArray());
    }

    /// <summary>
    /// Two independent conditions are covered. Type 7 needs a last pet id of at least 7, and types
    /// 8 and 9 need a stored type 7 level of at least its maximum of 5. The row with 6 and 5
    /// therefore offers 9 and 8 without 7, and a level of 6, above the maximum, still counts as
    /// reached.
    /// </summary>
    public static TheoryData<int, int, int[]> OfferedPassives => new()
    {
        // last enabled pet id, stored summon-grade level → types offered, by order
        { 6, 0, new[] { 6, 5, 4, 3, 2, 1 } },
        { 6, 5, new[] { 9, 8, 6, 5, 4, 3, 2, 1 } },
        { 7, 0, new[] { 7, 6, 5, 4, 3, 2, 1 } },
        { 7, 4, new[] { 7, 6, 5, 4, 3, 2, 1 } },
        { 7, 5, new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1 } },
        { 20, 6, new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1 } },
    };

    [Theory]
    [MemberData(nameof(OfferedPassives))]
    public void ThePassiveListOpensWithTheHighestPetAndTheSummonGrade(int lastEnabledPetId, int summonGradeLevel, int[] expected)
    {
        // No constant asset is fed here, so the pet threshold of 7 has to hold without one.
        FeedPassives();
        Host.World.Store.SetInt("lastenabledpetid", lastEnabledPetId);
        // The level of a passive is stored under "passive_" followed by its number, here the
        // summon grade's 7.
        Host.World.Store.SetInt("passive_7", summonGradeLevel);
        var s = new PassiveDataStorage();
        Assert.Equal(expected, s.GetPassiveList().Select(p => p.skilltype));
    }

    /// <summary>
    /// With nothing stored, neither condition is met, so 9 types less these 3 leaves 6.
    /// </summary>
    [Fact]
    public void ANewPlayerIsOfferedNeitherSummonGradeNorAutoSummonNorSecondAttack()
    {
        FeedPassives();
        var offered = new PassiveDataStorage().GetPassiveList().Select(p => (PASSIVE_TYPE)p.skilltype).ToList();
        Assert.DoesNotContain(PASSIVE_TYPE.UPGRADESUMMON, offered);
        Assert.DoesNotContain(PASSIVE_TYPE.AUTOSUMMON, offered);
        Assert.DoesNotContain(PASSIVE_TYPE.ATK2, offered);
        Assert.Equal(6, offered.Count);
    }

    [Fact]
    public void TheSummonGradeUnlockFollowsTheConstantAsset()
    {
        FeedPassives();
        // The asset lowers the threshold from 7 to 3. The stored pet id is exactly 3, which shows
        // that the comparison includes the threshold itself.
        Resources.OverrideText("Logic/Assets/ConstValues", Plist.File(Plist.Entry("upgradeSummonCondition", 3f)));
        Host.World.Store.SetInt("lastenabledpetid", 3);
        Assert.Contains(7, new PassiveDataStorage().GetPassiveList().Select(p => p.skilltype));
    }

    [Fact]
    public void PassiveRecordsAndFullList()
    {
        // The file lists id 4 before id 1 while their order fields say the reverse, so file order
        // and sorted order can be told apart below.
        FeedRecords("Passive",
            Plist.Record(4, Rows.Passive, ("skilltype", 4), ("order", 2), ("levelupvalue", 0.05), ("pricetype", 1), ("levelupcost", 100),
                ("costup", 20), ("maxlevel", 50), ("maxcost", 5000.0), ("desc", "passive_4_desc")),
            Plist.Record(1, Rows.Passive, ("skilltype", 1), ("order", 1)));
        var s = new PassiveDataStorage();
        var p = s.GetPassiveData(PASSIVE_TYPE.MONSTERATK)!;
        Assert.Equal((2, 0.05, 1, 100, 20, 50, 5000.0, "passive_4_desc"), (p.order, p.levelupvalue, p.pricetype, p.levelupcost, p.costup, p.maxlevel, p.maxcost, p.desc));
        // The full list keeps file order, 4 then 1; the offered list sorts by the order field, 1
        // then 4.
        Assert.Equal(new[] { 4, 1 }, s.GetAllPassiveList().Select(x => x.id));
        Assert.Equal(new[] { 1, 4 }, s.GetPassiveList(1, 0, 7).Select(x => x.id));
        Assert.Null(s.GetPassiveData(9));
    }

    // ---- Missions, calendars, growth ------------------------------------------------------

    [Fact]
    public void Missions()
    {
        // The two reward arrays run in parallel: type 1 goes with amount 10 and type 3 with amount
        // 1. Rewards is keyed by the type.
        FeedRecords("Mission",
            Plist.Record(1, Rows.Mission, ("type", 1), ("param", 5), ("rewardtype", new[] { 1, 3 }), ("rewardamount", new[] { 10, 1 })),
            Plist.Record(2, Rows.Mission));
        var s = new MissionDataStorage();
        var m = s.GetMissionData(1)!;
        Assert.Equal((MISSION_TYPE.NEWMONSTER, 5, 10), ((MISSION_TYPE)m.type, m.param, m.amount));
        Assert.Equal(new[] { REWARD_TYPE.JEWEL, REWARD_TYPE.SPECIALSUMMON }, m.Rewards.Keys);
        Assert.Equal(2, s.GetMissionTotalCount());
        Assert.Null(s.GetMissionData(3));

        // Because Rewards is keyed by type, a type listed twice is refused at load instead of
        // being summed or overwritten. Feeding the table again works since a new storage reads the
        // file anew.
        FeedRecords("Mission", Plist.Record(1, Rows.Mission, ("rewardtype", new[] { 2, 2 }), ("rewardamount", new[] { 1, 1 })));
        Assert.Contains("twice", LoadFails(() => new MissionDataStorage()).Message);
    }

    [Fact]
    public void AttendanceDaysInFileOrder()
    {
        // Id 2 stands first in the file, so the list must not be sorted by id, and the lookup must
        // go by id and not by position.
        FeedRecords("Attendance", Plist.Record(2, Rows.Attendance, ("type", 10), ("param", 12)), Plist.Record(1, Rows.Attendance));
        var s = new AttendanceDataStorage();
        Assert.Equal(new[] { 2, 1 }, s.GetAttendanceList().Select(a => a.id));
        Assert.Equal((10, 12), (s.GetAttendanceData(2)!.type, s.GetAttendanceData(2)!.param));
        Assert.Null(s.GetAttendanceData(3));
    }

    /// <summary>
    /// A reward counts from its own minute onwards: 4 minutes reach nothing, 5 reach both
    /// five-minute rewards, and 29 still miss the one at 30. The result holds all rewards reached
    /// so far, in file order and not by minute, which is why 30 gives 1, 2, 3.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(4, new int[0])]
    [InlineData(5, new[] { 1, 3 })]
    [InlineData(29, new[] { 1, 3 })]
    [InlineData(30, new[] { 1, 2, 3 })]
    public void DailyRewardsReachedAfterMinutesOfPlay(int minute, int[] expected)
    {
        FeedRecords("DailyReward", Plist.Record(1, Rows.DailyReward, ("minute", 5)), Plist.Record(2, Rows.DailyReward, ("minute", 30)),
            Plist.Record(3, Rows.DailyReward, ("minute", 5)));
        var s = new DailyRewardDataStorage();
        Assert.Equal(expected, s.GetDailyRewardMinute(minute).Select(d => d.id));
        Assert.Equal(3, s.GetDailyRewardList().Count);
        Assert.Equal(30, s.GetDailyRewardID(2)!.minute);
    }

    [Fact]
    public void GrowthStepsByIdAndByStage()
    {
        // Steps 2 and 3 share stage 20, and the lookup by stage returns the first in the file. It
        // needs an exact match, so stage 15, between two steps, gives null and not the step before
        // it.
        FeedRecords("Growth", Plist.Record(1, Rows.Growth, ("stage", 10)), Plist.Record(2, Rows.Growth, ("stage", 20), ("eliteamount", 99)),
            Plist.Record(3, Rows.Growth, ("stage", 20)));
        var s = new GrowthDataStorage();
        Assert.Equal(2, s.GetGrowthDataStage(20)!.id);
        Assert.Null(s.GetGrowthDataStage(15));
        Assert.Equal(99, s.GetGrowthDataID(2)!.eliteamount);
        Assert.Equal(new[] { 1, 2, 3 }, s.GetGrowthList().Select(g => g.id));
    }

    // ---- Rewarded-action board ------------------------------------------------------------

    private ADRewardDataStorage Board()
    {
        // Events 1 and 2 overlap from the start of the second to the end of the first. Event 3
        // spans the whole period but has no tiers; if it were kept, it would turn up wherever the
        // cases below expect no event.
        FeedRecords("ADReward",
            Plist.Record(1, Rows.ADReward, ("starttime", "2026-01-10 09:00:00"), ("endtime", "2026-01-20 09:00:00")),
            Plist.Record(2, Rows.ADReward, ("starttime", "2026-01-15 00:00:00"), ("endtime", "2026-01-25 00:00:00")),
            Plist.Record(3, Rows.ADReward, ("starttime", "2026-01-01 00:00:00"), ("endtime", "2026-12-31 00:00:00"),
                ("rewardcount", Array.Empty<int>()), ("rewardtype", Array.Empty<int>()), ("rewardamount", Array.Empty<int>())));
        return new ADRewardDataStorage();
    }

    /// <summary>
    /// The cases sit on the boundaries: a second before event 1 starts there is none, and at its
    /// start it is active. In the overlap the earlier record wins, at the very end of event 1 the
    /// second takes over, and at the end of event 2 nothing is left.
    /// </summary>
    [Theory]
    [InlineData("2026-01-10 08:59:59", null)]
    [InlineData("2026-01-10 09:00:00", 1)]
    [InlineData("2026-01-16 12:00:00", 1)]
    [InlineData("2026-01-20 09:00:00", 2)]
    [InlineData("2026-01-25 00:00:00", null)]
    public void TheActiveEventIsTheFirstRunningOneStartIncludedEndExcluded(string now, int? expected)
    {
        var s = Board();
        // Passing the time in keeps the device clock out of this test, and the invariant culture
        // keeps the parsing independent of the machine's settings.
        Assert.Equal(expected, s.GetEnableADReward(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture))?.id);
    }

    [Fact]
    public void TheBoardUsesTheDeviceClockAndDropsEventsWithoutTiers()
    {
        var s = Board();
        // The event without tiers is dropped while loading, so even a lookup by its id finds
        // nothing and the dictionary holds 2 of the 3 records.
        Assert.Null(s.GetADRewardData(3));
        Assert.Equal(2, s.adrewardDataDic.Count);
        // The clock is set after the storage is built, so the query has to read it when called. At
        // this time event 1 is over and only event 2 runs.
        Host.Device.Now = new DateTime(2026, 1, 22, 10, 0, 0, DateTimeKind.Local);
        var e = s.GetEnableADReward()!;
        Assert.Equal(2, e.id);
        Assert.Equal(new[] { 1, 5 }, e.Counts);
        Assert.Equal(new[] { 1, 10 }, e.Types);
        Assert.Equal(new[] { 10, 3 }, e.Amounts);
        // Comparing DateTime values ignores their kind, so the start must be local time to be
        // comparable with the local device clock.
        Assert.Equal(DateTimeKind.Local, e.starttime.Kind);
    }

    /// <summary>
    /// An empty end time is an error and does not mean an open end. In the last case one amount
    /// stands against two counts and two types; arrays of unequal length fail, whereas three empty
    /// ones only drop the event.
    /// </summary>
    [Theory]
    [InlineData("starttime", "next tuesday", "Malformed date-time")]
    [InlineData("endtime", "", "Malformed date-time")]
    [InlineData("rewardamount", new[] { 10 }, "tiers")]
    public void BrokenBoardEventsFail(string key, object value, string reason)
    {
        FeedRecords("ADReward", Plist.Record(4, Rows.ADReward, (key, value)));
        Assert.Contains(reason, LoadFails(() => new ADRewardDataStorage()).Message);
    }

    // ---- Shop ------------------------------------------------------------------------------

    [Fact]
    public void ShopProductLists()
    {
        // Records 200 and 299 share reward type 6 and an id in the two hundreds, while 199 and 300
        // sit just outside with another reward type. Price type 1 is common to 101 and 299 alone,
        // which puts 299 in the gold list as well as the jewel lists. The extra key on 300 must
        // not stop the load.
        FeedRecords("Shop",
            Plist.Record(199, Rows.Shop, ("pricetype", 2)),
            Plist.Record(200, Rows.Shop, ("rewardtype", 6), ("pricetype", 2)),
            Plist.Record(101, Rows.Shop, ("pricetype", 1)),
            Plist.Record(299, Rows.Shop, ("rewardtype", 6)),
            Plist.Record(300, Rows.Shop, ("pricetype", 3), ("extra", "not read")));
        var s = new ShopItemDataStorage();
        Assert.Equal(new[] { 200, 299 }, s.GetJewelProductList().Select(x => x.id));
        Assert.Equal(new[] { 200, 299 }, s.GetRJewelProductList().Select(x => x.id));
        Assert.Equal(new[] { 101, 299 }, s.GetGoldProductList().Select(x => x.id));
        Assert.Equal((2, 100, 3, 10), (s.GetShopItem(300)!.rewardtype, s.GetShopItem(300)!.rewardamount, s.GetShopItem(300)!.pricetype, s.GetShopItem(300)!.price));
        Assert.Null(s.GetShopItem(1));
    }

    // ---- Random tables and summon levels ----------------------------------------------------

    private static string RandomTable(int id, params string[] entries) => $"<key>{id}</key><array>{string.Concat(entries)}</array>";
    /// <summary>
    /// Builds one entry of a random table from the default row, which has a prob of 10.
    /// </summary>
    private static string Entry(params (string, object?)[] changes) => Plist.Dict(Rows.RandomEntry, changes);

    [Fact]
    public void RandomTablesKeepTheirEntriesAsWeightedPairsInOrder()
    {
        Feed("RandomTable", Plist.File(
            RandomTable(201, Entry(("rewardid", 1), ("prob", 700)), Entry(("rewardid", 2), ("prob", 300))) +
            RandomTable(2, Entry(("rewardtype", 10), ("amount", 5), ("prob", 1))) +
            RandomTable(3)));
        var s = new RandomTableDataStorage();
        var t = s.GetRandomTableData(201);
        // The pair's key is the entry's own prob as written, 700 and 300. It is not a running
        // total, which would make the second 1000, so code that draws from the list has to add the
        // weights up itself.
        Assert.Equal(new[] { (700, 1), (300, 2) }, t.probList.Select(p => (p.Key, p.Value.rewardid)));
        Assert.Equal((10, 5), (s.GetRandomTableData(2).probList[0].Value.rewardtype, s.GetRandomTableData(2).probList[0].Value.amount));
        Assert.Empty(s.GetRandomTableData(3).probList);
        // An unknown table throws, unlike the lookups by id that return null, while table 3 exists
        // and is merely empty. Callers unsure of an id need the Try form.
        Assert.Throws<KeyNotFoundException>(() => s.GetRandomTableData(4));
        Assert.False(s.TryGetRandomTableData(4, out _));
    }

    /// <summary>
    /// Ids are compared as numbers, so "01" repeats "1" and is refused. For a fault inside a table
    /// the message gives the table's id and the entry's position, counted from 0.
    /// </summary>
    [Theory]
    [InlineData("<key>1</key><dict/>", "expected array")]
    [InlineData("<key>1</key><array><integer>3</integer></array>", "entry 0 is integer, expected dict")]
    [InlineData("<key>1</key><array><dict><key>prob</key><integer>1</integer></dict></array>", "Table 1 entry 0: Missing key \"rewardtype\"")]
    [InlineData("<key>1</key><array/><key>01</key><array/>", "Duplicate id 1")]
    public void BrokenRandomTablesFail(string body, string reason)
    {
        Feed("RandomTable", Plist.File(body));
        var e = LoadFails(() => new RandomTableDataStorage());
        Assert.Contains(reason, e.Message);
        Assert.Equal("Logic/RandomTable", e.FileName);
    }

    [Fact]
    public void SummonLevels()
    {
        // The second record changes all three fields, so each compared value differs from the
        // default row's 1, 101 and 10.
        FeedRecords("SummonLevel", Plist.Record(1, Rows.SummonLevel), Plist.Record(2, Rows.SummonLevel, ("level", 2), ("randomid", 102), ("require", 30)));
        var s = new SummonLevelDataStorage();
        Assert.Equal((2, 102, 30), (s.GetSummonLevelData(2)!.level, s.GetSummonLevelData(2)!.randomid, s.GetSummonLevelData(2)!.require));
        Assert.Equal(2, s.GetLastLevel());
        Assert.Null(s.GetSummonLevelData(3));
    }

    // ---- Equipment -----------------------------------------------------------------------------

    [Fact]
    public void EquipmentByIdAndByGradeFirstInFileOrder()
    {
        // Ids 5 and 2 both have grade 3 and subgrade 2; the lookup by the pair returns 5 because
        // it stands first in the file, although its id is higher. With a single argument the
        // number is an id, so 2 finds the other one.
        FeedRecords("DKEquipment",
            Plist.Record(9, Rows.DKEquipment, ("grade", 3), ("subgrade", 1)),
            Plist.Record(5, Rows.DKEquipment, ("grade", 3), ("subgrade", 2), ("dkprefab", "DK_first")),
            Plist.Record(2, Rows.DKEquipment, ("grade", 3), ("subgrade", 2), ("dkprefab", "DK_second")));
        var s = new DKEquipmentDataStorage();
        Assert.Equal(5, s.GetEquipData(3, 2)!.id);
        Assert.Null(s.GetEquipData(4, 2));
        Assert.Equal("DK_second", s.GetEquipData(2)!.dkprefab);
        Assert.Equal(new[] { 9, 5, 2 }, s.GetEquipmentList().Select(e => e.id));
    }

    /// <summary>
    /// Only 2 to 4 have letters of their own; 1 and values outside the range, such as 0 and 5, give
    /// C.
    /// </summary>
    [Theory]
    [InlineData(4, "S")]
    [InlineData(3, "A")]
    [InlineData(2, "B")]
    [InlineData(1, "C")]
    [InlineData(0, "C")]
    [InlineData(5, "C")]
    public void SubgradeLetters(int subgrade, string expected) => Assert.Equal(expected, new DKEquipmentData { subgrade = subgrade }.GradeText());

    /// <summary>
    /// Grades 1 to 5 run from E up to A, and the unknown grade 7 falls back to E. Only grade 6
    /// shows a name from the string bag, wrapped in a colour tag.
    /// </summary>
    [Theory]
    [InlineData(1, "E")]
    [InlineData(2, "D")]
    [InlineData(3, "C")]
    [InlineData(4, "B")]
    [InlineData(5, "A")]
    [InlineData(6, "<color=#FFFFFF>Mythic</color>")]
    [InlineData(7, "E")]
    public void GradeLettersAndTheTopGradeName(int grade, string expected)
    {
        // Only the top grade has a name in the string bag: the lookup of any other grade's name is reported missing.
        foreach (var lang in SupportLanguages.All)
            Feed(SupportLanguages.FileName(lang)!, Plist.File(Plist.Entry("ui.dragonknight.grade.6", "Mythic")));
        // The object is not kept: constructing it is enough for GradeColorText to find the
        // strings. Each supported language was given the same text, so the result does not depend
        // on the one in use.
        new StringBagStorage();
        Assert.Equal(expected, new DKEquipmentData { grade = grade }.GradeColorText());
        var missing = Host.World.Log.Recent.Select(e => e.text).Where(t => t.StartsWith(StringBagStorage.NotFoundText, StringComparison.Ordinal));
        // The name is looked up even for grades shown as a letter, so each grade but 6 leaves
        // exactly one not-found line in the log.
        Assert.Equal(grade == 6 ? Array.Empty<string>() : new[] { $"String Bag Key Not Found : ui.dragonknight.grade.{grade}" }, missing);
    }

    /// <summary>
    /// No string bag is constructed here, so the lookup hands back the key itself and the colour
    /// tag is still put around it.
    /// </summary>
    [Fact]
    public void WithoutAStringBagTheTopGradeIsNamedByItsKey() =>
        Assert.Equal("<color=#FFFFFF>ui.dragonknight.grade.6</color>", new DKEquipmentData { grade = 6 }.GradeColorText());
}
