/*
 * Draws five timed bursts and swirls on the play field, each a FieldEffect that paints itself as a
 * billboard through a VectorBrush. The base class drives them: Start calls Begin and then starts
 * the timeline routine, Update adds to Age and calls Tick, and Draw rebuilds the picture from Age
 * or Progress. Draw asks Project for a brush first and gives up when the effect is off screen.
 * Effects with particles fill their set in Begin or Tick, step it in Tick and draw it last, so it
 * lies over the glows and rings. AppearBurst alone replaces the timeline, because it has a moment
 * in the middle that other code waits for.
 */
using System.Collections;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The burst a summoned creature appears from: a column of light with motes spiralling up, then at
/// <see cref="AppearTime"/> a flash, rings and a spray of stars. Higher tiers are bigger and more
/// colourful. At the appear moment it runs <see cref="Appear"/> and sends "AppearDone" to the
/// object's components (as an animation event would; switch off with <see cref="ReportAppear"/>
/// when the object's own animation reports it), so the creature can be placed then.
/// </summary>
public sealed class AppearBurst : FieldEffect
{
    public const float DefaultLifetime = 1.2f;
    public const float DefaultAppearTime = 0.45f;
    /// <summary>
    /// Highest tier with its own look; it falls in the rainbow case of TierColor. Sizes and burst
    /// counts clamp to it.
    /// </summary>
    private const int MaxTier = 5;
    private readonly ParticleSet m_particles = new(72);
    private float m_emitClock;

    public int Tier { get; set; }
    /// <summary>Seconds from the start to the appear moment.</summary>
    public float AppearTime { get; set; } = DefaultAppearTime;
    /// <summary>Send "AppearDone" to the object's components at the appear moment.</summary>
    public bool ReportAppear { get; set; } = true;
    /// <summary>Runs once at the appear moment.</summary>
    public Action? Appear { get; set; }
    public bool HasAppeared { get; private set; }

    public AppearBurst() : base(DefaultLifetime) { }

    /// <summary>
    /// Size factor shared by particles and drawing: tier 0 gives 1, tier 5 gives 2.1, and tiers
    /// outside 0 to 5 count as the nearest end.
    /// </summary>
    private float K => 1f + 0.22f * Math.Clamp(Tier, 0, MaxTier);

    protected override void Begin()
    {
        // These values hold for the gathering phase only; Appeared switches gravity to a positive
        // value for the burst.
        m_particles.Drag = 0.8f;
        m_particles.Gravity = -0.6f;
    }

    /// <summary>
    /// Stepping comes before the early return, so particles already in flight keep moving after
    /// emission stops at the appear moment.
    /// </summary>
    protected override void Tick(float dt)
    {
        m_particles.Step(dt);
        if (HasAppeared) return;
        // Motes drift up the column until the creature appears.
        m_emitClock += dt;
        // Seconds between motes: 0.05 at tier 0 (20 a second), 0.02 at tier 5 (50 a second).
        float every = 0.05f / (1 + 0.3f * Tier);
        // The remainder stays in the clock, so the rate does not depend on frame rate. At tier 0 a
        // step of 0.12 s from an empty clock emits two motes and carries 0.02 s over.
        while (m_emitClock > every)
        {
            m_emitClock -= every;
            var c = TierColor(Tier, Age);
            float x = Random.Range(-0.45f, 0.45f) * K;
            m_particles.Emit(ref Random, 1, new Vector2(x, Random.Range(0f, 0.3f)), 0.6f, 1.6f, 85, 95, 0.05f, 0.1f * K, 0.35f, 0.6f,
                c, Color.White, ParticleShape.Sparkle);
        }
    }

    protected override IEnumerator Timeline()
    {
        yield return new WaitForSeconds(AppearTime);
        Appeared();
        // Waits out the rest of the lifetime, 0.75 s with the defaults (1.2 - 0.45). Max keeps the
        // wait from going negative when AppearTime is longer than Lifetime.
        yield return new WaitForSeconds(MathF.Max(0, Lifetime - AppearTime));
        Finish();
    }

