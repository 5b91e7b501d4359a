using System.Globalization;

namespace Kestrel.Engine;

/// <summary>
/// The measured form of a text: plain characters, colour runs and each character's advance at size 1.
/// Rebuilt only when the source, markup flag, font or measuring painter change.
/// </summary>
internal sealed class TextShape
{
    private const float MeasureSize = 32f;
    // Shared by every world and thread; a hit allocates nothing.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> s_glyphs = new();

    private string? m_source;
    private bool m_rich;
    private FontRef? m_font;
    private IPainter? m_painter;
    private float[] m_adv = Array.Empty<float>();

    public string Plain { get; private set; } = "";
    public List<TextRun> Runs { get; } = new();
    /// <summary>Extra space a painter puts between characters, at size 1.</summary>
    public float Spacing { get; private set; }
    /// <summary>Height of one line box at size 1.</summary>
    public float LineBox { get; private set; } = 1.2f;
    /// <summary>Bumps each time the shape is rebuilt, so layouts know to follow.</summary>
    public int Version { get; private set; }

    public float Advance(int i) => m_adv[i];

    public void Update(string source, bool rich, FontRef? font, IPainter painter)
    {
        if (m_painter == painter && m_font == font && m_rich == rich && string.Equals(m_source, source, StringComparison.Ordinal)) return;
        m_source = source; m_rich = rich; m_font = font; m_painter = painter;
        Version++;
        Runs.Clear();
        if (rich) Plain = RichText.Parse(source, Runs);
        else
        {
            Plain = source;
            if (source.Length > 0) Runs.Add(new TextRun(0, source.Length, null));
        }
        int n = Plain.Length;
        if (m_adv.Length < n) m_adv = new float[Math.Max(n, m_adv.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            char c = Plain[i];
            if (c == '\n' || c == '\r' || c == '\u200B' || c == '\u200D') { m_adv[i] = 0; continue; }
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(Plain[i + 1]))
            {
                cp = char.ConvertToUtf32(c, Plain[i + 1]);
                m_adv[i] = painter.MeasureText(Glyph(cp), font, MeasureSize).X / MeasureSize;
                m_adv[++i] = 0;
                continue;
            }
            m_adv[i] = painter.MeasureText(Glyph(cp), font, MeasureSize).X / MeasureSize;
        }
        float one = painter.MeasureText("i", font, MeasureSize).X, two = painter.MeasureText("ii", font, MeasureSize).X;
        Spacing = MathF.Max(0, two - 2 * one) / MeasureSize;
        float box = painter.MeasureText("Ag", font, MeasureSize).Y / MeasureSize;
        LineBox = box > 0 ? box : 1.2f;
    }

    private static string Glyph(int cp)
    {
        if (!s_glyphs.TryGetValue(cp, out var s))
        {
            s = char.ConvertFromUtf32(cp);
            s_glyphs[cp] = s;
        }
        return s;
    }

    // ---- Character classes for line breaking -------------------------------------------------

    public static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u3000' || c == '\u200B';

    /// <summary>Scripts written without spaces between words: a line may break between any two characters.</summary>
    public static bool IsCharBreak(char c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFFEF) ||
        (c >= 0x0E00 && c <= 0x0EFF) || (c >= 0x1000 && c <= 0x109F) || (c >= 0x1780 && c <= 0x17FF) ||
        char.IsHighSurrogate(c);

