using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// What a start had to put right in one world's save. A stored value that cannot be read (of the wrong
/// kind, a text that does not parse, a number the game could never have stored, an id the data no
/// longer has) goes back to its default instead of stopping the start: each repair is one warning
/// naming the key, what it held and what was done. Before the first repair the store keeps a copy of
/// the save as it was, and the main screen tells the player once with a toast.
/// </summary>
public sealed class SaveRepairs
{
    /// <summary>The toast's text: {0} = the keys put right.</summary>
    public const string NoticeKey = "message.save.repaired";
    public const string NoticeFallback = "Some save data couldn't be read and was reset: {0}";
    /// <summary>What the copy of the save is named after, where the backend names copies.</summary>
    public const string CopyReason = "before-repair";
    /// <summary>The keys a toast names; more are counted.</summary>
    public const int NoticeKeys = 3;
    private const int ShownTextLength = 60;

    private readonly World m_world;
    private readonly List<string> m_keys = new();
    private bool m_told;

    private SaveRepairs(World world) => m_world = world;

    public static SaveRepairs Of(World world) => world.Services.GetOrAdd(() => new SaveRepairs(world));

    /// <summary>The keys put right so far, in the order they were found.</summary>
    public IReadOnlyList<string> Keys => m_keys;

    /// <summary>
    /// Reports one repair of <paramref name="key"/>, which held <paramref name="found"/> (<paramref name="why"/>
    /// it cannot be read); <paramref name="done"/> says what the caller does about it. The first repair of a
    /// start has a copy of the save kept first. The caller changes the store after this returns.
    /// </summary>
    public void Report(string key, StoredValue found, string why, string done) => Report(key, $"is {Describe(found)}, {why}", done);

    /// <summary>As <see cref="Report(string, StoredValue, string, string)"/>, with what was found already put in words ("holds ...").</summary>
    public void Report(string key, string found, string done)
    {
        string copy = "";
        var store = m_world.Store;
        if (!store.CopyKept)
        {
            try
            {
                copy = store.KeepCopy(CopyReason) is { } where
                    ? $" The save as it was is kept at {where}."
                    : " This save keeps no copies.";
            }
            catch (Exception e)
            {
                copy = $" No copy of the save could be kept: {e.Message}";
            }
        }
        m_world.Log.Warning($"Saved \"{key}\" {found}: {done}.{copy}");
        if (!m_keys.Contains(key)) m_keys.Add(key);
    }

    /// <summary>The toast's text, once a start has put something right; none when nothing was, or once told.</summary>
    public string? TakeNotice()
    {
        if (m_told || m_keys.Count == 0) return null;
        m_told = true;
        string keys = string.Join(", ", m_keys.Take(NoticeKeys));
        if (m_keys.Count > NoticeKeys) keys += $" +{(m_keys.Count - NoticeKeys).ToString(CultureInfo.InvariantCulture)}";
        string pattern = UIText.Get(NoticeKey, NoticeFallback);
        try { return string.Format(CultureInfo.CurrentCulture, pattern, keys); }
        catch (FormatException) { return string.Format(CultureInfo.InvariantCulture, NoticeFallback, keys); }
    }

    /// <summary>A stored value in words: "the integer 5", "the float 1.5", a text in quotes (cut when long).</summary>
    public static string Describe(StoredValue v) => v.Kind switch
    {
        StoredKind.Int => "the integer " + v.Int.ToString(CultureInfo.InvariantCulture),
        StoredKind.Float => "the float " + v.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Quote(v.Text ?? ""),
    };

    public static string Quote(string text) =>
        "\"" + (text.Length <= ShownTextLength ? text : text[..ShownTextLength] + "…") + "\"";
}
