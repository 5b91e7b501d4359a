using System.Numerics;

namespace Kestrel.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Puts the box's top left corner at (10, 10), which is why expected positions below start from
    /// 10.
    /// </summary>
    private static Text MakeText(UiFixture f, string value, Vector2 size, float fontSize = 20)
    {
        var t = WidgetFactory.Label(f.Root, "T", value, fontSize, TextAnchor.UpperLeft);
        t.RectTransform.Place(Vector2.Zero, new Vector2(10, 10), size);
        return t;
    }

    /// <summary>
    /// Reads what the last drawn frame recorded, so a step or render has to come first. A blank
    /// line leaves no entry, so the count can be lower than LineCount.
    /// </summary>
    private static List<ScreenText> Lines(UiFixture f, Text t)
    {
        var list = new List<ScreenText>();
        foreach (var s in f.Host.Screen.Texts) if (s.Source == t.GameObject) list.Add(s);
        return list;
    }

    /// <summary>
    /// Known tags vanish even when unclosed, unopened or given a bad colour, while an unknown tag
    /// or a lone angle bracket stays as ordinary text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#FF0000>Red</color> apple", "Red apple")]
    [InlineData("a <color=#00FF00>b <color=#0000FF80>c</color> d</color> e", "a b c d e")]
    [InlineData("<color=#FF0000>never closed", "never closed")]
    [InlineData("stray</color> close", "stray close")]
    [InlineData("<b>bold</b> <i>it</i> <size=40>big</size>", "bold it big")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<unknown>kept", "<unknown>kept")]
    [InlineData("<color=#zzz>bad colour</color>", "bad colour")]
    public void Markup_is_stripped_to_the_plain_text(string source, string plain)
    {
        Assert.Equal(plain, RichText.Strip(source));
    }

    /// <summary>
    /// A run is a start, a length and a colour, with positions counted in the text without tags;
    /// null means no colour tag applies. Closing the inner tag at "d" brings back red, not null,
    /// and closing the outer one at "e" brings back null.
    /// </summary>
    [Fact]
    public void Colour_runs_nest_and_restore_the_outer_colour()
    {
        var runs = new List<TextRun>();
        var plain = RichText.Parse("a<color=#FF0000>b<color=#0000FF80>c</color>d</color>e<color=#00FF00>f", runs);
        Assert.Equal("abcdef", plain);
        var red = Color.Hex("#FF0000");
        var blue = Color.Hex("#0000FF80");
        Assert.Equal(new[]
        {
            new TextRun(0, 1, null), new TextRun(1, 1, red), new TextRun(2, 1, blue),
            new TextRun(3, 1, red), new TextRun(4, 1, null), new TextRun(5, 1, Color.Hex("#00FF00")),
        }, runs);
        // The last two hex digits are the opacity: 80 is 128 of 255, about 0.502.
        Assert.Equal(128 / 255f, blue.A, 3);
    }

    [Fact]
    public void Coloured_words_are_drawn_in_their_colour_and_recorded_without_tags()
    {
        using var f = new UiFixture();
        var t = MakeText(f, "Buy <color=#FFF000>now</color>!", new Vector2(600, 100));
        t.Color = Color.White;
        var painter = new RecordingPainter();
        f.World.Render(painter);
        var now = painter.Texts.Single(x => x.text == "now");
        Assert.Equal(Color.Hex("#FFF000"), now.color);
        Assert.Equal(Color.White, painter.Texts.Single(x => x.text == "Buy ").color);
        // "now" starts after "Buy " (4 characters of 0.55 × 20).
        Assert.Equal(painter.Texts.Single(x => x.text == "Buy ").pos.X + 4 * 11f, now.pos.X, 3);
        f.World.Render(new NullPainter { Width = 750, Height = 1334 });
        // The painter received a draw for each colour run, but the screen record joins them into
        // one line.
        Assert.Equal("Buy now!", Lines(f, t).Single().Text);
    }

    /// <summary>
    /// The samples mix scripts with blanks between words, scripts without them, and one Latin word
    /// longer than its line, which has to be split inside the word.
    /// </summary>
    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog and keeps running far away", 200)]
    [InlineData("今日はいい天気ですね。散歩に行きましょう。公園で友達に会いました。", 150)]
    [InlineData("สวัสดีครับยินดีต้อนรับสู่เกมของเราขอให้สนุกกับการเล่น", 120)]
    [InlineData("Supercalifragilisticexpialidocious", 100)]
    [InlineData("한국어 텍스트도 단어 사이에 공백이 있어서 줄이 바뀝니다", 160)]
    public void Wrapped_lines_stay_within_the_width(string value, float width)
    {
        using var f = new UiFixture();
        var t = MakeText(f, value, new Vector2(width, 1000));
        f.Step();
        var lines = Lines(f, t);
        Assert.True(lines.Count > 1, "the text should need several lines");
        // The small allowance absorbs rounding when character widths are added up.
        foreach (var l in lines) Assert.True(l.Rect.Width <= width + 0.01f, $"'{l.Text}' is {l.Rect.Width} wide");
        // Nothing is lost but the blanks at the breaks.
        Assert.Equal(value.Replace(" ", ""), string.Concat(lines.Select(l => l.Text)).Replace(" ", ""));
        // Lines stack downwards one line height apart.
        for (int i = 1; i < lines.Count; i++) Assert.Equal(24f, lines[i].Rect.Y - lines[i - 1].Rect.Y, 3);
    }

    [Fact]
    public void Words_move_whole_to_the_next_line()
    {
        using var f = new UiFixture();
        // 11 px per character: "alpha beta" is 110 wide, "alpha beta gamma" 176.
        var t = MakeText(f, "alpha beta gamma", new Vector2(120, 200));
        f.Step();
        Assert.Equal(new[] { "alpha beta", "gamma" }, Lines(f, t).Select(l => l.Text));
    }

    /// <summary>
    /// The narrow box forces several breaks. A line that began with a non-spacing mark would have
    /// been cut between a consonant and the mark drawn on it.
    /// </summary>
    [Fact]
    public void Thai_marks_stay_with_their_consonant_when_breaking()
    {
        using var f = new UiFixture();
        var value = "กินข้าวแล้วหรือยังครับ";
        var t = MakeText(f, value, new Vector2(60, 500));
        f.Step();
        foreach (var l in Lines(f, t))
            Assert.False(TextShapeIsMark(l.Text[0]), $"line '{l.Text}' starts with a mark");
    }

    private static bool TextShapeIsMark(char c) =>
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark;

    [Fact]
    public void Line_breaks_and_spacing_make_separate_lines()
    {
        using var f = new UiFixture();
        var t = MakeText(f, "one\ntwo\n\nfour", new Vector2(400, 400));
        // Multiplies the line step: 24 × 1.5 = 36. The blank line takes a step too, so "four" sits
        // 72 below "two".
        t.LineSpacing = 1.5f;
        f.Step();
        var lines = Lines(f, t);
        Assert.Equal(new[] { "one", "two", "four" }, lines.Select(l => l.Text));
        Assert.Equal(36f, lines[1].Rect.Y - lines[0].Rect.Y, 3);
        Assert.Equal(72f, lines[2].Rect.Y - lines[1].Rect.Y, 3);   // the empty line keeps its place
        Assert.Equal(4, t.LineCount);
    }

    /// <summary>
    /// "abcd" is 44 by 24 in a box of 200 by 100 at (10, 10). Centred both ways, it starts at 10 +
    /// 78 = 88 across and 10 + 38 = 48 down.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 10f)]
    [InlineData(TextAnchor.UpperCenter, 10f + (200 - 44) / 2f, 10f)]
    [InlineData(TextAnchor.UpperRight, 10f + 200 - 44, 10f)]
    [InlineData(TextAnchor.MiddleLeft, 10f, 10f + (100 - 24) / 2f)]
    [InlineData(TextAnchor.MiddleCenter, 10f + (200 - 44) / 2f, 10f + (100 - 24) / 2f)]
    [InlineData(TextAnchor.LowerRight, 10f + 200 - 44, 10f + 100 - 24)]
    [InlineData(TextAnchor.LowerLeft, 10f, 10f + 100 - 24)]
    public void Alignment_places_the_block_in_its_box(TextAnchor anchor, float x, float y)
    {
        using var f = new UiFixture();
        var t = MakeText(f, "abcd", new Vector2(200, 100));
        t.Alignment = anchor;
        f.Step();
        var r = Lines(f, t).Single().Rect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(44f, r.Width, 3);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits_its_box()
    {
        using var f = new UiFixture();
        var t = MakeText(f, "A fairly long label that will not fit at forty", new Vector2(300, 100), 40);
        t.BestFit = true;
        t.MinFontSize = 8;
        f.Step();
        Assert.True(t.FittedFontSize < 40);
        var lines = Lines(f, t);
        float bottom = lines.Max(l => l.Rect.Bottom), right = lines.Max(l => l.Rect.Right);
        Assert.True(bottom <= 10 + 100 + 0.01f, $"bottom {bottom}");
        Assert.True(right <= 10 + 300 + 0.01f, $"right {right}");
        // The largest size that fits: one size up would overflow.
        var probe = MakeText(f, t.Value, new Vector2(300, 100), t.FittedFontSize + 1);
        f.Step();
        Assert.True(Lines(f, probe).Max(l => l.Rect.Bottom) > 110);
    }

    /// <summary>
    /// At 40, "ok" takes 44 by 48 and fits as it is, so best fit does not enlarge it. The 200 words
    /// cannot fit 100 by 50 even at 12, so the size stops there and the text overflows.
    /// </summary>
    [Fact]
    public void Best_fit_leaves_a_short_text_at_its_size_and_stops_at_the_minimum()
    {
        using var f = new UiFixture();
        var small = MakeText(f, "ok", new Vector2(300, 100), 40);
        small.BestFit = true;
        var huge = MakeText(f, string.Join(" ", Enumerable.Repeat("word", 200)), new Vector2(100, 50), 40);
        huge.BestFit = true;
        huge.MinFontSize = 12;
        f.Step();
        Assert.Equal(40f, small.FittedFontSize);
        Assert.Equal(12f, huge.FittedFontSize);
    }

    /// <summary>
    /// Ten characters take 5.5 times the font size, so a width of 110 allows exactly 20. At that
    /// size the line is 24 high, which leaves the width as the deciding limit.
    /// </summary>
    [Fact]
    public void Best_fit_without_wrapping_fits_one_line_to_the_width()
    {
        using var f = new UiFixture();
        var t = MakeText(f, "1234567890", new Vector2(110, 100), 40);
        t.Wrap = false;
        t.BestFit = true;
        f.Step();
        Assert.Equal(1, t.LineCount);
        Assert.True(Lines(f, t).Single().Rect.Width <= 110.01f);
        Assert.Equal(20f, t.FittedFontSize);
    }

    [Fact]
    public void Preferred_size_follows_the_text()
    {
        using var f = new UiFixture();
        var t = MakeText(f, "hello world", new Vector2(60, 100));
        // Without a width the text is measured as one line, 11 characters at 11 each, even though
        // its box is 60 wide.
        Assert.Equal(new Vector2(11 * 11f, 24f), t.GetPreferredSize());
        // Each word is 55 wide, so a width of 70 holds one word per line. PreferredHeight gives
        // the same two lines from the box's own width of 60.
        Assert.Equal(2 * 24f, t.GetPreferredSize(70).Y, 3);
        Assert.Equal(2 * 24f, t.PreferredHeight, 3);
        // No frame runs between the change and the read, so the preferred size has to follow the
        // new value at once: 2 × 11 = 22.
        t.Value = "hi";
        Assert.Equal(22f, t.PreferredWidth, 3);
    }

    [Fact]
    public void Outline_and_shadow_draw_behind_the_text()
    {
        using var f = new UiFixture();
        var t = MakeText(f, "Gold", new Vector2(400, 100));
        t.OutlineWidth = 2;
        t.OutlineColor = Color.Black;
        t.ShadowColor = new Color(0, 0, 0, 0.5f);
        t.ShadowOffset = new Vector2(3, 4);
        var painter = new RecordingPainter();
        f.World.Render(painter);
        var draws = painter.Texts.Where(x => x.text == "Gold").ToList();
        // One shadow, eight outline copies and the fill, in that order from back to front; the
        // index checks below depend on it.
        Assert.Equal(1 + 8 + 1, draws.Count);
        var main = draws[^1];
        Assert.Equal(Color.White, main.color);
        Assert.Equal(main.pos + new Vector2(3, 4), draws[0].pos);
        Assert.All(draws.Skip(1).Take(8), d => Assert.Equal(Color.Black, d.color));
    }

    [Fact]
    public void Text_scales_with_the_canvas()
    {
        // The painter keeps its default size of 750 by 1334, so the halved font size and position
        // come from the host's size.
        using var f = new UiFixture(375, 667);   // half the reference: half a pixel per unit
        var t = MakeText(f, "abcd", new Vector2(200, 100));
        var painter = new RecordingPainter();
        f.World.Render(painter);
        Assert.Equal(10f, painter.Texts.Single().size, 3);
        Assert.Equal(new Vector2(5, 5), painter.Texts.Single().pos);
    }

    [Fact]
    public void Font_or_size_changes_lay_the_text_out_again()
    {
        using var f = new UiFixture();
        // Nine characters at 11 make 99, which just fits the width of 100.
        var t = MakeText(f, "aaaa aaaa", new Vector2(100, 200));
        f.Step();
        Assert.Equal(1, t.LineCount);
        t.FontSize = 30;                     // 9 × 16.5 = 148 > 100
        f.Step();
        Assert.Equal(2, Lines(f, t).Count);
        // At size 30 the text is 148.5 wide, so widening the box to 200 brings it back to one
        // line.
        t.RectTransform.SizeDelta = new Vector2(200, 200);
        f.Step();
        Assert.Single(Lines(f, t));
    }
}
