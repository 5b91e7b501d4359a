namespace Kestrel.Game;

/// <summary>One mission of the chain; the id is the mission number.</summary>
public sealed class MissionData
{
    public int id { get; init; }
    /// <summary>Text key of the mission text.</summary>
    public string desc { get; init; } = "";
    /// <summary>What is counted (<see cref="MISSION_TYPE"/>).</summary>
    public int type { get; init; }
    public int param { get; init; }
    /// <summary>Count to reach.</summary>
    public int amount { get; init; }
    public IReadOnlyDictionary<REWARD_TYPE, int> Rewards { get; init; } = new Dictionary<REWARD_TYPE, int>();

    public static MissionData Read(int id, PList p) => new()
    {
        id = id,
        desc = p.GetString("desc"),
        type = p.GetInt("type"),
        param = p.GetInt("param"),
        amount = p.GetInt("amount"),
        Rewards = DataRead.RewardArrays(p),
    };
}

/// <summary>The mission table, file "Mission".</summary>
public sealed class MissionDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<MissionData> m_missionDatas = new();

    public MissionDataStorage() : base("Mission") { }

    public IReadOnlyDictionary<int, MissionData> MissionDatas => m_missionDatas;

    public override void Load(PList plist) => ReadRecords(plist, m_missionDatas, MissionData.Read);

    public MissionData? GetMissionData(int id) => m_missionDatas.Get(id);

    public int GetMissionTotalCount() => m_missionDatas.Count;
}
