using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>How one kind of projectile looks: its glow, body and core colours, size and trail.</summary>
public readonly record struct ProjectileLook(Color Glow, Color Body, Color Core, float Radius, float TrailWidth, int Points, bool Spins);

/// <summary>
/// The projectile templates, drawn by code: "Projectiles/Projectile{n}" for the six pet kinds (a leaf
/// seed, a water bead, a heart spark, a thunder bolt, an arcane orb, an ice shard) and the fireball as
/// the seventh. Each carries its <see cref="ProjectileMover"/> and a <see cref="ProjectileRenderer"/>.
/// </summary>
public static class ProjectileTemplates
{
    public const int PetKinds = 6;
    public const int FireballKind = 7;
    public const string PathFormat = "Projectiles/Projectile{0}";

    public static ProjectileLook LookOf(int kind) => kind switch
    {
        1 => new(ArtMath.Hsl(100, 0.9f, 0.6f, 0.55f), ArtMath.Hsl(96, 0.75f, 0.5f), ArtMath.Hsl(70, 1f, 0.85f), 0.28f, 0.22f, 0, false),
        2 => new(ArtMath.Hsl(200, 0.95f, 0.62f, 0.55f), ArtMath.Hsl(204, 0.85f, 0.55f), ArtMath.Hsl(190, 1f, 0.9f), 0.3f, 0.24f, 0, false),
        3 => new(ArtMath.Hsl(330, 0.95f, 0.7f, 0.55f), ArtMath.Hsl(335, 0.85f, 0.62f), ArtMath.Hsl(340, 1f, 0.92f), 0.3f, 0.2f, 5, true),
        4 => new(ArtMath.Hsl(50, 1f, 0.6f, 0.6f), ArtMath.Hsl(46, 1f, 0.55f), ArtMath.Hsl(56, 1f, 0.92f), 0.3f, 0.18f, 4, true),
        5 => new(ArtMath.Hsl(275, 0.9f, 0.65f, 0.55f), ArtMath.Hsl(272, 0.7f, 0.5f), ArtMath.Hsl(290, 1f, 0.9f), 0.34f, 0.26f, 0, false),
        6 => new(ArtMath.Hsl(185, 0.9f, 0.75f, 0.55f), ArtMath.Hsl(190, 0.7f, 0.78f), ArtMath.Hsl(180, 1f, 0.97f), 0.3f, 0.2f, 6, true),
        FireballKind => new(UIPalette.FireballGlow.WithAlpha(0.6f), UIPalette.FireballBody, UIPalette.FireballCore, 0.3f, 0.3f, 0, false),
        _ => new(ArtMath.Hsl(40, 0.9f, 0.7f, 0.5f), ArtMath.Hsl(40, 0.8f, 0.6f), Color.White, 0.28f, 0.2f, 0, false),
    };

    /// <summary>The template list of the field: entry k − 1 is kind k.</summary>
    public static Template?[] All(World world)
    {
        var list = new Template?[FireballKind];
        for (int k = 1; k <= FireballKind; k++) list[k - 1] = For(world, k);
        return list;
    }

    /// <summary>The template of a kind, registered on first use.</summary>
    public static Template For(World world, int kind)
    {
        string path = string.Format(PathFormat, kind);
        var t = world.Resources.LoadTemplate(path);
        if (t is not null) return t;
        world.Resources.RegisterTemplate(path, (w, parent) => Build(w, parent, kind));
        return world.Resources.LoadTemplate(path)!;
    }

    private static GameObject Build(World world, Transform? parent, int kind)
    {
        var go = new GameObject(world, "Projectile" + kind, parent) { Layer = GameLayers.Default };
        var mover = go.AddComponent<ProjectileMover>();
        mover.Kind = kind;
        var r = go.AddComponent<ProjectileRenderer>();
        r.Look = LookOf(kind);
        r.Kind = kind;
        return go;
    }
}

/// <summary>
/// Draws a projectile: a soft glow, the body of its kind and a bright core, with a tapering trail of
/// the points it passed (kept in a ring, no allocation while it flies).
/// </summary>
public sealed class ProjectileRenderer : Renderer
{
    private const int TrailPoints = 10;
    private readonly Vector3[] m_trail = new Vector3[TrailPoints];
    private int m_head, m_count;
    private float m_sampleClock, m_spin;

