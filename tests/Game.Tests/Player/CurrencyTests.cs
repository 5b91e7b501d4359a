/*
 * Checks how numbers become short currency texts and back. A unit suffix stands for a power of a
 * thousand: letters from A to CX by default, or the SI prefixes. Fixed cases cover rounding, range
 * ends and malformed text. ThroughText then works out the same notation by way of scientific text,
 * and the last test compares it with ToCurrencyString over many generated numbers.
 */
using System.Globalization;

namespace Kestrel.Game.Tests.Player;

public class CurrencyTests
{
    /// <summary>
    /// Below 1000 the fraction is cut off (999.99 gives 999); from there on two decimals are
    /// rounded and ".00" is dropped. The unit is chosen before that rounding, so 999999 becomes
    /// 999.999A and then 1000A, not 1B. Both infinities write the same text.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(0.99, "0")]
    [InlineData(-0.5, "0")]
    [InlineData(-0.999999, "0")]
    [InlineData(1.0, "1")]
    [InlineData(-1.0, "-1")]
    [InlineData(999.99, "999")]
    [InlineData(12.7, "12")]
    [InlineData(1000.0, "1A")]
    [InlineData(1500.0, "1.50A")]
    [InlineData(1005.0, "1A")]
    [InlineData(12340.0, "12.34A")]
    [InlineData(123456.0, "123.46A")]
    [InlineData(999999.0, "1000A")]
    [InlineData(1_000_000.0, "1B")]
    [InlineData(1_234_567.0, "1.23B")]
    [InlineData(-1234.0, "-1.23A")]
    [InlineData(12.5e9, "12.50C")]
    [InlineData(1e78, "1Z")]
    [InlineData(1e81, "1AA")]
    [InlineData(2.5e159, "2.50BA")]
    [InlineData(1e306, "1CX")]
    [InlineData(1.5e308, "150CX")]
    [InlineData(-1.5e308, "-150CX")]
    [InlineData(double.MaxValue, "179.77CX")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "Infinity")]
    public void Writing(double number, string expected) => Assert.Equal(expected, number.ToCurrencyString());

    [Fact]
    public void NotANumberWritesZeroWithAWarning()
    {
        // The warning goes to a world's log, so a host has to exist before the call.
        using var host = new Kestrel.Engine.HeadlessHost();
        Assert.Equal("0", double.NaN.ToCurrencyString());
        Assert.True(host.World.Log.Contains("Failed - ToCurrencyString(NaN)"));
    }

    /// <summary>
    /// Surrounding spaces and thousands commas are accepted. K is the eleventh letter, so "1K" is
    /// 1000 to the power of 11, or 1e33.
    /// </summary>
    [Theory]
    [InlineData("1.23A", 1230.0)]
    [InlineData("12.5C", 12_500_000_000.0)]
    [InlineData("0", 0.0)]
    [InlineData("1234.5", 1234.5)]
    [InlineData(" 42 ", 42.0)]
    [InlineData("1,234", 1234.0)]
    [InlineData("-1.23A", -1230.0)]
    [InlineData("1K", 1e33)]
    [InlineData("150CX", 1.5e308)]
    [InlineData("1AA", 1e81)]
    [InlineData("7", 7.0)]
    [InlineData("Infinity", double.PositiveInfinity)]
    [InlineData("-Infinity", double.NegativeInfinity)]
    public void Reading(string text, double expected) => Assert.Equal(expected, text.ToCurrencyDouble());

    /// <summary>
    /// Not symmetrical with writing, where NaN becomes "0".
    /// </summary>
    [Fact]
    public void ReadingNotANumberText() => Assert.True(double.IsNaN("NaN".ToCurrencyDouble()));

    /// <summary>
    /// Suffixes are case sensitive, must follow the number directly and end at CX. Every failure is
    /// a FormatException with the same message.
    /// </summary>
    [Theory]
    [InlineData("5a")]
    [InlineData("ABC")]
    [InlineData("")]
    [InlineData("1.5 A")]
    [InlineData("1CY")]
    [InlineData("1DA")]
    [InlineData("1.2.3")]
    [InlineData("1.2.3A")]
    [InlineData("A1")]
    public void MalformedTextFails(string text) =>
        Assert.Equal("Failed currency string", Assert.Throws<FormatException>(() => text.ToCurrencyDouble()).Message);

    /// <summary>
    /// Writing loses digits for good: 123456 is written as 123.46A and reads back as 123460.
    /// </summary>
    [Theory]
    [InlineData(123_456.0, 123_460.0)]
    [InlineData(999.9, 999.0)]
    [InlineData(1_234_567.0, 1_230_000.0)]
    [InlineData(999_999.0, 1_000_000.0)]
    [InlineData(0.5, 0.0)]
    [InlineData(-98_765.0, -98_770.0)]
    public void RoundTripsRoundToTheWrittenForm(double number, double back) =>
        Assert.Equal(back, number.ToCurrencyString().ToCurrencyDouble());

    [Fact]
    public void EveryUnitReadsBackAsItsPowerOfAThousand()
    {
        // The empty unit, A to Z, AA to AZ, BA to BZ and CA to CX: 1 + 26 + 26 + 26 + 24 = 103.
        Assert.Equal(103, ExtensionMethods.CurrencyUnits.Count);
        Assert.Equal(103, ExtensionMethods.CurrencyUnits.Distinct().Count());
        Assert.Equal(new[] { "", "A", "Z", "AA", "AZ", "BA", "BZ", "CA", "CX" },
            new[] { 0, 1, 26, 27, 52, 53, 78, 79, 102 }.Select(i => ExtensionMethods.CurrencyUnits[i]));
        // Starts at 1 because without a unit 1.5 would be cut to "1".
        for (int i = 1; i < 103; i++)
        {
            // Parsing gives the double nearest to the decimal value, so the exact comparison below
            // holds; a computed power could be off in its last bit.
            double value = double.Parse($"1.5E+{3 * i}", CultureInfo.InvariantCulture);
            string text = value.ToCurrencyString();
            Assert.Equal("1.50" + ExtensionMethods.CurrencyUnits[i], text);
            Assert.Equal(value, text.ToCurrencyDouble());
        }
    }

    [Theory]
    [InlineData(1000.0, "1K")]
    [InlineData(2_500_000.0, "2.50M")]
    [InlineData(1e24, "1Y")]
    [InlineData(1e27, "1000Y")]
    public void SIUnits(double number, string expected)
    {
        Assert.Equal(expected, number.ToCurrencyString(CurrencyType.SI));
        Assert.Equal(number, expected.ToCurrencyDouble(CurrencyType.SI));
    }

    [Fact]
    public void KIsAThousandInSIButTheEleventhLetterByDefault()
    {
        Assert.Equal(1000.0, "1K".ToCurrencyDouble(CurrencyType.SI));
        Assert.Equal(1e33, "1K".ToCurrencyDouble());
        // A is a unit only by default; the two sets are not mixed when reading.
        Assert.Throws<FormatException>(() => "1A".ToCurrencyDouble(CurrencyType.SI));
    }

    [Fact]
    public void TheTextIsTheSameWhateverTheDeviceLocale()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // French writes a decimal comma, which would show if the current culture were used.
            // The old culture is restored so that later tests on this thread are not affected.
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal("1.50A", 1500.0.ToCurrencyString());
            Assert.Equal(1230.0, "1.23A".ToCurrencyDouble());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>The notation worked out through its scientific text, as it was first written: the
    /// faster writer must give the same text for every number.</summary>
    private static string ThroughText(double number, CurrencyType type)
    {
        // Also keeps small negative numbers from becoming "-0".
        if (number > -1 && number < 1) return "0";
        string prefix = number < 0 ? "-" : "";
        double x = Math.Abs(number);
        // Six decimals round before the unit is chosen: 9999999.5 becomes 1.000000E+007 and is
        // written as 10B. As x is at least 1 here, the exponent has a plus sign to split at.
        string[] parts = x.ToString("E6", CultureInfo.InvariantCulture).Split('+');
        int exponent = int.Parse(parts[1], CultureInfo.InvariantCulture);
        // Truncates the number itself, not the rounded mantissa: 999.9995 gives 999. But
        // 999.999999999 has already rounded to 1.000000E+003, so it passes this line and is
        // written as 1A.
        if (exponent < 3) return prefix + Math.Truncate(x).ToString("0", CultureInfo.InvariantCulture);
        var units = type == CurrencyType.SI ? ExtensionMethods.SI : ExtensionMethods.CurrencyUnits;
        int unit = exponent / 3, shift = exponent % 3;
        // Past the last unit, each missing step moves three digits into the number. For 1e27 in
        // SI, unit 9 falls back to 8 and the shift becomes 3, which gives 1000Y.
        if (unit >= units.Count) { shift += 3 * (unit - units.Count + 1); unit = units.Count - 1; }
        double mantissa = double.Parse(parts[0].TrimEnd('E'), NumberStyles.Float, CultureInfo.InvariantCulture);
        return prefix + (mantissa * Math.Pow(10, shift)).ToString("F2", CultureInfo.InvariantCulture).Replace(".00", "", StringComparison.Ordinal) + units[unit];
    }

    [Theory]
    [InlineData(CurrencyType.Default)]
    [InlineData(CurrencyType.SI)]
    public void WritesWhatTheScientificTextGivesForAnyNumber(CurrencyType type)
    {
        // The fixed seed repeats the same numbers in each run, so a failure can be reproduced.
        var random = new Random(15);
        var numbers = new List<double> { 999.9995, 999_999.5, 9_999_999.5, 1e3 - 1e-9, 1e24, 1e27, 1e300, double.MaxValue, double.Epsilon + 1 };
        for (int i = 0; i < 20_000; i++)
        {
            // Every order of magnitude, with whole, halved and awkward mantissas (rounding carries).
            double x = Math.Pow(10, random.NextDouble() * 308);
            numbers.Add(x);
            numbers.Add(-x);
            numbers.Add(Math.Round(x));
            // A mantissa this close to 10 carries into the next exponent when rounded to six
            // decimals. Powers stop at 307, so the product stays finite.
            numbers.Add(9.9999995 * Math.Pow(10, random.Next(0, 308)));
        }
        foreach (var n in numbers)
            Assert.True(ThroughText(n, type) == n.ToCurrencyString(type), $"{n.ToString("R", CultureInfo.InvariantCulture)}: {ThroughText(n, type)} != {n.ToCurrencyString(type)}");
    }
}
