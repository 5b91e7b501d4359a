using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Bench;

/// <summary>Counts what a frame asks of a rasterizer: shapes, the triangles the window painter makes
/// of them (roughly) and the pixels they cover, overlaps counted again.</summary>
public sealed class AreaPainter : IPainter
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public long Shapes, Triangles;
    public double Pixels;

    /// <summary>The same, drawn into offscreen pictures.</summary>
    public long PictureShapes, PictureTriangles;
    public double PicturePixels;
    /// <summary>Whether offscreen pictures are offered (as the window offers them).</summary>
    public bool Pictures { get; set; } = true;
    private PictureRef? m_target;
    private int m_lastPicture;

    /// <summary>The screen's pixels by what fills them: clears, flat shapes, text, and each picture drawn
    /// back (named by its size).</summary>
    public readonly Dictionary<string, double> PixelsByKind = new();
    private string m_kind = "shapes";
    private readonly Dictionary<int, string> m_pictureKinds = new();

    public void Reset() { Shapes = Triangles = 0; Pixels = 0; PictureShapes = PictureTriangles = 0; PicturePixels = 0; PixelsByKind.Clear(); }

    private void Add(int triangles, double area)
    {
        var kind = m_kind;
        m_kind = "shapes";
        if (m_target is not null) { PictureShapes++; PictureTriangles += triangles; PicturePixels += Math.Abs(area); return; }
        Shapes++; Triangles += triangles; Pixels += Math.Abs(area);
        PixelsByKind[kind] = PixelsByKind.GetValueOrDefault(kind) + Math.Abs(area);
        if (ByCaller is not null) Credit(kind, Math.Abs(area));
        if (ShowLarge && Math.Abs(area) > Width * Height * 0.05) Console.WriteLine($"  large shape: {Math.Abs(area) / (Width * Height):0.00} screens, {triangles} triangles\n{Environment.StackTrace.Split('\n').Skip(3).Take(4).Aggregate((a, b) => a + "\n" + b)}");
    }

    public bool ShowLarge { get; set; }

    /// <summary>When set, the screen's pixels by who drew them: the nearest caller outside the painting layers
    /// (widgets, renderers and brushes pass their drawing on), with the kind of fill.</summary>
    public Dictionary<string, double>? ByCaller { get; set; }
    /// <summary>With <see cref="ByCaller"/>: names the widget being drawn, for fills credited to widgets.</summary>
    public Func<string?>? CurrentWidget { get; set; }

    private void Credit(string kind, double area)
    {
        // The first two callers that are not painters or brushes: a widget's own draw and what drew it.
        var names = new List<string>(2);
        foreach (var frame in new System.Diagnostics.StackTrace(2, false).GetFrames())
        {
            var m = frame.GetMethod();
            var t = m?.DeclaringType;
            if (t is null || t.Name.Contains("Brush") || t.Name.Contains("Painter")) continue;
            names.Add($"{(t.DeclaringType ?? t).Name}.{m!.Name}");
            if (names.Count == 2) break;
        }
        string who = string.Join(" < ", names);
        // A widget's fill is named by the widget last recorded (widgets record themselves as they draw).
        if (who.StartsWith("Image.Draw") && CurrentWidget?.Invoke() is { } widget) who = "Image.Draw " + widget;
        var key = $"{kind}: {who}";
        ByCaller![key] = ByCaller.GetValueOrDefault(key) + area;
    }

    public PictureRef? CreatePicture(int width, int height) =>
        Pictures ? new PictureRef(++m_lastPicture, width, height) { White = new RectF(width - 3, height - 3, 2, 2) } : null;
    public void ReleasePicture(PictureRef picture) { }
    public void BeginPicture(PictureRef picture) => m_target = picture;
    public void EndPicture() => m_target = null;
    public void ClearPicture(ReadOnlySpan<RectF> regions) { foreach (var r in regions) AddRect(r, 2); }
    /// <summary>The kind a picture's pixels are counted under, named by its size.</summary>
    private string PictureKind(PictureRef picture)
    {
        if (!m_pictureKinds.TryGetValue(picture.Id, out var kind)) m_pictureKinds[picture.Id] = kind = $"picture {picture.Width}x{picture.Height}";
        return kind;
    }

    public void DrawPicture(PictureRef picture, RectF source, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint)
    {
        m_kind = PictureKind(picture);
        float r = rotationDeg * MathF.PI / 180, cos = MathF.Cos(r), sin = MathF.Sin(r);
        Span<Vector2> q = stackalloc Vector2[4];
        ReadOnlySpan<Vector2> corners = [new(-pivot.X, -pivot.Y), new(size.X - pivot.X, -pivot.Y), new(size.X - pivot.X, size.Y - pivot.Y), new(-pivot.X, size.Y - pivot.Y)];
        for (int i = 0; i < 4; i++) q[i] = position + new Vector2(corners[i].X * cos - corners[i].Y * sin, corners[i].X * sin + corners[i].Y * cos);
        AddPolygon(q, 2);
    }

    public void DrawPictureOutline(PictureRef picture, RectF source, ReadOnlySpan<Vector2> outline, Vector2 position, Vector2 size, Vector2 pivot, float rotationDeg, Color tint)
    {
        m_kind = PictureKind(picture);
        float r = rotationDeg * MathF.PI / 180, cos = MathF.Cos(r), sin = MathF.Sin(r);
        float kx = size.X / source.Width, ky = size.Y / source.Height;
        Span<Vector2> q = stackalloc Vector2[Math.Min(outline.Length, 64)];
        for (int i = 0; i < q.Length; i++)
        {
            float x = (outline[i].X - source.X) * kx - pivot.X, y = (outline[i].Y - source.Y) * ky - pivot.Y;
            q[i] = position + new Vector2(x * cos - y * sin, x * sin + y * cos);
        }
        AddPolygon(q, q.Length - 2);
    }

    public bool WashesPictures => true;
    public bool FillCosts => true;

    // Only what falls on the screen costs fill: shapes are clipped to it before their area counts.
    private readonly Vector2[] m_a = new Vector2[1024], m_b = new Vector2[1024];

    private void AddPolygon(ReadOnlySpan<Vector2> p, int triangles)
    {
        if (Depth is not null && m_target is null && m_kind == DepthKind) Raster(p);
        Add(triangles, ClippedArea(p));
    }

    /// <summary>When set, how many times each screen pixel is filled by pictures of kind <see cref="DepthKind"/>
    /// (convex outlines rasterised by their pixel centres), to tell overdraw from what shows.</summary>
    public int[]? Depth { get; set; }
    public string DepthKind { get; set; } = "";

    private void Raster(ReadOnlySpan<Vector2> p)
    {
        float y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var v in p) { y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y); }
        for (int y = Math.Max(0, (int)MathF.Floor(y0)); y < Math.Min(Height, (int)MathF.Ceiling(y1)); y++)
        {
            float cy = y + 0.5f, lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < p.Length; i++)
            {
                var a = p[i]; var b = p[(i + 1) % p.Length];
                if ((a.Y <= cy) == (b.Y <= cy)) continue;
                float x = a.X + (cy - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                lo = MathF.Min(lo, x); hi = MathF.Max(hi, x);
            }
            for (int x = Math.Max(0, (int)MathF.Ceiling(lo - 0.5f)); x < Math.Min(Width, (int)MathF.Ceiling(hi - 0.5f)); x++) Depth![y * Width + x]++;
        }
    }

    private double RectArea(RectF r)
    {
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = new(r.X, r.Y); pts[1] = new(r.Right, r.Y); pts[2] = new(r.Right, r.Bottom); pts[3] = new(r.X, r.Bottom);
        return ClippedArea(pts);
    }

    private double ClippedArea(ReadOnlySpan<Vector2> p)
    {
        int n = Math.Min(p.Length, 500);
        p[..n].CopyTo(m_a);
        n = ClipEdge(m_a, n, m_b, v => v.X, 0, true);
        int w = m_target?.Width ?? Width, h = m_target?.Height ?? Height;
        n = ClipEdge(m_b, n, m_a, v => v.X, w, false);
        n = ClipEdge(m_a, n, m_b, v => v.Y, 0, true);
        n = ClipEdge(m_b, n, m_a, v => v.Y, h, false);
        double area = 0;
        for (int i = 0; i < n; i++) area += Cross(m_a[i], m_a[(i + 1) % n]);
        return Math.Abs(area / 2);
    }

    private static int ClipEdge(Vector2[] src, int n, Vector2[] dst, Func<Vector2, float> axis, float limit, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = src[i]; var b = src[(i + 1) % n];
            bool ina = keepAbove ? axis(a) >= limit : axis(a) <= limit, inb = keepAbove ? axis(b) >= limit : axis(b) <= limit;
            if (ina) dst[m++] = a;
            if (ina != inb)
            {
                float t = (limit - axis(a)) / (axis(b) - axis(a));
                dst[m++] = Vector2.Lerp(a, b, t);
            }
        }
        return m;
    }

    private void AddEllipse(Vector2 c, float rx, float ry, int triangles)
    {
        Span<Vector2> pts = stackalloc Vector2[32];
        for (int i = 0; i < 32; i++) pts[i] = c + new Vector2(MathF.Cos(i * MathF.Tau / 32) * rx, MathF.Sin(i * MathF.Tau / 32) * ry);
        AddPolygon(pts, triangles);
    }

    private void AddRect(RectF r, int triangles)
    {
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = new(r.X, r.Y); pts[1] = new(r.Right, r.Y); pts[2] = new(r.Right, r.Bottom); pts[3] = new(r.X, r.Bottom);
        AddPolygon(pts, triangles);
    }
    private static int Segments(float r)
    {
        float step = 2f * MathF.Acos(MathF.Max(-1f, 1f - 0.25f / MathF.Max(r, 0.5f)));
        return Math.Clamp((int)MathF.Ceiling(MathF.Tau / step), 12, 720);
    }

    public void Clear(Color color) { m_kind = "clear"; Add(2, Width * Height); }
    public void FillRect(RectF r, Color color) => AddRect(r, 2);
    public void FillRectGradient(RectF r, Color top, Color bottom) => AddRect(r, 2);
    public void FillRoundedRect(RectF r, float radius, Color color) => AddRect(r, Segments(radius) + 4);
    // The rim's pixels: the rectangle's on screen less the hole's.
    // The window fills a square-cornered shape whole, as it does a rim round an empty hole.
    public void FillRoundedRectRim(RectF r, float radius, RectF hole, float holeRadius, Color color)
    {
        if (radius < 0.5f || hole.Width <= 0 || hole.Height <= 0) { FillRoundedRect(r, radius, color); return; }
        Add(2 * Segments(MathF.Max(radius, holeRadius)) + 8, Math.Max(0, RectArea(r) - RectArea(hole)));
    }
    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color color) => Add(2 * Segments(radius) + 8, 2 * (r.Width + r.Height) * thickness);
    public void FillCircle(Vector2 c, float radius, Color color) => FillEllipse(c, radius, radius, color);
    public void FillEllipse(Vector2 c, float rx, float ry, Color color) => AddEllipse(c, rx, ry, Segments(MathF.Max(rx, ry)) - 2);
    public void StrokeCircle(Vector2 c, float radius, float thickness, Color color) => Add(2 * Segments(radius), MathF.Tau * radius * thickness);
    public void FillRing(Vector2 c, float inner, float outer, float startDeg, float endDeg, Color color) =>
        Add(2 * Math.Max(2, (int)(Segments(outer) * MathF.Abs(endDeg - startDeg) / 360f)), MathF.PI * (outer * outer - inner * inner) * MathF.Min(1, MathF.Abs(endDeg - startDeg) / 360f));
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[3];
        pts[0] = a; pts[1] = b; pts[2] = c;
        AddPolygon(pts, 1);
    }
    public void FillPolygon(ReadOnlySpan<Vector2> p, Color color) => AddPolygon(p, p.Length - 2);
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Add(2, Vector2.Distance(a, b) * thickness);
    public void DrawTexture(TextureRef texture, RectF source, RectF dest, Color tint) => AddRect(dest, 2);
    public void DrawText(string text, Vector2 position, FontRef? font, float size, Color color) { m_kind = "text"; Add(2 * text.Length, text.Length * size * size * 0.5); }
    public Vector2 MeasureText(string text, FontRef? font, float size) => NullPainter.MeasureApprox(text, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