    /// <summary>Characters that belong to the one before them (marks, the second half of a pair, joiners).</summary>
    public static bool IsContinuation(char c)
    {
        if (char.IsLowSurrogate(c) || c == '\u200D' || (c >= 0xFE00 && c <= 0xFE0F)) return true;
        if (c < 0x0300) return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    private const string NoLineStart = "、。，．：；？！）］｝〕〉》」』】〙〗〟’”ゝゞーァィゥェォッャュョヮヵヶぁぃぅぇぉっゃゅょゎゕゖ々・!%),.:;?]}";
    private const string NoLineEnd = "（［｛〔〈《「『【〘〖〝‘“([{";

    /// <summary>May a line end before character <paramref name="j"/> (with <paramref name="start"/> the line's first)?</summary>
    public bool CanBreakBefore(int j, int start)
    {
        if (j <= start) return false;
        char c = Plain[j], prev = Plain[j - 1];
        if (IsContinuation(c) || prev == '\u200D') return false;
        if (NoLineStart.Contains(c) || NoLineEnd.Contains(prev)) return false;
        if (IsSpace(prev)) return !IsSpace(c);
        return IsCharBreak(c) || IsCharBreak(prev);
    }
}

/// <summary>One laid-out line: characters [Start, End) of the plain text, trailing blanks dropped.</summary>
internal struct TextLine
{
    public int Start, End;
    public float Width;
    public string Text;
    public int SegmentStart, SegmentCount;
}

/// <summary>A stretch of a line in one colour, <see cref="X"/> canvas units from the line's start.</summary>
internal struct TextSegment
{
    public string Text;
    public float X;
    public Color? Color;
}

/// <summary>
/// Lines of a <see cref="TextShape"/> fitted to a box, in canvas units: wrapping at word breaks (or
/// between characters of scripts without spaces), explicit line breaks, and best-fit shrinking.
/// The result is kept until one of its inputs changes.
/// </summary>
internal sealed class TextLayout
{
    private const float Epsilon = 0.01f;

    private TextShape? m_shape;
    private int m_shapeVersion = -1;
    private float m_fontSize, m_minSize, m_lineSpacing, m_width, m_height;
    private bool m_bestFit, m_wrap, m_measureOnly;

    public List<TextLine> Lines { get; } = new();
    public List<TextSegment> Segments { get; } = new();
    /// <summary>The font size used (below the asked one when best fit shrank it).</summary>
    public float Size { get; private set; }
    public float MaxLineWidth { get; private set; }
    public float LineBox { get; private set; }
    public float LineStep { get; private set; }
    public float Height => Lines.Count == 0 ? 0 : LineBox + (Lines.Count - 1) * LineStep;
    public TextShape? Shape => m_shape;

    /// <summary>Lays the shape out in a box (canvas units); a width of infinity never wraps. True when it changed.
    /// A measure-only layout finds line positions and sizes but cuts no strings for drawing.</summary>
    public bool Update(TextShape shape, float fontSize, float lineSpacing, bool wrap, bool bestFit, float minSize, float width, float height,
        bool measureOnly = false)
    {
        if (m_shape == shape && m_shapeVersion == shape.Version && m_fontSize == fontSize && m_lineSpacing == lineSpacing &&
            m_wrap == wrap && m_bestFit == bestFit && m_minSize == minSize && Near(m_width, width) && Near(m_height, height) &&
            m_measureOnly == measureOnly)
            return false;
        m_shape = shape; m_shapeVersion = shape.Version; m_fontSize = fontSize; m_lineSpacing = lineSpacing;
        m_wrap = wrap; m_bestFit = bestFit; m_minSize = minSize; m_width = width; m_height = height; m_measureOnly = measureOnly;

        float size = MathF.Max(0, fontSize);
        if (bestFit && width > 0 && height > 0 && !Fits(size))
        {
            float min = MathF.Max(1, MathF.Min(minSize, size));
            int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Floor(size);
            if (hi >= size) hi--;
            float best = min;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(mid)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = MathF.Max(best, min);
        }
        Break(size);
        if (measureOnly) Segments.Clear();
        else BuildText();
        return true;
    }

    private static bool Near(float a, float b) => a == b || MathF.Abs(a - b) < Epsilon || (float.IsInfinity(a) && float.IsInfinity(b));

    private bool Fits(float size)
    {
        Break(size);
        if (MaxLineWidth > m_width + Epsilon) return false;
        return Height <= m_height + Epsilon;
    }

