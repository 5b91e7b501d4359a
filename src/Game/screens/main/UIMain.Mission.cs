using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The mission strip under the top bar's numbers: the current mission's text, a progress bar with its
/// count and the rewards; when the goal is met it turns into the bright claim strip with a pointer, and
/// a tap pays the rewards and brings the next mission. After the last mission the strip is gone.
/// </summary>
public sealed partial class UIMain
{
    public const string MissionEffectState = "MissionComplete_Effect";
    public const float MissionStripHeight = 84f;
    public const int MissionRewardSlots = 2;

    /// <summary>The running strip and its text, count and bar.</summary>
    public GameObject MissionObj = null!;
    public Text MissionDesc = null!;
    public Text MissionCount = null!;
    public Image MissionBar = null!;
    /// <summary>The claim strip (a button), its tick mark and its text.</summary>
    public GameObject MissionComplete = null!;
    public GameObject Complete = null!;
    public Text MissionCompleteDesc = null!;
    public Button MissionCompleteButton = null!;
    /// <summary>The arrow beside the claim strip that asks for the tap.</summary>
    public GameObject MissionCompletePointer = null!;
    /// <summary>The burst over the claim strip when a mission is paid.</summary>
    public GameObject MissionEffect = null!;
    /// <summary>The rewards of both strips: a currency picture and an amount each.</summary>
    public readonly List<MissionReward> missionRewardList = new();
    public readonly List<MissionReward> missionCompleteRewardList = new();
    /// <summary>Currency pictures by reward type − 1.</summary>
    public readonly List<Sprite?> iconList = MainIcons.RewardIcons();

    /// <summary>The node that holds both strips and the pointer, placed by the layout.</summary>
    public RectTransform MissionStrip = null!;

    /// <summary>One reward on a strip.</summary>
    public sealed class MissionReward
    {
        public GameObject Root = null!;
        public Image Icon = null!;
        public Text Amount = null!;
    }

    private MissionManager? Missions => LogicDataManager.ExistsIn(World) ? MissionManager.In(World) : null;
    private MissionManager? m_missionsHeard;

