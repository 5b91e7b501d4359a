namespace Kestrel.Game.Tests;

/// <summary>Where the repository's own files are, found from the test's output folder.</summary>
public static class RepoPaths
{
    private static string? s_root;

    public static string RepoRoot
    {
        get
        {
            if (s_root is not null) return s_root;
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Kestrel.slnx"))) return s_root = d.FullName;
            throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The shipped data files, texts and fonts.</summary>
    public static string AssetRoot => Path.Combine(RepoRoot, "assets");
}
