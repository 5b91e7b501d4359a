/*
 * Checks the shipped texts and fonts as data, without playing the game. TextKeyScanner finds the
 * keys in the game's sources, GameData adds those named by the data tables, and RequiredKeys joins
 * both with the English keys; the coverage test then looks for each in the languages. Other tests
 * compare translations with English, and the last group compares the characters of the texts with
 * the code points FontCmap reads from the font files. Most tests gather all faults in a list
 * before asserting, so one run reports them together.
 */
using System.Text.RegularExpressions;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Texts;

/// <summary>The shipped texts and fonts: every language has every key the code asks for, and every
/// character of every text has a glyph in that language's fonts.</summary>
public sealed partial class TextAssetsTests
{
    /// <summary>
    /// The languages the sheets as a whole must cover. Tutorial.csv is held to all supported
    /// languages by its own test.
    /// </summary>
    private static readonly string[] s_sheetCodes = { "en", "ko", "ja", "sc", "tc" };

    // ---- Keys the code and the data use ----------------------------------------------------

    private static IEnumerable<(string, string)> GameSources()
    {
        // Reads the sources from the repository, so the tests need the checkout and not only the
        // built program.
        var dir = Path.Combine(TextFixtures.RepoRoot, "src", "Game");
        foreach (var f in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(dir, f);
            // Build folders are skipped so that generated sources do not add keys. The test is on
            // whole path segments, so a folder such as "objects" is still scanned.
            if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            yield return (rel, File.ReadAllText(f));
        }
    }

    [Fact]
    public void The_scan_finds_keys_at_their_calls_and_nothing_else()
    {
        // A sample that is only scanned, never compiled. It mixes real lookups (constants from
        // another class, keys passed to a parameter named key or labelKey, both arms of a
        // conditional) with look-alikes that must be ignored: a comment, save keys, a record's
        // field, fallback texts, a bridge name and a file name.
        const string src = """
            public static class Helpers
            {
                public const string QuitKey = "ui.quit";
                public const string SaveKey = "brm.ranking.nickname";        // a save key with dots
                public const string PetNameKeyFormat = "pet.{0}";
                public static Text Caption(Transform parent, string name, string key, string fallback, float size = 1f) => null!;
            }
            public static class Widgets
            {
                public sealed class Chip { }
                public static Button Round(Transform parent, Sprite icon,
                    string labelKey, string labelFallback, Action onClick) { return null!; }
            }
            // GetString("ui.commented.out") is not a use.
            var a = LogicDataManager.Instance.StringBagStorage.GetString("ui.ok");
            var b = bag.GetString( "message.notenough.jewel", price);
            var c = record.GetString("name");                         // a data record's field
            var d = World.Current.Store.GetString("localization_languagecode");
            var d2 = World.Current.Store.GetString(Helpers.SaveKey, "");
            var d3 = Store.GetString("saved.with.dots", "");
            var e = bag.GetString(string.Format("skill_{0}_desc", id)); // built at run time
            TextLocalizationComponent.Attach(title, "{0} {1}", "ui.stage.title",
                "ui.stage.condition");
            loc.SetKeys("{0}", "ui.cancel");
            loc.m_keys = new() { "ui.get" };
            var f = LocalizationManager.Localize("message.tutorial.autobutton");
            var g = LocalizationManager.Localize("pet." + name.ToLowerInvariant());
            var h = UIText.Get("ui.option.achievements", "Achievements");
            var i = UIText.Get(Helpers.QuitKey, "Quit");
            protected override string TitleKey => "ui.popup.dungeon";
            l.Key = clear ? "ui.popup.clear" : "ui.popup.fail";
            var j = Helpers.Caption(root, "Title.Label", "ui.popup.shop", "Shop, at last", 3f);
            var k = Caption(root, "x", "ui.popup.trash", "Release");
            var built = bag.GetString("ui.dungeon.desc." + type.ToString()) + bag.GetString($"ui.dragonknight.info.desc.{n}");
            var call = Widgets.Round(root, icon, "ui.main.call", "Call", () => OnCall("ui.not.a.key"));
            var bridge = "com.Kestrel.TovaNative.AndroidBridge";
            var file = Path.Combine("assets", "icon.png");
            var anim = string.Format("Appear_{0}", n) + string.Format("passive_{0}", t);
            var fmt = string.Format(Helpers.PetNameKeyFormat, name) + string.Format("ui.dungeon.cell.{0}", type);
            """;
        // The scanner takes pairs of file name and text, the same shape GameSources yields.
        var r = TextKeyScanner.Scan(new[] { ("x.cs", src) });
        Assert.Equal(new[]
        {
            "message.notenough.jewel", "ui.cancel", "ui.get", "ui.main.call", "ui.ok", "ui.option.achievements", "ui.popup.clear", "ui.popup.dungeon",
            "ui.popup.fail", "ui.popup.shop", "ui.popup.trash", "ui.quit", "ui.stage.condition", "ui.stage.title",
        }, r.Bag);
        Assert.Equal(new[] { "message.tutorial.autobutton" }, r.Sheet);
        // Keys built at run time are reduced to a format: "pet." + name and the constant "pet.{0}"
        // give one entry, and an interpolated {n} becomes {0}. "Appear_{0}" and "passive_{0}" must
        // not be listed.
        Assert.Equal(new[] { "pet.{0}", "skill_{0}_desc", "ui.dragonknight.info.desc.{0}", "ui.dungeon.cell.{0}", "ui.dungeon.desc.{0}" }, r.Formats.Keys);
    }