    private void BuildMissionStrip()
    {
        var strip = UIStyle.Node("MissionStrip", TopUI.Transform);
        strip.AnchorMin = strip.AnchorMax = Vector2.Zero;
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.SizeDelta = new Vector2(560, MissionStripHeight);
        MissionStrip = strip;

        MissionObj = BuildStrip(strip, "MissionObj", UIPalette.MissionStripFill, UIPalette.MissionStripOutline, out MissionDesc, missionRewardList, raycast: false);
        var bar = UIStyle.Node("Bar", MissionObj.Transform).Place(Vector2.Zero, new Vector2(18, 50), new Vector2(300, 22), Vector2.Zero);
        var track = UIStyle.Shape(bar.Transform, "Track", UIPalette.MissionBarTrack, 11f);
        track.RectTransform.Stretch();
        MissionBar = UIStyle.Shape(bar.Transform, "Fill", UIPalette.MissionBarFill, 9f);
        MissionBar.RectTransform.Stretch(3, 3, 3, 3);
        MissionBar.FillMethod = FillMethod.Horizontal;
        MissionBar.FillAmount = 0f;
        var barShine = UIStyle.Shape(MissionBar.Transform, "Shine", Color.White.WithAlpha(0.35f), 4f);
        barShine.RectTransform.Stretch(6, 2, 6, 10);
        barShine.GameObject.AddComponent<UIFillFollower>().Source = MissionBar;
        MissionCount = UIStyle.Label(bar.Transform, "Count", "0/0", 21f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline, 2.5f);
        MissionCount.RectTransform.Stretch(4, -4, 4, -2);

        MissionComplete = BuildStrip(strip, "MissionComplete", UIPalette.MissionClaimFill, UIPalette.MissionClaimOutline, out MissionCompleteDesc, missionCompleteRewardList, raycast: true);
        var tick = UIStyle.Node("Complete", MissionComplete.Transform).Place(new Vector2(0f, 0.5f), new Vector2(12, -2), new Vector2(40, 40), new Vector2(0f, 0.5f));
        var tickDisc = UIStyle.Shape(tick.Transform, "Disc", UIPalette.MissionBarFill, 20f);
        tickDisc.OutlineWidth = 3f;
        tickDisc.OutlineColor = Color.White;
        tickDisc.RectTransform.Stretch();
        var tickImg = UIStyle.Node("Tick", tick.Transform).Stretch(5, 5, 5, 5).GameObject.AddComponent<Image>();
        tickImg.Sprite = DungeonIcons.Tick;
        tickImg.PreserveAspect = true;
        tickImg.RaycastTarget = false;
        Complete = tick.GameObject;
        var shimmer = UIStyle.Node("Shimmer", MissionComplete.Transform).Stretch(4, 4, 4, 8).GameObject.AddComponent<UIAnimatedIcon>();
        shimmer.RecordName = "mission_shimmer";
        shimmer.Painter = DrawClaimShimmer;
        MissionCompleteButton = MissionComplete.AddComponent<Button>();
        MissionCompleteButton.PlaysClickSound = false;
        MissionCompleteButton.PressedScale = 0.96f;
        MissionCompleteButton.AddListener(OnClickMission);
        MissionComplete.AddComponent<UIPunch>().Amount = 0.06f;

        var fx = UIStyle.Node("MissionEffect", strip.Transform).Stretch(-30, -30, -30, -30);
        var fxIcon = fx.GameObject.AddComponent<UIAnimatedIcon>();
        fxIcon.RecordName = "mission_effect";
        var effect = fx.GameObject.AddComponent<UIBurstEffect>();
        effect.Icon = fxIcon;
        fxIcon.Painter = effect.Draw;
        fx.GameObject.SetActive(false);
        MissionEffect = fx.GameObject;

        // Under the strip, pointing up at it: the sides of the screen hold the feature buttons.
        var pointer = UIStyle.Node("MissionCompletePointer", strip.Transform).Place(new Vector2(0.3f, 1f), new Vector2(0, 40), new Vector2(60, 60), new Vector2(0.5f, 0f));
        var pointerImg = pointer.GameObject.AddComponent<Image>();
        pointerImg.Sprite = FeatureIcons.PointerUp;
        pointerImg.PreserveAspect = true;
        pointerImg.RaycastTarget = false;
        pointer.GameObject.AddComponent<UISlide>().Distance = new Vector2(0, -30);
        pointer.GameObject.SetActive(false);
        MissionCompletePointer = pointer.GameObject;

        MissionObj.SetActive(false);
        MissionComplete.SetActive(false);
        Complete.SetActive(false);
    }

    /// <summary>One strip: a rounded body, the text on its upper line and the rewards at its right.</summary>
    private GameObject BuildStrip(RectTransform parent, string name, Color fill, Color outline, out Text desc, List<MissionReward> rewards, bool raycast)
    {
        var root = UIStyle.Node(name, parent.Transform).Stretch();
        var shadow = UIStyle.Shape(root.Transform, "Shadow", UIPalette.Shadow.WithAlpha(0.3f), 26f);
        shadow.RectTransform.Stretch(0, 6, 0, -6);
        var body = UIStyle.Shape(root.Transform, "Body", fill, 26f, raycast);
        body.RectTransform.Stretch();
        body.OutlineWidth = 3f;
        body.OutlineColor = outline;
        shadow.CoveredBy = body;
        body.OffersCover = true;
        var shine = UIStyle.Shape(root.Transform, "Shine", Color.White.WithAlpha(0.12f), 18f);
        shine.RectTransform.Stretch(10, 5, 10, 50);
        desc = UIStyle.Label(root.Transform, "Desc", "", 27f, Color.White, TextAnchor.MiddleLeft, UIPalette.NumberOutline, 2.5f);
        desc.Wrap = false;
        desc.BestFit = true;
        desc.MinFontSize = 15f;
        desc.RectTransform.Place(Vector2.Zero, new Vector2(18, 6), new Vector2(300, 38), Vector2.Zero);
        var holder = UIStyle.Node("Rewards", root.Transform).Place(new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(MissionRewardWidth * MissionRewardSlots, 64), new Vector2(1f, 0.5f));
        for (int i = 0; i < MissionRewardSlots; i++)
        {
            var slot = UIStyle.Node("MissionReward" + i, holder.Transform).Place(new Vector2(1f, 0.5f), new Vector2(-i * MissionRewardWidth, 0), new Vector2(MissionRewardWidth - 6, 60), new Vector2(1f, 0.5f));
            var back = UIStyle.Shape(slot.Transform, "Back", UIPalette.MissionRewardSlot, 16f);
            back.RectTransform.Stretch();
            var icon = UIStyle.Node("Icon", slot.Transform).Place(new Vector2(0f, 0.5f), new Vector2(2, 0), new Vector2(46, 46), new Vector2(0f, 0.5f)).GameObject.AddComponent<Image>();
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var amount = UIStyle.Label(slot.Transform, "Amount", "", 24f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline, 2.5f);
            amount.Wrap = false;
            amount.BestFit = true;
            amount.MinFontSize = 14f;
            amount.RectTransform.Stretch(46, 0, 4, 2);
            slot.GameObject.SetActive(false);
            rewards.Add(new MissionReward { Root = slot.GameObject, Icon = icon, Amount = amount });
        }
        return root.GameObject;
    }

