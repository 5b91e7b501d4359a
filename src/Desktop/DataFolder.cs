namespace Kestrel.Desktop;

/// <summary>Where the save lives on each kind of desktop.</summary>
public static class DataFolder
{
    public enum Os { Linux, Windows, MacOS }

    /// <summary>The per-user data folder of this machine, with a folder for the game; none, with what to set,
    /// when the environment names no usable one.</summary>
    public static string? Default(out string? problem) => For(
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Directory.Exists,
        out problem);

    /// <summary>The data folder for <paramref name="os"/> given its environment and home folder. Only absolute
    /// locations count, and the home folder only when it exists: a service account's home such as
    /// "/nonexistent" must not turn into a save beside wherever the game was started.</summary>
    /// <param name="isFolder">Whether a path is an existing folder.</param>
    /// <param name="problem">When there is no folder: what is wrong and what to set.</param>
    public static string? For(Os os, Func<string, string?> env, string? home, Func<string, bool> isFolder, out string? problem)
    {
        problem = null;
        string? homeProblem = string.IsNullOrEmpty(home) ? "is not set"
            : !Path.IsPathFullyQualified(home) ? $"('{home}') is not an absolute path"
            : !isFolder(home) ? $"('{home}') does not exist"
            : null;
        string? Under(params string[] parts) => homeProblem is null ? Path.Combine([home!, .. parts]) : null;
        string homeName = os == Os.Windows ? "USERPROFILE" : "HOME";

        switch (os)
        {
            case Os.Windows:
            {
                var appData = env("APPDATA");
                var root = IsAbsolute(appData) ? appData : Under("AppData", "Roaming");
                if (root is not null) return Path.Combine(root, Game.GameApp.Title);
                problem = $"no folder for the save: APPDATA {Describe(appData)} and {homeName} {homeProblem}; set APPDATA or {homeName}, or pass --data-dir DIR";
                return null;
            }
            case Os.MacOS:
            {
                var root = Under("Library", "Application Support");
                if (root is not null) return Path.Combine(root, Game.GameApp.Title);
                problem = $"no folder for the save: {homeName} {homeProblem}; set {homeName} to your home folder, or pass --data-dir DIR";
                return null;
            }
            default:
            {
                // The XDG rules ignore a relative XDG_DATA_HOME.
                var xdg = env("XDG_DATA_HOME");
                var root = IsAbsolute(xdg) ? xdg : Under(".local", "share");
                if (root is not null) return Path.Combine(root, LinuxName);
                problem = $"no folder for the save: XDG_DATA_HOME {Describe(xdg)} and {homeName} {homeProblem}; set XDG_DATA_HOME or {homeName} to a folder, or pass --data-dir DIR";
                return null;
            }
        }
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);

    private static string Describe(string? path) => string.IsNullOrEmpty(path) ? "is not set" : $"('{path}') is not an absolute path";

    /// <summary>Folder name on Linux, where data folders are lower case without spaces.</summary>
    public const string LinuxName = "petforge-meadow";
}

/// <summary>A stable identifier of this installation, kept in a small file beside the save so that it
/// outlives a damaged save database.</summary>
public static class InstallationId
{
    public const string FileName = "installation-id";

    /// <summary>Reads the id kept in <paramref name="folder"/>, making and keeping a new one when there is none
    /// or the file does not hold one.</summary>
    public static string LoadOrCreate(string folder, Action<string>? warn = null)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out _)) return text;
                warn?.Invoke($"the installation id in {path} was unreadable; a new one is made");
            }
        }
        catch (IOException e) { warn?.Invoke($"could not read {path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { warn?.Invoke($"could not read {path}: {e.Message}"); }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, id + "\n");
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"could not keep the installation id in {path}: {e.Message}");
        }
        return id;
    }
}
