using System.Collections;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Base of the short-lived field effects: a renderer with its own clock (game time, so a paused
/// game holds it) whose timeline runs as a routine and removes the effect's object when it is over.
/// Drawn as a billboard at its object's world position, sized in world units times the object's scale.
/// </summary>
public abstract class FieldEffect : Renderer
{
    private bool m_finished;

    /// <summary>Seconds of game time the effect lives; 0 or less lives until removed.</summary>
    public float Lifetime { get; set; }
    public float Age { get; private set; }
    /// <summary>Destroy the object when done (otherwise only this component switches off).</summary>
    public bool DestroyWhenDone { get; set; } = true;
    /// <summary>Extra size multiplier on top of the object's scale.</summary>
    public float Size { get; set; } = 1f;
    /// <summary>World offset from the object's position the effect is centred on.</summary>
    public Vector3 Offset { get; set; }
    public bool IsFinished => m_finished;
    /// <summary>Age over lifetime, 0..1 (0 for effects without a lifetime).</summary>
    public float Progress => Lifetime > 0 ? Mathx.Clamp01(Age / Lifetime) : 0;
    /// <summary>Runs once when the effect's time is over, before it is removed.</summary>
    public Action<FieldEffect>? Finished { get; set; }

    protected ArtRandom Random;

    protected FieldEffect(float lifetime) { Lifetime = lifetime; }

    protected override void Awake()
    {
        Random = new ArtRandom((++FieldCounters.Of(World).EffectSeeds) * 2654435761u);
    }

    protected override void Start()
    {
        Begin();
        StartRoutine(Timeline(), "EffectTimeline");
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        Age += dt;
        Tick(dt);
    }

    /// <summary>Runs once before the first frame (emit the first particles here).</summary>
    protected virtual void Begin() { }
    /// <summary>Runs every frame with the game time step.</summary>
    protected virtual void Tick(float dt) { }

    /// <summary>The effect's timeline; the default waits out the lifetime, then finishes.</summary>
    protected virtual IEnumerator Timeline()
    {
        if (Lifetime <= 0) yield break;
        yield return new WaitForSeconds(Lifetime);
        Finish();
    }

    /// <summary>Ends the effect now.</summary>
    public void Finish()
    {
        if (m_finished) return;
        m_finished = true;
        Finished?.Invoke(this);
        if (DestroyWhenDone) GameObject.Destroy();
        else Enabled = false;
    }

    /// <summary>Draws in front of a figure standing at the same spot.</summary>
    public override float SortDepth(Camera camera) => base.SortDepth(camera) - 0.05f;

    /// <summary>A brush centred on the effect (plus <paramref name="lift"/> world units up), one local unit per world unit.
    /// <paramref name="ground"/> is how much the ground plane is flattened on screen (1 seen from above).</summary>
    protected bool Project(IPainter painter, Camera camera, float lift, out VectorBrush brush, out float ground)
    {
        var tr = Transform;
        var pos = tr.Position + Offset;
        float scale = MathF.Abs(tr.LossyScale.X) * Size;
        var sp = camera.WorldToScreenPoint(pos + new Vector3(0, lift, 0));
        var c = new Vector2(sp.X, sp.Y);
        float ppu = camera.PixelsPerUnit(sp.Z);
        brush = new VectorBrush(painter, c, ppu * scale);
        var depth = camera.WorldToScreen(pos + Vector3.UnitZ) - camera.WorldToScreen(pos);
        ground = Math.Clamp(MathF.Abs(depth.Y) / MathF.Max(ppu, 1e-3f), 0.3f, 1f);
        if (!camera.Orthographic && sp.Z < camera.NearClip) return false;
        float margin = brush.Unit * 6;
        return scale > 0 && c.X > -margin && c.X < painter.Width + margin && c.Y > -margin && c.Y < painter.Height + margin;
    }

    /// <summary>A flat ring on the ground (an ellipse outline), drawn as short quads.</summary>
    protected static void GroundRing(ref VectorBrush b, float y, float radius, float squash, float thickness, Color color, int segments = 28)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        float ri = MathF.Max(0, radius - thickness * 0.5f), ro = radius + thickness * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * ArtMath.Tau / segments, a1 = (i + 1.05f) * ArtMath.Tau / segments;
            float c0 = MathF.Cos(a0), s0 = MathF.Sin(a0) * squash, c1 = MathF.Cos(a1), s1 = MathF.Sin(a1) * squash;
            q[0] = new(c0 * ri, y + s0 * ri); q[1] = new(c0 * ro, y + s0 * ro); q[2] = new(c1 * ro, y + s1 * ro); q[3] = new(c1 * ri, y + s1 * ri);
            b.Polygon(q, color);
        }
    }

    /// <summary>Colour of a tier: white, green, blue, violet, gold, then shifting rainbow.</summary>
    public static Color TierColor(int tier, float time, float lightness = 0.68f)
    {
        float hue = tier switch { <= 0 => 190, 1 => 135, 2 => 215, 3 => 285, 4 => 45, _ => time * 160f };
        float sat = tier <= 0 ? 0.55f : 0.95f;
        return ArtMath.Hsl(hue, sat, lightness);
    }
}
