using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Base of the figures on the field (creatures and the hero): projects the object through the
/// camera, keeps its facing, gaze, blinking and clock, and reads the animator's state and phase
/// into a pose. The look itself comes from the subclass.
/// </summary>
public abstract class FigureRenderer : Renderer, ISpriteOwner
{
    /// <summary>World units per body unit at scale 1 (a body is about two body units across).</summary>
    public const float BodyUnitWorld = 0.5f;

    private FigureMotion m_motion;
    private bool m_motionReady;
    private float m_lastTime = float.NaN;
    private Vector3 m_lastWorld;
    private AnimState? m_cachedState;
    private CreatureState m_state;
    private MeshMaterials? m_materials;
    private FigureSprite? m_sprite;
    /// <summary>A bigger or smaller slot being drawn while the current one stands in.</summary>
    private FigureSprite? m_nextSprite;
    private CreaturePose m_spritePose;
    private FigureFrame m_spriteFrame;

    [ThreadStatic] private static BoundsPainter? s_bounds;
    /// <summary>Grows the slot asked for when a pose was found to reach past it.</summary>
    private float m_spriteRoom = 1;

    /// <summary>Seconds of the figure's clock between redraws of its sprite, at the most often.</summary>
    private const float SpriteRefresh = 1f / 30f;

    /// <summary>The look's name; none uses the object's name (copies of a template bear its name).</summary>
    public string? LookName { get; set; }
    /// <summary>Height of the feet above the object's position in its own units (the table's "ypos");
    /// none uses the look's own (flyers hover).</summary>
    public float? Lift { get; set; }
    public bool ShowShadow { get; set; } = true;
    /// <summary>Multiplied into every colour; alpha fades, black gives a silhouette.</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>World height of the ground the shadow falls on.</summary>
    public float GroundHeight { get; set; }
    /// <summary>The animator whose state poses the figure; found on the object or a parent when not set.</summary>
    public Animator? Animator { get; set; }

    /// <summary>Which way the figure faces now (−1 left … 1 right).</summary>
    public float Facing => m_motion.Facing;
    public bool EyesClosed => m_motion.Blink.IsClosed;
    public CreatureState State => m_state;

    protected string ResolvedName => LookName ?? GameObject.Name;

    protected override void Awake() => FindParts();

    // A template may add its animator or materials after the renderer: look again once everything is built.
    protected override void Start() => FindParts();

    private void FindParts()
    {
        Animator ??= GameObject.GetComponentInParent<Animator>();
        m_materials ??= GameObject.GetComponent<MeshMaterials>();
    }

    private void EnsureMotion()
    {
        if (m_motionReady) return;
        m_motion = new FigureMotion(ArtMath.StableHash(ResolvedName) ^ (++FieldCounters.Of(World).FigureInstances * 0x9E3779B9u));
        m_motionReady = true;
    }

    /// <summary>Default lift (in the object's units) when <see cref="Lift"/> is not set.</summary>
    protected abstract float DefaultLift { get; }
    /// <summary>Whether the figure hovers and flaps.</summary>
    protected abstract bool Flies { get; }
    /// <summary>Body size multiplier of the look.</summary>
    protected abstract float LookSize { get; }

    protected abstract void DrawFigure(IPainter painter, in CreaturePose pose, in FigureFrame frame);

    /// <summary>Whether the figure's body may be drawn through an offscreen sprite (see <see cref="FigureSprites"/>).</summary>
    protected virtual bool UsesSprites => false;
    /// <summary>Draws some layers of the figure; only figures that use sprites are asked for less than all.</summary>
    protected virtual void DrawFigureLayers(IPainter painter, in CreaturePose pose, in FigureFrame frame, FigureLayers layers) =>
        DrawFigure(painter, pose, frame);
    /// <summary>How far the body reaches from the feet, in body units: to each side, up and down.</summary>
    protected virtual (float Side, float Up, float Down) SpriteExtents => (1.5f, 2.5f, 0.3f);
    /// <summary>Whether something in the body moves while the figure stands still (a tail, wings, a flame…),
    /// so its sprite is redrawn now and then even at rest.</summary>
    protected virtual bool MovesAtRest => true;
    /// <summary>Height above the feet (body units) the body spins about when it rolls.</summary>
    protected virtual float SpinPivot => 1f;
    /// <summary>The colour of the figure's outlines, which a flash leaves as it is (none: alpha 0).</summary>
    protected virtual Color Ink => default;

