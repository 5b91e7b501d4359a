/*
 * Pins down how PList turns plist XML into typed values and how it reports data it cannot read.
 * Most tests wrap a body with Plist.File, parse it through Read or One, and check both the value
 * and its runtime type. The failing cases expect a DataFileException whose reason gives the place
 * in the data and whose FileName is the name passed to the parser. The nesting tests measure
 * against PList.MaxDepth and hold both Parse and ParseWithXmlReader to it.
 */
using System.Globalization;

namespace Kestrel.Game.Tests.Data;

public class PListTests
{
    private static PList Read(string body) => PList.Parse(Plist.File(body), "Test");
    /// <summary>
    /// Returns the value as a plain object, so the callers' IsType checks see the type the parser
    /// chose rather than one a typed getter asked for.
    /// </summary>
    private static object One(string valueXml) => Read($"<key>k</key>{valueXml}")["k"];

    /// <summary>
    /// An empty or blank element counts as 0 instead of failing, spaces around the digits are
    /// dropped, and the element name int works like integer.
    /// </summary>
    [Theory]
    [InlineData("<integer></integer>", 0)]
    [InlineData("<integer/>", 0)]
    [InlineData("<integer>  </integer>", 0)]
    [InlineData("<int>42</int>", 42)]
    [InlineData("<integer> -7 </integer>", -7)]
    [InlineData("<integer>+3</integer>", 3)]
    public void Integers(string xml, int expected) => Assert.Equal(expected, Assert.IsType<int>(One(xml)));

    /// <summary>
    /// In the invariant format the comma separates groups, so "1,5" is 15 and not one and a half.
    /// Parentheses and a trailing minus both mean a negative number: "(2)" is -2 and "4-" is -4.
    /// </summary>
    [Theory]
    [InlineData("<real>1,5</real>", 15f)]
    [InlineData("<real>2.5e1</real>", 25f)]
    [InlineData("<float>0.25</float>", 0.25f)]
    [InlineData("<real></real>", 0f)]
    [InlineData("<real> 3.5 </real>", 3.5f)]
    [InlineData("<real>(2)</real>", -2f)]
    [InlineData("<real>4-</real>", -4f)]
    public void RealsUseTheInvariantFormat(string xml, float expected) => Assert.Equal(expected, Assert.IsType<float>(One(xml)));

