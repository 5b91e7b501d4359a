using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The main screen's widgets and their layout for tall and wide windows.</summary>
public sealed partial class UIMain
{
    // ---- Top bar ---------------------------------------------------------------------------
    /// <summary>Where the currency display sits on the main screen.</summary>
    public RectTransform Top = null!;
    /// <summary>Where the currency display sits while a popup that shows currencies is open (drawn over popups).</summary>
    public RectTransform PopupTop = null!;
    /// <summary>The currency display: gold and jewel.</summary>
    public RectTransform Display = null!;
    public MainWidgets.StatChip GoldText = null!;
    public MainWidgets.StatChip JewelText = null!;
    /// <summary>Population and attack power.</summary>
    public RectTransform Stats = null!;
    public MainWidgets.StatChip TotalMonsterText = null!;
    public MainWidgets.StatChip APText = null!;

    // ---- Bottom bar ------------------------------------------------------------------------
    public RectTransform BottomPanel = null!;
    public Button PurchaseAnimalButton = null!;
    public UIPunch SummonButtonBounce = null!;
    public UIRingGauge SummonGauge = null!;
    /// <summary>The picture of the pet a summon makes.</summary>
    public Image SummonHolder = null!;
    public Text StockText = null!;
    public UIPunch StockPunch = null!;
    public GameObject SummonRedDot = null!;
    public MainButton SpecialButton = null!;
    public GameObject SPSummonRedDot = null!;
    public MainButton X2Button = null!;
    public MainButton AutoButton = null!;
    public MainButton CallButton = null!;
    /// <summary>Columns at the screen's sides for the buttons of features built around the main screen.</summary>
    public RectTransform LeftButtons = null!;
    public RectTransform RightButtons = null!;

    // ---- Effects ---------------------------------------------------------------------------
    public UIGainEffect GoldEffect = null!;
    public UIGainEffect JewelEffect = null!;
    public UIGainEffect SPSummonEffect = null!;

    /// <summary>The auto button's arrows turn while the booster runs.</summary>
    public bool AutoSpinning;

    public const float ChipHeight = 64f;
    public const float WideLayoutWidth = 1100f;
    /// <summary>Below this content height the bars shrink (down to <see cref="MinBarScale"/>).</summary>
    public const float CompactHeight = 1150f;
    public const float MinBarScale = 0.66f;
    private float m_layoutWidth = -1f, m_layoutHeight = -1f;

    private Image m_summonGlow = null!;
    private Text m_summonLabel = null!;
    public const float SummonLabelSize = 34f;
    /// <summary>Distances of the booster buttons from the bar's middle, before the tray's width scales them.</summary>
    public const float InnerButtonX = 168f, OuterButtonX = 296f;
    private float m_glowTime;

    /// <summary>The summon button glows softly while a summon is ready and the field has room: it asks to be pressed.</summary>
    private void UpdateSummonGlow(UserManager user, float dt)
    {
        bool ready = user.PurchaseAnimalCount > 0 && user.PetIDs.Count < user.GetMaximumAnimalCount();
        m_glowTime = ready ? m_glowTime + dt : 0f;
        float k = ready ? 0.5f + 0.5f * MathF.Sin(m_glowTime * 3.2f) : 0f;
        m_summonGlow.Color = Color.Lerp(UIPalette.SummonGlow, UIPalette.SummonGlowBright, k * 0.8f);
    }

    private void Build()
    {
        // The bars get their own look here: chips float over the field, the bottom bar is a raised tray.
        TopUI.Transform.Find("Back")?.GameObject.SetActive(false);
        BottomUI.Transform.Find("Back")?.GameObject.SetActive(false);
        BuildTop();
        BuildBottom();
        BuildSides();
        BuildStageButton();
        BuildMenus();
        BuildEffects();
        BuildPopupTop();
        AddShortcuts();
        UpdateLayout();
    }

