/*
 * Checks that PList.Parse and PList.ParseWithXmlReader turn the same text into the same result.
 * Agree runs both and compares what Outcome makes of each: a string built by Describe when the
 * text parses, or the failure reason when it doesn't. The full reader is the reference, so
 * whatever it accepts or refuses, the fast one has to follow. The test over shipped files calls
 * Outcome itself, because it also demands that parsing succeeds.
 */
using System.Globalization;
using System.Text;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Content;

/// <summary>
/// The one-pass reader behind <see cref="PList.Parse"/> must give exactly what the full XML reader gives:
/// the same dictionary, or a failure where the full reader fails. Checked on the shipped files, on
/// hand-picked odd documents and on thousands of damaged copies of a small one.
/// </summary>
public sealed class PListReaderAgreementTests
{
    private static string RepoRoot => RepoPaths.RepoRoot;

    /// <summary>A text form of a parse outcome: every key in order with its kind and value, or the failure.</summary>
    private static string Outcome(Func<PList> parse)
    {
        // Only DataFileException counts as an outcome; another exception type from either reader
        // escapes and fails the test. The reason is part of the text, so both readers have to fail
        // for the same stated reason, not merely both fail.
        try
        {
            var sb = new StringBuilder();
            Describe(parse(), sb);
            return sb.ToString();
        }
        catch (DataFileException e) { return "fails: " + e.Reason; }
    }

    private static void Describe(object v, StringBuilder sb)
    {
        // A prefix or quote marks the kind, so the integer 1 (i1) and the real 1 (r1) don't
        // compare equal. A dictionary with k set to a list of 1 and true comes out as
        // {"k":[i1,true,],}. Entries keep their stored order, so a difference in key order shows
        // too. The R format and the invariant culture keep numbers exact and independent of the
        // machine's locale.
        switch (v)
        {
            case PList p:
                sb.Append('{');
                foreach (var (k, x) in p.Entries) { sb.Append('"').Append(k).Append("\":"); Describe(x, sb); sb.Append(','); }
                sb.Append('}');
                break;
            case List<object> list:
                sb.Append('[');
                foreach (var x in list) { Describe(x, sb); sb.Append(','); }
                sb.Append(']');
                break;
            case string s: sb.Append("s\"").Append(s).Append('"'); break;
            case int i: sb.Append("i").Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case float f: sb.Append("r").Append(f.ToString("R", CultureInfo.InvariantCulture)); break;
            case double d: sb.Append("d").Append(d.ToString("R", CultureInfo.InvariantCulture)); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            default: sb.Append(v.GetType().Name); break;
        }
    }

    private static void Agree(string xml)
    {
        var full = Outcome(() => PList.ParseWithXmlReader(xml));
        var fast = Outcome(() => PList.Parse(xml));
        Assert.True(full == fast, $"readers differ on:\n{xml}\nfull: {full}\nfast: {fast}");
    }

    [Fact]
    public void Every_shipped_file_reads_the_same()
    {
        var files = Directory.EnumerateFiles(Path.Combine(RepoRoot, "assets", "Logic"), "*.plist", SearchOption.AllDirectories).ToList();
        // A nearly empty folder would otherwise let the loop below pass with little or nothing
        // compared.
        Assert.True(files.Count > 20);
        foreach (var f in files)
        {
            var text = File.ReadAllText(f);
            var full = Outcome(() => PList.ParseWithXmlReader(text));
            // Two equal failures would count as agreement, so success is asserted separately. Only
            // the start is searched: a failure begins with this word and a success with a brace,
            // while a data text further on may contain it. Math.Min covers outcomes under ten
            // characters, such as {} for an empty dictionary.
            Assert.DoesNotContain("fails", full[..Math.Min(10, full.Length)]);
            Assert.True(full == Outcome(() => PList.Parse(text)), f);
        }
    }

    private const string Head = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n";

