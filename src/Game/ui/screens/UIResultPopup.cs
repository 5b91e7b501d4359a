/*
 * Drives the panel shown when a stage fight ends, from filling it in to paying the player and
 * leaving the fight. BuildContent creates the nodes once, and SetResultPopup then sets the look,
 * buttons and rewards for one result and shows the panel. While it is shown, Update runs the wait
 * for the plain claim, the count-up and the motion from unscaled time. Every claim ends in
 * OnClickGetBt, which pays from currentData, starts the closing animation and hands the outcome to
 * the close callback.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The end of a stage fight: one instance for a clear, one for a failure. It lists the stage's rewards
/// (they count up as the popup opens) and offers a plain claim and a rewarded one: on a clear the
/// rewarded claim triples the rewards; on a failure it grants the failure rewards and continues the
/// fight once with the extra time. The plain claim appears after a short wait when a rewarded claim is
/// offered; on early stages a plain claim without the wait serves instead.
/// </summary>
public sealed class UIResultPopup : UIPopupWindow
{
    public enum ResultType { CLEAR = 0, FAIL = 1 }

    /// <summary>
    /// Sets both the number of slot nodes and the length of the parallel arrays below.
    /// SetResultPopup throws for a stage with more rewards than this, so raise it before giving a
    /// stage a fifth reward.
    /// </summary>
    public const int RewardSlots = 4;
    public const float CountUpSeconds = 0.9f;

    public List<RewardItem> rewardItems = new();
    public ResultType currentType;
    /// <summary>
    /// Receives true after a granted rewarded claim and false after a plain one. OnClickGetBt
    /// clears the field before calling it, so one result is reported at most once.
    /// </summary>
    public Action<bool>? close;
    public Button GetButton = null!;
    public Button x2AdButton = null!;
    public Button NoAdButton = null!;
    /// <summary>
    /// Seconds left until GetButton appears. Update acts only on a value above zero, so 0 means
    /// that no reveal is pending.
    /// </summary>
    public float buttonwaitTime;
    public StageData? currentData;
    public int stageId;

    /// <summary>True for the clear popup, false for the failure popup.</summary>
    public bool IsClear { get; private set; } = true;

    /// <summary>
    /// Target amounts for the count-up, indexed like rewardItems and m_types. Entries past the
    /// current stage's rewards may be left from an earlier result; Update skips them because their
    /// slots are inactive.
    /// </summary>
    private readonly double[] m_amounts = new double[RewardSlots];
    private readonly REWARD_TYPE[] m_types = new REWARD_TYPE[RewardSlots];
    /// <summary>
    /// Seconds since the popup was last filled, shared by the count-up and the title's motion. The
    /// large starting value means both count as finished until SetResultPopup sets it to zero.
    /// </summary>
    private float m_countAge = 99f;
    private Text m_subtitle = null!;
    private Text m_hint = null!;
    private Image m_rays = null!;
    private Text m_adLabel = null!;
    private Text m_adMark = null!;
    private Image m_glow = null!;
    private UIConfettiBurst m_confetti = null!;
    private UIResultEmblem m_emblem = null!;
    private Text m_getLabel = null!;

    /// <summary>
    /// Only the title the popup is built with; SetKind swaps the key and fallback on the title's
    /// UILocalizedText for each result.
    /// </summary>
    protected override string TitleKey => "ui.popup.clear";
    protected override string TitleFallback => "Stage Clear!";
    protected override Vector2 ViewSize => new(640, 800);
    protected override bool HasCloseButton => false;

    /// <summary>Seconds the title takes to bounce in.</summary>
    public const float TitleBounceSeconds = 0.7f;

    /// <summary>The celebration behind the clear panel.</summary>
    public UIConfettiBurst Confetti => m_confetti;

    protected override void BuildContent(RectTransform content)
    {
        // Confetti and stars burst from behind the panel: drawn in the frame, before the panel.
        var frame = View.Transform.Parent!;
        var burst = UIStyle.Node("Confetti", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(1000, 1000));
        burst.Transform.SetSiblingIndex(View.Transform.GetSiblingIndex());
        m_confetti = burst.GameObject.AddComponent<UIConfettiBurst>();

        // Turning rays behind the rewards on a clear.
        m_rays = UIStyle.Node("Rays", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(520, 520), new Vector2(0.5f, 0f))
            .GameObject.AddComponent<Image>();
        m_rays.Sprite = MainIcons.Rays;
        m_rays.Color = UIPalette.NewPetRays;

        m_emblem = UIStyle.Node("Emblem", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(150, 124), new Vector2(0.5f, 0f))
            .GameObject.AddComponent<UIResultEmblem>();

        m_subtitle = UIStyle.Label(content.Transform, "Subtitle", "", 40f, UIPalette.TextDark, TextAnchor.MiddleCenter);
        m_subtitle.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 126), new Vector2(560, 52), new Vector2(0.5f, 0f));
        m_hint = UIStyle.LocalizedLabel(content.Transform, "Hint", "ui.result.failhint", "The boss was too strong...", 34f, UIPalette.FailText);
        m_hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 176), new Vector2(540, 44), new Vector2(0.5f, 0f));

        var row = UIStyle.Node("Rewards", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 214), new Vector2(580, 190), new Vector2(0.5f, 0f));
        var layout = row.GameObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 18f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Slots are added in index order, and that index ties each one to its entry in m_amounts
        // and m_types.
        for (int i = 0; i < RewardSlots; i++) rewardItems.Add(RewardSlot(row.Transform, i));

        // The rewarded claim: big, bright and pulsing, a glow behind it, the gift mark and a big "x3".
        var btnSize = new Vector2(480, 132);
        // Created before the button so that it lies behind it, with the same centre (-124 - 132 /
        // 2 = -190) and 18 units more on each side. Both have a centred pivot, so the pulse in
        // Update scales them about one point.
        m_glow = UIStyle.Shape(content.Transform, "Glow", UIPalette.TripleGlow.WithAlpha(0.5f), 56f);
        m_glow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -124 - btnSize.Y * 0.5f), btnSize + new Vector2(36, 36), new Vector2(0.5f, 0.5f));
        x2AdButton = UIStyle.Button(content.Transform, "x2AdButton", btnSize, UIButtonColor.Orange, "", () => OnClickGetBt(true));
        x2AdButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -124 - btnSize.Y * 0.5f), btnSize, new Vector2(0.5f, 0.5f));
        m_adLabel = UIStyle.ButtonLabel(x2AdButton)!;
        var face = m_adLabel.Transform.Parent!;
        var gift = UIStyle.Node("Gift", face).Place(new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(70, 70), new Vector2(0f, 0.5f));
        gift.GameObject.AddComponent<Image>().Sprite = MainIcons.Gift;
        // The word ends short of the mark's box; a long mark ("+10s") shrinks to its box.
        m_adLabel.RectTransform.Stretch(92f, 0f, 168f, 0f);
        m_adMark = UIStyle.Label(face, "Mark", "x3", 78f, UIPalette.TripleMark, TextAnchor.MiddleCenter, UIPalette.TripleMarkOutline, 6f);
        m_adMark.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10, -2), new Vector2(150, 110), new Vector2(1f, 0.5f));
        m_adMark.Wrap = false;
        m_adMark.BestFit = true;
        m_adMark.MinFontSize = 40f;

        GetButton = UIStyle.Button(content.Transform, "GetButton", new Vector2(300, 84), UIButtonColor.Green, UIText.Get("ui.claim", "Claim"), () => OnClickGetBt(false));
        GetButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(300, 84), new Vector2(0.5f, 1f));
        m_getLabel = UIStyle.ButtonLabel(GetButton)!;
        NoAdButton = UIStyle.Button(content.Transform, "NoAdButton", new Vector2(360, 110), UIButtonColor.Green, UIText.Get("ui.claim", "Claim"), () => OnClickGetBt(false));
        NoAdButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(360, 110), new Vector2(0.5f, 1f));
    }

    /// <summary>
    /// Builds one slot from back to front: backing, light, icon, amount. SetKind looks up the
    /// backing by the name "Back", so renaming that node would leave it without its failure colour.
    /// </summary>
    private static RewardItem RewardSlot(Transform parent, int i)
    {
        var rt = UIStyle.Node("Reward" + i, parent);
        rt.SizeDelta = new Vector2(130, 170);
        var back = UIStyle.Shape(rt.Transform, "Back", UIPalette.NewPetRewardSlot, 26f);
        back.RectTransform.Stretch();
        back.OutlineWidth = 3f; back.OutlineColor = UIPalette.PanelOutline;
        var light = UIStyle.Node("Light", rt.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, -10), new Vector2(150, 150), new Vector2(0.5f, 0f));
        var lightImg = light.GameObject.AddComponent<Image>();
        lightImg.Sprite = MainIcons.Rays;
        lightImg.Color = UIPalette.NewPetRays;
        var icon = UIStyle.Node("Icon", rt.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(84, 84), new Vector2(0.5f, 0f));
        var iconImg = icon.GameObject.AddComponent<Image>();
        var amount = UIStyle.Label(rt.Transform, "Amount", "", 36f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        amount.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(124, 50), new Vector2(0.5f, 1f));
        var item = rt.GameObject.AddComponent<RewardItem>();
        item.Light = light.GameObject;
        item.Icon = iconImg;
        item.Amount = amount;
        item.IconList.AddRange(new Sprite?[] { MainIcons.Jewel, MainIcons.Gold, MainIcons.Special, MainIcons.Fireball, MainIcons.Clock, MainIcons.Ticket });
        return item;
    }

    /// <summary>Makes this the clear popup (true) or the failure popup (false): the title, and the warm
    /// look of a clear or the cold, dim look of a defeat.</summary>
    public void SetKind(bool clear)
    {
        IsClear = clear;
        // The key is replaced rather than the text, so the title still comes from the localization
        // lookup when Refresh runs.
        if (TitleText?.GameObject.GetComponent<UILocalizedText>() is { } l)
        {
            l.Key = clear ? "ui.popup.clear" : "ui.popup.fail";
            l.Fallback = clear ? "Stage Clear!" : "Stage Failed";
            l.Refresh();
        }
        PanelFace.Color = clear ? UIPalette.PanelFill : UIPalette.FailPanelFill;
        PanelFace.OutlineColor = clear ? UIPalette.PanelOutline : UIPalette.FailPanelOutline;
        // The panel's parts are found by node name. If a name no longer matches, the part is
        // skipped without an error and keeps its previous colour.
        if (View.Transform.Find("Inner")?.GameObject.GetComponent<Image>() is { } inner)
            inner.Color = clear ? UIPalette.PanelInner : UIPalette.FailPanelInner;
        if (View.Transform.Find("Header/Ribbon")?.GameObject.GetComponent<Image>() is { } ribbon)
        {
            ribbon.Color = clear ? UIPalette.HeaderFill : UIPalette.FailHeaderFill;
            ribbon.OutlineColor = clear ? UIPalette.HeaderOutline : UIPalette.FailHeaderOutline;
        }
        if (View.Transform.Find("Header/Shine")?.GameObject.GetComponent<Image>() is { } shine)
            shine.Color = clear ? UIPalette.HeaderShine : UIPalette.FailHeaderShine;
        // Changes only the tint and keeps the backdrop's current alpha, so switching the kind does
        // not disturb how far it has faded.
        Backdrop.Color = (clear ? UIPalette.Backdrop : UIPalette.FailBackdrop).WithAlpha(Backdrop.Color.A);
        m_subtitle.Color = clear ? UIPalette.TextDark : UIPalette.FailText;
        m_hint.GameObject.SetActive(!clear);
        m_emblem.Clear = clear;
        m_rays.GameObject.SetActive(clear);
        m_confetti.GameObject.SetActive(clear);
        foreach (var item in rewardItems)
            if (item.Transform.Find("Back")?.GameObject.GetComponent<Image>() is { } back)
                back.Color = clear ? UIPalette.NewPetRewardSlot : UIPalette.FailRewardSlot;
    }

    /// <summary>Fills and shows the result of stage <paramref name="id"/>.</summary>
    public void SetResultPopup(ResultType type, int id, Action<bool>? close)
    {
        var game = World.Game();
        game.Sound.PauseMusic();
        // Hidden on every fill, because the popup is reused and an earlier result may have left it
        // visible. Update shows it again once the wait runs out.
        GetButton.GameObject.SetActive(false);
        currentType = type;
        SetKind(type == ResultType.CLEAR);
        int last = UserManager.In(World).LastClearStage;
        int condition = PlayerConstants.Current.StageResult3xCondition;
        var wait = PlayerConstants.Current.ResultGetBtWaitTime;
        if (type == ResultType.FAIL)
        {
            game.Sound.PlaySound("fail");
            buttonwaitTime = wait;
            x2AdButton.GameObject.SetActive(true);
            NoAdButton.GameObject.SetActive(false);
            m_adLabel.Value = UIText.Get("ui.result.continue", "Continue");
            m_getLabel.Value = UIText.Get("ui.ok", "OK");
        }
        else
        {
            game.Sound.PlaySound("clear");
            // With a condition of 5, a last cleared stage of 4 gives only NoAdButton, while 5
            // gives the rewarded claim with GetButton following after the wait. Without the offer
            // the wait is 0, so GetButton stays hidden and the two plain claims never show
            // together.
            bool offer = last >= condition;
            x2AdButton.GameObject.SetActive(offer);
            NoAdButton.GameObject.SetActive(!offer);
            buttonwaitTime = offer ? wait : 0f;
            m_adLabel.Value = UIText.Get("ui.claim", "Claim");
            m_getLabel.Value = UIText.Get("ui.claim", "Claim");
            m_adMark.Value = "x3";
        }
        stageId = id;
        this.close = close;
        // May be null for an unknown stage. The popup then opens with no reward slots, and a claim
        // pays nothing but still closes it.
        currentData = LogicDataManager.In(World).StageDataStorage.GetStageData(id);
        m_subtitle.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, UIText.Get("ui.stage.title", "Stage {0}"), id);

        // Clears slots left from an earlier result; otherwise a stage with two rewards shown after
        // one with three would keep the third.
        foreach (var item in rewardItems) item.GameObject.SetActive(false);
        var rewards = currentData is null ? null : type == ResultType.CLEAR ? currentData.Rewards : currentData.FailRewards;
        if (rewards is not null)
        {
            // Checked before any slot is filled, since a further reward would run past rewardItems
            // and both arrays.
            if (rewards.Count > rewardItems.Count)
                throw new InvalidOperationException($"Stage {id} has {rewards.Count} rewards; the result popup shows {rewardItems.Count}");
            int i = 0;
            foreach (var (rt, amount) in rewards)
            {
                rewardItems[i].SetRewardItem(rt, amount, type == ResultType.CLEAR, true);
                m_types[i] = rt; m_amounts[i] = amount;
                i++;
            }
        }
        if (type == ResultType.FAIL)
        {
            // The continue offer names the time it gives.
            double extra = 0;
            // Here rewards holds the failure rewards, so this totals the fight time the continue
            // would add. With none, the mark is left blank.
            if (rewards is not null) foreach (var (rt, amount) in rewards) if (rt == REWARD_TYPE.INGAMETIME) extra += amount;
            m_adMark.Value = extra > 0 ? RewardItem.AmountText(REWARD_TYPE.INGAMETIME, extra) : "";
        }
        // The glow is the button's sibling, not its child, so hiding the button does not hide it.
        // This must come after the branches above have settled the button's state.
        m_glow.GameObject.SetActive(x2AdButton.GameObject.ActiveSelf);
        // Restarts both the count-up and the title's entrance.
        m_countAge = 0f;
        m_confetti.Burst();
        Show();
    }

    protected override void Update()
    {
        if (!IsShown) return;
        if (buttonwaitTime > 0f)
        {
            // Unscaled time keeps the wait running even if game time is slowed or stopped.
            buttonwaitTime -= World.Clock.UnscaledDeltaTime;
            if (buttonwaitTime <= 0f) GetButton.GameObject.SetActive(true);
        }
        // m_countAge advances only inside this block and stops once it reaches 1.0.
        // TitleBounceSeconds must stay at or below that limit, or the title would freeze before
        // reaching full size.
        if (m_countAge < CountUpSeconds + 0.1f)
        {
            m_countAge += World.Clock.UnscaledDeltaTime;
            float t = Math.Clamp(m_countAge / CountUpSeconds, 0f, 1f);
            // Cubic ease-out: fast at first, slowing towards the end. Halfway through, at 0.45 s,
            // t is 0.5 and e is 1 - 0.125 = 0.875, so a reward of 200 already reads 175.
            float e = 1f - (1f - t) * (1f - t) * (1f - t);
            for (int i = 0; i < rewardItems.Count; i++)
            {
                var item = rewardItems[i];
                if (!item.GameObject.ActiveSelf || item.Amount is null) continue;
                // Whole numbers while counting, then the exact stored amount at the end, so a
                // fractional reward is not left rounded down.
                double v = t >= 1f ? m_amounts[i] : Math.Floor(m_amounts[i] * e);
                item.Amount.Value = RewardItem.AmountText(m_types[i], v);
            }
        }
        if (m_rays.GameObject.ActiveSelf)
            m_rays.Transform.LocalRotation = Mathx.Euler(0, 0, (float)World.Clock.UnscaledTime * 20f);
        // The title bounces in on a clear and sinks in softly on a failure.
        if (TitleText?.Transform.Parent is { } header)
        {
            float t = Math.Clamp(m_countAge / TitleBounceSeconds, 0f, 1f);
            float k = IsClear ? Easing.Evaluate(Ease.OutBack, t) : Easing.Evaluate(Ease.OutQuad, t);
            // A clear grows from 0.3 and briefly overshoots full size through OutBack. A failure
            // only moves from 0.85 to 1; halfway, OutQuad gives 0.75 and a scale of 0.9625.
            float sc = IsClear ? 0.3f + 0.7f * k : 0.85f + 0.15f * k;
            // Skips the write once the scale has settled, so the header's transform is not touched
            // on every frame.
            if (MathF.Abs(header.LocalScale.X - sc) > 0.0005f) header.LocalScale = new Vector3(sc, sc, 1f);
        }
        // The rewarded claim pulses gently, its glow breathing with it.
        if (x2AdButton.GameObject.ActiveSelf)
        {
            // Swings between 0 and 1 about every 1.5 seconds (2π / 4.2). The button grows by up to
            // 5 percent and the glow's alpha moves between 0.3 and 0.65.
            float beat = 0.5f + 0.5f * MathF.Sin((float)World.Clock.UnscaledTime * 4.2f);
            float sc = 1f + 0.05f * beat;
            x2AdButton.Transform.LocalScale = new Vector3(sc, sc, 1f);
            m_glow.Transform.LocalScale = new Vector3(1f + 0.08f * beat, 1f + 0.16f * beat, 1f);
            m_glow.Color = UIPalette.TripleGlow.WithAlpha(0.3f + 0.35f * beat);
        }
    }

    /// <summary>
    /// A close request from the base window counts as a plain claim, so a clear still pays its
    /// single reward.
    /// </summary>
    protected override void OnCloseButtonPressed() => OnClickGetBt(false);

    /// <summary>Claims the result: through the rewarded action (<paramref name="ad"/> true) or plainly;
    /// ignored until the popup's animation has played through.</summary>
    public void OnClickGetBt(bool ad)
    {
        if (!CanPress) return;
        var game = World.Game();
        game.Sound.PlayTouch();
        // Captured now because the video's callback runs later; the payout then belongs to the
        // result that was clicked, whatever the fields hold by that time.
        var data = currentData;
        if (ad)
        {
            var type = currentType;
            game.Ads.ShowRewardedVideo(type == ResultType.CLEAR ? "clear" : "fail", granted =>
            {
                // Without a grant nothing is paid and the popup stays open, so the player can
                // still choose either claim. IsAlive covers the popup being destroyed while the
                // video plays.
                if (!granted || !IsAlive) return;
                var user = UserManager.In(World);
                if (type == ResultType.CLEAR)
                {
                    if (data is not null) user.ClaimStageReward(data, 3);
                    PlayClose(BackToMain);
                }
                else
                {
                    // The only place where failure rewards are paid; declining with the plain
                    // button grants none of them. They are added before FailContinue is called.
                    if (data is not null) foreach (var (rt, amount) in data.FailRewards) user.AddReward(rt, amount);
                    PlayClose(() => Battle?.FailContinue());
                }
                // The field is emptied before the call, so a callback that sets up a new result
                // does not have its own close callback wiped afterwards.
                var then = close; close = null;
                then?.Invoke(true);
            });
            return;
        }
        if (currentType == ResultType.CLEAR && data is not null)
        {
            UserManager.In(World).ClaimStageReward(data, 1);
        }
        // The return to the main screen and the report of false both wait for PlayClose to run
        // this callback, in that order, so the receiver finds the main screen already set.
        PlayClose(() =>
        {
            BackToMain();
            var then = close; close = null;
            then?.Invoke(false);
        });
    }

    /// <summary>
    /// Null when the manager is not a UIManager, in which case the continue is skipped.
    /// </summary>
    private UIGame? Battle => (Manager as UIManager)?.uiGame;

    private void BackToMain()
    {
        // Without a UIManager there are no screens to switch, so the popup just closes. Otherwise
        // the fight's UI is closed before the main screen is set up.
        if (Manager is not UIManager m) return;
        m.uiGame.CloseGameUI();
        m.uiMain.SetMain();
    }
}
