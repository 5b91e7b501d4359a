using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The battle screen's widgets and the look of a fight: the boss's bar, the clock, the
/// fireball button, the start banner, the shake of a critical hit, the view of the field.</summary>
public sealed partial class UIGame
{
    public Button ExitButton = null!;
    public UIBossHpBar BossGauge = null!;
    public Text BossHpText = null!;
    public Text BossNameText = null!;
    public UITimeBar TimeGauge = null!;
    public Text TimeText = null!;
    public GameObject DungeonReward = null!;
    public List<Sprite> DungeonCurList = new();
    public Image DungeonCurrency = null!;
    public Text DungeonCurText = null!;
    public Button SkillObj = null!;
    public Text SkillCountText = null!;
    public GameObject SkillAdIcon = null!;
    public UIRingGauge SkillCooldown = null!;
    /// <summary>The dark sweep over the fireball button while its rewarded refill cools down.</summary>
    public UICooldownSweep SkillSweep = null!;
    /// <summary>The seconds left of the cooldown, on the button.</summary>
    public Text SkillCooldownText = null!;
    public Button SkipButton = null!;
    public GameObject PowerIcon = null!, SpeedIcon = null!, TimeIcon = null!;
    /// <summary>The banner in the middle of the screen ("Ready", "Fight!", "Clear!", "Time up").</summary>
    public Text Banner = null!;
    /// <summary>The last critical hit's big number on the screen (also drawn over the boss in the field).</summary>
    public Text CriticalText = null!;

    protected override float TopBarHeight => 200f;
    protected override float BottomBarHeight => 200f;
    /// <summary>The top bar on a wide window: the boss's name, its bar and the clock side by side.</summary>
    public const float WideTopBarHeight = 128f;
    /// <summary>A window this much wider than tall gets the wide layout: a low top bar with
    /// the clock in it, and the buttons at the sides of the fight instead of a bar under it.</summary>
    public const float WideAspect = 1.2f;

    /// <summary>Whether the battle screen has its wide layout (the window is wide).</summary>
    public bool IsWideLayout { get; private set; }
    /// <summary>Canvas units the battle view keeps free above the fight.</summary>
    private float HudTop => IsWideLayout ? WideTopBarHeight : TopBarHeight + 4f + 96f;
    /// <summary>Canvas units the battle view keeps free under the fight.</summary>
    private float HudBottom => IsWideLayout ? 0f : BottomBarHeight;
    /// <summary>Canvas units at each side of a wide window that the fireball, the skip and the boosts take
    /// low down; the attackers stand between them.</summary>
    private const float WideSideColumn = 250f;

    private RectTransform m_bannerRt = null!;
    private float m_bannerAge = 99f, m_bannerLife;
    private float m_shake, m_criticalAge = 99f;
    private RectTransform m_criticalRt = null!;
    private UIPunch m_timePunch = null!;
    private int m_lastWholeSecond = -1;
    private int m_cooldownShown = -1;
    private Camera? m_camera;
    private Vector3 m_cameraHome;
    private float m_sizeHome;
    private float m_view, m_viewTarget;
    private RectTransform m_hpRt = null!, m_clockRt = null!, m_rewardRt = null!, m_skillRt = null!, m_skipRt = null!, m_boostsRt = null!, m_exitRt = null!;
    private GameObject? m_bottomBack;

    /// <summary>How far the field view moves towards the battle: 0 the meadow, 1 the battle.</summary>
    public float BattleView => m_view;