    public ProjectileLook Look { get; set; } = ProjectileTemplates.LookOf(1);
    public int Kind { get; set; }

    public ProjectileRenderer() { SortingOrder = 40; }

    public void ResetTrail(Vector3 at)
    {
        m_head = 0; m_count = 1; m_trail[0] = at; m_sampleClock = 0f;
    }

    protected override void LateUpdate()
    {
        float dt = World.Clock.DeltaTime;
        m_spin += dt * 540f;
        m_sampleClock += dt;
        if (m_sampleClock < 0.016f) return;
        m_sampleClock = 0f;
        m_head = (m_head + 1) % TrailPoints;
        m_trail[m_head] = Transform.Position;
        if (m_count < TrailPoints) m_count++;
    }

    public override void Draw(IPainter painter, Camera camera)
    {
        var look = Look;
        float scale = MathF.Abs(Transform.LossyScale.X);
        var head = camera.WorldToScreenPoint(Transform.Position);
        float ppu = camera.PixelsPerUnit(head.Z) * scale;
        var hp = new Vector2(head.X, head.Y);
        float r = look.Radius * ppu;
        if (hp.X < -r * 8 || hp.Y < -r * 8 || hp.X > painter.Width + r * 8 || hp.Y > painter.Height + r * 8) return;

        if (Kind == ProjectileTemplates.FireballKind) { DrawComet(painter, camera, look, hp, r); return; }

        // Trail: from the newest point back, thinner and fainter; from the heads' picture where it can.
        Span<Vector2> points = stackalloc Vector2[TrailPoints];
        points[0] = hp;
        for (int i = 1; i < m_count; i++) points[i] = camera.WorldToScreen(m_trail[(m_head - i + TrailPoints) % TrailPoints]);
        var heads = ProjectileHeads.Of(World);
        if (!heads.TryDrawTrail(painter, Kind, look, points[..m_count], r))
            for (int i = 1; i < m_count; i++) DrawTrailPiece(painter, look, points[i - 1], points[i], i, ppu);

        // The glow and, for a round body, the whole head come from the world's picture of the heads.
        if (heads.TryDraw(painter, Kind, look, hp, r)) { if (look.Points > 0) DrawStar(painter, look, hp, r); return; }
        DrawHead(painter, look, hp, r, glow: true, body: true, m_spin);
    }

    /// <summary>Piece <paramref name="i"/> of the trail (1 next to the head) from vectors: a glow and a body line,
    /// thinner and fainter the further back it is.</summary>
    internal static void DrawTrailPiece(IPainter painter, in ProjectileLook look, Vector2 from, Vector2 to, int i, float ppu)
    {
        float k = 1f - i / (float)TrailPoints;
        float w = MathF.Max(1f, look.TrailWidth * ppu * 2f * k);
        painter.Line(from, to, w * 1.8f, look.Glow.WithAlpha(look.Glow.A * k * 0.6f));
        painter.Line(from, to, w, look.Body.WithAlpha(k * 0.85f));
    }

    /// <summary>Points a trail keeps: the head and those it passed.</summary>
    public const int TrailLength = TrailPoints;

    /// <summary>The head from vectors: its two glows, then the body and core.</summary>
    internal static void DrawHead(IPainter painter, in ProjectileLook look, Vector2 hp, float r, bool glow, bool body, float spin = 0)
    {
        if (glow)
        {
            painter.FillCircle(hp, r * 1.9f, look.Glow.WithAlpha(look.Glow.A * 0.5f));
            painter.FillCircle(hp, r * 1.35f, look.Glow);
        }
        if (!body) return;
        if (look.Points > 0) { DrawStar(painter, look, hp, r, spin); return; }
        painter.FillCircle(hp, r, look.Body);
        painter.FillCircle(hp - new Vector2(r * 0.18f, r * 0.18f), r * 0.5f, look.Core);
    }

    private void DrawStar(IPainter painter, in ProjectileLook look, Vector2 hp, float r) => DrawStar(painter, look, hp, r, m_spin);

