using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Hands the height of the ground plane to the shadow material of its object's mesh.</summary>
public sealed class PlanarShadow : Component
{
    public const string PlaneHeightParameter = "planeHeight";

    public float planeHeight;

    protected override void Start()
    {
        if (GetComponent<MeshMaterials>()?.Material is { } material) material.SetFloat(PlaneHeightParameter, planeHeight);
    }
}

/// <summary>
/// A one-shot particle effect: it hides itself once its particles are done (start lifetime plus
/// duration) and, outside the game scene (no "UIManager" object), also destroys itself then.
/// </summary>
public sealed class AutoDestroyPS : Component
{
    /// <summary>The game scene's screen owner; where it exists the effect is pooled, not destroyed.</summary>
    public const string ScreenOwnerName = "UIManager";

    /// <summary>Longest lifetime of one particle, seconds.</summary>
    public float startLifetime = 1f;
    /// <summary>How long the system emits, seconds.</summary>
    public float duration = 1f;
    public float timeLeft;

    protected override void Awake()
    {
        timeLeft = startLifetime + duration;
        if (World.Find(ScreenOwnerName) is null) GameObject.Destroy(timeLeft);
    }

    protected override void OnEnable()
    {
        // A pooled copy shown again plays its whole life again.
        if (timeLeft <= 0f) timeLeft = startLifetime + duration;
    }

    protected override void Update()
    {
        if (timeLeft <= 0f) return;
        timeLeft -= World.Clock.DeltaTime;
        if (timeLeft <= 0f) GameObject.SetActive(false);
    }
}