    private void Appeared()
    {
        if (HasAppeared) return;
        // Set before the callbacks run, so the burst counts as appeared for any code they reach;
        // it also stops the motes in Tick and opens the flash and rings in Draw.
        HasAppeared = true;
        int tier = Math.Clamp(Tier, 0, MaxTier);
        var c = TierColor(tier, Age);
        // The second colour is that of the next tier up, except that tiers 4 and 5 stay on their
        // own, so gold does not turn to rainbow. At tier 5 the 1.3 s offset moves the hue by 208
        // degrees (1.3 × 160), which keeps the two sprays apart.
        var c2 = TierColor(tier + (tier >= 4 ? 0 : 1), Age + 1.3f, 0.75f);
        m_particles.Gravity = 2.2f;
        // Stars go upwards only, between 15 and 165 degrees: 12 at tier 0, 47 at tier 5. The
        // sparkles below spread in all directions.
        m_particles.Emit(ref Random, 12 + 7 * tier, new Vector2(0, 0.7f), 1.8f * K, 3.4f * K, 15, 165, 0.1f, 0.2f * K, 0.45f, 0.8f, c, Color.White, ParticleShape.Star);
        m_particles.Emit(ref Random, 8 + 4 * tier, new Vector2(0, 0.5f), 1.2f, 3f * K, 0, 360, 0.08f, 0.16f * K, 0.35f, 0.7f, c2, Color.White, ParticleShape.Sparkle);
        // The callback is taken out of the property before it is called, so the effect no longer
        // holds it and a new one assigned during the call is not wiped.
        var appear = Appear;
        Appear = null;
        appear?.Invoke();
        // IsAlive is tested after the callback, since the callback may have destroyed this object.
        if (ReportAppear && IsAlive) GameObject.SendMessage("AppearDone");
    }

    public override void Draw(IPainter painter, Camera camera)
    {
        if (!Project(painter, camera, 0, out var b, out float ground)) return;
        float t = Age, k = K;
        int tier = Math.Clamp(Tier, 0, MaxTier);
        var col = TierColor(tier, t);
        // The gathering light outlasts the appear moment by 0.2 s, so it fades under the flash
        // instead of vanishing.
        if (t < AppearTime + 0.2f)
        {
            // Gathering: ground glow, column of light, a helix of motes.
            float grow = ArtMath.Smooth(t / AppearTime);
            // Full until the appear moment, then down to 0 over 0.2 s: 0.1 s after it, fade is
            // 0.5.
            float fade = t < AppearTime ? 1 : 1 - (t - AppearTime) / 0.2f;
            b.Ellipse(0, 0, 0.78f * k * grow, 0.78f * k * grow * ground, col.WithAlpha(0.3f * fade));
            b.Ellipse(0, 0, 0.45f * k * grow, 0.45f * k * grow * ground, Color.White.WithAlpha(0.3f * fade));
            // The boxes below are centred at half this height, so the column grows upwards with
            // its foot staying on the ground.
            float h = 2.5f * k * grow, w = 0.42f * k * (0.4f + 0.6f * grow);
            // Passing the half-width as the radius gives fully rounded ends; RoundBox lowers it
            // while the column is still shorter than it is wide.
            b.RoundBox(0, h * 0.5f, w, h * 0.5f, w, col.WithAlpha(0.16f * fade));
            b.RoundBox(0, h * 0.5f, w * 0.6f, h * 0.5f, w * 0.6f, col.WithAlpha(0.22f * fade));
            b.RoundBox(0, h * 0.5f, w * 0.22f, h * 0.5f, w * 0.22f, Color.White.WithAlpha(0.5f * fade));
            int motes = 6 + 2 * tier;
            for (int i = 0; i < motes; i++)
            {
                float a = t * 9f + i * ArtMath.Tau / motes;
                // Each mote climbs 1.4 column heights a second and wraps back to the foot. With 6
                // motes, mote 3 at 0.5 s is at (0.5 + 0.7) % 1 = 0.2 of the height.
                float y = (i / (float)motes + t * 1.4f) % 1f * h;
                // The helix narrows to half its radius at the top. Max avoids dividing by zero
                // while the column has no height yet.
                float r = 0.6f * k * (1 - 0.5f * y / MathF.Max(h, 0.01f));
                var mc = i % 2 == 0 ? col : Color.White;
                b.Circle(MathF.Cos(a) * r, y + MathF.Sin(a) * r * ground * 0.5f, 0.06f * k, mc.WithAlpha(fade));
            }
        }
        if (HasAppeared)
        {
            float s = t - AppearTime;
            float flash = 1 - ArtMath.Span(0, 0.28f, s);
            if (flash > 0)
            {
                b.Glow(0, 0.6f, 1.1f * k * (0.5f + s * 2f), Color.White.WithAlpha(0.85f * flash), 4);
                // From tier 3 up, ten rays 36 degrees apart, each 10 degrees wide, turn at 60
                // degrees a second about a point 0.7 up.
                if (tier >= 3)
                    for (int i = 0; i < 10; i++)
                    {
                        float a = i * 36f + t * 60f;
                        float a0 = (a - 5) * Mathx.Deg2Rad, a1 = (a + 5) * Mathx.Deg2Rad, len = 2.2f * k * (0.4f + s * 2);
                        b.Triangle(0, 0.7f, MathF.Cos(a0) * len, 0.7f + MathF.Sin(a0) * len, MathF.Cos(a1) * len, 0.7f + MathF.Sin(a1) * len, col.WithAlpha(0.5f * flash));
                    }
            }
            float ring = ArtMath.Span(0, 0.55f, s);
            if (ring < 1)
            {
                GroundRing(ref b, 0, (0.5f + 1.5f * ArtMath.Smooth(ring)) * k, ground, 0.16f * (1 - ring) + 0.03f, col.WithAlpha(1 - ring));
                if (tier >= 2)
                {
                    float r2 = ArtMath.Span(0.12f, 0.65f, s);
                    // The second ring starts 0.12 s late, and the test above 0 keeps it hidden
                    // until then.
                    if (r2 > 0 && r2 < 1) GroundRing(ref b, 0, (0.4f + 1.9f * ArtMath.Smooth(r2)) * k, ground, 0.1f * (1 - r2) + 0.02f, Color.White.WithAlpha(0.8f * (1 - r2)));
                }
            }
        }
        m_particles.Draw(ref b);
    }
}

