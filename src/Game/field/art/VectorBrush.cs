using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// A drawing frame for one figure: local units (y up, a body radius is about 1) mapped to screen
/// pixels with a squash about the local origin, a rotation about a pivot, and colour effects
/// (a flash towards one colour, a tint, a fade). With <see cref="OutlinePass"/> set every shape is
/// drawn grown by the outline width in the outline colour, so drawing the same parts twice (outline
/// pass, then fill pass) gives one clean outline around their union.
/// Everything is sized from <see cref="Unit"/>, so figures stay crisp at any window size.
/// <para>A full meadow draws thousands of shapes a frame: the unit outlines (circle and egg points,
/// leaf profiles, rounded corners) are worked out once per point count and shape, and each frame
/// only scales, turns and moves them.</para>
/// </summary>
public struct VectorBrush
{
    private const int MaxPoints = VectorBrushLimits.MaxPoints;

    public IPainter Painter;
    /// <summary>Screen pixel of the local origin.</summary>
    public Vector2 Origin;
    /// <summary>Pixels per local unit.</summary>
    public float Unit;
    public float ScaleX, ScaleY;
    /// <summary>Local point (x, y) the rotation turns about.</summary>
    public Vector2 Pivot;
    private float m_cos, m_sin, m_rotationDeg;

    public bool OutlinePass;
    /// <summary>Outline width in local units.</summary>
    public float OutlineWidth;
    public Color OutlineColor;
    /// <summary>Multiplied into every colour (alpha fades the figure).</summary>
    public Color Tint;
    public Color FlashColor;
    /// <summary>0..1: how far every colour is pulled towards <see cref="FlashColor"/>.</summary>
    public float Flash;

    public VectorBrush(IPainter painter, Vector2 origin, float unit)
    {
        Painter = painter; Origin = origin; Unit = unit;
        ScaleX = 1; ScaleY = 1; Pivot = Vector2.Zero;
        m_cos = 1; m_sin = 0; m_rotationDeg = 0;
        OutlinePass = false; OutlineWidth = 0.08f; OutlineColor = Color.Black;
        Tint = Color.White; FlashColor = Color.White; Flash = 0;
    }

    /// <summary>Rotation in degrees, clockwise on screen.</summary>
    public float Rotation
    {
        readonly get => m_rotationDeg;
        set
        {
            m_rotationDeg = value;
            float r = value * Mathx.Deg2Rad;
            m_cos = MathF.Cos(r); m_sin = MathF.Sin(r);
        }
    }

    public readonly float PixelScale => Unit * (MathF.Abs(ScaleX) + MathF.Abs(ScaleY)) * 0.5f;

    /// <summary>Local point to screen pixels.</summary>
    public readonly Vector2 Map(float x, float y)
    {
        float px = Pivot.X * ScaleX, py = Pivot.Y * ScaleY;
        float lx = x * ScaleX - px, ly = y * ScaleY - py;
        // Clockwise on screen is clockwise with y up too once y is flipped: rotate by -angle in y-up space.
        float rx = lx * m_cos + ly * m_sin, ry = -lx * m_sin + ly * m_cos;
        return new Vector2(Origin.X + (rx + px) * Unit, Origin.Y - (ry + py) * Unit);
    }

    public readonly Vector2 Map(Vector2 p) => Map(p.X, p.Y);

    /// <summary>The colour a shape is painted in, after the pass, flash and tint.</summary>
    public readonly Color Paint(Color c)
    {
        if (OutlinePass) c = OutlineColor.WithAlpha(OutlineColor.A * c.A);
        else if (Flash > 0) c = Color.Lerp(c, FlashColor.WithAlpha(c.A), Flash);
        return new Color(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A);
    }

    private readonly float OutlinePixels => OutlinePass ? OutlineWidth * Unit : 0f;

    // ---- Shapes ----------------------------------------------------------------------------

    /// <summary>An ellipse turned by <paramref name="angleDeg"/> (counter-clockwise in local space).</summary>
    public readonly void Ellipse(float x, float y, float rx, float ry, Color color, float angleDeg = 0)
    {
        if (rx <= 0 || ry <= 0) return;
        var col = Paint(color);
        if (col.A <= 0.004f) return;
        if (m_rotationDeg == 0 && angleDeg == 0)
        {
            float grow = OutlinePixels;
            Painter.FillEllipse(Map(x, y), rx * MathF.Abs(ScaleX) * Unit + grow, ry * MathF.Abs(ScaleY) * Unit + grow, col);
            return;
        }
        var pts = Scratch.Local;
        int n = Segments(MathF.Max(rx, ry));
        var unit = OutlineCache.Circle(n);
        float a = angleDeg * Mathx.Deg2Rad, ca = MathF.Cos(a), sa = MathF.Sin(a);
        for (int i = 0; i < n; i++)
        {
            float ex = unit[i].X * rx, ey = unit[i].Y * ry;
            pts[i] = new Vector2(x + ex * ca - ey * sa, y + ex * sa + ey * ca);
        }
        FillLocal(pts.AsSpan(0, n), col);
    }

