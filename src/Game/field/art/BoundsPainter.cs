using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Passes every call on to another painter and keeps the box around what the shapes cover, so a
/// sprite can be drawn back with no more than the pixels it holds.
/// </summary>
internal sealed class BoundsPainter : IPainter
{
    private IPainter m_inner = null!;
    private float m_x0, m_y0, m_x1, m_y1;

    public void Begin(IPainter inner)
    {
        m_inner = inner;
        m_x0 = m_y0 = float.PositiveInfinity;
        m_x1 = m_y1 = float.NegativeInfinity;
    }

    /// <summary>What the shapes since <see cref="Begin"/> cover (empty when nothing was drawn).</summary>
    public RectF Bounds => m_x1 < m_x0 ? default : new RectF(m_x0, m_y0, m_x1 - m_x0, m_y1 - m_y0);

    private void Take(float x0, float y0, float x1, float y1)
    {
        if (x0 < m_x0) m_x0 = x0;
        if (y0 < m_y0) m_y0 = y0;
        if (x1 > m_x1) m_x1 = x1;
        if (y1 > m_y1) m_y1 = y1;
    }

    private void Take(RectF r) => Take(r.X, r.Y, r.Right, r.Bottom);
    private void Take(Vector2 c, float rx, float ry) => Take(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);
    private void Take(Vector2 p) => Take(p.X, p.Y, p.X, p.Y);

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
        m_inner.Line(a, b, thickness, color);
    }

    public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) { Take(dest); m_inner.DrawTexture(texture, source, dest, tint); }
    public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color)
    {
        var s = m_inner.MeasureText(text, font, size);
        Take(position.X, position.Y, position.X + s.X, position.Y + s.Y);
        m_inner.DrawText(text, position, font, size, color);
    }

    public Vector2 MeasureText(string text, FontRef? font, float size) => m_inner.MeasureText(text, font, size);
    public void PushClip(RectF rect) => m_inner.PushClip(rect);
    public void PopClip() => m_inner.PopClip();
}
