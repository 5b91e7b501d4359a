namespace Kestrel.Desktop;

/// <summary>Where the save lives on each kind of desktop.</summary>
public static class DataFolder
{
    public enum Os { Linux, Windows, MacOS }

    /// <summary>The per-user data folder of this machine, with a folder for the game.</summary>
    public static string Default() => For(
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The data folder for <paramref name="os"/> given its environment and home folder.</summary>
    public static string For(Os os, Func<string, string?> env, string home)
    {
        switch (os)
        {
            case Os.Windows:
                var appData = env("APPDATA");
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, Game.GameApp.Title);
            case Os.MacOS:
                return Path.Combine(home, "Library", "Application Support", Game.GameApp.Title);
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                var xdg = env("XDG_DATA_HOME");
                var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(root, LinuxName);
        }
    }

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
