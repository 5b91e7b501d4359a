using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The user level in the top bar: the level star with its number, the experience bar, and the
/// flash of the star when experience comes in.</summary>
public sealed partial class UIMain
{
    public const string LevelEffectState = "Level_Effect";
    /// <summary>Size of the level block (the star over the bar) in the top bar.</summary>
    public static readonly Vector2 LevelBlockSize = new(156, 144);

    /// <summary>The level star with the bar under it.</summary>
    public RectTransform LevelBlock = null!;
    public Text UserLevelText = null!;
    /// <summary>Progress in the level as a whole percentage.</summary>
    public Text UserLevelPerText = null!;
    /// <summary>The experience bar's fill (its fill amount is the progress).</summary>
    public Image UserLevelPerImage = null!;
    /// <summary>The flash of the level star (its animation is "Level_Effect").</summary>
    public GameObject UserLevelEffect = null!;
    public UIPunch LevelPunch = null!;

    private void BuildLevel()
    {
        var block = UIStyle.Node("UserLevel", TopUI.Transform);
        block.AnchorMin = block.AnchorMax = block.Pivot = Vector2.Zero;
        block.SizeDelta = LevelBlockSize;
        LevelBlock = block;

        // The bar first, so the star overlaps its upper edge.
        var bar = UIStyle.Node("Bar", block.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(LevelBlockSize.X, 40), new Vector2(0.5f, 1f));
        var barShadow = UIStyle.Shape(bar.Transform, "Shadow", UIPalette.Shadow.WithAlpha(0.3f), 20f);
        barShadow.RectTransform.Stretch(0, 5, 0, -5);
        var track = UIStyle.Shape(bar.Transform, "Track", UIPalette.ChipFill, 20f);
        track.RectTransform.Stretch();
        track.OutlineWidth = 3f;
        track.OutlineColor = UIPalette.ChipOutline;
        var fill = UIStyle.Shape(bar.Transform, "Fill", UIPalette.ExpBarFill, 15f);
        fill.RectTransform.Stretch(5, 5, 5, 5);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        UserLevelPerImage = fill;
        var fillShade = UIStyle.Shape(fill.Transform, "Shade", UIPalette.ExpBarFillShade, 12f);
        fillShade.RectTransform.Stretch(0, 17, 0, 0);
        var fillShine = UIStyle.Shape(fill.Transform, "Shine", Color.White.WithAlpha(0.4f), 6f);
        fillShine.RectTransform.Stretch(8, 4, 8, 19);
        // The shade and shine follow the fill's clipped width.
        fillShade.GameObject.AddComponent<UIFillFollower>().Source = fill;
        fillShine.GameObject.AddComponent<UIFillFollower>().Source = fill;
        UserLevelPerText = UIStyle.Label(bar.Transform, "Percent", "0%", 27f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline, 3f);
        UserLevelPerText.RectTransform.Stretch(8, 0, 8, 2);

        var star = UIStyle.Node("Star", block.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, -4), new Vector2(116, 116), new Vector2(0.5f, 0f));
        LevelPunch = star.GameObject.AddComponent<UIPunch>();
        LevelPunch.Amount = 0.16f;
        var fx = UIStyle.Node("UserLevelEffect", star.Transform).Stretch(-40, -40, -40, -40);
        var fxIcon = fx.GameObject.AddComponent<UIAnimatedIcon>();
        fxIcon.RecordName = "level_effect";
        fxIcon.Color = UIPalette.LevelFlash;
        var effect = fx.GameObject.AddComponent<UILevelEffect>();
        effect.Icon = fxIcon;
        effect.Punch = LevelPunch;
        fxIcon.Painter = effect.Draw;
        fx.GameObject.SetActive(false);
        UserLevelEffect = fx.GameObject;
        var starImg = star.GameObject.AddComponent<Image>();
        starImg.Sprite = ProgressIcons.LevelStar;
        starImg.PreserveAspect = true;
        starImg.RaycastTarget = false;
        var lv = UIStyle.Label(star.Transform, "Lv", "Lv", 22f, Color.White, TextAnchor.MiddleCenter, UIPalette.LevelUpNumberOutline, 2.5f);
        lv.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(60, 24), new Vector2(0.5f, 0f));
        UserLevelText = UIStyle.Label(star.Transform, "Level", "1", 40f, Color.White, TextAnchor.MiddleCenter, UIPalette.LevelUpNumberOutline, 3.5f);
        UserLevelText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(76, 44), new Vector2(0.5f, 0f));
    }

    /// <summary>The experience needed to leave <paramref name="level"/>; a level without a row in the table
    /// has no threshold (it is never left).</summary>
    public float GetNextExp(int level)
    {
        var row = LogicDataManager.ExistsIn(World) ? LogicDataManager.In(World).UserLevelDataStorage.GetLevelData(level) : null;
        return row is null ? float.PositiveInfinity : row.exp;
    }

    /// <summary>Rewrites the level star and the experience bar.</summary>
    public void SetUserLevelDisplay()
    {
        if (User is not { } u) return;
        UserLevelText.Value = u.Level.ToString(CultureInfo.InvariantCulture);
        float progress = LevelProgress(u.Exp, GetNextExp(u.Level));
        UserLevelPerText.Value = string.Format(CultureInfo.InvariantCulture, "{0:P0}", progress).Replace(" ", "");
        UserLevelPerImage.FillAmount = progress;
    }

    /// <summary>Experience over the threshold (a threshold that cannot be reached reads as no progress).</summary>
    public static float LevelProgress(int exp, float next) =>
        float.IsFinite(next) && next > 0f ? exp / next : 0f;

    /// <summary>The level star flashes (only while the top bar is shown).</summary>
    public void ShowUserLevelEffect()
    {
        if (!TopUI.ActiveInHierarchy) return;
        if (UserLevelEffect.ActiveSelf) UserLevelEffect.GetComponent<UILevelEffect>()!.Restart();
        else UserLevelEffect.SetActive(true);
    }
}