/// <summary>The swirl around two creatures as they roll together to merge: coloured motes spiral in,
/// hearts float up, and the centre brightens until the merge.</summary>
public sealed class MergeSwirl : FieldEffect
{
    public const float DefaultLifetime = 1.3f;
    private readonly ParticleSet m_hearts = new(16);
    private float m_emit;

    public MergeSwirl() : base(DefaultLifetime) { }

    protected override void Begin() { m_hearts.Gravity = -0.9f; m_hearts.Drag = 1.2f; }

    protected override void Tick(float dt)
    {
        m_hearts.Step(dt);
        m_emit += dt;
        // At most one heart a frame: the clock is reset, not reduced, so a long frame causes no
        // cluster. Emission stops at 85% of the lifetime, about 1.1 s by default.
        if (m_emit >= 0.16f && Progress < 0.85f)
        {
            m_emit = 0;
            m_hearts.Emit(ref Random, 1, new Vector2(Random.Range(-0.5f, 0.5f), 0), 0.2f, 0.6f, 60, 120, 0.12f, 0.18f, 0.6f, 0.9f,
                ArtMath.Hsl(345, 0.9f, 0.7f), ArtMath.Hsl(320, 0.9f, 0.78f), ParticleShape.Heart);
        }
    }

    /// <summary>
    /// One colour per arm; Draw indexes this with its fixed count of three arms.
    /// </summary>
    private static readonly Color[] s_arms = { ArtMath.Hsl(330, 0.95f, 0.72f), ArtMath.Hsl(190, 0.95f, 0.68f), ArtMath.Hsl(50, 1f, 0.68f) };

