/*
 * Loads the shipped data through the game's storage classes and checks its size, its continuity
 * and how values rise from record to record. The constructor finds the repository's assets folder
 * and starts a HeadlessHost on it; the storages are built without arguments inside the tests, so
 * the host has to be set up first. Several tests walk ids from 1 to the reported last one and
 * dereference each result, so a gap in the ids fails them just as a falling value does.
 */
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Content;

/// <summary>The shipped content read through the game's own tables: its size, and ladders that only climb.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public ShippedContentTests()
    {
        string? root = null;
        // Climbs from the test binaries towards the drive root and stops at the nearest folder
        // that holds Kestrel.slnx. If none does, root stays null and Path.Combine throws, so the
        // tests fail at construction.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null && root is null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kestrel.slnx"))) root = d.FullName;
        m_host = new HeadlessHost(assetRoot: Path.Combine(root!, "assets"));
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_pet_chain_is_long_and_every_merge_pays()
    {
        var monsters = new MonsterDataStorage();
        var chain = monsters.GetMonsterDataList(1);
        Assert.True(chain.Count >= 60);
        Assert.Equal(chain.Count, monsters.GetMergeMonsterCount());
        Assert.Equal(chain[^1].id, monsters.GetLastMonster()!.id);
        for (int i = 1; i < chain.Count; i++)
        {
            // Each record has to point to its neighbour, so the list order must be the merge
            // order. As attack more than doubles at each of at least 59 steps, the last pet ends
            // above 2^59 times the first.
            Assert.Equal(chain[i].id, chain[i - 1].nextid);
            // Two pets merge into one: the one must hit harder than the two did.
            Assert.True(chain[i].atk > 2 * chain[i - 1].atk, $"pet {chain[i].id}");
        }
        var epics = monsters.GetMonsterDataList(3);
        Assert.True(epics.Count >= 6);
        // Grade 3 records stand outside the chain, so their nextid must be 0, and each needs a
        // skill id from 2 to 6 with a positive value.
        Assert.All(epics, e => Assert.True(e.skillid is >= 2 and <= 6 && e.skillvalue > 0 && e.nextid == 0, $"epic {e.id}"));
    }

    [Fact]
    public void Boss_ladders_only_climb()
    {
        var stages = new StageDataStorage();
        Assert.True(stages.GetLastStage() >= 300);
        // Starts at 2 so that there is a stage before it to compare with. Equal values pass, so a
        // plateau is allowed but a drop isn't. Each stage also has to pay gold for the lookup by
        // reward type to work.
        for (int n = 2; n <= stages.GetLastStage(); n++)
        {
            var (a, b) = (stages.GetStageData(n - 1)!, stages.GetStageData(n)!);
            Assert.True(b.bosshp >= a.bosshp, $"stage {n} hit points");
            Assert.True(b.Rewards[REWARD_TYPE.GOLD] >= a.Rewards[REWARD_TYPE.GOLD], $"stage {n} gold");
        }
        var dungeons = new DungeonDataStorage();
        foreach (var type in new[] { DUNGEON_TYPE.JEWEL, DUNGEON_TYPE.GOLD, DUNGEON_TYPE.SUMMON })
        {
            Assert.True(dungeons.GetStageCount(type) >= 20, type.ToString());
            // The stage count doubles as the highest level, so levels must run from 1 without
            // gaps. Boss hit points have to rise strictly, while the reward may stay the same.
            for (int k = 2; k <= dungeons.GetStageCount(type); k++)
            {
                Assert.True(dungeons.GetDungeonData(type, k)!.bosshp > dungeons.GetDungeonData(type, k - 1)!.bosshp, $"{type} level {k}");
                Assert.True(dungeons.GetDungeonData(type, k)!.rewardamount >= dungeons.GetDungeonData(type, k - 1)!.rewardamount, $"{type} level {k} reward");
            }
            // A run that beats level 1 pays something, also in whole special summons.
            Assert.True(dungeons.GetDungeonData(type, 1)!.rewardamount >= 1, type.ToString());
        }
        var trials = new DragonTrialsDataStorage();
        Assert.True(trials.GetLast() >= 60);
        for (int k = 2; k <= trials.GetLast(); k++)
        {
            Assert.True(trials.GetDragonData(k)!.bosshp >= trials.GetDragonData(k - 1)!.bosshp, $"trial {k}");
            Assert.True(trials.GetDragonData(k)!.skillvalue > trials.GetDragonData(k - 1)!.skillvalue, $"trial {k} bonus");
        }
    }

    [Fact]
    public void Every_fight_names_a_map_the_game_has()
    {
        // Fights of the three kinds are gathered first because the last check needs them together:
        // a map counts as used whichever kind of fight names it. The text beside each number tells
        // a failure message which fight is wrong.
        var backgrounds = new List<(string fight, int background)>();
        var stages = new StageDataStorage();
        for (int n = 1; n <= stages.GetLastStage(); n++) backgrounds.Add(($"stage {n}", stages.GetStageData(n)!.background));
        var dungeons = new DungeonDataStorage();
        foreach (var type in new[] { DUNGEON_TYPE.JEWEL, DUNGEON_TYPE.GOLD, DUNGEON_TYPE.SUMMON })
            for (int k = 1; k <= dungeons.GetStageCount(type); k++) backgrounds.Add(($"{type} dungeon level {k}", dungeons.GetDungeonData(type, k)!.background));
        var trials = new DragonTrialsDataStorage();
        for (int k = 1; k <= trials.GetLast(); k++) backgrounds.Add(($"trial {k}", trials.GetDragonData(k)!.background));

        var maps = FieldMaps.Templates();
        Assert.All(backgrounds, b => Assert.True(b.background >= 1 && b.background <= maps.Count, $"{b.fight} names map {b.background} of {maps.Count}"));
        // Every map is fought on somewhere.
        Assert.Equal(Enumerable.Range(1, maps.Count), backgrounds.Select(b => b.background).Distinct().Order());
    }

    [Fact]
    public void Progression_tables_are_complete()
    {
        var levels = new UserLevelDataStorage();
        Assert.True(levels.GetMaxLevel() >= 100);
        for (int l = 2; l <= levels.GetMaxLevel(); l++) Assert.True(levels.GetLevelData(l)!.exp >= levels.GetLevelData(l - 1)!.exp, $"level {l}");

        var passives = new PassiveDataStorage();
        // Walks the enum and not the table, so a new PASSIVE_TYPE value without a record fails
        // here.
        foreach (PASSIVE_TYPE t in Enum.GetValues<PASSIVE_TYPE>()) Assert.NotNull(passives.GetPassiveData(t));

        Assert.True(new MissionDataStorage().GetMissionTotalCount() >= 100);
        Assert.Equal(30, new AttendanceDataStorage().GetAttendanceList().Count);
        Assert.Equal(6, new DailyRewardDataStorage().GetDailyRewardList().Count);
        Assert.True(new GrowthDataStorage().GetGrowthList().Count > 4);
        Assert.NotEmpty(new ShopItemDataStorage().GetJewelProductList());
    }

    [Fact]
    public void Board_events_run_for_years_and_one_is_on_now()
    {
        var events = new ADRewardDataStorage();
        var all = events.adrewardDataDic.Values.ToList();
        Assert.True(all[^1].endtime - all[0].starttime > TimeSpan.FromDays(3 * 365));
        // Needs the dictionary to yield events in time order. An event may start at the very
        // moment the one before it ends, and gaps between events pass.
        for (int i = 1; i < all.Count; i++) Assert.True(all[i].starttime >= all[i - 1].endtime, $"event {all[i].id} overlaps the one before");
        // A pinned moment stands in for the clock, so the result doesn't depend on the day the
        // test runs.
        Assert.NotNull(events.GetEnableADReward(new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Local)));
    }

    [Fact]
    public void Equipment_draws_always_find_an_item()
    {
        var equipment = new DKEquipmentDataStorage();
        var levels = new SummonLevelDataStorage();
        var random = new RandomTableDataStorage();
        var subs = random.GetRandomTableData(201);
        // The random table of the summon level supplies the grade and table 201 the sub-grade.
        // Each pairing is tried at each level, because a single combination without an item would
        // leave a draw with no result.
        for (int l = 1; l <= levels.GetLastLevel(); l++)
            foreach (var g in random.GetRandomTableData(levels.GetSummonLevelData(l)!.randomid).probList)
                foreach (var s in subs.probList)
                    Assert.NotNull(equipment.GetEquipData(g.Value.rewardid, s.Value.rewardid));
        // Merging five copies gives the next id: the list climbs in grade, then sub-grade.
        var list = equipment.GetEquipmentList();
        // Tuples compare by grade first and sub-grade second, so (2, 1) ranks above (1, 5). A
        // repeated pair fails, and the skill value has to rise with each step.
        for (int i = 1; i < list.Count; i++)
            Assert.True((list[i].grade, list[i].subgrade).CompareTo((list[i - 1].grade, list[i - 1].subgrade)) > 0 && list[i].skillvalue > list[i - 1].skillvalue);
        Assert.NotNull(random.GetRandomTableData(2));
    }

    [Fact]
    public void The_assets_carry_playable_constants()
    {
        var c = ConstValueObject.Instance!;
        Assert.True(c.AnimalCooltime > 0 && c.MaximumAnimalCount > 0 && c.MaximumPurchaseAnimalCount > 0);
        Assert.True(c.DKUnlockCondition < c.DungeonCondition && c.DungeonCondition < c.DragonTrialsCondition);
        var rewards = RewardsObject.Instance!;
        Assert.Contains(rewards.dailyEveningRewards, r => r.type == REWARD_TYPE.EQUIPSUMMON);
        Assert.Contains(rewards.dailyEveningWeekendRewards, r => r.type == REWARD_TYPE.EQUIPSUMMON);
        var models = AnimalListObject.Instance!;
        var chain = new MonsterDataStorage().GetMonsterDataList(1);
        // Models are matched to pets by position, so entry 0 belongs to the first pet of the
        // chain. Entries beyond the chain aren't compared, while too few entries make the
        // sequences differ.
        Assert.Equal(chain.Select(m => m.prefab), models.animalObjects.Take(chain.Count).Select(o => o.ModelName));
    }
}