    /// <summary>Whether the last draw went through the sprite (diagnostics and tests).</summary>
    public bool DrewSprite { get; private set; }

    protected override void OnDisable() => ReleaseSprite();
    protected override void OnDestroy() => ReleaseSprite();

    private void ReleaseSprite()
    {
        m_sprite?.Release();
        m_nextSprite?.Release();
        m_sprite = m_nextSprite = null;
    }

    // ---- The frame's plan ------------------------------------------------------------------------
    // Everything a frame's drawing decides (where the figure stands, its pose, whether it comes from its
    // sprite and how) is worked out before anything of the camera's view is drawn, so that a figure drawn
    // early knows which nearer figures will cover parts of it and leaves those parts out.

    private enum PlanKind : byte { Nothing, Vectors, Sprite }
    private PlanKind m_plan;
    private bool m_planned;
    private Camera? m_planCamera;
    private IPainter? m_planPainter;
    private CreaturePose m_planPose;
    private FigureFrame m_planFrame;
    private RectF m_planRecord;
    private FigureSprite? m_planSprite;
    private Vector2 m_planOrigin, m_planSize, m_planAnchor;
    private float m_planRotation, m_planCos = 1, m_planSin;
    private Color m_planTint;
    /// <summary>Where this figure stands among the cover the sprites offer this frame: only what is listed
    /// from here on is drawn after it.</summary>
    private int m_coverFrom = -1;
    /// <summary>Where this figure's own covers start: its shadow, drawn before its body, is hidden by them too.</summary>
    private int m_ownCoverFrom = -1;


    public override void PrepareDraw(IPainter painter, Camera camera)
    {
        Plan(painter, camera);
        m_planned = true;
        m_planCamera = camera;
        m_planPainter = painter;
        m_coverFrom = -1;
        // Only a painter that pays for every pixel is worth the work of leaving out what is hidden.
        if (m_plan != PlanKind.Sprite || m_planSprite is not { } s || !painter.FillCosts) return;
        var sprites = s.Cache;
        m_ownCoverFrom = sprites.CoverCount;
        // Drawn opaque, the cores of what the sprite holds hide whatever was drawn there before.
        if (BoundsPainter.IsOpaque(m_planTint))
            for (int i = 0; i < s.CoreCount; i++)
            {
                var core = CoreOnScreen(s.Cores[i]);
                // A pixel's play for the rounding of the corners on their way to the screen.
                if (core.Width > 2 && core.Height > 2) sprites.AddCover(camera, new RectF(core.X + 1, core.Y + 1, core.Width - 2, core.Height - 2));
            }
        // What is listed from now on is drawn after this figure.
        m_coverFrom = sprites.CoverCount;
    }

    public override void Draw(IPainter painter, Camera camera)
    {
        // Drawn without being prepared (straight through a painter of one's own): plan now, and cover nothing.
        if (!m_planned || !ReferenceEquals(m_planCamera, camera) || !ReferenceEquals(m_planPainter, painter))
        {
            Plan(painter, camera);
            m_coverFrom = -1;
        }
        m_planned = false;
        m_planCamera = null;
        m_planPainter = null;
        switch (m_plan)
        {
            case PlanKind.Nothing: return;
            case PlanKind.Sprite: DrawPlannedSprite(painter, camera); break;
            default: DrawFigure(painter, m_planPose, m_planFrame); break;
        }
        World.ScreenRecord.AddImage(ResolvedName, m_planRecord, m_planFrame.Tint, GameObject);
    }