    protected override void BuildContent()
    {
        var top = TopUI.Transform;
        ExitButton = UIStyle.CloseButton(top, OnClickExitBT);
        m_exitRt = ExitButton.GameObject.GetComponent<RectTransform>()!;

        BossNameText = UIStyle.Label(top, "BossName", "", 38f, Color.White, TextAnchor.MiddleLeft, UIPalette.TextOutline);

        var hp = m_hpRt = UIStyle.Node("BossGauge", top);
        BossGauge = hp.GameObject.AddComponent<UIBossHpBar>();
        BossHpText = UIStyle.Label(hp.Transform, "BossHpText", "", 34f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        BossHpText.RectTransform.Stretch(20, 2, 20, 4);

        // The clock: a bar under the top bar with a big number that turns urgent at the end.
        var clock = m_clockRt = UIStyle.Node("Clock", ContentRoot.Transform);
        var clockBack = UIStyle.Shape(clock.Transform, "Back", UIPalette.BattleClockFill, 30f);
        clockBack.RectTransform.Stretch();
        clockBack.OutlineWidth = 3f; clockBack.OutlineColor = UIPalette.BarOutline;
        var clockIcon = UIStyle.Node("Icon", clock.Transform).Place(new Vector2(0f, 0.5f), new Vector2(14, -4), new Vector2(64, 64), new Vector2(0f, 0.5f));
        clockIcon.GameObject.AddComponent<Image>().Sprite = MainIcons.Clock;
        TimeText = UIStyle.Label(clock.Transform, "TimeText", "", 52f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        TimeText.RectTransform.Stretch(80, 2, 16, 22);
        m_timePunch = TimeText.GameObject.AddComponent<UIPunch>();
        var tg = UIStyle.Node("TimeGauge", clock.Transform);
        tg.AnchorMin = new Vector2(0, 1); tg.AnchorMax = new Vector2(1, 1); tg.Pivot = new Vector2(0.5f, 1f);
        tg.SizeDelta = new Vector2(-110, 16); tg.AnchoredPosition = new Vector2(36, -10);
        TimeGauge = tg.GameObject.AddComponent<UITimeBar>();

        // The dungeon's running reward, under the clock.
        var reward = m_rewardRt = UIStyle.Node("DungeonReward", ContentRoot.Transform);
        var rb = UIStyle.Shape(reward.Transform, "Back", UIPalette.ChipFill, 30f);
        rb.RectTransform.Stretch(); rb.OutlineWidth = 3f; rb.OutlineColor = UIPalette.ChipOutline;
        var cur = UIStyle.Node("Currency", reward.Transform).Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(54, 54), new Vector2(0f, 0.5f));
        DungeonCurrency = cur.GameObject.AddComponent<Image>();
        DungeonCurList.AddRange(new[] { MainIcons.Jewel, MainIcons.Gold, MainIcons.Special });
        DungeonCurText = UIStyle.Label(reward.Transform, "Amount", "0", 36f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        DungeonCurText.RectTransform.Stretch(70, 4, 14, 4);
        DungeonReward = reward.GameObject;

        BuildBottom();

        m_bannerRt = UIStyle.Node("Banner", ContentRoot.Transform).Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(700, 160), new Vector2(0.5f, 0.5f));
        Banner = UIStyle.Label(m_bannerRt.Transform, "Text", "", 110f, UIPalette.BattleBanner, TextAnchor.MiddleCenter, UIPalette.TextOutline, 6f);
        Banner.RectTransform.Stretch();
        m_bannerRt.GameObject.SetActive(false);

        m_criticalRt = UIStyle.Node("Critical", ContentRoot.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, HudTop + 90), new Vector2(600, 130), new Vector2(0.5f, 0.5f));
        CriticalText = UIStyle.Label(m_criticalRt.Transform, "Text", "", 92f, UIPalette.BattleCritical, TextAnchor.MiddleCenter, UIPalette.TextOutline, 6f);
        CriticalText.RectTransform.Stretch();
        m_criticalRt.GameObject.SetActive(false);
        ApplyLayout(false);
    }