    private float Adv(int i, float size)
    {
        float a = m_shape!.Advance(i);
        return a > 0 ? (a + m_shape.Spacing) * size : 0;
    }

    /// <summary>Breaks the plain text into lines at <paramref name="size"/> (positions only).</summary>
    private void Break(float size)
    {
        var shape = m_shape!;
        var text = shape.Plain;
        int n = text.Length;
        Size = size;
        LineBox = shape.LineBox * size;
        LineStep = LineBox * m_lineSpacing;
        Lines.Clear();
        MaxLineWidth = 0;
        float maxW = m_wrap ? m_width : float.PositiveInfinity;
        float tail = shape.Spacing * size;
        int i = 0;
        while (true)
        {
            int start = i, j = i, lastBreak = -1;
            float w = 0;
            while (true)
            {
                if (j >= n) { AddLine(start, n, size); return; }
                char c = text[j];
                if (c == '\n') { AddLine(start, j, size); i = j + 1; break; }
                if (j > start && shape.CanBreakBefore(j, start)) lastBreak = j;
                float a = Adv(j, size);
                if (j > start && a > 0 && w + a - tail > maxW + Epsilon)
                {
                    int cut;
                    if (TextShape.IsSpace(c)) cut = j;
                    else if (lastBreak > start) cut = lastBreak;
                    else
                    {
                        // A word wider than the line: break between characters, never inside one
                        // (a base with its marks, a surrogate pair) unless that is all the line holds.
                        cut = j;
                        while (cut > start && TextShape.IsContinuation(text[cut])) cut--;
                        if (cut <= start) { cut = j; while (cut < n && TextShape.IsContinuation(text[cut])) cut++; }
                    }
                    AddLine(start, cut, size);
                    i = cut;
                    while (i < n && text[i] != '\n' && TextShape.IsSpace(text[i])) i++;
                    break;
                }
                w += a;
                j++;
            }
        }
    }

    private void AddLine(int start, int end, float size)
    {
        var text = m_shape!.Plain;
        int e = end;
        while (e > start && (TextShape.IsSpace(text[e - 1]) || text[e - 1] == '\r')) e--;
        float w = 0;
        for (int k = start; k < e; k++) w += Adv(k, size);
        if (w > 0) w -= m_shape.Spacing * size;
        Lines.Add(new TextLine { Start = start, End = e, Width = w, Text = "" });
        if (w > MaxLineWidth) MaxLineWidth = w;
    }

    /// <summary>Cuts the line and colour-segment strings for drawing (only when the layout changed).</summary>
    private void BuildText()
    {
        var shape = m_shape!;
        var text = shape.Plain;
        var runs = shape.Runs;
        Segments.Clear();
        for (int li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            line.Text = line.End > line.Start ? text.Substring(line.Start, line.End - line.Start) : "";
            line.SegmentStart = Segments.Count;
            for (int r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                int s = Math.Max(line.Start, run.Start), e = Math.Min(line.End, run.Start + run.Length);
                if (e <= s) continue;
                string part = s == line.Start && e == line.End ? line.Text : text.Substring(s, e - s);
                Segments.Add(new TextSegment { Text = part, X = AdvanceBetween(line.Start, s), Color = run.Color });
            }
            line.SegmentCount = Segments.Count - line.SegmentStart;
            Lines[li] = line;
        }
    }

    /// <summary>Canvas units from character <paramref name="from"/> to <paramref name="to"/> on one line.</summary>
    public float AdvanceBetween(int from, int to)
    {
        float w = 0;
        for (int k = from; k < to; k++) w += Adv(k, Size);
        return w;
    }

    /// <summary>Index of the line holding plain character <paramref name="index"/> (the last line past the end).</summary>
    public int LineOf(int index)
    {
        for (int i = 0; i < Lines.Count; i++)
        {
            int next = i + 1 < Lines.Count ? Lines[i + 1].Start : int.MaxValue;
            if (index < next) return i;
        }
        return Math.Max(0, Lines.Count - 1);
    }
}
