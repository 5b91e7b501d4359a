/*
 * Tests StringBagStorage, which holds the texts of one language at a time, read from a property
 * list per language. A test first builds a host with fixture bags, then creates the storage, whose
 * constructor picks the language from the save or the device, loads its file and raises
 * LanguageChanged. The fixture text "lang" equals the name of its file, so looking it up proves
 * which file was loaded. Handlers must be attached before the storage is created to see that first
 * event.
 */
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Texts;

public sealed class StringBagStorageTests
{
    /// <summary>
    /// Holds the raised languages in order, so tests can check both the value and the number of
    /// events.
    /// </summary>
    private readonly List<SupportLanguage> m_raised = new();

    /// <summary>A world with string bags (<see cref="TextFixtures.HostWithBags"/>) whose language changes are recorded.</summary>
    private HeadlessHost Host(string deviceLanguage = "en-US", MemoryStoreBackend? store = null, params (string key, string text)[] extra)
    {
        // The storage has no constructor arguments and works on the world this host sets up, so
        // the host has to exist first and stay open while the storage is in use.
        var host = TextFixtures.HostWithBags(deviceLanguage, store, extra);
        StringBagStorage.LanguageChanged += m_raised.Add;
        return host;
    }

    /// <summary>
    /// Tokens are replaced one by one without checking that they pair up: "#lco#lp#rp#rco" gives
    /// "&lt;color=#", "&lt;", "&gt;" and "&gt;". Text that only resembles a token, such as "#1" or
    /// "% ", stays. The stored backslash and n in the third case become a real line break.
    /// </summary>
    [Theory]
    [InlineData("#lcoFF0000#rcoRed#cc", "<color=#FF0000>Red</color>")]
    [InlineData("#lco00FF00#rcoOK#cc", "<color=#00FF00>OK</color>")]
    [InlineData(@"two\nlines", "two\nlines")]
    [InlineData("#lpb#rpbold#lp/b#rp", "<b>bold</b>")]
    [InlineData("%vlb%vrbold%vl/b%vr", "<b>bold</b>")]
    [InlineData("#lco#lp#rp#rco", "<color=#<>>")]
    [InlineData("100% sure, #1", "100% sure, #1")]
    [InlineData("plain", "plain")]
    public void Markup_is_expanded_on_lookup(string stored, string shown)
    {
        using var host = Host(extra: ("t", stored));
        var bag = new StringBagStorage();
        Assert.Equal(shown, bag.GetString("t"));
        Assert.Equal(shown, bag.GetString("t"));           // second lookup (kept) reads the same
        // BaseBag keeps the stored text; expansion must not write back into it.
        Assert.Equal(stored, bag.BaseBag["t"]);
    }

    [Fact]
    public void Missing_key_gives_fixed_text_and_a_warning()
    {
        using var host = Host();
        var bag = new StringBagStorage();
        Assert.Equal("String Bag Key Not Found", bag.GetString("ui.nothing"));
        // The count is taken before the lookup with a value below, which may log again.
        Assert.Equal(1, host.World.Log.Count("String Bag Key Not Found : ui.nothing"));
        Assert.Contains(host.World.Log.Recent, e => e.level == LogLevel.Warning && e.text.EndsWith("ui.nothing"));
        Assert.Equal("String Bag Key Not Found", bag.GetString("ui.nothing", 5));
    }

