/*
 * Runs localized texts, their fonts and the string bags behind them in a headless world and checks
 * what reaches the screen. The constructor sets up a host, one small bag per language and a
 * canvas; each test then hangs texts on that canvas, loads a bag and steps frames. Checks read
 * either a text's value, which follows a language change at once, or the drawn screen, which is
 * read after a step. The current world is shared state, so a test that opens a second host must
 * make the first current again.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Texts;

/// <summary>Localized texts and their fonts as a player sees them on a screen.</summary>
public sealed class TextComponentsTests : IDisposable
{
    private readonly HeadlessHost m_host;
    private readonly GameObject m_canvas;

    public TextComponentsTests()
    {
        // The real asset root is needed because the tests look up actual font files; the English
        // device language is why a new bag starts with the "-en" texts.
        m_host = new HeadlessHost(device: new FakeDevice { SystemLanguage = "en-US" }, assetRoot: TextFixtures.AssetRoot);
        foreach (var lang in SupportLanguages.All)
        {
            var file = SupportLanguages.FileName(lang)!;
            // Must come before any bag is loaded. The last two letters of the file name mark the
            // language, so Japanese gives "OK-jp" and a wrong bag shows up in the text itself.
            m_host.World.Resources.OverrideText("Logic/" + file, TextFixtures.Bag(
                ("ui.ok", "OK-" + file[^2..]), ("ui.cancel", "Cancel-" + file[^2..]), ("ui.colour", "#lco00FF00#rcoGo#cc")));
        }
        FontChanger.SetDefaultFontFile();
        m_canvas = new GameObject("Canvas");
        m_canvas.AddComponent<Canvas>();
    }

    public void Dispose() => m_host.Dispose();

    private Kestrel.Engine.Text NewText(string name, float y)
    {
        var go = new GameObject(name, m_canvas.Transform);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(400, 60));
        return go.AddComponent<Kestrel.Engine.Text>();
    }

    /// <summary>
    /// Reads the drawn text, found by its object's name, so it can differ from Value: markup is
    /// gone here. Null means that nothing was drawn under that name.
    /// </summary>
    private string? Shown(string name)
    {
        foreach (var t in m_host.Screen.Texts) if (t.Source?.Name == name) return t.Text;
        return null;
    }

    [Fact]
    public void Texts_wait_for_the_string_bag_then_show_and_follow_language_changes_in_the_same_frame()
    {
        var title = NewText("Title", 0);
        var loc = TextLocalizationComponent.Attach(title, "{0} / {1}", "ui.ok", "ui.cancel");
        var plain = NewText("Plain", 100);
        plain.Value = "Fixed";
        // Only the font changer is attached, so this text must change face with the language while
        // its value stays "Fixed".
        plain.AddComponent<FontChanger>();
        m_host.RunFrames(3);
        Assert.Null(Shown("Title"));                     // no string bag yet: nothing to show
        Assert.Null(plain.Font);

        var bag = new StringBagStorage();               // the data manager comes up
        m_host.Step();
        Assert.Equal("OK-en / Cancel-en", Shown("Title"));
        Assert.EndsWith("BALOO-REGULAR.ttf", title.Font!.Path);
        Assert.EndsWith("BALOO-REGULAR.ttf", plain.Font!.Path);

        bag.ChangeLanguage(SupportLanguage.kJapanese, false);
        // Same frame, before any step: text and fonts already follow.
        Assert.Equal("OK-jp / Cancel-jp", title.Value);
        Assert.EndsWith("NotoSansCJKkr-Black.ttf", title.Font!.Path);
        Assert.EndsWith("NotoSansCJKkr-Black.ttf", plain.Font!.Path);
        // The chosen language is also saved in the store, where Japanese is the number 3.
        Assert.Equal(3, m_host.World.Store.GetInt("StringBagLanguage"));
        m_host.Step();
        Assert.Equal("OK-jp / Cancel-jp", Shown("Title"));
        Assert.Equal("Fixed", Shown("Plain"));

        bag.ChangeLanguage(SupportLanguage.kTurkish, false);
        Assert.EndsWith("NotoSans-Bold.ttf", plain.Font!.Path);
        Assert.Equal("OK-tr / Cancel-tr", title.Value);
        Assert.NotNull(loc);
    }

    [Fact]
    public void A_hidden_text_catches_up_when_shown_again()
    {
        var bag = new StringBagStorage();
        var text = NewText("Label", 0);
        TextLocalizationComponent.Attach(text, "{0}", "ui.ok");
        m_host.Step();
        Assert.Equal("OK-en", Shown("Label"));

        text.GameObject.SetActive(false);
        bag.ChangeLanguage(SupportLanguage.kKorean, false);
        Assert.Equal("OK-en", text.Value);               // hidden: left alone
        text.GameObject.SetActive(true);
        // No step lies between showing and checking, so the catching up has to happen during
        // activation.
        Assert.Equal("OK-kr", text.Value);
        Assert.EndsWith("NotoSansCJKkr-Black.ttf", text.Font!.Path);

        text.GameObject.Destroy();
        m_host.Step();
        bag.ChangeLanguage(SupportLanguage.kEnglish, false);  // a destroyed text no longer listens
        // Still the Korean value from before destruction; a live listener would have turned it
        // back to "OK-en".
        Assert.Equal("OK-kr", text.Value);
    }

    [Fact]
    public void Markup_and_a_bad_format_on_a_screen_text()
    {
        // The bag need not be kept in a variable: constructing it is enough for texts to find it.
        new StringBagStorage();
        var colour = NewText("Colour", 0);
        TextLocalizationComponent.Attach(colour, "[{0}]", "ui.colour");
        var bad = NewText("Bad", 100);
        // Two places but one key, so formatting fails; the text still shows "OK-en" and the log
        // names the object.
        TextLocalizationComponent.Attach(bad, "{0} {1}", "ui.ok");
        m_host.Step();
        Assert.Equal("[<color=#00FF00>Go</color>]", colour.Value);
        Assert.Equal("[Go]", Shown("Colour"));          // the screen shows the text without its markup
        Assert.Equal("OK-en", Shown("Bad"));
        Assert.Single(m_host.World.Log.Recent, e => e.text.StartsWith("Text Localization Format Error") && e.text.Contains("on Bad"));
        // Counts warnings from the whole log, so the well-formed colour text and the setup must
        // not log one.
        Assert.Single(m_host.World.Log.Recent, e => e.level == LogLevel.Warning);
    }

    [Fact]
    public void The_data_managers_own_bag_is_read_while_it_has_one()
    {
        var manager = LogicDataManager.Create();         // reads its string bag with the tables
        var other = new StringBagStorage();               // a bag loaded later, beside the manager
        // The two bags now differ in language, which lets the label tell them apart: "OK-en" from
        // the manager's, "OK-jp" from this one.
        other.ChangeLanguage(SupportLanguage.kJapanese, false);
        var text = NewText("Label", 0);
        TextLocalizationComponent.Attach(text, "{0}", "ui.ok");
        m_host.Step();
        Assert.Same(manager.LoadedStringBag, TextServices.StringBag);
        Assert.Equal("OK-en", Shown("Label"));

        manager.ResetDataStorage();                       // the manager drops its bag: the last one loaded is read
        Assert.Same(other, TextServices.StringBag);
        // Refreshed by hand, so the test does not depend on the reset notifying texts.
        text.GetComponent<TextLocalizationComponent>()!.Refresh();
        m_host.Step();
        Assert.Equal("OK-jp", Shown("Label"));
    }

    [Fact]
    public void Each_font_falls_back_on_the_others_and_on_thai()
    {
        static string Name(FontRef f) => Path.GetFileNameWithoutExtension(f.Path);
        foreach (var lang in SupportLanguages.All)
        {
            var font = FontChanger.FontFor(lang)!;
            var chain = new[] { Name(font) }.Concat(font.Fallbacks.Select(Name)).ToArray();
            Assert.Equal(FontChanger.FontChain(lang), chain);
            Assert.Contains("NotoSansThai-Bold", chain);
            // Fallbacks have none of their own, so a chain is just the font followed by its direct
            // fallbacks, in order.
            Assert.All(font.Fallbacks, f => Assert.Empty(f.Fallbacks));
        }
        Assert.Equal("NotoSans-Bold", Name(FontChanger.FontFor(SupportLanguage.kTurkish)!));
        Assert.Equal("NotoSansCJKkr-Black", Name(FontChanger.FontFor(SupportLanguage.kThai)!));
        Assert.Equal("BALOO-REGULAR", Name(FontChanger.FontFor(SupportLanguage.kEnglish)!));
    }

    [Fact]
    public void Missing_font_files_warn_and_leave_the_default_face()
    {
        using var bare = new HeadlessHost();
        FontChanger.SetDefaultFontFile();
        Assert.Null(FontChanger.FontFor(SupportLanguage.kEnglish));
        Assert.True(bare.World.Log.Contains("Font not found : Fonts/BALOO-REGULAR"));
        // Order matters: the default font is set up against the current world, so the first host
        // has to be current again before the call below.
        m_host.World.MakeCurrent();
        FontChanger.SetDefaultFontFile();
    }
}
