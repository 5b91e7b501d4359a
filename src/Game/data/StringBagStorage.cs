using System.Globalization;
using System.Text;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The screen texts of one language, read from "Logic/StringBag_xx". The language comes from the saved
/// choice, else from the device language; <see cref="ChangeLanguage"/> switches it and tells every
/// listener of its world through <see cref="LanguageChanged"/>. Texts may carry colour markup, expanded on
/// lookup: "#lcoFF0000#rcoRed#cc" reads as "&lt;color=#FF0000&gt;Red&lt;/color&gt;".
/// </summary>
public sealed partial class StringBagStorage : LogicDataStorageBase
{
    public const string m_kDatabasePath = Folder;
    /// <summary>Store key (int) of the chosen language.</summary>
    public const string m_kLanguageString = "StringBagLanguage";
    public const string NotFoundText = "String Bag Key Not Found";
    public const SupportLanguage DefaultLanguage = SupportLanguage.kEnglish;

    /// <summary>What one world keeps of its string bags: the language listeners and the bag loaded last.</summary>
    private sealed class State
    {
        public Action<SupportLanguage>? LanguageChanged;
        public StringBagStorage? LastLoaded;
    }

    private static State StateOf(World world) => world.Services.GetOrAdd<State>();

    /// <summary>Raised after every language change of a string bag of the current world, with the language
    /// now shown (each world has its own listeners; with no world running there is none to remove).</summary>
    public static event Action<SupportLanguage>? LanguageChanged
    {
        add => StateOf(World.Current).LanguageChanged += value;
        remove { if (World.CurrentOrNull is { } w && value is not null) RemoveLanguageListener(w, value); }
    }

    /// <summary>Adds a listener to the language changes of <paramref name="world"/>'s string bags
    /// (<see cref="LanguageChanged"/> of that world, for code that has its world at hand).</summary>
    public static void AddLanguageListener(World world, Action<SupportLanguage> listener) => StateOf(world).LanguageChanged += listener;

    /// <summary>Removes a listener added by <see cref="AddLanguageListener"/>.</summary>
    public static void RemoveLanguageListener(World world, Action<SupportLanguage> listener)
    {
        if (world.Services.TryGet<State>() is { } s) s.LanguageChanged -= listener;
    }

    private readonly Dictionary<SupportLanguage, string> m_plistFileName = new();
    private readonly Dictionary<string, string> m_stringBag = new(StringComparer.Ordinal);
    private Dictionary<string, string> m_baseBag = new(StringComparer.Ordinal);
    // Lookups with their markup expanded, filled as texts are asked for (screens ask every frame).
    private readonly Dictionary<string, string> m_expanded = new(StringComparer.Ordinal);
    // The world the bag belongs to (current when it was made): its store keeps the choice, its listeners hear the changes.
    private readonly World m_world;

    public SupportLanguage CurrentSupportedLanguage { get; private set; } = SupportLanguage.kInvalid;
    /// <summary>The file the current texts came from ("StringBag_jp").</summary>
    public string CurrentFileName { get; private set; } = "";
    public int Count => m_stringBag.Count;
    /// <summary>Keys in file order.</summary>
    public IEnumerable<string> Keys => m_stringBag.Keys;
    /// <summary>The texts as loaded, before markup (a copy).</summary>
    public IReadOnlyDictionary<string, string> BaseBag => m_baseBag;

    public StringBagStorage() : base(SupportLanguages.FileName(DefaultLanguage)!, folder: null)
    {
        m_world = World.Current;
        foreach (var lang in SupportLanguages.All) m_plistFileName[lang] = SupportLanguages.FileName(lang)!;
        ChangeLanguage(ChooseLanguage(), false);
    }

    /// <summary>The saved choice when there is one, else the device language.</summary>
    public static SupportLanguage ChooseLanguage()
    {
        var w = World.Current;
        if (w.Store.HasKey(m_kLanguageString)) return (SupportLanguage)w.Store.GetInt(m_kLanguageString);
        return SupportLanguages.FromCultureName(w.Device.SystemLanguage);
    }

