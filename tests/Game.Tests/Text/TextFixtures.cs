using System.Security;
using System.Text;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Texts;

/// <summary>Small string bags and sheets made in memory, and the repository's own assets.</summary>
internal static class TextFixtures
{
    /// <summary>A property list mapping each key to a text.</summary>
    public static string Bag(params (string key, string text)[] entries)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<plist version=\"1.0\">\n<dict>\n");
        foreach (var (k, v) in entries)
            sb.Append("<key>").Append(SecurityElement.Escape(k)).Append("</key><string>").Append(SecurityElement.Escape(v)).Append("</string>\n");
        return sb.Append("</dict>\n</plist>\n").ToString();
    }

    /// <summary>A headless world whose every string bag holds "lang" = its file name plus <paramref name="extra"/>
    /// (given for English only).</summary>
    public static HeadlessHost HostWithBags(string deviceLanguage = "en-US", MemoryStoreBackend? store = null,
        params (string key, string text)[] extra)
    {
        var host = new HeadlessHost(store: store, device: new FakeDevice { SystemLanguage = deviceLanguage });
        foreach (var lang in SupportLanguages.All)
        {
            var file = SupportLanguages.FileName(lang)!;
            var entries = new List<(string, string)> { ("lang", file), ("ui.ok", "OK " + file) };
            if (lang == SupportLanguage.kEnglish) entries.AddRange(extra);
            host.World.Resources.OverrideText("Logic/" + file, Bag(entries.ToArray()));
        }
        return host;
    }


    /// <summary>The repository root (the folder holding the solution).</summary>
    public static string RepoRoot => RepoPaths.RepoRoot;

    public static string AssetRoot => RepoPaths.AssetRoot;
}
