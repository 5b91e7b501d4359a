namespace Kestrel.Game;

/// <summary>The languages of the screen texts; the numbers are stored in saves.</summary>
public enum SupportLanguage
{
    kInvalid = 0,
    kEnglish = 1,
    kKorean = 2,
    kJapanese = 3,
    kChineseSC = 4,
    kChineseTC = 5,
    kThai = 6,
    kVietnam = 7,
    kFrench = 8,
    kGerman = 9,
    kSpanish = 10,
    kPortuguess = 11,
    kRussian = 12,
    kIndonesian = 13,
    kItalian = 14,
    kTurkish = 15,
}

/// <summary>What the game knows about each language: its string-bag file, its own name, and how a device
/// language name maps onto it.</summary>
public static class SupportLanguages
{
    public const SupportLanguage First = SupportLanguage.kEnglish;
    public const SupportLanguage Last = SupportLanguage.kTurkish;
    public const int Count = (int)Last;

    private static readonly string[] s_files =
    {
        "", "StringBag_en", "StringBag_kr", "StringBag_jp", "StringBag_cn", "StringBag_tw", "StringBag_th", "StringBag_vn",
        "StringBag_fr", "StringBag_de", "StringBag_es", "StringBag_po", "StringBag_ru", "StringBag_id", "StringBag_it", "StringBag_tr",
    };

    // Each language's name in its own script, for the language picker. These are shown whatever the
    // current language is, so every font chain must cover them (the font subset includes them).
    private static readonly string[] s_nativeNames =
    {
        "", "English", "한국어", "日本語", "简体中文", "繁體中文", "ไทย", "Tiếng Việt",
        "Français", "Deutsch", "Español", "Português", "Русский", "Bahasa Indonesia", "Italiano", "Türkçe",
    };

    /// <summary>Every real language, in the order of their numbers.</summary>
    public static IReadOnlyList<SupportLanguage> All { get; } = Enumerable.Range(1, Count).Select(i => (SupportLanguage)i).ToArray();

    public static bool IsValid(SupportLanguage language) => language >= First && language <= Last;

    /// <summary>The string-bag file name ("StringBag_en"), or none for a value without a file.</summary>
    public static string? FileName(SupportLanguage language) => IsValid(language) ? s_files[(int)language] : null;

    /// <summary>The language's name written in that language ("日本語").</summary>
    public static string NativeName(SupportLanguage language) => IsValid(language) ? s_nativeNames[(int)language] : "";

    /// <summary>The parts of a device language name: "zh-Hant-TW" or "zh_TW.UTF-8" give ("zh", "hant", "tw").
    /// Each part is lower case; missing parts are empty.</summary>
    public static (string language, string script, string region) ParseCultureName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return ("", "", "");
        var s = name.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        var parts = s.Split(['-', '_'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return ("", "", "");
        string lang = parts[0].ToLowerInvariant(), script = "", region = "";
        for (int i = 1; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Length == 4 && script.Length == 0 && region.Length == 0) script = p.ToLowerInvariant();
            else if ((p.Length == 2 || (p.Length == 3 && char.IsDigit(p[0]))) && region.Length == 0) region = p.ToLowerInvariant();
        }
        return (lang, script, region);
    }

    /// <summary>True when a Chinese device name asks for traditional characters: the Hant script, or
    /// Taiwan, Hong Kong or Macau without a script.</summary>
    public static bool IsTraditionalChinese(string script, string region) =>
        script == "hant" || (script.Length == 0 && region is "tw" or "hk" or "mo");

    /// <summary>The string-bag language for a device language ("ko-KR" → Korean). Languages the game
    /// does not have, and an unknown or empty name, give English.</summary>
    public static SupportLanguage FromCultureName(string? name)
    {
        var (lang, script, region) = ParseCultureName(name);
        return lang switch
        {
            "zh" => IsTraditionalChinese(script, region) ? SupportLanguage.kChineseTC : SupportLanguage.kChineseSC,
            "fr" => SupportLanguage.kFrench,
            "de" => SupportLanguage.kGerman,
            "id" or "in" => SupportLanguage.kIndonesian,   // "in" is the old code some phones still report
            "it" => SupportLanguage.kItalian,
            "ja" => SupportLanguage.kJapanese,
            "ko" => SupportLanguage.kKorean,
            "pt" => SupportLanguage.kPortuguess,
            "ru" => SupportLanguage.kRussian,
            "es" => SupportLanguage.kSpanish,
            "th" => SupportLanguage.kThai,
            "tr" => SupportLanguage.kTurkish,
            "vi" => SupportLanguage.kVietnam,
            _ => SupportLanguage.kEnglish,
        };
    }
}
