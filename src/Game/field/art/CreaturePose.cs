using Kestrel.Engine;

namespace Kestrel.Game;

public enum EyeMode { Open, Closed, Happy, Squint, Dead }
public enum MouthMode { Normal, Open, Oh, Wobbly }

/// <summary>How a figure stands this frame: offsets, squash, turns, fade and face, from its animation state.</summary>
public struct CreaturePose
{
    /// <summary>Raise off the ground, body units.</summary>
    public float Hop;
    public float SquashX, SquashY;
    /// <summary>Lean forward (towards the facing side), degrees.</summary>
    public float Lean;
    /// <summary>Whole-body turn about the body centre, degrees.</summary>
    public float Spin;
    /// <summary>Falling over about the feet, towards the back, degrees.</summary>
    public float Fall;
    /// <summary>Sideways jolt, body units.</summary>
    public float ShakeX;
    public float Alpha;
    public float Flash;
    public Color FlashColor;
    public EyeMode Eyes;
    public MouthMode Mouth;
    /// <summary>Wing beat, −1..1.</summary>
    public float Flap;
    /// <summary>Tail swing, −1..1.</summary>
    public float Wag;
    /// <summary>Foot lifts, body units.</summary>
    public float StepLeft, StepRight;
    /// <summary>0 at rest, 1 arms (or sword) thrust forward.</summary>
    public float Reach;
    /// <summary>−1 wound up behind, 1 swung through (the hero's sword).</summary>
    public float Swing;

    public static CreaturePose Rest => new() { SquashX = 1, SquashY = 1, Alpha = 1, FlashColor = Color.White };

    private static readonly Color s_hurtRed = new(1f, 0.25f, 0.22f);

    /// <summary>
    /// The pose for a state at a phase (0..1 within one play), with <paramref name="time"/> the figure's
    /// running clock for the ambient motion (breathing, wings, tail) and <paramref name="seconds"/>
    /// the time spent in the state.
    /// </summary>
    public static CreaturePose Evaluate(CreatureState state, float phase, float seconds, float time, bool flies)
    {
        var p = Rest;
        p.Flap = MathF.Sin(time * (flies ? 13f : 5f));
        p.Wag = MathF.Sin(time * 3.1f);
        switch (state)
        {
            case CreatureState.Idle:
            {
                float s = MathF.Sin(phase * ArtMath.Tau);
                p.SquashY = 1 + 0.04f * s;
                p.SquashX = 1 - 0.03f * s;
                break;
            }
            case CreatureState.Walk:
            {
                float w = MathF.Sin(phase * ArtMath.Tau);
                float bob = MathF.Abs(MathF.Sin(phase * ArtMath.Tau));
                p.Hop = 0.12f * bob;
                p.Lean = 4f + 5f * w;
                // Squash as a foot lands (bob near 0), stretch at the top of the step.
                p.SquashY = 0.94f + 0.09f * bob;
                p.SquashX = 1.05f - 0.07f * bob;
                p.StepLeft = MathF.Max(0, w) * 0.14f;
                p.StepRight = MathF.Max(0, -w) * 0.14f;
                p.Wag = MathF.Sin(phase * ArtMath.Tau * 2);
                break;
            }
            case CreatureState.Roll:
            {
                // A springy hop with a full turn in the air; squashed on take-off and landing.
                float air = ArtMath.Span(0.15f, 0.85f, phase);
                p.Hop = 0.55f * ArtMath.Bump(air);
                p.Spin = 360f * ArtMath.Smooth(air);
                float ground = phase < 0.15f ? 1 - phase / 0.15f : phase > 0.85f ? (phase - 0.85f) / 0.15f : 0;
                p.SquashY = 1 - 0.2f * ground + 0.08f * ArtMath.Bump(air);
                p.SquashX = 1 + 0.16f * ground - 0.05f * ArtMath.Bump(air);
                p.Eyes = EyeMode.Happy;
                p.Mouth = MouthMode.Open;
                p.StepLeft = p.StepRight = 0.1f * ArtMath.Bump(air);
                break;
            }
            case CreatureState.Projectile:
            {
                if (phase >= 1f) { p = Evaluate(CreatureState.Idle, time / 2.2f % 1f, seconds, time, flies); break; }
                // Wind up (lean back, squash), release (lunge forward, stretch), settle.
                float wind = ArtMath.Span(0f, 0.35f, phase), shot = ArtMath.Span(0.35f, 0.5f, phase), back = ArtMath.Span(0.5f, 1f, phase);
                float lean = -9f * ArtMath.Smooth(wind) + 25f * ArtMath.Smooth(shot);
                lean *= 1 - ArtMath.Smooth(back);
                p.Lean = lean;
                float stretch = ArtMath.Bump(ArtMath.Span(0.3f, 0.7f, phase));
                p.SquashX = 1 - 0.08f * ArtMath.Bump(wind) + 0.12f * stretch;
                p.SquashY = 1 + 0.06f * ArtMath.Bump(wind) - 0.08f * stretch;
                p.Reach = ArtMath.Smooth(shot) * (1 - ArtMath.Smooth(back));
                p.Swing = -ArtMath.Smooth(wind) + 2f * ArtMath.Smooth(shot) - ArtMath.Smooth(back);
                p.Mouth = phase > 0.3f && phase < 0.75f ? MouthMode.Open : MouthMode.Normal;
                p.Eyes = phase > 0.3f && phase < 0.6f ? EyeMode.Squint : EyeMode.Open;
                break;
            }
            case CreatureState.TakeDamage:
            {
                if (phase >= 1f) { p = Evaluate(CreatureState.Idle, time / 2.2f % 1f, seconds, time, flies); break; }
                float k = 1 - ArtMath.Smooth(phase);
                p.ShakeX = MathF.Sin(phase * 48f) * 0.1f * k;
                p.Lean = -12f * k;
                p.SquashX = 1 + 0.12f * k;
                p.SquashY = 1 - 0.12f * k;
                // White first, then red, fading out.
                if (phase < 0.12f) { p.Flash = 0.85f; p.FlashColor = Color.White; }
                else { p.Flash = 0.6f * (1 - ArtMath.Span(0.12f, 0.8f, phase)); p.FlashColor = s_hurtRed; }
                p.Eyes = phase < 0.75f ? EyeMode.Squint : EyeMode.Open;
                p.Mouth = phase < 0.75f ? MouthMode.Oh : MouthMode.Normal;
                break;
            }
            case CreatureState.Die:
            {
                // A last jolt, then it keels over and fades away.
                float jolt = ArtMath.Span(0f, 0.2f, phase), fall = ArtMath.Span(0.15f, 0.55f, phase), fade = ArtMath.Span(0.5f, 1f, phase);
                p.Hop = 0.3f * ArtMath.Bump(jolt);
                p.Fall = 90f * Easing.Evaluate(Ease.OutBounce, fall);
                p.SquashX = 1 + 0.1f * ArtMath.Bump(jolt);
                p.SquashY = 1 - 0.1f * ArtMath.Bump(jolt);
                p.Alpha = 1 - ArtMath.Smooth(fade);
                p.Flash = 0.5f * (1 - jolt) * (phase < 0.2f ? 1 : 0);
                p.FlashColor = s_hurtRed;
                p.Eyes = phase < 0.15f ? EyeMode.Squint : EyeMode.Dead;
                p.Mouth = MouthMode.Wobbly;
                p.Flap = 0; p.Wag = 0;
                break;
            }
        }
        return p;
    }