    private void BuildTop()
    {
        Top = UIStyle.Node("Top", TopUI.Transform).Stretch();
        Display = UIStyle.Node("Display", Top.Transform);
        Display.AnchorMin = Display.AnchorMax = Display.Pivot = Vector2.Zero;
        GoldText = MainWidgets.Chip(Display.Transform, "Gold", MainIcons.Gold, new Vector2(300, ChipHeight));
        JewelText = MainWidgets.Chip(Display.Transform, "Jewel", MainIcons.Jewel, new Vector2(300, ChipHeight));
        JewelText.Counter.Format = UICountText.Whole;
        Stats = UIStyle.Node("Stats", TopUI.Transform);
        Stats.AnchorMin = Stats.AnchorMax = Stats.Pivot = Vector2.Zero;
        TotalMonsterText = MainWidgets.Chip(Stats.Transform, "Population", MainIcons.Paw, new Vector2(300, ChipHeight));
        TotalMonsterText.Counter.Enabled = false;
        APText = MainWidgets.Chip(Stats.Transform, "AttackPower", MainIcons.Sword, new Vector2(300, ChipHeight));
        BuildLevel();
        BuildMissionStrip();
    }

    private void BuildBottom()
    {
        var tray = UIStyle.Node("Panel", BottomUI.Transform);
        BottomPanel = tray;
        var lip = UIStyle.Shape(tray.Transform, "Lip", UIPalette.TrayLip, 48f, raycast: true);
        lip.RectTransform.Stretch(0, 0, 0, -30);
        lip.OutlineWidth = 4f;
        lip.OutlineColor = UIPalette.TrayOutline;
        var face = UIStyle.Shape(tray.Transform, "Face", UIPalette.TrayFace, 44f);
        face.RectTransform.Stretch(6, 6, 6, 14 - 30);
        var inner = UIStyle.Shape(tray.Transform, "Inner", UIPalette.TrayInner, 36f);
        inner.RectTransform.Stretch(16, 18, 16, 24 - 30);
        // Each layer hides the middle of the one under it: those fill only their rims.
        lip.CoveredBy = face;
        face.CoveredBy = inner;
        // With the layers over it the whole tray is opaque: the meadow under it is left out.
        lip.OffersCover = true;
        var shine = UIStyle.Shape(tray.Transform, "Shine", Color.White.WithAlpha(0.45f), 30f);
        shine.RectTransform.Stretch(40, 10, 40, 150);

        X2Button = MainWidgets.RoundButton(BottomUI.Transform, "X2Button", 116f, UIPalette.DoubleButtonFace, UIPalette.DoubleButtonLip,
            MainIcons.Double, "ui.main.x2", "Double", OnClickSpeedButton);
        AutoButton = MainWidgets.RoundButton(BottomUI.Transform, "AutoButton", 104f, UIPalette.AutoButtonFace, UIPalette.AutoButtonLip,
            MainIcons.Auto, "ui.main.auto", "Auto", OnClickAutoButton);
        var spin = AutoButton.Icon.GameObject.AddComponent<UIAnimatedIcon>();
        spin.RecordName = "icon_auto";
        spin.Painter = DrawAutoIcon;
        AutoButton.Icon.Sprite = null;
        AutoButton.Icon.Enabled = false;
        SpecialButton = MainWidgets.RoundButton(BottomUI.Transform, "SpecialSummonButton", 116f, UIPalette.SpecialButtonFace, UIPalette.SpecialButtonLip,
            MainIcons.Special, "ui.main.special", "Special", OnClickSpecialSummonBT);
        SPSummonRedDot = SpecialButton.RedDot;
        CallButton = MainWidgets.RoundButton(BottomUI.Transform, "CallButton", 104f, UIPalette.CallButtonFace, UIPalette.CallButtonLip,
            MainIcons.Call, "ui.main.call", "Call", OnClickCallBt);
        BuildSummonButton();
    }

    /// <summary>The arrows of the running booster turn; a locked one stands still.</summary>
    private void DrawAutoIcon(IPainter p, RectF r, Color tint, float time) =>
        MainIcons.DrawAutoArrows(p, r, tint, AutoSpinning ? time * 90f : 0f);