    /// <summary>
    /// Places the bars' widgets for a tall window (the clock under the top bar, the fireball in the middle of
    /// the bottom bar) or a wide one, where the fight would otherwise get a third of the height: the clock
    /// beside the boss's bar in a low top bar, the fireball at the right, the skip and the boosts at the
    /// left, and no bottom bar behind them.
    /// </summary>
    private void ApplyLayout(bool wide)
    {
        IsWideLayout = wide;
        var topRt = TopUI.GetComponent<RectTransform>()!;
        topRt.SizeDelta = new Vector2(0, wide ? WideTopBarHeight : TopBarHeight);
        m_bottomBack ??= BottomUI.Transform.Find("Back")?.GameObject;
        m_bottomBack?.SetActive(!wide);
        var topCorner = new Vector2(0f, 0f);
        if (!wide)
        {
            m_exitRt.Place(new Vector2(1f, 0.5f), new Vector2(-34, -30), new Vector2(88, 88), new Vector2(1f, 0.5f));
            BossNameText.RectTransform.Place(topCorner, new Vector2(40, 26), new Vector2(460, 56), topCorner);
            m_hpRt.AnchorMin = new Vector2(0, 0); m_hpRt.AnchorMax = new Vector2(1, 0); m_hpRt.Pivot = new Vector2(0.5f, 0f);
            m_hpRt.SizeDelta = new Vector2(-190, 58); m_hpRt.AnchoredPosition = new Vector2(-50, 116);
            m_clockRt.Place(new Vector2(0.5f, 0f), new Vector2(0, TopBarHeight + 4), new Vector2(420, 96), new Vector2(0.5f, 0f));
            m_rewardRt.Place(new Vector2(0.5f, 0f), new Vector2(0, TopBarHeight + 110), new Vector2(300, 64), new Vector2(0.5f, 0f));
            m_skillRt.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(150, 150), new Vector2(0.5f, 0.5f));
            m_skipRt.Place(new Vector2(1f, 0.5f), new Vector2(-36, -14), new Vector2(150, 84), new Vector2(1f, 0.5f));
            m_boostsRt.Place(new Vector2(0f, 0.5f), new Vector2(36, -14), new Vector2(200, 70), new Vector2(0f, 0.5f));
            return;
        }
        m_exitRt.Place(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(84, 84), new Vector2(1f, 0.5f));
        BossNameText.RectTransform.Place(topCorner, new Vector2(44, 14), new Vector2(460, 44), topCorner);
        // The boss's bar from the left edge to the clock.
        m_hpRt.AnchorMin = new Vector2(0, 0); m_hpRt.AnchorMax = new Vector2(1, 0); m_hpRt.Pivot = new Vector2(0f, 0f);
        m_hpRt.SizeDelta = new Vector2(-(44 + 506), 48); m_hpRt.AnchoredPosition = new Vector2(44, 64);
        m_clockRt.Place(new Vector2(1f, 0f), new Vector2(-136, 18), new Vector2(340, 92), new Vector2(1f, 0f));
        m_rewardRt.Place(topCorner, new Vector2(36, WideTopBarHeight + 12), new Vector2(300, 64), topCorner);
        m_skillRt.Place(new Vector2(1f, 0.5f), new Vector2(-56, -10), new Vector2(150, 150), new Vector2(1f, 0.5f));
        m_skipRt.Place(new Vector2(0f, 0.5f), new Vector2(36, 34), new Vector2(150, 84), new Vector2(0f, 0.5f));
        m_boostsRt.Place(new Vector2(0f, 0.5f), new Vector2(36, -56), new Vector2(200, 70), new Vector2(0f, 0.5f));
    }

    /// <summary>Whether the window is wide enough for the wide layout.</summary>
    private bool WantsWideLayout()
    {
        var sc = World.Screen;
        return sc.Height > 0 && sc.Width >= WideAspect * sc.Height;
    }

    private void BuildBottom()
    {
        var bottom = BottomUI.Transform;
        // Fireball: a big round button in the middle with its charges and its cooldown ring.
        var skill = MainWidgets.RoundButton(bottom, "SkillButton", 150f, UIPalette.SkillButtonFace, UIPalette.SkillButtonLip,
            MainIcons.Fireball, "ui.game.fireball", "Fireball", OnClickSkillBt);
        m_skillRt = skill.Root.GetComponent<RectTransform>()!;
        SkillObj = skill.Button;
        skill.Badge.SetActive(true);
        SkillCountText = skill.BadgeText;
        SkillAdIcon = skill.FreeMark;
        var ring = UIStyle.Node("Cooldown", skill.Root.Transform).Stretch(-8, -8, -8, -8);
        SkillCooldown = ring.GameObject.AddComponent<UIRingGauge>();
        SkillCooldown.Thickness = 8f;
        SkillCooldown.Color = UIPalette.SkillCooldown;
        SkillCooldown.TrackColor = Color.White.WithAlpha(0f);
        // The sweep and its seconds lie over the button's face, under its charges' badge.
        var body = skill.Badge.Transform.Parent!;
        int under = skill.Badge.Transform.GetSiblingIndex();
        var sweep = UIStyle.Node("CooldownSweep", body).Stretch();
        sweep.Transform.SetSiblingIndex(under);
        SkillSweep = sweep.GameObject.AddComponent<UICooldownSweep>();
        SkillCooldownText = UIStyle.Label(body, "CooldownText", "", 46f, UIPalette.SkillCooldownText, TextAnchor.MiddleCenter, UIPalette.TextOutline, 4f);
        SkillCooldownText.RectTransform.Stretch(10, 40, 10, 40);
        SkillCooldownText.Transform.SetSiblingIndex(under + 1);
        SkillCooldownText.GameObject.SetActive(false);

        // Skip: three times as fast.
        SkipButton = UIStyle.Button(bottom, "SkipButton", new Vector2(150, 84), UIButtonColor.Blue, "x3 ▶▶", OnClickSkip);
        m_skipRt = SkipButton.GameObject.GetComponent<RectTransform>()!;

        // The three battle boosts, always on.
        var boosts = m_boostsRt = UIStyle.Node("Boosts", bottom);
        var layout = boosts.GameObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 8f;
        PowerIcon = BoostIcon(boosts.Transform, "PowerIcon", MainIcons.Sword);
        SpeedIcon = BoostIcon(boosts.Transform, "SpeedIcon", MainIcons.Double);
        TimeIcon = BoostIcon(boosts.Transform, "TimeIcon", MainIcons.Clock);
    }

    private static GameObject BoostIcon(Transform parent, string name, Sprite icon)
    {
        var rt = UIStyle.Node(name, parent);
        rt.SizeDelta = new Vector2(60, 60);
        var back = UIStyle.Shape(rt.Transform, "Back", UIPalette.ChipFill, 30f);
        back.RectTransform.Stretch();
        back.OutlineWidth = 3f; back.OutlineColor = UIPalette.ChipOutline;
        var img = UIStyle.Node("Icon", rt.Transform).Stretch(8, 6, 8, 10).GameObject.AddComponent<Image>();
        img.Sprite = icon;
        var inf = UIStyle.Node("Infinite", rt.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0, 6), new Vector2(40, 22), new Vector2(0.5f, 1f));
        inf.GameObject.AddComponent<Image>().Sprite = MainIcons.Infinity;
        return rt.GameObject;
    }

    // ---- The fight's moments ------------------------------------------------------------------

    private void OnFightSetUp()
    {
        if (WantsWideLayout() != IsWideLayout) ApplyLayout(!IsWideLayout);
        BossNameText.Value = dungeonType == DUNGEON_TYPE.NORMAL
            ? string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.stage.title", "Stage {0}"), CurrentLevel)
            : string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.game.level", "Level {0}"), CurrentLevel);
        m_lastWholeSecond = -1;
        ShowBanner(UIText.Get("ui.game.ready", "Ready"), 1.0f);
        EnterBattleView();
    }

    private void OnStarted() => ShowBanner(UIText.Get("ui.game.fight", "Fight!"), 0.8f);

    private void OnBossHit(double damage, bool critical)
    {
        BossGauge.Hit();
        if (!critical) return;
        m_shake = MathF.Max(m_shake, 0.28f);
        m_criticalAge = 0f;
        CriticalText.Value = NumberTexts.In(World).Exclaimed(damage);
        m_criticalRt.GameObject.SetActive(true);
    }

    private void OnNextLevel()
    {
        BossNameText.Value = string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.game.level", "Level {0}"), CurrentLevel);
        ShowBanner(string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.game.level", "Level {0}"), CurrentLevel), 0.9f);
    }

    private void OnBossDefeated() => m_shake = MathF.Max(m_shake, 0.5f);

    private void OnCleared() => ShowBanner(UIText.Get("ui.game.clear", "Clear!"), 1.6f);

    private void OnFailed() => ShowBanner(UIText.Get("ui.game.timeup", "Time up"), 1.6f);

    private void OnFireball() => m_shake = MathF.Max(m_shake, 0.15f);

    private void OnClosed()
    {
        m_bannerRt.GameObject.SetActive(false);
        m_criticalRt.GameObject.SetActive(false);
        LeaveBattleView();
    }

    private void ShowBanner(string text, float seconds)
    {
        Banner.Value = text;
        m_bannerAge = 0f;
        m_bannerLife = seconds;
        m_bannerRt.GameObject.SetActive(true);
    }

    private void UpdateLook(float dt)
    {
        float real = World.Clock.UnscaledDeltaTime;
        if (WantsWideLayout() != IsWideLayout) ApplyLayout(!IsWideLayout);
        // Banner: pops in, holds, fades; a popup over the fight (its result) takes its place, so the two
        // never show one through the other.
        if (m_bannerRt.GameObject.ActiveSelf && Owner is { } owner && owner.IsPopupOpended()) m_bannerRt.GameObject.SetActive(false);
        if (m_bannerRt.GameObject.ActiveSelf)
        {
            m_bannerAge += real;
            float t = m_bannerAge / MathF.Max(0.01f, m_bannerLife);
            if (t >= 1f) m_bannerRt.GameObject.SetActive(false);
            else
            {
                float pop = t < 0.15f ? 0.6f + 0.5f * (t / 0.15f) : t < 0.25f ? 1.1f - 0.1f * ((t - 0.15f) / 0.1f) : 1f;
                m_bannerRt.Transform.LocalScale = new Vector3(pop, pop, 1f);
                Banner.Color = UIPalette.BattleBanner.WithAlpha(t < 0.75f ? 1f : 1f - (t - 0.75f) / 0.25f);
            }
        }
        // The big critical number.
        if (m_criticalRt.GameObject.ActiveSelf)
        {
            m_criticalAge += real;
            float t = m_criticalAge / 0.8f;
            if (t >= 1f) m_criticalRt.GameObject.SetActive(false);
            else
            {
                float pop = t < 0.12f ? 0.5f + 0.8f * (t / 0.12f) : 1.3f - 0.3f * MathF.Min(1f, (t - 0.12f) / 0.2f);
                m_criticalRt.Transform.LocalScale = new Vector3(pop, pop, 1f);
                m_criticalRt.AnchoredPosition = new Vector2(0, CriticalHeight() - t * 40f);
                CriticalText.Color = UIPalette.BattleCritical.WithAlpha(t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f);
            }
        }
        // The clock turns urgent in its last five seconds: red, and a beat on every second.
        bool urgent = isGame && WaitTime <= 0f && stageTime <= 5f;
        var want = urgent ? UIPalette.BattleClockUrgent : Color.White;
        if (TimeText.Color != want) TimeText.Color = want;
        TimeGauge.Urgent = urgent;
        int whole = (int)MathF.Ceiling(stageTime);
        if (urgent && whole != m_lastWholeSecond) { m_lastWholeSecond = whole; m_timePunch.Play(); }
        // The cooldown ring of the fireball.
        var user = UserManager.ExistsIn(World) ? UserManager.In(World) : null;
        float cd = user is { SpecialSkill: 0 } ? user.FireBallADRemainingTime : 0f;
        float max = MathF.Max(1f, PlayerConstants.Current.FireBallADRemainingTime);
        SkillCooldown.Fill = cd > 0f ? cd / max : 0f;
        SkillSweep.Fill = SkillCooldown.Fill;
        bool cooling = cd > 0f;
        if (SkillCooldownText.GameObject.ActiveSelf != cooling) SkillCooldownText.GameObject.SetActive(cooling);
        int left = cooling ? (int)MathF.Ceiling(cd) : -1;
        if (cooling && left != m_cooldownShown)
        {
            m_cooldownShown = left;
            SkillCooldownText.Value = CooldownLabel(left);
        }
        SkipButton.Interactable = isGame && World.Clock.TimeScale < SkipTimeScale;

        UpdateView(real);
    }

    /// <summary>The cooldown's seconds as the button shows them: "45s", or "4:05" from a minute up.</summary>
    public static string CooldownLabel(int seconds) => seconds >= 60
        ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60)
        : string.Format(CultureInfo.InvariantCulture, "{0}s", Math.Max(0, seconds));

    /// <summary>Where the big critical number stands (canvas units from the top): over the boss's feet,
    /// clear of its face, never above the clock.</summary>
    private float CriticalHeight()
    {
        float fallback = HudTop + 90;
        if (m_camera is not { IsAlive: true } cam || Canvas is not { } canvas || canvas.ScaleFactor <= 0f) return fallback;
        var feet = cam.WorldToScreen(BossPosition);
        float y = feet.Y / canvas.ScaleFactor + 50f;
        float lowest = cam.PixelHeight / canvas.ScaleFactor - HudBottom - 80f;
        return MathF.Max(HudTop + 70f, MathF.Min(y, lowest));
    }

    // ---- The view of the field ----------------------------------------------------------------

    /// <summary>The battle is fought nearer the camera than the meadow's middle: the view glides there
    /// and back, a little wider, and shakes on a critical hit.</summary>
    private void EnterBattleView()
    {
        var cam = Field.FieldCamera;
        if (cam is null) return;
        if (m_camera != cam || m_viewTarget == 0f && m_view == 0f)
        {
            m_camera = cam;
            m_cameraHome = cam.Transform.Position;
            m_sizeHome = cam.OrthographicSize;
        }
        m_viewTarget = 1f;
    }

    private void LeaveBattleView() => m_viewTarget = 0f;

    /// <summary>Where the battle view looks on a camera that cannot be fitted: the middle between the attackers and the boss.</summary>
    public static readonly Vector3 BattleFocus = new(0f, 0f, -7.5f);
    public const float BattleViewZoom = 1.12f;
    /// <summary>Canvas units kept free under the clock and above the bottom bar.</summary>
    private const float FramingMargin = 24f;

    /// <summary>
    /// The battle view: the boss's head and the attackers' whole area between the clock and the bottom
    /// bar, the attackers' width inside the screen, on any window shape.
    /// </summary>
    private (Vector3 position, float size) BattleFraming(Camera cam)
    {
        float scale = Canvas is { } canvas ? canvas.ScaleFactor : 1f;
        float h = cam.PixelHeight, w = cam.PixelWidth;
        float top = (HudTop + FramingMargin) * scale;
        float bottom = h - (HudBottom + FramingMargin) * scale;
        if (h <= 0 || w <= 0 || bottom - top < h * 0.2f) return (m_cameraHome + BattleFocus, m_sizeHome * BattleViewZoom);

        // The box to show, in the camera's own axes (its rotation does not change).
        var inv = Quaternion.Conjugate(cam.Transform.Rotation);
        var field = Field;
        var min = field.randomSpawnMinPosition; var max = field.randomSpawnMaxPosition;
        float bossTop = BossObject?.GetComponent<AnimalComponent>() is { } boss ? boss.BossDrawnTop() : 2.6f * bossScale;
        float yLow = float.MaxValue, yHigh = float.MinValue, xWide = 0f;
        Span<Vector3> corners = stackalloc Vector3[6];
        corners[0] = new Vector3(min.X, 0f, min.Y); corners[1] = new Vector3(max.X, 0f, min.Y);
        corners[2] = new Vector3(min.X, 0.9f, max.Y); corners[3] = new Vector3(max.X, 0.9f, max.Y);
        corners[4] = BossPosition + new Vector3(0f, bossTop * 1.12f, 0f); corners[5] = BossPosition;
        foreach (var c in corners)
        {
            var l = Vector3.Transform(c - m_cameraHome, inv);
            yLow = MathF.Min(yLow, l.Y); yHigh = MathF.Max(yHigh, l.Y);
            xWide = MathF.Max(xWide, MathF.Abs(l.X));
        }
        yLow -= 0.8f; xWide += 1.2f;   // the pets' bodies below their feet's line, and beside the area
        float band = bottom - top;
        float hh = h * 0.5f;
        // size: half the view's height in world units; the box's height fills the band, its width the screen.
        float size = MathF.Max((yHigh - yLow) * hh / band, xWide * hh / (w * 0.5f));
        float mid = (yHigh + yLow) * 0.5f;
        float centre = (top + bottom) * 0.5f;
        float shift = mid - (hh - centre) * size / hh;
        var up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, cam.Transform.Rotation);
        float across = Vector3.Transform(BossPosition - m_cameraHome, inv).X;
        return (m_cameraHome + up * shift + right * across, size);
    }

    private FieldGround? m_ground;
    private Vector3 m_groundHome;
    private Vector2 m_groundHalfHome;
    private bool m_groundMoved;

    /// <summary>
    /// Lays the meadow under the whole fight, from behind the boss to the attackers' near edge and across
    /// the view's whole width (the hedge just inside the window's sides), and on a window wider than
    /// the attackers' area spreads the attackers across it. The meadow goes back when the fight closes.
    /// </summary>
    private void FitBattleGround()
    {
        if (m_camera is not { IsAlive: true } cam || cam.PixelWidth <= 0 || cam.PixelHeight <= 0) return;
        var field = Field;
        var (_, size) = BattleFraming(cam);
        float halfView = size * cam.PixelWidth / cam.PixelHeight;
        // The attackers keep clear of the window's sides (a body and the hedge), and on a wide window of
        // the buttons standing low at its sides.
        float halfArea = halfView - 2.4f;
        if (IsWideLayout && Canvas is { } canvas && canvas.ScaleFactor > 0f)
            halfArea -= WideSideColumn * canvas.ScaleFactor * size / (cam.PixelHeight * 0.5f);
        if (halfArea > field.randomSpawnMaxPosition.X)
        {
            field.randomSpawnMinPosition = new Vector2(-halfArea, field.randomSpawnMinPosition.Y);
            field.randomSpawnMaxPosition = new Vector2(halfArea, field.randomSpawnMaxPosition.Y);
        }
        m_ground ??= World.FindObjectOfType<FieldGround>();
        if (m_ground is not { IsAlive: true } ground) return;
        if (!m_groundMoved)
        {
            m_groundHome = ground.Transform.Position;
            m_groundHalfHome = ground.HalfSize;
            m_groundMoved = true;
        }
        float near = field.randomSpawnMinPosition.Y - 3.5f, far = BossPosition.Z + 14f;
        ground.Transform.Position = new Vector3(m_groundHome.X, m_groundHome.Y, (near + far) * 0.5f);
        ground.HalfSize = new Vector2(MathF.Max(m_groundHalfHome.X, halfView - 0.55f), MathF.Max(m_groundHalfHome.Y, (far - near) * 0.5f));
        ground.Layout();
    }

    /// <summary>The meadow as the main screen lays it out again.</summary>
    private void RestoreGround()
    {
        if (!m_groundMoved) return;
        m_groundMoved = false;
        if (m_ground is not { IsAlive: true } ground) return;
        ground.Transform.Position = m_groundHome;
        ground.HalfSize = m_groundHalfHome;
        ground.Layout();
    }

    private void UpdateView(float real)
    {
        if (m_camera is not { IsAlive: true } cam) return;
        if (m_view == m_viewTarget && m_shake <= 0f && m_view == 0f) return;
        m_view = Mathx.MoveTowards(m_view, m_viewTarget, real / 0.6f);
        float k = m_view * m_view * (3f - 2f * m_view);
        var (battlePos, battleSize) = BattleFraming(cam);
        var pos = Vector3.Lerp(m_cameraHome, battlePos, k);
        if (m_shake > 0f)
        {
            m_shake = MathF.Max(0f, m_shake - real);
            float amp = m_shake * 0.9f;
            float t = (float)World.Clock.UnscaledTime * 60f;
            pos += new Vector3(MathF.Sin(t * 1.7f) * amp, MathF.Cos(t * 2.3f) * amp * 0.6f, 0f);
        }
        cam.Transform.Position = pos;
        cam.OrthographicSize = m_sizeHome + (battleSize - m_sizeHome) * k;
        if (m_view == 0f && m_viewTarget == 0f && m_shake <= 0f)
        {
            cam.Transform.Position = m_cameraHome;
            cam.OrthographicSize = m_sizeHome;
        }
    }
}

