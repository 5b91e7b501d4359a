/*
 * Tests the CSV text tables behind LocalizationManager: how a sheet is parsed, how the language is
 * chosen and how lookups fall back. Parser tests go through Parse, which calls ReadSheet on a bare
 * string and needs no world. The other tests build a HeadlessHost first, because the static
 * manager takes its sheets, saved code and device language from that world, and then call Read or
 * let the first lookup do it.
 */
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Texts;

public sealed class LocalizationManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this count starts at zero
    /// every time.
    /// </summary>
    private int m_changes;

    /// <summary>A fresh world (its texts and language are its own) whose language changes are counted.</summary>
    private HeadlessHost Host(string device = "en-US", MemoryStoreBackend? store = null, params (string name, string csv)[] sheets)
    {
        var host = new HeadlessHost(store: store, device: new FakeDevice { SystemLanguage = device });
        // Sheets must be in place before the manager reads the folder, because a second Read does
        // not pick up later changes.
        foreach (var (name, csv) in sheets) host.World.Resources.OverrideText("Localization/" + name, csv);
        LocalizationManager.LocalizationChanged += () => m_changes++;
        return host;
    }

    private static Dictionary<string, Dictionary<string, string>> Parse(string csv)
    {
        var tables = new Dictionary<string, Dictionary<string, string>>();
        LocalizationManager.ReadSheet(csv, "Sheet", tables);
        return tables;
    }

    public static IEnumerable<object[]> Fields => new[]
    {
        new object[] { "plain", "plain" },
        new object[] { "  padded  ", "padded" },
        new object[] { "\"Hello, world\"", "Hello, world" },
        new object[] { "\"one\ntwo\"", "one\ntwo" },
        new object[] { "\"one\r\ntwo\"", "one\ntwo" },
        new object[] { "\"say \"\"hi\"\", ok\"", "say \"hi\", ok" },
        new object[] { "\"\"", "" },
        new object[] { "\"\"\"\"", "\"" },
        new object[] { "a[comma]b", "a,b" },
        new object[] { "a[newline]b", "a\nb" },
        new object[] { "a[Newline]b", "a\nb" },
        new object[] { "[quotes]q[quotes]", "\"q\"" },
        new object[] { "\"안녕, 세상\"", "안녕, 세상" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_field_reads_as_its_text(string field, string expected)
    {
        // The field stands between the key and a second column, so a comma or line break leaking
        // out of it would also spoil the "x" read for ko.
        var t = Parse($"key,en,ko\nk,{field},x\n");
        Assert.Equal(expected, t["en"]["k"]);
        Assert.Equal("x", t["ko"]["k"]);
    }

    [Fact]
    public void Rows_columns_and_blank_or_keyless_lines()
    {
        // One sheet with a byte order mark, padded column names, an empty line, a row without a
        // key, a line of spaces, a row cut short and a quoted line break, all with \r\n endings.
        var t = Parse("\uFEFFkey , en , ko\r\n\r\na,A,가\r\n,orphan,고아\r\n   \r\nb,B\r\nc,\"multi\r\nline, too\",다\r\n");
        Assert.Equal(new[] { "en", "ko" }, t.Keys.OrderBy(k => k));
        Assert.Equal(new[] { "a", "b", "c" }, t["en"].Keys);
        Assert.Equal("B", t["en"]["b"]);
        Assert.Equal("", t["ko"]["b"]);                 // a row cut short leaves the rest empty
        Assert.Equal("multi\nline, too", t["en"]["c"]);
        Assert.Equal("다", t["ko"]["c"]);
        Assert.DoesNotContain("", t["en"].Keys);
    }

    [Fact]
    public void A_duplicate_key_is_an_error_naming_it()
    {
        var e = Assert.Throws<DataFileException>(() => Parse("key,en\na,1\nb,2\na,3\n"));
        Assert.Contains("\"a\"", e.Message);
        Assert.Contains("line 4", e.Message);
        Assert.Equal("Sheet", e.FileName);
    }

    [Fact]
    public void An_unclosed_quote_is_an_error_not_a_swallowed_sheet()
    {
        var e = Assert.Throws<DataFileException>(() => Parse("key,en\na,\"open\nb,2\n"));
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void Every_sheet_of_the_folder_is_read_and_a_key_in_two_sheets_is_an_error()
    {
        // No Read call here: the first Localize loads the folder. Sheet A alone has ja and sheet B
        // alone has sc, so the three codes show that the columns of both sheets are merged.
        using (Host(sheets: new[] { ("A", "key,en,ja\na,A,あ\n"), ("B", "key,en,sc\nb,B,乙\n") }))
        {
            Assert.Equal("A", LocalizationManager.Localize("a"));
            Assert.Equal("B", LocalizationManager.Localize("b"));
            Assert.Equal(new[] { "en", "ja", "sc" }, LocalizationManager.Dictionary.Keys.OrderBy(k => k));
        }
        using (Host(sheets: new[] { ("A", "key,en\na,1\n"), ("B", "key,en\na,2\n") }))
            Assert.Throws<DataFileException>(() => LocalizationManager.Read("Localization"));
    }

    /// <summary>
    /// The code depends on the device, not on the columns: tr, de, pt, vi and id are kept although
    /// the sheet lacks them. No lookup is made, as one would move such a language to English. "in"
    /// is the old code for Indonesian, and Chinese without a region or script reads as sc.
    /// </summary>
    [Theory]
    [InlineData("sv-SE", "en")]
    [InlineData("tr-TR", "tr")]
    [InlineData("de-DE", "de")]
    [InlineData("pt-BR", "pt")]
    [InlineData("vi-VN", "vi")]
    [InlineData("in-ID", "id")]
    [InlineData("ko-KR", "ko")]
    [InlineData("ja-JP", "ja")]
    [InlineData("zh-CN", "sc")]
    [InlineData("zh-Hans", "sc")]
    [InlineData("zh", "sc")]
    [InlineData("zh-TW", "tc")]
    [InlineData("zh-Hant-HK", "tc")]
    [InlineData("", "en")]
    public void The_language_comes_from_the_device_on_first_start(string device, string code)
    {
        using var host = Host(device, sheets: ("S", "key,en,ko,ja,sc,tc\nhi,Hi,안녕,やあ,你好,妳好\n"));
        LocalizationManager.Read("Localization");
        Assert.Equal(code, LocalizationManager.Language);
        Assert.Equal(code, host.World.Store.GetString("localization_languagecode"));
        // Choosing the first language counts as one change, also when it is English.
        Assert.Equal(1, m_changes);
    }

    [Fact]
    public void The_saved_code_wins_and_reading_twice_does_nothing()
    {
        var save = new MemoryStoreBackend();
        // The saved ja differs from the Korean device, so the Japanese text below can only come
        // from the save.
        save.Data["localization_languagecode"] = StoredValue.OfText("ja");
        using var host = Host("ko-KR", save, ("S", "key,en,ko,ja\nhi,Hi,안녕,やあ\n"));
        LocalizationManager.Read("Localization");
        Assert.Equal("やあ", LocalizationManager.Localize("hi"));
        // If the second Read loaded the folder again, "hi" would become "changed" and a second
        // change might be counted.
        host.World.Resources.OverrideText("Localization/S", "key,en\nhi,changed\n");
        LocalizationManager.Read("Localization");
        Assert.Equal("やあ", LocalizationManager.Localize("hi"));
        Assert.Equal(1, m_changes);
    }

    [Fact]
    public void Lookups_read_on_demand_fall_back_to_english_and_never_fail()
    {
        // S has a ko column with an empty cell for "hi" and a de column; T has no de column at
        // all. The lookups below tell an empty cell from a missing column.
        using var host = Host("en-US", sheets: new[] { ("S", "key,en,ko,de\nhi,Hi,,Hallo\nname,{0} the {1},,\n"), ("T", "key,en,ko\nbye,Hi,\n") });
        Assert.Equal("Hi", LocalizationManager.Localize("hi"));           // reads the folder on first use
        Assert.Equal("", LocalizationManager.Localize("missing"));
        Assert.Equal("Mia the Brave", LocalizationManager.Localize("name", "Mia", "Brave"));

        LocalizationManager.Language = "ko";
        Assert.Equal("", LocalizationManager.Localize("hi"));             // an empty text stays empty
        LocalizationManager.Language = "de";
        Assert.Equal("Hallo", LocalizationManager.Localize("hi"));
        Assert.Equal("Hi", LocalizationManager.Localize("bye"));          // another sheet without the column reads English
        Assert.Equal("", LocalizationManager.Localize("missing"));
        LocalizationManager.Language = "fr";                              // no such column
        // The lookup comes before the two language checks: after it the manager has given up "fr"
        // and reports English itself, not just English texts.
        Assert.Equal("Hi", LocalizationManager.Localize("hi"));
        Assert.Equal("en", LocalizationManager.Language);
        Assert.Equal("en", LocalizationManager.LanguageCode);
        // A missing key is silent here, unlike in StringBagStorage, which logs a warning for it.
        Assert.DoesNotContain(host.World.Log.Recent, e => e.level == LogLevel.Warning);
    }

    [Fact]
    public void Without_any_sheet_lookups_are_empty_and_do_not_loop()
    {
        using var host = Host();
        int reentered = 0;
        // Looks a text up from inside the change event, which could start another load and another
        // event without end. The cap of 5 stops a failing run from overflowing the stack, and
        // still lets the count pass the 2 allowed below.
        void Reenter() { if (reentered++ < 5) LocalizationManager.Localize("x"); }
        LocalizationManager.LocalizationChanged += Reenter;
        try
        {
            Assert.Equal("", LocalizationManager.Localize("x"));
            Assert.Equal("", LocalizationManager.Localize("x", 1));
        }
        finally { LocalizationManager.LocalizationChanged -= Reenter; }
        Assert.True(reentered <= 2);
    }
}