    private static void DrawStar(IPainter painter, in ProjectileLook look, Vector2 hp, float r, float spin)
    {
        {
            // A spinning star body.
            Span<Vector2> pts = stackalloc Vector2[24];
            int n = Math.Min(12, look.Points);
            float a0 = look.Spins ? spin * MathF.PI / 180f : 0f;
            for (int i = 0; i < n * 2; i++)
            {
                float a = a0 + i * MathF.PI / n;
                float rr = (i % 2 == 0) ? r * 1.15f : r * 0.5f;
                pts[i] = hp + new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
            }
            painter.FillPolygon(pts[..(n * 2)], look.Body);
        }
        painter.FillCircle(hp - new Vector2(r * 0.18f, r * 0.18f), r * 0.5f, look.Core);
    }

    /// <summary>The fireball: a glowing comet whose tail of soft, overlapping discs narrows and cools
    /// along the path it came by (round at any size, no seams between the segments).</summary>
    private void DrawComet(IPainter painter, Camera camera, in ProjectileLook look, Vector2 hp, float r)
    {
        const int Steps = 4;
        var prev = hp;
        for (int i = 1; i < m_count; i++)
        {
            int idx = (m_head - i + TrailPoints) % TrailPoints;
            var p3 = camera.WorldToScreen(m_trail[idx]);
            for (int s = 1; s <= Steps; s++)
            {
                float f = (i - 1 + s / (float)Steps) / TrailPoints;
                float k = 1f - f;
                var at = Vector2.Lerp(prev, p3, s / (float)Steps);
                painter.FillCircle(at, r * (0.35f + 1.1f * k), look.Glow.WithAlpha(look.Glow.A * 0.35f * k));
                painter.FillCircle(at, r * (0.2f + 0.75f * k), Color.Lerp(UIPalette.FireballFlame, look.Body, k).WithAlpha(0.8f * k));
            }
            prev = p3;
        }
        painter.FillCircle(hp, r * 2.1f, look.Glow.WithAlpha(look.Glow.A * 0.35f));
        painter.FillCircle(hp, r * 1.45f, look.Glow.WithAlpha(look.Glow.A * 0.8f));
        painter.FillCircle(hp, r, look.Body);
        float flicker = 0.08f * MathF.Sin(m_spin * 0.05f);
        painter.FillCircle(hp, r * (0.62f + flicker), look.Core);
        painter.FillCircle(hp - new Vector2(r * 0.2f, r * 0.2f), r * 0.28f, Color.White.WithAlpha(0.85f));
    }
}

/// <summary>
/// The sparks where projectiles land: one renderer per world draws every live burst (a flash, a ring
/// and rays in the colour of the projectile's kind; larger with a star for a critical or the fireball).
/// Bursts are kept in a fixed array, so a battle adds no garbage.
/// </summary>
public sealed class ProjectileSparks : Renderer
{
    public const string ObjectName = "ProjectileSparks";
    public const float Lifetime = 0.38f;
    public const float BigLifetime = 0.5f;
    private const int Capacity = 256;

    private struct Burst { public Vector3 At; public float Age, Life; public int Kind; public bool Big; public float Angle; }
    private readonly Burst[] m_bursts = new Burst[Capacity];
    private int m_live;
    private uint m_seed = 0x2545F491u;

    public ProjectileSparks() { SortingOrder = 60; }

    /// <summary>Bursts showing now.</summary>
    public int LiveCount => m_live;

    /// <summary>The world's sparks, made on first use under <paramref name="parent"/>.</summary>
    public static ProjectileSparks Of(World world, Transform? parent)
    {
        if (world.Services.TryGet<ProjectileSparks>() is { IsAlive: true } s) return s;
        var go = new GameObject(world, ObjectName, parent);
        s = go.AddComponent<ProjectileSparks>();
        world.Services.Set(s);
        return s;
    }

    public void Play(Vector3 at, int kind, bool big)
    {
        if (m_live == Capacity) return;
        m_seed = m_seed * 1664525u + 1013904223u;
        m_bursts[m_live++] = new Burst { At = at, Kind = kind, Big = big, Life = big ? BigLifetime : Lifetime, Angle = (m_seed >> 8) % 360 };
    }

    public void Clear() => m_live = 0;

