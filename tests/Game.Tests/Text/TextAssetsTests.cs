using System.Text.RegularExpressions;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Texts;

/// <summary>The shipped texts and fonts: every language has every key the code asks for, and every
/// character of every text has a glyph in that language's fonts.</summary>
public sealed partial class TextAssetsTests : IDisposable
{
    public TextAssetsTests() => LocalizationManager.Clear();
    public void Dispose() => LocalizationManager.Clear();

    private static readonly string[] s_sheetCodes = { "en", "ko", "ja", "sc", "tc" };

    // ---- Keys the code uses ----------------------------------------------------------------

    /// <summary>A text key: dotted lower-case words ("ui.ok", "message.notenough.jewel"). Keys of data
    /// records and of the store carry no dot, so the scan does not mistake them for texts.</summary>
    [GeneratedRegex(@"^[a-z][a-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex TextKey();

    [GeneratedRegex(@"\bGetString\(\s*""((?:[^""\\]|\\.)*)""")]
    private static partial Regex BagCall();

    [GeneratedRegex(@"\b(?:TextLocalizationComponent\.Attach|SetKeys)\(([^;]*)\)\s*;|\bm_keys\b[^;]*;")]
    private static partial Regex BagKeyList();

    [GeneratedRegex(@"\bLocalize\(\s*""((?:[^""\\]|\\.)*)""")]
    private static partial Regex SheetCall();

    [GeneratedRegex(@"""((?:[^""\\]|\\.)*)""")]
    private static partial Regex Literal();

    /// <summary>String-bag and sheet keys written as literals at their call: <c>GetString("…")</c>,
    /// <c>TextLocalizationComponent.Attach(text, "{0}", "…")</c>, <c>SetKeys</c>, <c>m_keys</c>, and <c>Localize("…")</c>.</summary>
    internal static (SortedSet<string> bag, SortedSet<string> sheet) ScanKeys(IEnumerable<(string file, string source)> sources)
    {
        var bag = new SortedSet<string>(StringComparer.Ordinal);
        var sheet = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, src) in sources)
        {
            foreach (Match m in BagCall().Matches(src)) if (TextKey().IsMatch(m.Groups[1].Value)) bag.Add(m.Groups[1].Value);
            foreach (Match m in BagKeyList().Matches(src))
                foreach (Match lit in Literal().Matches(m.Value))
                    if (TextKey().IsMatch(lit.Groups[1].Value)) bag.Add(lit.Groups[1].Value);
            foreach (Match m in SheetCall().Matches(src)) if (TextKey().IsMatch(m.Groups[1].Value)) sheet.Add(m.Groups[1].Value);
        }
        return (bag, sheet);
    }

    private static IEnumerable<(string, string)> GameSources()
    {
        var dir = Path.Combine(TextFixtures.RepoRoot, "src", "Game");
        foreach (var f in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(dir, f);
            if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            yield return (rel, File.ReadAllText(f));
        }
    }

    [Fact]
    public void The_scan_finds_keys_at_their_calls_and_nothing_else()
    {
        const string src = """
            var a = LogicDataManager.Instance.StringBagStorage.GetString("ui.ok");
            var b = bag.GetString( "message.notenough.jewel", price);
            var c = record.GetString("name");                         // a data record's field
            var d = World.Current.Store.GetString("localization_languagecode");
            var e = bag.GetString(string.Format("skill_{0}_desc", id)); // built at run time
            TextLocalizationComponent.Attach(title, "{0} {1}", "ui.stage.title",
                "ui.stage.condition");
            loc.SetKeys("{0}", "ui.cancel");
            loc.m_keys = new() { "ui.get" };
            var f = LocalizationManager.Localize("message.tutorial.autobutton");
            var g = LocalizationManager.Localize("pet." + name.ToLowerInvariant());
            """;
        var (bag, sheet) = ScanKeys(new[] { ("x.cs", src) });
        Assert.Equal(new[] { "message.notenough.jewel", "ui.cancel", "ui.get", "ui.ok", "ui.stage.condition", "ui.stage.title" }, bag);
        Assert.Equal(new[] { "message.tutorial.autobutton" }, sheet);
    }

    private static PList ReadBag(SupportLanguage lang) =>
        PList.FromFile(Path.Combine(TextFixtures.AssetRoot, "Logic", SupportLanguages.FileName(lang) + ".plist"));

