namespace Kestrel.Game;

/// <summary>One user level; the id is the level, from 1.</summary>
public sealed class UserLevelData
{
    public int id { get; init; }
    /// <summary>Experience needed to leave this level.</summary>
    public int exp { get; init; }
    /// <summary>Level-up rewards in slot order.</summary>
    public IReadOnlyDictionary<REWARD_TYPE, int> Rewards { get; init; } = new Dictionary<REWARD_TYPE, int>();

    public static UserLevelData Read(int id, PList p) => new()
    {
        id = id,
        exp = p.GetInt("exp"),
        Rewards = DataRead.RewardSlotsInt(p, "reward"),
    };
}

/// <summary>The user-level table, file "UserLevel".</summary>
public sealed class UserLevelDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<UserLevelData> m_userLevelDataDic = new();

    public UserLevelDataStorage() : base("UserLevel") { }

    public IReadOnlyDictionary<int, UserLevelData> userLevelDataDic => m_userLevelDataDic;

    public override void Load(PList plist) => ReadRecords(plist, m_userLevelDataDic, UserLevelData.Read);

    /// <summary>
    /// The record of that level; a level at or past the number of records reads as the last level
    /// (the record whose id is that number); a missing level below it gives none.
    /// </summary>
    public UserLevelData? GetLevelData(int level)
    {
        var data = m_userLevelDataDic.Get(level);
        if (data is not null) return data;
        return level < m_userLevelDataDic.Count ? null : m_userLevelDataDic.Get(m_userLevelDataDic.Count);
    }

    /// <summary>The number of levels.</summary>
    public int GetMaxLevel() => m_userLevelDataDic.Count;
}
