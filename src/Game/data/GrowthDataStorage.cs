namespace Kestrel.Game;

/// <summary>One step of the growth track, opened by clearing <see cref="stage"/>.</summary>
public sealed class GrowthData
{
    public int id { get; init; }
    public int stage { get; init; }
    public int freetype { get; init; }
    public int freeamount { get; init; }
    public int elitetype { get; init; }
    public int eliteamount { get; init; }

    public static GrowthData Read(int id, PList p) => new()
    {
        id = id,
        stage = p.GetInt("stage"),
        freetype = p.GetInt("freetype"),
        freeamount = p.GetInt("freeamount"),
        elitetype = p.GetInt("elitetype"),
        eliteamount = p.GetInt("eliteamount"),
    };
}

/// <summary>The growth track, file "Growth".</summary>
public sealed class GrowthDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<GrowthData> m_growthDataDic = new();

    public GrowthDataStorage() : base("Growth") { }

    public IReadOnlyDictionary<int, GrowthData> growthDataDic => m_growthDataDic;

    public override void Load(PList plist) => ReadRecords(plist, m_growthDataDic, GrowthData.Read);

    /// <summary>Every step in file order.</summary>
    public IReadOnlyList<GrowthData> GetGrowthList() => m_growthDataDic.Records;

    public GrowthData? GetGrowthDataID(int id) => m_growthDataDic.Get(id);

    /// <summary>The first step in file order opened by that stage, or none.</summary>
    public GrowthData? GetGrowthDataStage(int stage)
    {
        foreach (var g in m_growthDataDic.Records)
            if (g.stage == stage) return g;
        return null;
    }
}
