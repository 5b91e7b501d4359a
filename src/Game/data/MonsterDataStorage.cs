namespace Kestrel.Game;

/// <summary>A pet or a boss.</summary>
public sealed class MonsterData
{
    public int id { get; init; }
    /// <summary>Object template name, under "Prefabs/{0}".</summary>
    public string prefab { get; init; } = "";
    /// <summary>Picture name, under "Thumbnail/{0}".</summary>
    public string thumbnail { get; init; } = "";
    public float scale { get; init; }
    /// <summary>Height of the body above the ground.</summary>
    public float ypos { get; init; }
    public int fly { get; init; }
    public string name { get; init; } = "";
    /// <summary>1 = normal pet of the evolution chain, 3 = epic pet.</summary>
    public int grade { get; init; }
    public float atk { get; init; }
    /// <summary>Base attack interval.</summary>
    public float speed { get; init; }
    /// <summary>Skill of an epic pet (a passive type), 0 = none.</summary>
    public int skillid { get; init; }
    public double skillvalue { get; init; }
    /// <summary>What two of this one merge into; 0 = end of its chain.</summary>
    public int nextid { get; init; }
    /// <summary>Rewards given when the monster is discovered, in file order.</summary>
    public IReadOnlyDictionary<REWARD_TYPE, int> Rewards { get; init; } = new Dictionary<REWARD_TYPE, int>();
    /// <summary>Currency of the collection price: 1 = jewel, 2 = gold, 0 = not for sale.</summary>
    public int pricetype { get; init; }
    public double price { get; init; }
    /// <summary>1-based kind of projectile shot in battle.</summary>
    public int projectile { get; init; }
    public int pluspricetype { get; init; }
    public int plusprice { get; init; }

    public static MonsterData Read(int id, PList p) => new()
    {
        id = id,
        prefab = p.GetString("prefab"),
        thumbnail = p.GetString("thumbnail"),
        scale = p.GetFloat("scale"),
        ypos = p.GetFloat("ypos"),
        fly = p.GetInt("fly"),
        name = p.GetString("name"),
        grade = p.GetInt("grade"),
        atk = p.GetFloat("atk"),
        speed = p.GetFloat("speed"),
        skillid = p.GetInt("skillid"),
        skillvalue = p.GetDouble("skillvalue"),
        nextid = p.GetInt("nextid"),
        Rewards = DataRead.RewardArrays(p),
        pricetype = p.GetInt("pricetype"),
        price = DataRead.Currency(p, "price"),
        projectile = p.GetInt("projectile"),
        pluspricetype = p.GetInt("pluspricetype"),
        plusprice = p.GetInt("plusprice"),
    };
}

/// <summary>The monster table, file "Monster".</summary>
public sealed class MonsterDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<MonsterData> m_monsterDataDic = new();

    public MonsterDataStorage() : base("Monster") { }

    public IReadOnlyDictionary<int, MonsterData> monsterDataDic => m_monsterDataDic;

    public override void Load(PList plist) => ReadRecords(plist, m_monsterDataDic, MonsterData.Read);

    public MonsterData? GetMonsterData(int id) => m_monsterDataDic.Get(id);

    /// <summary>The top of the normal evolution chain: the first grade-1 record without a next id.</summary>
    public MonsterData? GetLastMonster()
    {
        foreach (var m in m_monsterDataDic.Records)
            if (m.grade == 1 && m.nextid == 0) return m;
        return null;
    }

    /// <summary>The number of records that merge into another, plus one.</summary>
    public int GetMergeMonsterCount()
    {
        int count = 1;
        foreach (var m in m_monsterDataDic.Records)
            if (m.nextid != 0) count++;
        return count;
    }

    /// <summary>Every record in file order (a new list).</summary>
    public List<MonsterData> GetMonsterDataList() => new(m_monsterDataDic.Records);

    /// <summary>The records of one grade in file order (a new list).</summary>
    public List<MonsterData> GetMonsterDataList(int grade)
    {
        var list = new List<MonsterData>();
        foreach (var m in m_monsterDataDic.Records)
            if (m.grade == grade) list.Add(m);
        return list;
    }
}
