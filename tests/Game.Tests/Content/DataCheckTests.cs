/*
 * Runs DataCheck.Run over the shipped assets and over damaged copies of them, and asserts on its
 * return code and printed report. A typical test copies the assets with CopyAssets, replaces one
 * piece of text in one file, wraps the folder in a store through WithHandoffTexts and hands that
 * store to Check. The copy has to be edited before the store is built, because WithHandoffTexts
 * reads the string bags while building it. The expected messages quote record ids and values of
 * the shipped data, so a change to that data can require a change here.
 */
using System.Security;
using System.Text;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Content;

/// <summary>
/// The shipped data as the data check sees it, and broken copies of it. The texts the data names are
/// handed to the text files through tools/Balance/texts; until they are merged, the check runs with
/// them laid over the shipped string bags and sheets, so it still proves the hand-off covers them.
/// </summary>
public sealed class DataCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and no case sees another's edits. The folder itself appears only when CopyAssets first
    /// writes to it.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "kestrel-datacheck-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, recursive: true);
    }

    private static string RepoRoot => RepoPaths.RepoRoot;

    private static string Assets => Path.Combine(RepoRoot, "assets");
    private static string Handoff => Path.Combine(RepoRoot, "tools", "Balance", "texts");

    /// <summary>A copy of the shipped Logic and Localization folders to break.</summary>
    private string CopyAssets()
    {
        // Only these two folders are copied, subfolders such as Logic/Assets included, so a store
        // over the copy finds nothing else from assets. File.Copy runs without overwrite and
        // throws when the target exists, so call this once per test.
        foreach (var folder in new[] { "Logic", "Localization" })
        {
            var from = Path.Combine(Assets, folder);
            foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(m_dir, folder, Path.GetRelativePath(from, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        }
        return m_dir;
    }

    /// <summary>A store over <paramref name="root"/> whose string bags and sheets also hold the hand-off texts they lack.</summary>
    private static ResourceStore WithHandoffTexts(string root)
    {
        var res = new ResourceStore(root);
        // Row 0 is the header: column 0 belongs to the keys, and each later column names a
        // language, which also completes the bag's file name. In a data row r[0] is the key and
        // r[i] the text for langs[i], so rows need as many columns as the header.
        var rows = File.ReadAllLines(Path.Combine(Handoff, "StringBagTexts.tsv")).Select(l => l.Split('\t')).ToList();
        var langs = rows[0];
        for (int i = 1; i < langs.Length; i++)
        {
            var path = "Logic/StringBag_" + langs[i];
            var text = res.LoadText(path);
            if (text is null) continue;
            var bag = PList.Parse(text, path);
            var extra = new StringBuilder();
            // A key the bag already has keeps its shipped text and gets no second entry. Escaping
            // is needed because the texts are pasted into XML, where a bare ampersand or angle
            // bracket would break the plist.
            foreach (var r in rows.Skip(1))
                if (!bag.ContainsKey(r[0])) extra.Append($"<key>{SecurityElement.Escape(r[0])}</key><string>{SecurityElement.Escape(r[i])}</string>\n");
            // The last closing dict tag belongs to the root, so pairs inserted just before it
            // become top-level keys. This needs a bag whose root has a separate closing tag; with
            // an index of -1 the slice throws.
            int end = text.LastIndexOf("</dict>", StringComparison.Ordinal);
            res.OverrideText(path, text[..end] + extra + text[end..]);
        }
        var sheet = new StringBuilder();
        foreach (var line in File.ReadAllLines(Path.Combine(Handoff, "PetNames.tsv")))
            sheet.Append(string.Join(',', line.Split('\t').Select(f => "\"" + f.Replace("\"", "\"\"") + "\""))).Append('\n');
        // The sheet is laid over only when the root has none. A PetNames.csv in the copied folder
        // is therefore read as it stands, which lets a Breakages row damage it and still reach the
        // check.
        if (!res.ListTexts("Localization").Contains("Localization/PetNames")) res.OverrideText("Localization/PetNames", sheet.ToString());
        return res;
    }

    /// <summary>
    /// Returns the check's code, 0 for a pass and 1 when errors were found, with the whole report.
    /// With art left null, template names are still compared with a catalog, as the mystery_fox row
    /// of Breakages shows.
    /// </summary>
    private static (int rc, string output) Check(ResourceStore res, DataCheck.IKnownArt? art = null)
    {
        var output = new StringWriter();
        int rc = DataCheck.Run(res, output, art);
        return (rc, output.ToString());
    }

    [Fact]
    public void The_shipped_data_passes_and_every_table_is_counted()
    {
        var (rc, output) = Check(WithHandoffTexts(Assets));
        Assert.True(rc == 0, output);
        foreach (var line in new[] { "Monster: 84 records", "Stage: 300 records", "Dungeon: 75 records", "DragonTrials: 60 records", "Mission: 120 records",
                                     "UserLevel: 150 records", "Passive: 9 records", "pet chain: 60 pets", "Assets/ConstValues: 1 asset", "StringBag_tr:" })
            Assert.Contains(line, output);
        Assert.DoesNotContain("error", output);
    }

    [Fact]
    public void Without_the_handed_off_texts_the_missing_keys_are_named()
    {
        // The bare string bags of a test world hold none of the data's texts.
        var res = new ResourceStore(Assets);
        // Every language has to be replaced for the report to say that a key is missing in all 15.
        foreach (var lang in SupportLanguages.All)
            res.OverrideText("Logic/" + SupportLanguages.FileName(lang), "<plist><dict><key>ui.ok</key><string>OK</string></dict></plist>");
        var (rc, output) = Check(res);
        Assert.Equal(1, rc);
        Assert.Contains("error: Logic/Mission: record 1 \"desc\": text key \"mission.summon\" is missing in all 15 languages", output);
        Assert.Contains("error: Logic/Passive: record 7 \"desc\": text key \"passive_7_desc\" is missing", output);
    }

    /// <summary>
    /// Only the first match of the old text is replaced, tabs and line feeds included, so the
    /// expected record is the one where that text first occurs. Two rows look alike but differ:
    /// stage key 2 turned into 01 is new as text yet reads as id 1, while 2 turned into 1 repeats
    /// the very same key and is reported with both entry positions. In the RewardsObject row the
    /// real list slides under the key unused, which leaves dailyEveningRewards empty.
    /// </summary>
    public static IEnumerable<object[]> Breakages() => new[]
    {
        // file, old text, new text, expected words in the output
        new object[] { "Logic/Monster.plist", "<key>nextid</key>\n\t\t<integer>11</integer>", "<key>nextid</key>\n\t\t<integer>999</integer>",
            new[] { "error: Logic/Monster: record 10 \"nextid\": monster 999 is not in the table" } },
        new object[] { "Logic/Stage.plist", "\t<key>2</key>\n", "\t<key>01</key>\n", new[] { "error: Duplicate id 1 (Logic/Stage)" } },
        new object[] { "Logic/Stage.plist", "<string>19.17A</string>", "<string>19.17QQ</string>", new[] { "Failed currency string \"19.17QQ\" in \"bosshp\"", "(Logic/Stage)", "Record 1" } },
        new object[] { "Logic/Stage.plist", "<key>bossid</key>\n\t\t<integer>207</integer>", "<key>bossid</key>\n\t\t<integer>9207</integer>",
            new[] { "error: Logic/Stage: record 1 \"bossid\": monster 9207 is not in Logic/Monster" } },
        new object[] { "Logic/Stage.plist", "<key>background</key>\n\t\t<integer>1</integer>", "<key>background</key>\n\t\t<integer>4</integer>",
            new[] { "error: Logic/Stage: record 1 \"background\": 4 is not a battle map (1 to 3)" } },
        new object[] { "Logic/SummonLevel.plist", "<key>randomid</key>\n\t\t<integer>103</integer>", "<key>randomid</key>\n\t\t<integer>777</integer>",
            new[] { "error: Logic/SummonLevel: record 3 \"randomid\": random table 777 is not in Logic/RandomTable" } },
        new object[] { "Logic/Monster.plist", "<key>thumbnail</key>\n\t\t<string>puppy_02</string>", "<key>thumbnail</key>\n\t\t<string>sprout_01</string>",
            new[] { "error: Logic/Monster: record 17 \"thumbnail\": picture \"sprout_01\" is also used by record 1" } },
        new object[] { "Logic/Monster.plist", "<key>prefab</key>\n\t\t<string>fox_01</string>", "<key>prefab</key>\n\t\t<string>mystery_fox</string>",
            new[] { "error: Logic/Monster: record 28 \"prefab\": template \"mystery_fox\" is not in the art catalog",
                    "error: Logic/Assets/AnimalListObject: \"animalObjects\" entry 27 \"model\": \"fox_01\" is not the template of pet 28 (\"mystery_fox\")" } },
        new object[] { "Logic/Passive.plist", "<key>skilltype</key>\n\t\t<integer>4</integer>", "<key>skilltype</key>\n\t\t<real>4</real>",
            new[] { "Key \"skilltype\" is real, expected integer", "(Logic/Passive)" } },
        new object[] { "Logic/Assets/RewardsObject.plist", "<key>dailyEveningRewards</key>", "<key>dailyEveningRewards</key>\n\t<array/>\n\t<key>unused</key>",
            new[] { "error: Logic/Assets/RewardsObject: \"dailyEveningRewards\": needs an equipment-ticket (type 6) entry" } },
        new object[] { "Logic/Stage.plist", "\t<key>2</key>\n", "\t<key>1</key>\n",
            new[] { "error: Logic/Stage: record 1 is given twice (entries 1 and 2 of the file); the game takes the later one" } },
        new object[] { "Logic/Monster.plist", "<real>16.96</real>", "<real>16.9.6</real>", new[] { "error: Record 2 \"atk\": Malformed real \"16.9.6\" (Logic/Monster)" } },
        new object[] { "Logic/Skill.plist", "<key>value</key>", "<key>deep</key>" + Deep + "<key>value</key>",
            new[] { $"error: Values nested deeper than {PList.MaxDepth} levels (Logic/Skill)" } },
        // A text sheet is held to its own languages, and a key belongs to one sheet.
        new object[] { "Localization/PetNames.csv", "pet.sprout_01,Sprout,새싹이,", "pet.sprout_01,Sprout,,",
            new[] { "text key \"pet.sprout_01\" is missing in the text sheets (ko)" } },
        new object[] { "Localization/Tutorial.csv", "key,en,ko,ja,sc,tc,th,vi,fr,de,es,pt,ru,id,it,tr\n", "key,en,ko,ja,sc,tc,th,vi,fr,de,es,pt,ru,id,it,tr\npet.sprout_01,Sprout\n",
            new[] { "Duplicate key \"pet.sprout_01\" for \"en\"", "Localization/Tutorial" } },
    };

    /// <summary>
    /// Each array is closed again, so the document is well formed and depth is the only thing wrong
    /// with it. Unlimited recursion could exhaust the stack, which .NET code can't catch; the row
    /// using this expects an ordinary error instead.
    /// </summary>
    private static readonly string Deep = string.Concat(Enumerable.Repeat("<array>", 20_000)) + string.Concat(Enumerable.Repeat("</array>", 20_000));

    /// <summary>
    /// Other tables refer to the records of these files. When one can't be read, ids pointing into
    /// it can't be judged, so a single skipped line has to list the tables concerned, in this
    /// order. A new table that refers to monsters, stages or random tables changes the expected
    /// line.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BrokenReferredFiles => new()
    {
        // file, old text, new text, its error, the line about the checks skipped for it
        { "Logic/Monster.plist", "<real>16.96</real>", "<real>16.9.6</real>", "error: Record 2 \"atk\": Malformed real \"16.9.6\" (Logic/Monster)",
          "skipped: the checks of Logic/Stage, Logic/Mission, Logic/Attendance, Logic/Dungeon, Logic/DragonTrials, Logic/ADReward, Logic/Passive, " +
          "Logic/Assets/AnimalListObject against the records of Logic/Monster, which could not be read" },
        { "Logic/Stage.plist", "<key>time</key>\n\t\t<integer>20</integer>", "<key>time</key>\n\t\t<integer>twenty</integer>",
          "error: Record 1 \"time\": Malformed integer \"twenty\" (Logic/Stage)",
          "skipped: the checks of Logic/Mission, Logic/Growth, Logic/Assets/ConstValues against the records of Logic/Stage, which could not be read" },
        { "Logic/RandomTable.plist", "<key>prob</key>\n\t\t\t<integer>40</integer>", "<key>prob</key>\n\t\t\t<date/>",
          "error: Unsupported (Logic/RandomTable)",
          "skipped: the checks of Logic/SummonLevel against the records of Logic/RandomTable, which could not be read" },
    };

    [Theory]
    [MemberData(nameof(BrokenReferredFiles))]
    public void A_broken_file_is_reported_once_and_the_checks_against_its_records_are_skipped(string file, string from, string to, string error, string skipped)
    {
        var root = CopyAssets();
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // Shows which text is no longer in the file; without it, an index of -1 would end in a
        // slicing exception.
        Assert.True(at >= 0, from);
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);

        var (rc, output) = Check(WithHandoffTexts(root));
        Assert.Equal(1, rc);
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        // Comparing the whole list, rather than searching in it, proves that the broken file
        // causes no follow-on errors, such as unknown monster ids in the stages.
        Assert.Equal(new[] { error }, lines.Where(l => l.StartsWith("error", StringComparison.Ordinal)));
        Assert.Equal(new[] { skipped }, lines.Where(l => l.StartsWith("skipped", StringComparison.Ordinal)));
        Assert.Contains("Data check failed: 1 error(s).", output);
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_copy_fails_naming_the_file_and_the_key(string file, string from, string to, string[] expected)
    {
        var root = CopyAssets();
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);

        var (rc, output) = Check(WithHandoffTexts(root));
        Assert.Equal(1, rc);
        // Expected words are searched for and further errors are allowed, since one edit can upset
        // two tables: the new fox prefab is unknown to the catalog and also differs from entry 27
        // of AnimalListObject. Entries count from 0, so entry 27 goes with pet 28.
        foreach (var e in expected) Assert.Contains(e, output);
        Assert.Contains("Data check failed", output);
    }

    [Fact]
    public void A_missing_file_is_reported_and_the_other_tables_still_checked()
    {
        var root = CopyAssets();
        File.Delete(Path.Combine(root, "Logic", "Mission.plist"));
        var (rc, output) = Check(WithHandoffTexts(root));
        Assert.Equal(1, rc);
        Assert.Contains("error: Data file not found (Logic/Mission)", output);
        Assert.Contains("Stage: 300 records", output);
        // The absent missions must cost exactly one error line, with none added by the tables that
        // could be read.
        Assert.Single(output.Split('\n'), l => l.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>Art that knows every template name but two, and the catalog's pictures.</summary>
    private sealed class ArtWithoutTwoTemplates : DataCheck.IKnownArt
    {
        public bool IsTemplate(string name) => name != "puppy_02" && name != "knight_3";
        /// <summary>
        /// Pictures are answered by the real catalog, so this art adds errors for templates alone.
        /// </summary>
        public bool IsThumbnail(string name) => DataCheck.CatalogArt.Instance.IsThumbnail(name);
    }

    [Fact]
    public void Template_names_must_be_known_to_the_art_when_it_lists_them()
    {
        var (rc, output) = Check(WithHandoffTexts(Assets), new ArtWithoutTwoTemplates());
        Assert.Equal(1, rc);
        Assert.Contains("error: Logic/Monster: record 17 \"prefab\": template \"puppy_02\" is not in the art catalog", output);
        Assert.Contains("error: Logic/DKEquipment: record 5 \"dkprefab\": template \"knight_3\" is not in the art catalog", output);
        Assert.Contains("error: Logic/Assets/AnimalListObject: \"animalObjects\" entry 16 \"model\": template \"puppy_02\" is not in the art catalog", output);
    }

    [Fact]
    public void The_check_leaves_the_running_world_current()
    {
        using var host = new HeadlessHost();
        // Only the side effect matters here: if the check left a world of its own in
        // World.Current, the reference comparison below would fail.
        Check(WithHandoffTexts(Assets));
        Assert.Same(host.World, World.Current);
    }
}
