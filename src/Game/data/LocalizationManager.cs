using System.Globalization;
using System.Text;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The second set of texts (tutorial messages, pet names): comma-separated sheets in the resource folder
/// "Localization" whose first row names the columns, a key column and then language codes ("en", "ko",
/// "ja", "sc", "tc", ... one per language of the game, <see cref="CodeFor"/>). The language follows the saved
/// code, else the device language, and the language the player picks in the options. A key the language's
/// column lacks reads as English; a key no sheet has, or an empty text, reads as "". Each world keeps its own
/// texts, language and listeners; the members below work on the current world's.
/// </summary>
public static class LocalizationManager
{
    public const string DefaultFolder = "Localization";
    /// <summary>Store key (text) of the chosen language code.</summary>
    public const string LanguageCodeKey = "localization_languagecode";
    public const string DefaultLanguage = "en";

    /// <summary>What one world keeps of the second set of texts.</summary>
    private sealed class State
    {
        /// <summary>Language code → (key → text).</summary>
        public readonly Dictionary<string, Dictionary<string, string>> Dictionary = new(StringComparer.Ordinal);
        public string Language = DefaultLanguage;
        /// <summary>Set once the sheets have been asked for.</summary>
        public bool Read;
        public Action? LocalizationChanged;
    }

    /// <summary>The state of the current world.</summary>
    private static State S => World.Current.Services.GetOrAdd<State>();

    /// <summary>Language code → (key → text), of the current world.</summary>
    public static Dictionary<string, Dictionary<string, string>> Dictionary => S.Dictionary;

    /// <summary>Raised whenever the language of the current world is set (each world has its own listeners;
    /// with no world running there is none to remove).</summary>
    public static event Action? LocalizationChanged
    {
        add => S.LocalizationChanged += value;
        remove { if (World.CurrentOrNull?.Services.TryGet<State>() is { } s) s.LocalizationChanged -= value; }
    }

    /// <summary>True once some sheet has been read.</summary>
    public static bool IsLoaded => S.Dictionary.Count > 0;

    /// <summary>The current language code.</summary>
    public static string Language
    {
        get => S.Language;
        set
        {
            var s = S;
            s.Language = string.IsNullOrEmpty(value) ? DefaultLanguage : value;
            LanguageCode = s.Language;
            s.LocalizationChanged?.Invoke();
        }
    }

    /// <summary>The saved language code ("" when none was saved).</summary>
    public static string LanguageCode
    {
        get => World.Current.Store.GetString(LanguageCodeKey, "");
        set => World.Current.Store.SetString(LanguageCodeKey, value ?? "");
    }

    /// <summary>Forgets the texts and the language of the current world (a new run, or a test); with no
    /// world running there is nothing to forget. The listeners stay.</summary>
    public static void Clear()
    {
        if (World.CurrentOrNull?.Services.TryGet<State>() is not { } s) return;
        s.Dictionary.Clear();
        s.Language = DefaultLanguage;
        s.Read = false;
    }

