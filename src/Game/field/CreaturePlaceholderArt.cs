using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Stand-in looks for creatures and field effects until the creature art is in: round bodies tinted
/// by name and simple rings. Everything that depends on the art goes through this one class.
/// </summary>
internal static class CreaturePlaceholderArt
{
    /// <summary>The six states every creature animator has.</summary>
    public static void AddStates(Animator animator)
    {
        animator.AddState(new AnimState(AnimalComponent.IdleState, 1.6f, loop: true));
        animator.AddState(new AnimState(AnimalComponent.WalkState, 0.5f, loop: true));
        animator.AddState(new AnimState(AnimalComponent.RollState, 0.45f, loop: true));
        animator.AddState(new AnimState(AnimalComponent.ProjectileState, 0.45f));
        animator.AddState(new AnimState(AnimalComponent.TakeDamageState, 0.4f));
        animator.AddState(new AnimState(AnimalComponent.DieState, 1.0f));
    }

    public static void DressCreature(GameObject model, string name, bool knight)
    {
        var look = model.AddComponent<PlaceholderCreatureRenderer>();
        look.Knight = knight;
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        float hue = (h % 997) * 0.618034f % 1f;
        look.Body = knight ? new Color(0.62f, 0.66f, 0.78f) : FromHue(hue, 0.55f, 0.92f);
    }

    public static void DressEffect(GameObject effect, string kind, float life, int tier)
    {
        var look = effect.AddComponent<PlaceholderEffectRenderer>();
        look.Life = life;
        look.Tint = kind switch
        {
            "MergeAnimalEffect" => new Color(1f, 0.85f, 0.3f),
            "SpinEffect" => new Color(0.6f, 0.95f, 1f),
            "SpecialSummonEffect" => new Color(0.85f, 0.55f, 1f),
            "ResetRewardEffect" => new Color(1f, 0.7f, 0.3f),
            "Appear" => FromHue(0.13f + 0.14f * tier, 0.6f, 1f),
            _ => new Color(1f, 1f, 0.85f),
        };
        look.Size = kind == "Appear" ? 1.2f + 0.25f * tier : 1.1f;
    }

    /// <summary>The full-screen look of the fever close-up.</summary>
    public static void DressFeverEffect(GameObject effect) => effect.AddComponent<PlaceholderFeverRenderer>();

    private static Color FromHue(float h, float s, float v)
    {
        float r = MathF.Abs(h * 6 - 3) - 1, g = 2 - MathF.Abs(h * 6 - 2), b = 2 - MathF.Abs(h * 6 - 4);
        r = Math.Clamp(r, 0, 1); g = Math.Clamp(g, 0, 1); b = Math.Clamp(b, 0, 1);
        return new Color(v * (1 - s + s * r), v * (1 - s + s * g), v * (1 - s + s * b));
    }
}

/// <summary>A round body with ears and eyes, bobbing by its animation state; a soft shadow while the
/// shadow material is set.</summary>
internal sealed class PlaceholderCreatureRenderer : Renderer
{
    public bool Knight;
    public Color Body = Color.White;
    private Animator? m_animator;
    private MeshMaterials? m_materials;

    protected override void Awake()
    {
        m_animator = GetComponent<Animator>();
        m_materials = GetComponent<MeshMaterials>();
    }

