/*
 * Shows the passive upgrades as a scrolling list, sells their next levels and asks for
 * confirmation when the price is a pet. SetPopup resets the confirmation, shows the window and
 * calls EnableUpgrade, which reuses rows and has each one fill itself through SetItem. Levels live
 * in World.Store, so a row reads its level again at each fill and at each press. A jewel or gold
 * purchase happens at once in OnClickBuyBt; a pet purchase goes through GiveUpPet and
 * ShowDeletePopup and takes effect in the callback run by OK. Both end in AfterPurchase, which
 * refills the whole list.
 */
using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The passive upgrades: one row per upgrade offered, in the table's order, each with its icon, name,
/// level, what the next level gives, and a buy button with the price in jewel or gold that repeats while
/// held. The second attack is paid with a pet from the field, after a confirmation.
/// </summary>
public sealed class UIUpgradePopup : UIPopupWindow
{
    public const float RowHeight = 100f;
    public const float RowGap = 6f;

    protected override string TitleKey => "ui.popup.upgrade";
    protected override string TitleFallback => "Upgrade";
    protected override Vector2 ViewSize => m_viewSize;
    /// <summary>The currencies stay over the popup: a short window keeps the panel below them.</summary>
    protected override bool KeepsTopBarClear => true;
    /// <summary>
    /// Handed to the base class through ViewSize. The height here only holds until the first
    /// FitPanel replaces it.
    /// </summary>
    private Vector2 m_viewSize = new(680, 1080);

    /// <summary>
    /// Row i shows entry i of the passive list. Rows are added and hidden but not removed, so this
    /// can be longer than the list; go by the active rows, not by Count.
    /// </summary>
    public readonly List<UIUpgradePopupItem> items = new();
    /// <summary>The rows' holder: the content of <see cref="Scroll"/>.</summary>
    public RectTransform ListView = null!;
    /// <summary>The list's viewport: the rows scroll in it when the window is too short for all of them.</summary>
    public UIScrollView Scroll = null!;
    /// <summary>The give-up confirmation for the second attack.</summary>
    public GameObject DeletePopup = null!;
    public PopupAnimator deleteAnimator = null!;
    public Image DeleteThumbnail = null!;
    public Button DeleteOKButton = null!;
    public Button DeleteNoButton = null!;

    /// <summary>
    /// The purchase waiting for an answer; null when nothing is pending. OK takes it out before
    /// running it, while No and a new SetPopup drop it unrun.
    /// </summary>
    private Action? m_deleteDone;

    /// <summary>
    /// Null when the popup is not run by a UIManager; the callers then skip the main screen's part.
    /// </summary>
    private UIMain? Main => (Manager as UIManager)?.uiMain;

    protected override void BuildContent(RectTransform content)
    {
        // Negative insets push the edges outwards, so the backdrop still covers the window around
        // a panel much smaller than it.
        Backdrop.RectTransform.Stretch(-3000, -3000, -3000, -3000);
        Scroll = UIScrollView.Create(content.Transform, "Scroll");
        Scroll.RectTransform.Stretch(-20, 0, -20, 0);
        ListView = Scroll.Content;
        BuildDeletePopup();
    }

