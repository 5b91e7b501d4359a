using System.Security;
using System.Text;
using Kestrel.Game;

namespace Kestrel.Balance;

/// <summary>
/// The texts the data names, handed to the text files: "texts/StringBagTexts.tsv" (key and one
/// column per string bag) and "texts/PetNames.tsv" (key and one column per text-sheet language).
/// <c>--merge-texts</c> adds the keys the string bags and the sheet "Localization/PetNames" lack; texts already there are never changed.
/// </summary>
public static class Handoff
{
    /// <summary>The string-bag keys the generated data names, with the file that names them.</summary>
    public static SortedSet<string> BagKeys(Content c)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, rec) in c.Mission()) keys.Add(Str(rec, "desc"));
        foreach (var (_, rec) in c.Passive()) keys.Add(Str(rec, "desc"));
        foreach (var (_, rec) in c.Skill()) keys.Add(Str(rec, "desc"));
        foreach (var (_, rec) in c.Monster()) if (Int(rec, "skillid") != 0) keys.Add(Content.SkillDescKey(Int(rec, "skillid")));
        foreach (var (_, rec) in c.DragonTrials()) keys.Add(Content.PassiveDescKey(Int(rec, "skillid")));
        return keys;
    }

    private static object Field(object rec, string key) => ((PDict)rec).First(e => e.Key == key).Value;
    private static string Str(object rec, string key) => (string)Field(rec, key);
    private static int Int(object rec, string key) => (int)Field(rec, key);

    public static string PetKey(CreatureName n) => "pet." + n.Template.ToLowerInvariant();

    /// <summary>Writes the two hand-off files; returns the problems (keys without texts).</summary>
    public static List<string> Write(Content c, string dir)
    {
        var problems = new List<string>();
        Directory.CreateDirectory(dir);
        var bag = new StringBuilder("key\t" + string.Join('\t', Texts.BagLanguages) + "\n");
        foreach (var key in BagKeys(c))
        {
            var row = Array.Find(Texts.Bag, r => r.key == key);
            if (row.text is null) { problems.Add($"no texts for \"{key}\" in Texts.Bag"); continue; }
            bag.Append(key).Append('\t').Append(string.Join('\t', row.text)).Append('\n');
        }
        var pets = new StringBuilder("key\t" + string.Join('\t', Texts.SheetLanguages) + "\n");
        foreach (var n in Names.Chain)
        {
            if (!Texts.PetNames.TryGetValue(n.Template, out var names)) { problems.Add($"no translated name for pet \"{n.Template}\" in Texts.PetNames (English used)"); names = new[] { n.DisplayName, n.DisplayName, n.DisplayName, n.DisplayName }; }
            pets.Append(PetKey(n)).Append('\t').Append(n.DisplayName).Append('\t').Append(string.Join('\t', names)).Append('\n');
        }
        WriteIfChanged(Path.Combine(dir, "StringBagTexts.tsv"), bag.ToString());
        WriteIfChanged(Path.Combine(dir, "PetNames.tsv"), pets.ToString());
        return problems;
    }

    private static void WriteIfChanged(string path, string text)
    {
        if (!File.Exists(path) || File.ReadAllText(path) != text) File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    /// <summary>Adds the hand-off texts the string bags and sheets lack. Returns the number of texts added.</summary>
    public static int Merge(string handoffDir, string assets)
    {
        int added = 0;
        var rows = File.ReadAllLines(Path.Combine(handoffDir, "StringBagTexts.tsv")).Skip(1).Select(l => l.Split('\t')).ToList();
        for (int i = 0; i < Texts.BagLanguages.Length; i++)
        {
            var file = Path.Combine(assets, "Logic", "StringBag_" + Texts.BagLanguages[i] + ".plist");
            if (!File.Exists(file)) continue;
            var plist = PList.FromFile(file);
            var extra = new StringBuilder();
            foreach (var r in rows)
                if (!plist.ContainsKey(r[0])) { extra.Append($"\t<key>{SecurityElement.Escape(r[0])}</key>\n\t<string>{SecurityElement.Escape(r[i + 1])}</string>\n"); added++; }
            if (extra.Length == 0) continue;
            var text = File.ReadAllText(file);
            int end = text.LastIndexOf("</dict>", StringComparison.Ordinal);
            File.WriteAllText(file, text[..end] + extra + text[end..], new UTF8Encoding(false));
        }
        // The pet-name sheet is the translators' file too: only rows whose key it lacks are added.
        var sheet = Path.Combine(assets, "Localization", "PetNames.csv");
        var existing = File.Exists(sheet) ? File.ReadAllText(sheet) : "key," + string.Join(',', Texts.SheetLanguages) + "\n";
        var known = new HashSet<string>(existing.Split('\n').Select(l => l.Split(',')[0]), StringComparer.Ordinal);
        var csv = new StringBuilder(existing.EndsWith('\n') ? existing : existing + "\n");
        int before = added;
        foreach (var line in File.ReadAllLines(Path.Combine(handoffDir, "PetNames.tsv")).Skip(1))
        {
            var fields = line.Split('\t');
            if (known.Contains(fields[0])) continue;
            csv.Append(string.Join(',', fields.Select(f => f.Contains(',') || f.Contains('"') ? "\"" + f.Replace("\"", "\"\"") + "\"" : f))).Append('\n');
            added++;
        }
        if (added > before || !File.Exists(sheet)) File.WriteAllText(sheet, csv.ToString(), new UTF8Encoding(false));
        return added;
    }
}