    private const float MissionRewardWidth = 112f;

    /// <summary>A band of light that sweeps over the claim strip now and then.</summary>
    private static void DrawClaimShimmer(IPainter p, RectF r, Color tint, float time)
    {
        float t = time % 2.4f / 0.9f;
        if (t >= 1f) return;
        float x = r.X - r.Height + (r.Width + 2f * r.Height) * t;
        float w = r.Height * 0.5f;
        var col = Color.White.WithAlpha(0.28f * tint.A * MathF.Sin(t * MathF.PI));
        Span<Vector2> band = stackalloc Vector2[4];
        band[0] = new Vector2(x, r.Bottom);
        band[1] = new Vector2(x + w, r.Bottom);
        band[2] = new Vector2(x + w + r.Height * 0.6f, r.Y);
        band[3] = new Vector2(x + r.Height * 0.6f, r.Y);
        p.FillPolygon(band, col);
    }

    /// <summary>Places the strip: under the chips on a tall screen, under the single row of a wide one.</summary>
    private void LayoutMissionStrip(float width, bool wide, float y)
    {
        float stripWidth = MathF.Min(width - 2f * 110f, wide ? 720f : 600f);
        MissionStrip.SizeDelta = new Vector2(stripWidth, MissionStripHeight);
        MissionStrip.AnchoredPosition = new Vector2(width * 0.5f, y);
        float textWidth = stripWidth - MissionRewardWidth * VisibleRewards() - 40f;
        MissionDesc.RectTransform.SizeDelta = new Vector2(textWidth, 38);
        MissionCompleteDesc.RectTransform.AnchoredPosition = new Vector2(60, 21);
        MissionCompleteDesc.RectTransform.SizeDelta = new Vector2(textWidth - 42f, 40);
        MissionBar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(textWidth, 24);
    }

    private int VisibleRewards()
    {
        int n = 0;
        foreach (var r in missionRewardList) if (r.Root.ActiveSelf) n++;
        return Math.Max(1, n);
    }

    private void SubscribeMissions()
    {
        var missions = Missions;
        if (ReferenceEquals(missions, m_missionsHeard)) return;
        if (m_missionsHeard is not null) m_missionsHeard.Changed -= SetMissionCount;
        m_missionsHeard = missions;
        if (missions is not null) missions.Changed += SetMissionCount;
    }

    private void UnsubscribeMissions()
    {
        if (m_missionsHeard is not null) m_missionsHeard.Changed -= SetMissionCount;
        m_missionsHeard = null;
    }

    /// <summary>
    /// Rebuilds the strip for the current mission: its text (with the pet, stage or count it asks for),
    /// the progress "count/goal" with the count coloured, the rewards; the claim strip when the goal is
    /// met on the main screen, else the running strip; nothing after the last mission.
    /// </summary>
    public void SetMissionCount()
    {
        if (!IsAlive) return;
        SubscribeMissions();
        MissionObj.SetActive(false);
        var missions = Missions;
        if (missions?.CurrentMission is not { } m)
        {
            MissionComplete.SetActive(false);
            MissionCompletePointer.SetActive(false);
            return;
        }
        Complete.SetActive(false);
        MissionComplete.SetActive(false);

        string desc = m.param != 0 ? GetString(m.desc, m.param)
            : m.type == (int)MISSION_TYPE.STAGENCLEAR ? GetString(m.desc, m.amount)
            : GetString(m.desc);
        MissionDesc.Value = desc;
        MissionCompleteDesc.Value = desc;
        int progress = missions.Progress;
        MissionCount.Value = string.Format(CultureInfo.InvariantCulture, "<color=#FFF000>{0}</color>/{1}", progress, m.amount);
        MissionBar.FillAmount = m.amount > 0 ? Math.Clamp(progress / (float)m.amount, 0f, 1f) : 1f;

        FillRewards(missionRewardList, m);
        FillRewards(missionCompleteRewardList, m);
        m_layoutWidth = -1f;   // the text's room depends on the number of rewards

        bool claim = Manager is { Status: GAMESTATUS.MAIN } && missions.IsComplete;
        if (claim)
        {
            Complete.SetActive(true);
            MissionComplete.SetActive(true);
            if (!World.Game().Tutorial.IsTutorial && !MissionCompletePointer.ActiveSelf) MissionCompletePointer.SetActive(true);
        }
        else
        {
            MissionCompletePointer.SetActive(false);
            MissionObj.SetActive(true);
        }
    }