    /// <summary>
    /// Shows the texts of <paramref name="language"/> (English for a value without a file), saves the choice
    /// and raises <see cref="LanguageChanged"/>. A file that fails to load throws and leaves the current
    /// texts and the saved choice as they were.
    /// </summary>
    public void ChangeLanguage(SupportLanguage language, bool useAssetBundle)
    {
        // A value without a file (a save from a newer version, a damaged save) shows English, and is shown,
        // stored and reported as English so fonts and the language picker agree with the texts.
        if (!m_plistFileName.ContainsKey(language)) language = DefaultLanguage;
        var file = m_plistFileName[language];
        Load(m_kDatabasePath + file, useAssetBundle);
        CurrentSupportedLanguage = language;
        CurrentFileName = file;
        var state = StateOf(m_world);
        state.LastLoaded = this;
        m_world.Store.SetInt(m_kLanguageString, (int)language);
        state.LanguageChanged?.Invoke(CurrentSupportedLanguage);
    }

    /// <summary>Takes the file's entries in file order. Every value must be a text.</summary>
    public override void Load(PList plist)
    {
        var fresh = new Dictionary<string, string>(plist.Count, StringComparer.Ordinal);
        foreach (var (key, value) in plist.Entries)
        {
            if (value is not string text)
                throw new DataFileException($"Text \"{key}\" is {PList.KindName(value)}, expected string");
            fresh[key] = text;
        }
        m_stringBag.Clear();
        foreach (var kv in fresh) m_stringBag[kv.Key] = kv.Value;
        m_baseBag = new Dictionary<string, string>(m_stringBag, StringComparer.Ordinal);
        m_expanded.Clear();
    }

    public bool HasKey(string key) => m_stringBag.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> with its markup expanded; a missing key logs a warning
    /// and gives "String Bag Key Not Found".</summary>
    public string GetString(string key)
    {
        if (m_expanded.TryGetValue(key, out var done)) return done;
        if (!m_stringBag.TryGetValue(key, out var raw))
        {
            Log.Warning($"String Bag Key Not Found : {key}");
            return NotFoundText;
        }
        var text = ExpandMarkup(raw);
        m_expanded[key] = text;
        return text;
    }

    /// <summary>The text of <paramref name="key"/> with {0} filled by <paramref name="value"/>.</summary>
    public string GetString(string key, double value) => Format(key, value);
    public string GetString(string key, int value) => Format(key, value);
    public string GetString(string key, string value) => Format(key, value);

    private string Format(string key, object value)
    {
        var pattern = GetString(key);
        try { return string.Format(CultureInfo.CurrentCulture, pattern, value); }
        catch (FormatException)
        {
            // A translation with a stray brace must not take the screen down: show it unfilled.
            Log.Warning($"String Bag Format Error : {key}");
            return pattern;
        }
    }

    /// <summary>Turns the stored markup into line breaks and colour tags.</summary>
    public static string ExpandMarkup(string raw)
    {
        if (raw.IndexOf('\\') < 0 && raw.IndexOf('#') < 0 && raw.IndexOf('%') < 0) return raw;
        var sb = new StringBuilder(raw);
        sb.Replace("\\n", "\n")
          .Replace("#cc", "</color>")
          .Replace("#lco", "<color=#")
          .Replace("#rco", ">")
          .Replace("#lp", "<")
          .Replace("#rp", ">")
          .Replace("%vl", "<")
          .Replace("%vr", ">");
        return sb.ToString();
    }

    /// <summary>The string bag most recently loaded in <paramref name="world"/>, for code that has no data manager at hand.</summary>
    internal static StringBagStorage? LastLoadedIn(World world) => world.Services.TryGet<State>()?.LastLoaded;
}