    private static Dictionary<string, Dictionary<string, string>> ReadSheets()
    {
        var tables = new Dictionary<string, Dictionary<string, string>>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(TextFixtures.AssetRoot, "Localization"), "*.csv").Order())
            LocalizationManager.ReadSheet(File.ReadAllText(f), Path.GetFileName(f), tables);
        return tables;
    }

    [Fact]
    public void Every_language_has_every_key_the_code_uses_and_every_english_key()
    {
        var (bagKeys, sheetKeys) = ScanKeys(GameSources());
        var english = ReadBag(SupportLanguage.kEnglish);
        var required = new SortedSet<string>(english.Keys, StringComparer.Ordinal);
        required.UnionWith(bagKeys);
        var missing = new List<string>();
        foreach (var lang in SupportLanguages.All)
        {
            var bag = ReadBag(lang);
            foreach (var key in required)
                if (!bag.TryGetValue(key, out var v) || v is not string s || s.Trim().Length == 0)
                    missing.Add($"{SupportLanguages.FileName(lang)}: {key}");
        }
        var sheets = ReadSheets();
        var sheetRequired = new SortedSet<string>(sheetKeys, StringComparer.Ordinal);
        if (sheets.TryGetValue("en", out var en)) sheetRequired.UnionWith(en.Keys);
        foreach (var code in s_sheetCodes)
            foreach (var key in sheetRequired)
                if (!sheets.TryGetValue(code, out var t) || !t.TryGetValue(key, out var s) || s.Trim().Length == 0)
                    missing.Add($"Localization [{code}]: {key}");
        Assert.True(missing.Count == 0, "Texts missing:\n" + string.Join("\n", missing));
        Assert.True(required.Count > 0 && sheetRequired.Count > 0);
    }

    [Fact]
    public void The_shipped_texts_load_in_every_language()
    {
        using var host = new HeadlessHost(assetRoot: TextFixtures.AssetRoot);
        var bag = new StringBagStorage();
        foreach (var lang in SupportLanguages.All)
        {
            bag.ChangeLanguage(lang, false);
            Assert.Equal(lang, bag.CurrentSupportedLanguage);
            Assert.NotEqual(StringBagStorage.NotFoundText, bag.GetString("ui.ok"));
        }
        LocalizationManager.Read();
        foreach (var code in s_sheetCodes) Assert.True(LocalizationManager.Dictionary.ContainsKey(code), code);
        Assert.DoesNotContain(host.World.Log.Recent, e => e.level == LogLevel.Warning);
    }

    // ---- Glyphs ----------------------------------------------------------------------------

    private static readonly Dictionary<string, FontCmap> s_fonts = new();

    private static FontCmap Font(string name)
    {
        if (!s_fonts.TryGetValue(name, out var f))
            s_fonts[name] = f = FontCmap.Load(Path.Combine(TextFixtures.AssetRoot, FontChanger.FontFolder + name + ".ttf"));
        return f;
    }

    /// <summary>Every text a player may see in <paramref name="lang"/>, with where it comes from.</summary>
    private static IEnumerable<(string where, string text)> TextsShownIn(SupportLanguage lang)
    {
        foreach (var (key, value) in ReadBag(lang).Entries)
            yield return ($"{SupportLanguages.FileName(lang)} {key}", StringBagStorage.ExpandMarkup((string)value));
        // The sheets follow the device language, not the string bag's: any of them may be shown.
        foreach (var (code, table) in ReadSheets())
            foreach (var (key, value) in table) yield return ($"Localization [{code}] {key}", value);
        foreach (var l in SupportLanguages.All) yield return ("language name", SupportLanguages.NativeName(l));
    }

    public static IEnumerable<object[]> Languages => SupportLanguages.All.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_has_a_glyph_in_the_font_chain(SupportLanguage lang)
    {
        var chain = FontChanger.FontChain(lang).Select(Font).ToArray();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (where, text) in TextsShownIn(lang))
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value < 0x20) continue;
                if (!chain.Any(f => f.CodePoints.Contains(rune.Value))) missing.Add($"U+{rune.Value:X4} '{rune}' ({where})");
            }
        Assert.True(missing.Count == 0, $"No glyph in {string.Join(", ", FontChanger.FontChain(lang))} for:\n" + string.Join("\n", missing));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_language_own_texts_are_drawn_in_its_own_face(SupportLanguage lang)
    {
        // Mixing faces inside a line looks broken; only Thai, which the CJK face lacks, leans on a fallback.
        var chain = FontChanger.FontChain(lang);
        var face = lang == SupportLanguage.kThai ? Font(FontChanger.FontNameThai) : Font(chain[0]);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in ReadBag(lang).Entries)
            foreach (var rune in StringBagStorage.ExpandMarkup((string)value).EnumerateRunes())
                if (rune.Value >= 0x20 && !face.CodePoints.Contains(rune.Value) && !(lang == SupportLanguage.kThai && Font(chain[0]).CodePoints.Contains(rune.Value)))
                    missing.Add($"U+{rune.Value:X4} '{rune}' ({key})");
        Assert.True(missing.Count == 0, "Drawn by a fallback face:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_font_is_a_truetype_outline_font()
    {
        // The window host's rasterizer reads TrueType outlines best; a CFF font dropped in would fail there.
        foreach (var name in FontChanger.FontChain(SupportLanguage.kEnglish))
        {
            var f = Font(name);
            Assert.Equal(0x00010000u, f.SfntVersion);
            Assert.Contains("glyf", f.Tables);
            Assert.DoesNotContain("CFF ", f.Tables);
            Assert.True(f.CodePoints.Count > 50, name);
        }
        Assert.True(File.Exists(Path.Combine(TextFixtures.AssetRoot, "Fonts", "LICENSES.md")));
    }
}
