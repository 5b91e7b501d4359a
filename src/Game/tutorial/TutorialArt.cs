using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// A pointing arrow drawn by code: a fat arrow with a dark outline, a warm fill and a shine, whose tip
/// touches the side of its rectangle it points to.
/// </summary>
public sealed class TutorialArrowArt : Widget
{
    public Direction Direction { get; set; } = Direction.Down;

    /// <summary>Degrees the arrow is turned about its tip, clockwise on the screen (0: straight).</summary>
    public float Tilt { get; set; }

    public TutorialArrowArt() { RaycastTarget = false; }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        var outline = UIPalette.TutorialPointerOutline.WithAlpha(alpha);
        var fill = UIPalette.TutorialPointerFill.WithAlpha(alpha);
        var shine = Color.White.WithAlpha(0.55f * alpha);
        float grow = MathF.Max(3f, rect.Width * 0.06f);
        Span<Vector2> pts = stackalloc Vector2[7];
        Arrow(rect, 0f, pts);
        Inflate(pts, grow);
        painter.FillPolygon(pts, outline);
        Arrow(rect, 0f, pts);
        painter.FillPolygon(pts, fill);
        // A streak of light along the shaft.
        var a = Map(rect, 0.43f, 0.08f);
        var b = Map(rect, 0.43f, 0.46f);
        painter.Line(a, b, MathF.Max(2f, rect.Width * 0.07f), shine);
        painter.FillCircle(a, MathF.Max(1.5f, rect.Width * 0.035f), shine);
    }

    /// <summary>The arrow's seven corners, pointing down in a unit box (tip at the bottom middle), then
    /// turned to <see cref="Direction"/>.</summary>
    private void Arrow(RectF r, float inset, Span<Vector2> pts)
    {
        ReadOnlySpan<Vector2> unit = stackalloc Vector2[]
        {
            new(0.3f, 0f), new(0.7f, 0f), new(0.7f, 0.52f), new(0.98f, 0.52f),
            new(0.5f, 1f), new(0.02f, 0.52f), new(0.3f, 0.52f),
        };
        for (int i = 0; i < unit.Length; i++) pts[i] = Map(r, unit[i].X, unit[i].Y);
    }

    /// <summary>The arrow's outline as drawn in <paramref name="rect"/> (its seven corners, ringed).</summary>
    public void Outline(RectF rect, Span<Vector2> pts)
    {
        Arrow(rect, 0f, pts);
        Inflate(pts, MathF.Max(3f, rect.Width * 0.06f));
    }

    /// <summary>A point of the downward unit box, turned to the direction, placed in the rectangle and
    /// turned by <see cref="Tilt"/> about the tip.</summary>
    private Vector2 Map(RectF r, float u, float v)
    {
        var p = Place(r, u, v);
        if (Tilt == 0f) return p;
        var tip = Place(r, 0.5f, 1f);
        float a = Tilt * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var d = p - tip;
        return tip + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    private Vector2 Place(RectF r, float u, float v)
    {
        var (x, y) = Direction switch
        {
            Direction.Up => (u, 1f - v),
            Direction.Left => (1f - v, u),
            Direction.Right => (v, u),
            _ => (u, v),
        };
        return new Vector2(r.X + x * r.Width, r.Y + y * r.Height);
    }

    private static void Inflate(Span<Vector2> pts, float by)
    {
        var c = Vector2.Zero;
        foreach (var p in pts) c += p;
        c /= pts.Length;
        for (int i = 0; i < pts.Length; i++)
        {
            var d = pts[i] - c;
            float len = d.Length();
            if (len > 0) pts[i] += d / len * by;
        }
    }
}

/// <summary>
/// The tutorial's dark shade over the whole window. It takes every press that reaches it, so nothing
/// under it can be pressed. On the field step it leaves soft round windows over the pets it points at
/// (<see cref="Holes"/>, centres and radii in screen pixels), ringed with light.
/// </summary>
public sealed class TutorialShade : Widget
{
    /// <summary>How dark the shade is (its alpha).</summary>
    public float Darkness { get; set; } = 0.72f;

    /// <summary>Round windows in the shade: screen centre and radius in pixels.</summary>
    public readonly List<(Vector2 center, float radius)> Holes = new();

    private const int Bands = 28;