    protected override void OnDestroy()
    {
        if (World.Services.TryGet<ProjectileSparks>() == this) World.Services.Remove(this);
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        for (int i = m_live - 1; i >= 0; i--)
        {
            m_bursts[i].Age += dt;
            if (m_bursts[i].Age >= m_bursts[i].Life) m_bursts[i] = m_bursts[--m_live];
        }
    }

    public override void Draw(IPainter painter, Camera camera)
    {
        var frames = SparkFrames.Of(World);
        for (int i = 0; i < m_live; i++)
        {
            ref var b = ref m_bursts[i];
            var sp = camera.WorldToScreenPoint(b.At);
            var c = new Vector2(sp.X, sp.Y);
            float ppu = camera.PixelsPerUnit(sp.Z);
            float t = b.Age / b.Life;
            // From the world's flipbook of bursts where it can, else from vectors.
            if (frames.TryDraw(painter, b.Kind, b.Big, t, c, ppu, b.Angle)) continue;
            DrawBurst(painter, ProjectileTemplates.LookOf(b.Kind), c, ppu, t, b.Angle, b.Big);
        }
    }

    /// <summary>How far a burst of <paramref name="size"/> pixels reaches <paramref name="t"/> through its life:
    /// the ring's outer edge or the rays' far ends, whichever is further, and a big one's star.</summary>
    internal static float ReachAt(float size, float t, bool big)
    {
        float ease = 1f - (1f - t) * (1f - t), alpha = 1f - t;
        float ring = size * (0.3f + ease * 0.9f);
        float rays = size * (0.55f + ease * 1.1f) + MathF.Max(1.5f, size * 0.09f * alpha) * 0.5f;
        float star = big && t < 0.6f ? size * (0.6f + ease * 0.5f) : 0;
        return MathF.Max(ring, MathF.Max(rays, star));
    }

    /// <summary>Size of a burst (pixels) for <paramref name="ppu"/> pixels per world unit.</summary>
    internal static float SizeOf(bool big, float ppu) => (big ? 1.25f : 0.7f) * ppu;

    /// <summary>A burst <paramref name="t"/> (0..1) through its life from vectors: the core, the ring, the rays,
    /// the star of a big one, all turned by <paramref name="angleDeg"/>.</summary>
    internal static void DrawBurst(IPainter painter, in ProjectileLook look, Vector2 c, float ppu, float t, float angleDeg, bool big)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        float ease = 1f - (1f - t) * (1f - t);
        float size = SizeOf(big, ppu);
        float alpha = 1f - t;
        if (t < 0.35f) painter.FillCircle(c, size * (0.35f + ease * 0.5f), look.Core.WithAlpha(alpha));
        painter.StrokeCircle(c, size * (0.3f + ease * 0.9f), MathF.Max(1.5f, size * 0.12f * alpha), look.Body.WithAlpha(alpha));
        int rays = big ? 10 : 6;
        for (int k = 0; k < rays; k++)
        {
            float a = (angleDeg + k * 360f / rays) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var from = c + dir * size * (0.25f + ease * 0.6f);
            var to = c + dir * size * (0.55f + ease * 1.1f);
            painter.Line(from, to, MathF.Max(1.5f, size * 0.09f * alpha), look.Core.WithAlpha(alpha));
        }
        if (big && t < 0.6f)
        {
            float r = size * (0.6f + ease * 0.5f);
            for (int k = 0; k < 8; k++)
            {
                float a = (angleDeg + k * 45f) * MathF.PI / 180f;
                float rr = k % 2 == 0 ? r : r * 0.28f;
                pts[k] = c + new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
            }
            painter.FillPolygon(pts, Color.White.WithAlpha(alpha * 0.9f));
        }
    }
}

