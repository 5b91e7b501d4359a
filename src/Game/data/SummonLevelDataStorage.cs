namespace Kestrel.Game;

/// <summary>An equipment summon level: which random table draws, and how many draws lead to the next level.</summary>
public sealed class SummonLevelData
{
    public int id { get; init; }
    public int level { get; init; }
    public int randomid { get; init; }
    public int require { get; init; }

    public static SummonLevelData Read(int id, PList p) => new()
    {
        id = id,
        level = p.GetInt("level"),
        randomid = p.GetInt("randomid"),
        require = p.GetInt("require"),
    };
}

/// <summary>The equipment summon levels, file "SummonLevel".</summary>
public sealed class SummonLevelDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<SummonLevelData> m_summonDic = new();

    public SummonLevelDataStorage() : base("SummonLevel") { }

    public IReadOnlyDictionary<int, SummonLevelData> summonDic => m_summonDic;

    public override void Load(PList plist) => ReadRecords(plist, m_summonDic, SummonLevelData.Read);

    public SummonLevelData? GetSummonLevelData(int level) => m_summonDic.Get(level);

    /// <summary>The number of levels.</summary>
    public int GetLastLevel() => m_summonDic.Count;
}
