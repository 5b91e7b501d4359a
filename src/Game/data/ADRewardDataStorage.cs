using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>An event of the rewarded-action board: tiers paid as the count of watched actions grows.</summary>
public sealed class ADRewardData
{
    public int id { get; init; }
    /// <summary>Start of the event (local time, included).</summary>
    public DateTime starttime { get; init; }
    /// <summary>End of the event (local time, excluded).</summary>
    public DateTime endtime { get; init; }
    /// <summary>Threshold of each tier.</summary>
    public IReadOnlyList<int> Counts { get; init; } = Array.Empty<int>();
    /// <summary>Reward type of each tier.</summary>
    public IReadOnlyList<int> Types { get; init; } = Array.Empty<int>();
    /// <summary>Reward amount of each tier (the pet id for a monster tier).</summary>
    public IReadOnlyList<int> Amounts { get; init; } = Array.Empty<int>();

    /// <summary>True when the event runs at <paramref name="now"/>.</summary>
    public bool IsActive(DateTime now) => starttime <= now && now < endtime;

    /// <summary>The event, or none when it has no tiers. Every tier needs a type and an amount.</summary>
    public static ADRewardData? Read(int id, PList p)
    {
        var data = new ADRewardData
        {
            id = id,
            starttime = DataRead.LocalDateTime(p, "starttime"),
            endtime = DataRead.LocalDateTime(p, "endtime"),
            Counts = p.GetArrayOf<int>("rewardcount"),
            Types = p.GetArrayOf<int>("rewardtype"),
            Amounts = p.GetArrayOf<int>("rewardamount"),
        };
        if (data.Counts.Count == 0) return null;
        if (data.Types.Count < data.Counts.Count || data.Amounts.Count < data.Counts.Count)
            throw new DataFileException($"\"rewardcount\" has {data.Counts.Count} tiers, \"rewardtype\" {data.Types.Count}, \"rewardamount\" {data.Amounts.Count}");
        return data;
    }
}

/// <summary>The rewarded-action board events, file "ADReward".</summary>
public sealed class ADRewardDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<ADRewardData> m_adrewardDataDic = new();

    public ADRewardDataStorage() : base("ADReward") { }

    public IReadOnlyDictionary<int, ADRewardData> adrewardDataDic => m_adrewardDataDic;

    public override void Load(PList plist) => ReadRecords(plist, m_adrewardDataDic, ADRewardData.Read);

    public ADRewardData? GetADRewardData(int id) => m_adrewardDataDic.Get(id);

    /// <summary>The first event in file order running now (the device's local time), or none.</summary>
    public ADRewardData? GetEnableADReward() => GetEnableADReward(World.Current.Device.Now);

    /// <summary>The first event in file order running at <paramref name="now"/>, or none.</summary>
    public ADRewardData? GetEnableADReward(DateTime now)
    {
        foreach (var e in m_adrewardDataDic.Records)
            if (e.IsActive(now)) return e;
        return null;
    }
}
