using System.Globalization;

namespace Kestrel.Game;

/// <summary>Shared pieces of the record readers: currency texts, reward lists and slots, dates.</summary>
public static class DataRead
{
    /// <summary>A string in currency notation ("12.5C"), as a number.</summary>
    public static double Currency(PList p, string key)
    {
        var text = p.GetString(key);
        try { return text.ToCurrencyDouble(); }
        catch (FormatException) { throw new DataFileException($"Failed currency string \"{text}\" in \"{key}\""); }
    }

    /// <summary>
    /// Rewards from two parallel integer arrays (types, amounts), paired by position. A shorter amount
    /// list or a type given twice is an error.
    /// </summary>
    public static Dictionary<REWARD_TYPE, int> RewardArrays(PList p, string typeKey = "rewardtype", string amountKey = "rewardamount")
    {
        var types = p.GetArrayOf<int>(typeKey);
        var amounts = p.GetArrayOf<int>(amountKey);
        if (amounts.Count < types.Count)
            throw new DataFileException($"\"{amountKey}\" has {amounts.Count} entries, \"{typeKey}\" has {types.Count}");
        var rewards = new Dictionary<REWARD_TYPE, int>(types.Count);
        for (int i = 0; i < types.Count; i++)
            if (!rewards.TryAdd((REWARD_TYPE)types[i], amounts[i]))
                throw new DataFileException($"Reward type {types[i]} twice in \"{typeKey}\"");
        return rewards;
    }

    /// <summary>
    /// Rewards from the three slots "{prefix}1type".."{prefix}3type" with their "{prefix}Namount". A slot
    /// of type 0 is empty and needs no amount; a type in two slots is an error.
    /// </summary>
    public static Dictionary<REWARD_TYPE, double> RewardSlots(PList p, string prefix) =>
        RewardSlots(p, prefix, static (pl, k) => pl.GetDouble(k));

    /// <summary>The slots with integer amounts.</summary>
    public static Dictionary<REWARD_TYPE, int> RewardSlotsInt(PList p, string prefix) =>
        RewardSlots(p, prefix, static (pl, k) => pl.GetInt(k));

    private static Dictionary<REWARD_TYPE, TAmount> RewardSlots<TAmount>(PList p, string prefix, Func<PList, string, TAmount> amount)
    {
        var rewards = new Dictionary<REWARD_TYPE, TAmount>(3);
        for (int slot = 1; slot <= 3; slot++)
        {
            int type = p.GetInt($"{prefix}{slot}type");
            if (type == 0) continue;
            if (!rewards.TryAdd((REWARD_TYPE)type, amount(p, $"{prefix}{slot}amount")))
                throw new DataFileException($"Reward type {type} twice in \"{prefix}{{0}}type\"");
        }
        return rewards;
    }

    /// <summary>A date-and-time text ("2026-01-05 09:00:00"), read as local time in the invariant format.</summary>
    public static DateTime LocalDateTime(PList p, string key)
    {
        var text = p.GetString(key);
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AllowWhiteSpaces, out var t))
            return t.Kind == DateTimeKind.Local ? t : DateTime.SpecifyKind(t, DateTimeKind.Local);
        throw new DataFileException($"Malformed date-time \"{text}\" in \"{key}\"");
    }
}