    /// <summary>The finite values of each key format the code builds keys from, and whether the keys are
    /// string-bag (false) or sheet (true) keys. A format missing here fails the coverage test.</summary>
    private static Dictionary<string, (bool sheet, IEnumerable<string> values)> FormatValues(GameData d) => new(StringComparer.Ordinal)
    {
        ["pet.{0}"] = (true, d.PetTemplates),
        ["ui.dragonknight.grade.{0}"] = (false, d.EquipmentGrades),
        ["ui.dragonknight.info.desc.{0}"] = (false, new[] { "1", "2", "3" }),
        ["ui.dungeon.cell.{0}"] = (false, s_dungeonTypes),
        ["ui.dungeon.desc.{0}"] = (false, s_dungeonTypes),
        ["skill_{0}_desc"] = (false, d.SkillTypes),
        ["passive_{0}_desc"] = (false, d.PassiveTypes),
    };

    /// <summary>
    /// Listed by hand, not taken from the enum: a new dungeon type whose texts are looked up has to
    /// be added here, or its keys go unchecked.
    /// </summary>
    private static readonly string[] s_dungeonTypes = { nameof(DUNGEON_TYPE.JEWEL), nameof(DUNGEON_TYPE.GOLD), nameof(DUNGEON_TYPE.SUMMON) };

    /// <summary>What the shipped data and the art catalog name.</summary>
    private sealed class GameData
    {
        /// <summary>
        /// BagKeys holds complete keys; the four sets below hold only the values that FormatValues
        /// puts into key formats.
        /// </summary>
        public readonly SortedSet<string> BagKeys = new(StringComparer.Ordinal);
        public readonly SortedSet<string> PetTemplates = new(StringComparer.Ordinal);
        public readonly SortedSet<string> EquipmentGrades = new(StringComparer.Ordinal);
        public readonly SortedSet<string> SkillTypes = new(StringComparer.Ordinal);
        public readonly SortedSet<string> PassiveTypes = new(StringComparer.Ordinal);

