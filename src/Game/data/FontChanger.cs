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

    /// <summary>The faces one world has loaded (none before <see cref="SetDefaultFontFile"/>).</summary>
    private sealed class Faces
    {
        public FontRef? En, Other, Turkey;
    }

    private static Faces? FacesOf(World? world) => world?.Services.TryGet<Faces>();

    /// <summary>The English face of the current world (none before the fonts are loaded there).</summary>
    public static FontRef? FontFile_en => FacesOf(World.CurrentOrNull)?.En;
    /// <summary>The face of the languages other than English and Turkish, of the current world.</summary>
    public static FontRef? FontFile_other => FacesOf(World.CurrentOrNull)?.Other;
    /// <summary>The Turkish face of the current world.</summary>
    public static FontRef? FontTurkey => FacesOf(World.CurrentOrNull)?.Turkey;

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

    /// <summary>Loads the three faces with their fallbacks into the current world (at boot). A missing
    /// font file logs a warning; texts then keep the host's default face.</summary>
    public static void SetDefaultFontFile()
    {
        var world = World.Current;
        var res = world.Resources;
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
        var loaded = world.Services.GetOrAdd<Faces>();
        loaded.En = Chain(s_chainEn);
        loaded.Other = Chain(s_chainOther);
        loaded.Turkey = Chain(s_chainTurkey);
    }

    /// <summary>The font for a language in the current world (none before the fonts are loaded there).</summary>
    public static FontRef? FontFor(SupportLanguage language) => FontFor(World.CurrentOrNull, language);

    /// <summary>The font for a language in <paramref name="world"/> (none before the fonts are loaded there).</summary>
    public static FontRef? FontFor(World? world, SupportLanguage language) => FacesOf(world) is not { } f ? null : language switch
    {
        SupportLanguage.kEnglish => f.En,
        SupportLanguage.kTurkish => f.Turkey,
        _ => f.Other,
    };

    protected override void Follow() => Apply();
    protected override void OnLanguageChanged(SupportLanguage language) => Apply(language);

    /// <summary>Sets the font of the current language now (no change while there is no string bag).</summary>
    public void Apply()
    {
        var bag = TextServices.StringBagOf(World);
        if (bag is not null) Apply(bag.CurrentSupportedLanguage);
    }

    private void Apply(SupportLanguage language)
    {
        m_text ??= GetComponent<Text>();
        if (m_text is not null && FontFor(World, language) is { } font) m_text.Font = font;
    }
}
