using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The level-up popup: the new level big in a star under turning light, the rewards of the level just
/// completed popping in one after another, and after a short wait the two claims: the triple claim
/// through the rewarded action "levelup" and the plain one. The back key is the plain claim.
/// </summary>
public sealed class UIUserLevelupPopup : UIPopupWindow
{
    public const string LevelUpPlacement = "levelup";
    public const int RewardSlots = 4;
    /// <summary>When the first reward pops in after the popup opens, and the time between two rewards.</summary>
    public const float RewardPopDelay = 0.3f, RewardPopStagger = 0.14f, RewardPopSeconds = 0.36f;

    protected override string TitleKey => "ui.popup.levelup";
    protected override string TitleFallback => "Level Up!";
    protected override Vector2 ViewSize => new(640, 860);
    protected override bool HasCloseButton => false;

    public Text LevelText = null!;
    public readonly List<RewardItem> rewardItems = new();
    /// <summary>Holder of the two claim buttons; shown when <see cref="buttonwaitTime"/> has run out.</summary>
    public GameObject GetButton = null!;
    /// <summary>The triple claim.</summary>
    public Button AdButton = null!;
    /// <summary>The plain claim.</summary>
    public Button NoAdButton = null!;
    /// <summary>Seconds until the claim buttons appear.</summary>
    public float buttonwaitTime;
    /// <summary>Called once on claiming, with true for the triple claim.</summary>
    public Action<bool>? close;
    /// <summary>The row whose rewards are shown (the level just completed); none when the table has no row for it.</summary>
    public UserLevelData? levelData;

    private RectTransform m_star = null!;
    private UIPunch m_buttonsPop = null!;
    private float m_shownFor;
    private bool m_claimed;
    private bool m_waitingForAd;

    /// <summary>True once this showing's rewards were claimed.</summary>
    public bool Claimed => m_claimed;

    // ---- Building -----------------------------------------------------------------------------