    /// <summary>Reads every sheet in <paramref name="path"/> and picks the language; does nothing when
    /// texts are already loaded or were already asked for. A malformed sheet throws
    /// <see cref="DataFileException"/> (once: later lookups read as "").</summary>
    public static void Read(string path = DefaultFolder)
    {
        var s = S;
        if (s.Dictionary.Count > 0 || s.Read) return;
        s.Read = true;
        var res = World.Current.Resources;
        var loaded = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var name in res.ListTexts(path))
        {
            var text = res.LoadText(name);
            if (text is not null) ReadSheet(text, name, loaded);
        }
        foreach (var kv in loaded) s.Dictionary[kv.Key] = kv.Value;
        AutoLanguage();
    }

    /// <summary>Adds one sheet's texts to <paramref name="tables"/> (a key already there, from this sheet or
    /// another, is an error) and returns the sheet's language codes in their order; <paramref name="keys"/>,
    /// when given, gets the sheet's own keys.</summary>
    public static IReadOnlyList<string> ReadSheet(string text, string sheetName, Dictionary<string, Dictionary<string, string>> tables,
        ICollection<string>? keys = null)
    {
        var rows = SplitRows(text, sheetName);
        if (rows.Count == 0) return Array.Empty<string>();
        var header = rows[0].fields;
        var codes = new string[header.Count];
        var columns = new List<string>(header.Count);
        for (int j = 1; j < header.Count; j++)
        {
            codes[j] = header[j];
            if (codes[j].Length > 0 && !columns.Contains(codes[j])) columns.Add(codes[j]);
            if (codes[j].Length > 0 && !tables.ContainsKey(codes[j])) tables[codes[j]] = new Dictionary<string, string>(StringComparer.Ordinal);
        }
        for (int r = 1; r < rows.Count; r++)
        {
            var (line, fields) = rows[r];
            var key = fields[0];
            if (key.Length == 0) continue;
            keys?.Add(key);
            for (int j = 1; j < codes.Length; j++)
            {
                if (codes[j].Length == 0) continue;
                var table = tables[codes[j]];
                // A row cut short leaves the missing languages empty.
                var value = j < fields.Count ? fields[j] : "";
                if (!table.TryAdd(key, value))
                    throw new DataFileException($"Duplicate key \"{key}\" for \"{codes[j]}\" at line {line}", sheetName);
            }
        }
        return columns;
    }

    /// <summary>
    /// Splits a sheet into rows of trimmed fields. A field in double quotes may hold commas and line breaks,
    /// and "" inside it stands for one quote. In any field, "[comma]", "[newline]" (or "[Newline]") and
    /// "[quotes]" stand for a comma, a line break and a double quote. Blank lines are dropped.
    /// </summary>
    internal static List<(int line, List<string> fields)> SplitRows(string text, string sheetName)
    {
        var rows = new List<(int, List<string>)>();
        var fields = new List<string>();
        var field = new StringBuilder();
        bool inQuotes = false, rowHasContent = false;
        int line = 1, rowLine = 1, quoteLine = 0;

        void EndField()
        {
            fields.Add(Unescape(field.ToString().Trim()));
            field.Clear();
        }
        void EndRow()
        {
            EndField();
            if (rowHasContent) rows.Add((rowLine, fields));
            fields = new List<string>();
            rowHasContent = false;
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\uFEFF' && i == 0) continue;
            if (inQuotes)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                    else inQuotes = false;
                }
                else if (c == '\r') { /* a line break inside quotes is "\n" whatever the file uses */ }
                else { if (c == '\n') line++; field.Append(c); }
                continue;
            }
            switch (c)
            {
                case '"':
                    inQuotes = true; quoteLine = line; rowHasContent = true;
                    break;
                case ',':
                    EndField(); rowHasContent = true;
                    break;
                case '\r':
                    break;
                case '\n':
                    EndRow(); line++; rowLine = line;
                    break;
                default:
                    if (!char.IsWhiteSpace(c)) rowHasContent = true;
                    field.Append(c);
                    break;
            }
        }
        if (inQuotes) throw new DataFileException($"Quoted text opened at line {quoteLine} is never closed", sheetName);
        EndRow();
        return rows;
    }

    private static string Unescape(string s)
    {
        if (s.IndexOf('[') < 0) return s;
        return s.Replace("[comma]", ",").Replace("[newline]", "\n").Replace("[Newline]", "\n").Replace("[quotes]", "\"");
    }

    /// <summary>Sets the language from the saved code, else from the device language.</summary>
    public static void AutoLanguage()
    {
        var code = LanguageCode;
        if (string.IsNullOrEmpty(code)) code = CodeForCulture(World.Current.Device.SystemLanguage);
        Language = code;
    }

    /// <summary>The sheet language of a device language ("ko-KR" → "ko", "zh-TW" → "tc"); a language the
    /// game does not have gives "en".</summary>
    public static string CodeForCulture(string? cultureName) => CodeFor(SupportLanguages.FromCultureName(cultureName));

    /// <summary>The sheet column of one of the game's languages.</summary>
    public static string CodeFor(SupportLanguage language) => language switch
    {
        SupportLanguage.kKorean => "ko",
        SupportLanguage.kJapanese => "ja",
        SupportLanguage.kChineseSC => "sc",
        SupportLanguage.kChineseTC => "tc",
        SupportLanguage.kThai => "th",
        SupportLanguage.kVietnam => "vi",
        SupportLanguage.kFrench => "fr",
        SupportLanguage.kGerman => "de",
        SupportLanguage.kSpanish => "es",
        SupportLanguage.kPortuguess => "pt",
        SupportLanguage.kRussian => "ru",
        SupportLanguage.kIndonesian => "id",
        SupportLanguage.kItalian => "it",
        SupportLanguage.kTurkish => "tr",
        _ => DefaultLanguage,
    };

    /// <summary>The text of <paramref name="key"/> in the current language, or "".</summary>
    public static string Localize(string key)
    {
        var s = S;
        if (s.Dictionary.Count == 0) Read(DefaultFolder);
        if (!s.Dictionary.ContainsKey(s.Language) && s.Language != DefaultLanguage) Language = DefaultLanguage;
        if (s.Dictionary.TryGetValue(s.Language, out var table) && table.TryGetValue(key, out var text)) return text;
        // A sheet without this language's column (the pet names in some languages) reads in English.
        return s.Language != DefaultLanguage && s.Dictionary.TryGetValue(DefaultLanguage, out var en) && en.TryGetValue(key, out var english) ? english : "";
    }

    /// <summary>The text of <paramref name="key"/> used as a format with <paramref name="args"/>.</summary>
    public static string Localize(string key, params object[] args)
    {
        var pattern = Localize(key);
        if (pattern.Length == 0) return pattern;
        try { return string.Format(CultureInfo.CurrentCulture, pattern, args); }
        catch (FormatException)
        {
            Log.Warning($"Localization Format Error : {key}");
            return pattern;
        }
    }
}
