using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The small buttons of the features around the main screen, in a grid above the big side buttons:
/// collection, shop, release, the knight's equipment and growth at the left; options, ranking,
/// attendance, daily gifts and the event board at the right. Each opens its feature, queued or at
/// once; a feature that is not in this world (<see cref="MainFeatures"/>) keeps its button padlocked
/// and says it is coming.
/// </summary>
public sealed partial class UIMain
{
    public MainButton CollectionBt = null!;
    public MainButton ShopBt = null!;
    public MainButton TrashBt = null!;
    public MainButton DKBt = null!;
    public MainButton GrowthBt = null!;
    public MainButton OptionBt = null!;
    public MainButton RankingBt = null!;
    public MainButton AttendanceBt = null!;
    public MainButton DailyRewardBt = null!;
    public MainButton ADRewardBt = null!;

    public GameObject CollectionRedDot = null!;
    public GameObject EquipSummonRedDot = null!;
    public GameObject GrowthDot = null!;
    public GameObject DailyRewardDot = null!;
    public GameObject RankingDot = null!;
    public GameObject ADRewardDot = null!;
    public GameObject AttendanceRedDot = null!;

    /// <summary>The grids of feature buttons at each side.</summary>
    public RectTransform LeftMenu = null!;
    public RectTransform RightMenu = null!;
    private MainButton[] m_leftMenu = Array.Empty<MainButton>();
    private MainButton[] m_rightMenu = Array.Empty<MainButton>();

    public const float MenuButtonSize = 80f;
    public const float MenuCellWidth = 102f;
    public const float MenuCellHeight = 114f;
    public const float MenuLabelSize = 23f;

    private MainFeatures Features => MainFeatures.Of(World);

    private void BuildMenus()
    {
        LeftMenu = UIStyle.Node("LeftMenu", ContentRoot.Transform).Stretch();
        RightMenu = UIStyle.Node("RightMenu", ContentRoot.Transform).Stretch();
        CollectionBt = MenuButton(LeftMenu, "CollectionBt", UIPalette.CollectionButtonFace, UIPalette.CollectionButtonLip, FeatureIcons.Collection, "ui.popup.collection", "Collection", OnClickCollectionButton);
        ShopBt = MenuButton(LeftMenu, "ShopBt", UIPalette.ShopButtonFace, UIPalette.ShopButtonLip, FeatureIcons.Shop, "ui.popup.shop", "Shop", OnClickShopBt);
        TrashBt = MenuButton(LeftMenu, "TrashBt", UIPalette.TrashButtonFace, UIPalette.TrashButtonLip, FeatureIcons.Trash, "ui.popup.trash", "Release Pet", OnClickTrashBt);
        DKBt = MenuButton(LeftMenu, "DKBt", UIPalette.EquipmentButtonFace, UIPalette.EquipmentButtonLip, FeatureIcons.Equipment, "ui.popup.dragonknight", "Dragon Knight", OnClickDKBt);
        GrowthBt = MenuButton(LeftMenu, "GrowthBt", UIPalette.GrowthButtonFace, UIPalette.GrowthButtonLip, FeatureIcons.Growth, "ui.popup.growth", "Growth", OnClickGrowth);
        OptionBt = MenuButton(RightMenu, "OptionBt", UIPalette.OptionsButtonFace, UIPalette.OptionsButtonLip, FeatureIcons.Options, "ui.popup.option", "Settings", OnClickOptionButton);
        RankingBt = MenuButton(RightMenu, "RankingBt", UIPalette.RankingButtonFace, UIPalette.RankingButtonLip, FeatureIcons.Ranking, "ui.popup.ranking", "Ranking", OnClickRankingBt);
        AttendanceBt = MenuButton(RightMenu, "AttendanceBt", UIPalette.AttendanceButtonFace, UIPalette.AttendanceButtonLip, FeatureIcons.Attendance, "ui.popup.attendance", "Attendance", OnClickAttendance);
        DailyRewardBt = MenuButton(RightMenu, "DailyRewardBt", UIPalette.DailyButtonFace, UIPalette.DailyButtonLip, MainIcons.Gift, "ui.popup.dailyreward", "Daily Gifts", OnClickDailyReawrd);
        ADRewardBt = MenuButton(RightMenu, "ADRewardBt", UIPalette.BoardButtonFace, UIPalette.BoardButtonLip, FeatureIcons.Board, "ui.popup.adreward", "Event Board", OnClickADRewardBt);
        m_leftMenu = new[] { CollectionBt, ShopBt, TrashBt, DKBt, GrowthBt };
        m_rightMenu = new[] { OptionBt, RankingBt, AttendanceBt, DailyRewardBt, ADRewardBt };
        CollectionRedDot = CollectionBt.RedDot;
        EquipSummonRedDot = DKBt.RedDot;
        GrowthDot = GrowthBt.RedDot;
        DailyRewardDot = DailyRewardBt.RedDot;
        RankingDot = RankingBt.RedDot;
        ADRewardDot = ADRewardBt.RedDot;
        AttendanceRedDot = AttendanceBt.RedDot;
        ADRewardBt.Show(false);
        foreach (var (b, f) in new (MainButton, MainFeature?)[]
        {
            (CollectionBt, null), (ShopBt, null), (TrashBt, null), (DKBt, MainFeature.Equipment), (GrowthBt, MainFeature.Growth),
            (OptionBt, MainFeature.Options), (RankingBt, MainFeature.Ranking), (AttendanceBt, MainFeature.Attendance),
            (DailyRewardBt, MainFeature.DailyReward), (ADRewardBt, MainFeature.Board),
        })
            Tip(b, f);
    }