/// <summary>
/// The bursts of hits drawn once into a picture as a flipbook: for every kind, small and big, a cell for
/// each moment of its life, the burst unturned and the cell as wide as it reaches then; the cells are laid
/// in shelves, largest first, in the picture of least area that holds them. A battle shows dozens of bursts at once,
/// each a ring, a core and rays of thin shapes; from the picture each is one quad, turned by its own
/// angle. The cells are drawn for the largest bursts seen in a frame, with room to spare, and again when
/// bursts outgrow them or shrink well below; until then, and on a painter without pictures, bursts draw
/// their vectors.
/// </summary>
public sealed class SparkFrames
{
    /// <summary>Moments of a burst's life held, evenly spaced; each shows the middle of its span.</summary>
    public const int Frames = 12;
    private const int Kinds = ProjectileTemplates.FireballKind + 1;
    private const float Headroom = 1.15f, MaxPpu = 80f;
    private readonly Action<IPainter> m_beforeRender;
    private IPainter? m_painter;
    private PictureRef? m_picture;
    private float m_ppu;          // pixels per world unit the cells are drawn for
    private float m_largest;      // the largest asked for since the cells were checked
    /// <summary>The largest side of the picture.</summary>
    private const int PictureLimit = 4096;

    /// <summary>Times the cells were drawn (diagnostics and tests).</summary>
    public int Redraws { get; private set; }

    private SparkFrames(World world)
    {
        m_beforeRender = Refresh;
        world.BeforeRender += m_beforeRender;
    }

    /// <summary>The world's flipbook, made on first use.</summary>
    public static SparkFrames Of(World world)
    {
        if (world.Services.TryGet<SparkFrames>() is { } f) return f;
        f = new SparkFrames(world);
        world.Services.Set(f);
        return f;
    }

    /// <summary>Draws the burst of <paramref name="kind"/> <paramref name="t"/> (0..1) through its life at
    /// <paramref name="at"/>, turned by <paramref name="angleDeg"/>; false when the picture cannot serve it.</summary>
    public bool TryDraw(IPainter painter, int kind, bool big, float t, Vector2 at, float ppu, float angleDeg)
    {
        m_largest = MathF.Max(m_largest, ppu);
        if (m_picture is null || !ReferenceEquals(painter, m_painter) || ppu > m_ppu || ppu < m_ppu * 0.45f) return false;
        if (kind < 0 || kind >= Kinds) return false;
        int frame = Math.Clamp((int)(t * Frames), 0, Frames - 1);
        // Only as much of the cell as the burst covers at that moment, through the octagon round its disc.
        var c = Cell(kind, big, frame).Center;
        float r = (big ? m_bigReach : m_smallReach)[frame];
        var source = new RectF(c.X - r, c.Y - r, 2 * r, 2 * r);
        float h = r, s = r * (MathF.Sqrt(2f) - 1f);
        ReadOnlySpan<Vector2> octagon = [c + new Vector2(-s, -h), c + new Vector2(s, -h), c + new Vector2(h, -s), c + new Vector2(h, s),
            c + new Vector2(s, h), c + new Vector2(-s, h), c + new Vector2(-h, s), c + new Vector2(-h, -s)];
        var size = new Vector2(2 * r * (ppu / m_ppu));
        painter.DrawPictureOutline(m_picture, source, octagon, at, size, size * 0.5f, angleDeg, Color.White);
        return true;
    }

    /// <summary>By frame: how far the small and the big bursts reach in their cells, with two pixels for the
    /// smoothing (a burst grows, so later cells are wider).</summary>
    private readonly float[] m_smallReach = new float[Frames], m_bigReach = new float[Frames];
    /// <summary>Every cell's place in the picture, by <see cref="CellIndex"/>.</summary>
    private readonly RectF[] m_cells = new RectF[CellCount];
    private const int CellCount = Kinds * 2 * Frames;

    private static int CellIndex(int kind, bool big, int frame) => (kind * 2 + (big ? 1 : 0)) * Frames + frame;

    private RectF Cell(int kind, bool big, int frame) => m_cells[CellIndex(kind, big, frame)];