    public readonly void Circle(float x, float y, float r, Color color) => Ellipse(x, y, r, r, color);

    /// <summary>Egg-like closed curve: <paramref name="taper"/> narrows the top (negative: the bottom),
    /// <paramref name="flatBottom"/> (0..1) squashes the lower half, <paramref name="squareness"/> (0..1) rounds towards a box.</summary>
    public readonly void Egg(float x, float y, float rx, float ry, float taper, float flatBottom, float squareness, Color color)
    {
        if (taper == 0 && flatBottom == 0 && squareness == 0) { Ellipse(x, y, rx, ry, color); return; }
        var col = Paint(color);
        if (col.A <= 0.004f) return;
        var pts = Scratch.Local;
        int n = Segments(MathF.Max(rx, ry));
        var unit = OutlineCache.Circle(n);
        var round = OutlineCache.Superellipse(n, squareness);
        for (int i = 0; i < n; i++)
        {
            float s = unit[i].Y;
            float px = rx * round[i].X * (1 - taper * s);
            float py = ry * round[i].Y;
            if (py < 0) py *= 1 - flatBottom;
            pts[i] = new Vector2(x + px, y + py);
        }
        FillLocal(pts.AsSpan(0, n), col);
    }

    /// <summary>A drop: an ellipse drawn up to a point <paramref name="tip"/> radii above its centre.</summary>
    public readonly void Drop(float x, float y, float rx, float ry, float tip, Color color)
    {
        var col = Paint(color);
        if (col.A <= 0.004f) return;
        tip = MathF.Max(tip, 1.05f);
        Span<Vector2> pts = stackalloc Vector2[MaxPoints];
        int n = Math.Min(Segments(MathF.Max(rx, ry)), MaxPoints - 1);
        float right = MathF.Asin(1f / tip), left = MathF.PI - right;
        float sweep = right + ArtMath.Tau - left;
        for (int i = 0; i < n; i++)
        {
            float t = left + sweep * i / (n - 1);
            pts[i] = new Vector2(x + MathF.Cos(t) * rx, y + MathF.Sin(t) * ry);
        }
        pts[n] = new Vector2(x, y + ry * tip);
        FillLocal(pts[..(n + 1)], col);
    }

    /// <summary>A pointed leaf or petal from (x0, y0) to (x1, y1), widest in the middle.</summary>
    public readonly void Leaf(float x0, float y0, float x1, float y1, float width, Color color, float bulge = 0.5f)
    {
        var col = Paint(color);
        if (col.A <= 0.004f) return;
        var pts = Scratch.Local;
        float dx = x1 - x0, dy = y1 - y0;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        if (len < 1e-5f) return;
        float nx = -dy / len, ny = dx / len;
        const int half = OutlineCache.LeafHalf;
        var profile = OutlineCache.LeafProfile(bulge);
        for (int i = 0; i <= half; i++)
        {
            float t = i / (float)half;
            float w = width * profile[i];
            pts[i] = new Vector2(x0 + dx * t + nx * w, y0 + dy * t + ny * w);
        }
        for (int i = 1; i < half; i++)
        {
            float t = 1 - i / (float)half;
            float w = width * profile[half + i];
            pts[half + i] = new Vector2(x0 + dx * t - nx * w, y0 + dy * t - ny * w);
        }
        FillLocal(pts.AsSpan(0, 2 * half), col);
    }

