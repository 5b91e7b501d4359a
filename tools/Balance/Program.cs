/*
 * Runs the balance model, writes its results as plist files under the assets folder's Logic
 * directory, and prints the milestone tables. The steps depend on their order: Content and Report
 * both read the model after Run, and the data check opens the assets folder only once the files
 * and any merged texts are on disk. The check's result becomes the exit code.
 */
using System.Globalization;
using System.Text;
using Kestrel.Balance;
using Kestrel.Game;

// dotnet run --project tools/Balance [-- --assets DIR] [--debug]
// Plays the expected player, writes every data file and asset, and prints the milestones.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

string root = RepoRoot();
string assets = Path.Combine(root, "assets");
// Stops one short of the end so that a trailing --assets without a value is ignored instead of
// reading past the array. If the option is repeated, the last one wins.
for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--assets") assets = Path.GetFullPath(args[i + 1]);

var model = new Model();
model.Run();
var content = new Content(model);
int written = 0;
foreach (var (name, dict) in content.Files())
{
    var path = Path.Combine(assets, "Logic", name + ".plist");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    var text = PlistWriter.Write(dict);
    // Comparing first leaves unchanged files untouched, so their timestamps stay and the printed
    // count covers real changes only. New text is written as UTF-8 without a byte order mark.
    if (!File.Exists(path) || File.ReadAllText(path) != text) { File.WriteAllText(path, text, new UTF8Encoding(false)); written++; }
}
Console.WriteLine($"{content.Files().Count} files under {Path.Combine(assets, "Logic")} ({written} changed)");

var table = new StringWriter();
Report.Milestones(model, table);
Report.Unlocks(model, table);
Console.Write(table);
var doc = Path.Combine(root, "docs", "balance.md");
// The notes are updated only when the output goes to the repository's own assets folder, so a run
// into another folder with --assets leaves them alone.
if (File.Exists(doc) && assets == Path.Combine(root, "assets")) Report.UpdateDoc(doc, table.ToString());

foreach (var problem in Handoff.Write(content, Path.Combine(root, "tools", "Balance", "texts"))) Console.WriteLine("texts: " + problem);
if (args.Contains("--merge-texts")) Console.WriteLine($"{Handoff.Merge(Path.Combine(root, "tools", "Balance", "texts"), assets)} texts added to the string bags and sheets");

// The designers' data check over what was just written.
var checkOutput = new StringWriter();
int check = DataCheck.Run(new Kestrel.Engine.ResourceStore(assets), checkOutput);
foreach (var line in checkOutput.ToString().Split('\n'))
    if (args.Contains("--verbose") || line.StartsWith("error", StringComparison.Ordinal) || line.StartsWith("Data check", StringComparison.Ordinal)) Console.WriteLine(line.TrimEnd('\r'));
if (checkOutput.ToString().Contains("text key", StringComparison.Ordinal))
    Console.WriteLine("Texts the data names are handed over in tools/Balance/texts/ (StringBagTexts.tsv, PetNames.tsv); --merge-texts adds the missing ones to the string bags and sheets.");
if (args.Contains("--debug"))
{
    foreach (var kv in model.JewelFrom) Console.WriteLine($"jewel from {kv.Key}: {kv.Value:0}");
    foreach (var kv in model.JewelTo) Console.WriteLine($"jewel to {kv.Key}: {kv.Value:0}");
    foreach (var kv in model.GoldFrom) Console.WriteLine($"gold from {kv.Key}: {kv.Value.ToCurrencyString()}");
}
return check;

static string RepoRoot()
{
    // Searches upward from the working directory first, then from the program's own folder, so a
    // build inside the repository also works when started elsewhere.
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kestrel.slnx"))) return d.FullName;
    throw new InvalidOperationException("run inside the repository (Kestrel.slnx not found)");
}
