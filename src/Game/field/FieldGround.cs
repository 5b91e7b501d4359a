using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The field's ground: a sunny meadow inside a hedge, on darker grass that runs to the horizon.
/// Drawn on the ground plane (local y = 0) through the camera, far strips lighter-cool and near
/// strips warm, with mottled patches, a winding dirt path, swaying grass tufts and flowers.
/// The decorations are laid out once from <see cref="Seed"/>; drawing allocates nothing.
/// </summary>
public sealed class FieldGround : Renderer
{
    public const string RecordName = "FieldGround";

    /// <summary>Half width (x) and half depth (z) of the meadow, world units.</summary>
    public Vector2 HalfSize { get; set; } = new(DesignHalfWidth, 8.2f);
    /// <summary>The meadow's half width as designed (a portrait window); wide windows widen it.</summary>
    public const float DesignHalfWidth = 3.9f;
    public float CornerRadius { get; set; } = 1.4f;
    /// <summary>Width of the hedge round the meadow.</summary>
    public float BorderWidth { get; set; } = 0.9f;
    /// <summary>Half extent of the grass beyond the hedge.</summary>
    public Vector2 OuterHalfSize { get; set; } = new(40f, 60f);
    public int Seed { get; set; } = 7321;
    public float PathWidth { get; set; } = 0.85f;

    private FieldLook m_look = FieldLook.Meadow;
    private object? m_lookOwner;

    /// <summary>The colours the ground is painted in (the meadow unless a battle map is shown).</summary>
    public FieldLook Look
    {
        get => m_look;
        set
        {
            m_lookOwner = null;
            if (ReferenceEquals(m_look, value)) return;
            m_look = value;
            if (m_awoken) Layout();
            m_stillValid = false;
        }
    }

    /// <summary>Wears <paramref name="look"/> on behalf of <paramref name="owner"/> (a battle map).</summary>
    public void PutOn(FieldLook look, object owner)
    {
        Look = look;
        m_lookOwner = owner;
    }

    /// <summary>Goes back to the meadow when <paramref name="owner"/> is the one whose look is worn.</summary>
    public void TakeOff(object owner)
    {
        if (ReferenceEquals(m_lookOwner, owner)) Look = FieldLook.Meadow;
    }

    private bool m_awoken;

    private struct Blob { public Vector2 Pos; public float Radius; public Color Color; }
    private struct Tuft { public Vector2 Pos; public float Size; public float Phase; public float Shade; }
    private struct Flower { public Vector2 Pos; public float Size; public int Petal; public float Phase; }

    private Blob[] m_patches = Array.Empty<Blob>();
    private Blob[] m_outerPatches = Array.Empty<Blob>();
    private Blob[] m_bushes = Array.Empty<Blob>();
    private Blob[] m_pebbles = Array.Empty<Blob>();
    private Tuft[] m_tufts = Array.Empty<Tuft>();
    private Flower[] m_flowers = Array.Empty<Flower>();
    private Vector2[] m_path = Array.Empty<Vector2>();
    private float[] m_stripZ = Array.Empty<float>();

    public FieldGround() { SortingOrder = -1000; }

    protected override void Awake()
    {
        m_awoken = true;
        Layout();
    }

    public override float SortDepth(Camera camera) => float.MaxValue;

