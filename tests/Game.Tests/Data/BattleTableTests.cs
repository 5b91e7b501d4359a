/*
 * Tests the storages for monsters, stages, dungeons, dragon trials, skills and user levels on
 * small tables made in each test. Plist.Record builds a record from a default row in Rows plus a
 * few changed fields, FeedRecords supplies the records as a table, and a storage constructed
 * afterwards reads them, so the feed has to come first. For bad data the storage is constructed
 * inside LoadFails, which returns the load error for the test to inspect.
 */
namespace Kestrel.Game.Tests.Data;

public class BattleTableTests : DataTest
{
    /// <summary>
    /// Fields not named in changes keep the values of the default row, and tests below rely on
    /// them: Monster(3) alone has to be of normal grade and end its chain.
    /// </summary>
    private string Monster(int id, params (string, object?)[] changes) => Plist.Record(id, Rows.Monster, changes);

    [Fact]
    public void MonsterRecordsReadEveryField()
    {
        FeedRecords("Monster", Monster(3, ("prefab", "Cat"), ("thumbnail", "cat_t"), ("scale", 1.5f), ("ypos", 0.25f), ("fly", 1), ("name", "cat"),
            ("grade", 3), ("atk", 2.5f), ("speed", 0.75f), ("skillid", 4), ("skillvalue", 0.2), ("nextid", 4),
            ("rewardtype", new[] { 1, 10 }), ("rewardamount", new[] { 30, 2 }), ("pricetype", 2), ("price", "12.5C"),
            ("projectile", 2), ("pluspricetype", 1), ("plusprice", 7)));
        var m = new MonsterDataStorage().GetMonsterData(3)!;
        Assert.Equal((3, "Cat", "cat_t", 1.5f, 0.25f, 1, "cat"), (m.id, m.prefab, m.thumbnail, m.scale, m.ypos, m.fly, m.name));
        Assert.Equal((3, 2.5f, 0.75f, 4, 0.2, 4), (m.grade, m.atk, m.speed, m.skillid, m.skillvalue, m.nextid));
        // Types and amounts pair up by position: types 1 and 10 with amounts 30 and 2 give 30 of
        // JEWEL and 2 of MONSTER.
        Assert.Equal(new[] { (REWARD_TYPE.JEWEL, 30), (REWARD_TYPE.MONSTER, 2) }, m.Rewards.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal((2, 12_500_000_000.0, 2, 1, 7), (m.pricetype, m.price, m.projectile, m.pluspricetype, m.plusprice));
    }

    /// <summary>
    /// The first row has two types but one amount. The second has equal lengths but repeats type 1,
    /// which is refused because a type can have only one amount.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 5 }, "\"rewardamount\" has 1 entries")]
    [InlineData(new[] { 1, 1 }, new[] { 5, 6 }, "Reward type 1 twice")]
    public void MonsterRewardListsMustPairUp(int[] types, int[] amounts, string reason)
    {
        FeedRecords("Monster", Monster(1, ("rewardtype", types), ("rewardamount", amounts)));
        Assert.Contains(reason, LoadFails(() => new MonsterDataStorage()).Message);
    }

    [Fact]
    public void AMonsterPriceInAnotherFormFailsTheLoad()
    {
        FeedRecords("Monster", Monster(1, ("price", "5a")));
        var e = LoadFails(() => new MonsterDataStorage());
        Assert.StartsWith("Record 1: Failed currency string", e.Reason);
    }

    [Fact]
    public void TheLastMonsterIsTheFirstNormalRecordThatEndsItsChain()
    {
        // Records 1 to 39 each point to the next, and 40 ends the chain. Record 41 also ends but
        // has grade 3, and 42 ends with the normal grade but comes later, so neither may be
        // chosen. The merge count must be 40 although 41 records have the normal grade.
        var rows = Enumerable.Range(1, 39).Select(i => Monster(i, ("nextid", i + 1))).ToList();
        rows.Add(Monster(40, ("nextid", 0)));
        rows.Add(Monster(41, ("grade", 3), ("nextid", 0)));
        rows.Add(Monster(42, ("nextid", 0)));
        FeedRecords("Monster", rows.ToArray());
        var s = new MonsterDataStorage();
        Assert.Equal(40, s.GetLastMonster()!.id);
        Assert.Equal(40, s.GetMergeMonsterCount());
    }

    [Fact]
    public void QueriesOverTheMonsterTable()
    {
        FeedRecords("Monster", Monster(1, ("nextid", 2)), Monster(2, ("nextid", 3)), Monster(3), Monster(50, ("grade", 3)), Monster(51, ("grade", 3)));
        var s = new MonsterDataStorage();
        Assert.Equal(3, s.GetMergeMonsterCount());
        Assert.Equal(3, s.GetLastMonster()!.id);
        Assert.Null(s.GetMonsterData(4));
        Assert.Equal(new[] { 1, 2, 3, 50, 51 }, s.GetMonsterDataList().Select(m => m.id));
        Assert.Equal(new[] { 50, 51 }, s.GetMonsterDataList(3).Select(m => m.id));
        Assert.Empty(s.GetMonsterDataList(2));
        var list = s.GetMonsterDataList();
        // Clearing the returned list mustn't empty the table, so a caller has to get a list of its
        // own.
        list.Clear();
        Assert.Equal(5, s.GetMonsterDataList().Count);
    }

    [Fact]
    public void WithoutAnEndOfTheNormalChainThereIsNoLastMonster()
    {
        // Record 1 points onward, and record 2, which could end the chain, has grade 3, so no
        // normal record qualifies.
        FeedRecords("Monster", Monster(1, ("nextid", 2)), Monster(2, ("grade", 3)));
        Assert.Null(new MonsterDataStorage().GetLastMonster());
    }

    [Fact]
    public void StageRewardsSkipEmptySlotsWhichNeedNoAmount()
    {
        // Slot 2 has type 0 and no amount, so the loader must not ask for one. Slot 3 is still
        // read after it, and the rewards keep slot order.
        FeedRecords("Stage",
            Plist.Record(1, Rows.Stage, ("bosshp", "12.5C"), ("reward1type", 2), ("reward1amount", 100.0), ("reward2type", 0),
                ("reward3type", 1), ("reward3amount", 5.0), ("fail1type", 5), ("fail1amount", 15.0)),
            Plist.Record(2, Rows.Stage));
        var s = new StageDataStorage();
        var st = s.GetStageData(1)!;
        Assert.Equal(12_500_000_000.0, st.bosshp);
        Assert.Equal(new[] { (REWARD_TYPE.GOLD, 100.0), (REWARD_TYPE.JEWEL, 5.0) }, st.Rewards.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(15.0, st.FailRewards[REWARD_TYPE.INGAMETIME]);
        Assert.Equal(2, s.GetLastStage());
        Assert.Null(s.GetStageData(3));
    }

    /// <summary>
    /// Each entry spoils one thing in an otherwise valid stage. A null value leaves the key out, so
    /// the fail3type row shows that a slot's type is required. The row with 10 supplies an int
    /// where a double is read, and no conversion is made. Type 2 in slot 2 clashes with slot 1 of
    /// the default row.
    /// </summary>
    public static TheoryData<(string, object?)[], string> BrokenStages => new()
    {
        { new (string, object?)[] { ("reward2type", 1) }, "Missing key \"reward2amount\"" },
        { new (string, object?)[] { ("reward2type", 2), ("reward2amount", 1.0) }, "Reward type 2 twice" },
        { new (string, object?)[] { ("fail3type", null) }, "Missing key \"fail3type\"" },
        { new (string, object?)[] { ("reward1amount", 10) }, "expected double" },
        { new (string, object?)[] { ("bosshp", "ABC") }, "Failed currency string" },
    };

    [Theory]
    [MemberData(nameof(BrokenStages))]
    public void BrokenStageRecordsFail((string, object?)[] changes, string reason)
    {
        FeedRecords("Stage", Plist.Record(9, Rows.Stage, changes));
        var e = LoadFails(() => new StageDataStorage());
        Assert.Contains(reason, e.Message);
        Assert.StartsWith("Record 9:", e.Reason);
    }

    [Fact]
    public void DungeonsAreFiledByTypeAndStage()
    {
        FeedRecords("Dungeon",
            Plist.Record(1, Rows.Dungeon, ("type", 2), ("stage", 1), ("bosshp", "3B")),
            Plist.Record(2, Rows.Dungeon, ("type", 2), ("stage", 2)),
            Plist.Record(3, Rows.Dungeon, ("type", 2), ("stage", 3)),
            Plist.Record(4, Rows.Dungeon, ("type", 2), ("stage", 4), ("rewardamount", 7.5f)),
            Plist.Record(5, Rows.Dungeon, ("type", 1), ("stage", 1)));
        // Lookups take the type as an enum or as a number, with JEWEL as 1 and GOLD as 2. A stage
        // or type that isn't in the table gives null, and an absent type has a stage count of 0.
        // The boss value 3B reads as 3 million.
        var s = new DungeonDataStorage();
        Assert.Equal(3e6, s.GetDungeonData(DUNGEON_TYPE.GOLD, 1)!.bosshp);
        Assert.Equal(7.5f, s.GetDungeonData(2, 4)!.rewardamount);
        Assert.Null(s.GetDungeonData(2, 5));
        Assert.Null(s.GetDungeonData(DUNGEON_TYPE.SUMMON, 1));
        Assert.Equal(5, s.GetDungeonData(1, 1)!.id);
        Assert.Equal((4, 1, 0), (s.GetStageCount(2), s.GetStageCount(DUNGEON_TYPE.JEWEL), s.GetStageCount(3)));
        Assert.Equal(new[] { 2, 1 }, s.DungeonDatas.Keys);
    }

    [Fact]
    public void TheSameDungeonStageTwiceFails()
    {
        // The record ids differ, 1 and 8; it is the pair of type and stage that has to be unique.
        FeedRecords("Dungeon", Plist.Record(1, Rows.Dungeon, ("type", 3), ("stage", 2)), Plist.Record(8, Rows.Dungeon, ("type", 3), ("stage", 2)));
        Assert.Contains("dungeon type 3 stage 2 is given twice", LoadFails(() => new DungeonDataStorage()).Message);
    }

    [Fact]
    public void DragonTrialsAreLookedUpByIdNotLevel()
    {
        FeedRecords("DragonTrials",
            Plist.Record(1, Rows.DragonTrials, ("level", 9), ("time", 45.5f), ("skillid", 5), ("skillvalue", 0.25f)),
            Plist.Record(2, Rows.DragonTrials, ("level", 1)));
        // Record 1 has level 9, so null for 9 proves that the id is the key. The 1e6 hit points
        // come from the default row.
        var s = new DragonTrialsDataStorage();
        var d = s.GetDragonData(1)!;
        Assert.Equal((9, 45.5f, 5, 0.25f, 1e6), (d.level, d.time, d.skillid, d.skillvalue, d.bosshp));
        Assert.Equal(2, s.GetDragonData(2)!.id);
        Assert.Null(s.GetDragonData(9));
        Assert.Equal(2, s.GetLast());
    }

    [Fact]
    public void SkillsByIdOrNone()
    {
        FeedRecords("Skill", Plist.Record(2, Rows.Skill, ("type", 7), ("value", 2.5)));
        var s = new SkillDataStorage();
        Assert.Equal((7, 2.5), (s.GetSkillData(2)!.type, s.GetSkillData(2)!.value));
        Assert.Null(s.GetSkillData(1));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(49, 49)]
    [InlineData(50, 50)]
    [InlineData(60, 50)]
    [InlineData(0, null)]
    [InlineData(-3, null)]
    public void LevelsPastTheEndReadAsTheLastLevel(int level, int? expected)
    {
        // With ids 1 to 50, level 60 falls back to record 50, but 0 and -3 give null, so only the
        // upper end is clamped.
        FeedRecords("UserLevel", Enumerable.Range(1, 50).Select(i => Plist.Record(i, Rows.UserLevel, ("exp", i * 10))).ToArray());
        var s = new UserLevelDataStorage();
        Assert.Equal(expected, s.GetLevelData(level)?.id);
        Assert.Equal(50, s.GetMaxLevel());
    }

    [Fact]
    public void AMissingLevelInsideTheTableGivesNone()
    {
        // Level 4 is above the record count of 3 yet must give record 4, so an existing id has to
        // win over the fallback for levels past the end.
        FeedRecords("UserLevel", Plist.Record(1, Rows.UserLevel), Plist.Record(3, Rows.UserLevel), Plist.Record(4, Rows.UserLevel));
        var s = new UserLevelDataStorage();
        Assert.Null(s.GetLevelData(2));
        Assert.Equal(4, s.GetLevelData(4)!.id);
        // Past the end means "the record whose id is the number of records", here 3.
        Assert.Equal(3, s.GetLevelData(5)!.id);
    }

    [Fact]
    public void LevelRewardsAreIntegers()
    {
        FeedRecords("UserLevel", Plist.Record(1, Rows.UserLevel, ("reward1type", 1), ("reward1amount", 5), ("reward2type", 3), ("reward2amount", 2)));
        var lv = new UserLevelDataStorage().GetLevelData(1)!;
        Assert.Equal(new[] { (REWARD_TYPE.JEWEL, 5), (REWARD_TYPE.SPECIALSUMMON, 2) }, lv.Rewards.Select(kv => (kv.Key, kv.Value)));
        // The second feed takes the place of the first for a newly built storage. User levels need
        // an integer amount, so 5.0 fails here, while stage rewards take a double and refuse an
        // integer.
        FeedRecords("UserLevel", Plist.Record(1, Rows.UserLevel, ("reward1amount", 5.0)));
        Assert.Contains("expected integer", LoadFails(() => new UserLevelDataStorage()).Message);
    }
}
