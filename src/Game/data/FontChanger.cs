using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Gives the text on its object the font of the current screen language, and keeps it so while shown.
/// English uses the rounded title face, Turkish the Latin face, every other language the CJK face; each
/// face falls back on the others (and on a Thai face) for the characters it lacks, so any text, a
/// player's nickname included, finds its glyphs.
/// </summary>
public sealed class FontChanger : LanguageFollower
{
    public const string FontFolder = "Fonts/";
    public const string FontNameEn = "BALOO-REGULAR";
    public const string FontNameOther = "NotoSansCJKkr-Black";
    public const string FontNameTurkey = "NotoSans-Bold";
    /// <summary>Thai is drawn through this face: the CJK face has no Thai letters.</summary>
    public const string FontNameThai = "NotoSansThai-Bold";

    public static FontRef? FontFile_en { get; private set; }
    public static FontRef? FontFile_other { get; private set; }
    public static FontRef? FontTurkey { get; private set; }

    private Text? m_text;

    /// <summary>The text whose font is set; the one on this object when left empty.</summary>
    public Text? Target { get => m_text; set => m_text = value; }

    /// <summary>Resource names of a language's font chain: its own face first, then the fallbacks in order.</summary>
    public static IReadOnlyList<string> FontChain(SupportLanguage language) => language switch
    {
        SupportLanguage.kEnglish => s_chainEn,
        SupportLanguage.kTurkish => s_chainTurkey,
        _ => s_chainOther,
    };

    private static readonly string[] s_chainEn = { FontNameEn, FontNameTurkey, FontNameOther, FontNameThai };
    private static readonly string[] s_chainTurkey = { FontNameTurkey, FontNameOther, FontNameThai };
    private static readonly string[] s_chainOther = { FontNameOther, FontNameTurkey, FontNameThai };

    /// <summary>Loads the three faces with their fallbacks (at boot). A missing font file logs a warning;
    /// texts then keep the host's default face.</summary>
    public static void SetDefaultFontFile()
    {
        var res = World.Current.Resources;
        var faces = new Dictionary<string, FontRef?>(StringComparer.Ordinal);
        foreach (var name in s_chainEn)
        {
            var f = res.LoadFont(FontFolder + name);
            if (f is null) Log.Warning($"Font not found : {FontFolder + name}");
            faces[name] = f;
        }
        FontRef? Chain(string[] names)
        {
            var fallbacks = new List<FontRef>();
            for (int i = 1; i < names.Length; i++) if (faces[names[i]] is { } fb) fallbacks.Add(fb);
            return faces[names[0]] is { } main ? new FontRef(main.Path) { Fallbacks = fallbacks } : null;
        }
        FontFile_en = Chain(s_chainEn);
        FontFile_other = Chain(s_chainOther);
        FontTurkey = Chain(s_chainTurkey);
    }

    /// <summary>The font for a language (none before the fonts are loaded).</summary>
    public static FontRef? FontFor(SupportLanguage language) => language switch
    {
        SupportLanguage.kEnglish => FontFile_en,
        SupportLanguage.kTurkish => FontTurkey,
        _ => FontFile_other,
    };

    protected override void Follow() => Apply();
    protected override void OnLanguageChanged(SupportLanguage language) => Apply(language);

    /// <summary>Sets the font of the current language now (no change while there is no string bag).</summary>
    public void Apply()
    {
        var bag = TextServices.StringBag;
        if (bag is not null) Apply(bag.CurrentSupportedLanguage);
    }

    private void Apply(SupportLanguage language)
    {
        m_text ??= GetComponent<Text>();
        if (m_text is not null && FontFor(language) is { } font) m_text.Font = font;
    }
}