    public override void Draw(IPainter painter, Camera camera)
    {
        var root = Transform.Parent ?? Transform;
        float scale = root.LossyScale.X;
        float ppu = camera.PixelsPerUnit();
        var feet = Transform.Position;
        string state = m_animator?.CurrentStateName ?? AnimalComponent.IdleState;
        float phase = m_animator?.Phase ?? 0f;
        float bob = 0f, squash = 1f, tilt = 0f;
        var body = Body;
        switch (state)
        {
            case AnimalComponent.WalkState: bob = MathF.Abs(MathF.Sin(phase * MathF.PI * 2)) * 0.15f; break;
            case AnimalComponent.RollState: tilt = phase * MathF.PI * 2; break;
            case AnimalComponent.ProjectileState: squash = 1f - 0.2f * MathF.Sin(phase * MathF.PI); break;
            case AnimalComponent.TakeDamageState: body = Color.Lerp(body, new Color(1f, 0.3f, 0.3f), 1f - phase); break;
            case AnimalComponent.DieState: squash = MathF.Max(0.15f, 1f - phase); break;
            default: squash = 1f + 0.04f * MathF.Sin(phase * MathF.PI * 2); break;
        }

        float r = (Knight ? 0.45f : 0.55f) * scale * ppu;
        if (m_materials is null || m_materials.ShowsShadow)
            painter.FillEllipse(camera.WorldToScreen(new Vector3(feet.X, 0.01f, feet.Z)), r * 0.95f, r * 0.4f, new Color(0, 0, 0, 0.22f));
        var centre = camera.WorldToScreen(feet + new Vector3(0, (0.55f + bob) * scale, 0));
        float ry = r * squash;
        painter.FillEllipse(centre + new Vector2(0, r - ry), r, ry, body);
        if (Knight)
        {
            painter.FillTriangle(centre + new Vector2(-r * 0.5f, -ry * 0.7f), centre + new Vector2(r * 0.5f, -ry * 0.7f),
                centre + new Vector2(0, -ry * 1.6f), new Color(0.85f, 0.2f, 0.25f));
        }
        else
        {
            var ear = Color.Lerp(body, Color.Black, 0.15f);
            painter.FillCircle(centre + new Vector2(-r * 0.6f, -ry * 0.85f), r * 0.3f, ear);
            painter.FillCircle(centre + new Vector2(r * 0.6f, -ry * 0.85f), r * 0.3f, ear);
        }
        // Eyes on the side the creature faces.
        var fwd = root.Forward;
        var shift = new Vector2(fwd.X, -fwd.Z * 0.3f) * r * 0.35f;
        float spin = MathF.Sin(tilt) * r * 0.3f;
        var eye = new Color(0.12f, 0.1f, 0.12f);
        painter.FillCircle(centre + shift + new Vector2(-r * 0.3f + spin, -ry * 0.15f), r * 0.11f, eye);
        painter.FillCircle(centre + shift + new Vector2(r * 0.3f + spin, -ry * 0.15f), r * 0.11f, eye);
        World.ScreenRecord.AddImage(root.GameObject.Name, new RectF(centre.X - r, centre.Y - ry, 2 * r, 2 * ry), body, root.GameObject);
    }
}

/// <summary>An expanding, fading ring with a few sparkles.</summary>
internal sealed class PlaceholderEffectRenderer : Renderer
{
    public float Life = 1f;
    public float Size = 1f;
    public Color Tint = Color.White;
    private float m_age;

    public PlaceholderEffectRenderer() { SortingOrder = 10; }

    protected override void Update() => m_age += World.Clock.DeltaTime;

    public override void Draw(IPainter painter, Camera camera)
    {
        float t = Life > 0 ? Math.Clamp(m_age / Life, 0f, 1f) : 0.5f;
        float ppu = camera.PixelsPerUnit();
        var c = camera.WorldToScreen(Transform.Position);
        float r = Size * ppu * (0.4f + 0.8f * t);
        float a = 1f - t;
        painter.StrokeCircle(c, r, MathF.Max(2f, 0.12f * ppu * a), Tint.WithAlpha(0.8f * a));
        for (int i = 0; i < 6; i++)
        {
            float ang = i * MathF.PI / 3f + t * 2f;
            painter.FillCircle(c + new Vector2(MathF.Cos(ang), MathF.Sin(ang) * 0.5f) * r * 1.1f, 0.06f * ppu + 2f, Tint.WithAlpha(a));
        }
    }
}

/// <summary>Golden rays turning round the screen's centre.</summary>
internal sealed class PlaceholderFeverRenderer : Renderer
{
    private Animator? m_animator;

    public PlaceholderFeverRenderer() { SortingOrder = -500; }

    protected override void Awake() => m_animator = GetComponent<Animator>();

    public override float SortDepth(Camera camera) => float.MaxValue;

    public override void Draw(IPainter painter, Camera camera)
    {
        float w = camera.PixelWidth, h = camera.PixelHeight;
        var c = new Vector2(w * 0.5f, h * 0.5f);
        float turn = (m_animator?.StateSeconds ?? 0f) * 20f;
        float reach = MathF.Sqrt(w * w + h * h);
        painter.FillRect(new RectF(0, 0, w, h), new Color(0.35f, 0.12f, 0.45f, 0.85f));
        for (int i = 0; i < 12; i++)
            painter.FillRing(c, 0f, reach, turn + i * 30f, turn + i * 30f + 12f, new Color(1f, 0.85f, 0.35f, 0.35f));
    }
}