    /// <summary>Lays out the decorations again (after changing the sizes or the seed).</summary>
    public void Layout()
    {
        var rnd = new Random(Seed);
        float w = HalfSize.X, d = HalfSize.Y;

        // Strip boundaries along z: finer where the rounded ends curve.
        var z = new List<float>();
        float straight = d - CornerRadius;
        const int capSteps = 7;
        for (int i = capSteps; i > 0; i--) z.Add(-(straight + CornerRadius * MathF.Sin(i / (float)capSteps * MathF.PI / 2)));
        const int mid = 22;
        for (int i = 0; i <= mid; i++) z.Add(-straight + 2 * straight * i / mid);
        for (int i = 1; i <= capSteps; i++) z.Add(straight + CornerRadius * MathF.Sin(i / (float)capSteps * MathF.PI / 2));
        m_stripZ = z.ToArray();

        // The path: enters at the near edge and wanders to the far hedge.
        m_path = new Vector2[36];
        for (int i = 0; i < m_path.Length; i++)
        {
            float pz = -d - BorderWidth + (2 * d + 2 * BorderWidth) * i / (m_path.Length - 1);
            m_path[i] = new Vector2(PathX(pz), pz);
        }

        // Decorations keep their density when the meadow is widened for a wide window.
        float spread = MathF.Max(1f, w / DesignHalfWidth);
        int Scaled(int n) => (int)MathF.Round(n * spread);

        var patches = new List<Blob>();
        for (int i = 0; i < Scaled(46); i++)
        {
            float r = 0.5f + (float)rnd.NextDouble() * 1.1f;
            var pos = RandomInMeadow(rnd, r * 0.6f);
            bool light = rnd.Next(2) == 0;
            patches.Add(new Blob
            {
                Pos = pos, Radius = r,
                Color = light ? m_look.PatchLight : m_look.PatchDark,
            });
        }
        m_patches = patches.ToArray();

        var outer = new List<Blob>();
        for (int i = 0; i < 400 && outer.Count < 40; i++)
        {
            var pos = new Vector2(((float)rnd.NextDouble() * 2 - 1) * (w + 6f), ((float)rnd.NextDouble() * 2 - 1) * (d + 8f));
            if (MathF.Abs(pos.X) < w + BorderWidth + 0.8f && MathF.Abs(pos.Y) < d + BorderWidth + 0.8f) continue;
            float r = 0.7f + (float)rnd.NextDouble() * 1.4f;
            outer.Add(new Blob { Pos = pos, Radius = r, Color = rnd.Next(2) == 0 ? m_look.OuterPatchLight : m_look.OuterPatchDark });
        }
        m_outerPatches = outer.ToArray();

        var bushes = new List<Blob>();
        float perimeterStep = 0.55f;
        for (float t = 0; t < 1f; t += perimeterStep / Perimeter())
        {
            var pos = OnRoundedRect(t, w + BorderWidth * 0.55f, d + BorderWidth * 0.55f, CornerRadius + BorderWidth * 0.55f);
            float r = BorderWidth * (0.50f + (float)rnd.NextDouble() * 0.25f);
            float shade = (float)rnd.NextDouble();
            bushes.Add(new Blob { Pos = pos, Radius = r, Color = Color.Lerp(m_look.BushDark, m_look.BushLight, shade) });
        }
        bushes.Sort(static (a, b) => b.Pos.Y.CompareTo(a.Pos.Y));   // far first
        m_bushes = bushes.ToArray();

        var pebbles = new List<Blob>();
        for (int i = 0; i < 30; i++)
        {
            float pz = -d + (float)rnd.NextDouble() * 2 * d;
            float px = PathX(pz) + ((float)rnd.NextDouble() - 0.5f) * PathWidth * 0.8f;
            float g = 0.6f + (float)rnd.NextDouble() * 0.25f;
            pebbles.Add(new Blob { Pos = new Vector2(px, pz), Radius = 0.05f + (float)rnd.NextDouble() * 0.06f, Color = new Color(g, g * 0.95f, g * 0.88f) });
        }
        m_pebbles = pebbles.ToArray();

        var tufts = new List<Tuft>();
        for (int i = 0; i < Scaled(600) && tufts.Count < Scaled(150); i++)
        {
            var pos = RandomInMeadow(rnd, 0.2f);
            if (MathF.Abs(pos.X - PathX(pos.Y)) < PathWidth * 0.8f) continue;
            tufts.Add(new Tuft { Pos = pos, Size = 0.16f + (float)rnd.NextDouble() * 0.14f, Phase = (float)rnd.NextDouble() * 6.283f, Shade = (float)rnd.NextDouble() });
        }
        tufts.Sort(static (a, b) => b.Pos.Y.CompareTo(a.Pos.Y));
        m_tufts = tufts.ToArray();

        var flowers = new List<Flower>();
        for (int cluster = 0; cluster < Scaled(11); cluster++)
        {
            var centre = RandomInMeadow(rnd, 0.6f);
            if (MathF.Abs(centre.X - PathX(centre.Y)) < PathWidth * 1.4f) { cluster--; continue; }
            int petal = rnd.Next(m_look.Petals.Length);
            int count = 3 + rnd.Next(3);
            for (int k = 0; k < count; k++)
            {
                var pos = centre + new Vector2(((float)rnd.NextDouble() - 0.5f) * 0.9f, ((float)rnd.NextDouble() - 0.5f) * 0.9f);
                flowers.Add(new Flower { Pos = pos, Size = 0.07f + (float)rnd.NextDouble() * 0.04f, Petal = petal, Phase = (float)rnd.NextDouble() * 6.283f });
            }
        }
        flowers.Sort(static (a, b) => b.Pos.Y.CompareTo(a.Pos.Y));
        m_flowers = flowers.ToArray();
        m_decorLaidOut = (-1, -1);
    }

    private float PathX(float z) => HalfSize.X * (0.30f * MathF.Sin(z * 0.33f + 0.9f) + 0.10f * MathF.Sin(z * 0.95f));

    private Vector2 RandomInMeadow(Random rnd, float margin)
    {
        float w = HalfSize.X - margin, d = HalfSize.Y - margin;
        for (int tries = 0; ; tries++)
        {
            var p = new Vector2(((float)rnd.NextDouble() * 2 - 1) * w, ((float)rnd.NextDouble() * 2 - 1) * d);
            if (tries > 20 || MathF.Abs(p.X) <= HalfWidthAt(p.Y, margin)) return p;
        }
    }

    /// <summary>Half width of the meadow's rounded rectangle at depth z (0 beyond it), shrunk by a margin.</summary>
    private float HalfWidthAt(float z, float margin = 0f)
    {
        float w = HalfSize.X - margin, d = HalfSize.Y - margin, r = MathF.Max(0.01f, CornerRadius - margin);
        float az = MathF.Abs(z);
        if (az > d) return 0f;
        if (az <= d - r) return w;
        float dz = az - (d - r);
        return w - r + MathF.Sqrt(MathF.Max(0, r * r - dz * dz));
    }

    private float Perimeter()
    {
        float w = HalfSize.X + BorderWidth * 0.55f, d = HalfSize.Y + BorderWidth * 0.55f, r = CornerRadius + BorderWidth * 0.55f;
        return 4 * (w - r) + 4 * (d - r) + 2 * MathF.PI * r;
    }