    /// <summary>
    /// The rows give no expected result, and both readers may refuse a row. To add a case the
    /// document is enough, since the full reader decides the answer.
    /// </summary>
    [Theory]
    [InlineData("<plist><dict><key>a &amp; b</key><string>&lt;&gt;&quot;&apos;&#65;&#x42;</string></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><string>&#0;</string></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><string>&nbsp;</string></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><string><![CDATA[<raw> & ]]></string></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><string>a]]>b</string></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><string>a<b>inner</b>c<!-- note -->d</string></dict></plist>")]
    [InlineData("<plist><dict><!-- a -- b --><key>k</key><integer>1</integer></dict></plist>")]
    [InlineData("<plist><dict><!-- fine - dash --><key>k</key><integer>1</integer></dict></plist>")]
    [InlineData("<plist><dict><!----><key>k</key><integer>1</integer></dict></plist>")]
    [InlineData("<plist><dict><!-- bad ---><key>k</key><integer>1</integer></dict></plist>")]
    [InlineData("<plist><dict>stray text<key>k</key>more<integer>2</integer></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><true>ignored</true><key>f</key><false/></dict></plist>")]
    [InlineData("<plist version=\"1.0\" version=\"2\"><dict/></plist>")]
    [InlineData("<plist version=\"1.0\"x=\"2\"><dict/></plist>")]
    [InlineData("<plist a:b=\"1\"><dict/></plist>")]
    [InlineData("<p:plist xmlns:p=\"urn:x\"><dict/></p:plist>")]
    [InlineData("<plist xmlns=\"urn:x\"><dict><key>k</key><integer>3</integer></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><integer>1</integer></dict></plist><!-- after -->")]
    [InlineData("<plist><dict/></plist><extra/>")]
    [InlineData("<plist><dict/></plist >")]
    [InlineData("<plist><dict></dict ></plist>")]
    [InlineData("<plist><dict></dictx></plist>")]
    [InlineData("<plist><dict><key>k</key><integer>1</integer></dict></plist>trailing")]
    [InlineData("\uFEFF<plist><dict><key>k</key><integer>1</integer></dict></plist>")]
    [InlineData("<plist>\r\n<dict>\r\n<key>k</key>\r\n<string>a\r\nb\rc</string>\r\n</dict>\r\n</plist>")]
    [InlineData("<?xml version=\"1.0\"?><plist><dict/></plist>")]
    [InlineData("<?xml version='1.0' encoding='utf-8' standalone='yes'?><plist><dict/></plist>")]
    [InlineData("<?xml version=\"1.1\"?><plist><dict/></plist>")]
    [InlineData("<?xml encoding=\"UTF-8\" version=\"1.0\"?><plist><dict/></plist>")]
    [InlineData(" <?xml version=\"1.0\"?><plist><dict/></plist>")]
    [InlineData("<!DOCTYPE plist [ <!ENTITY e \"x\"> ]><plist><dict><key>k</key><string>&e;</string></dict></plist>")]
    [InlineData("<!DOCTYPE plist SYSTEM \"x.dtd\"><!DOCTYPE plist><plist><dict/></plist>")]
    [InlineData("<!DOCTYPE plist PUBLIC \"bad{pubid}\" \"x\"><plist><dict/></plist>")]
    [InlineData("<?pi data?><plist><dict/></plist>")]
    [InlineData("<plist><?pi data?><dict><key>k</key><integer>1</integer></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><string>tab\tand\u0001control</string></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><string>\uD800 lone</string></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><string>pair \uD83D\uDC3E ok</string></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><string>\uFFFE</string></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><real>1,5</real><key>r</key><real>(2)</real><key>t</key><real>4-</real></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><real> 2.5e1 </real><key>d</key><double>1,000.5</double><key>i</key><integer> +7 </integer></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><integer>1&#48;</integer></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><integer>1e3</integer></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><date>2026-01-01</date><key>n</key><integer>x</integer></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><integer>x</integer><key>odd</key></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><array>text<integer>1</integer><!--c--><array/></array></dict></plist>")]
    [InlineData("<plist><string>first</string><dict><key>a</key><integer>1</integer></dict><dict><key>b</key><integer>2</integer></dict></plist>")]
    [InlineData("<plist><array/></plist>")]
    [InlineData("<plist/>")]
    [InlineData("<root><dict/></root>")]
    [InlineData("<plist><dict>")]
    [InlineData("")]
    [InlineData("<plist><dict><key>dup</key><integer>1</integer><key>dup</key><string>2</string></dict></plist>")]
    [InlineData("<plist><dict><name attr=\"v\">x</name><integer>1</integer></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><string attr=\"a&amp;b\">v</string></dict></plist>")]
    [InlineData("<plist><dict><key>k</key><string attr=\"a<b\">v</string></dict></plist>")]
    [InlineData("<plist><dict><kéy>k</kéy><integer>1</integer></dict></plist>")]
    public void Odd_documents_read_the_same(string xml)
    {
        Agree(xml);
        // The second run puts a declaration and a doctype in front, which changes what some rows
        // test: a row with its own declaration now has it in the middle of the document, and the
        // empty row becomes a prolog without a root element.
        Agree(Head + xml);
    }

