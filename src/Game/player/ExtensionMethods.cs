using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Which unit letters the compact number text uses.</summary>
public enum CurrencyType
{
    /// <summary>"A" = 10^3 … "Z" = 10^78, "AA" … "CX" = 10^306.</summary>
    Default = 0,
    /// <summary>"K", "M", "G" … "Y" = 10^24.</summary>
    SI = 1,
}

/// <summary>
/// The compact notation of big numbers: at most three integer digits, two decimals and a unit
/// ("1.50A" is 1500, "12.5C" is 12,500,000,000). It is also the stored form of gold and jewel and of
/// large numbers in the data files, so the reader takes back everything the writer produces.
/// Both directions use '.' as the decimal point whatever the device's locale.
/// </summary>
public static partial class ExtensionMethods
{
    public const string Zero = "0";

    /// <summary>Unit of the factor 10^(3 × i), for the default notation: 103 entries.</summary>
    public static readonly IReadOnlyList<string> CurrencyUnits = BuildCurrencyUnits();

    /// <summary>Unit of the factor 10^(3 × i), for the SI notation.</summary>
    public static readonly IReadOnlyList<string> SI = new[] { "", "K", "M", "G", "T", "P", "E", "Z", "Y" };

    private static string[] BuildCurrencyUnits()
    {
        var units = new string[103];
        units[0] = "";
        int i = 1;
        for (char c = 'A'; c <= 'Z'; c++) units[i++] = c.ToString();
        for (char first = 'A'; i < units.Length; first++)
            for (char c = 'A'; c <= 'Z' && i < units.Length; c++) units[i++] = string.Concat(first, c);
        return units;
    }

    private static IReadOnlyList<string> Units(CurrencyType type) => type == CurrencyType.SI ? SI : CurrencyUnits;

    /// <summary>The number in compact notation. Never fails: what cannot be written gives "0".</summary>
    public static string ToCurrencyString(this double number, CurrencyType currencyType = CurrencyType.Default)
    {
        if (number > -1 && number < 1) return Zero;
        if (double.IsInfinity(number)) return "Infinity";

        string prefix = number < 0 ? "-" : "";
        double x = Math.Abs(number);

        // 1234 → "1.234000E+003": mantissa with six decimals, exponent after the '+'. Written into a
        // buffer and read from there (damage numbers call this many times a fight).
        Span<char> scientific = stackalloc char[32];
        if (!x.TryFormat(scientific, out int written, "E6", CultureInfo.InvariantCulture)
            || !TrySplitScientific(scientific[..written], out int mantissaDigits, out int exponent))
            return ToCurrencyStringSlow(number, prefix, x, currencyType);

        if (exponent < 3) return prefix + Math.Truncate(x).ToString("0", CultureInfo.InvariantCulture);

        var units = Units(currencyType);
        int unit = UnitOf(exponent, units.Count, out int shift);
        // The seven digits over a million are the mantissa's text read back: both are the double
        // nearest to the same decimal.
        double mantissa = mantissaDigits / 1e6;
        double value = mantissa * Math.Pow(10, shift);
        Span<char> digits = stackalloc char[360];
        if (!value.TryFormat(digits, out int length, "F2", CultureInfo.InvariantCulture))
            return ToCurrencyStringSlow(number, prefix, x, currencyType);
        var text = digits[..length];
        if (text.EndsWith(".00", StringComparison.Ordinal)) text = text[..^3];
        return string.Concat(prefix, text, units[unit]);
    }

    /// <summary>The unit of 10^<paramref name="exponent"/> among <paramref name="unitCount"/> units, and the
    /// digits' <paramref name="shift"/> before it: past the last unit (only with SI), more leading digits
    /// before the last unit.</summary>
    private static int UnitOf(int exponent, int unitCount, out int shift)
    {
        int unit = exponent / 3;
        shift = exponent % 3;
        if (unit < unitCount) return unit;
        shift += 3 * (unit - unitCount + 1);
        return unitCount - 1;
    }

    /// <summary>Reads "d.ddddddE+ddd" into its seven digits and its exponent; false for any other form.</summary>
    private static bool TrySplitScientific(ReadOnlySpan<char> s, out int mantissaDigits, out int exponent)
    {
        mantissaDigits = 0; exponent = 0;
        if (s.Length < 11 || s[1] != '.' || s[8] != 'E' || s[9] != '+') return false;
        for (int i = 0; i < 8; i++)
        {
            if (i == 1) continue;
            if (!char.IsAsciiDigit(s[i])) return false;
            mantissaDigits = mantissaDigits * 10 + (s[i] - '0');
        }
        for (int i = 10; i < s.Length; i++)
        {
            if (!char.IsAsciiDigit(s[i]) || exponent > 100_000) return false;
            exponent = exponent * 10 + (s[i] - '0');
        }
        return true;
    }

    /// <summary>The same notation through text, for what the buffer above does not take (and its warnings).</summary>
    private static string ToCurrencyStringSlow(double number, string prefix, double x, CurrencyType currencyType)
    {
        string scientific = x.ToString("E6", CultureInfo.InvariantCulture);
        string[] parts = scientific.Split('+');
        if (parts.Length < 2)
        {
            Log.Warning($"Failed - ToCurrencyString({number.ToString(CultureInfo.InvariantCulture)})");
            return Zero;
        }
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int exponent))
        {
            Log.Warning($"Failed - ToCurrencyString({number.ToString(CultureInfo.InvariantCulture)}) : partsSplit[1] = {parts[1]}");
            return Zero;
        }

        if (exponent < 3) return prefix + Math.Truncate(x).ToString("0", CultureInfo.InvariantCulture);

        var units = Units(currencyType);
        int unit = UnitOf(exponent, units.Count, out int shift);
        double mantissa = double.Parse(parts[0].TrimEnd('E', 'e'), NumberStyles.Float, CultureInfo.InvariantCulture);
        double value = mantissa * Math.Pow(10, shift);
        string digits = value.ToString("F2", CultureInfo.InvariantCulture).Replace(".00", "", StringComparison.Ordinal);
        return prefix + digits + units[unit];
    }

    /// <summary>Reads compact notation (or a plain number) back; throws <see cref="FormatException"/>
    /// "Failed currency string" for text in another form.</summary>
    public static double ToCurrencyDouble(this string text, CurrencyType currencyType = CurrencyType.Default)
    {
        const NumberStyles plain = NumberStyles.Float | NumberStyles.AllowThousands;
        if (text is null) throw new FormatException("Failed currency string");
        if (double.TryParse(text, plain, CultureInfo.InvariantCulture, out double d)) return d;

        int last = text.Length - 1;
        while (last >= 0 && !char.IsAsciiDigit(text[last])) last--;
        if (last < 0) throw new FormatException("Failed currency string");

        string numberPart = text[..(last + 1)];
        string unitText = text[(last + 1)..];
        var units = Units(currencyType);
        int index = -1;
        for (int i = 0; i < units.Count; i++)
            if (string.Equals(units[i], unitText, StringComparison.Ordinal)) { index = i; break; }
        if (index < 0) throw new FormatException("Failed currency string");

        // Shift the decimal exponent in text rather than multiplying, so "1.23A" is exactly 1230.
        string shifted = numberPart + "E+" + (3 * index).ToString(CultureInfo.InvariantCulture);
        if (double.TryParse(shifted, plain, CultureInfo.InvariantCulture, out d)) return d;
        throw new FormatException("Failed currency string");
    }
}
