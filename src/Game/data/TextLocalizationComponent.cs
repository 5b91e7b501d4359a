using System.Collections;
using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Fills the text on its object from the string bag: <see cref="m_message"/> ("{0}" unless set) formatted
/// with the texts of <see cref="m_keys"/> in order, and sets the language's font. It refreshes when shown
/// and on every language change while shown; before the string bag exists it waits a frame at a time.
/// </summary>
public sealed class TextLocalizationComponent : LanguageFollower
{
    public Text? m_text;
    public string m_message = "{0}";
    public List<string> m_keys = new();
    /// <summary>Also set the language's font on the text (leave it off where a fixed face is wanted).</summary>
    public bool m_applyFont = true;

    private const string RoutineName = "TextLocalization";
    private object?[] m_args = Array.Empty<object?>();

    /// <summary>Puts a localized text on <paramref name="text"/>'s object with the given format and keys.</summary>
    public static TextLocalizationComponent Attach(Text text, string message, params string[] keys)
    {
        var c = text.GameObject.GetComponent<TextLocalizationComponent>() ?? text.GameObject.AddComponent<TextLocalizationComponent>();
        c.m_text = text;
        c.SetKeys(message, keys);
        return c;
    }

    /// <summary>Changes the format and keys, and shows the result at once when the text is shown.</summary>
    public void SetKeys(string message, params string[] keys)
    {
        m_message = message;
        m_keys = new List<string>(keys);
        if (IsActiveAndEnabled) Refresh();
    }

    protected override void Follow() => Refresh();

    protected override void OnDisable()
    {
        StopRoutine(RoutineName);
        base.OnDisable();
    }

    /// <summary>(Re)starts the update; it completes in this frame when the string bag is there.</summary>
    public void Refresh()
    {
        StopRoutine(RoutineName);
        StartRoutine(UpdateText(), RoutineName);
    }

    private IEnumerator UpdateText()
    {
        StringBagStorage? bag;
        while ((bag = TextServices.StringBagOf(World)) is null) yield return null;
        m_text ??= GetComponent<Text>();
        if (m_text is null || m_keys.Count == 0) yield break;   // nothing to localize (yet)
        m_text.Value = Compose(bag);
        if (m_applyFont && FontChanger.FontFor(World, bag.CurrentSupportedLanguage) is { } font) m_text.Font = font;
    }

    private string Compose(StringBagStorage bag)
    {
        if (m_args.Length != m_keys.Count) m_args = new object?[m_keys.Count];
        for (int i = 0; i < m_keys.Count; i++) m_args[i] = bag.GetString(m_keys[i]);
        try { return string.Format(CultureInfo.CurrentCulture, m_message, m_args); }
        catch (FormatException)
        {
            // The format asks for more texts than there are keys, or has a stray brace.
            Log.Warning($"Text Localization Format Error : \"{m_message}\" on {GameObject.Name}");
            return m_keys.Count > 0 ? (string)m_args[0]! : m_message;
        }
    }
}