    /// <summary>Lays the square cells of <paramref name="sides"/> (by <see cref="CellIndex"/>) in shelves, largest
    /// first, each shelf as high as its first cell, in the width of least area (both sides at most
    /// <paramref name="limit"/>); the places go to <paramref name="cells"/>. Returns the picture's size, or
    /// none when nothing fits.</summary>
    private static (int W, int H)? Pack(ReadOnlySpan<int> sides, Span<RectF> cells, int limit)
    {
        var order = new int[sides.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var keys = sides.ToArray();
        // Largest first; equal sides keep their order, so the layout depends on the sizes alone.
        Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[b].CompareTo(keys[a]) : a.CompareTo(b));
        int widest = keys.Length == 0 ? 0 : keys[order[0]];
        long total = 0;
        foreach (int k in keys) total += k;
        long bestArea = long.MaxValue;
        int bestW = 0, bestH = 0;
        for (long w = widest; w <= Math.Min(total, limit); w += Math.Max(1, widest / 16))
        {
            int h = ShelfHeight(keys, order, (int)w, null);
            if (h <= limit && w * h < bestArea) { bestArea = w * h; bestW = (int)w; bestH = h; }
        }
        if (bestW == 0) return null;
        ShelfHeight(keys, order, bestW, cells);
        return (bestW, bestH);
    }

    private static int ShelfHeight(int[] sides, int[] order, int width, Span<RectF> cells)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int side = sides[i];
            if (x + side > width) { y += shelf; x = 0; shelf = 0; }
            if (shelf == 0) shelf = side;
            if (!cells.IsEmpty) cells[i] = new RectF(x, y, side, side);
            x += side;
        }
        return y + shelf;
    }

    /// <summary>Frames in a row without a burst; after this many (ten seconds at sixty a frame) the picture goes,
    /// so the meadow does not keep a battle's megabytes.</summary>
    private const int IdleFrames = 600;
    private int m_idle;

    private void Refresh(IPainter painter)
    {
        float largest = m_largest;
        m_largest = 0;
        if (largest <= 0)
        {
            if (m_picture is not null && ++m_idle >= IdleFrames && ReferenceEquals(painter, m_painter))
            {
                painter.ReleasePicture(m_picture);
                m_picture = null;
            }
            return;
        }
        m_idle = 0;
        bool fits = m_picture is not null && ReferenceEquals(painter, m_painter) && largest <= m_ppu && largest >= m_ppu * 0.45f;
        if (fits) return;
        float ppu = MathF.Min(MathF.Ceiling(largest * Headroom), MaxPpu);
        if (largest > ppu) return;
        // Each moment's cell is as wide as the burst is then, with two pixels of clear for the smoothing.
        Span<int> sides = stackalloc int[CellCount];
        for (int frame = 0; frame < Frames; frame++)
        {
            float t = (frame + 0.5f) / Frames;
            m_smallReach[frame] = ProjectileSparks.ReachAt(ProjectileSparks.SizeOf(false, ppu), t, false) + 2;
            m_bigReach[frame] = ProjectileSparks.ReachAt(ProjectileSparks.SizeOf(true, ppu), t, true) + 2;
            int small = (int)MathF.Ceiling(2 * m_smallReach[frame]), big = (int)MathF.Ceiling(2 * m_bigReach[frame]);
            for (int kind = 0; kind < Kinds; kind++)
            {
                sides[CellIndex(kind, false, frame)] = small;
                sides[CellIndex(kind, true, frame)] = big;
            }
        }
        if (m_picture is not null && m_painter is not null) m_painter.ReleasePicture(m_picture);
        m_picture = null;
        m_painter = painter;
        if (Pack(sides, m_cells, PictureLimit) is not { } size) return;
        m_picture = painter.CreatePicture(size.W, size.H);
        if (m_picture is null) return;
        m_ppu = ppu;
        painter.BeginPicture(m_picture);
        painter.ClearPicture([new RectF(0, 0, m_picture.Width, m_picture.Height)]);
        for (int kind = 0; kind < Kinds; kind++)
        {
            var look = ProjectileTemplates.LookOf(kind);
            for (int frame = 0; frame < Frames; frame++)
            {
                float t = (frame + 0.5f) / Frames;
                ProjectileSparks.DrawBurst(painter, look, Cell(kind, false, frame).Center, ppu, t, 0, false);
                ProjectileSparks.DrawBurst(painter, look, Cell(kind, true, frame).Center, ppu, t, 0, true);
            }
        }
        painter.EndPicture();
        Redraws++;
    }
}

