using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Dresses the field's templates with the creature art: a creature model gets its figure, each
/// field effect its look, the fever close-up its full-screen rays. The field's templates keep their
/// own timing (lifetimes, the appear moment); these only draw.
/// </summary>
public static class FieldArt
{
    /// <summary>The six animation states on a creature's animator.</summary>
    public static void AddStates(Animator animator) => CreatureAnimStates.Register(animator);

    /// <summary>Puts the figure of <paramref name="name"/> on a creature's model node (which holds its animator).</summary>
    public static FigureRenderer DressCreature(GameObject model, string name, bool knight)
    {
        FigureRenderer r = knight ? model.AddComponent<KnightRenderer>() : model.AddComponent<CreatureRenderer>();
        r.LookName = name;
        r.Animator = model.GetComponent<Animator>();
        return r;
    }

    /// <summary>The look of a field effect by its kind ("SummonEffect", "MergeAnimalEffect", "SpinEffect",
    /// "SpecialSummonEffect", "MergeEffect", "ResetRewardEffect", "MergeBurst", "Appear").</summary>
    public static void DressEffect(GameObject effect, string kind, float life, int tier)
    {
        switch (kind)
        {
            case "Appear":
                // The appear template's own animation places the creature and removes the object, often
                // before the burst has faded; the burst therefore plays beside it, on its own.
                var spawner = effect.AddComponent<AppearBurstSpawner>();
                spawner.Tier = tier;
                spawner.AppearAt = life * FieldEffects.AppearMoment;
                break;
            case "SummonEffect": Fit(effect.AddComponent<LandingPop>(), life); break;
            case "SpecialSummonEffect":
            {
                var pop = effect.AddComponent<LandingPop>();
                pop.Color = ArtMath.Hsl(285, 0.95f, 0.72f);
                pop.Size = 1.35f;
                Fit(pop, life);
                break;
            }
            case "MergeAnimalEffect":
            {
                var swirl = effect.AddComponent<MergeSwirl>();
                swirl.Size = 1.2f;
                Fit(swirl, life);
                break;
            }
            case "SpinEffect": Fit(effect.AddComponent<SpinStars>(), life); break;
            case "MergeEffect":
            {
                var burst = effect.AddComponent<ParticleBurst>();
                burst.Shape = ParticleShape.Star;
                burst.ColorA = ArtMath.Hsl(48, 1f, 0.68f);
                burst.ColorB = ArtMath.Hsl(330, 0.95f, 0.8f);
                burst.Count = 22;
                burst.AngleFrom = 10; burst.AngleTo = 170;
                burst.Height = 0.8f;
                Fit(burst, life);
                break;
            }
            case "ResetRewardEffect":
            {
                var burst = effect.AddComponent<ParticleBurst>();
                burst.Shape = ParticleShape.Dot;
                burst.ColorA = ArtColors.Gold; burst.ColorB = ArtColors.GoldLight;
                burst.Count = 30;
                burst.AngleFrom = 40; burst.AngleTo = 140;
                burst.SpeedMin = 2.5f; burst.SpeedMax = 5f;
                burst.Gravity = 6f;
                Fit(burst, life);
                break;
            }
            default:
                Fit(effect.AddComponent<ParticleBurst>(), life);
                break;
        }
    }

    /// <summary>The full-screen look of the fever close-up, on the object holding its animator.</summary>
    public static void DressFeverEffect(GameObject effect) => effect.AddComponent<FeverRays>();

    // The object is removed by its own timer; the look ends no later, and is not the one to remove it.
    private static void Fit(FieldEffect fx, float life)
    {
        if (life > 0) fx.Lifetime = MathF.Min(fx.Lifetime > 0 ? fx.Lifetime : life, life);
        fx.DestroyWhenDone = false;
    }
}

/// <summary>Starts an <see cref="AppearBurst"/> beside its object (same parent and place) when the object first runs.</summary>
public sealed class AppearBurstSpawner : Component
{
    public int Tier { get; set; }
    /// <summary>Seconds to the appear moment, matching the object's own animation.</summary>
    public float AppearAt { get; set; } = AppearBurst.DefaultAppearTime;
    public AppearBurst? Burst { get; private set; }

    protected override void Start()
    {
        var go = new GameObject(World, "AppearBurst", Transform.Parent);
        go.Layer = GameObject.Layer;
        go.Transform.Position = Transform.Position;
        go.Transform.LocalScale = Transform.LocalScale;
        Burst = go.AddComponent<AppearBurst>();
        Burst.Tier = Tier;
        Burst.AppearTime = AppearAt;
        Burst.ReportAppear = false;
    }
}

/// <summary>Golden rays turning behind the close-up, with a soft vignette and twinkles.</summary>
public sealed class FeverRays : Renderer
{
    private static readonly Color s_back = ArtMath.Hsl(285, 0.55f, 0.22f, 0.88f);
    private static readonly Color s_ray = ArtMath.Hsl(45, 1f, 0.7f, 0.22f);
    private static readonly Color s_core = ArtMath.Hsl(48, 1f, 0.8f, 0.35f);
    private Animator? m_animator;

    public FeverRays() { SortingOrder = -500; }

    protected override void Awake() => m_animator = GetComponent<Animator>();

    /// <summary>Behind everything the close-up shows.</summary>
    public override float SortDepth(Camera camera) => float.MaxValue;

    public override void Draw(IPainter painter, Camera camera)
    {
        float w = painter.Width, h = painter.Height;
        var c = new Vector2(w * 0.5f, h * 0.5f);
        float t = m_animator?.StateSeconds ?? 0f;
        float reach = MathF.Sqrt(w * w + h * h);
        painter.FillRect(new RectF(0, 0, w, h), s_back);
        for (int i = 0; i < 14; i++)
        {
            float a = t * 18f + i * (360f / 14);
            painter.FillRing(c, 0f, reach, a, a + 11f, s_ray);
        }
        float pulse = 1 + 0.08f * MathF.Sin(t * 3f);
        float r = MathF.Min(w, h) * 0.42f * pulse;
        for (int i = 0; i < 5; i++) painter.FillCircle(c, r * (1 - i * 0.16f), s_core.WithAlpha(s_core.A * (0.35f + i * 0.15f)));
        var b = new VectorBrush(painter, Vector2.Zero, MathF.Min(w, h) * 0.05f);
        for (int i = 0; i < 16; i++)
        {
            uint hash = ArtMath.StableHashPoint(i, 7);
            float x = (hash % 1000) / 1000f * w, y = (hash / 1000 % 1000) / 1000f * h;
            float tw = 0.5f + 0.5f * MathF.Sin(t * 4f + i * 1.7f);
            b.Origin = new Vector2(x, y);
            b.Sparkle(0, 0, 0.3f + 0.5f * tw, Color.White.WithAlpha(0.3f + 0.6f * tw), t * 30f);
        }
    }
}