    /// <summary>The planned sprite's picture box on screen (upright round its turned quad).</summary>
    private RectF SpriteBoxOnScreen(RectF r)
    {
        var (centre, half) = ToLocal(r);
        float c = MathF.Abs(m_planCos), n = MathF.Abs(m_planSin);
        var mid = m_planOrigin + Turn(centre, m_planCos, m_planSin);
        var reach = new Vector2(half.X * c + half.Y * n, half.X * n + half.Y * c);
        return new RectF(mid.X - reach.X, mid.Y - reach.Y, 2 * reach.X, 2 * reach.Y);
    }

    /// <summary>The largest upright rectangle of the screen inside where a rectangle of the planned sprite's
    /// picture lands (turned with the sprite).</summary>
    private RectF CoreOnScreen(RectF r)
    {
        var (centre, half) = ToLocal(r);
        var mid = m_planOrigin + Turn(centre, m_planCos, m_planSin);
        var inner = Upright(half, m_planCos, m_planSin);
        return new RectF(mid.X - inner.X, mid.Y - inner.Y, 2 * inner.X, 2 * inner.Y);
    }

    /// <summary>The largest upright rectangle of the planned sprite's picture inside where a rectangle of the
    /// screen lies in it.</summary>
    private SpritePiece ScreenToSprite(RectF r)
    {
        var s = m_planSprite!;
        float kx = m_planSize.X / s.Content.Width, ky = m_planSize.Y / s.Content.Height;
        var centre = Turn(r.Center - m_planOrigin, m_planCos, -m_planSin) + m_planAnchor;
        var inner = Upright(new Vector2(r.Width * 0.5f, r.Height * 0.5f), m_planCos, m_planSin);
        float cx = s.Content.X + centre.X / kx, cy = s.Content.Y + centre.Y / ky;
        float hx = MathF.Abs(inner.X / kx), hy = MathF.Abs(inner.Y / ky);
        return new SpritePiece(cx - hx, cy - hy, cx + hx, cy + hy);
    }

    /// <summary>A rectangle of the planned sprite's picture in the quad's own frame, before it is turned: its
    /// centre (from the pivot) and half size.</summary>
    private (Vector2 Centre, Vector2 Half) ToLocal(RectF r)
    {
        var s = m_planSprite!;
        float kx = m_planSize.X / s.Content.Width, ky = m_planSize.Y / s.Content.Height;
        var centre = new Vector2((r.Center.X - s.Content.X) * kx, (r.Center.Y - s.Content.Y) * ky) - m_planAnchor;
        return (centre, new Vector2(MathF.Abs(r.Width * 0.5f * kx), MathF.Abs(r.Height * 0.5f * ky)));
    }

