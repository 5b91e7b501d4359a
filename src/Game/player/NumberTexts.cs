using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The texts of numbers that a fight shows over and over (the same damage of the same pets, the clock's
/// hundredths, the fireball's charges), each made once and then reused, so a running fight builds no
/// new strings. One set per world; each table is emptied when it grows past <see cref="Capacity"/>, so
/// a long run of ever new numbers (the boss's falling HP) cannot make it grow without end.
/// </summary>
public sealed class NumberTexts
{
    public const int Capacity = 1024;

    private readonly Dictionary<double, string> m_currency = new();
    private readonly Dictionary<double, string> m_exclaimed = new();
    private readonly Dictionary<int, string> m_hundredths = new();
    private readonly Dictionary<int, string> m_whole = new();
    private readonly Dictionary<int, string> m_plus = new();
    private readonly Dictionary<int, string> m_clock = new();

    public static NumberTexts In(World world) => world.Services.GetOrAdd<NumberTexts>();

    /// <summary>The number in compact notation, as <see cref="ExtensionMethods.ToCurrencyString"/> writes it.</summary>
    public string Currency(double value)
    {
        return m_currency.TryGetValue(value, out var s) ? s : Keep(m_currency, value, value.ToCurrencyString());
    }

    /// <summary>The number in compact notation with an exclamation mark, "12.5A!" (a critical hit).</summary>
    public string Exclaimed(double value)
    {
        return m_exclaimed.TryGetValue(value, out var s) ? s : Keep(m_exclaimed, value, Currency(value) + "!");
    }

    /// <summary>Seconds with two decimals and the unit, "12.34s".</summary>
    public string Seconds(float seconds)
    {
        int key = (int)MathF.Round(seconds * 100f, MidpointRounding.AwayFromZero);
        return m_hundredths.TryGetValue(key, out var s) ? s : Keep(m_hundredths, key, string.Format(CultureInfo.InvariantCulture, "{0:0.00}s", key / 100.0));
    }

    /// <summary>A whole number in plain digits.</summary>
    public string Whole(int value)
    {
        return m_whole.TryGetValue(value, out var s) ? s : Keep(m_whole, value, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A whole number with a plus sign, "+30" (a gain).</summary>
    public string Plus(int value)
    {
        return m_plus.TryGetValue(value, out var s) ? s : Keep(m_plus, value, "+" + value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The whole seconds a countdown shows: rounded, never below 0.</summary>
    public static int ClockSeconds(float seconds) => (int)MathF.Round(MathF.Max(0f, seconds), MidpointRounding.AwayFromZero);

    /// <summary>Whole seconds as minutes and seconds, "{0:#00}:{1:00}" ("04:05").</summary>
    public string Clock(int totalSeconds)
    {
        return m_clock.TryGetValue(totalSeconds, out var s) ? s : Keep(m_clock, totalSeconds, string.Format(CultureInfo.InvariantCulture, "{0:#00}:{1:00}", totalSeconds / 60, totalSeconds % 60));
    }

    /// <summary>Keeps <paramref name="text"/> as the text of <paramref name="key"/>, emptying the table first
    /// when it is full.</summary>
    private static string Keep<TKey>(Dictionary<TKey, string> table, TKey key, string text) where TKey : notnull
    {
        if (table.Count >= Capacity) table.Clear();
        table[key] = text;
        return text;
    }
}