    /// <summary>The button's name when the pointer rests on it; a feature that is not there says it is coming.</summary>
    private void Tip(MainButton b, MainFeature? feature)
    {
        var tip = b.Root.AddComponent<UITooltipSource>();
        tip.TextSource = () =>
        {
            var name = b.Label?.GetComponent<UILocalizedText>() is { } l ? UIText.Get(l.Key, l.Fallback) : b.Label?.Value ?? "";
            return feature is { } f && !Features.IsAvailable(f) ? name + "\n" + UIText.Get("message.coming.soon", "Coming soon!") : name;
        };
    }

    private static MainButton MenuButton(RectTransform parent, string name, Color face, Color lip, Sprite icon, string key, string fallback, Action onClick)
    {
        var b = MainWidgets.RoundButton(parent.Transform, name, MenuButtonSize, face, lip, icon, key, fallback, onClick);
        foreach (var t in (ReadOnlySpan<Text?>)[b.Label, b.LockText])
        {
            if (t is null) continue;
            MainWidgets.PlaceUnder(t, MenuCellWidth - 2f);
            t.FontSize = MenuLabelSize;
            t.MinFontSize = 13f;
            t.RectTransform.SizeDelta = new Vector2(MenuCellWidth - 2f, 2.4f * MenuLabelSize);
            t.GameObject.AddComponent<UIWordFit>().BaseSize = MenuLabelSize;
        }
        var rt = b.Root.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0f);
        return b;
    }

    /// <summary>
    /// Places the side columns between the bars (as the bars shrink on a short window, the columns grow)
    /// and the feature grids above the big buttons: as many rows as fit, the columns going inwards.
    /// </summary>
    private void LayoutMenus(Vector2 size, float barScale)
    {
        float top = TopBarHeight * barScale + 10f, bottom = BottomBarHeight * barScale + 10f;
        LeftButtons.SizeDelta = new Vector2(120, -(top + bottom));
        LeftButtons.AnchoredPosition = new Vector2(14, top);
        RightButtons.SizeDelta = new Vector2(120, -(top + bottom));
        RightButtons.AnchoredPosition = new Vector2(-14, top);
        float height = size.Y - top - bottom;
        PlaceMenu(m_leftMenu, height - BigStackHeight(LeftButtons), top, size.X, left: true);
        PlaceMenu(m_rightMenu, height - BigStackHeight(RightButtons), top, size.X, left: false);
    }

    /// <summary>The height the shown big buttons of a column take, with room for the top one's words.</summary>
    private static float BigStackHeight(RectTransform column)
    {
        float h = 0f;
        int n = 0;
        for (int i = 0; i < column.Transform.ChildCount; i++)
        {
            var child = column.Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            h += rt.SizeDelta.Y;
            n++;
        }
        return n == 0 ? 0f : h + 18f * (n - 1) + 34f;
    }

    private static void PlaceMenu(MainButton[] buttons, float room, float top, float width, bool left)
    {
        int shown = 0;
        foreach (var b in buttons) if (b.Shown) shown++;
        int rows = Math.Max(1, (int)MathF.Floor(room / MenuCellHeight));
        int k = 0;
        foreach (var b in buttons)
        {
            if (!b.Shown) continue;
            int col = k / rows, row = k % rows;
            k++;
            float x = 14f + MenuCellWidth * (col + 0.5f);
            var rt = b.Root.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(left ? x : width - x, top + row * MenuCellHeight);
        }
    }

    /// <summary>Whether the grids show (not during a fight and its result).</summary>
    private void ShowMenus(bool show)
    {
        if (LeftMenu is null) return;
        if (LeftMenu.GameObject.ActiveSelf != show) LeftMenu.GameObject.SetActive(show);
        if (RightMenu.GameObject.ActiveSelf != show) RightMenu.GameObject.SetActive(show);
    }

    // ---- Locks --------------------------------------------------------------------------------

    /// <summary>The buttons of features not in this world are padlocked; the knight's button also waits for its stage.</summary>
    public void RefreshFeatureLocks()
    {
        if (DKBt is null) return;
        var f = Features;
        ComingLook(OptionBt, f.IsAvailable(MainFeature.Options));
        ComingLook(RankingBt, f.IsAvailable(MainFeature.Ranking));
        ComingLook(AttendanceBt, f.IsAvailable(MainFeature.Attendance));
        ComingLook(DailyRewardBt, f.IsAvailable(MainFeature.DailyReward));
        ComingLook(ADRewardBt, f.IsAvailable(MainFeature.Board));
        ComingLook(GrowthBt, f.IsAvailable(MainFeature.Growth));
        if (!f.IsAvailable(MainFeature.Equipment)) ComingLook(DKBt, false);
        else if (User is { } u) SetLock(DKBt, u.LastClearStage < Consts.DKUnlockCondition, Consts.DKUnlockCondition);
    }

    /// <summary>A feature that is not there: the padlock, with the feature's name kept under it.</summary>
    private static void ComingLook(MainButton b, bool available)
    {
        if (available) { if (b.IsLocked) b.SetLocked(false); return; }
        // The name from the string bag itself: on a change of language the label may not have followed yet.
        var name = b.Label?.GetComponent<UILocalizedText>() is { } l ? UIText.Get(l.Key, l.Fallback) : b.Label?.Value ?? "";
        if (!b.IsLocked || b.LockText.Value != name) b.SetLocked(true, name);
    }

    /// <summary>A press on the button of a feature that is not there: the button shakes and the toast says it is coming.</summary>
    private bool RefuseComing(MainButton b, MainFeature feature)
    {
        if (Features.IsAvailable(feature)) return false;
        b.Punch.Play();
        Toast(UIText.Get("message.coming.soon", "Coming soon!"));
        return true;
    }

    /// <summary>The ranking button is not shown on a device in China or with its language set to Chinese in the simplified script.</summary>
    private void RefreshRankingButton()
    {
        if (RankingBt is null || User is not { } u) return;
        bool show = UIGame.MaySendRanking(u.CountryCode, World.Device.SystemLanguage);
        if (RankingBt.Shown == show) return;
        RankingBt.Show(show);
        m_layoutWidth = -1f;
    }

    /// <summary>The event board's button shows exactly while an event runs (checked every frame).</summary>
    private void RefreshBoardButton()
    {
        bool show = ActiveBoardEvent() is not null;
        if (ADRewardBt.Shown == show) return;
        ADRewardBt.Show(show);
        m_layoutWidth = -1f;
    }

    // ---- Buttons ------------------------------------------------------------------------------

    private void Queue(Action open)
    {
        if (Owner is { } m) m.ShowPopup(open, false);
        else open();
    }

    /// <summary>The collection (queued; not during the field tutorial or while a battle is starting).</summary>
    public void OnClickCollectionButton()
    {
        if (Is3DTutorial || IsGameWait) return;
        World.Game().Sound.PlayTouch();
        if (Owner is { } m) Queue(() => m.collectionPopup.Show());
    }

    /// <summary>The shop (queued; not while a battle is starting).</summary>
    public void OnClickShopBt()
    {
        if (IsGameWait) return;
        World.Game().Sound.PlayTouch();
        if (Owner is { } m) Queue(() => m.shopPopup.SetPopup());
    }

    /// <summary>The knight's equipment: coming, or locked to its stage, or queued.</summary>
    public void OnClickDKBt()
    {
        var game = World.Game();
        game.Sound.PlayTouch();
        if (RefuseComing(DKBt, MainFeature.Equipment)) return;
        int condition = Consts.DKUnlockCondition;
        if (User is not { } u || u.LastClearStage < condition)
        {
            RefuseLocked(DKBt, condition);
            return;
        }
        game.Tutorial.ReportTutorial("DKButtonClicked");
        Queue(() => Features.Open(MainFeature.Equipment));
    }

    /// <summary>The options (queued; not during the field tutorial or while a battle is starting).</summary>
    public void OnClickOptionButton()
    {
        if (Is3DTutorial || IsGameWait) return;
        World.Game().Sound.PlayTouch();
        if (RefuseComing(OptionBt, MainFeature.Options)) return;
        Queue(() => Features.Open(MainFeature.Options));
    }

    /// <summary>The ranking: after the first stage, at once; a player without a nickname is sent in with an empty
    /// one and asked for one.</summary>
    public void OnClickRankingBt()
    {
        World.Game().Sound.PlayTouch();
        if (RefuseComing(RankingBt, MainFeature.Ranking)) return;
        if (User is not { } u || u.LastClearStage <= 0)
        {
            RefuseLocked(RankingBt, 1);
            return;
        }
        if (World.Store.HasKey(UIGame.RankingNicknameKey) || !Features.IsAvailable(MainFeature.Nickname))
        {
            Features.Open(MainFeature.Ranking);
            return;
        }
        World.Game().Ranking.UpdateUesrInfo("", u.LastClearStage);
        Features.Open(MainFeature.Nickname);
    }

    public void OnClickADRewardBt()
    {
        World.Game().Sound.PlayTouch();
        if (!RefuseComing(ADRewardBt, MainFeature.Board)) Features.Open(MainFeature.Board);
    }

    public void OnClickGrowth()
    {
        World.Game().Sound.PlayTouch();
        if (!RefuseComing(GrowthBt, MainFeature.Growth)) Features.Open(MainFeature.Growth);
    }

    public void OnClickDailyReawrd()
    {
        World.Game().Sound.PlayTouch();
        if (!RefuseComing(DailyRewardBt, MainFeature.DailyReward)) Features.Open(MainFeature.DailyReward);
    }

    public void OnClickAttendance()
    {
        World.Game().Sound.PlayTouch();
        if (!RefuseComing(AttendanceBt, MainFeature.Attendance)) Queue(() => Features.Open(MainFeature.Attendance));
    }

    /// <summary>The knight's first tutorial step, once its stage is cleared.</summary>
    public void CheckDK()
    {
        if (User is { } u && u.LastClearStage >= Consts.DKUnlockCondition) World.Game().Tutorial.StartTutorialStep("tutorial_dkstart");
    }

    // ---- Release mode -------------------------------------------------------------------------

    /// <summary>
    /// The release button switches the field into release mode: the bars slide away and the overlay
    /// comes (queued), and a touch on a pet asks whether to let it go. Pressed again while in release
    /// mode it only clears the mode; the overlay's close button leaves it properly.
    /// </summary>
    public void OnClickTrashBt()
    {
        if (IsGameWait || Field is not { } field) return;
        World.Game().Sound.PlayTouch();
        field.isTrash = !field.isTrash;
        if (!field.isTrash) return;
        MainAnimator.Play(UIAnimations.FullBottomClose);
        if (TopUI.ActiveSelf) TopAnimator.Play(UIAnimations.FullTopClose);
        Queue(() =>
        {
            if (Field is { } f) f.StopAnimal();
            Owner?.trash.InitializePopup();
        });
    }

    /// <summary>Brings the bars back when release mode ends.</summary>
    public void ShowBarsAgain()
    {
        MainAnimator.Play(UIAnimations.FullBottom);
        if (TopUI.ActiveSelf) TopAnimator.Play(UIAnimations.FullTop);
    }
}