        public static GameData Load()
        {
            var d = new GameData();
            // The data storages read their files through the current world, so the host must be
            // open before the first one is created. The result holds only strings and stays usable
            // after the host is disposed.
            using var host = new HeadlessHost(assetRoot: TextFixtures.AssetRoot);
            static string N(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The desc fields of missions, skills and passives are themselves string-bag keys, not
            // texts to show.
            foreach (var m in new MissionDataStorage().MissionDatas.Values) d.BagKeys.Add(m.desc);
            foreach (var s in new SkillDataStorage().SkillDict.Values) { d.BagKeys.Add(s.desc); d.SkillTypes.Add(N(s.type)); }
            foreach (var p in new PassiveDataStorage().passiveDataDic.Values) { d.BagKeys.Add(p.desc); d.PassiveTypes.Add(N(p.skilltype)); }
            foreach (var m in new MonsterDataStorage().monsterDataDic.Values)
            {
                // Pet keys are lower case, so a prefab or template name is lowered before it is
                // used in "pet.{0}".
                d.PetTemplates.Add(m.prefab.ToLowerInvariant());
                // Skill id 0 means no skill. Any other id counts twice: 5 adds "5" as a format
                // value and "skill_5_desc" as a key, which is then required even if no source
                // builds that format.
                if (m.skillid != 0) { d.SkillTypes.Add(N(m.skillid)); d.BagKeys.Add($"skill_{N(m.skillid)}_desc"); }
            }
            // The skill ids of dragon trials name passives, so they go to PassiveTypes and the
            // "passive_" keys, unlike those of monsters.
            foreach (var t in new DragonTrialsDataStorage().DragonTrialsDatas.Values)
                if (t.skillid != 0) { d.PassiveTypes.Add(N(t.skillid)); d.BagKeys.Add($"passive_{N(t.skillid)}_desc"); }
            foreach (var e in new DKEquipmentDataStorage().GetEquipmentList()) d.EquipmentGrades.Add(N(e.grade));
            foreach (var c in CreatureCatalog.All) d.PetTemplates.Add(c.Template.ToLowerInvariant());
            // An empty desc means there is no text to look up; left in, it would be reported as
            // missing in every language.
            d.BagKeys.RemoveWhere(k => k.Length == 0);
            return d;
        }
    }

