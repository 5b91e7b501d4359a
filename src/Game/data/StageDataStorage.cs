namespace Kestrel.Game;

/// <summary>One stage of the boss ladder; the id is the stage number, from 1.</summary>
public sealed class StageData
{
    public int id { get; init; }
    public int bossid { get; init; }
    public double bosshp { get; init; }
    /// <summary>Battle time limit in seconds.</summary>
    public int time { get; init; }
    public int background { get; init; }
    public float bossscale { get; init; }
    /// <summary>Clear rewards in slot order.</summary>
    public IReadOnlyDictionary<REWARD_TYPE, double> Rewards { get; init; } = new Dictionary<REWARD_TYPE, double>();
    /// <summary>Rewards of a failed battle in slot order; an INGAMETIME entry is the time a continue grants.</summary>
    public IReadOnlyDictionary<REWARD_TYPE, double> FailRewards { get; init; } = new Dictionary<REWARD_TYPE, double>();

    public static StageData Read(int id, PList p) => new()
    {
        id = id,
        bossid = p.GetInt("bossid"),
        bosshp = DataRead.Currency(p, "bosshp"),
        time = p.GetInt("time"),
        background = p.GetInt("background"),
        bossscale = p.GetFloat("bossscale"),
        Rewards = DataRead.RewardSlots(p, "reward"),
        FailRewards = DataRead.RewardSlots(p, "fail"),
    };
}

/// <summary>The stage table, file "Stage".</summary>
public sealed class StageDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<StageData> m_stageDatas = new();

    public StageDataStorage() : base("Stage") { }

    public IReadOnlyDictionary<int, StageData> StageDatas => m_stageDatas;

    public override void Load(PList plist) => ReadRecords(plist, m_stageDatas, StageData.Read);

    public StageData? GetStageData(int stage) => m_stageDatas.Get(stage);

    /// <summary>The number of stages (the highest stage when the ids run 1 to n).</summary>
    public int GetLastStage() => m_stageDatas.Count;
}