    private void FillRewards(List<MissionReward> slots, MissionData m)
    {
        foreach (var s in slots) s.Root.SetActive(false);
        int i = 0;
        foreach (var (type, amount) in m.Rewards)
        {
            if (i >= slots.Count) break;
            var slot = slots[i++];
            int index = (int)type - 1;
            slot.Icon.Sprite = index >= 0 && index < iconList.Count ? iconList[index] : null;
            slot.Amount.Value = ((double)amount).ToCurrencyString();
            slot.Root.SetActive(true);
        }
    }

    /// <summary>The claim strip: pays a complete mission (not while a battle is starting), with a burst,
    /// and shows the next mission.</summary>
    public void OnClickMission()
    {
        if (IsGameWait || Missions is not { } missions || !missions.ClearMission()) return;
        var game = World.Game();
        game.Sound.PlayTouch();
        MissionCompletePointer.SetActive(false);
        if (MissionEffect.ActiveSelf) MissionEffect.GetComponent<UIBurstEffect>()!.Restart();
        else MissionEffect.SetActive(true);
        if (game.Tutorial.IsTutorial)
        {
            game.Tutorial.ReportTutorial("OnClickMissionReward");
            CheckMainRedDot();
        }
        SetMissionCount();
    }

    /// <summary>True while the claim strip is shown.</summary>
    public bool MissionClaimShown => MissionComplete.ActiveInHierarchy;
}

/// <summary>
/// A burst of light: a ring swells and fades while stars fly out. The object hides itself when the
/// burst is over; activating it (or <see cref="Restart"/>) plays it from the start.
/// </summary>
public sealed class UIBurstEffect : Component
{
    public const float Seconds = 0.6f;
    public UIAnimatedIcon? Icon;
    private float m_t;

    protected override void OnEnable() => m_t = 0f;

    public void Restart() => m_t = 0f;

    protected override void Update()
    {
        m_t += World.Clock.UnscaledDeltaTime / Seconds;
        if (m_t >= 1f) GameObject.SetActive(false);
    }

    public void Draw(IPainter p, RectF r, Color tint, float time)
    {
        float k = Easing.Evaluate(Ease.OutCubic, Math.Clamp(m_t, 0f, 1f));
        float fade = 1f - Math.Clamp(m_t, 0f, 1f);
        var c = r.Center;
        var glow = UIPalette.MissionBurst.WithAlpha(0.5f * fade * tint.A);
        var inner = new RectF(r.X + r.Width * 0.5f * (1f - k), r.Y + r.Height * 0.5f * (1f - k), r.Width * k, r.Height * k);
        p.StrokeRoundedRect(inner, inner.Height * 0.4f, MathF.Max(2f, 10f * fade), glow);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f + 0.3f;
            var at = c + new Vector2(MathF.Cos(a) * r.Width * 0.5f, MathF.Sin(a) * r.Height * 0.6f) * k;
            MainIcons.Star(p, at, r.Height * 0.12f * fade, r.Height * 0.05f * fade, UIPalette.MissionBurst.WithAlpha(fade * tint.A), i * 20f);
        }
    }
}

/// <summary>Slides its object back and forth by <see cref="Distance"/> from where it was placed (a pointer that asks for a tap).</summary>
public sealed class UISlide : UIHomeMotion
{
    public Vector2 Distance = new(30, 0);
    public float Speed = 5f;

    protected override Vector2 Offset(float t) => Distance * (0.5f - 0.5f * MathF.Cos(t * Speed));
}