    /// <summary>Every string-bag and sheet key the game may ask for: the keys at the code's lookups, the keys
    /// the data names, every key of the code's key formats, and every key the English texts have.</summary>
    private static (SortedSet<string> bag, SortedSet<string> sheet, List<string> problems) RequiredKeys()
    {
        // Copies of the scan's sets are extended below, first with data keys, then with filled
        // formats, then with the English keys.
        var scan = TextKeyScanner.Scan(GameSources());
        var data = GameData.Load();
        var bag = new SortedSet<string>(scan.Bag, StringComparer.Ordinal);
        var sheet = new SortedSet<string>(scan.Sheet, StringComparer.Ordinal);
        var problems = new List<string>();
        bag.UnionWith(data.BagKeys);
        var formats = FormatValues(data);
        foreach (var (format, file) in scan.Formats)
        {
            // An unknown format is recorded rather than thrown, so the other keys are still
            // checked; the caller fails on it because it adds its own findings to the same list.
            if (!formats.TryGetValue(format, out var f)) { problems.Add($"key format \"{format}\" ({file}) has no value set in {nameof(FormatValues)}"); continue; }
            // The flag chooses the target set. "ui.dragonknight.info.desc.{0}" with 1, 2 and 3
            // adds three string-bag keys.
            foreach (var v in f.values) (f.sheet ? sheet : bag).Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, v));
        }
        // English keys are required too, so a text the scan cannot trace to a lookup must still
        // exist in the other languages.
        bag.UnionWith(ReadBag(SupportLanguage.kEnglish).Keys);
        if (ReadSheets().TryGetValue("en", out var en)) sheet.UnionWith(en.Keys);
        return (bag, sheet, problems);
    }

    /// <summary>
    /// Reads the file directly, without a world or a StringBagStorage, so no language is switched
    /// or saved.
    /// </summary>
    private static PList ReadBag(SupportLanguage lang) =>
        PList.FromFile(Path.Combine(TextFixtures.AssetRoot, "Logic", SupportLanguages.FileName(lang) + ".plist"));

    private static Dictionary<string, Dictionary<string, string>> ReadSheets()
    {
        // The tables are indexed by language code and then by key, and all files fill the same
        // ones. The files are sorted so that messages come in the same order on each run.
        var tables = new Dictionary<string, Dictionary<string, string>>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(TextFixtures.AssetRoot, "Localization"), "*.csv").Order())
            LocalizationManager.ReadSheet(File.ReadAllText(f), Path.GetFileName(f), tables);
        return tables;
    }

    [Fact]
    public void Every_language_has_every_key_the_code_and_the_data_use()
    {
        // The problems from RequiredKeys become the start of the missing list, so a key format
        // without values fails this test as well.
        var (required, sheetRequired, missing) = RequiredKeys();
        foreach (var lang in SupportLanguages.All)
        {
            // A key counts as present only if its value is text with something other than white
            // space in it.
            var bag = ReadBag(lang);
            foreach (var key in required)
                if (!bag.TryGetValue(key, out var v) || v is not string s || s.Trim().Length == 0)
                    missing.Add($"{SupportLanguages.FileName(lang)}: {key}");
        }
        var sheets = ReadSheets();
        foreach (var code in s_sheetCodes)
            foreach (var key in sheetRequired)
                if (!sheets.TryGetValue(code, out var t) || !t.TryGetValue(key, out var s) || s.Trim().Length == 0)
                    missing.Add($"Localization [{code}]: {key}");
        Assert.True(missing.Count == 0, "Texts missing:\n" + string.Join("\n", missing));
        // The scan and the data really found something: the popup titles, the missions, every pet of the catalog.
        Assert.Contains("ui.popup.option", required);
        Assert.Contains("mission.merge", required);
        Assert.Contains("ui.dragonknight.grade.6", required);
        // Guards against an empty scan: with no keys required, the check above would pass without
        // testing anything.
        Assert.All(CreatureCatalog.All, c => Assert.Contains("pet." + c.Template.ToLowerInvariant(), sheetRequired));
    }

    [Fact]
    public void Every_tutorial_message_is_translated_into_every_language_of_the_game()
    {
        // Reads this one sheet alone, so a column found in another sheet cannot stand in for a
        // missing tutorial column.
        var tables = new Dictionary<string, Dictionary<string, string>>();
        LocalizationManager.ReadSheet(File.ReadAllText(Path.Combine(TextFixtures.AssetRoot, "Localization", "Tutorial.csv")), "Tutorial.csv", tables);
        var codes = SupportLanguages.All.Select(LocalizationManager.CodeFor).ToList();
        // If two languages shared a code, one column would satisfy both and a missing translation
        // would go unseen.
        Assert.Equal(SupportLanguages.All.Count, codes.Distinct().Count());
        var english = tables["en"];
        Assert.Contains("message.tutorial.purchasepetbutton", english.Keys);
        var missing = new List<string>();
        foreach (var code in codes)
            foreach (var (key, en) in english)
            {
                // The checks run from coarse to fine and stop at the first hit, so a key gives at
                // most one message per language. The English column passes through as well, but
                // only its blank texts can be reported.
                if (!tables.TryGetValue(code, out var t) || !t.TryGetValue(key, out var text) || text.Trim().Length == 0) missing.Add($"[{code}] {key}: none");
                else if (code != "en" && text == en) missing.Add($"[{code}] {key}: the English text");
                else if (en.Contains('\n') != text.Contains('\n')) missing.Add($"[{code}] {key}: the English text breaks its line, this one does not (or the other way round)");
            }
        Assert.True(missing.Count == 0, "Tutorial texts missing:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Matches placeholders with or without alignment or format, such as {0}, {0,5} or {0:N0}, the
    /// markup tokens, and a stored backslash followed by n. A real line break is not matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+(?:[,:][^}]*)?\}|#cc|#lco|#rco|#lp|#rp|%vl|%vr|\\n")]
    private static partial Regex Token();

    /// <summary>
    /// Sorted, so a translation may change the order: "{0} of {1}" and "{1}: {0}" both give {0},
    /// {1}. Repeats are kept, so using a token twice where English has it once is a difference.
    /// </summary>
    private static List<string> Tokens(string text) => Token().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Translations_keep_the_placeholders_and_markup_of_the_english_text()
    {
        var english = ReadBag(SupportLanguage.kEnglish);
        var faults = new List<string>();
        foreach (var lang in SupportLanguages.All)
            foreach (var (key, value) in ReadBag(lang).Entries)
            {
                var text = (string)value;
                var where = $"{SupportLanguages.FileName(lang)} {key}";
                // A key that English lacks has nothing to be compared with, but its text still
                // goes through the format check below.
                if (english.TryGetValue(key, out var en) && !Tokens((string)en).SequenceEqual(Tokens(text)))
                    faults.Add($"{where}: [{string.Join(" ", Tokens(text))}] but English has [{string.Join(" ", Tokens((string)en))}]");
                // Four arguments make {0} to {3} valid; {4} or a stray brace throws and is listed.
                // The result is not needed.
                try { _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 1, 2, 3, 4); }
                catch (FormatException) { faults.Add($"{where}: not a valid format text: {text}"); }
            }
        var sheets = ReadSheets();
        // Sheet texts are compared by tokens only, with no trial formatting.
        foreach (var (code, table) in sheets)
            foreach (var (key, text) in table)
                if (sheets["en"].TryGetValue(key, out var en) && !Tokens(en).SequenceEqual(Tokens(text)))
                    faults.Add($"Localization [{code}] {key}: placeholders differ from English");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Words a language shares with English; any other text equal to the English one was left untranslated.</summary>
    private static readonly HashSet<string> s_sharedWords = new(StringComparer.Ordinal) { "OK", "No", "Auto", "Double", "Collection", "Rare", "No.{0}" };

    [Fact]
    public void No_english_text_is_left_in_another_language()
    {
        // Equal texts are faults only if they contain a letter, so a bare number or "{0}" may be
        // the same in all languages.
        var english = ReadBag(SupportLanguage.kEnglish);
        var left = new List<string>();
        foreach (var lang in SupportLanguages.All.Where(l => l != SupportLanguage.kEnglish))
            foreach (var (key, value) in ReadBag(lang).Entries)
                if (english.TryGetValue(key, out var en) && (string)en == (string)value && ((string)en).Any(char.IsLetter) && !s_sharedWords.Contains((string)en))
                    left.Add($"{SupportLanguages.FileName(lang)} {key}: {en}");
        // The shared words do not apply to the sheets: here any text with a letter that equals
        // English is reported.
        foreach (var (code, table) in ReadSheets())
            if (code != "en")
                foreach (var (key, text) in table)
                    if (ReadSheets()["en"].TryGetValue(key, out var en) && en == text && en.Any(char.IsLetter))
                        left.Add($"Localization [{code}] {key}: {en}");
        Assert.True(left.Count == 0, "Untranslated:\n" + string.Join("\n", left));
    }

    [Fact]
    public void Pet_names_in_english_are_the_catalog_and_monster_table_names()
    {
        // GetValueOrDefault gives null for an absent key, so a pet without an English name is
        // listed just like one with a different name.
        var en = ReadSheets()["en"];
        using var host = new HeadlessHost(assetRoot: TextFixtures.AssetRoot);
        var wrong = new List<string>();
        foreach (var c in CreatureCatalog.All)
            if (en.GetValueOrDefault("pet." + c.Template.ToLowerInvariant()) != c.DisplayName) wrong.Add($"{c.Template}: catalog \"{c.DisplayName}\"");
        // The same pet may come from both the catalog and the monster table, so the two sources
        // must also agree with each other on its name.
        foreach (var m in new MonsterDataStorage().monsterDataDic.Values)
            if (en.GetValueOrDefault("pet." + m.prefab.ToLowerInvariant()) != m.name) wrong.Add($"monster {m.id} ({m.prefab}): \"name\" is \"{m.name}\"");
        Assert.True(wrong.Count == 0, "English pet names differ:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_shipped_texts_load_in_every_language()
    {
        // The host supplies the shipped assets to both text systems and collects the log that is
        // checked at the end.
        using var host = new HeadlessHost(assetRoot: TextFixtures.AssetRoot);
        var bag = new StringBagStorage();
        foreach (var lang in SupportLanguages.All)
        {
            // One storage goes through all languages in turn, so this also covers switching from
            // each shipped file to the next.
            bag.ChangeLanguage(lang, false);
            Assert.Equal(lang, bag.CurrentSupportedLanguage);
            Assert.NotEqual(StringBagStorage.NotFoundText, bag.GetString("ui.ok"));
        }
        LocalizationManager.Read();
        foreach (var code in s_sheetCodes) Assert.True(LocalizationManager.Dictionary.ContainsKey(code), code);
        // Checked last, so it covers the string bags as well as the sheets: a file that loads with
        // a warning fails too.
        Assert.DoesNotContain(host.World.Log.Recent, e => e.level == LogLevel.Warning);
    }

    // ---- Glyphs ----------------------------------------------------------------------------

    private static readonly Dictionary<string, FontCmap> s_fonts = new();

    /// <summary>
    /// Parses a font on first use and keeps it in a static field, since the instance is new for
    /// each test case. xUnit runs the tests of one class one after another by default, so the
    /// dictionary needs no lock.
    /// </summary>
    private static FontCmap Font(string name)
    {
        if (!s_fonts.TryGetValue(name, out var f))
            s_fonts[name] = f = FontCmap.Load(Path.Combine(TextFixtures.AssetRoot, FontChanger.FontFolder + name + ".ttf"));
        return f;
    }

    /// <summary>Every text a player may see in <paramref name="lang"/>, with where it comes from.</summary>
    private static IEnumerable<(string where, string text)> TextsShownIn(SupportLanguage lang)
    {
        // The markup is expanded first, because the player sees the result and not the tokens.
        foreach (var (key, value) in ReadBag(lang).Entries)
            yield return ($"{SupportLanguages.FileName(lang)} {key}", StringBagStorage.ExpandMarkup((string)value));
        // The sheets follow the device language at first, so any of their columns may be shown.
        foreach (var (code, table) in ReadSheets())
            foreach (var (key, value) in table) yield return ($"Localization [{code}] {key}", value);
        // The names of all languages, each in its own script, are added for whichever language is
        // tested, so every chain has to cover them.
        foreach (var l in SupportLanguages.All) yield return ("language name", SupportLanguages.NativeName(l));
    }

    /// <summary>
    /// Gives one test case per supported language, so a failure names its language and a new
    /// language is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> Languages => SupportLanguages.All.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_has_a_glyph_in_the_font_chain(SupportLanguage lang)
    {
        // The order of the chain does not matter in this test: one face with the glyph is enough.
        // The next test checks which face that is.
        var chain = FontChanger.FontChain(lang).Select(Font).ToArray();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (where, text) in TextsShownIn(lang))
            foreach (var rune in text.EnumerateRunes())
            {
                // Line breaks and other control characters are not drawn, so no glyph is asked
                // for. Runes are used instead of chars so that a character above U+FFFF is one
                // value, comparable with the code points of a font.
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
        // Languages other than Thai must be covered by the first face of their chain. Thai is
        // measured against the Thai face, and a character found only in the first face is accepted
        // as well, as the condition below allows.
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
            // This version number marks TrueType outlines; OpenType fonts with CFF outlines start
            // with "OTTO" instead.
            Assert.Equal(0x00010000u, f.SfntVersion);
            Assert.Contains("glyf", f.Tables);
            Assert.DoesNotContain("CFF ", f.Tables);
            // Catches a font whose character map was read as empty or nearly so, for instance
            // because its subtables have a format FontCmap skips.
            Assert.True(f.CodePoints.Count > 50, name);
        }
        Assert.True(File.Exists(Path.Combine(TextFixtures.AssetRoot, "Fonts", "LICENSES.md")));
    }
}