    /// <summary>A point at fraction t of the way round a rounded rectangle (half sizes w, d, corner r),
    /// anticlockwise from the middle of the right edge, by arc length.</summary>
    private static Vector2 OnRoundedRect(float t, float w, float d, float r)
    {
        float sx = 2 * (w - r), sz = 2 * (d - r), arc = MathF.PI * r * 0.5f;
        float total = 2 * sx + 2 * sz + 4 * arc;
        float s = (t - MathF.Floor(t)) * total;
        // Right edge (upper half), then corners and edges in turn, then the right edge's lower half.
        float half = sz * 0.5f;
        if (s < half) return new Vector2(w, s);
        s -= half;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? w - r : -(w - r);
            float cz = corner is 0 or 1 ? d - r : -(d - r);
            if (s < arc)
            {
                float a = (corner * 90f) * Mathx.Deg2Rad + s / r;
                return new Vector2(cx + MathF.Cos(a) * r, cz + MathF.Sin(a) * r);
            }
            s -= arc;
            float len = corner % 2 == 0 ? sx : sz;
            if (corner == 3) len = half;
            if (s < len || corner == 3)
            {
                return corner switch
                {
                    0 => new Vector2(w - r - s, d),
                    1 => new Vector2(-w, d - r - s),
                    2 => new Vector2(-(w - r) + s, -d),
                    _ => new Vector2(w, -(d - r) + s),
                };
            }
            s -= len;
        }
        return new Vector2(w, 0);
    }

    // ---- Drawing ------------------------------------------------------------------------------

    private Vector2 P(Camera cam, float x, float z) => (cam.WorldToScreen(Transform.TransformPoint(new Vector3(x, 0, z))) + m_drawShift) * m_drawScale;

    // The still part of the ground (everything but the swaying grass and flowers) is drawn once into an
    // opaque picture of the screen's own pixels, on the camera's background, and only again when the view
    // or the window changes; drawn back pixel for pixel it stands in for the camera's clear as well. The
    // picture reaches a little beyond the window on every side, so a view that only slides by less than
    // that (the shake of a critical hit) draws the same picture moved instead of drawing it again.
    private const float LargestPicture = 4096, SlideMargin = 0.03f;
    /// <summary>Picture pixels per screen pixel: the display's own pixels (finer on a high-density display).</summary>
    private float m_stillScale = 1;
    private PictureRef? m_still;
    private IPainter? m_stillPainter;
    private Vector2 m_stillOrigin, m_stillEx, m_stillEz;
    private int m_stillW, m_stillH, m_stillMargin;
    private Color m_stillBackground;
    private bool m_stillValid;
    private Camera? m_stillCamera;
    private Action<IPainter>? m_beforeRender;
    private World? m_hooked;

    /// <summary>Whether the last frame drew the still ground from its picture.</summary>
    public bool DrewFromPicture { get; private set; }

    protected override void OnDisable() => ReleaseStill();
    protected override void OnDestroy() => ReleaseStill();

    private void ReleaseStill()
    {
        if (m_still is not null) m_stillPainter?.ReleasePicture(m_still);
        if (m_decor is not null) m_stillPainter?.ReleasePicture(m_decor);
        m_still = m_decor = null;
        m_decorValid = false;
        m_stillPainter = null;
        m_stillValid = false;
        if (m_hooked is not null && m_beforeRender is not null) m_hooked.BeforeRender -= m_beforeRender;
        m_hooked = null;
    }

    /// <summary>Before the frame is drawn: brings the picture of the still ground up to date for the view
    /// it was last seen through.</summary>
    private void RefreshStill(IPainter painter)
    {
        if (m_stillCamera is not { } cam) return;
        // The picture belongs to the painter that made it: another one drawing the world starts afresh.
        if (m_stillPainter is not null && !ReferenceEquals(painter, m_stillPainter))
        {
            if (m_still is not null) m_stillPainter.ReleasePicture(m_still);
            if (m_decor is not null) m_stillPainter.ReleasePicture(m_decor);
            m_still = m_decor = null;
            m_stillValid = m_decorValid = false;
        }
        int w = painter.Width, h = painter.Height;
        if (w <= 0 || h <= 0) return;
        if (StillFits(painter, cam)) return;
        var origin = P(cam, 0, 0);
        var ex = P(cam, 1, 0) - origin;
        var ez = P(cam, 0, 1) - origin;
        int margin = (int)MathF.Ceiling(SlideMargin * Math.Max(w, h));
        m_stillScale = Math.Clamp(painter.PixelDensity, 1f, LargestPicture / (Math.Max(w, h) + 2 * margin));
        int pw = (int)MathF.Ceiling((w + 2 * margin) * m_stillScale), ph = (int)MathF.Ceiling((h + 2 * margin) * m_stillScale);
        if (m_still is null || m_still.Width != pw || m_still.Height != ph)
        {
            if (m_still is not null) painter.ReleasePicture(m_still);
            m_still = painter.CreatePicture(pw, ph);
            m_stillPainter = painter;
            if (m_still is null) { m_stillValid = false; return; }
            // Everything is drawn on the background, and drawn back at its own size no scaling smooths the edges.
            m_still.Opaque = true;
            m_still.SmoothEdges = true;
        }
        painter.BeginPicture(m_still);
        // Past the edges, so that no soft edge of the fill comes inside.
        painter.FillRect(new RectF(-2, -2, pw + 4, ph + 4), cam.Background.WithAlpha(1));
        m_drawScale = m_stillScale;
        m_drawShift = new Vector2(margin, margin);
        DrawStill(painter, cam);
        m_drawShift = Vector2.Zero;
        m_drawScale = 1;
        painter.EndPicture();
        RefreshDecor(painter, ex.Length());
        m_stillValid = true;
        m_stillW = w; m_stillH = h; m_stillMargin = margin;
        m_stillOrigin = origin; m_stillEx = ex; m_stillEz = ez;
        m_stillBackground = cam.Background;
    }

    /// <summary>Whether the picture of the still ground serves what <paramref name="camera"/> sees in
    /// <paramref name="painter"/> now: the same window, background and axes, the origin slid by no more
    /// than the picture's margin (so that it still covers the whole window).</summary>
    private bool StillFits(IPainter painter, Camera camera)
    {
        if (!m_stillValid || m_still is null || !ReferenceEquals(painter, m_stillPainter) || !ReferenceEquals(camera, m_stillCamera)) return false;
        if (painter.Width != m_stillW || painter.Height != m_stillH || camera.Background != m_stillBackground) return false;
        var origin = P(camera, 0, 0);
        if (!Near(P(camera, 1, 0) - origin, m_stillEx) || !Near(P(camera, 0, 1) - origin, m_stillEz)) return false;
        var slide = origin - m_stillOrigin;
        return MathF.Abs(slide.X) <= m_stillMargin && MathF.Abs(slide.Y) <= m_stillMargin;
    }

    /// <summary>The ground drawn from its picture covers the whole view: the camera need not clear under it.</summary>
    public override bool CoversView(IPainter painter, Camera camera) => StillFits(painter, camera);

    // The grass tufts and flowers sway, each on its own: each is drawn upright once into a cell of its
    // own picture, twice as fine as the screen, and the frame only turns it about its foot, drawing no
    // more of the cell than the decoration covers. Each cell is as large as its decoration (measured
    // first), the cells laid in shelves, tallest first, in the picture of least area.
    private const float DecorScale = 2f;
    private PictureRef? m_decor;
    private float m_decorScale = DecorScale;
    private bool m_decorValid;
    /// <summary>The part of each decoration's cell it covers (picture pixels).</summary>
    private RectF[] m_decorRects = Array.Empty<RectF>();
    /// <summary>Where each decoration's foot stands in the picture (picture pixels).</summary>
    private Vector2[] m_decorFeet = Array.Empty<Vector2>();
    /// <summary>Sway at the tip, as a turn about the foot (degrees at full sway).</summary>
    private const float TuftSwayDeg = 6.9f, FlowerSwayDeg = 3.6f;
    private const int DecorLimit = 4096;

    private void RefreshDecor(IPainter painter, float unitX)
    {
        m_decorValid = false;
        int n = m_tufts.Length + m_flowers.Length;
        if (n == 0) return;
        m_decorScale = MathF.Max(DecorScale, painter.PixelDensity);
        float tallest = 0;
        foreach (var t in m_tufts) tallest = MathF.Max(tallest, t.Size * 1.7f);
        foreach (var f in m_flowers) tallest = MathF.Max(tallest, f.Size * 3.6f);
        float cell = MathF.Ceiling((tallest * unitX + 4) * m_decorScale);
        if (cell < 4) return;
        float u = unitX * m_decorScale;
        // The same decorations at the same size keep their cells: only the picture is drawn again.
        if (m_decorLaidOut != (u, n) && !LayOutDecor(n, cell, u)) return;
        Vector2 mine = m_decorSize;
        if (m_decor is null || m_decor.Width < mine.X || m_decor.Height < mine.Y || (long)m_decor.Width * m_decor.Height > 2L * (long)(mine.X * mine.Y))
        {
            if (m_decor is not null) painter.ReleasePicture(m_decor);
            m_decor = painter.CreatePicture((int)mine.X, (int)mine.Y);
            if (m_decor is null) return;
        }
        painter.BeginPicture(m_decor);
        painter.ClearPicture(stackalloc RectF[] { new RectF(0, 0, m_decor.Width, m_decor.Height) });
        for (int i = 0; i < n; i++) DrawDecorAt(painter, i, m_decorFeet[i], u);
        painter.EndPicture();
        m_decorValid = true;
    }

    /// <summary>The picture's size the decorations were last laid out for, and the picture-pixel unit and count they were laid out at.</summary>
    private Vector2 m_decorSize;
    private (float Unit, int Count) m_decorLaidOut = (-1, -1);

    /// <summary>Measures each decoration and lays out their cells (<see cref="m_decorRects"/>, <see cref="m_decorFeet"/>)
    /// and the picture's size (<see cref="m_decorSize"/>); false when they do not fit one.</summary>
    private bool LayOutDecor(int n, float cell, float u)
    {
        m_decorLaidOut = (-1, -1);
        // The foot keeps the place within a pixel it had in a square cell of the tallest: the same pixels.
        var within = new Vector2(Fraction(cell * 0.5f), Fraction(-2 * m_decorScale));
        if (m_decorRects.Length != n) { m_decorRects = new RectF[n]; m_decorFeet = new Vector2[n]; }
        // What each covers, with a pixel round it for the smoothing of the turned copy, and the whole
        // pixels that holds, about a foot at `within`.
        var measure = new BoundsPainter();
        var nothing = new NullPainter();
        var slots = new RectF[n];
        for (int i = 0; i < n; i++)
        {
            measure.Begin(nothing);
            DrawDecorAt(measure, i, within, u);
            var b = measure.Bounds;
            m_decorRects[i] = b.Width <= 0 ? new RectF(within.X, within.Y, 0, 0) : new RectF(b.X - 2, b.Y - 2, b.Width + 4, b.Height + 4);
            var r = m_decorRects[i];
            float x0 = MathF.Floor(r.X), y0 = MathF.Floor(r.Y);
            slots[i] = new RectF(x0, y0, MathF.Ceiling(r.Right) - x0, MathF.Ceiling(r.Bottom) - y0);
        }
        if (PackShelves(slots, DecorLimit, out var place) is not { } size) return false;
        for (int i = 0; i < n; i++)
        {
            // Whole pixels from where it was measured to its place.
            var shift = place[i] - new Vector2(slots[i].X, slots[i].Y);
            m_decorFeet[i] = within + shift;
            var r = m_decorRects[i];
            m_decorRects[i] = new RectF(r.X + shift.X, r.Y + shift.Y, r.Width, r.Height);
        }
        m_decorLaidOut = (u, n);
        m_decorSize = new Vector2(size.W, size.H);
        return true;
    }

    private static float Fraction(float v) => v - MathF.Floor(v);

    /// <summary>Decoration <paramref name="i"/> (tufts first, then flowers) upright with its foot at <paramref name="foot"/>.</summary>
    private void DrawDecorAt(IPainter painter, int i, Vector2 foot, float u)
    {
        if (i < m_tufts.Length) DrawTuft(painter, foot, ref m_tufts[i], u, 0);
        else DrawFlower(painter, foot, ref m_flowers[i - m_tufts.Length], u, 0);
    }

    /// <summary>Places the rectangles in shelves, tallest first, each shelf as high as its first, in the
    /// width of least area with both sides at most <paramref name="limit"/>: the corners go to
    /// <paramref name="place"/>. None when they do not fit.</summary>
    internal static (int W, int H)? PackShelves(ReadOnlySpan<RectF> rects, int limit, out Vector2[] place)
    {
        int n = rects.Length;
        place = new Vector2[n];
        var w = new int[n];
        var h = new int[n];
        var order = new int[n];
        int widest = 0;
        long total = 0;
        for (int i = 0; i < n; i++)
        {
            w[i] = (int)MathF.Ceiling(rects[i].Width);
            h[i] = (int)MathF.Ceiling(rects[i].Height);
            order[i] = i;
            widest = Math.Max(widest, w[i]);
            total += w[i];
        }
        // Tallest first; equal heights keep their order, so the layout depends on the sizes alone.
        Array.Sort(order, (a, b) => h[a] != h[b] ? h[b].CompareTo(h[a]) : a.CompareTo(b));
        long bestArea = long.MaxValue;
        int bestW = 0, bestH = 0;
        // Some sixty widths from the widest rectangle to all of them side by side.
        long last = Math.Min(Math.Max(total, 1), limit);
        for (long width = Math.Max(1, widest); width <= last; width += Math.Max(Math.Max(1, widest / 8), (last - widest) / 64))
        {
            int height = Shelves(w, h, order, (int)width, null);
            if (height <= limit && width * height < bestArea) { bestArea = width * height; bestW = (int)width; bestH = Math.Max(1, height); }
        }
        if (bestW == 0) return null;
        Shelves(w, h, order, bestW, place);
        return (bestW, bestH);
    }

    private static int Shelves(int[] w, int[] h, int[] order, int width, Vector2[]? place)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            if (x + w[i] > width) { y += shelf; x = 0; shelf = 0; }
            if (shelf == 0) shelf = h[i];
            if (place is not null) place[i] = new Vector2(x, y);
            x += w[i];
        }
        return y + shelf;
    }

    private void DrawDecor(IPainter painter, Camera camera, float time)
    {
        for (int i = 0; i < m_tufts.Length + m_flowers.Length; i++)
        {
            bool tuft = i < m_tufts.Length;
            var pos = tuft ? m_tufts[i].Pos : m_flowers[i - m_tufts.Length].Pos;
            float angle = tuft ? TuftSwayDeg * MathF.Sin(time * 1.6f + m_tufts[i].Phase)
                : FlowerSwayDeg * MathF.Sin(time * 1.3f + m_flowers[i - m_tufts.Length].Phase);
            var r = m_decorRects[i];
            if (r.Width <= 0) continue;
            var pivot = (m_decorFeet[i] - new Vector2(r.X, r.Y)) / m_decorScale;
            var at = P(camera, pos.X, pos.Y);
            var size = new Vector2(r.Width, r.Height) / m_decorScale;
            if (m_hiddenCovers > 0 && Hidden(at, size, pivot, angle)) continue;
            painter.DrawPicture(m_decor!, r, at, size, pivot, angle, Color.White);
        }
    }

    /// <summary>Whether the decoration's turned quad lies whole inside one of this frame's covers (something opaque
    /// drawn over it later).</summary>
    private bool Hidden(Vector2 at, Vector2 size, Vector2 pivot, float angle)
    {
        float t = angle * (MathF.PI / 180f), cos = MathF.Cos(t), sin = MathF.Sin(t);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var c = new Vector2(k == 1 || k == 2 ? size.X : 0, k >= 2 ? size.Y : 0) - pivot;
            float x = at.X + c.X * cos - c.Y * sin, y = at.Y + c.X * sin + c.Y * cos;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        for (int i = 0; i < m_hiddenCovers; i++)
        {
            var c = m_covers[i];
            if (c.X <= x0 && c.Y <= y0 && c.Right >= x1 && c.Bottom >= y1) return true;
        }
        return false;
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f;

    public override void Draw(IPainter painter, Camera camera)
    {
        var origin = P(camera, 0, 0);
        var ex = P(camera, 1, 0) - origin;
        float unitX = ex.Length();
        if (unitX < 1e-4f) return;
        float time = World.Clock.Time;

        // The picture is kept for the camera the ground was drawn through; it follows that camera's view.
        if (m_stillCamera != camera) { m_stillCamera = camera; m_stillValid = false; }
        if (m_hooked != World)
        {
            if (m_hooked is not null && m_beforeRender is not null) m_hooked.BeforeRender -= m_beforeRender;
            m_beforeRender ??= RefreshStill;
            m_hooked = World;
            World.BeforeRender += m_beforeRender;
        }
        DrewFromPicture = StillFits(painter, camera);
        m_hiddenCovers = 0;
        if (DrewFromPicture)
        {
            // Slid by whole pixels of the picture, it is still copied pixel for pixel (crisp, and cheapest).
            var at = origin - m_stillOrigin - new Vector2(m_stillMargin, m_stillMargin);
            at = new Vector2(MathF.Round(at.X * m_stillScale), MathF.Round(at.Y * m_stillScale)) / m_stillScale;
            var size = new Vector2(m_still!.Width, m_still.Height) / m_stillScale;
            var whole = new RectF(0, 0, m_still.Width, m_still.Height);
            if (!painter.FillCosts || !DrawStillUncovered(painter, camera, at, size)) painter.DrawPicture(m_still, whole, at, size, Vector2.Zero, 0, Color.White);
        }
        else
            DrawStill(painter, camera);
        if (DrewFromPicture && m_decorValid) DrawDecor(painter, camera, time);
        else
        {
            for (int i = 0; i < m_tufts.Length; i++) DrawTuft(painter, camera, ref m_tufts[i], unitX, time);
            for (int i = 0; i < m_flowers.Length; i++) DrawFlower(painter, camera, ref m_flowers[i], unitX, time);
        }
        m_hiddenCovers = 0;

        var near = P(camera, 0, -HalfSize.Y - BorderWidth);
        var far = P(camera, 0, HalfSize.Y + BorderWidth);
        var left = P(camera, -HalfSize.X - BorderWidth, 0);
        var right = P(camera, HalfSize.X + BorderWidth, 0);
        float top = MathF.Min(near.Y, far.Y), bottom = MathF.Max(near.Y, far.Y);
        World.ScreenRecord.AddImage(RecordName, new RectF(MathF.Min(left.X, right.X), top, MathF.Abs(right.X - left.X), bottom - top), m_look.MeadowNear, GameObject);
    }

    // Whatever is drawn opaque over the ground later this frame (the cores of creatures drawn from their sprites,
    // opaque panels of the canvases) hides it: the picture is copied only round those covers, in whole-pixel
    // pieces, so a pixel left out is one something opaque fills afterwards.
    private readonly CoverCut m_cut = new();
    private RectF[] m_covers = new RectF[64];
    private Vector2[] m_piecePoints = new Vector2[4 * CoverCut.MaxPieces];
    private int[] m_pieceCounts = new int[CoverCut.MaxPieces];
    /// <summary>Where this ground stands among the creatures' covers this frame: those listed from here on are drawn after it.</summary>
    private int m_coverFrom = -1;
    private Camera? m_coverCamera;

    /// <summary>The covers of this frame, gathered for the still picture, that the decorations are checked against.</summary>
    private int m_hiddenCovers;

    /// <summary>Pieces the still ground was last copied through (diagnostics and tests); 1 when copied whole.</summary>
    public int StillPieces { get; private set; }

    public override void PrepareDraw(IPainter painter, Camera camera)
    {
        m_coverFrom = -1;
        m_coverCamera = null;
        if (!painter.FillCosts) return;
        m_coverFrom = FigureSprites.For(painter, World).CoverCount;
        m_coverCamera = camera;
    }

    /// <summary>Copies the still picture, placed at <paramref name="at"/>, only where nothing opaque drawn later
    /// covers it; false when nothing would be left out (the caller copies it whole).</summary>
    private bool DrawStillUncovered(IPainter painter, Camera camera, Vector2 at, Vector2 size)
    {
        StillPieces = 1;
        m_hiddenCovers = 0;
        int n = 0;
        if (m_coverFrom >= 0 && ReferenceEquals(m_coverCamera, camera))
        {
            var sprites = FigureSprites.For(painter, World);
            for (int i = m_coverFrom; i < sprites.CoverCount; i++)
            {
                var (cam, rect) = sprites.Cover(i);
                if (ReferenceEquals(cam, camera)) Add(ref n, rect);
            }
        }
        m_coverFrom = -1;
        var canvas = World.CanvasCovers;
        for (int i = 0; i < canvas.Count; i++)
            if (canvas[i].Camera is null || ReferenceEquals(canvas[i].Camera, camera)) Add(ref n, canvas[i].Rect);
        m_hiddenCovers = n;
        if (n == 0) return false;
        var screen = new RectF(0, 0, painter.Width, painter.Height).Intersect(new RectF(at.X, at.Y, size.X, size.Y));
        int pieces = m_cut.Cut(screen, m_covers.AsSpan(0, n));
        if (pieces == 1 && m_cut.Pieces[0] == screen) return false;
        // Screen pixels to the picture's: the copy is placed by whole pixels of the picture.
        int used = 0;
        for (int i = 0; i < pieces; i++)
        {
            var r = m_cut.Pieces[i];
            float x0 = (r.X - at.X) * m_stillScale, y0 = (r.Y - at.Y) * m_stillScale;
            float x1 = (r.Right - at.X) * m_stillScale, y1 = (r.Bottom - at.Y) * m_stillScale;
            m_piecePoints[used++] = new Vector2(x0, y0);
            m_piecePoints[used++] = new Vector2(x1, y0);
            m_piecePoints[used++] = new Vector2(x1, y1);
            m_piecePoints[used++] = new Vector2(x0, y1);
            m_pieceCounts[i] = 4;
        }
        StillPieces = pieces;
        if (pieces > 0)
            painter.DrawPicturePieces(m_still!, new RectF(0, 0, m_still!.Width, m_still.Height), m_piecePoints.AsSpan(0, used), m_pieceCounts.AsSpan(0, pieces), at, size, Vector2.Zero, 0, Color.White);
        return true;

        void Add(ref int n, RectF r)
        {
            if (n == m_covers.Length) Array.Resize(ref m_covers, n * 2);
            m_covers[n++] = r;
        }
    }

    /// <summary>Pixels drawn per screen pixel (while drawing the still ground into its picture).</summary>
    private float m_drawScale = 1;
    /// <summary>Screen pixels added to every point before the scale (the picture's margin, while drawing into it).</summary>
    private Vector2 m_drawShift;

    private void DrawStill(IPainter painter, Camera camera)
    {
        var origin = P(camera, 0, 0);
        var ex = P(camera, 1, 0) - origin;
        var ez = P(camera, 0, 1) - origin;
        float unitX = ex.Length(), unitZ = ez.Length();

        DrawOuter(painter, camera);
        for (int i = 0; i < m_outerPatches.Length; i++)
        {
            ref var b = ref m_outerPatches[i];
            painter.FillEllipse(P(camera, b.Pos.X, b.Pos.Y), b.Radius * unitX, b.Radius * unitZ, b.Color);
        }
        DrawRoundedRect(painter, camera, HalfSize.X + BorderWidth, HalfSize.Y + BorderWidth, CornerRadius + BorderWidth, m_look.Hedge);
        DrawMeadow(painter, camera);

        for (int i = 0; i < m_patches.Length; i++)
        {
            ref var b = ref m_patches[i];
            painter.FillEllipse(P(camera, b.Pos.X, b.Pos.Y), b.Radius * unitX, b.Radius * unitZ, b.Color);
        }
        DrawPath(painter, camera, unitX, unitZ);
        // The grass and flowers sway above their own still shadows.
        for (int i = 0; i < m_tufts.Length; i++)
        {
            ref var t = ref m_tufts[i];
            float w = t.Size * unitX * 0.22f;
            painter.FillEllipse(P(camera, t.Pos.X, t.Pos.Y), w * 3.2f, w * 1.0f, m_look.TuftShadow);
        }
        for (int i = 0; i < m_bushes.Length; i++) DrawBush(painter, camera, ref m_bushes[i], unitX);
    }

    private void DrawOuter(IPainter painter, Camera cam)
    {
        const int strips = 12;
        float w = OuterHalfSize.X, d = OuterHalfSize.Y;
        Span<Vector2> q = stackalloc Vector2[4];
        for (int i = 0; i < strips; i++)
        {
            float z0 = -d + 2 * d * i / strips, z1 = -d + 2 * d * (i + 1) / strips;
            q[0] = P(cam, -w, z0); q[1] = P(cam, w, z0); q[2] = P(cam, w, z1); q[3] = P(cam, -w, z1);
            if (i + 1 < strips) OverlapNext(q);
            painter.FillPolygon(q, Color.Lerp(m_look.OuterNear, m_look.OuterFar, (i + 0.5f) / strips));
        }
    }

    /// <summary>Runs a strip (near edge q0 q1, far edge q2 q3) a pixel on under the next one, drawn after it:
    /// two soft edges meeting side by side would let what lies beneath show through as a faint line.</summary>
    private void OverlapNext(Span<Vector2> q)
    {
        var along = (q[2] + q[3] - q[0] - q[1]) * 0.5f;
        float length = along.Length();
        if (length < 1e-3f) return;
        var step = along * (m_drawScale / length);
        q[2] += step; q[3] += step;
    }

    private void DrawRoundedRect(IPainter painter, Camera cam, float w, float d, float r, Color color)
    {
        const int perCorner = 6;
        Span<Vector2> pts = stackalloc Vector2[4 * (perCorner + 1)];
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? w - r : -(w - r);
            float cz = corner is 0 or 1 ? d - r : -(d - r);
            for (int k = 0; k <= perCorner; k++)
            {
                float a = (corner * 90f + 90f * k / perCorner) * Mathx.Deg2Rad;
                pts[n++] = P(cam, cx + MathF.Cos(a) * r, cz + MathF.Sin(a) * r);
            }
        }
        painter.FillPolygon(pts[..n], color);
    }

    private void DrawMeadow(IPainter painter, Camera cam)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        float d = HalfSize.Y;
        for (int i = 0; i + 1 < m_stripZ.Length; i++)
        {
            float z0 = m_stripZ[i], z1 = m_stripZ[i + 1];
            float w0 = HalfWidthAt(z0), w1 = HalfWidthAt(z1);
            q[0] = P(cam, -w0, z0); q[1] = P(cam, w0, z0); q[2] = P(cam, w1, z1); q[3] = P(cam, -w1, z1);
            if (i + 2 < m_stripZ.Length) OverlapNext(q);
            float t = ((z0 + z1) * 0.5f + d) / (2 * d);
            // Gentle light in the middle of the field, warm near, cool far.
            var col = Color.Lerp(m_look.MeadowNear, m_look.MeadowFar, t).Shade(0.06f * (1f - MathF.Abs(t - 0.45f) * 2f));
            painter.FillPolygon(q, col);
        }
    }

    private void DrawPath(IPainter painter, Camera cam, float unitX, float unitZ)
    {
        DrawPathPass(painter, cam, PathWidth * 0.5f + 0.09f, m_look.PathEdge, unitX, unitZ);
        DrawPathPass(painter, cam, PathWidth * 0.5f, m_look.PathSand, unitX, unitZ);
        for (int i = 0; i < m_pebbles.Length; i++)
        {
            ref var b = ref m_pebbles[i];
            var c = P(cam, b.Pos.X, b.Pos.Y);
            painter.FillEllipse(c, b.Radius * unitX, b.Radius * unitZ, b.Color);
        }
    }

    private void DrawPathPass(IPainter painter, Camera cam, float half, Color color, float unitX, float unitZ)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        for (int i = 0; i + 1 < m_path.Length; i++)
        {
            var a = m_path[i]; var b = m_path[i + 1];
            var dir = Vector2.Normalize(b - a);
            var n = new Vector2(-dir.Y, dir.X) * half;
            q[0] = P(cam, a.X - n.X, a.Y - n.Y); q[1] = P(cam, a.X + n.X, a.Y + n.Y);
            q[2] = P(cam, b.X + n.X, b.Y + n.Y); q[3] = P(cam, b.X - n.X, b.Y - n.Y);
            painter.FillPolygon(q, color);
            painter.FillEllipse(P(cam, b.X, b.Y), half * unitX, half * unitZ, color);
        }
    }

    private void DrawTuft(IPainter painter, Camera cam, ref Tuft t, float unitX, float time) =>
        DrawTuft(painter, P(cam, t.Pos.X, t.Pos.Y), ref t, unitX, MathF.Sin(time * 1.6f + t.Phase));

    /// <summary>A tuft standing on <paramref name="basePt"/>, its tips swayed by <paramref name="sway"/> (−1..1).</summary>
    private void DrawTuft(IPainter painter, Vector2 basePt, ref Tuft t, float unitX, float sway01)
    {
        float h = t.Size * unitX * 1.6f, w = t.Size * unitX * 0.22f;
        float sway = sway01 * h * 0.12f;
        var dark = Color.Lerp(m_look.TuftDark, m_look.TuftLight, t.Shade);
        var light = dark.Shade(0.25f);
        painter.FillTriangle(basePt + new Vector2(-w * 2.2f, 0), basePt + new Vector2(-w * 0.6f, 0), basePt + new Vector2(-w * 2.6f + sway, -h * 0.75f), dark);
        painter.FillTriangle(basePt + new Vector2(w * 0.6f, 0), basePt + new Vector2(w * 2.2f, 0), basePt + new Vector2(w * 2.8f + sway, -h * 0.7f), dark);
        painter.FillTriangle(basePt + new Vector2(-w, 0), basePt + new Vector2(w, 0), basePt + new Vector2(sway * 1.2f, -h), light);
    }

    private void DrawFlower(IPainter painter, Camera cam, ref Flower f, float unitX, float time) =>
        DrawFlower(painter, P(cam, f.Pos.X, f.Pos.Y), ref f, unitX, MathF.Sin(time * 1.3f + f.Phase));

    /// <summary>A flower standing on <paramref name="c"/>, its head swayed by <paramref name="sway01"/> (−1..1).</summary>
    private void DrawFlower(IPainter painter, Vector2 c, ref Flower f, float unitX, float sway01)
    {
        float r = f.Size * unitX;
        float bob = sway01 * r * 0.15f;
        painter.Line(c, c + new Vector2(bob, -r * 2.2f), MathF.Max(1f, r * 0.25f), m_look.Stem);
        var head = c + new Vector2(bob, -r * 2.4f);
        var petal = m_look.Petals[f.Petal % m_look.Petals.Length];
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.PI * 2 / 5 + f.Phase;
            painter.FillCircle(head + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.8f) * r * 0.75f, r * 0.55f, petal);
        }
        painter.FillCircle(head, r * 0.42f, m_look.FlowerHeart);
    }

    private void DrawBush(IPainter painter, Camera cam, ref Blob b, float unitX)
    {
        var c = P(cam, b.Pos.X, b.Pos.Y);
        float r = b.Radius * unitX;
        painter.FillEllipse(c + new Vector2(r * 0.15f, r * 0.35f), r * 1.25f, r * 0.65f, m_look.BushShadow);
        painter.FillEllipse(c + new Vector2(0, -r * 0.25f), r, r * 0.85f, b.Color);
        painter.FillEllipse(c + new Vector2(-r * 0.28f, -r * 0.52f), r * 0.45f, r * 0.35f, b.Color.Shade(0.18f));
        painter.FillCircle(c + new Vector2(-r * 0.35f, -r * 0.62f), r * 0.12f, b.Color.Shade(0.35f));
    }
}