    /// <summary>
    /// A boss's own weight: slow, deep breathing at rest; a hit is a quick squash with a white flash; its
    /// death a shake and a flash, then it sinks down and fades. Other states pose as any creature's.
    /// </summary>
    public static CreaturePose EvaluateBoss(CreatureState state, float phase, float seconds, float time, bool flies)
    {
        switch (state)
        {
            case CreatureState.Idle:
            case CreatureState.TakeDamage when seconds >= BossFlinchSeconds:
            {
                var p = Rest;
                p.Flap = MathF.Sin(time * (flies ? 6f : 2.5f));
                p.Wag = MathF.Sin(time * 1.4f);
                // About one breath in three seconds: the chest swells, the body settles.
                float s = MathF.Sin(time * 2.1f);
                p.SquashY = 1 + 0.055f * s;
                p.SquashX = 1 - 0.035f * s;
                p.Lean = 1.5f * MathF.Sin(time * 1.05f);
                p.Mouth = s > 0.75f ? MouthMode.Open : MouthMode.Normal;
                return p;
            }
            case CreatureState.TakeDamage:
            {
                var p = Rest;
                float k = 1 - ArtMath.Smooth(seconds / BossFlinchSeconds);
                p.SquashX = 1 + 0.14f * k;
                p.SquashY = 1 - 0.16f * k;
                p.ShakeX = MathF.Sin(seconds * 90f) * 0.05f * k;
                // Bright at the blow, gone within a fifth of a second: a hail of blows never leaves it white.
                p.Flash = 0.7f * k * k;
                p.FlashColor = Color.White;
                p.Eyes = EyeMode.Squint;
                p.Mouth = MouthMode.Oh;
                return p;
            }
            case CreatureState.Die:
            {
                var p = Rest;
                // Shake (0 to 0.35), a white flash, then it sinks into itself and fades.
                float shake = 1 - ArtMath.Span(0f, 0.4f, phase);
                float sink = ArtMath.Smooth(ArtMath.Span(0.3f, 0.85f, phase));
                p.ShakeX = MathF.Sin(seconds * 75f) * 0.12f * shake;
                p.Flash = phase < 0.4f ? 0.55f + 0.4f * MathF.Abs(MathF.Sin(seconds * 30f)) : 0.9f * (1 - ArtMath.Span(0.4f, 0.6f, phase));
                p.FlashColor = Color.White;
                p.SquashY = 1 - 0.7f * sink;
                p.SquashX = 1 + 0.35f * sink;
                p.Alpha = 1 - ArtMath.Smooth(ArtMath.Span(0.5f, 1f, phase));
                p.Eyes = phase < 0.3f ? EyeMode.Squint : EyeMode.Dead;
                p.Mouth = MouthMode.Wobbly;
                return p;
            }
            default:
                return Evaluate(state, phase, seconds, time, flies);
        }
    }

    /// <summary>How long a boss's flinch lasts.</summary>
    public const float BossFlinchSeconds = 0.22f;
}
