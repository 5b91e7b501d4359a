using System.Numerics;

namespace Kestrel.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in a rectangle: font, size (canvas units), colour and 9-way alignment. It wraps to the
/// rectangle's width (at spaces, or between characters of scripts written without them), keeps
/// explicit line breaks, reads colour tags, can shrink to fit its box, and can draw an outline and
/// a drop shadow. Lines are measured once and kept until the text, font, size or box change.
/// </summary>
public sealed class Text : Widget
{
    private static readonly NullPainter s_fallbackMeasurer = new();

    private readonly TextShape m_shape = new();
    private readonly TextLayout m_layout = new();
    private readonly TextLayout m_prefLine = new();      // unwrapped, for the preferred width
    private readonly TextLayout m_prefWrapped = new();   // wrapped to a width, for the preferred height
    internal float m_scrollX = -1;

    public string Value { get; set; } = "";
    public FontRef? Font { get; set; }
    public float FontSize { get; set; } = 32f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Wrap lines at the rectangle's width (on by default); off keeps each paragraph on one line.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Distance between line tops as a multiple of the line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Read colour tags (on by default); off shows the text exactly as written.</summary>
    public bool RichText { get; set; } = true;
    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits its box.</summary>
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10f;
    /// <summary>Outline thickness in canvas units (0 for none).</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Drop shadow colour; none for no shadow.</summary>
    public Color? ShadowColor { get; set; }
    /// <summary>Shadow offset in canvas units (y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, 2);
    /// <summary>Clip the drawing to the rectangle.</summary>
    public bool ClipToRect { get; set; }

    public Text() { RaycastTarget = false; }

    private IPainter Measurer => World.TextMeasurer ?? s_fallbackMeasurer;

    /// <summary>The text without its colour tags.</summary>
    public string PlainText
    {
        get { m_shape.Update(Value ?? "", RichText, Font, Measurer); return m_shape.Plain; }
    }

    /// <summary>The font size the text is drawn at (smaller than <see cref="FontSize"/> after best fit shrank it).</summary>
    public float FittedFontSize { get { EnsureLayout(); return m_layout.Size; } }
    public int LineCount { get { EnsureLayout(); return m_layout.Lines.Count; } }

    /// <summary>Width of the text on one line per paragraph at <see cref="FontSize"/>, canvas units.</summary>
    public float PreferredWidth => GetPreferredSize().X;
    /// <summary>Height of the text wrapped to its current width at <see cref="FontSize"/>, canvas units.</summary>
    public float PreferredHeight => GetPreferredSize(Wrap ? RectTransform.Rect.Width : float.PositiveInfinity).Y;

    /// <summary>The size the text needs at <see cref="FontSize"/> when wrapped to <paramref name="width"/> (canvas units).</summary>
    public Vector2 GetPreferredSize(float width = float.PositiveInfinity)
    {
        m_shape.Update(Value ?? "", RichText, Font, Measurer);
        bool wrap = Wrap && !float.IsInfinity(width);
        var layout = wrap ? m_prefWrapped : m_prefLine;
        layout.Update(m_shape, FontSize, LineSpacing, wrap, false, MinFontSize, wrap ? width : float.PositiveInfinity, float.PositiveInfinity, measureOnly: true);
        return new Vector2(layout.MaxLineWidth, layout.Height);
    }

    /// <summary>Lays the text out for its current rectangle (canvas units); drawing does this itself.</summary>
    internal TextLayout EnsureLayout() => EnsureLayout(RectTransform.Rect.Size);

    internal TextLayout EnsureLayout(Vector2 box)
    {
        m_shape.Update(Value ?? "", RichText, Font, Measurer);
        m_layout.Update(m_shape, FontSize, LineSpacing, Wrap, BestFit, MinFontSize, MathF.Max(0, box.X), MathF.Max(0, box.Y));
        return m_layout;
    }

    /// <summary>Left of line <paramref name="line"/> relative to the box, canvas units (alignment and input scrolling applied).</summary>
    internal float LineX(TextLayout layout, int line, float boxWidth)
    {
        float lw = layout.Lines[line].Width;
        if (m_scrollX >= 0 && lw > boxWidth) return -m_scrollX;
        int h = (int)Alignment % 3;
        return h == 0 ? 0 : h == 1 ? (boxWidth - lw) * 0.5f : boxWidth - lw;
    }

    internal float BlockY(TextLayout layout, float boxHeight)
    {
        int v = (int)Alignment / 3;
        float hgt = layout.Height;
        return v == 0 ? 0 : v == 1 ? (boxHeight - hgt) * 0.5f : boxHeight - hgt;
    }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        World.TextMeasurer ??= painter;
        if (string.IsNullOrEmpty(Value)) return;
        var baseCol = DrawColor(alpha);
        if (baseCol.A <= 0.001f) return;
        var unit = m_unit;
        if (unit.X <= 0 || unit.Y <= 0) return;
        var box = new Vector2(rect.Width / unit.X, rect.Height / unit.Y);
        var layout = EnsureLayout(box);
        float px = layout.Size * unit.Y;
        if (px <= 0.01f) return;
        if (ClipToRect) painter.PushClip(rect);
        float top = BlockY(layout, box.Y);
        float outline = OutlineWidth * unit.Y;
        int copies = outline > 0 ? (outline >= 1.5f ? 8 : 4) : 0;
        var outlineCol = OutlineColor.WithAlpha(OutlineColor.A * baseCol.A);
        Color? shadowCol = ShadowColor is { } sc ? sc.WithAlpha(sc.A * baseCol.A) : null;
        var shadowOff = ShadowOffset * unit;
        var lines = layout.Lines;
        var segs = layout.Segments;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if (line.SegmentCount == 0) continue;
            float lx = rect.X + LineX(layout, li, box.X) * unit.X;
            float ly = rect.Y + (top + li * layout.LineStep) * unit.Y;
            for (int s = line.SegmentStart; s < line.SegmentStart + line.SegmentCount; s++)
            {
                var seg = segs[s];
                var pos = new Vector2(lx + seg.X * unit.X, ly);
                var col = seg.Color is { } c ? c.WithAlpha(c.A * baseCol.A) : baseCol;
                // An opaque outlined text that stays a while is drawn once into a picture and drawn from there.
                if (outline > 0 && baseCol.A >= 1f - 1f / 512f && col.A > 0.001f)
                {
                    var look = new TextStamps.Look(px, col, outlineCol, outline, copies, shadowCol ?? default, shadowCol is null ? default : shadowOff);
                    if (TextStamps.Of(World).TryDraw(painter, seg.Text, Font, look, pos, px, 1f)) continue;
                }
                TextStamps.DrawOutlined(painter, seg.Text, Font, px, pos, col, outlineCol, outline, copies, shadowCol, shadowOff);
            }
            World.ScreenRecord.AddText(line.Text, new RectF(lx, ly, line.Width * unit.X, layout.LineBox * unit.Y), baseCol, GameObject);
        }
        if (ClipToRect) painter.PopClip();
    }
}