/// <summary>
/// The heads of the pets' projectiles drawn once into a picture, a cell per kind: a battle has a hundred or
/// more in flight, and each head is a few overlapping soft discs that would otherwise be drawn (and their
/// pixels filled layer on layer) every frame. A round head is one picture; a star keeps its spinning body
/// and core as shapes over the glow from the picture. The cells are drawn for the largest head of the last
/// frame, with room to spare, and again when heads outgrow them or shrink well below; until then, and on a
/// painter without pictures, heads draw their vectors.
/// </summary>
public sealed class ProjectileHeads
{
    private const int Kinds = ProjectileTemplates.PetKinds + 1;   // kind 0: the plain look
    /// <summary>Cells are drawn for heads this much larger than the largest seen, so growth needs no redraw at once.</summary>
    private const float Headroom = 1.25f, MaxRadius = 96f;
    private readonly World m_world;
    private readonly Action<IPainter> m_beforeRender;
    private IPainter? m_painter;
    private PictureRef? m_picture;
    private float m_radius;        // head radius (pixels) the cells hold
    private float m_largest;       // the largest head asked for since the cells were checked
    private int m_cell;

    /// <summary>Times the cells were drawn (diagnostics and tests).</summary>
    public int Redraws { get; private set; }

    private ProjectileHeads(World world)
    {
        m_world = world;
        m_beforeRender = Refresh;
        world.BeforeRender += m_beforeRender;
    }

    /// <summary>The world's heads, made on first use.</summary>
    public static ProjectileHeads Of(World world)
    {
        if (world.Services.TryGet<ProjectileHeads>() is { } h) return h;
        h = new ProjectileHeads(world);
        world.Services.Set(h);
        return h;
    }

    /// <summary>Draws the head of <paramref name="kind"/> with body radius <paramref name="r"/> at
    /// <paramref name="at"/> from the picture: everything for a round head, the glow only for a star.
    /// False when the picture cannot serve it (the vectors are drawn instead).</summary>
    public bool TryDraw(IPainter painter, int kind, in ProjectileLook look, Vector2 at, float r)
    {
        m_largest = MathF.Max(m_largest, r);
        if (m_picture is null || !ReferenceEquals(painter, m_painter) || r > m_radius || r < m_radius * 0.45f) return false;
        if (kind < 0 || kind >= Kinds || ProjectileTemplates.LookOf(kind) != look) return false;
        float k = r / m_radius;
        var size = new Vector2(m_cell * k);
        painter.DrawPicture(m_picture, new RectF(kind * m_cell, 0, m_cell, m_cell), at, size, size * 0.5f, 0, Color.White);
        return true;
    }

    /// <summary>Draws the trail through <paramref name="points"/> (the head first, then the points it passed) of
    /// a head of body radius <paramref name="r"/> from the strip of its kind in the picture: one quad when
    /// the points lie on a line, else a quad per piece. False when the picture cannot serve it.</summary>
    public bool TryDrawTrail(IPainter painter, int kind, in ProjectileLook look, ReadOnlySpan<Vector2> points, float r)
    {
        if (points.Length < 2) return true;
        if (m_picture is null || !ReferenceEquals(painter, m_painter) || r > m_radius || r < m_radius * 0.45f) return false;
        if (kind < 0 || kind >= Kinds || ProjectileTemplates.LookOf(kind) != look) return false;
        float k = r / m_radius, height = m_strip * k;
        float x0 = kind * m_cell + StripPad;
        int pieces = points.Length - 1;
        if (Straight(points))
        {
            DrawStrip(painter, kind, 0, pieces, points[0], points[^1], height);
            return true;
        }
        for (int i = 0; i < pieces; i++)
            DrawStrip(painter, kind, i, i + 1, points[i], points[i + 1], height);
        return true;
    }