/// <summary>
/// Keeps a wrapping label from cutting a word in two: when its text changes, the font shrinks (from
/// <see cref="BaseSize"/>, down to the text's smallest size) until its longest word fits the box's width.
/// Words of scripts written without spaces may break anywhere and are left alone.
/// </summary>
public sealed class UIWordFit : Component
{
    public float BaseSize = 24f;
    private Text? m_text;
    private string? m_checked;
    private float m_width = -1f;

    protected override void LateUpdate()
    {
        m_text ??= GetComponent<Text>();
        if (m_text is null) return;
        float width = m_text.RectTransform.SizeDelta.X;
        if (ReferenceEquals(m_text.Value, m_checked) && width == m_width) return;
        m_checked = m_text.Value;
        m_width = width;
        var value = m_checked;
        float size = BaseSize;
        m_text.FontSize = BaseSize;
        float longest = 0f;
        foreach (var word in value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (HasNoSpaceScript(word)) continue;
            m_text.Value = word;
            longest = MathF.Max(longest, m_text.PreferredWidth);
        }
        m_text.Value = value;
        if (longest > width - 2f && longest > 0f) size = MathF.Max(m_text.MinFontSize, BaseSize * (width - 2f) / longest);
        m_text.FontSize = MathF.Floor(size);
    }

    private static bool HasNoSpaceScript(string s)
    {
        foreach (char c in s)
            if ((c >= 0x0E00 && c <= 0x0EFF) || (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFFEF)) return true;
        return false;
    }
}