    /// <summary>
    /// Packs a comment, a doctype, an entity, nested dictionaries, a list and several value kinds
    /// into a short text, so a random edit has a good chance of hitting markup.
    /// </summary>
    private const string Sample =
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!-- generated -->\n<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"x.dtd\">\n" +
        "<plist version=\"1.0\">\n<dict>\n\t<key>1</key>\n\t<dict>\n\t\t<key>name</key>\n\t\t<string>Fox &amp; Co</string>\n" +
        "\t\t<key>atk</key>\n\t\t<real>1.5</real>\n\t\t<key>hp</key>\n\t\t<double>2E+30</double>\n\t\t<key>n</key>\n\t\t<integer>-12</integer>\n" +
        "\t\t<key>list</key>\n\t\t<array>\n\t\t\t<integer>1</integer>\n\t\t\t<string/>\n\t\t\t<true/>\n\t\t</array>\n\t</dict>\n</dict>\n</plist>\n";

    /// <summary>
    /// Mixes single characters that matter to XML, characters it forbids and whole tokens. No piece
    /// may be empty, because the replacing edit takes the first character of one.
    /// </summary>
    private static readonly string[] s_pieces =
        { "<", ">", "/", "&", ";", "\"", "'", "!", "-", "?", "[", "]", "=", " ", "\t", "\n", "\r", "\u0001", "\uFFFE", "\uD800", "#", "x", "0", "9", ".", ",", "e", "a",
          "<!--", "-->", "&amp;", "&#", "</", "/>", "<![CDATA[", "]]>", "<key>", "</key>", "<dict>", "</dict>", "<integer>", "<string>", "xmlns:a=\"u\"", "a:" };

    [Fact]
    public void Damaged_copies_read_the_same()
    {
        // The fixed seed gives the same documents on each run, so a reported difference can be
        // reproduced. Changing Sample, s_pieces or the order of the random calls gives different
        // documents.
        var random = new Random(20261222);
        for (int n = 0; n < 4000; n++)
        {
            var sb = new StringBuilder(Sample);
            int edits = 1 + random.Next(3);
            for (int e = 0; e < edits; e++)
            {
                // The position is drawn from the current length, so later edits can land on
                // earlier ones. Three edits remove nine characters at most, so the builder can't
                // run empty.
                int at = random.Next(sb.Length);
                switch (random.Next(3))
                {
                    // Removes one to three characters, cut to what is left: at the last position
                    // only one can go. Inserting uses a whole piece, whereas replacing uses just
                    // its first character, so a comment opener counts there as a plain less-than
                    // sign.
                    case 0: sb.Remove(at, Math.Min(1 + random.Next(3), sb.Length - at)); break;
                    case 1: sb.Insert(at, s_pieces[random.Next(s_pieces.Length)]); break;
                    default: sb[at] = s_pieces[random.Next(s_pieces.Length)][0]; break;
                }
            }
            Agree(sb.ToString());
        }
    }
}
