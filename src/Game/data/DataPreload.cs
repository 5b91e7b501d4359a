using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The data tables read and parsed ahead on a pool thread, while a host does something else (the
/// desktop opens its window meanwhile); the tables then take their parsed files from here instead of
/// reading them again. A file the world would read from elsewhere (a text set in its resources) is
/// read as usual, and so is one that was missing. A file that could not be parsed throws the same
/// error where the table is made as reading it then would have.
/// </summary>
public sealed class DataPreload
{
    /// <summary>The tables the boot reads (every storage of the data manager, the passive and random
    /// tables with them), by their file names under "Logic/".</summary>
    public static readonly IReadOnlyList<string> Tables =
    [
        "Monster", "Stage", "UserLevel", "Skill", "Mission", "Shop", "Attendance", "Dungeon", "DragonTrials",
        "DKEquipment", "SummonLevel", "Growth", "DailyReward", "ADReward", "Passive", "RandomTable",
    ];

    private sealed class File(string path, string? source, Task<PList?> parsed)
    {
        public readonly string Path = path;
        /// <summary>Where the text was read from (the resources' own name for it).</summary>
        public readonly string? Source = source;
        public readonly Task<PList?> Parsed = parsed;
    }

    private readonly Dictionary<string, File> m_files = new(StringComparer.Ordinal);
    private readonly object m_lock = new();

    private DataPreload() { }

    /// <summary>Starts reading and parsing <paramref name="paths"/> (resource paths such as "Logic/Monster")
    /// from <paramref name="resources"/>, each on a pool thread.</summary>
    public static DataPreload Start(ResourceStore resources, IEnumerable<string> paths)
    {
        var preload = new DataPreload();
        foreach (var path in paths)
        {
            var source = resources.TextFilePath(path);
            var parsed = Task.Run(() => resources.LoadText(path) is { } text ? PList.Parse(text, path) : null);
            preload.m_files[path] = new File(path, source, parsed);
        }
        preload.Read = Task.WhenAll(preload.m_files.Values.Select(f => (Task)f.Parsed));
        return preload;
    }

    /// <summary>Starts the boot's tables (<see cref="Tables"/>).</summary>
    public static DataPreload StartTables(ResourceStore resources) =>
        Start(resources, Tables.Select(t => LogicDataStorageBase.Folder + t));

    /// <summary>Has the tables of <paramref name="world"/> take their files from <paramref name="preload"/>.</summary>
    public static void Use(World world, DataPreload preload) => world.Services.Set(preload);

    /// <summary>Done when every file has been read and parsed, or has failed to be.</summary>
    public Task Read { get; private set; } = Task.CompletedTask;

    /// <summary>Files not taken yet.</summary>
    public int Waiting { get { lock (m_lock) return m_files.Count; } }

    /// <summary>The parsed file at <paramref name="path"/> when it was read ahead for this world (waiting for
    /// it if it is not ready); none when it was not, or when the world would read it from elsewhere or it
    /// was missing. Taken once: a later load reads the file again.</summary>
    internal static PList? Take(World world, string path)
    {
        if (world.Services.TryGet<DataPreload>() is not { } preload) return null;
        File? file;
        lock (preload.m_lock)
        {
            if (!preload.m_files.Remove(path, out file)) return null;
        }
        if (world.Resources.TextFilePath(path) != file.Source) return null;
        // A parse that failed throws its own error here, where the table is made.
        return file.Parsed.GetAwaiter().GetResult();
    }
}