    public override void Draw(IPainter painter, Camera camera)
    {
        if (!Project(painter, camera, 0, out var b, out _)) return;
        float p = Progress, t = Age;
        float fadeIn = ArtMath.Span(0, 0.12f, p);
        float glow = ArtMath.Smooth(p);
        b.Glow(0, 0, 0.35f + 0.6f * glow, Color.White.WithAlpha(0.55f * glow * fadeIn), 4);
        for (int arm = 0; arm < 3; arm++)
            for (int j = 0; j < 7; j++)
            {
                // Arms stand 120 degrees apart and turn at 430 degrees a second. Each trailing
                // mote lags 17 degrees, so the last one is 102 degrees behind and stays clear of
                // the next arm.
                float a = (arm * 120f + t * 430f - j * 17f) * Mathx.Deg2Rad;
                // The lead mote spirals in from radius 1.05 to 0.35 as progress goes from 0 to 1,
                // and each follower sits 7% of that further in.
                float r = (1.05f - 0.7f * p) * (1 - j * 0.07f);
                float size = (0.11f - j * 0.011f) * (0.6f + 0.4f * fadeIn);
                var c = s_arms[arm].WithAlpha(fadeIn * (1 - j * 0.1f));
                float x = MathF.Cos(a) * r, y = MathF.Sin(a) * r * 0.38f;
                if (j == 0) b.Star(x, y, size * 1.6f, size * 0.7f, t * 200f, c);
                else b.Circle(x, y, size, c);
            }
        m_hearts.Draw(ref b);
    }
}

/// <summary>The pop as a new creature lands: a flash, a ring on the ground, puffs and sparkles.</summary>
public sealed class LandingPop : FieldEffect
{
    public const float DefaultLifetime = 0.8f;
    /// <summary>
    /// Begin emits 29 particles in all (7 + 7 + 10 + 5), which stays within this size.
    /// </summary>
    private readonly ParticleSet m_particles = new(32);

    /// <summary>Main colour of the ring and sparkles.</summary>
    public Color Color { get; set; } = ArtMath.Hsl(48, 1f, 0.7f);

    public LandingPop() : base(DefaultLifetime) { }

    protected override void Begin()
    {
        m_particles.Gravity = 1.2f;
        m_particles.Drag = 2.5f;
        // Two narrow fans, this one to the right and the next to the left, push the dust out
        // sideways along the ground.
        m_particles.Emit(ref Random, 7, new Vector2(0, 0.15f), 1.6f, 2.4f, -15, 15, 0.14f, 0.22f, 0.35f, 0.55f, Color.White, Color.White.WithAlpha(0.8f), ParticleShape.Puff);
        m_particles.Emit(ref Random, 7, new Vector2(0, 0.15f), 1.6f, 2.4f, 165, 195, 0.14f, 0.22f, 0.35f, 0.55f, Color.White, Color.White.WithAlpha(0.8f), ParticleShape.Puff);
        // Color is read here once, so changing it later recolours the ring but not particles
        // already emitted. The longest life, 0.75 s, ends before the default lifetime of 0.8 s.
        m_particles.Emit(ref Random, 10, new Vector2(0, 0.6f), 2f, 3.6f, 30, 150, 0.07f, 0.14f, 0.4f, 0.7f, Color, Color.White, ParticleShape.Sparkle);
        m_particles.Emit(ref Random, 5, new Vector2(0, 0.8f), 1.5f, 2.8f, 50, 130, 0.1f, 0.16f, 0.5f, 0.75f, Color, Color.White, ParticleShape.Star);
    }

    protected override void Tick(float dt) => m_particles.Step(dt);

    public override void Draw(IPainter painter, Camera camera)
    {
        if (!Project(painter, camera, 0, out var b, out float ground)) return;
        float t = Age;
        float flash = 1 - ArtMath.Span(0, 0.2f, t);
        if (flash > 0) b.Glow(0, 0.6f, 1.1f * (0.6f + t * 2.5f), Color.White.WithAlpha(0.8f * flash), 4);
        float ring = ArtMath.Span(0, 0.5f, t);
        if (ring < 1) GroundRing(ref b, 0.02f, 0.3f + 1.3f * ArtMath.Smooth(ring), ground, 0.14f * (1 - ring) + 0.03f, Color.WithAlpha(1 - ring));
        m_particles.Draw(ref b);
    }
}

/// <summary>Stars circling over a creature's head after it was spun.</summary>
public sealed class SpinStars : FieldEffect
{
    public const float DefaultLifetime = 1.1f;

    /// <summary>Height of the circle above the effect's position, world units.</summary>
    public float Height { get; set; } = 1.7f;
    public float Radius { get; set; } = 0.6f;
    public int Count { get; set; } = 4;

    public SpinStars() : base(DefaultLifetime) { }