    protected override void BuildContent(RectTransform content)
    {
        Backdrop.RectTransform.Stretch(-3000, -3000, -3000, -3000);

        var stage = UIStyle.Node("Stage", content.Transform).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(560, 300), new Vector2(0.5f, 0f));
        var back = UIStyle.Shape(stage.Transform, "Back", UIPalette.NewPetStage, 40f);
        back.RectTransform.Stretch();
        var rays = UIStyle.Node("Rays", stage.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 560), new Vector2(0.5f, 0.5f));
        var raysIcon = rays.GameObject.AddComponent<UIAnimatedIcon>();
        raysIcon.RecordName = "rays";
        raysIcon.Color = UIPalette.LevelUpRays;
        raysIcon.Painter = DrawRays;
        stage.GameObject.AddComponent<RectMask>();

        m_star = UIStyle.Node("Star", stage.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(270, 270), new Vector2(0.5f, 0.5f));
        var star = m_star.GameObject.AddComponent<Image>();
        star.Sprite = ProgressIcons.LevelStar;
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        var lv = UIStyle.Label(m_star.Transform, "Lv", "Lv", 40f, Color.White, TextAnchor.MiddleCenter, UIPalette.LevelUpNumberOutline, 4f);
        lv.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 72), new Vector2(120, 44), new Vector2(0.5f, 0f));
        LevelText = UIStyle.Label(m_star.Transform, "LevelText", "", 96f, UIPalette.LevelUpNumber, TextAnchor.MiddleCenter, UIPalette.LevelUpNumberOutline, 6f);
        LevelText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 108), new Vector2(170, 100), new Vector2(0.5f, 0f));

        UIRewardRow.Build(content.Transform, 316, UIRewardRow.Look.Card, RewardSlots, rewardItems);

        var buttons = UIStyle.Node("GetButton", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 512), new Vector2(560, 220), new Vector2(0.5f, 0f));
        m_buttonsPop = buttons.GameObject.AddComponent<UIPunch>();
        m_buttonsPop.Amount = 0.08f;
        GetButton = buttons.GameObject;
        AdButton = ClaimButton(buttons, "AdButton", UIButtonColor.Orange, "ui.newpet.get3", "Collect x3", () => OnClickGetButton(true), 0f, new Vector2(400, 112));
        if (UIStyle.ButtonLabel(AdButton) is { } adLabel) adLabel.RectTransform.Stretch(70, 0, 12, 0);
        var play = UIStyle.Node("Play", AdButton.Transform).Place(new Vector2(0f, 0.5f), new Vector2(22, -4), new Vector2(58, 58), new Vector2(0f, 0.5f));
        var playImg = play.GameObject.AddComponent<Image>();
        playImg.Sprite = ProgressIcons.Play;
        playImg.RaycastTarget = false;
        var ribbon = MainWidgets.Pill(AdButton.Transform, "Triple", UIPalette.TripleRibbon, new Vector2(86, 48), new Vector2(1f, 0f), new Vector2(18, -18), out var ribbonText);
        ribbonText.Value = "x3";
        ribbon.AddComponent<UIBob>().Height = 4f;
        NoAdButton = ClaimButton(buttons, "NoAdButton", UIButtonColor.Green, "ui.newpet.get", "Collect", () => OnClickGetButton(false), 134f, new Vector2(250, 80));
        if (UIStyle.ButtonLabel(NoAdButton) is { } plainLabel) plainLabel.FontSize = 32f;
        GetButton.SetActive(false);
    }

    private static Button ClaimButton(RectTransform holder, string name, UIButtonColor color, string key, string fallback, Action onClick, float y, Vector2 size)
    {
        var b = UIStyle.Button(holder.Transform, name, size, color, UIText.Get(key, fallback), onClick);
        b.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, y), size, new Vector2(0.5f, 0f));
        if (UIStyle.ButtonLabel(b) is { } label)
        {
            var l = label.GameObject.AddComponent<UILocalizedText>();
            l.Key = key; l.Fallback = fallback; l.Target = label;
        }
        return b;
    }

    private static void DrawRays(IPainter p, RectF r, Color tint, float time) =>
        UIRewardRow.DrawRays(p, r, tint, time, 16, 18f, 0.4f, 0.1f, 0.42f, 0.28f);

    // ---- Showing ------------------------------------------------------------------------------

    /// <summary>Opens the popup for the current level with the rewards of the level before it;
    /// <paramref name="closeAction"/> runs once when they are claimed.</summary>
    public void SetPopup(Action<bool>? closeAction)
    {
        World.Game().Sound.PlaySound("levelup");
        World.Game().Sound.PauseMusic();
        Show();
        FitToWindow();
        m_claimed = false;
        m_waitingForAd = false;
        m_shownFor = 0f;
        buttonwaitTime = Consts.ResultGetBtWaitTime;
        GetButton.SetActive(false);
        close = closeAction;

        int level = UserManager.ExistsIn(World) ? UserManager.In(World).Level : 1;
        LevelText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", level);
        m_star.Transform.LocalScale = new Vector3(0.05f, 0.05f, 1f);
        levelData = LogicDataManager.ExistsIn(World) ? LogicDataManager.In(World).UserLevelDataStorage.GetLevelData(level - 1) : null;

        // Each reward waits small to pop in after the one before it.
        int shown = UIRewardRow.Fill(rewardItems, levelData?.Rewards, $"UIUserLevelupPopup: level {level - 1}");
        for (int i = 0; i < shown; i++) rewardItems[i].Transform.GetChild(0).LocalScale = new Vector3(0.01f, 0.01f, 1f);
    }

    private static ConstValueObject Consts => ConstValueObject.Instance ?? s_defaults;
    private static readonly ConstValueObject s_defaults = new();

    protected override void Update()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        m_shownFor += dt;
        if (buttonwaitTime > 0f)
        {
            buttonwaitTime -= dt;
            if (buttonwaitTime <= 0f && !m_claimed)
            {
                GetButton.SetActive(true);
                m_buttonsPop.Play();
                World.Game().Sound.PlaySound("appear");
            }
        }
        Animate();
    }

    /// <summary>The star bounces in with the panel, then each reward pops in after the one before it.</summary>
    private void Animate()
    {
        float starT = Math.Clamp((m_shownFor - 0.08f) / 0.5f, 0f, 1f);
        float pulse = starT >= 1f ? 1f + 0.03f * MathF.Sin((m_shownFor - 0.58f) * 4f) : 1f;
        float star = MathF.Max(0.05f, Easing.Evaluate(Ease.OutBack, starT, 2.2f)) * pulse;
        m_star.Transform.LocalScale = new Vector3(star, star, 1f);
        for (int i = 0; i < rewardItems.Count; i++)
        {
            var item = rewardItems[i];
            if (!item.GameObject.ActiveSelf) continue;
            float t = Math.Clamp((m_shownFor - RewardPopDelay - i * RewardPopStagger) / RewardPopSeconds, 0f, 1f);
            float k = MathF.Max(0.01f, Easing.Evaluate(Ease.OutBack, t, 2.6f));
            item.Transform.GetChild(0).LocalScale = new Vector3(k, k, 1f);
        }
    }

    // ---- Claiming -----------------------------------------------------------------------------

    protected override void OnCloseButtonPressed() => OnClickGetButton(false);

    /// <summary>
    /// Claims the rewards: once (<paramref name="isAd"/> false) or three times through the rewarded action
    /// "levelup" (refused: nothing happens and both claims stay). Ignored while the popup animates, before
    /// the claim buttons have appeared, and while a rewarded action is running.
    /// </summary>
    public void OnClickGetButton(bool isAd)
    {
        if (!CanPress || m_claimed || m_waitingForAd || !GetButton.ActiveSelf) return;
        World.Game().Sound.PlayTouch();
        if (!isAd)
        {
            Claim(1, false);
            return;
        }
        m_waitingForAd = true;
        World.Game().Ads.ShowRewardedVideo(LevelUpPlacement, granted =>
        {
            m_waitingForAd = false;
            if (!granted || m_claimed || !IsShown) return;
            Claim(3, true);
        });
    }

    private void Claim(int times, bool tripled)
    {
        m_claimed = true;
        if (levelData is not null && UserManager.ExistsIn(World))
        {
            var user = UserManager.In(World);
            foreach (var (type, amount) in levelData.Rewards) user.AddReward(type, (double)amount * times);
        }
        var done = close;
        close = null;
        done?.Invoke(tripled);
        PlayClose();
        World.Game().Sound.ResumeMusic();
    }
}
