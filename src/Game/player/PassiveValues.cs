using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>What each passive upgrade is worth at a level.</summary>
public sealed partial class PassiveDataStorage
{
    private static readonly string[] s_levelKeys = BuildLevelKeys();

    private static string[] BuildLevelKeys()
    {
        var keys = new string[16];
        for (int i = 0; i < keys.Length; i++) keys[i] = string.Format(CultureInfo.InvariantCulture, LevelKeyFormat, i);
        return keys;
    }

    /// <summary>The store key of a passive type's level ("passive_8"), without allocating for the known types.</summary>
    public static string LevelKey(int type) =>
        (uint)type < (uint)s_levelKeys.Length ? s_levelKeys[type] : string.Format(CultureInfo.InvariantCulture, LevelKeyFormat, type);

    /// <summary>The stored level of a passive type (0 when never bought).</summary>
    public static int GetLevel(PASSIVE_TYPE type) => World.Current.Store.GetInt(LevelKey((int)type), 0);

    /// <summary>The value at the stored level, or at the next level when <paramref name="next"/> is true.</summary>
    public double GetPassiveValue(PASSIVE_TYPE type, bool next = false) =>
        GetPassiveValueByLevel(type, GetLevel(type) + (next ? 1 : 0));

    /// <summary>The value of a passive type at a given level. The type must have a record.</summary>
    public double GetPassiveValueByLevel(PASSIVE_TYPE type, int level)
    {
        var record = GetPassiveData(type)
            ?? throw new InvalidOperationException($"Passive {(int)type} ({type}) has no record in the passive table");
        var consts = PlayerConstants.Current;
        double v = record.levelupvalue;
        return type switch
        {
            PASSIVE_TYPE.SUMMON_SPEED => consts.AnimalCooltime - v * level,
            PASSIVE_TYPE.SUMMON_SLOT => v * level + consts.MaximumPurchaseAnimalCount,
            PASSIVE_TYPE.MONSTER_SLOT => v * level + consts.MaximumAnimalCount,
            PASSIVE_TYPE.UPGRADESUMMON => v * level + 1,
            PASSIVE_TYPE.AUTOSUMMON => level == 0 ? 0 : consts.AutoSummonBaseTime - v * (level - 1),
            PASSIVE_TYPE.ATK2 => Math.Pow(v, level),
            _ => v * level,
        };
    }
}

/// <summary>The tuning constants the player state reads; the values of a new asset while the asset is missing.</summary>
internal static class PlayerConstants
{
    private static readonly ConstValueObject s_defaults = new();

    public static ConstValueObject Current => ConstValueObject.Instance ?? s_defaults;
}

/// <summary>Prices and purchasable levels of the passive upgrades.</summary>
public sealed partial class PassiveDataStorage
{
    /// <summary>The price of the level after <paramref name="level"/>: the base price and a step per level,
    /// capped by the ceiling when there is one (0: none).</summary>
    public static double GetPrice(PassiveData p, int level)
    {
        double price = p.levelupcost + (double)level * p.costup;
        return p.maxcost != 0 && p.maxcost < price ? p.maxcost : price;
    }

    /// <summary>The highest level that can be bought: the table's cap, and for the summon grade no higher
    /// than the highest pet reached less the tier step and one.</summary>
    public static int GetEffectiveMaxLevel(PassiveData p, int lastEnabledPetId, ConstValueObject consts) =>
        (PASSIVE_TYPE)p.skilltype == PASSIVE_TYPE.UPGRADESUMMON
            ? Math.Min(p.maxlevel, lastEnabledPetId - consts.TierUpgrade - 1)
            : p.maxlevel;
}