/// <summary>
/// The flash of the level star: a bright ring swells out of the star and fades while four twinkles
/// spin off it, and the star punches. The object hides itself when the flash is over; activating it
/// (or <see cref="Restart"/>) plays it from the start.
/// </summary>
public sealed class UILevelEffect : Component
{
    public const float Seconds = 0.55f;
    public UIAnimatedIcon? Icon;
    public UIPunch? Punch;
    private Animator m_animator = null!;
    private float m_t;

    protected override void Awake()
    {
        m_animator = GameObject.GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        m_animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        if (!m_animator.HasState(UIMain.LevelEffectState))
        {
            var state = new AnimState(UIMain.LevelEffectState, Seconds);
            state.Updated = (_, n) => m_t = MathF.Min(1f, n);
            state.AddEvent(1f, a => a.GameObject.SetActive(false));
            m_animator.AddState(state);
        }
    }

    protected override void OnEnable() => Restart();

    /// <summary>Plays "Level_Effect" from its start.</summary>
    public void Restart()
    {
        m_t = 0f;
        m_animator.Play(UIMain.LevelEffectState);
        Punch?.Play();
    }

    public bool IsPlaying => GameObject.ActiveSelf && m_animator.IsPlaying(UIMain.LevelEffectState);

    public void Draw(IPainter p, RectF r, Color tint, float time)
    {
        var c = r.Center;
        float s = MathF.Min(r.Width, r.Height) * 0.5f;
        float k = Easing.Evaluate(Ease.OutCubic, m_t);
        float fade = 1f - m_t;
        float radius = s * (0.45f + 0.5f * k);
        p.FillRing(c, radius * 0.86f, radius, 0f, 360f, tint.WithAlpha(tint.A * fade * 0.9f));
        for (int i = 0; i < 4; i++)
        {
            float a = (i * 90f + 45f + m_t * 120f) * MathF.PI / 180f;
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.92f;
            MainIcons.Twinkle(p, at, s * 0.16f * (0.6f + 0.4f * fade), Color.White.WithAlpha(tint.A * fade));
        }
    }
}

/// <summary>Keeps a decoration inside a filled image clipped to the image's fill (a bar's shine and shade).</summary>
public sealed class UIFillFollower : Component
{
    public Image? Source;
    private Image? m_self;

    protected override void LateUpdate()
    {
        m_self ??= GetComponent<Image>();
        if (m_self is null || Source is null) return;
        if (m_self.FillAmount != Source.FillAmount) m_self.FillAmount = Source.FillAmount;
    }
}

/// <summary>
/// The user-level rule: experience that reaches the level's threshold puts the level-up into the main
/// screen's reserved popup slot, with the experience starting again from 0 at once; the level rises when
/// that opening runs, and the level-up popup pays the rewards of the level just completed.
/// </summary>
public sealed class UserLevelProgression(World world) : IProgression
{
    /// <summary>The highest level there is.</summary>
    public const int MaxLevel = 2147483646;

    private UIManager? Manager => UIManager.ExistsIn(world) ? UIManager.In(world) : null;

    public void ExpAdded(int amount)
    {
        if (!UserManager.ExistsIn(world)) return;
        var user = UserManager.In(world);
        var manager = Manager;
        var main = manager?.uiMain;
        main?.ShowUserLevelEffect();
        float next = main?.GetNextExp(user.Level) ?? NextExp(user.Level);
        if (next <= user.Exp)
        {
            // Without a screen owner the level-up could not be shown: the experience stays and the
            // threshold is crossed again with the next merge that has one.
            if (manager is null) return;
            user.Exp = 0;
            manager.ShowPopup(() => LevelUp(manager), true);
            return;
        }
        main?.SetUserLevelDisplay();
    }

    private float NextExp(int level) =>
        LogicDataManager.ExistsIn(world) && LogicDataManager.In(world).UserLevelDataStorage.GetLevelData(level) is { } row
            ? row.exp : float.PositiveInfinity;

    /// <summary>The reserved opening: the level rises by one and the level-up popup opens.</summary>
    private void LevelUp(UIManager manager)
    {
        if (!UserManager.ExistsIn(world)) return;
        var user = UserManager.In(world);
        user.Exp = 0;
        user.Level = NextLevel(user.Level);
        var main = manager.uiMain;
        main.SetUserLevelDisplay();
        manager.levelupPopup.SetPopup(_ =>
        {
            main.JewelRefresh();
            main.GoldRefresh();
        });
    }

    /// <summary>One level up, never past <see cref="MaxLevel"/> (a stored level out of range included).</summary>
    public static int NextLevel(int level) => (int)Math.Clamp((long)level + 1, 1, MaxLevel);
}