    /// <summary>
    /// Builds the confirmation once, hidden, for reuse by each pet purchase. It hangs on the parent
    /// of View, not inside it, so neither the scrolling list nor the resizing in FitPanel affects
    /// it.
    /// </summary>
    private void BuildDeletePopup()
    {
        var frame = UIStyle.Node("DeletePopup", View.Transform.Parent!).Stretch();
        var dim = UIStyle.Shape(frame.Transform, "Dim", UIPalette.Backdrop.WithAlpha(0f), raycast: true);
        dim.RectTransform.Stretch(-3000, -3000, -3000, -3000);
        var parts = BuildPanel(frame.Transform, new Vector2(560, 520), "ui.popup.upgrade", "Upgrade", null, dim);
        deleteAnimator = parts.PopupAnimator;
        var c = parts.Content;
        var spot = UIStyle.Shape(c.Transform, "Spot", UIPalette.NewPetStage, 90f);
        spot.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(180, 180), new Vector2(0.5f, 0f));
        var thumb = UIStyle.Node("Thumbnail", c.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(160, 160), new Vector2(0.5f, 0f));
        DeleteThumbnail = thumb.GameObject.AddComponent<Image>();
        DeleteThumbnail.PreserveAspect = true;
        DeleteThumbnail.RaycastTarget = false;
        var msg = UIStyle.LocalizedLabel(c.Transform, "Message", "passive_9_desc", "Second attack", 36f, UIPalette.TextDark);
        msg.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 204), new Vector2(460, 50), new Vector2(0.5f, 0f));
        DeleteNoButton = UIStyle.Button(c.Transform, "NoButton", new Vector2(200, 96), UIButtonColor.Gray, UIText.Get("ui.cancel", "Cancel"), OnClickPopupNoBt);
        DeleteNoButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-110, -4), new Vector2(200, 96), new Vector2(0.5f, 1f));
        DeleteOKButton = UIStyle.Button(c.Transform, "OKButton", new Vector2(200, 96), UIButtonColor.Green, UIText.Get("ui.ok", "OK"), OnClickPopupOKBt);
        DeleteOKButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(110, -4), new Vector2(200, 96), new Vector2(0.5f, 1f));
        DeletePopup = frame.GameObject;
        // The active flag is the confirmation's only open/closed state: the buttons, the close key
        // and the buy handler all test it, so it must start off.
        DeletePopup.SetActive(false);
    }

    // ---- Opening and closing ------------------------------------------------------------------

    /// <summary>Opens the upgrades with the currencies over the popup.</summary>
    public void SetPopup()
    {
        // Clears what an earlier showing may have left behind, so an old pending purchase cannot
        // be confirmed in this one.
        DeletePopup.SetActive(false);
        m_deleteDone = null;
        // Set before Show so that the handler is in place when the opening animation ends.
        popupAnimator.OpenDone = OnOpened;
        // Paired with SetTop(true) in OnClickCloseButton; another way of closing the popup has to
        // make that call too.
        Main?.SetTop(false);
        Show();
        FitToWindow();
        EnableUpgrade();
    }

    private void OnOpened()
    {
        // The popup may have been closed before its opening animation reported its end; no
        // tutorial step may start then.
        if (!IsShown) return;
        var tutorial = World.Game().Tutorial;
        tutorial.StartTutorialStep("tutorial_upgradeitem");
        // SetItem reads the tutorial state for the red dot, and the fill in SetPopup ran before
        // this step was asked for, so the rows are filled again.
        EnableUpgrade();
        // The same threshold at which SetItem stops locking the UPGRADESUMMON row, so the step is
        // not started while that row has nothing to buy.
        if (UserManager.ExistsIn(World) && UserManager.In(World).LastEnabledPetId >= Consts.upgradeSummonCondition)
            tutorial.StartTutorialStep("tutorial_upgradesummonitem");
    }

    /// <summary>Fills one row per offered upgrade, making rows as needed and hiding the rest.</summary>
    public void EnableUpgrade()
    {
        // Without the data tables the rows stay as they are.
        if (!LogicDataManager.ExistsIn(World)) return;
        var list = LogicDataManager.In(World).PassiveDataStorage.GetPassiveList();
        // The 4 units are the gap above the first row and must match the row positions below. Ten
        // rows give 4 + 10 * 106 = 1064.
        Scroll.ContentHeight = 4 + list.Count * (RowHeight + RowGap);
        FitPanel(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            // The list of rows has no holes and i rises by one, so a missing row is the very next
            // one and a single Add is enough.
            if (i >= items.Count) items.Add(UIUpgradePopupItem.Create(ListView, this, i));
            var item = items[i];
            // Rows sit 106 units apart: row 0 at 4, row 1 at 110, row 2 at 216.
            item.RectTransform.AnchoredPosition = new Vector2(0, 4 + i * (RowHeight + RowGap));
            if (!item.GameObject.ActiveSelf) item.GameObject.SetActive(true);
            item.SetItem(list[i]);
        }
        // Surplus rows are kept hidden for a longer list later. ActiveRows relies on this, as it
        // counts the active rows to size the panel.
        for (int i = list.Count; i < items.Count; i++) items[i].GameObject.SetActive(false);
    }

    /// <summary>The panel is as tall as its rows (title, margins and the list), but no taller than the
    /// window leaves room for at full size; then the rows scroll.</summary>
    private void FitPanel(int rows)
    {
        // The fixed part is 134 units and at least three rows are counted. Nine rows ask for 134 +
        // 9 * 106 = 1088; a root 1280 high leaves 1280 - 284 = 996, so the panel becomes 996 and
        // the list scrolls.
        float full = 84 + 40 + 10 + MathF.Max(3, rows) * (RowHeight + RowGap);
        // A popup without a RectTransform has no height to measure, so the full size is used
        // uncapped.
        float room = GetComponent<RectTransform>() is { } root ? root.Rect.Height - PanelRoomMargin : full;
        float least = 84 + 40 + 10 + 3 * (RowHeight + RowGap);
        // The outer Max wins over the room: in a very low window the panel keeps its three-row
        // height of 452 even though that exceeds the room.
        m_viewSize = new Vector2(680, MathF.Max(least, MathF.Min(full, room)));
        // LateUpdate comes here each frame, so the size is written only when it differs. The
        // view's size and m_viewSize must agree, since ViewSize reports the latter.
        if (View.GetComponent<RectTransform>() is { } view && view.SizeDelta != m_viewSize) view.SizeDelta = m_viewSize;
    }

    /// <summary>Canvas units of the window kept free around a panel at full size (see <see cref="UIPopupWindow.FitToWindow"/>).</summary>
    private const float PanelRoomMargin = 150f + 24f + 110f;

    protected override void LateUpdate()
    {
        // Repeated each frame because the window's height can change while the popup is open. It
        // runs before the base call so that the base class finds the new ViewSize in the same
        // frame.
        if (IsShown && items.Count > 0) FitPanel(ActiveRows);
        base.LateUpdate();
    }

    /// <summary>
    /// Equals the length of the passive list after EnableUpgrade, which activates that many rows
    /// and hides the others. It spares LateUpdate from reading the data tables.
    /// </summary>
    private int ActiveRows
    {
        get
        {
            int n = 0;
            for (int i = 0; i < items.Count; i++) if (items[i].GameObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>Closes the confirmation when it is open, else the popup (once its animation has played through).</summary>
    public void OnClickCloseButton()
    {
        // Presses that CanPress refuses are dropped whole, so the top bar is not switched back
        // without the popup closing.
        if (!CanPress) return;
        if (DeletePopup.ActiveSelf)
        {
            // With the confirmation open a press only cancels that; leaving the upgrades takes a
            // second one.
            OnClickPopupNoBt();
            return;
        }
        Main?.SetTop(true);
        TryClose();
    }

    // ---- Give-up confirmation -------------------------------------------------------------------

    public bool IsDeletePopupShown => DeletePopup.ActiveSelf;

    /// <summary>Asks to give up the pet <paramref name="ani"/>; <paramref name="done"/> runs once on OK.</summary>
    public void ShowDeletePopup(AnimalComponent ani, Action done)
    {
        // Replaces a callback still pending without running it. The caller must have the data
        // tables loaded, as there is no ExistsIn check here.
        m_deleteDone = done;
        var record = LogicDataManager.In(World).MonsterDataStorage.GetMonsterData(ani.ID);
        // The picture is only decoration: without a record or a main screen it is cleared, and the
        // question is still asked.
        DeleteThumbnail.Sprite = record is not null && Main is { } main ? main.PetPicture(record) : null;
        DeletePopup.SetActive(true);
    }

    public void OnClickPopupOKBt()
    {
        // OK is ignored while the confirmation's panel still animates, so a quick double tap on
        // the buy button cannot confirm by accident.
        if (!DeletePopup.ActiveSelf || deleteAnimator.IsAnimating) return;
        World.Game().Sound.PlayTouch();
        // The callback is taken out and the confirmation closed before it runs. A second OK then
        // finds nothing to do, and the callback may open the confirmation again without having its
        // new state wiped.
        var done = m_deleteDone;
        m_deleteDone = null;
        DeletePopup.SetActive(false);
        done?.Invoke();
    }

    /// <summary>
    /// Cancels without cost: nothing is paid or granted before OK, so dropping the callback is
    /// enough. Also used by the close key while the confirmation is open.
    /// </summary>
    public void OnClickPopupNoBt()
    {
        if (!DeletePopup.ActiveSelf) return;
        World.Game().Sound.PlayTouch();
        m_deleteDone = null;
        DeletePopup.SetActive(false);
    }

    // ---- After a purchase -------------------------------------------------------------------------

    /// <summary>Refills the rows and refreshes the main screen's badges and numbers.</summary>
    internal void AfterPurchase()
    {
        // All the rows are refilled, not just the one bought: the lower balance can grey out other
        // prices, and the last level of UPGRADESUMMON unlocks AUTOSUMMON.
        EnableUpgrade();
        if (Main is { } main)
        {
            main.CheckMainRedDot();
            main.SetPassiveUpgrade();
        }
    }

    /// <summary>
    /// Falls back to a default-built object while no instance is set, so the rows can read the
    /// constants without a null check.
    /// </summary>
    internal static ConstValueObject Consts => ConstValueObject.Instance ?? s_defaults;
    private static readonly ConstValueObject s_defaults = new();
}

/// <summary>
/// One row of the upgrades: icon, name, level, the value now and what the next level gives, and the buy
/// button (price and currency; grey when it cannot be paid), or the MAX mark, or the padlock.
/// </summary>
public sealed class UIUpgradePopupItem : Component
{
    public const string ButtonEffectState = "UpgradeCell_ButtonEffect";

    /// <summary>
    /// Null until the first SetItem; a press before that is ignored.
    /// </summary>
    public PassiveData? data;
    public UIUpgradePopup popup = null!;
    public RectTransform RectTransform = null!;
    /// <summary>
    /// Indexed by skilltype - 1, so the order of the icons must follow the skill types.
    /// </summary>
    public List<Sprite?> IconList = ProgressIcons.PassiveIcons();
    /// <summary>
    /// Indexed by pricetype - 1: 1 is jewel and 2 is gold. Price type 9, a pet, has no entry and
    /// shows the pet's picture.
    /// </summary>
    public List<Sprite?> CurImageList = new() { MainIcons.Jewel, MainIcons.Gold };
    public Image Icon = null!;
    public Text DescText = null!;
    public Text LevelText = null!;
    public Text CurrentText = null!;
    public Text NextText = null!;
    /// <summary>The arrow and the next value.</summary>
    public GameObject NextGroup = null!;
    public GameObject MaxButton = null!;
    public GameObject LockGroup = null!;
    public Text PriceText = null!;
    public Image CurImage = null!;
    public GameObject RedDot = null!;
    /// <summary>The buy button (holding it repeats).</summary>
    public GameObject BuyButton = null!;
    public ButtonPress ButtonPress = null!;
    /// <summary>
    /// True while the row has a level to sell, whether or not it can be paid; IsAffordable covers
    /// the payment.
    /// </summary>
    public bool IsArmed { get; private set; }
    /// <summary>The buy button's colours say whether the price can be paid.</summary>
    public bool IsAffordable { get; private set; }
    public GameObject ButtonEffect = null!;

    private Image m_buyBack = null!, m_buyFace = null!;
    private UIPunch m_buyPunch = null!;
    /// <summary>
    /// Progress of the buy flash from 0 to 1. It starts at 1, which means idle, so Update does
    /// nothing until PlayButtonEffect sets it to 0.
    /// </summary>
    private float m_effectT = 1f;

    private UserManager User => UserManager.In(World);

    /// <summary>
    /// Returns an empty row: the caller places it and calls SetItem. The index only goes into the
    /// node's name; the row is not tied to one upgrade.
    /// </summary>
    public static UIUpgradePopupItem Create(RectTransform list, UIUpgradePopup popup, int index)
    {
        var item = UIStyle.ListRow<UIUpgradePopupItem>(list, "UIUpgradePopupItem" + index, new Vector2(600, UIUpgradePopup.RowHeight), out var rt);
        item.popup = popup;
        item.RectTransform = rt;
        item.Build();
        return item;
    }

    /// <summary>
    /// Creates the nodes once. Buy button, MAX mark and padlock are given the same place and size,
    /// and SetItem decides which one is visible.
    /// </summary>
    private void Build()
    {
        var t = Transform;
        var back = UIStyle.Shape(t, "Back", UIPalette.UpgradeRowFill, 26f);
        back.RectTransform.Stretch();
        back.OutlineWidth = 3f;
        back.OutlineColor = UIPalette.UpgradeRowOutline;

        var disc = UIStyle.Shape(t, "IconDisc", UIPalette.UpgradeIconDisc, 38f);
        disc.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(78, 78), new Vector2(0f, 0.5f));
        Icon = UIStyle.Node("Icon", disc.Transform).Stretch(8, 8, 8, 8).GameObject.AddComponent<Image>();
        Icon.PreserveAspect = true;
        Icon.RaycastTarget = false;

        DescText = UIStyle.Label(t, "Desc", "", 31f, UIPalette.TextDark, TextAnchor.MiddleLeft);
        DescText.RectTransform.Place(Vector2.Zero, new Vector2(104, 10), new Vector2(236, 40), Vector2.Zero);

        var lvPill = UIStyle.Shape(t, "LevelPill", UIPalette.UpgradeLevelPill, 16f);
        lvPill.RectTransform.Place(Vector2.Zero, new Vector2(104, 56), new Vector2(84, 32), Vector2.Zero);
        LevelText = UIStyle.Label(lvPill.Transform, "Level", "Lv.0", 23f, Color.White, TextAnchor.MiddleCenter);
        LevelText.RectTransform.Stretch(4, 0, 4, 1);

        CurrentText = UIStyle.Label(t, "Current", "", 26f, UIPalette.UpgradeValueNow, TextAnchor.MiddleLeft);
        CurrentText.RectTransform.Place(Vector2.Zero, new Vector2(196, 56), new Vector2(62, 32), Vector2.Zero);
        var next = UIStyle.Node("Next", t).Place(Vector2.Zero, new Vector2(258, 56), new Vector2(130, 32), Vector2.Zero);
        NextGroup = next.GameObject;
        var arrow = UIStyle.Node("Arrow", next.Transform).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(26, 22), new Vector2(0f, 0.5f)).GameObject.AddComponent<Image>();
        arrow.Sprite = ProgressIcons.Arrow;
        arrow.RaycastTarget = false;
        NextText = UIStyle.Label(next.Transform, "Value", "", 27f, UIPalette.UpgradeValueNext, TextAnchor.MiddleLeft);
        NextText.RectTransform.Stretch(32, 0, 0, 0);

        // The buy button: a press buys at once, holding repeats.
        var buy = UIStyle.Node("BuyButton", t).Place(new Vector2(1f, 0.5f), new Vector2(-12, -2), new Vector2(190, 80), new Vector2(1f, 0.5f));
        BuyButton = buy.GameObject;
        // Reaches 22 units beyond the button on each side, which makes it 234 by 124 and leaves
        // the flash room to swell.
        var fx = UIStyle.Node("ButtonEffect", buy.Transform).Stretch(-22, -22, -22, -22);
        var fxIcon = fx.GameObject.AddComponent<UIAnimatedIcon>();
        fxIcon.RecordName = "upgrade_effect";
        fxIcon.Color = UIPalette.UpgradeBuyFlash;
        fxIcon.Painter = DrawButtonEffect;
        ButtonEffect = fx.GameObject;
        ButtonEffect.SetActive(false);
        var body = UIStyle.Node("Body", buy.Transform).Stretch();
        // The punch sits on Body, so the flash and the red dot, which are not its children, are
        // left out of it.
        m_buyPunch = body.GameObject.AddComponent<UIPunch>();
        m_buyPunch.Amount = 0.1f;
        m_buyBack = UIStyle.Shape(body.Transform, "Lip", UIPalette.ButtonGreenLip, 26f, raycast: true);
        m_buyBack.RectTransform.Stretch();
        m_buyBack.OutlineWidth = 4f;
        m_buyBack.OutlineColor = UIPalette.ButtonGreenOutline;
        m_buyFace = UIStyle.Shape(body.Transform, "Face", UIPalette.ButtonGreenFace, 24f);
        m_buyFace.RectTransform.Stretch(4, 4, 4, 11);
        var shine = UIStyle.Shape(m_buyFace.Transform, "Shine", Color.White.WithAlpha(0.22f), 16f);
        shine.RectTransform.Stretch(10, 5, 10, 36);
        CurImage = UIStyle.Node("Currency", m_buyFace.Transform).Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(46, 46), new Vector2(0f, 0.5f)).GameObject.AddComponent<Image>();
        CurImage.PreserveAspect = true;
        CurImage.RaycastTarget = false;
        PriceText = UIStyle.Label(m_buyFace.Transform, "Price", "", 34f, Color.White, TextAnchor.MiddleCenter, UIPalette.ButtonGreenOutline, 3f);
        PriceText.RectTransform.Stretch(58, 0, 8, 2);
        ButtonPress = buy.GameObject.AddComponent<ButtonPress>();
        ButtonPress.Done = OnClickBuyBt;
        var dot = UIStyle.Node("RedDot", buy.Transform).Place(new Vector2(1f, 0f), new Vector2(-4, 4), new Vector2(32, 32), new Vector2(0.5f, 0.5f));
        var dotImg = dot.GameObject.AddComponent<Image>();
        dotImg.Sprite = MainIcons.RedDot;
        dotImg.RaycastTarget = false;
        RedDot = dot.GameObject;

        // The MAX mark and the padlock take the button's place.
        var max = UIStyle.Shape(t, "MaxButton", UIPalette.UpgradeMaxFill, 26f);
        max.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12, -2), new Vector2(190, 80), new Vector2(1f, 0.5f));
        max.OutlineWidth = 4f;
        max.OutlineColor = UIPalette.ButtonOrangeOutline;
        var maxText = UIStyle.Label(max.Transform, "Text", "MAX", 40f, Color.White, TextAnchor.MiddleCenter, UIPalette.ButtonOrangeOutline, 3f);
        maxText.RectTransform.Stretch(0, 0, 0, 3);
        MaxButton = max.GameObject;
        var locked = UIStyle.Shape(t, "Lock", UIPalette.ButtonGrayFace, 26f);
        locked.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12, -2), new Vector2(190, 80), new Vector2(1f, 0.5f));
        locked.OutlineWidth = 4f;
        locked.OutlineColor = UIPalette.ButtonGrayOutline;
        var padlock = UIStyle.Node("Padlock", locked.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56), new Vector2(0.5f, 0.5f)).GameObject.AddComponent<Image>();
        padlock.Sprite = MainIcons.Lock;
        padlock.PreserveAspect = true;
        padlock.RaycastTarget = false;
        LockGroup = locked.GameObject;
    }

    /// <summary>
    /// Paints from m_effectT and ignores the time passed in, so the flash starts with the purchase.
    /// Growth is eased and fading is linear: halfway through, k is 0.875 and fade 0.5.
    /// </summary>
    private void DrawButtonEffect(IPainter p, RectF r, Color tint, float time)
    {
        float k = Easing.Evaluate(Ease.OutCubic, m_effectT);
        float fade = 1f - m_effectT;
        // In a rectangle 234 wide the frame starts 187.2 wide, about the button's width, and ends
        // 18.72 larger on each side, at 224.64.
        var grow = r.Width * 0.08f * k;
        var rect = new RectF(r.X + r.Width * 0.1f - grow, r.Y + r.Height * 0.12f - grow, r.Width * 0.8f + 2 * grow, r.Height * 0.76f + 2 * grow);
        p.StrokeRoundedRect(rect, rect.Height * 0.4f, MathF.Max(2f, r.Height * 0.07f * fade), tint.WithAlpha(tint.A * fade));
        for (int i = 0; i < 3; i++)
        {
            // Three twinkles at 20, 50 and 80 percent of the frame's width. They move up by as
            // much as 35 percent of the height while they shrink.
            var at = new Vector2(rect.X + rect.Width * (0.2f + 0.3f * i), rect.Y + rect.Height * 0.2f - r.Height * 0.35f * k);
            MainIcons.Twinkle(p, at, r.Height * 0.1f * fade, Color.White.WithAlpha(tint.A * fade));
        }
    }

    protected override void Update()
    {
        if (m_effectT >= 1f) return;
        // The flash lasts 0.45 seconds of unscaled time, so a changed game speed does not alter
        // it. The clamp to 1 makes the end exact, and the node is switched off once.
        m_effectT = MathF.Min(1f, m_effectT + World.Clock.UnscaledDeltaTime / 0.45f);
        if (m_effectT >= 1f) ButtonEffect.SetActive(false);
    }

    /// <summary>Plays "UpgradeCell_ButtonEffect": a bright frame swells off the button with a few twinkles.</summary>
    public void PlayButtonEffect()
    {
        // Starting from 0 even in mid-flash lets each repeat of a held button show its own flash.
        m_effectT = 0f;
        ButtonEffect.SetActive(true);
        m_buyPunch.Play();
    }

    // ---- Filling ------------------------------------------------------------------------------

    public void SetItem(PassiveData d)
    {
        // Fills the row for one upgrade from the stored level. Rows are reused, so everything
        // visible must be set on each call and not left from the last upgrade. OnClickBuyBt buys
        // what is kept in data here.
        data = d;
        var type = (PASSIVE_TYPE)d.skilltype;
        // A level that was not stored yet reads as 0.
        int level = World.Store.GetInt(PassiveDataStorage.LevelKey(d.skilltype), 0);
        var storage = LogicDataManager.In(World).PassiveDataStorage;
        var consts = UIUpgradePopup.Consts;
        var user = User;
        int lep = user.LastEnabledPetId;

        int index = d.skilltype - 1;
        Icon.Sprite = index >= 0 && index < IconList.Count ? IconList[index] : null;
        DescText.Value = UIText.Get(d.desc, d.desc);
        LevelText.Value = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level);
        bool maxed = level >= d.maxlevel;
        NextGroup.SetActive(!maxed);
        MaxButton.SetActive(maxed);
        LockGroup.SetActive(false);
        RedDot.SetActive(false);

        CurrentText.Value = ValueText(type, storage.GetPassiveValueByLevel(type, level), level, current: true);
        NextText.Value = ValueText(type, storage.GetPassiveValueByLevel(type, level + 1), level + 1, current: false);

        // The level up to which the row sells now. It starts at the table's maximum; the cases
        // below lower it to hold a row back, and 0 locks it.
        int limit = d.maxlevel;
        int atk2Pet = 0;
        switch (type)
        {
            case PASSIVE_TYPE.UPGRADESUMMON when level < d.maxlevel:
                // The cap follows the highest pet reached: with LastEnabledPetId 20 and
                // TierUpgrade 8 it is 11, so the last purchase is from level 10 to 11. A negative
                // result just locks the row. At the maximum level this case is skipped.
                limit = lep < consts.upgradeSummonCondition ? 0 : lep - consts.TierUpgrade - 1;
                break;
            case PASSIVE_TYPE.AUTOSUMMON:
                var summon = storage.GetPassiveData(PASSIVE_TYPE.UPGRADESUMMON);
                // AUTOSUMMON stays locked until UPGRADESUMMON is at its own maximum; a missing
                // UPGRADESUMMON entry also counts as locked.
                if (summon is null || World.Store.GetInt(PassiveDataStorage.LevelKey(summon.skilltype), 0) < summon.maxlevel) limit = 0;
                break;
            case PASSIVE_TYPE.ATK2:
                // The pet asked for depends on the level, and 0 stands for none. Without a pet
                // that has a record the row is locked. Its picture replaces the icon here, before
                // the price part copies Icon.Sprite.
                atk2Pet = popup.Manager is UIManager m ? m.uiMain.Atk2PetId(d, level) : 0;
                if (atk2Pet > 0 && LogicDataManager.In(World).MonsterDataStorage.GetMonsterData(atk2Pet) is { } pet && popup.Manager is UIManager mm)
                    Icon.Sprite = mm.uiMain.PetPicture(pet);
                else limit = 0;
                break;
        }

        // Exactly one of the three marks shows: buy when armed, MAX when maxed, else the padlock.
        // Armed and maxed cannot meet, as the only limit that can exceed maxlevel is used below
        // maxlevel alone.
        bool armed = level < limit;
        IsArmed = armed;
        BuyButton.SetActive(armed);
        if (!armed)
        {
            // The button may vanish under the finger when a repeat buys the last level, so the
            // hold has to be ended here.
            ButtonPress.PressUp();
            if (!maxed) LockGroup.SetActive(true);
        }
        double price = PassiveDataStorage.GetPrice(d, level);
        bool affordable;
        if (d.pricetype == 9)
        {
            // The price is a pet on the field: one of the required kind is enough, and no field or
            // no such pet means it cannot be paid.
            affordable = atk2Pet > 0 && RavuDivAnimalSystem.ExistsIn(World) && RavuDivAnimalSystem.In(World).GetPets(atk2Pet) is { Count: > 0 };
            PriceText.Value = "x1";
            CurImage.Sprite = Icon.Sprite;
        }
        else
        {
            // A balance equal to the price is enough, in line with the refusal in OnClickBuyBt.
            // Price types other than 1 and 2 are never affordable here.
            affordable = d.pricetype == 1 ? price <= user.Jewel : d.pricetype == 2 && price <= user.Gold;
            PriceText.Value = d.pricetype == 1 ? price.ToString("0", CultureInfo.InvariantCulture) : price.ToCurrencyString();
            int cur = d.pricetype - 1;
            CurImage.Sprite = cur >= 0 && cur < CurImageList.Count ? CurImageList[cur] : null;
        }
        IsAffordable = affordable;
        // Grey is only a colour: an armed button still takes presses, and OnClickBuyBt answers
        // with a message about what is missing.
        var (face, lip, outline) = UIPalette.ButtonColors(affordable ? UIButtonColor.Green : UIButtonColor.Gray);
        m_buyFace.Color = face;
        m_buyBack.Color = lip;
        m_buyBack.OutlineColor = outline;
        PriceText.OutlineColor = outline;
        PriceText.Color = affordable ? Color.White : UIPalette.LevelUpNumber;
        if (armed)
        {
            bool tutorial = World.Game().Tutorial.IsTutorial;
            // For jewel and gold the dot also waits for the stored key "tutorial_upgradeitem"; a
            // pet price needs only the pet.
            bool dot = d.pricetype == 9 ? affordable : affordable && World.Store.HasKey("tutorial_upgradeitem");
            RedDot.SetActive(dot && !tutorial);
        }
    }

    /// <summary>How an upgrade's value reads: percentages for attack and speed, seconds for the timers, a
    /// plain number for the capacities and the summon grade, a multiplier for the second attack.</summary>
    public static string ValueText(PASSIVE_TYPE type, double value, int level, bool current)
    {
        // The invariant culture keeps the decimal point the same in all languages.
        var inv = CultureInfo.InvariantCulture;
        // A fraction becomes a percentage with at most two decimals: 0.125 reads "12.5%". Timers
        // keep both decimals, as in "1.50s". AUTOSUMMON at level 0 has no time yet, so its current
        // value is an "x" while the next one shows seconds.
        return type switch
        {
            PASSIVE_TYPE.SUMMON_SPEED or PASSIVE_TYPE.BOSSTIME => string.Format(inv, "{0:F2}s", value),
            PASSIVE_TYPE.SUMMON_SLOT or PASSIVE_TYPE.MONSTER_SLOT or PASSIVE_TYPE.UPGRADESUMMON => value.ToString("0.##", inv),
            PASSIVE_TYPE.AUTOSUMMON => current && level == 0 ? "x" : string.Format(inv, "{0:F2}s", value),
            PASSIVE_TYPE.ATK2 => "x" + value.ToCurrencyString(),
            _ => string.Format(inv, "{0}%", Math.Round(value * 100, 2).ToString("0.##", inv)),
        };
    }

    // ---- Buying -------------------------------------------------------------------------------

    /// <summary>Buys the next level (at a press and at every repeat while held); only once the popup's opening has played through.</summary>
    public void OnClickBuyBt()
    {
        if (data is not { } d || !popup.CanPress || popup.IsDeletePopupShown) return;
        var user = User;
        var consts = UIUpgradePopup.Consts;
        // Read from the store again because a held button comes back here after each purchase; the
        // price and the limit must belong to the level reached by then.
        int level = World.Store.GetInt(PassiveDataStorage.LevelKey(d.skilltype), 0);
        // The limit is checked again at the purchase and does not rely on what the row last
        // showed. Reaching it ends the hold.
        if (level >= PassiveDataStorage.GetEffectiveMaxLevel(d, user.LastEnabledPetId, consts))
        {
            ButtonPress.PressUp();
            IsArmed = false;
            return;
        }
        var services = World.Game();
        if (services.Tutorial.IsTutorial) services.Tutorial.ReportTutorial("UpgradePetButtonClicked");
        double price = PassiveDataStorage.GetPrice(d, level);
        switch (d.pricetype)
        {
            // The two guarded cases must stay above the plain 1 and 2, which assume that the price
            // is covered.
            case 1 when price > user.Jewel:
                UIMain.Toast(UIMain.GetString("message.notenough.jewel"));
                m_buyPunch.Play();
                return;
            case 2 when price > user.Gold:
                UIMain.Toast(UIMain.GetString("message.notenough.gold"));
                m_buyPunch.Play();
                return;
            case 1:
            case 2:
                services.Sound.PlaySound("upgrade");
                // Paying is a reward of a negative amount. Payment and level are both stored
                // before AfterPurchase, which reads them back to redraw the rows.
                user.AddReward(d.pricetype == 1 ? REWARD_TYPE.JEWEL : REWARD_TYPE.GOLD, -price);
                World.Store.SetInt(PassiveDataStorage.LevelKey(d.skilltype), level + 1);
                popup.AfterPurchase();
                PlayButtonEffect();
                services.Missions.AddMissionCount(MISSION_TYPE.UPGRADE, 0);
                return;
            case 9:
                // Nothing is paid yet: the level rises only when the confirmation is answered with
                // OK.
                GiveUpPet(d, level);
                return;
        }
    }

    /// <summary>The second attack: a pet of the required kind is given up for two smaller ones and the level.</summary>
    private void GiveUpPet(PassiveData d, int level)
    {
        // Ends the hold first, so that no repeats arrive while the confirmation is open.
        ButtonPress.PressUp();
        World.Game().Sound.PlayTouch();
        int id = popup.Manager is UIManager m ? m.uiMain.Atk2PetId(d, level) : 0;
        var field = RavuDivAnimalSystem.ExistsIn(World) ? RavuDivAnimalSystem.In(World) : null;
        // Picks the first living pet of the kind. A missing field, an id of 0 or no living pet all
        // end in the same message.
        var pet = id > 0 ? field?.GetPets(id)?.FirstOrDefault(p => p.IsAlive) : null;
        if (pet is null || field is null)
        {
            UIMain.Toast(UIMain.GetString("ui.upgrade.atk2.nomonster"));
            return;
        }
        // Runs on OK with the pet, field and level captured at the press; the buy handler ignores
        // presses while the confirmation is open, so this row cannot sell another level meanwhile.
        popup.ShowDeletePopup(pet, () =>
        {
            var monsters = LogicDataManager.In(World).MonsterDataStorage;
            // Pet 12 gives pets 11 and 9. Ids below 1 or without a record are left out, so pet 3
            // gives only pet 2.
            foreach (int give in (ReadOnlySpan<int>)[id - 1, id - 3])
                if (give >= 1 && monsters.GetMonsterData(give) is not null) World.Game().Field.SummonAnimal(give, false, 0);
            if (pet.IsAlive) field.RemoveAnimal(pet, true);
            World.Store.SetInt(PassiveDataStorage.LevelKey(d.skilltype), level + 1);
            popup.AfterPurchase();
        });
    }
}
