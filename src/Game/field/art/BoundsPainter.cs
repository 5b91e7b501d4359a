using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Passes every call on to another painter and keeps the box around what the shapes cover, and the
/// octagon that also cuts the box's corners along the diagonals, so a sprite can be drawn back with
/// no more than the pixels it holds.
/// </summary>
internal sealed class BoundsPainter : IPainter
{
    private IPainter m_inner = null!;
    private float m_x0, m_y0, m_x1, m_y1;
    // The reach along the diagonals: of x + y and of x − y.
    private float m_s0, m_s1, m_d0, m_d1;

    public void Begin(IPainter inner)
    {
        m_inner = inner;
        m_x0 = m_y0 = m_s0 = m_d0 = float.PositiveInfinity;
        m_x1 = m_y1 = m_s1 = m_d1 = float.NegativeInfinity;
    }

    /// <summary>What the shapes since <see cref="Begin"/> cover (empty when nothing was drawn).</summary>
    public RectF Bounds => m_x1 < m_x0 ? default : new RectF(m_x0, m_y0, m_x1 - m_x0, m_y1 - m_y0);

    /// <summary>Writes the octagon round what the shapes cover, grown by <paramref name="margin"/> on every
    /// side, clockwise on screen, and returns its number of corners (0 when nothing was drawn; fewer than
    /// eight where a diagonal cuts nothing off).</summary>
    public int Outline(Span<Vector2> corners, float margin)
    {
        if (m_x1 < m_x0 || corners.Length < 8) return 0;
        float x0 = m_x0 - margin, y0 = m_y0 - margin, x1 = m_x1 + margin, y1 = m_y1 + margin;
        float dm = margin * MathF.Sqrt(2f);
        // Each diagonal never cuts deeper than the box's own corner.
        float s0 = MathF.Max(m_s0 - dm, x0 + y0), s1 = MathF.Min(m_s1 + dm, x1 + y1);
        float d0 = MathF.Max(m_d0 - dm, x0 - y1), d1 = MathF.Min(m_d1 + dm, x1 - y0);
        int n = 0;
        // Top edge left to right, then round: each corner of the box is cut by its diagonal.
        Add(corners, ref n, new Vector2(s0 - y0, y0));               // top-left cut (x + y = s0)
        Add(corners, ref n, new Vector2(d1 + y0, y0));               // top-right cut (x − y = d1)
        Add(corners, ref n, new Vector2(x1, x1 - d1));
        Add(corners, ref n, new Vector2(x1, s1 - x1));               // bottom-right cut (x + y = s1)
        Add(corners, ref n, new Vector2(s1 - y1, y1));
        Add(corners, ref n, new Vector2(d0 + y1, y1));               // bottom-left cut (x − y = d0)
        Add(corners, ref n, new Vector2(x0, x0 - d0));
        Add(corners, ref n, new Vector2(x0, s0 - x0));
        if (n > 1 && Vector2.DistanceSquared(corners[0], corners[n - 1]) < 1e-6f) n--;
        return n;

        static void Add(Span<Vector2> c, ref int n, Vector2 p)
        {
            if (n > 0 && Vector2.DistanceSquared(c[n - 1], p) < 1e-6f) return;
            c[n++] = p;
        }
    }

    private void Take(float x0, float y0, float x1, float y1)
    {
        if (x0 < m_x0) m_x0 = x0;
        if (y0 < m_y0) m_y0 = y0;
        if (x1 > m_x1) m_x1 = x1;
        if (y1 > m_y1) m_y1 = y1;
    }

    /// <summary>Reach along the diagonals of a shape centred on <paramref name="c"/> that reaches
    /// <paramref name="reach"/> each way along both.</summary>
    private void TakeDiagonals(Vector2 c, float reach)
    {
        float s = c.X + c.Y, d = c.X - c.Y;
        if (s - reach < m_s0) m_s0 = s - reach;
        if (s + reach > m_s1) m_s1 = s + reach;
        if (d - reach < m_d0) m_d0 = d - reach;
        if (d + reach > m_d1) m_d1 = d + reach;
    }

    private void Take(RectF r) { Take(r.X, r.Y, r.Right, r.Bottom); TakeCorners(r.X, r.Y, r.Right, r.Bottom); }

    private void TakeCorners(float x0, float y0, float x1, float y1)
    {
        TakeDiagonals(new Vector2(x0, y0), 0); TakeDiagonals(new Vector2(x1, y0), 0);
        TakeDiagonals(new Vector2(x1, y1), 0); TakeDiagonals(new Vector2(x0, y1), 0);
    }

    /// <summary>An ellipse: x + y on it reaches √(rx² + ry²) either way from the centre's.</summary>
    private void Take(Vector2 c, float rx, float ry)
    {
        Take(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);
        TakeDiagonals(c, MathF.Sqrt(rx * rx + ry * ry));
    }

    private void Take(Vector2 p) { Take(p.X, p.Y, p.X, p.Y); TakeDiagonals(p, 0); }

    public int Width => m_inner.Width;
    public int Height => m_inner.Height;
    public void Clear(Color color) => m_inner.Clear(color);
    public void FillRect(RectF rect, Color color) { Take(rect); m_inner.FillRect(rect, color); }
    public void FillRectGradient(RectF rect, Color top, Color bottom) { Take(rect); m_inner.FillRectGradient(rect, top, bottom); }
    public void FillRoundedRect(RectF rect, float radius, Color color) { Take(rect); m_inner.FillRoundedRect(rect, radius, color); }
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) { Take(rect); m_inner.StrokeRoundedRect(rect, radius, thickness, color); }
    public void FillCircle(Vector2 center, float radius, Color color) { Take(center, radius, radius); m_inner.FillCircle(center, radius, color); }
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) { Take(center, radiusX, radiusY); m_inner.FillEllipse(center, radiusX, radiusY, color); }
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { Take(center, radius + thickness, radius + thickness); m_inner.StrokeCircle(center, radius, thickness, color); }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) { Take(center, outerRadius, outerRadius); m_inner.FillRing(center, innerRadius, outerRadius, startDeg, endDeg, color); }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Take(a); Take(b); Take(c); m_inner.FillTriangle(a, b, c, color); }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        foreach (var p in points) Take(p);
        m_inner.FillPolygon(points, color);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        float h = thickness * 0.5f;
        Take(MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h);
        // Each end as a disc of the line's half width (x + y on a disc of radius h reaches h√2 either way).
        TakeDiagonals(a, h * MathF.Sqrt(2f));
        TakeDiagonals(b, h * MathF.Sqrt(2f));
        m_inner.Line(a, b, thickness, color);
    }

    public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) { Take(dest); m_inner.DrawTexture(texture, source, dest, tint); }
    public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color)
    {
        var s = m_inner.MeasureText(text, font, size);
        Take(new RectF(position.X, position.Y, s.X, s.Y));
        m_inner.DrawText(text, position, font, size, color);
    }

    public Vector2 MeasureText(string text, FontRef? font, float size) => m_inner.MeasureText(text, font, size);
    public void PushClip(RectF rect) => m_inner.PushClip(rect);
    public void PopClip() => m_inner.PopClip();
}
