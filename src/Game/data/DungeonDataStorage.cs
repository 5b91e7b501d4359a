namespace Kestrel.Game;

/// <summary>One level of a dungeon run.</summary>
public sealed class DungeonData
{
    public int id { get; init; }
    /// <summary>The dungeon (<see cref="DUNGEON_TYPE"/>: 1 jewel, 2 gold, 3 summon).</summary>
    public int type { get; init; }
    /// <summary>Level within the dungeon, from 1.</summary>
    public int stage { get; init; }
    public int bossid { get; init; }
    public double bosshp { get; init; }
    public float bossscale { get; init; }
    public int background { get; init; }
    public int rewardtype { get; init; }
    public float rewardamount { get; init; }

    public static DungeonData Read(int id, PList p) => new()
    {
        id = id,
        type = p.GetInt("type"),
        stage = p.GetInt("stage"),
        bossid = p.GetInt("bossid"),
        bosshp = DataRead.Currency(p, "bosshp"),
        bossscale = p.GetFloat("bossscale"),
        background = p.GetInt("background"),
        rewardtype = p.GetInt("rewardtype"),
        rewardamount = p.GetFloat("rewardamount"),
    };
}

/// <summary>The dungeon table, file "Dungeon": records filed by dungeon type, then by level.</summary>
public sealed class DungeonDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<DungeonData> m_byId = new();
    private readonly Dictionary<int, RecordMap<DungeonData>> m_dungeonDatas = new();

    public DungeonDataStorage() : base("Dungeon") { }

    /// <summary>Dungeon type → level → record, each in file order.</summary>
    public IReadOnlyDictionary<int, RecordMap<DungeonData>> DungeonDatas => m_dungeonDatas;

    public override void Load(PList plist)
    {
        m_dungeonDatas.Clear();
        ReadRecords(plist, m_byId, DungeonData.Read);
        foreach (var d in m_byId.Records)
        {
            if (!m_dungeonDatas.TryGetValue(d.type, out var stages)) m_dungeonDatas[d.type] = stages = new RecordMap<DungeonData>();
            if (stages.ContainsKey(d.stage))
                throw new DataFileException($"Record {d.id}: dungeon type {d.type} stage {d.stage} is given twice");
            stages.Add(d.stage, d);
        }
    }

    /// <summary>The level of one dungeon, or none when the dungeon or the level is missing.</summary>
    public DungeonData? GetDungeonData(int type, int stage) =>
        m_dungeonDatas.TryGetValue(type, out var stages) ? stages.Get(stage) : null;

    public DungeonData? GetDungeonData(DUNGEON_TYPE type, int stage) => GetDungeonData((int)type, stage);

    /// <summary>The number of levels of one dungeon (0 when it has none).</summary>
    public int GetStageCount(int type) => m_dungeonDatas.TryGetValue(type, out var stages) ? stages.Count : 0;

    public int GetStageCount(DUNGEON_TYPE type) => GetStageCount((int)type);

    /// <summary>What a run of one dungeon pays: the sum of the rewards of levels 1 to <paramref name="levels"/>
    /// (0 when none fell). A run beats its levels in a row from 1, so never more than the dungeon has.</summary>
    public double GetPayout(DUNGEON_TYPE type, int levels)
    {
        double sum = 0;
        levels = Math.Min(levels, GetStageCount(type));
        for (int level = 1; level <= levels; level++)
            if (GetDungeonData(type, level) is { } d) sum += d.rewardamount;
        return sum;
    }
}