    public TutorialShade() { RaycastTarget = true; }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        var shade = UIPalette.TutorialShade.WithAlpha(Darkness * alpha);
        if (Holes.Count == 0)
        {
            painter.FillRect(rect, shade);
            return;
        }
        if (Enclosing() is { } one)
        {
            // One window (or two close ones taken as one): a ring from its edge out past the corners.
            float dx = MathF.Max(MathF.Abs(one.center.X - rect.X), MathF.Abs(rect.Right - one.center.X));
            float dy = MathF.Max(MathF.Abs(one.center.Y - rect.Y), MathF.Abs(rect.Bottom - one.center.Y));
            float reach = MathF.Sqrt(dx * dx + dy * dy);
            painter.FillRing(one.center, one.radius, reach + 8f, 0f, 360f, shade);
        }
        else DrawWithHoles(painter, rect, shade);
        float pulse = 0.5f + 0.5f * MathF.Sin(World.Clock.UnscaledTime * 4f);
        if (Enclosing() is { } e) Ring(painter, e.center, e.radius, pulse, alpha);
        else foreach (var (c, r) in Holes) Ring(painter, c, r, pulse, alpha);
    }

    /// <summary>The breathing light around a window.</summary>
    private static void Ring(IPainter painter, Vector2 c, float r, float pulse, float alpha)
    {
        for (int i = 0; i < 4; i++)
            painter.StrokeCircle(c, r + 2f + i * 3f, 3f, UIPalette.TutorialGlow.WithAlpha((0.55f - i * 0.12f) * (0.6f + 0.4f * pulse) * alpha));
        painter.StrokeCircle(c, r, 3f, Color.White.WithAlpha(0.85f * alpha));
    }

    /// <summary>The single round window the shade needs: the one hole, or one around two holes that nearly
    /// touch; none when two holes lie apart.</summary>
    private (Vector2 center, float radius)? Enclosing()
    {
        if (Holes.Count == 1) return Holes[0];
        if (Holes.Count != 2) return null;
        var (a, ra) = Holes[0];
        var (b, rb) = Holes[1];
        float d = Vector2.Distance(a, b);
        if (d > ra + rb + 60f) return null;
        if (d + rb <= ra) return Holes[0];
        if (d + ra <= rb) return Holes[1];
        float r = (d + ra + rb) * 0.5f;
        var c = d < 1e-3f ? a : a + (b - a) / d * (r - ra);
        return (c, r);
    }

    /// <summary>Fills the shade in horizontal bands, leaving out the round windows: each band is cut at
    /// the windows' edges at its top and bottom, so the edges stay smooth.</summary>
    private void DrawWithHoles(IPainter painter, RectF rect, Color shade)
    {
        float top = rect.Y, bottom = rect.Bottom;
        float holeTop = float.MaxValue, holeBottom = float.MinValue;
        foreach (var (c, r) in Holes) { holeTop = MathF.Min(holeTop, c.Y - r); holeBottom = MathF.Max(holeBottom, c.Y + r); }
        holeTop = Math.Clamp(holeTop, top, bottom);
        holeBottom = Math.Clamp(holeBottom, top, bottom);
        if (holeTop > top) painter.FillRect(new RectF(rect.X, top, rect.Width, holeTop - top), shade);
        if (holeBottom < bottom) painter.FillRect(new RectF(rect.X, holeBottom, rect.Width, bottom - holeBottom), shade);
        if (holeBottom <= holeTop) return;
        float step = (holeBottom - holeTop) / Bands;
        Span<(float a, float b)> cutsTop = stackalloc (float, float)[4];
        Span<(float a, float b)> cutsBottom = stackalloc (float, float)[4];
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i < Bands; i++)
        {
            float y0 = holeTop + i * step, y1 = y0 + step;
            int n0 = Cuts(y0, rect, cutsTop), n1 = Cuts(y1, rect, cutsBottom);
            if (n0 != n1)
            {
                // A window begins or ends inside this band: fall back to the cuts at its middle.
                int n = Cuts((y0 + y1) * 0.5f, rect, cutsTop);
                Cuts((y0 + y1) * 0.5f, rect, cutsBottom);
                n0 = n1 = n;
            }
            for (int k = 0; k < n0; k++)
            {
                quad[0] = new Vector2(cutsTop[k].a, y0);
                quad[1] = new Vector2(cutsTop[k].b, y0);
                quad[2] = new Vector2(cutsBottom[k].b, y1);
                quad[3] = new Vector2(cutsBottom[k].a, y1);
                if (cutsTop[k].b > cutsTop[k].a || cutsBottom[k].b > cutsBottom[k].a) painter.FillPolygon(quad, shade);
            }
        }
    }

    /// <summary>The shaded spans of one line across the shade: the line minus the windows' chords.</summary>
    private int Cuts(float y, RectF rect, Span<(float a, float b)> spans)
    {
        Span<(float a, float b)> chords = stackalloc (float, float)[2];
        int nc = 0;
        foreach (var (c, r) in Holes)
        {
            if (nc >= chords.Length) break;
            float dy = y - c.Y;
            if (MathF.Abs(dy) >= r) continue;
            float half = MathF.Sqrt(r * r - dy * dy);
            chords[nc++] = (c.X - half, c.X + half);
        }
        if (nc == 2 && chords[1].a < chords[0].a) (chords[0], chords[1]) = (chords[1], chords[0]);
        if (nc == 2 && chords[1].a <= chords[0].b) { chords[0] = (chords[0].a, MathF.Max(chords[0].b, chords[1].b)); nc = 1; }
        int n = 0;
        float x = rect.X;
        for (int i = 0; i < nc; i++)
        {
            spans[n++] = (x, MathF.Max(x, chords[i].a));
            x = MathF.Max(x, chords[i].b);
        }
        spans[n++] = (x, MathF.Max(x, rect.Right));
        return n;
    }
}