    /// <summary>
    /// Language comes first, then script, then region: zh-Hans-HK is simplified although zh-HK is
    /// traditional. Both "-" and "_" separate the parts, "in" and "id" are both Indonesian, and an
    /// unsupported, empty or "C" locale gives English.
    /// </summary>
    [Theory]
    [InlineData("sv-SE", SupportLanguage.kEnglish)]
    [InlineData("en-US", SupportLanguage.kEnglish)]
    [InlineData("", SupportLanguage.kEnglish)]
    [InlineData("C", SupportLanguage.kEnglish)]
    [InlineData("ko-KR", SupportLanguage.kKorean)]
    [InlineData("ja_JP.UTF-8", SupportLanguage.kJapanese)]
    [InlineData("zh", SupportLanguage.kChineseSC)]
    [InlineData("zh-CN", SupportLanguage.kChineseSC)]
    [InlineData("zh-Hans-HK", SupportLanguage.kChineseSC)]
    [InlineData("zh-TW", SupportLanguage.kChineseTC)]
    [InlineData("zh-HK", SupportLanguage.kChineseTC)]
    [InlineData("zh-Hant", SupportLanguage.kChineseTC)]
    [InlineData("th-TH", SupportLanguage.kThai)]
    [InlineData("vi-VN", SupportLanguage.kVietnam)]
    [InlineData("fr-CA", SupportLanguage.kFrench)]
    [InlineData("de-AT", SupportLanguage.kGerman)]
    [InlineData("es-419", SupportLanguage.kSpanish)]
    [InlineData("pt-BR", SupportLanguage.kPortuguess)]
    [InlineData("ru-RU", SupportLanguage.kRussian)]
    [InlineData("id-ID", SupportLanguage.kIndonesian)]
    [InlineData("in-ID", SupportLanguage.kIndonesian)]
    [InlineData("it-IT", SupportLanguage.kItalian)]
    [InlineData("tr-TR", SupportLanguage.kTurkish)]
    public void First_start_takes_the_device_language_and_saves_it(string device, SupportLanguage expected)
    {
        using var host = Host(device);
        var bag = new StringBagStorage();
        Assert.Equal(expected, bag.CurrentSupportedLanguage);
        Assert.Equal(SupportLanguages.FileName(expected), bag.GetString("lang"));
        // The save holds the number of the enum value, so renumbering SupportLanguage would change
        // the meaning of existing saves.
        Assert.Equal((int)expected, host.World.Store.GetInt("StringBagLanguage"));
        // Exactly one event, raised while the storage was being constructed.
        Assert.Equal(new[] { expected }, m_raised);
    }

    [Fact]
    public void Saved_choice_wins_over_the_device_language_across_restarts()
    {
        // Both hosts share this store, which plays the part of the save file between two runs of
        // the game.
        var save = new MemoryStoreBackend();
        using (var host = Host("ko-KR", save))
        {
            var bag = new StringBagStorage();
            Assert.Equal(SupportLanguage.kKorean, bag.CurrentSupportedLanguage);
            bag.ChangeLanguage(SupportLanguage.kJapanese, false);
            host.Step();
        }
        // 3 is the number of kJapanese; it is read from the store after the first host is closed.
        Assert.Equal(3, save.Data["StringBagLanguage"].Int);
        using (var host = Host("ko-KR", save))
        {
            var bag = new StringBagStorage();
            Assert.Equal(SupportLanguage.kJapanese, bag.CurrentSupportedLanguage);
            Assert.Equal("StringBag_jp", bag.GetString("lang"));
        }
    }

    /// <summary>
    /// The device is Japanese, so English here shows that an unusable saved number does not lead
    /// back to the device language. The store is then corrected to 1, the number of kEnglish, so
    /// that the save agrees with what is shown.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_saved_value_without_a_file_shows_english_as_english(int saved)
    {
        var save = new MemoryStoreBackend();
        save.Data["StringBagLanguage"] = StoredValue.OfInt(saved);
        using var host = Host("ja-JP", save);
        var bag = new StringBagStorage();
        Assert.Equal(SupportLanguage.kEnglish, bag.CurrentSupportedLanguage);
        Assert.Equal("StringBag_en", bag.GetString("lang"));
        Assert.Equal(1, host.World.Store.GetInt("StringBagLanguage"));
    }

    [Fact]
    public void ChangeLanguage_reloads_saves_and_raises_the_event()
    {
        // The extra key exists in the English bag and not in the Japanese one, which lets the last
        // check detect texts left over from the old language.
        using var host = Host(extra: ("only.english", "x"));
        var bag = new StringBagStorage();
        Assert.Equal("x", bag.GetString("only.english"));
        // Drops the event raised by the constructor, so that only the one from ChangeLanguage is
        // counted.
        m_raised.Clear();

        bag.ChangeLanguage(SupportLanguage.kJapanese, false);

        Assert.Equal(new[] { SupportLanguage.kJapanese }, m_raised);
        Assert.Equal(SupportLanguage.kJapanese, bag.CurrentSupportedLanguage);
        Assert.Equal("StringBag_jp", bag.CurrentFileName);
        Assert.Equal("OK StringBag_jp", bag.GetString("ui.ok"));
        Assert.Equal(3, host.World.Store.GetInt("StringBagLanguage"));
        // The old language's texts are gone, not mixed in.
        Assert.Equal("String Bag Key Not Found", bag.GetString("only.english"));
    }