    public override void Draw(IPainter painter, Camera camera)
    {
        if (!Project(painter, camera, 0, out var b, out _)) return;
        float t = Age;
        // Fades in over the first 0.1 s and out over the last 0.3 s of whatever Lifetime is set.
        float alpha = ArtMath.Span(0, 0.1f, t) * (1 - ArtMath.Span(Lifetime - 0.3f, Lifetime, t));
        if (alpha <= 0) return;
        // OutBack overshoots, so the stars swell briefly past full size before settling.
        float pop = 0.6f + 0.4f * Easing.Evaluate(Ease.OutBack, ArtMath.Span(0, 0.25f, t));
        int n = Math.Clamp(Count, 1, 8);
        // The trail runs backwards so the two faint dots are painted first and the star at the
        // head lands on top.
        for (int i = 0; i < n; i++)
            for (int trail = 2; trail >= 0; trail--)
            {
                float a = (t * 520f - trail * 14f + i * 360f / n) * Mathx.Deg2Rad;
                float x = MathF.Cos(a) * Radius, y = Height + MathF.Sin(a) * Radius * 0.32f;
                // Stars behind the head are a little smaller.
                float depth = 0.85f + 0.15f * -MathF.Sin(a);
                // Depth is 0.7 at the far side of the circle (sine 1) and 1 at the near side.
                float s = 0.19f * pop * depth * (1 - trail * 0.28f);
                var c = (trail == 0 ? ArtColors.StarYellow : Color.White).WithAlpha(alpha * (1 - trail * 0.35f));
                if (trail == 0)
                {
                    var rim = ArtColors.FlameOrange.WithAlpha(alpha);
                    // A star 25% larger at the same centre and angle shows as an orange edge
                    // around the yellow one.
                    b.Star(x, y, s * 1.25f, s * 0.6f, t * 300f, rim);
                    b.Star(x, y, s, s * 0.45f, t * 300f, c);
                }
                else b.Circle(x, y, s * 0.3f, c);
            }
    }
}

/// <summary>A generic burst of particles: set the look before its first frame.</summary>
public sealed class ParticleBurst : FieldEffect
{
    /// <summary>
    /// Null until Begin, because its size comes from Count, which the creator may still change;
    /// Alive, Tick and Draw all allow for that.
    /// </summary>
    private ParticleSet? m_particles;

    public int Count { get; set; } = 24;
    public ParticleShape Shape { get; set; } = ParticleShape.Sparkle;
    public Color ColorA { get; set; } = ArtMath.Hsl(48, 1f, 0.7f);
    public Color ColorB { get; set; } = Color.White;
    public float SpeedMin { get; set; } = 1.5f;
    public float SpeedMax { get; set; } = 3.5f;
    /// <summary>Emission angles in degrees (0 = right, 90 = up).</summary>
    public float AngleFrom { get; set; }
    public float AngleTo { get; set; } = 360f;
    public float SizeMin { get; set; } = 0.07f;
    public float SizeMax { get; set; } = 0.15f;
    public float ParticleLifeMin { get; set; } = 0.4f;
    public float ParticleLifeMax { get; set; } = 0.8f;
    public float Gravity { get; set; } = 2f;
    /// <summary>Height above the effect's position the particles start from, world units.</summary>
    public float Height { get; set; } = 0.5f;

    public ParticleBurst() : base(0.9f) { }

    public int Alive => m_particles?.Alive ?? 0;

    protected override void Begin()
    {
        // The look is copied into the particles at this point, so later changes to these
        // properties do nothing.
        m_particles = new ParticleSet(Count) { Gravity = Gravity };
        m_particles.Emit(ref Random, Count, new Vector2(0, Height), SpeedMin, SpeedMax, AngleFrom, AngleTo, SizeMin, SizeMax,
            ParticleLifeMin, ParticleLifeMax, ColorA, ColorB, Shape);
        // Stretches the lifetime to cover the longest-lived particle: 1.5 s of particle life gives
        // 1.5 s, while the default 0.8 leaves 0.9. This takes effect because the base starts the
        // timeline after Begin. A lifetime of 0 or less means no timed end and is left alone.
        if (Lifetime > 0) Lifetime = MathF.Max(Lifetime, ParticleLifeMax);
    }

    protected override void Tick(float dt) => m_particles?.Step(dt);

    public override void Draw(IPainter painter, Camera camera)
    {
        if (m_particles is null || !Project(painter, camera, 0, out var b, out _)) return;
        m_particles.Draw(ref b);
    }
}