    private void BuildSummonButton()
    {
        const float d = 214f;
        var root = UIStyle.Node("PurchaseAnimalButton", BottomUI.Transform);
        root.SizeDelta = new Vector2(d, d);
        var body = UIStyle.Node("Body", root.Transform).Stretch();
        SummonButtonBounce = body.GameObject.AddComponent<UIPunch>();
        SummonButtonBounce.Amount = 0.1f;
        var shadow = UIStyle.Shape(body.Transform, "Shadow", UIPalette.Shadow.WithAlpha(0.3f), d);
        shadow.RectTransform.Stretch(4, 14, 4, -12);
        var ringBack = UIStyle.Shape(body.Transform, "Rim", UIPalette.TrayFace, d);
        ringBack.RectTransform.Stretch();
        ringBack.OutlineWidth = 4f;
        ringBack.OutlineColor = UIPalette.TrayOutline;
        ringBack.OffersCover = true;
        var gaugeNode = UIStyle.Node("Gauge", body.Transform).Stretch(7, 7, 7, 7);
        SummonGauge = gaugeNode.GameObject.AddComponent<UIRingGauge>();
        SummonGauge.Color = UIPalette.SummonGaugeFill;
        SummonGauge.FullColor = UIPalette.SummonGaugeFull;
        SummonGauge.TrackColor = UIPalette.SummonGaugeTrack.WithAlpha(0.35f);
        SummonGauge.Thickness = 17f;
        var lip = UIStyle.Shape(body.Transform, "Lip", UIPalette.SummonButtonLip, d, raycast: true);
        lip.RectTransform.Stretch(27, 27, 27, 27);
        var face = UIStyle.Shape(body.Transform, "Face", UIPalette.SummonButtonFace, d);
        face.RectTransform.Stretch(31, 30, 31, 38);
        shadow.CoveredBy = ringBack;
        ringBack.CoveredBy = lip;
        lip.CoveredBy = face;
        var glow = UIStyle.Shape(face.Transform, "Glow", UIPalette.SummonGlow, d);
        glow.RectTransform.Stretch(18, 14, 18, 40);
        m_summonGlow = glow;
        var shine = UIStyle.Shape(face.Transform, "Shine", Color.White.WithAlpha(0.3f), d);
        shine.RectTransform.Stretch(26, 6, 26, 80);
        var holder = UIStyle.Node("SummonHolder", face.Transform).Stretch(18, 12, 18, 18);
        SummonHolder = holder.GameObject.AddComponent<Image>();
        SummonHolder.Sprite = MainIcons.Summon;
        SummonHolder.PreserveAspect = true;
        SummonHolder.RaycastTarget = false;

        var stock = MainWidgets.Pill(body.Transform, "Stock", UIPalette.SummonStockFill, new Vector2(120, 46), new Vector2(0.5f, 1f), new Vector2(0, 4), out var stockText);
        stock.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        StockText = stockText;
        StockText.FontSize = 32f;
        StockPunch = stock.AddComponent<UIPunch>();
        var label = UIStyle.LocalizedLabel(body.Transform, "Label", "ui.main.summon", "Summon", SummonLabelSize, Color.White, TextAnchor.UpperCenter, UIPalette.NumberOutline);
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 26), new Vector2(d, SummonLabelSize * 1.25f), new Vector2(0.5f, 0f));
        m_summonLabel = label;

        var dot = UIStyle.Node("RedDot", body.Transform).Place(new Vector2(0.85f, 0.15f), Vector2.Zero, new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var dotImg = dot.GameObject.AddComponent<Image>();
        dotImg.Sprite = MainIcons.RedDot;
        dotImg.RaycastTarget = false;
        dot.GameObject.SetActive(false);
        SummonRedDot = dot.GameObject;

        PurchaseAnimalButton = root.GameObject.AddComponent<Button>();
        PurchaseAnimalButton.TargetGraphic = face;
        PurchaseAnimalButton.PlaysClickSound = false;
        PurchaseAnimalButton.PressedScale = 0.9f;
        PurchaseAnimalButton.AddListener(OnClickSummonButton);
    }

    private void BuildSides()
    {
        LeftButtons = SideColumn("LeftButtons", 0f);
        RightButtons = SideColumn("RightButtons", 1f);
        BuildUpgradeButton();
        BuildDungeonButtons();
    }

    private RectTransform SideColumn(string name, float x)
    {
        var col = UIStyle.Node(name, ContentRoot.Transform);
        col.AnchorMin = new Vector2(x, 0f);
        col.AnchorMax = new Vector2(x, 1f);
        col.Pivot = new Vector2(x, 0f);
        col.SizeDelta = new Vector2(120, -(TopBarHeight + BottomBarHeight + 20));
        col.AnchoredPosition = new Vector2(x == 0f ? 14 : -14, TopBarHeight + 10);
        var layout = col.GameObject.AddComponent<VerticalLayout>();
        layout.Spacing = 18f;
        layout.ChildAlignment = x == 0f ? TextAnchor.LowerLeft : TextAnchor.LowerRight;
        return col;
    }

    private void BuildEffects()
    {
        var layer = UIStyle.Node("Effects", ContentRoot.Transform).Stretch();
        GoldEffect = UIGainEffect.Create(layer, "GoldEffect", MainIcons.Gold, 64f);
        GoldEffect.Target = GoldText.Icon;
        GoldEffect.TargetPunch = GoldText.Punch;
        JewelEffect = UIGainEffect.Create(layer, "JewelEffect", MainIcons.Jewel, 64f);
        JewelEffect.Target = JewelText.Icon;
        JewelEffect.TargetPunch = JewelText.Punch;
        SPSummonEffect = UIGainEffect.Create(layer, "SPSummonEffect", MainIcons.Special, 72f);
        SPSummonEffect.Target = SpecialButton.Icon.RectTransform;
        SPSummonEffect.TargetPunch = SpecialButton.Punch;
    }

    /// <summary>A canvas above the popups with a copy of the top bar's place, for the currency display.</summary>
    private void BuildPopupTop()
    {
        var go = new GameObject(World, "PopupTop", Transform.Parent);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortingOrder = UIManager.PopupSortingOrder + 50;
        var content = UIStyle.Node("Content", go.Transform).Stretch();
        var scaler = go.AddComponent<Kestrel.Library.UICanvasScaler>();
        scaler.useScaling = true;
        var top = UIStyle.Node("Top", content.Transform);
        top.AnchorMin = new Vector2(0, 0); top.AnchorMax = new Vector2(1, 0); top.Pivot = new Vector2(0.5f, 0f);
        top.SizeDelta = new Vector2(0, TopBarHeight);
        PopupTop = top;
    }

    /// <summary>Lays the bars out for the window's shape: two rows of chips on a tall screen, one row on a
    /// wide one; the bottom tray fits the width up to a comfortable size.</summary>
    private void UpdateLayout()
    {
        var size = ContentRoot.Rect.Size;
        if (MathF.Abs(size.X - m_layoutWidth) < 0.5f && MathF.Abs(size.Y - m_layoutHeight) < 0.5f) return;
        m_layoutWidth = size.X;
        m_layoutHeight = size.Y;
        // A short (wide) window gets smaller bars, so the meadow keeps most of the screen.
        float barScale = Math.Clamp(size.Y / CompactHeight, MinBarScale, 1f);
        float w = size.X / barScale;
        // Each bar keeps the full width on screen: its own width grows as it shrinks.
        foreach (var bar in (ReadOnlySpan<GameObject>)[TopUI, BottomUI])
        {
            bar.Transform.LocalScale = new Vector3(barScale, barScale, 1f);
            var rt = bar.GetComponent<RectTransform>()!;
            rt.SizeDelta = new Vector2(w - size.X, rt.SizeDelta.Y);
        }
        // The place over the popups keeps the top bar's scale, so the currencies do not jump when they move there.
        PopupTop.Transform.LocalScale = new Vector3(barScale, barScale, 1f);
        PopupTop.SizeDelta = new Vector2(w - size.X, TopBarHeight);
        bool wide = w >= WideLayoutWidth;
        const float margin = 22f, gap = 18f;
        // The level block stands at the left of the chips, as tall as both rows of a tall screen.
        float level = LevelBlockSize.X;
        float rowWidth = wide ? MathF.Min(620f, (w - 3 * margin - level - gap) * 0.5f) : MathF.Min(w - 2 * margin - level - gap, 720f);
        float chip = (rowWidth - gap) * 0.5f;
        void Row(RectTransform row, MainWidgets.StatChip a, MainWidgets.StatChip b, float x, float y)
        {
            row.SizeDelta = new Vector2(rowWidth, ChipHeight);
            row.AnchoredPosition = new Vector2(x, y);
            a.Root.Place(Vector2.Zero, Vector2.Zero, new Vector2(chip, ChipHeight), Vector2.Zero);
            b.Root.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(chip, ChipHeight), new Vector2(1f, 0f));
        }
        if (wide)
        {
            float left = (w - 2 * rowWidth - 3 * margin - level - gap) * 0.5f + margin;
            LevelBlock.AnchoredPosition = new Vector2(left, 16f);
            left += level + gap;
            Row(Display, GoldText, JewelText, left, 22f);
            Row(Stats, TotalMonsterText, APText, left + rowWidth + margin, 22f);
            LayoutMissionStrip(w, wide, 22f + ChipHeight + 14f);
        }
        else
        {
            float left = (w - rowWidth - level - gap) * 0.5f;
            LevelBlock.AnchoredPosition = new Vector2(left, 16f);
            left += level + gap;
            Row(Display, GoldText, JewelText, left, 22f);
            Row(Stats, TotalMonsterText, APText, left, 22f + ChipHeight + 16f);
            LayoutMissionStrip(w, wide, 22f + 2f * ChipHeight + 16f + 14f);
        }

        // Bottom tray and its buttons; the summon button stands up out of the tray.
        float trayWidth = MathF.Min(w - 16f, 900f);
        const float trayHeight = 176f;
        BottomPanel.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(trayWidth, trayHeight), new Vector2(0.5f, 1f));
        float trayTop = BottomBarHeight - trayHeight;
        // A wide tray spreads its buttons a little, which gives their labels room.
        float unit = MathF.Min(1.2f, trayWidth / 740f);
        void At(GameObject go, float x, float y)
        {
            var rt = go.GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(x, y);
        }
        At(PurchaseAnimalButton.GameObject, 0, trayTop - 12f);
        At(SpecialButton.Root, -InnerButtonX * unit, trayTop + 66f);
        At(X2Button.Root, InnerButtonX * unit, trayTop + 66f);
        At(CallButton.Root, -OuterButtonX * unit, trayTop + 72f);
        At(AutoButton.Root, OuterButtonX * unit, trayTop + 72f);

        // The words under the buttons may spread wider than their buttons: each has the stretch of the
        // bar between the summon label, the half-way marks between buttons and the tray's rim, so long
        // translations stay large. A bar shrunk for a short window shrinks its words less than its buttons.
        float textScale = 1f / MathF.Sqrt(barScale);
        float labelSize = MainWidgets.LabelSize * textScale;
        // Two lines fit under the button and above the tray's bottom edge.
        float labelHeight = MathF.Min(MainWidgets.LabelHeight * textScale, trayHeight - 110f);
        float summonEdge = 100f * unit, middle = (InnerButtonX + OuterButtonX) * 0.5f * unit, rim = trayWidth * 0.5f - 14f;
        void Label(MainButton b, float buttonX, float from, float to)
        {
            const float gap = 3f;
            float side = MathF.Sign(buttonX);
            b.SetLabelBox(to - from - 2f * gap, labelSize, labelHeight, side * (from + to) * 0.5f - buttonX);
        }
        Label(SpecialButton, -InnerButtonX * unit, summonEdge, middle);
        Label(X2Button, InnerButtonX * unit, summonEdge, middle);
        Label(CallButton, -OuterButtonX * unit, middle, rim);
        Label(AutoButton, OuterButtonX * unit, middle, rim);
        m_summonLabel.FontSize = SummonLabelSize * textScale;
        m_summonLabel.RectTransform.SizeDelta = new Vector2(2f * summonEdge - 6f, m_summonLabel.FontSize * 1.25f);
        LayoutMenus(size, barScale);
    }
}
