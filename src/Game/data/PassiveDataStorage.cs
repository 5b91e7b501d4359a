using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>A passive upgrade; the id equals its <see cref="skilltype"/>.</summary>
public sealed class PassiveData
{
    public int id { get; init; }
    /// <summary>Position in the upgrade list.</summary>
    public int order { get; init; }
    public int skilltype { get; init; }
    /// <summary>Text key of the description.</summary>
    public string desc { get; init; } = "";
    /// <summary>Effect step per level.</summary>
    public double levelupvalue { get; init; }
    public int pricetype { get; init; }
    /// <summary>Price at level 0.</summary>
    public int levelupcost { get; init; }
    /// <summary>Price increase per level (also the refund unit of levels past the cap).</summary>
    public int costup { get; init; }
    public int maxlevel { get; init; }
    /// <summary>Price ceiling.</summary>
    public double maxcost { get; init; }

    public static PassiveData Read(int id, PList p) => new()
    {
        id = id,
        order = p.GetInt("order"),
        skilltype = p.GetInt("skilltype"),
        desc = p.GetString("desc"),
        levelupvalue = p.GetDouble("levelupvalue"),
        pricetype = p.GetInt("pricetype"),
        levelupcost = p.GetInt("levelupcost"),
        costup = p.GetInt("costup"),
        maxlevel = p.GetInt("maxlevel"),
        maxcost = p.GetDouble("maxcost"),
    };
}

/// <summary>The passive-upgrade table, file "Passive" (loaded on first use).</summary>
public sealed partial class PassiveDataStorage : LogicDataStorageBase
{
    /// <summary>Store key of the level of a passive type ({0} = the type).</summary>
    public const string LevelKeyFormat = "passive_{0}";
    /// <summary>Store key of the highest unlocked pet id (owned by the player profile).</summary>
    public const string LastEnabledPetIdKey = "lastenabledpetid";

    private readonly RecordMap<PassiveData> m_passiveDataDic = new();

    public PassiveDataStorage() : base("Passive") { }

    public IReadOnlyDictionary<int, PassiveData> passiveDataDic => m_passiveDataDic;

    public override void Load(PList plist) => ReadRecords(plist, m_passiveDataDic, PassiveData.Read);

    public PassiveData? GetPassiveData(int skilltype) => m_passiveDataDic.Get(skilltype);
    public PassiveData? GetPassiveData(PASSIVE_TYPE skilltype) => m_passiveDataDic.Get((int)skilltype);

    /// <summary>Every record in file order.</summary>
    public IReadOnlyList<PassiveData> GetAllPassiveList() => m_passiveDataDic.Records;

    /// <summary>The stored level of a passive type (0 when never bought).</summary>
    public static int GetStoredLevel(PASSIVE_TYPE type) =>
        World.Current.Store.GetInt(string.Format(CultureInfo.InvariantCulture, LevelKeyFormat, (int)type), 0);

    /// <summary>
    /// The upgrades offered to the player now, by <see cref="PassiveData.order"/>: the summon-grade
    /// upgrade once the pet of <see cref="ConstValueObject.upgradeSummonCondition"/> has appeared, auto
    /// summon and the second attack once the summon grade is maxed.
    /// </summary>
    public List<PassiveData> GetPassiveList()
    {
        var consts = ConstValueObject.Instance ?? new ConstValueObject();
        int lastEnabledPetId = World.Current.Store.GetInt(LastEnabledPetIdKey, 1);
        return GetPassiveList(lastEnabledPetId, GetStoredLevel(PASSIVE_TYPE.UPGRADESUMMON), consts.upgradeSummonCondition);
    }

    /// <summary>The offered upgrades for a given player state.</summary>
    public List<PassiveData> GetPassiveList(int lastEnabledPetId, int upgradeSummonLevel, float upgradeSummonCondition)
    {
        var upgradeSummon = GetPassiveData(PASSIVE_TYPE.UPGRADESUMMON);
        bool summonGradeOpen = lastEnabledPetId >= upgradeSummonCondition;
        bool summonGradeMaxed = upgradeSummon is not null && upgradeSummonLevel >= upgradeSummon.maxlevel;

        var list = new List<PassiveData>(m_passiveDataDic.Count);
        foreach (var p in m_passiveDataDic.Records)
        {
            switch ((PASSIVE_TYPE)p.skilltype)
            {
                case PASSIVE_TYPE.UPGRADESUMMON when !summonGradeOpen: continue;
                case PASSIVE_TYPE.AUTOSUMMON or PASSIVE_TYPE.ATK2 when !summonGradeMaxed: continue;
            }
            list.Add(p);
        }
        // Stable, so records of equal order keep file order.
        return list.OrderBy(p => p.order).ToList();
    }
}