/// <summary>
/// The boss's HP bar: the fill drains smoothly to the HP left, and a pale band of the damage just
/// taken trails behind it and catches up after a short pause; a hit flashes the bar.
/// </summary>
public sealed class UIBossHpBar : Widget
{
    /// <summary>The HP left as a fraction (where the bar is going).</summary>
    public float Fill { get; private set; } = 1f;
    /// <summary>What the bar shows now (drains towards <see cref="Fill"/>).</summary>
    public float Shown { get; private set; } = 1f;
    /// <summary>The end of the "damage taken" band.</summary>
    public float Trail { get; private set; } = 1f;
    private float m_trailWait, m_flash;

    public UIBossHpBar() { RaycastTarget = false; }

    public void SetFill(float fill, bool snap)
    {
        Fill = Math.Clamp(fill, 0f, 1f);
        if (snap) { Shown = Trail = Fill; m_trailWait = 0f; }
        else m_trailWait = 0.45f;
    }

    public void Hit() => m_flash = 1f;

    protected override void Update()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        Shown = Mathx.MoveTowards(Shown, Fill, MathF.Max(0.004f, MathF.Abs(Shown - Fill)) * dt * 14f);
        if (m_trailWait > 0f) m_trailWait -= dt;
        else Trail = Mathx.MoveTowards(Trail, Shown, dt * 0.6f);
        if (Trail < Shown) Trail = Shown;
        m_flash = MathF.Max(0f, m_flash - dt * 6f);
    }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        var col = DrawColor(alpha);
        if (col.A <= 0.001f) return;
        float r = rect.Height * 0.5f;
        painter.FillRoundedRect(new RectF(rect.X - 4, rect.Y - 4, rect.Width + 8, rect.Height + 8), r + 4, UIPalette.BarOutline.WithAlpha(alpha));
        painter.FillRoundedRect(rect, r, UIPalette.BossHpTrack.WithAlpha(alpha));
        var inner = new RectF(rect.X + 4, rect.Y + 4, rect.Width - 8, rect.Height - 8);
        float ir = inner.Height * 0.5f;
        if (Trail > 0.001f)
            painter.FillRoundedRect(new RectF(inner.X, inner.Y, MathF.Max(inner.Height, inner.Width * Trail), inner.Height), ir, UIPalette.BossHpTrail.WithAlpha(alpha));
        if (Shown > 0.001f)
        {
            var fill = new RectF(inner.X, inner.Y, MathF.Max(inner.Height, inner.Width * Shown), inner.Height);
            painter.FillRoundedRect(fill, ir, UIPalette.BossHpFill.WithAlpha(alpha));
            painter.FillRoundedRect(new RectF(fill.X + ir * 0.5f, fill.Y + 3, MathF.Max(0, fill.Width - ir), fill.Height * 0.32f), fill.Height * 0.16f,
                Color.White.WithAlpha(0.3f * alpha));
        }
        if (m_flash > 0f) painter.FillRoundedRect(inner, ir, Color.White.WithAlpha(0.35f * m_flash * alpha));
        World.ScreenRecord.AddImage("bosshp", rect, col, GameObject);
    }
}