    public readonly void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[3];
        pts[0] = new(ax, ay); pts[1] = new(bx, by); pts[2] = new(cx, cy);
        Polygon(pts, color);
    }

    /// <summary>A convex polygon given in local points.</summary>
    public readonly void Polygon(ReadOnlySpan<Vector2> local, Color color)
    {
        var col = Paint(color);
        if (col.A <= 0.004f) return;
        FillLocal(local, col);
    }

    /// <summary>A box with rounded corners, turned by <paramref name="angleDeg"/>.</summary>
    public readonly void RoundBox(float x, float y, float hw, float hh, float radius, Color color, float angleDeg = 0)
    {
        var col = Paint(color);
        if (col.A <= 0.004f) return;
        radius = MathF.Min(radius, MathF.Min(hw, hh));
        var pts = Scratch.Local;
        var corners = OutlineCache.Corners;
        float a = angleDeg * Mathx.Deg2Rad, ca = MathF.Cos(a), sa = MathF.Sin(a);
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cxo = corner is 0 or 3 ? hw - radius : -(hw - radius);
            float cyo = corner is 0 or 1 ? hh - radius : -(hh - radius);
            for (int i = 0; i <= OutlineCache.PerCorner; i++)
            {
                var u = corners[k];
                float px = cxo + u.X * radius, py = cyo + u.Y * radius;
                pts[k++] = new Vector2(x + px * ca - py * sa, y + px * sa + py * ca);
            }
        }
        FillLocal(pts.AsSpan(0, k), col);
    }

    /// <summary>A five-pointed star (drawn as a centre and five points, so it needs no concave fill).</summary>
    public readonly void Star(float x, float y, float outer, float inner, float angleDeg, Color color, int points = 5)
    {
        var col = Paint(color);
        if (col.A <= 0.004f) return;
        points = Math.Clamp(points, 3, 8);
        Span<Vector2> core = stackalloc Vector2[8];
        Span<Vector2> tri = stackalloc Vector2[3];
        float a0 = (90f + angleDeg) * Mathx.Deg2Rad, step = ArtMath.Tau / points;
        for (int i = 0; i < points; i++)
        {
            float ai = a0 + step * (i + 0.5f);
            core[i] = new Vector2(x + MathF.Cos(ai) * inner, y + MathF.Sin(ai) * inner);
        }
        FillLocal(core[..points], col);
        for (int i = 0; i < points; i++)
        {
            float ap = a0 + step * i;
            tri[0] = new Vector2(x + MathF.Cos(ap) * outer, y + MathF.Sin(ap) * outer);
            tri[1] = core[i];
            tri[2] = core[(i + points - 1) % points];
            FillLocal(tri, col);
        }
    }

    /// <summary>A four-pointed sparkle (two thin diamonds).</summary>
    public readonly void Sparkle(float x, float y, float size, Color color, float angleDeg = 0)
    {
        var col = Paint(color);
        if (col.A <= 0.004f) return;
        Span<Vector2> d = stackalloc Vector2[4];
        float a = angleDeg * Mathx.Deg2Rad, ca = MathF.Cos(a), sa = MathF.Sin(a);
        float w = size * 0.22f;
        for (int k = 0; k < 2; k++)
        {
            // (0, ±size) and (±w, 0), turned by a and by 90° for the second diamond.
            float c = k == 0 ? ca : -sa, s = k == 0 ? sa : ca;
            d[0] = new Vector2(x - s * size, y + c * size);
            d[1] = new Vector2(x + c * w, y + s * w);
            d[2] = new Vector2(x + s * size, y - c * size);
            d[3] = new Vector2(x - c * w, y - s * w);
            FillLocal(d, col);
        }
    }

    /// <summary>A heart, point down.</summary>
    public readonly void Heart(float x, float y, float size, Color color)
    {
        float r = size * 0.5f;
        Ellipse(x - r * 0.55f, y + r * 0.3f, r * 0.62f, r * 0.62f, color);
        Ellipse(x + r * 0.55f, y + r * 0.3f, r * 0.62f, r * 0.62f, color);
        Triangle(x - r * 1.12f, y + r * 0.12f, x + r * 1.12f, y + r * 0.12f, x, y - r * 1.15f, color);
    }

    /// <summary>A stroke along a circle between two angles (degrees, counter-clockwise from +x in local space).</summary>
    public readonly void Arc(float x, float y, float radius, float thickness, float fromDeg, float toDeg, Color color)
    {
        var col = Paint(color);
        if (col.A <= 0.004f) return;
        float k = PixelScale;
        float grow = OutlinePixels;
        float inner = MathF.Max(0, (radius - thickness * 0.5f) * k - grow);
        float outer = (radius + thickness * 0.5f) * k + grow;
        // Local counter-clockwise (y up) is clockwise-negative on screen; the rotation adds on.
        float s = -toDeg + m_rotationDeg, e = -fromDeg + m_rotationDeg;
        if (OutlinePass) { s -= grow / MathF.Max(outer, 1) * Mathx.Rad2Deg; e += grow / MathF.Max(outer, 1) * Mathx.Rad2Deg; }
        Painter.FillRing(Map(x, y), inner, outer, s, e, col);
        if (!OutlinePass)
        {
            // Round the two ends so strokes look drawn, not cut.
            float cap = thickness * 0.5f;
            float r0 = fromDeg * Mathx.Deg2Rad, r1 = toDeg * Mathx.Deg2Rad;
            Painter.FillCircle(Map(x + MathF.Cos(r0) * radius, y + MathF.Sin(r0) * radius), cap * k, col);
            Painter.FillCircle(Map(x + MathF.Cos(r1) * radius, y + MathF.Sin(r1) * radius), cap * k, col);
        }
    }

    /// <summary>A straight stroke with round ends.</summary>
    public readonly void Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var col = Paint(color);
        if (col.A <= 0.004f) return;
        float k = PixelScale;
        float w = thickness * k + OutlinePixels * 2;
        var a = Map(x0, y0); var b = Map(x1, y1);
        Painter.Line(a, b, w, col);
        Painter.FillCircle(a, w * 0.5f, col);
        Painter.FillCircle(b, w * 0.5f, col);
    }

    /// <summary>Soft glow: a few stacked translucent discs. Not drawn in the outline pass.</summary>
    public readonly void Glow(float x, float y, float radius, Color color, int layers = 4)
    {
        if (OutlinePass || radius <= 0) return;
        var col = Paint(color);
        if (col.A <= 0.004f) return;
        var c = Map(x, y);
        float k = PixelScale;
        for (int i = 0; i < layers; i++)
        {
            float f = 1f - i / (float)layers;
            Painter.FillCircle(c, radius * k * (0.45f + 0.55f * f), col.WithAlpha(col.A / layers));
        }
    }

    // ---- Internals -------------------------------------------------------------------------

    private readonly int Segments(float localRadius)
    {
        float px = localRadius * PixelScale;
        return Math.Clamp(10 + (int)(MathF.Sqrt(MathF.Max(px, 0)) * 3.4f), 12, MaxPoints);
    }

    /// <summary>Maps local points to the screen; in the outline pass pushes every corner out by the outline width (mitred).</summary>
    private readonly void FillLocal(ReadOnlySpan<Vector2> local, Color col)
    {
        int n = Math.Min(local.Length, MaxPoints);
        if (n < 3) return;
        var s = Scratch.Screen;
        // Map, spelled out for the whole outline.
        float px = Pivot.X * ScaleX, py = Pivot.Y * ScaleY;
        for (int i = 0; i < n; i++)
        {
            float lx = local[i].X * ScaleX - px, ly = local[i].Y * ScaleY - py;
            float rx = lx * m_cos + ly * m_sin, ry = -lx * m_sin + ly * m_cos;
            s[i] = new Vector2(Origin.X + (rx + px) * Unit, Origin.Y - (ry + py) * Unit);
        }
        float grow = OutlinePixels;
        if (grow > 0)
        {
            var g = Scratch.Grown;
            var normals = Scratch.Normals;
            float area = 0;
            for (int i = 0; i < n; i++) { var p = s[i]; var q = s[i + 1 < n ? i + 1 : 0]; area += p.X * q.Y - q.X * p.Y; }
            float sign = area >= 0 ? 1 : -1;
            // normals[i] is the outward normal of the edge from point i to the next.
            for (int i = 0; i < n; i++) normals[i] = EdgeNormal(s[i], s[i + 1 < n ? i + 1 : 0], sign);
            for (int i = 0; i < n; i++)
            {
                var n1 = normals[i > 0 ? i - 1 : n - 1]; var n2 = normals[i];
                var m = n1 + n2;
                float dot = Vector2.Dot(n1, n2);
                float scale = grow / MathF.Max(1f + dot, 0.32f);
                g[i] = s[i] + m * scale;
            }
            Painter.FillPolygon(g.AsSpan(0, n), col);
            return;
        }
        Painter.FillPolygon(s.AsSpan(0, n), col);
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return Vector2.Zero;
        // Outward for a counter-clockwise (positive area in y-down screen space means clockwise visually).
        return new Vector2(d.Y, -d.X) / len * sign;
    }
}

