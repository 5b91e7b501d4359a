using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Claunia.PropertyList;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Bench;

/// <summary>
/// Every data table loaded as the boot does it (the data manager with its fifteen start-up storages,
/// then the passive and random tables and the three assets), beside the plist-cil library reading the
/// same files. Both read from memory, so only parsing and building the tables is timed.
/// </summary>
public sealed class DataLoadScenario
{
    /// <summary>Resource paths (without extension) and their texts.</summary>
    public readonly List<(string path, string text, byte[] bytes)> Files = new();

    public DataLoadScenario(string assetRoot)
    {
        var logic = Path.Combine(assetRoot, "Logic");
        foreach (var f in Directory.EnumerateFiles(logic, "*.plist", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(assetRoot, f).Replace('\\', '/');
            var text = File.ReadAllText(f);
            Files.Add((rel[..^".plist".Length], text, Encoding.UTF8.GetBytes(text)));
        }
        if (Files.Count == 0) throw new InvalidOperationException($"no data files under {logic}");
    }

    /// <summary>The files the boot reads: the English string bag, every table and the assets.</summary>
    public IEnumerable<(string path, string text, byte[] bytes)> BootFiles =>
        Files.Where(f => !f.path.Contains("StringBag_", StringComparison.Ordinal) || f.path.EndsWith("StringBag_en", StringComparison.Ordinal))
             .Where(f => !f.path.EndsWith("/Animal", StringComparison.Ordinal) && !f.path.EndsWith("/GlobalValue", StringComparison.Ordinal));

    /// <summary>Loads everything with our reader in a fresh world; returns a count so nothing is optimised away.</summary>
    public int LoadOurs()
    {
        var res = new ResourceStore();
        foreach (var (path, text, _) in Files) res.OverrideText(path, text);
        using var world = new World(new WorldOptions { Resources = res, Device = new FakeDevice { SystemLanguage = "en-US" } });
        var data = LogicDataManager.Create();
        int n = data.MonsterDataStorage.monsterDataDic.Count + data.StageDataStorage.StageDatas.Count + data.PassiveDataStorage.passiveDataDic.Count
              + data.RandomTableDataStorage.RandomTableDatas.Count;
        n += ConstValueObject.Instance is null ? 0 : 1;
        n += RewardsObject.Instance?.offlineRewards.Count ?? 0;
        n += AnimalListObject.Instance?.animalObjects.Count ?? 0;
        return n;
    }

    /// <summary>Only parses the same files with our reader (no tables built), for a like-for-like figure.</summary>
    public int ParseOurs()
    {
        int n = 0;
        foreach (var (path, text, _) in BootFiles) n += PList.Parse(text, path).Count;
        return n;
    }

    /// <summary>Parses the same files with plist-cil.</summary>
    public int LoadPlistCil()
    {
        int n = 0;
        foreach (var (_, _, bytes) in BootFiles)
            if (PropertyListParser.Parse(bytes) is NSDictionary d) n += d.Count;
        return n;
    }

    public static string FindAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Kestrel.slnx"))) return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("run inside the repository (Kestrel.slnx not found)");
    }

    /// <summary>
    /// The quick harness: full loads each way, taken in turns so both see the same machine load; the
    /// fastest and the median run of each, and their ratio.
    /// </summary>
    public static void Quick(int runs = 41)
    {
        var s = new DataLoadScenario(FindAssets());
        long bytes = s.BootFiles.Sum(f => (long)f.bytes.Length);
        for (int i = 0; i < 40; i++) { s.LoadOurs(); s.LoadPlistCil(); }   // warm up the JIT to its optimised code
        var ours = new double[runs];
        var parse = new double[runs];
        var theirs = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            ours[i] = Time(() => s.LoadOurs());
            parse[i] = Time(() => s.ParseOurs());
            theirs[i] = Time(() => s.LoadPlistCil());
        }
        Array.Sort(ours);
        Array.Sort(parse);
        Array.Sort(theirs);
        int m = runs / 2;
        Console.WriteLine($"data load, {s.BootFiles.Count()} files ({bytes / 1024} KiB), fastest / median of {runs}: " +
                          $"ours {ours[0]:0.00} / {ours[m]:0.00} ms with every table built ({parse[0]:0.00} / {parse[m]:0.00} ms parsing only), " +
                          $"plist-cil {theirs[0]:0.00} / {theirs[m]:0.00} ms parsing only; " +
                          $"plist-cil / ours = {theirs[0] / ours[0]:0.00}x / {theirs[m] / ours[m]:0.00}x (parsing alone {theirs[0] / parse[0]:0.00}x / {theirs[m] / parse[m]:0.00}x)");
    }

    private static double Time(Func<int> load)
    {
        var sw = Stopwatch.StartNew();
        load();
        return sw.Elapsed.TotalMilliseconds;
    }
}
/// <summary>BenchmarkDotNet form of the data load: our tables against plist-cil parsing the same files.</summary>
[MemoryDiagnoser]
public class DataLoadBench
{
    private DataLoadScenario m_scenario = null!;

    [GlobalSetup]
    public void Setup() => m_scenario = new DataLoadScenario(DataLoadScenario.FindAssets());

    [Benchmark(Baseline = true)]
    public int PlistCil() => m_scenario.LoadPlistCil();

    [Benchmark]
    public int OurTables() => m_scenario.LoadOurs();

    [Benchmark]
    public int OurParseOnly() => m_scenario.ParseOurs();
}
