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
        if (m_currency.TryGetValue(value, out var s)) return s;
        if (m_currency.Count >= Capacity) m_currency.Clear();
        s = value.ToCurrencyString();
        m_currency[value] = s;
        return s;
    }

    /// <summary>The number in compact notation with an exclamation mark, "12.5A!" (a critical hit).</summary>
    public string Exclaimed(double value)
    {
        if (m_exclaimed.TryGetValue(value, out var s)) return s;
        if (m_exclaimed.Count >= Capacity) m_exclaimed.Clear();
        s = Currency(value) + "!";
        m_exclaimed[value] = s;
        return s;
    }

    /// <summary>Seconds with two decimals and the unit, "12.34s".</summary>
    public string Seconds(float seconds)
    {
        int key = (int)MathF.Round(seconds * 100f, MidpointRounding.AwayFromZero);
        if (m_hundredths.TryGetValue(key, out var s)) return s;
        if (m_hundredths.Count >= Capacity) m_hundredths.Clear();
        s = string.Format(CultureInfo.InvariantCulture, "{0:0.00}s", key / 100.0);
        m_hundredths[key] = s;
        return s;
    }

    /// <summary>A whole number in plain digits.</summary>
    public string Whole(int value)
    {
        if (m_whole.TryGetValue(value, out var s)) return s;
        if (m_whole.Count >= Capacity) m_whole.Clear();
        s = value.ToString(CultureInfo.InvariantCulture);
        m_whole[value] = s;
        return s;
    }

    /// <summary>A whole number with a plus sign, "+30" (a gain).</summary>
    public string Plus(int value)
    {
        if (m_plus.TryGetValue(value, out var s)) return s;
        if (m_plus.Count >= Capacity) m_plus.Clear();
        s = "+" + value.ToString(CultureInfo.InvariantCulture);
        m_plus[value] = s;
        return s;
    }

    /// <summary>The whole seconds a countdown shows: rounded, never below 0.</summary>
    public static int ClockSeconds(float seconds) => (int)MathF.Round(MathF.Max(0f, seconds), MidpointRounding.AwayFromZero);

    /// <summary>Whole seconds as minutes and seconds, "{0:#00}:{1:00}" ("04:05").</summary>
    public string Clock(int totalSeconds)
    {
        if (m_clock.TryGetValue(totalSeconds, out var s)) return s;
        if (m_clock.Count >= Capacity) m_clock.Clear();
        s = string.Format(CultureInfo.InvariantCulture, "{0:#00}:{1:00}", totalSeconds / 60, totalSeconds % 60);
        m_clock[totalSeconds] = s;
        return s;
    }
}