/// <summary>A dark pie over a round button covering the part of a cooldown still to run; it uncovers
/// clockwise from the top as the cooldown runs out and is gone when the button can be used.</summary>
public sealed class UICooldownSweep : Widget
{
    /// <summary>The part of the cooldown still to run, 0 to 1.</summary>
    public float Fill { get; set; }

    public UICooldownSweep() { RaycastTarget = false; }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        float f = Math.Clamp(Fill, 0f, 1f);
        if (f <= 0.001f || alpha <= 0.001f) return;
        var c = UIPalette.SkillCooldownSweep;
        c = c.WithAlpha(c.A * alpha);
        float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        // The covered part ends at the top: the uncovered wedge grows clockwise from there.
        float start = -90f + 360f * (1f - f);
        painter.FillRing(rect.Center, 0f, r, start, 270f, c);
        World.ScreenRecord.AddImage("cooldown_sweep", rect, c, GameObject);
    }
}

/// <summary>The battle clock's thin bar; red and pulsing when the time is nearly over.</summary>
public sealed class UITimeBar : Widget
{
    public float Fill { get; set; } = 1f;
    public bool Urgent { get; set; }
    private float m_time;

    public UITimeBar() { RaycastTarget = false; }

    protected override void Update() => m_time += World.Clock.UnscaledDeltaTime;

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        float r = rect.Height * 0.5f;
        painter.FillRoundedRect(rect, r, UIPalette.BossHpTrack.WithAlpha(alpha));
        float f = Math.Clamp(Fill, 0f, 1f);
        if (f <= 0.001f) return;
        var c = Urgent ? UIPalette.BattleClockUrgent.WithAlpha(alpha * (0.75f + 0.25f * MathF.Sin(m_time * 12f))) : UIPalette.BattleClockBar.WithAlpha(alpha);
        painter.FillRoundedRect(new RectF(rect.X, rect.Y, MathF.Max(rect.Height, rect.Width * f), rect.Height), r, c);
        World.ScreenRecord.AddImage("timebar", rect, c, GameObject);
    }
}
