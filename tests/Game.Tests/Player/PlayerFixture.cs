using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.Player;

/// <summary>
/// A headless game with small tables: a chain of ten pets (1 → 2 → … → 10, attack = id, speed 1),
/// an epic pet 100 that adds one field slot, every passive type, one piece of equipment per grade
/// and one dragon trial. Tests change the tables, constants and the store, then <see cref="Start"/>
/// the profile; <see cref="Restart"/> quits and starts again on the same save and clock.
/// </summary>
public abstract class PlayerTest : IDisposable
{
    public const int EpicSlotPet = 100;

    protected readonly MemoryStoreBackend Backend = new();
    protected readonly FakeDevice Device = new();
    protected HeadlessHost Host;

    /// <summary>Monster rows by id; a test may replace or add rows before <see cref="Start"/>.</summary>
    protected readonly SortedDictionary<int, (string key, object? value)[]> Monsters = new();
    /// <summary>Changes to each passive type's row.</summary>
    protected readonly Dictionary<PASSIVE_TYPE, (string key, object? value)[]> PassiveChanges = new();
    /// <summary>Passive types left out of the table.</summary>
    protected readonly HashSet<PASSIVE_TYPE> MissingPassives = new();
    protected readonly List<string> EquipmentRecords = new()
    {
        Plist.Record(1, Rows.DKEquipment, ("grade", 1), ("subgrade", 1), ("skillid", 4), ("skillvalue", 0.5)),
        Plist.Record(2, Rows.DKEquipment, ("grade", 3), ("subgrade", 2), ("skillid", 1), ("skillvalue", 9.0)),
        Plist.Record(3, Rows.DKEquipment, ("grade", 3), ("subgrade", 2), ("skillid", 4), ("skillvalue", 1.0)),
    };
    /// <summary>Stage 1 pays 50 gold and 2 jewels.</summary>
    protected readonly List<string> StageRecords = new()
    {
        Plist.Record(1, Rows.Stage, ("reward1type", 2), ("reward1amount", 50.0), ("reward2type", 1), ("reward2amount", 2.0)),
    };
    /// <summary>None unless a test adds them.</summary>
    protected readonly List<string> DungeonRecords = new();
    protected readonly List<string> DragonRecords = new()
    {
        Plist.Record(1, Rows.DragonTrials, ("skillid", (int)PASSIVE_TYPE.MONSTERATK), ("skillvalue", 0.5f)),
    };

    /// <summary>Whole tables that replace the empty ones fed by default ("SummonLevel", "RandomTable", ...).</summary>
    protected readonly Dictionary<string, string> Tables = new();

    protected ConstValueObject Consts = new()
    {
        MaximumAnimalCount = 10,
        MaximumPurchaseAnimalCount = 5,
        AnimalCooltime = 60f,
        AutoSummonBaseTime = 10f,
        OfflineMonsterGradeUp = 2,
        firstSpecialSummon = 1,
        Fireball = 1,
        firstEquipSummon = 1,
    };

    protected RewardsObject Rewards = new()
    {
        offlineRewards = { new Reward { type = REWARD_TYPE.GOLD, amount = 100, offlineMaxTime = 600 } },
    };

    protected PlayerTest()
    {
        Host = new HeadlessHost(store: Backend, device: Device);
        Links = TestServices.Install(Host.World);
        for (int id = 1; id <= 10; id++)
            Monsters[id] = Changes(("atk", (float)id), ("speed", 1f), ("nextid", id < 10 ? id + 1 : 0));
        Monsters[EpicSlotPet] = Changes(("grade", 3), ("skillid", (int)PASSIVE_TYPE.MONSTER_SLOT), ("skillvalue", 1.0));
    }

    protected static (string key, object? value)[] Changes(params (string key, object? value)[] changes) => changes;

    /// <summary>The stand-ins for everything around the profile (kept across a restart).</summary>
    protected readonly TestServices Links;

    protected KeyValueStore Store => Host.World.Store;
    protected UserManager User => UserManager.Instance;

    /// <summary>Feeds the tables and assets into the current world and creates the profile.</summary>
    protected UserManager Start()
    {
        FeedData();
        return UserManager.Create();
    }

    /// <summary>Puts the tables and assets where the current world reads them.</summary>
    protected void FeedData()
    {
        var res = Host.World.Resources;
        void Feed(string name, string xml) => res.OverrideText(LogicDataStorageBase.Folder + name, xml);
        string empty = Plist.File("");
        foreach (var lang in SupportLanguages.All) Feed(SupportLanguages.FileName(lang)!, empty);   // whichever the device picks
        foreach (var name in new[] { "UserLevel", "Skill", "Mission", "Shop", "Attendance",
                     "SummonLevel", "Growth", "DailyReward", "ADReward", "RandomTable" })
            Feed(name, Tables.GetValueOrDefault(name, empty));
        Feed("Monster", Plist.Table(Monsters.Select(m => Plist.Record(m.Key, Rows.Monster, m.Value)).ToArray()));
        Feed("DKEquipment", Plist.Table(EquipmentRecords.ToArray()));
        Feed("DragonTrials", Plist.Table(DragonRecords.ToArray()));
        Feed("Dungeon", Plist.Table(DungeonRecords.ToArray()));
        Feed("Stage", Plist.Table(StageRecords.ToArray()));
        Feed("Passive", Plist.Table(Enum.GetValues<PASSIVE_TYPE>().Where(t => !MissingPassives.Contains(t)).Select(PassiveRecord).ToArray()));
        res.RegisterAsset(ConstValueObject.AssetName, Consts);
        res.RegisterAsset(RewardsObject.AssetName, Rewards);
    }

    private string PassiveRecord(PASSIVE_TYPE type)
    {
        double step = type switch
        {
            PASSIVE_TYPE.MONSTERATK or PASSIVE_TYPE.MONSTERSPD => 0.1,
            PASSIVE_TYPE.ATK2 => 1.1,
            _ => 1.0,
        };
        var changes = new List<(string, object?)> { ("skilltype", (int)type), ("order", (int)type), ("levelupvalue", step) };
        if (PassiveChanges.TryGetValue(type, out var extra)) changes.AddRange(extra);
        return Plist.Record((int)type, Rows.Passive, changes.ToArray());
    }

    /// <summary>Quits (the store is written) and starts a new run on the same save and clock.</summary>
    protected UserManager Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(store: Backend, device: Device);
        Links.InstallIn(Host.World);
        return Start();
    }

    protected void SetPassiveLevel(PASSIVE_TYPE type, int level) => Store.SetInt(PassiveDataStorage.LevelKey((int)type), level);

    protected static string Ticks(DateTime t) => t.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
