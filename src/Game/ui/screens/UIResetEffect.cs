using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The rebirth effect: a full-screen flood of warm light. <see cref="FadeIn"/> fills the screen
/// ("Effect_Rebirth_in") and reports when it is full; <see cref="FadeOut"/> clears it again
/// ("Effect_Rebirth_out"), reporting once half-way (when the new meadow can be shown under it) and at
/// its end, when the layer hides. A building block of a reset: nothing in the game starts one yet.
/// </summary>
public sealed class UIResetEffect : Component
{
    public const string FadeInState = "Effect_Rebirth_in";
    public const string FadeOutState = "Effect_Rebirth_out";
    public const float FadeInSeconds = 0.9f;
    public const float FadeOutSeconds = 1.2f;

    /// <summary>The effect's full-screen layer.</summary>
    public GameObject objectCanvas = null!;
    public Animator animator = null!;
    public Action? fadeInDone;
    public Action? fadeOutProgress1;
    public Action? fadeOutDone;

    private UIAnimatedIcon m_light = null!;
    private float m_cover;

    /// <summary>Builds the hidden layer, drawn over everything, under <paramref name="parent"/>.</summary>
    public static UIResetEffect Build(Transform parent)
    {
        var world = parent.GameObject.World;
        var go = new GameObject(world, "UIResetEffect", parent);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortingOrder = UIManager.PopupSortingOrder + 200;
        var effect = go.AddComponent<UIResetEffect>();
        effect.objectCanvas = go;
        var layer = UIStyle.Node("Light", go.Transform).Stretch();
        var light = layer.GameObject.AddComponent<UIAnimatedIcon>();
        light.RecordName = "rebirth";
        light.RaycastTarget = true;   // nothing behind takes a press while it shows
        light.Painter = effect.Draw;
        effect.m_light = light;
        var anim = go.AddComponent<Animator>();
        anim.UpdateMode = AnimatorUpdateMode.Unscaled;
        anim.AddState(new AnimState(FadeInState, FadeInSeconds) { Updated = (_, t) => effect.m_cover = t }
            .AddEvent(1f, _ => effect.FadeInDone()));
        anim.AddState(new AnimState(FadeOutState, FadeOutSeconds) { Updated = (_, t) => effect.m_cover = 1f - t }
            .AddEvent(0.5f, _ => effect.FadeOutProgress1())
            .AddEvent(1f, _ => effect.FadeOutDone()));
        effect.animator = anim;
        go.SetActive(false);
        return effect;
    }

    /// <summary>Shows or hides the layer.</summary>
    public void Display(bool display) => objectCanvas.SetActive(display);

    /// <summary>Floods the screen; <paramref name="done"/> runs when it is covered.</summary>
    public void FadeIn(Action? done)
    {
        fadeInDone = done;
        Display(true);
        m_cover = 0f;
        animator.Play(FadeInState);
    }

    /// <summary>Clears the screen; <paramref name="progress"/> runs half-way, <paramref name="done"/> at the end (then the layer hides).</summary>
    public void FadeOut(Action? progress, Action? done)
    {
        fadeOutProgress1 = progress;
        fadeOutDone = done;
        Display(true);
        m_cover = 1f;
        animator.Play(FadeOutState);
    }

    public void FadeInDone()
    {
        var done = fadeInDone;
        fadeInDone = null;
        done?.Invoke();
    }

    public void FadeOutProgress1()
    {
        var progress = fadeOutProgress1;
        fadeOutProgress1 = null;
        progress?.Invoke();
    }

    public void FadeOutDone()
    {
        var done = fadeOutDone;
        fadeOutDone = null;
        done?.Invoke();
        Display(false);
    }

    /// <summary>True while the layer covers the screen wholly (between the end of a fade-in and a fade-out's start).</summary>
    public float Cover => m_cover;

    private void Draw(IPainter p, RectF r, Color tint, float time)
    {
        float k = Math.Clamp(m_cover, 0f, 1f);
        if (k <= 0.001f) return;
        var c = r.Center;
        float reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f;
        p.FillRect(r, UIPalette.RebirthWash.WithAlpha(k * k));
        for (int i = 0; i < 3; i++)
        {
            float radius = reach * (0.3f + 0.35f * i) * (0.4f + 0.6f * k);
            p.FillCircle(c, radius, UIPalette.RebirthGlow.WithAlpha(0.3f * k));
        }
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f + time * 0.6f;
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach * 0.45f * k;
            MainIcons.Star(p, at, r.Width * 0.03f * k, r.Width * 0.012f * k, Color.White.WithAlpha(k), i * 36f);
        }
    }
}

/// <summary>
/// The row of trophies beside the meadow that grows with the resets: trophy i stands for the (i + 1)-th
/// reset and shows once that many resets are done; one that appears can arrive with the field's
/// reset-reward sparkle.
/// </summary>
public sealed class ResetRewardModels : Component
{
    /// <summary>The trophies in order.</summary>
    public readonly List<GameObject> resetRewardModels = new();

    /// <summary>Shows trophy i exactly when i is below the resets done; with <paramref name="useEffect"/> a trophy
    /// that turns on gets the sparkle.</summary>
    public void UpdateModelActive(bool useEffect)
    {
        int resets = UserManager.ExistsIn(World) ? UserManager.In(World).ResetCount : 0;
        for (int i = 0; i < resetRewardModels.Count; i++)
        {
            var model = resetRewardModels[i];
            bool show = i < resets;
            bool appears = show && !model.ActiveSelf;
            model.SetActive(show);
            if (appears && useEffect && RavuDivAnimalSystem.ExistsIn(World)) RavuDivAnimalSystem.In(World).ShowResetRewardEffect(model);
        }
    }

    /// <summary>Shows only trophy <paramref name="modelIndex"/>.</summary>
    public void ShowModel(int modelIndex)
    {
        for (int i = 0; i < resetRewardModels.Count; i++) resetRewardModels[i].SetActive(i == modelIndex);
    }
}