/// <summary>
/// The soft light around the lifted control: rounded rings a little outside the control's rectangle on
/// screen, breathing in and out. It follows the control wherever its own screen lays it out.
/// </summary>
public sealed class TutorialGlow : Widget
{
    private RectTransform? m_target;
    private Widget[] m_widgets = Array.Empty<Widget>();

    /// <summary>The control it rings (its rectangle as drawn this frame).</summary>
    public RectTransform? Target
    {
        get => m_target;
        set
        {
            m_target = value;
            m_widgets = value is null ? Array.Empty<Widget>() : value.GameObject.GetComponentsInChildren<Widget>().ToArray();
        }
    }

    /// <summary>Where the control was drawn last (see <see cref="LastDrawnRect"/>).</summary>
    public RectF TargetRect => m_target is { } t ? DrawnRect(t, m_widgets) : default;

    public TutorialGlow() { RaycastTarget = false; }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        if (Target is not { IsAlive: true } t || !t.GameObject.ActiveInHierarchy) return;
        var r = DrawnRect(t, m_widgets);
        if (r.Width <= 0 || r.Height <= 0) return;
        float k = MathF.Max(1f, MathF.Min(r.Width, r.Height) / 90f);
        float pulse = 0.5f + 0.5f * MathF.Sin(World.Clock.UnscaledTime * 4.5f);
        float pad = (8f + 6f * pulse) * k;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f + pad;
        for (int i = 4; i >= 0; i--)
        {
            float g = pad + i * 5f * k;
            var ring = new RectF(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g);
            float a = (0.1f + 0.1f * (4 - i)) * (0.65f + 0.35f * pulse) * alpha;
            painter.FillRoundedRect(ring, MathF.Min(radius + i * 5f * k, MathF.Min(ring.Width, ring.Height) * 0.5f), UIPalette.TutorialGlow.WithAlpha(a * 0.55f));
        }
        var edge = new RectF(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        painter.StrokeRoundedRect(edge, MathF.Min(radius, MathF.Min(edge.Width, edge.Height) * 0.5f), 3f * k, Color.White.WithAlpha((0.6f + 0.4f * pulse) * alpha));
    }

    /// <summary>The rectangle the control was last drawn at: the union of its widgets' rectangles, or its
    /// laid-out rectangle when none of them was drawn.</summary>
    public static RectF LastDrawnRect(RectTransform t) => DrawnRect(t, t.GameObject.GetComponentsInChildren<Widget>());

    private static RectF DrawnRect(RectTransform t, IReadOnlyList<Widget> widgets)
    {
        RectF? u = null;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.IsActiveAndEnabled || !w.RaycastTarget) continue;
            var r = w.LastScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            u = u is { } x ? Union(x, r) : r;
        }
        return u ?? t.ScreenRect;
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.Right, b.Right), y1 = MathF.Max(a.Bottom, b.Bottom);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