/// <summary>Unit outlines the brush reuses every frame, each worked out once with the very
/// expressions the shapes once used per call, so what is drawn does not change by a bit.</summary>
internal static class OutlineCache
{
    public const int LeafHalf = 12;
    public const int PerCorner = 6;

    private static readonly Vector2[]?[] s_circles = new Vector2[]?[VectorBrushLimits.MaxPoints + 1];
    // Few distinct squarenesses and bulges exist; the tables are copied on the rare addition, so
    // lookups take no lock (two threads adding the same entry at once only work it out twice).
    private static (float Squareness, Vector2[]?[] ByCount)[] s_superellipses = [];
    private static (float Bulge, float[] Profile)[] s_leaves = [];

    /// <summary>(cos t, sin t) at t = i·2π/n.</summary>
    public static Vector2[] Circle(int n)
    {
        var c = Volatile.Read(ref s_circles[n]);
        if (c is not null) return c;
        c = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * ArtMath.Tau / n;
            c[i] = new Vector2(MathF.Cos(t), MathF.Sin(t));
        }
        Volatile.Write(ref s_circles[n], c);
        return c;
    }

    /// <summary>The circle's points pushed towards a box: sign(c)·|c|^e, sign(s)·|s|^e with e = 2 / (2 + 3·squareness).</summary>
    public static Vector2[] Superellipse(int n, float squareness)
    {
        var tables = Volatile.Read(ref s_superellipses);
        Vector2[]?[]? byCount = null;
        foreach (var (sq, list) in tables)
            if (sq == squareness) { byCount = list; break; }
        if (byCount is null)
        {
            byCount = new Vector2[]?[VectorBrushLimits.MaxPoints + 1];
            Volatile.Write(ref s_superellipses, [.. tables, (squareness, byCount)]);
        }
        if (Volatile.Read(ref byCount[n]) is { } done) return done;
        var unit = Circle(n);
        float e = 2f / (2f + squareness * 3f);
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float c = unit[i].X, s = unit[i].Y;
            pts[i] = new Vector2(MathF.CopySign(MathF.Pow(MathF.Abs(c), e), c), MathF.CopySign(MathF.Pow(MathF.Abs(s), e), s));
        }
        Volatile.Write(ref byCount[n], pts);
        return pts;
    }

    /// <summary>A leaf's half-widths along its length: sin(πt)^bulge at t = i/12 (i = 0…12), then at
    /// t = 1 − i/12 (i = 1…11) in slots 13…23, as the leaf walks its two sides.</summary>
    public static float[] LeafProfile(float bulge)
    {
        var tables = Volatile.Read(ref s_leaves);
        foreach (var (b, p) in tables) if (b == bulge) return p;
        var profile = new float[2 * LeafHalf];
        for (int i = 0; i <= LeafHalf; i++)
        {
            float t = i / (float)LeafHalf;
            profile[i] = MathF.Pow(MathF.Max(0, MathF.Sin(t * MathF.PI)), bulge);
        }
        for (int i = 1; i < LeafHalf; i++)
        {
            float t = 1 - i / (float)LeafHalf;
            profile[LeafHalf + i] = MathF.Pow(MathF.Max(0, MathF.Sin(t * MathF.PI)), bulge);
        }
        Volatile.Write(ref s_leaves, [.. tables, (bulge, profile)]);
        return profile;
    }

    /// <summary>The four rounded corners' unit points, counter-clockwise from the right.</summary>
    public static readonly Vector2[] Corners = MakeCorners();

    private static Vector2[] MakeCorners()
    {
        var pts = new Vector2[4 * (PerCorner + 1)];
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float start = corner * MathF.PI / 2;
            for (int i = 0; i <= PerCorner; i++)
            {
                float t = start + i * (MathF.PI / 2) / PerCorner;
                pts[k++] = new Vector2(MathF.Cos(t), MathF.Sin(t));
            }
        }
        return pts;
    }
}

internal static class VectorBrushLimits
{
    public const int MaxPoints = 72;
}

/// <summary>Per-thread work arrays for the brush's outlines (drawing runs on the frame thread).</summary>
internal static class Scratch
{
    [ThreadStatic] private static Vector2[]? t_local, t_screen, t_grown, t_normals;
    public static Vector2[] Local => t_local ??= new Vector2[VectorBrushLimits.MaxPoints];
    public static Vector2[] Screen => t_screen ??= new Vector2[VectorBrushLimits.MaxPoints];
    public static Vector2[] Grown => t_grown ??= new Vector2[VectorBrushLimits.MaxPoints];
    public static Vector2[] Normals => t_normals ??= new Vector2[VectorBrushLimits.MaxPoints];
}