    /// <summary>Pieces <paramref name="first"/> to <paramref name="end"/> (exclusive) of the strip stretched from
    /// <paramref name="from"/> to <paramref name="to"/>, through a band that narrows with the trail.</summary>
    private void DrawStrip(IPainter painter, int kind, int first, int end, Vector2 from, Vector2 to, float height)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-3f) return;
        float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        float x0 = kind * m_cell + StripPad + first * m_piece, x1 = kind * m_cell + StripPad + end * m_piece, mid = m_cell + m_strip * 0.5f;
        float h0 = MathF.Min(m_strip * 0.5f, m_halfWidth[kind, first]), h1 = MathF.Min(m_strip * 0.5f, m_halfWidth[kind, end - 1]);
        ReadOnlySpan<Vector2> band = [new(x0, mid - h0), new(x1, mid - h1), new(x1, mid + h1), new(x0, mid + h0)];
        painter.DrawPictureOutline(m_picture!, new RectF(x0, m_cell, x1 - x0, m_strip), band, from, new Vector2(length, height), new Vector2(0, height * 0.5f), angle, Color.White);
    }

    /// <summary>By kind and piece (0 next to the head): half the width the piece's glow takes in the strip, with
    /// two pixels for the smoothing.</summary>
    private readonly float[,] m_halfWidth = new float[Kinds, ProjectileRenderer.TrailLength];

    /// <summary>Whether every point lies within a third of a pixel of the line from the first to the last.</summary>
    private static bool Straight(ReadOnlySpan<Vector2> points)
    {
        var a = points[0];
        var d = points[^1] - a;
        float length = d.Length();
        if (length < 1e-3f) return false;
        var n = new Vector2(-d.Y, d.X) / length;
        for (int i = 1; i < points.Length - 1; i++)
            if (MathF.Abs(Vector2.Dot(points[i] - a, n)) > 0.33f) return false;
        return true;
    }

    /// <summary>Below the heads, a strip per kind holds its trail laid out flat, the pieces side by side from
    /// the head back; they are this many pixels long, the strip this many high.</summary>
    private float m_piece, m_strip;
    private const float StripPad = 2;

    private static float TrailWidthAt(in ProjectileLook look, int piece, float ppu) =>
        MathF.Max(1f, look.TrailWidth * ppu * 2f * (1f - piece / (float)ProjectileRenderer.TrailLength));

    private void Refresh(IPainter painter)
    {
        float largest = m_largest;
        m_largest = 0;
        if (largest <= 0) return;
        bool fits = m_picture is not null && ReferenceEquals(painter, m_painter) && largest <= m_radius && largest >= m_radius * 0.45f;
        if (fits) return;
        float radius = MathF.Min(MathF.Ceiling(largest * Headroom), MaxRadius);
        if (largest > radius) return;
        // The widest glow reaches 1.9 radii; a pixel of clear around it keeps the smoothing inside the cell.
        int cell = (int)MathF.Ceiling(2 * 1.9f * radius + 4);
        // The widest trail piece (the glow next to the head), with a pixel of clear above and below for the smoothing.
        float widest = 0;
        for (int kind = 0; kind < Kinds; kind++)
        {
            var look = ProjectileTemplates.LookOf(kind);
            widest = MathF.Max(widest, TrailWidthAt(look, 1, radius / look.Radius) * 1.8f);
        }
        int strip = (int)MathF.Ceiling(widest + 4);
        if (m_picture is not null && m_painter is not null) m_painter.ReleasePicture(m_picture);
        m_picture = painter.CreatePicture(cell * Kinds, cell + strip);
        m_painter = painter;
        if (m_picture is null) return;
        m_radius = radius;
        m_cell = cell;
        m_strip = strip;
        int pieces = ProjectileRenderer.TrailLength - 1;
        m_piece = (cell - 2 * StripPad) / pieces;
        painter.BeginPicture(m_picture);
        painter.ClearPicture([new RectF(0, 0, m_picture.Width, m_picture.Height)]);
        for (int kind = 0; kind < Kinds; kind++)
        {
            var look = ProjectileTemplates.LookOf(kind);
            ProjectileRenderer.DrawHead(painter, look, new Vector2(kind * cell + cell * 0.5f, cell * 0.5f), radius, glow: true, body: look.Points == 0);
            float y = cell + strip * 0.5f, x = kind * cell + StripPad;
            for (int i = 1; i <= pieces; i++)
            {
                ProjectileRenderer.DrawTrailPiece(painter, look, new Vector2(x + (i - 1) * m_piece, y), new Vector2(x + i * m_piece, y), i, radius / look.Radius);
                m_halfWidth[kind, i - 1] = TrailWidthAt(look, i, radius / look.Radius) * 0.9f + 2;
            }
        }
        painter.EndPicture();
        Redraws++;
    }
}