    private static Vector2 Turn(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    /// <summary>Half size of the largest upright rectangle of the same shape inside a rectangle of half size
    /// <paramref name="half"/> turned by the angle of <paramref name="cos"/> and <paramref name="sin"/>.</summary>
    private static Vector2 Upright(Vector2 half, float cos, float sin)
    {
        float c = MathF.Abs(cos), n = MathF.Abs(sin);
        float k = MathF.Min(1, MathF.Min(half.X / MathF.Max(half.X * c + half.Y * n, 1e-6f), half.Y / MathF.Max(half.X * n + half.Y * c, 1e-6f)));
        return half * k;
    }

    private void Plan(IPainter painter, Camera camera)
    {
        m_plan = PlanKind.Nothing;
        m_planSprite = null;
        EnsureMotion();
        var tr = Transform;
        var pos = tr.Position;
        float scale = MathF.Abs(tr.LossyScale.X);
        if (scale <= 0) return;

        float now = World.Clock.Time;
        float dt = float.IsNaN(m_lastTime) ? 0 : Math.Clamp(now - m_lastTime, 0, 0.25f);
        bool firstFrame = float.IsNaN(m_lastTime);
        bool newFrame = firstFrame || now != m_lastTime;
        m_lastTime = now;

        float lift = (Lift ?? DefaultLift) * scale;
        float hover = Flies ? 0.08f * MathF.Sin(m_motion.Clock * 2.4f) * scale : 0;
        var feetWorld = pos + new Vector3(0, lift + hover, 0);
        var sp = camera.WorldToScreenPoint(feetWorld);
        if (sp.Z < camera.NearClip && !camera.Orthographic) return;
        var feet = new Vector2(sp.X, sp.Y);
        float ppu = camera.PixelsPerUnit(sp.Z);
        float unit = ppu * BodyUnitWorld * scale * LookSize;
        if (unit < 0.3f) return;
        float margin = unit * 5;
        if (feet.X < -margin || feet.X > painter.Width + margin || feet.Y < -margin || feet.Y > painter.Height + margin * 1.5f) return;

        if (newFrame)
        {
            var at = camera.WorldToScreen(pos);
            var heading = camera.WorldToScreen(pos + tr.Forward) - at;
            var worldMove = firstFrame ? Vector3.Zero : pos - m_lastWorld;
            var moveOnScreen = worldMove == Vector3.Zero ? Vector2.Zero : camera.WorldToScreen(pos + worldMove) - at;
            float speed = dt > 0 ? new Vector2(worldMove.X, worldMove.Z).Length() / dt / MathF.Max(scale, 1e-3f) : 0;
            if (firstFrame) m_motion.Snap(heading);
            m_motion.Advance(dt, moveOnScreen, heading, speed);
            m_lastWorld = pos;
        }

        var pose = CurrentPose();
        var ground = camera.WorldToScreen(new Vector3(pos.X, GroundHeight, pos.Z));
        // The model's materials: the texture's colour tints, and the shadow shows only while its material is set.
        var mats = m_materials;
        var tint = mats?.Material is { } tex ? Tint * tex.Color : Tint;
        var frame = new FigureFrame
        {
            Feet = feet, Ground = ground, Unit = unit, Facing = m_motion.Facing, Gaze = m_motion.Gaze, Time = m_motion.Clock,
            Blink = m_motion.Blink.IsClosed, Tint = tint, Shadow = ShowShadow && (mats is null || mats.ShowsShadow),
            Lift = (feetWorld.Y - GroundHeight) / MathF.Max(BodyUnitWorld * scale * LookSize, 1e-3f),
        };
        DrewSprite = UsesSprites && TryPlanSprite(painter, pose, frame);
        m_plan = DrewSprite ? PlanKind.Sprite : PlanKind.Vectors;
        m_planPose = pose;
        m_planFrame = frame;
        float half = unit * 1.1f;
        m_planRecord = new RectF(feet.X - half, feet.Y - half * 1.9f, half * 2, half * 2);
    }

    // ---- Sprite -------------------------------------------------------------------------------

    /// <summary>The parts of a pose a sprite must show at once when they change.</summary>
    private static int DiscreteKey(in CreaturePose pose, in FigureFrame frame) =>
        (frame.Facing >= 0 ? 1 : 0) | (frame.Blink ? 2 : 0) | ((int)pose.Eyes << 2) | ((int)pose.Mouth << 5) |
        // Where the eyes look, to a quarter of their reach.
        ((int)MathF.Round(frame.Gaze.X * 4) + 4) << 8 | ((int)MathF.Round(frame.Gaze.Y * 4) + 4) << 12;

    private bool TryPlanSprite(IPainter painter, in CreaturePose pose, in FigureFrame frame)
    {
        // Turning round (a three-quarter view in between) changes every frame: draw it directly. A flash is the
        // sprite washed towards its colour as it is drawn back, where the painter can wash pictures.
        bool flash = pose.Flash > 0.001f;
        if (MathF.Abs(frame.Facing) < 0.999f || (flash && !painter.WashesPictures)) return false;
        var sprites = FigureSprites.For(painter, World);
        var (side, up, down) = SpriteExtents;
        float fine = frame.Unit * FigureSprites.Supersample * m_spriteRoom;
        int wanted = FigureSprites.ClassFor(2 * side * fine, (up + down) * fine);
        if (wanted == 0) { ReleaseSprite(); return false; }
        m_spritePose = pose;
        m_spriteFrame = frame;
        int key = DiscreteKey(pose, frame);

        // A slot a little too big is kept (no churn while a pet grows); for one too small or far too big
        // a new slot is drawn first, and the old one stands in until it is ready.
        var s = m_sprite;
        if (s is not null && (s.Released || !ReferenceEquals(s.Cache, sprites)))
        {
            // Drawn by another painter: its slots go only once this one has one (a painter without pictures
            // leaves them alone).
            var fresh = sprites.Acquire(wanted, this);
            if (fresh is null) return false;
            ReleaseSprite();
            s = m_sprite = fresh;
        }
        if (s is null || s.Class < wanted || s.Class > wanted * 1.6f || sprites.ShouldMove(s, wanted))
        {
            var next = m_nextSprite;
            if (next is not null && (next.Released || next.Class < wanted || next.Class > wanted * 1.6f)) { next.Release(); next = m_nextSprite = null; }
            // A slot that still holds the figure is left only for one there is room for now.
            next ??= m_nextSprite = s is not null && s.Class > wanted * 1.6f ? sprites.AcquireWithoutGrowing(wanted, this) : sprites.Acquire(wanted, this);
            if (next is not null && (next.Valid || s is null || !s.Valid))
            {
                s?.Release();
                s = m_sprite = next;
                m_nextSprite = null;
            }
            else next?.Request(urgent: true);
            if (s is null) return false;
        }

        float grow = s.Valid ? frame.Unit / s.Unit : 0;
        bool sameFace = s.Valid && s.Key == key;
        if (ReferenceEquals(s, m_sprite) && m_nextSprite is null)
        {
            if (!sameFace || grow < 0.96f || grow > 1.04f) s.Request(urgent: true);
            else if ((m_state != CreatureState.Idle || MovesAtRest) && (frame.Time - s.DrawnAt >= SpriteRefresh || frame.Time < s.DrawnAt))
                s.Request(urgent: false);
        }
        // A new face (a blink, a turn of the eyes) shows from the next frame, when the sprite has been redrawn
        // first thing; a sprite drawn for another size stands in, scaled, while a zoom runs ahead of the redraws.
        // A sprite still facing the other way (a turn just ended) is not shown even for a frame.
        if (!s.Valid || ((s.Key ^ key) & 1) != 0 || grow < 0.5f || grow > 2f) return false;

        float dir = frame.Facing >= 0 ? 1 : -1;
        float k = grow / FigureSprites.Supersample;
        var scale = new Vector2(k * pose.SquashX, k * pose.SquashY);
        var origin = frame.Feet + new Vector2(pose.ShakeX * frame.Unit, -pose.Hop * frame.Unit);
        // Only the part of the slot the body can reach is drawn: the rest is clear and would only cost filling.
        var size = new Vector2(s.Content.Width, s.Content.Height) * scale;
        var anchor = s.Anchor * scale;
        float rotation;
        if (pose.Spin != 0)
        {
            float lift = SpinPivot * frame.Unit * pose.SquashY;
            anchor.Y -= lift;
            origin.Y -= lift;
            rotation = pose.Spin * dir;
        }
        else rotation = (pose.Lean - pose.Fall) * dir;
        m_planSprite = s;
        m_planOrigin = origin;
        m_planSize = size;
        m_planAnchor = anchor;
        m_planRotation = rotation;
        float turn = rotation * (MathF.PI / 180f);
        m_planCos = MathF.Cos(turn);
        m_planSin = MathF.Sin(turn);
        m_planTint = frame.Tint.WithAlpha(frame.Tint.A * pose.Alpha);
        return true;
    }

    /// <summary>Covers a figure is cut by at most (those listed first: the creatures drawn right after it).</summary>
    private const int MaxCovers = 48;

    private void DrawPlannedSprite(IPainter painter, Camera camera)
    {
        var s = m_planSprite!;
        ref readonly var pose = ref m_planPose;
        ref readonly var frame = ref m_planFrame;
        if (frame.Shadow) DrawShadow(painter, camera, s.Page, pose, frame);
        bool flash = pose.Flash > 0.001f;
        var outline = s.Outline.AsSpan(0, s.OutlineCorners);
        if (flash)
        {
            painter.DrawPictureWashed(s.Picture, s.Content, outline, m_planOrigin, m_planSize, m_planAnchor, m_planRotation, m_planTint, pose.FlashColor, pose.Flash, Ink);
            return;
        }
        if (s.PieceCount == 0 || !painter.FillCosts)
        {
            painter.DrawPictureOutline(s.Picture, s.Content, outline, m_planOrigin, m_planSize, m_planAnchor, m_planRotation, m_planTint);
            return;
        }
        // The pieces, less what nearer figures drawn later will cover.
        Span<SpritePiece> pieces = stackalloc SpritePiece[SpritePieces.MaxPieces];
        s.Pieces.AsSpan(0, s.PieceCount).CopyTo(pieces);
        int n = s.PieceCount;
        if (m_coverFrom >= 0)
        {
            // Every cover over the figure at once: nearer creatures' bodies and the opaque panels over the field.
            var sprites = s.Cache;
            var box = SpriteBoxOnScreen(SpritePieces.Box(pieces[..n]));
            Span<RectF> over = stackalloc RectF[MaxCovers];
            int m = CoversOver(sprites, camera, m_coverFrom, box, over);
            Span<SpritePiece> covers = stackalloc SpritePiece[m];
            for (int i = 0; i < m; i++) covers[i] = ScreenToSprite(over[i]);
            n = SpritePieces.CutAll(pieces, n, covers);
            if (n == 0) return;
        }
        Span<Vector2> points = stackalloc Vector2[SpritePieces.MaxPieces * SpritePieces.MaxPoints];
        Span<int> counts = stackalloc int[SpritePieces.MaxPieces];
        int used = SpritePieces.Outline(pieces[..n], points, counts);
        painter.DrawPicturePieces(s.Picture, s.Content, points[..used], counts[..n], m_planOrigin, m_planSize, m_planAnchor, m_planRotation, m_planTint);
    }

    /// <summary>The screen rectangles of this frame's covers drawn by <paramref name="camera"/> that overlap
    /// <paramref name="box"/>: the creatures' from <paramref name="from"/> on, then the opaque panels', as many as
    /// <paramref name="into"/> holds. Returns how many.</summary>
    private int CoversOver(FigureSprites sprites, Camera camera, int from, RectF box, Span<RectF> into)
    {
        int m = 0;
        for (int i = from; i < sprites.CoverCount && m < into.Length; i++)
        {
            var (cam, cover) = sprites.Cover(i);
            if (ReferenceEquals(cam, camera) && cover.Overlaps(box)) into[m++] = cover;
        }
        var canvas = World.CanvasCovers;
        for (int i = 0; i < canvas.Count && m < into.Length; i++)
            if ((canvas[i].Camera is null || ReferenceEquals(canvas[i].Camera, camera)) && canvas[i].Rect.Overlaps(box)) into[m++] = canvas[i].Rect;
        return m;
    }

    private void DrawShadow(IPainter painter, Camera camera, FigureSprites.Page page, in CreaturePose pose, in FigureFrame frame)
    {
        var (centre, rx, color) = ShadowShape(pose, frame);
        if (rx <= 0 || color.A <= 0.004f) return;
        if (!page.ShadowReady) { DrawFigureLayers(painter, pose, frame, FigureLayers.Shadow); return; }
        float ry = rx * 0.3f;
        var size = new Vector2(2 * rx, 2 * ry);
        if (m_coverFrom < 0 || !painter.FillCosts || !DrawShadowUncovered(painter, camera, page, centre, size, color))
            painter.DrawPictureOutline(page.Picture, page.ShadowRect, page.ShadowOutline, centre, size, size * 0.5f, 0, color);
    }

    /// <summary>The shadow less what the figure's own body and everything opaque drawn after it cover, when that
    /// leaves fewer pixels than its octagon; false when it does not (the caller draws the octagon).</summary>
    private bool DrawShadowUncovered(IPainter painter, Camera camera, FigureSprites.Page page, Vector2 centre, Vector2 size, Color color)
    {
        var sprites = m_planSprite!.Cache;
        var r = page.ShadowRect;
        var box = new RectF(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
        float kx = r.Width / size.X, ky = r.Height / size.Y;
        Span<RectF> over = stackalloc RectF[MaxCovers];
        int m = CoversOver(sprites, camera, Math.Max(0, m_ownCoverFrom), box, over);
        if (m == 0) return false;
        Span<SpritePiece> covers = stackalloc SpritePiece[m];
        for (int i = 0; i < m; i++) covers[i] = ToShadow(over[i]);
        Span<SpritePiece> pieces = stackalloc SpritePiece[SpritePieces.MaxPieces];
        pieces[0] = new SpritePiece(r.X, r.Y, r.Right, r.Bottom);
        int n = SpritePieces.CutAll(pieces, 1, covers);
        // The octagon round the shadow fills seven eighths of its box less its corners' triangles.
        float left = 0;
        foreach (var p in pieces[..n]) left += (p.X1 - p.X0) * (p.Y1 - p.Y0);
        if (left >= r.Width * r.Height * (2 * MathF.Sqrt(2f) - 2)) return false;
        if (n > 0)
        {
            Span<Vector2> points = stackalloc Vector2[SpritePieces.MaxPieces * SpritePieces.MaxPoints];
            Span<int> counts = stackalloc int[SpritePieces.MaxPieces];
            int used = SpritePieces.Outline(pieces[..n], points, counts);
            painter.DrawPicturePieces(page.Picture, r, points[..used], counts[..n], centre, size, size * 0.5f, 0, color);
        }
        return true;

        SpritePiece ToShadow(RectF c) => new(r.X + (c.X - box.X) * kx, r.Y + (c.Y - box.Y) * ky, r.X + (c.Right - box.X) * kx, r.Y + (c.Bottom - box.Y) * ky);
    }

    /// <summary>The shadow's centre, half width and colour (see <see cref="CreaturePainter.Shadow"/>).</summary>
    protected virtual (Vector2 Centre, float RadiusX, Color Color) ShadowShape(in CreaturePose pose, in FigureFrame frame) => default;

    bool ISpriteOwner.DrawSprite(IPainter painter, FigureSprite sprite)
    {
        if (!ReferenceEquals(sprite, m_sprite) && !ReferenceEquals(sprite, m_nextSprite)) return false;
        var (side, up, down) = SpriteExtents;
        var pose = m_spritePose;
        // The whole-body motion is the sprite's own when drawn: the slot holds the body at rest.
        pose.SquashX = pose.SquashY = 1;
        pose.Lean = pose.Spin = pose.Fall = pose.ShakeX = pose.Hop = 0;
        pose.Alpha = 1;
        pose.Flash = 0;
        var frame = m_spriteFrame;
        float fine = frame.Unit * FigureSprites.Supersample;
        var r = sprite.Rect;
        var feet = new Vector2(r.X + r.Width * 0.5f, r.Y + (r.Height - (up + down) * fine) * 0.5f + up * fine);
        var drawn = frame;
        drawn.Feet = drawn.Ground = feet;
        drawn.Unit = fine;
        drawn.PixelRatio = FigureSprites.Supersample;
        drawn.Tint = Color.White;
        drawn.Shadow = false;
        var bounds = s_bounds ??= new BoundsPainter();
        bounds.Begin(painter, r);
        DrawFigureLayers(bounds, pose, drawn, FigureLayers.Behind | FigureLayers.Body | FigureLayers.Front);
        var box = bounds.Bounds;
        if (box.Width <= 0) return false;
        // Smoothed edges reach a pixel beyond the shapes' own points.
        var reach = new RectF(box.X - 1.5f, box.Y - 1.5f, box.Width + 3, box.Height + 3);
        if (reach.X < r.X || reach.Y < r.Y || reach.Right > r.Right || reach.Bottom > r.Bottom)
        {
            // The pose reached past the slot (into the gap around it): ask for more room next time and draw
            // the vectors meanwhile.
            m_spriteRoom = MathF.Min(m_spriteRoom * 1.2f, 2f);
            return false;
        }
        sprite.Unit = frame.Unit;
        sprite.Content = reach;
        sprite.OutlineCorners = bounds.Outline(sprite.Outline, 1.5f);
        sprite.PieceCount = bounds.Pieces(sprite.Pieces, reach);
        sprite.CoreCount = bounds.Cores(sprite.Cores);
        sprite.Anchor = feet - new Vector2(reach.X, reach.Y);
        sprite.Key = DiscreteKey(m_spritePose, frame);
        sprite.DrawnAt = frame.Time;
        return true;
    }

    private CreaturePose CurrentPose()
    {
        var anim = Animator;
        if (anim is null || !anim.IsAlive || anim.CurrentState is null)
        {
            m_state = CreatureState.Idle;
            return Pose(CreatureState.Idle, m_motion.Clock / 2.2f % 1f, m_motion.Clock, m_motion.Clock);
        }
        var st = anim.CurrentState;
        if (!ReferenceEquals(st, m_cachedState)) { m_cachedState = st; m_state = CreatureAnimStates.Parse(st.Name); }
        return Pose(m_state, anim.Phase, anim.StateSeconds, m_motion.Clock);
    }

    /// <summary>The pose of a state; a figure with a gait of its own (the boss) poses differently.</summary>
    protected virtual CreaturePose Pose(CreatureState state, float phase, float seconds, float time) =>
        CreaturePose.Evaluate(state, phase, seconds, time, Flies);
}

/// <summary>
/// Draws a pet or boss from its template name (<see cref="CreatureLook.For"/>) at its object's world
/// position through the camera, scaled by the object's scale, posed by its animator's state.
/// </summary>
public sealed class CreatureRenderer : FigureRenderer
{
    private CreatureLook? m_look;
    private string? m_lookFor;

    /// <summary>The look drawn (from <see cref="FigureRenderer.LookName"/> or the object's name).</summary>
    public CreatureLook Look
    {
        get
        {
            var name = ResolvedName;
            if (m_look is null || !ReferenceEquals(m_lookFor, name)) { m_look = CreatureLook.For(name); m_lookFor = name; }
            return m_look;
        }
    }

    protected override float DefaultLift => Look.Flies ? 0.6f : 0f;
    protected override bool Flies => Look.Flies;
    protected override float LookSize => Look.Size;

    protected override void DrawFigure(IPainter painter, in CreaturePose pose, in FigureFrame frame) =>
        CreaturePainter.Draw(painter, Look, pose, frame);

    protected override bool UsesSprites => true;
    protected override void DrawFigureLayers(IPainter painter, in CreaturePose pose, in FigureFrame frame, FigureLayers layers) =>
        CreaturePainter.Draw(painter, Look, pose, frame, layers);
    protected override (float Side, float Up, float Down) SpriteExtents
    {
        get
        {
            var look = Look;
            float side = look.ExtentSide + 0.3f, up = look.ExtentUp + 0.35f, down = 0.35f;
            if (look.Aura)
            {
                // The glow (and an epic's rays) reach round the body's middle.
                float reach = CreaturePainter.AuraReach(look) + 0.1f, middle = CreaturePainter.SpinPivot(look);
                side = MathF.Max(side, reach);
                up = MathF.Max(up, middle + reach);
                down = MathF.Max(down, reach - middle);
            }
            return (side, up, down);
        }
    }
    protected override float SpinPivot => CreaturePainter.SpinPivot(Look);
    protected override Color Ink => Look.Palette.Outline;
    protected override CreaturePose Pose(CreatureState state, float phase, float seconds, float time) =>
        Look.IsBoss ? CreaturePose.EvaluateBoss(state, phase, seconds, time, Flies) : base.Pose(state, phase, seconds, time);
    protected override bool MovesAtRest => Look.MovesAtRest;
    protected override (Vector2 Centre, float RadiusX, Color Color) ShadowShape(in CreaturePose pose, in FigureFrame frame) =>
        CreaturePainter.Shadow(Look, pose, frame);
}