    [Fact]
    public void NumbersReadTheSameWhateverTheDeviceLocale()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting swaps the roles of point and comma, so a parser that followed the
            // current culture would read "1.5" as 15. The finally block restores the culture so
            // that later tests on this thread do not inherit it.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var p = Read("<key>r</key><real>1.5</real><key>d</key><double>0.2</double><key>i</key><integer>-3</integer>");
            Assert.Equal((1.5f, 0.2, -3), (p.GetFloat("r"), p.GetDouble("d"), p.GetInt("i")));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("<double>1.5</double>", 1.5)]
    [InlineData("<double>1e300</double>", 1e300)]
    [InlineData("<double/>", 0.0)]
    public void Doubles(string xml, double expected) => Assert.Equal(expected, Assert.IsType<double>(One(xml)));

    /// <summary>
    /// Unlike numbers, strings are not trimmed: three spaces stay three spaces, and entities such
    /// as &amp;amp; are decoded.
    /// </summary>
    [Theory]
    [InlineData("<string></string>", "")]
    [InlineData("<string/>", "")]
    [InlineData("<string>a &amp; b</string>", "a & b")]
    [InlineData("<string>   </string>", "   ")]
    [InlineData("<string> two words </string>", " two words ")]
    public void StringsKeepTheirText(string xml, string expected) => Assert.Equal(expected, Assert.IsType<string>(One(xml)));

    [Fact]
    public void BooleansArraysAndNestedDicts()
    {
        var p = Read("<key>t</key><true/><key>f</key><false/>" +
                     "<key>a</key><array><integer>1</integer><string>x</string><array/></array>" +
                     "<key>e</key><array/>" +
                     "<key>d</key><dict><key>inner</key><real>2</real></dict>");
        Assert.True(p.GetBool("t"));
        Assert.False(p.GetBool("f"));
        var a = p.GetArray("a");
        Assert.Equal(3, a.Count);
        Assert.Equal(1, a[0]);
        Assert.Equal("x", a[1]);
        // The empty array inside the outer one still counts as an entry and becomes an empty list,
        // not null.
        Assert.Empty(Assert.IsType<List<object>>(a[2]));
        Assert.Empty(p.GetArray("e"));
        Assert.Equal(2f, p.GetDict("d").GetFloat("inner"));
    }

    [Fact]
    public void EntriesKeepFileOrder_ARepeatedKeyKeepsItsPlaceAndTakesTheLaterValue()
    {
        // The second b overwrites the value 1 with 3 but does not move the key, so the order is b,
        // a and not a, b.
        var p = Read("<key>b</key><integer>1</integer><key>a</key><integer>2</integer><key>b</key><integer>3</integer>");
        Assert.Equal(new[] { "b", "a" }, p.Keys);
        Assert.Equal(3, p.GetInt("b"));
    }

    /// <summary>
    /// Children of a dict are paired by position: the odd ones give the keys whatever their element
    /// is called.
    /// </summary>
    [Fact]
    public void TheKeyElementNameDoesNotMatter()
    {
        var p = Read("<name>x</name><integer>1</integer>");
        Assert.Equal(1, p.GetInt("x"));
    }

    /// <summary>
    /// One date or data element fails the whole file, even inside an array or several dicts down.
    /// The reason is the bare word, with no record or key in front.
    /// </summary>
    [Theory]
    [InlineData("<key>d</key><date>2026-01-01T00:00:00Z</date>")]
    [InlineData("<key>d</key><data>AAAA</data>")]
    [InlineData("<key>a</key><array><integer>1</integer><date>2026-01-01T00:00:00Z</date></array>")]
    [InlineData("<key>n</key><dict><key>deep</key><dict><key>d</key><date/></dict></dict>")]
    public void UnknownValueKindsAnywhereAreUnsupported(string body)
    {
        var e = Assert.Throws<DataFileException>(() => Read(body));
        Assert.Equal("Unsupported", e.Reason);
        Assert.Equal("Test", e.FileName);
    }

    /// <summary>
    /// The first body has three children, so b has no value; the second has a complete outer pair
    /// but a nested dict with a single child. The check therefore applies at inner levels as well.
    /// </summary>
    [Theory]
    [InlineData("<key>a</key><integer>1</integer><key>b</key>")]
    [InlineData("<key>n</key><dict><key>lonely</key></dict>")]
    public void ADictWithAnOddNumberOfChildrenFails(string body) =>
        Assert.Contains("odd", Assert.Throws<DataFileException>(() => Read(body)).Message);

    /// <summary>
    /// 99999999999 is well formed but beyond int.MaxValue (2147483647), so overflow counts as
    /// malformed instead of wrapping round. Likewise, 1.5 is refused as an integer and not rounded.
    /// </summary>
    [Theory]
    [InlineData("<integer>1.5</integer>")]
    [InlineData("<integer>abc</integer>")]
    [InlineData("<integer>99999999999</integer>")]
    [InlineData("<real>one</real>")]
    [InlineData("<double>1..2</double>")]
    public void MalformedNumbersFail(string value) =>
        Assert.Throws<DataFileException>(() => Read($"<key>k</key>{value}"));

    /// <summary>
    /// Pairs of a body and the exact reason. A top-level key that is a number reads as "Record 5",
    /// another key stands in quotes, and array entries count from 0, so the bad "x2" in second
    /// place is entry 1. Exponents are accepted for reals but not for integers, hence the failure
    /// on "1e3".
    /// </summary>
    public static TheoryData<string, string> MalformedNumberPlaces => new()
    {
        { "<key>5</key><dict><key>name</key><string>a</string><key>atk</key><real>fast</real></dict>", "Record 5 \"atk\": Malformed real \"fast\"" },
        { "<key>5</key><dict><key>rewardamount</key><array><integer>1</integer><integer>x2</integer></array></dict>", "Record 5 \"rewardamount\" entry 1: Malformed integer \"x2\"" },
        { "<key>3</key><array><dict><key>prob</key><integer>10</integer></dict><dict><key>prob</key><integer>1e3</integer></dict></array>", "Record 3 entry 1 \"prob\": Malformed integer \"1e3\"" },
        { "<key>MaxAnimalLevel</key><double>1..2</double>", "\"MaxAnimalLevel\": Malformed double \"1..2\"" },
        { "<key>dailyRewards</key><array><dict><key>amount</key><integer>many</integer></dict></array>", "\"dailyRewards\" entry 0 \"amount\": Malformed integer \"many\"" },
    };

    [Theory]
    [MemberData(nameof(MalformedNumberPlaces))]
    public void AMalformedNumberNamesItsRecordAndKey(string body, string reason)
    {
        var e = Assert.Throws<DataFileException>(() => Read(body));
        Assert.Equal(reason, e.Reason);
        Assert.Equal("Test", e.FileName);
    }

    /// <summary>
    /// Builds markup nested to a chosen depth: levels 2 with "&lt;b&gt;", "&lt;/b&gt;" and inner
    /// "x" gives &lt;b&gt;&lt;b&gt;x&lt;/b&gt;&lt;/b&gt;. The close string must match the open one
    /// or the XML is malformed.
    /// </summary>
    private static string Nested(string open, string close, int levels, string inner = "") =>
        string.Concat(Enumerable.Repeat(open, levels)) + inner + string.Concat(Enumerable.Repeat(close, levels));

    // Levels count from the file's top-level dict (level 1): a record is level 2.
    public static TheoryData<string> TooDeep => new()
    {
        Nested("<array>", "</array>", 20_000),
        Nested("<dict><key>a</key>", "</dict>", 20_000, "<string/>"),
        Nested("<array>", "</array>", PList.MaxDepth),                                  // the innermost array one level too deep
        Nested("<array>", "</array>", PList.MaxDepth - 1, "<string>deepest</string>"),  // the text one level too deep
    };

    /// <summary>
    /// The value under key "1" sits at level 2, so MaxDepth nested arrays end at level MaxDepth + 1
    /// and must fail. The 20,000-level cases matter because unbounded recursion could overflow the
    /// stack, which .NET code cannot catch.
    /// </summary>
    [Theory]
    [MemberData(nameof(TooDeep))]
    public void DataNestedDeeperThanTheLimitFailsNamingFileAndDepth(string value)
    {
        var xml = Plist.File(Plist.Entry("1", new Xml(value)));
        // Both entry points get the same text and must give the same reason, so a limit changed in
        // one alone fails here.
        foreach (var parse in new Func<PList>[] { () => PList.Parse(xml, "Logic/Deep"), () => PList.ParseWithXmlReader(xml, "Logic/Deep") })
        {
            var e = Assert.Throws<DataFileException>(parse);
            Assert.Equal($"Values nested deeper than {PList.MaxDepth} levels", e.Reason);
            Assert.Equal("Logic/Deep", e.FileName);
        }
    }

    [Fact]
    public void DataNestedUpToTheLimitReads()
    {
        // The top dict is level 1, the MaxDepth - 2 arrays fill levels 2 to MaxDepth - 1, and the
        // string lands exactly on MaxDepth, the last level allowed.
        var p = Read(Plist.Entry("1", new Xml(Nested("<array>", "</array>", PList.MaxDepth - 2, "<string>deepest</string>"))));
        object v = p["1"];
        // Unwraps one array per pass, MaxDepth - 2 in total, until the string is left.
        for (int level = 2; level < PList.MaxDepth; level++) v = Assert.Single(Assert.IsType<List<object>>(v));
        Assert.Equal("deepest", v);
    }

    [Fact]
    public void DeeplyNestedMarkupInsideATextIsOnlyText()
    {
        // The limit counts plist values, not XML elements: tags inside a string are dropped, their
        // text is kept, and 20,000 of them do not trip it.
        var p = Read(Plist.Entry("k", new Xml("<string>" + Nested("<b>", "</b>", 20_000, "bold") + "</string>")));
        Assert.Equal("bold", p.GetString("k"));
    }

    [Fact]
    public void RepeatedKeysAreKeptWithBothPositions()
    {
        // Positions count key/value pairs from 1: a, b, a, c, c, a. Each repeat is listed with the
        // first place of its key, so the last a gives (1, 6) and not (3, 6).
        var p = Read("<key>a</key><integer>1</integer><key>b</key><integer>2</integer><key>a</key><integer>3</integer>" +
                     "<key>c</key><integer>4</integer><key>c</key><integer>5</integer><key>a</key><integer>6</integer>");
        Assert.Equal(new[] { new PList.RepeatedKey("a", 1, 3), new PList.RepeatedKey("c", 4, 5), new PList.RepeatedKey("a", 1, 6) }, p.RepeatedKeys);
        Assert.Empty(Read("<key>a</key><integer>1</integer><key>b</key><integer>2</integer>").RepeatedKeys);
    }

    /// <summary>
    /// The cases fail at successive stages: a root that is not plist, a plist holding no dict, and
    /// XML whose elements are never closed.
    /// </summary>
    [Theory]
    [InlineData("<root><dict/></root>", "No plist root")]
    [InlineData("<plist version=\"1.0\"><array/></plist>", "No dict")]
    [InlineData("<plist><dict>", "Malformed XML")]
    public void FilesWithoutThePlistShapeFail(string xml, string reason) =>
        Assert.Contains(reason, Assert.Throws<DataFileException>(() => PList.Parse(xml, "Bad")).Message);

    [Fact]
    public void TheDocumentTypeIsIgnoredAndOtherRootContentSkipped()
    {
        // The document type points at a file that does not exist, so any attempt to load it would
        // fail the parse. The string before the dict is passed over.
        var xml = "<?xml version=\"1.0\"?><!DOCTYPE plist SYSTEM \"file:///does/not/exist.dtd\">" +
                  "<plist><string>ignored</string><dict><key>k</key><integer>5</integer></dict></plist>";
        Assert.Equal(5, PList.Parse(xml).GetInt("k"));
    }

    [Fact]
    public void TypedReadsRefuseAMissingKeyOrAnotherKind()
    {
        // Typed getters do not convert, even where no precision would be lost: a real is refused
        // as double and an integer as real. GetArrayOf<int> fails because of its second entry, a
        // real, although the first one fits.
        var p = Read("<key>r</key><real>1</real><key>i</key><integer>1</integer><key>a</key><array><integer>1</integer><real>2</real></array>");
        Assert.Contains("Missing key \"nope\"", Assert.Throws<DataFileException>(() => p.GetInt("nope")).Message);
        Assert.Contains("expected double", Assert.Throws<DataFileException>(() => p.GetDouble("r")).Message);
        Assert.Contains("expected real", Assert.Throws<DataFileException>(() => p.GetFloat("i")).Message);
        Assert.Throws<DataFileException>(() => p.GetArrayOf<int>("a"));
    }
}
