namespace Kestrel.Game;

/// <summary>A play-time gift: paid after <see cref="minute"/> minutes of play in a day.</summary>
public sealed class DailyRewardData
{
    public int id { get; init; }
    public int type { get; init; }
    public int amount { get; init; }
    /// <summary>Minutes of play needed.</summary>
    public int minute { get; init; }

    public static DailyRewardData Read(int id, PList p) => new()
    {
        id = id,
        type = p.GetInt("type"),
        amount = p.GetInt("amount"),
        minute = p.GetInt("minute"),
    };
}

/// <summary>The play-time gifts, file "DailyReward".</summary>
public sealed class DailyRewardDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<DailyRewardData> m_dailyRewardDatas = new();

    public DailyRewardDataStorage() : base("DailyReward") { }

    public IReadOnlyDictionary<int, DailyRewardData> DailyRewardDatas => m_dailyRewardDatas;

    public override void Load(PList plist) => ReadRecords(plist, m_dailyRewardDatas, DailyRewardData.Read);

    /// <summary>Every gift in file order.</summary>
    public IReadOnlyList<DailyRewardData> GetDailyRewardList() => m_dailyRewardDatas.Records;

    public DailyRewardData? GetDailyRewardID(int id) => m_dailyRewardDatas.Get(id);

    /// <summary>The gifts reached after <paramref name="minute"/> minutes of play, in file order.</summary>
    public List<DailyRewardData> GetDailyRewardMinute(int minute)
    {
        var list = new List<DailyRewardData>();
        foreach (var d in m_dailyRewardDatas.Records)
            if (d.minute <= minute) list.Add(d);
        return list;
    }
}