    [Fact]
    public void A_broken_file_fails_the_change_and_keeps_the_current_texts_and_choice()
    {
        using var host = Host();
        // A key without a value makes the list malformed. Only the German file is broken, so the
        // English start still works.
        host.World.Resources.OverrideText("Logic/StringBag_de", "<plist><dict><key>a</key></dict></plist>");
        var bag = new StringBagStorage();
        m_raised.Clear();

        // The new file has to be parsed before anything is changed: after the exception the
        // language, the texts, the saved number and the event list must all be as before.
        var e = Assert.Throws<DataFileException>(() => bag.ChangeLanguage(SupportLanguage.kGerman, false));

        Assert.Equal("Logic/StringBag_de", e.FileName);
        Assert.Equal(SupportLanguage.kEnglish, bag.CurrentSupportedLanguage);
        Assert.Equal("OK StringBag_en", bag.GetString("ui.ok"));
        Assert.Equal(1, host.World.Store.GetInt("StringBagLanguage"));
        Assert.Empty(m_raised);
    }

    [Fact]
    public void Every_value_must_be_text()
    {
        using var host = Host();
        // Well-formed, but one value is an integer. Loading has to reject it at once and name the
        // key, rather than fail at the first lookup of "ui.count".
        host.World.Resources.OverrideText("Logic/StringBag_en",
            "<plist><dict><key>ui.ok</key><string>OK</string><key>ui.count</key><integer>3</integer></dict></plist>");
        var e = Assert.Throws<DataFileException>(() => new StringBagStorage());
        Assert.Contains("ui.count", e.Message);
        Assert.Equal("Logic/StringBag_en", e.FileName);
    }

    [Fact]
    public void A_missing_file_fails_with_the_data_file_error()
    {
        // A plain host without the fixture bags has no English file to load, and the constructor
        // must report its name both in the exception and in the log.
        using var host = new HeadlessHost();
        var e = Assert.Throws<DataFileException>(() => new StringBagStorage());
        Assert.Equal("Logic/StringBag_en", e.FileName);
        Assert.True(host.World.Log.Contains("Not find TextAsset(Logic/StringBag_en)"));
    }

    [Fact]
    public void Keys_keep_file_order()
    {
        using var host = Host(extra: new[] { ("z", "1"), ("a", "2"), ("m", "3") });
        var bag = new StringBagStorage();
        // The two fixture keys come first; z, a, m is neither sorted nor reversed, so only file
        // order can match.
        Assert.Equal(new[] { "lang", "ui.ok", "z", "a", "m" }, bag.Keys);
    }

    [Fact]
    public void Values_fill_the_format()
    {
        // Markup and values work together: "#lcoFFD700#rco{0}#cc gold" with 12 ends as a color tag
        // around 12. The third text has an unclosed brace, which string.Format would reject.
        using var host = Host(extra: new[] { ("gold", "#lcoFFD700#rco{0}#cc gold"), ("hello", "Hi {0}!"), ("broken", "Oops {") });
        var bag = new StringBagStorage();
        Assert.Equal("<color=#FFD700>12</color> gold", bag.GetString("gold", 12));
        Assert.Equal("Hi Mia!", bag.GetString("hello", "Mia"));
        // Numbers follow the current culture, so a machine with a decimal comma expects "Hi 1,5!";
        // a fixed "1.5" here would fail there.
        Assert.Equal("Hi " + 1.5.ToString(System.Globalization.CultureInfo.CurrentCulture) + "!", bag.GetString("hello", 1.5));
        // A translation with a stray brace shows unfilled, with a warning, rather than failing the screen.
        Assert.Equal("Oops {", bag.GetString("broken", 3));
        Assert.True(host.World.Log.Contains("broken"));
    }
}
