using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The pet collection: every pet of the merge chain, then the epic pets, in a grid that scrolls. A pet
/// well below the highest one reached can be bought again and again for gold or jewels at a price
/// that grows with each purchase; the highest few cannot, and pets not reached yet show as shadows.
/// An epic pet is bought once, for jewels, and is collected for good.
/// </summary>
public sealed class UICollectionPopup : UIPopupWindow
{
    public const int Columns = 3;
    public const float CellWidth = 188f;
    public const float CellHeight = 262f;
    public const float CellGap = 10f;
    public const float SectionHeight = 64f;

    protected override string TitleKey => "ui.popup.collection";
    protected override string TitleFallback => "Collection";
    protected override Vector2 ViewSize => new(680, 1040);
    /// <summary>In a short window the list shows fewer rows rather than smaller ones.</summary>
    protected override float ShortestViewHeight => 640;
    /// <summary>The currencies stay over the popup: a short window keeps the panel below them.</summary>
    protected override bool KeepsTopBarClear => true;

    public UIScrollView scrollRect = null!;
    public RectTransform content = null!;
    public RectTransform NormalParent = null!;
    public RectTransform EpicParent = null!;
    public readonly List<UICollectionCell> NormalList = new();
    public readonly List<UICollectionCell> EpicList = new();
    /// <summary>Every cell, normal then epic.</summary>
    public readonly List<UICollectionCell> cells = new();

    internal UIManager? Owner => Manager as UIManager;
    internal UIMain? Main => Owner?.uiMain;

    protected override void BuildContent(RectTransform area)
    {
        scrollRect = UIScrollView.Create(area.Transform, "ScrollView");
        scrollRect.BottomPadding = 10f;
        content = scrollRect.Content;
        NormalParent = Section(content, "NormalParent", "ui.collection.normal", "Pets");
        EpicParent = Section(content, "EpicParent", "ui.collection.epic", "Epic Pets");
    }

    private static RectTransform Section(RectTransform content, string name, string key, string fallback)
    {
        var rt = UIStyle.Node(name, content.Transform);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(Columns * CellWidth + (Columns - 1) * CellGap, SectionHeight);
        var ribbon = UIStyle.Shape(rt.Transform, "Ribbon", UIPalette.CollectionSection, 22f);
        ribbon.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(360, 48), new Vector2(0.5f, 0f));
        var title = UIStyle.LocalizedLabel(ribbon.Transform, "Title", key, fallback, 30f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline);
        title.Wrap = false;
        title.BestFit = true;
        title.MinFontSize = 16f;
        title.RectTransform.Stretch(12, 0, 12, 2);
        return rt;
    }

    /// <summary>Opens the collection with every cell filled again, scrolled to the top, the currencies over it.</summary>
    public override void Show()
    {
        if (!LogicDataManager.ExistsIn(World)) { base.Show(); return; }
        var monsters = LogicDataManager.In(World).MonsterDataStorage;
        float y = Fill(NormalParent, NormalList, monsters.GetMonsterDataList(1), 0f);
        Fill(EpicParent, EpicList, monsters.GetMonsterDataList(3), y + 20f);
        cells.Clear();
        cells.AddRange(NormalList);
        cells.AddRange(EpicList);
        scrollRect.ContentHeight = -1f;
        Main?.SetTop(false);
        base.Show();
        FitToWindow();
        scrollRect.ScrollTo(0f);
    }

    /// <summary>Lays a section's cells out from <paramref name="top"/> and fills them; returns where the section ends.</summary>
    private float Fill(RectTransform section, List<UICollectionCell> list, List<MonsterData> rows, float top)
    {
        section.AnchoredPosition = new Vector2(0, top);
        bool any = rows.Count > 0;
        if (section.GameObject.ActiveSelf != any) section.GameObject.SetActive(any);
        float width = Columns * CellWidth + (Columns - 1) * CellGap;
        for (int i = 0; i < rows.Count; i++)
        {
            if (i >= list.Count) list.Add(UICollectionCell.Create(content, this, list.Count));
            var cell = list[i];
            int col = i % Columns, row = i / Columns;
            cell.RectTransform.AnchoredPosition = new Vector2(-width * 0.5f + CellWidth * 0.5f + col * (CellWidth + CellGap), top + SectionHeight + row * (CellHeight + CellGap));
            cell.SetCell(rows[i]);
        }
        for (int i = rows.Count; i < list.Count; i++) list[i].GameObject.SetActive(false);
        if (!any) return top;
        int rowsUsed = (rows.Count + Columns - 1) / Columns;
        return top + SectionHeight + rowsUsed * (CellHeight + CellGap);
    }

    /// <summary>Refreshes every cell's state (after a purchase or a change of the currencies).</summary>
    public void UpdateCells()
    {
        foreach (var c in cells) if (c.GameObject.ActiveSelf) c.UpdateCell();
    }

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseButton() => Close(null);

    /// <summary>Closes the popup and runs <paramref name="action"/> when the closing animation ends.</summary>
    public void OnClickCloseButton(Action action) => Close(action);

    private void Close(Action? action)
    {
        if (!CanPress) return;
        Main?.SetTop(true);
        TryClose(action);
    }
}

/// <summary>
/// One pet of the collection: its picture (a shadow while not reached), its power or its skill, and the
/// buy button with the price, or the bought mark, or the not-for-sale mark; a badge when an epic pet
/// can be paid.
/// </summary>
public sealed class UICollectionCell : Component
{
    public MonsterData? data;
    public UICollectionPopup popup = null!;
    public RectTransform RectTransform = null!;
    public Image Thumbnail = null!;
    public Image bg = null!;
    public Text NameText = null!;
    public GameObject Normal = null!;
    public Text AtkText = null!;
    public GameObject Epic = null!;
    public Text EpicSkillDesc = null!;
    public Button PurchaseBt = null!;
    public Image PurchaseCurImage = null!;
    public Text PurchaseCurPriceText = null!;
    public GameObject PurchaseComplete = null!;
    public GameObject PurchaseImpossible = null!;
    public GameObject Dot = null!;

    /// <summary>The currency pictures by price type − 1 (jewel, gold).</summary>
    public readonly List<Sprite?> CurImageList = new() { MainIcons.Jewel, MainIcons.Gold };

    private UserManager User => UserManager.In(World);
    private static ConstValueObject Consts => ConstValueObject.Instance ?? s_defaults;
    private static readonly ConstValueObject s_defaults = new();

    public static UICollectionCell Create(RectTransform content, UICollectionPopup popup, int index)
    {
        var rt = UIStyle.Node("UICollectionCell" + index, content.Transform);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(UICollectionPopup.CellWidth, UICollectionPopup.CellHeight);
        var cell = rt.GameObject.AddComponent<UICollectionCell>();
        cell.popup = popup;
        cell.RectTransform = rt;
        cell.Build();
        return cell;
    }

    private void Build()
    {
        var t = Transform;
        var shadow = UIStyle.Shape(t, "Shadow", UIPalette.Shadow.WithAlpha(0.16f), 26f);
        shadow.RectTransform.Stretch(0, 5, 0, -5);
        bg = UIStyle.Shape(t, "bg", UIPalette.CollectionCellNormal, 26f);
        bg.RectTransform.Stretch();
        bg.OutlineWidth = 4f;

        var spot = UIStyle.Shape(t, "Spot", UIPalette.NewPetStage.WithAlpha(0.55f), 60f);
        spot.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(120, 120), new Vector2(0.5f, 0f));
        Thumbnail = UIStyle.Node("Thumbnail", t).Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(126, 126), new Vector2(0.5f, 0f)).GameObject.AddComponent<Image>();
        Thumbnail.PreserveAspect = true;
        Thumbnail.RaycastTarget = false;
        NameText = UIStyle.Label(t, "Name", "", 22f, UIPalette.TextDark, TextAnchor.MiddleCenter);
        NameText.Wrap = false;
        NameText.BestFit = true;
        NameText.MinFontSize = 13f;
        NameText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(170, 30), new Vector2(0.5f, 0f));

        var normal = UIStyle.Node("Normal", t).Place(new Vector2(0.5f, 0f), new Vector2(0, 162), new Vector2(164, 36), new Vector2(0.5f, 0f));
        var chip = UIStyle.Shape(normal.Transform, "Back", UIPalette.ChipFill, 18f);
        chip.RectTransform.Stretch();
        var sword = UIStyle.Node("Icon", normal.Transform).Place(new Vector2(0f, 0.5f), new Vector2(-4, 0), new Vector2(42, 42), new Vector2(0f, 0.5f)).GameObject.AddComponent<Image>();
        sword.Sprite = MainIcons.Sword;
        sword.PreserveAspect = true;
        sword.RaycastTarget = false;
        AtkText = UIStyle.Label(normal.Transform, "AtkText", "", 24f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline, 2.5f);
        AtkText.Wrap = false;
        AtkText.BestFit = true;
        AtkText.MinFontSize = 14f;
        AtkText.RectTransform.Stretch(38, 0, 8, 2);
        Normal = normal.GameObject;

        var epic = UIStyle.Node("Epic", t).Place(new Vector2(0.5f, 0f), new Vector2(0, 158), new Vector2(176, 44), new Vector2(0.5f, 0f));
        EpicSkillDesc = UIStyle.Label(epic.Transform, "EpicSkillDesc", "", 21f, UIPalette.TextDark, TextAnchor.MiddleCenter);
        EpicSkillDesc.Wrap = true;
        EpicSkillDesc.BestFit = true;
        EpicSkillDesc.MinFontSize = 13f;
        EpicSkillDesc.LineSpacing = 0.9f;
        EpicSkillDesc.RectTransform.Stretch();
        Epic = epic.GameObject;

        PurchaseBt = UIStyle.Button(t, "PurchaseBt", new Vector2(168, 56), UIButtonColor.Green, "", OnClickPurchaseBt);
        PurchaseBt.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(168, 56), new Vector2(0.5f, 1f));
        UIStyle.ButtonLabel(PurchaseBt)?.GameObject.SetActive(false);
        var face = PurchaseBt.Transform.Find("Face") ?? PurchaseBt.Transform;
        PurchaseCurImage = UIStyle.Node("PurchaseCurImage", face).Place(new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(40, 40), new Vector2(0f, 0.5f)).GameObject.AddComponent<Image>();
        PurchaseCurImage.PreserveAspect = true;
        PurchaseCurImage.RaycastTarget = false;
        PurchaseCurPriceText = UIStyle.Label(face, "PurchaseCurPriceText", "", 28f, Color.White, TextAnchor.MiddleCenter, UIPalette.ButtonGreenOutline, 2.5f);
        PurchaseCurPriceText.Wrap = false;
        PurchaseCurPriceText.BestFit = true;
        PurchaseCurPriceText.MinFontSize = 14f;
        PurchaseCurPriceText.RectTransform.Stretch(46, 0, 8, 3);

        var done = UIStyle.Shape(t, "PurchaseComplete", UIPalette.CollectionBought, 20f);
        done.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(80, 52), new Vector2(0.5f, 1f));
        var tick = UIStyle.Node("Tick", done.Transform).Stretch(16, 4, 16, 4).GameObject.AddComponent<Image>();
        tick.Sprite = DungeonIcons.Tick;
        tick.PreserveAspect = true;
        tick.RaycastTarget = false;
        PurchaseComplete = done.GameObject;

        var no = UIStyle.Shape(t, "PurchaseImpossible", UIPalette.CollectionNotForSale.WithAlpha(0.35f), 20f);
        no.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(80, 52), new Vector2(0.5f, 1f));
        var padlock = UIStyle.Node("Padlock", no.Transform).Stretch(20, 4, 20, 6).GameObject.AddComponent<Image>();
        padlock.Sprite = MainIcons.Lock;
        padlock.PreserveAspect = true;
        padlock.RaycastTarget = false;
        PurchaseImpossible = no.GameObject;

        var dot = UIStyle.Node("Dot", t).Place(new Vector2(1f, 0f), new Vector2(-10, 10), new Vector2(34, 34), new Vector2(0.5f, 0.5f));
        var dotImg = dot.GameObject.AddComponent<Image>();
        dotImg.Sprite = MainIcons.RedDot;
        dotImg.RaycastTarget = false;
        Dot = dot.GameObject;
    }

    /// <summary>Fills the cell for a pet: its part (power or skill), picture, background, then its state.</summary>
    public void SetCell(MonsterData record)
    {
        data = record;
        bool epic = record.grade == 3;
        Epic.SetActive(epic);
        Normal.SetActive(!epic);
        EpicSkillDesc.Value = epic ? UITrash.SkillText(record) : "";
        if (!epic) AtkText.Value = (User.GetAttack(record.id) / User.GetSpeed(record.id)).ToCurrencyString();
        Thumbnail.Sprite = popup.Main?.PetPicture(record);
        bg.Color = epic ? UIPalette.CollectionCellEpic : UIPalette.CollectionCellNormal;
        bg.OutlineColor = epic ? UIPalette.CollectionCellEpicRim : UIPalette.CollectionCellNormalRim;
        UpdateCell();
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>The current price of a normal pet: its price grown by the purchase factor for each earlier purchase.</summary>
    public static double CurrentPrice(MonsterData record, int purchases, double factor) =>
        purchases <= 0 ? record.price : record.price * MathF.Pow((float)factor, purchases);

    public static string PurchaseCountKey(int id) => string.Format(CultureInfo.InvariantCulture, "purchasecount_{0}", id);

    private int Purchases => data is null ? 0 : World.Store.GetInt(PurchaseCountKey(data.id), 0);

    private bool Collected => data is not null && World.Store.HasKey(UserManager.CollectKey(data.id));

    /// <summary>The cell's state: what can be bought, what was, what is not for sale and what is not reached yet.</summary>
    public void UpdateCell()
    {
        if (data is not { } m) return;
        PurchaseComplete.SetActive(false);
        PurchaseImpossible.SetActive(false);
        Dot.SetActive(false);
        Thumbnail.Color = Color.White;
        int lep = User.LastEnabledPetId;
        NameText.Value = m.grade == 3 || m.id <= lep ? PetName(m) : "???";
        if (m.grade != 3)
        {
            if (m.id > lep)
            {
                ShowBuy(false);
                PurchaseImpossible.SetActive(true);
                AtkText.Value = "?";
                Thumbnail.Color = UIPalette.CollectionUnknown;
            }
            else if (m.id > lep - Consts.CollectionMonster)
            {
                ShowBuy(false);
                PurchaseImpossible.SetActive(true);
            }
            else
            {
                ShowBuy(true);
                SetCurrency(m.pricetype);
                double price = CurrentPrice(m, Purchases, Consts.PurchaseMonster);
                PurchaseCurPriceText.Value = m.pricetype == 2 ? price.ToCurrencyString() : Math.Truncate(price).ToString("0", CultureInfo.InvariantCulture);
            }
            return;
        }
        if (Collected)
        {
            ShowBuy(false);
            PurchaseComplete.SetActive(true);
        }
        else if (m.pricetype != 0)
        {
            ShowBuy(true);
            SetCurrency(m.pricetype);
            PurchaseCurPriceText.Value = m.price.ToString(CultureInfo.InvariantCulture);
            if (User.Jewel >= m.price)
            {
                Dot.SetActive(true);
                Dot.Transform.SetAsLastSibling();
            }
        }
        else
        {
            ShowBuy(false);
            PurchaseImpossible.SetActive(true);
        }
    }

    /// <summary>The pet's name in the player's language (the table's name when there is no text for it).</summary>
    public static string PetName(MonsterData m)
    {
        if (LocalizationManager.IsLoaded)
        {
            var localized = LocalizationManager.Localize("pet." + m.prefab.ToLowerInvariant());
            if (localized.Length > 0) return localized;
        }
        return m.name;
    }

    private void ShowBuy(bool show)
    {
        if (PurchaseBt.GameObject.ActiveSelf != show) PurchaseBt.GameObject.SetActive(show);
    }

    private void SetCurrency(int priceType)
    {
        int i = priceType - 1;
        PurchaseCurImage.Sprite = i >= 0 && i < CurImageList.Count ? CurImageList[i] : null;
    }

    /// <summary>
    /// Buys the pet. A full meadow refuses first. A normal pet in the buy window costs its current price in
    /// its currency, counts the purchase and comes onto the field when the popup has closed. An epic pet
    /// not collected yet costs its price in jewels; it comes onto the field at once, in the frame that
    /// pays for it (so a game stopped now keeps both), and its celebration follows the popup.
    /// </summary>
    public void OnClickPurchaseBt()
    {
        if (data is not { } m || !popup.CanPress) return;
        World.Game().Sound.PlayTouch();
        var user = User;
        if (user.PetIDs.Count >= user.GetMaximumAnimalCount())
        {
            Toast("message.toomanypets", "Too many pets on the meadow!");
            return;
        }
        if (m.grade != 3)
        {
            if (m.id > user.LastEnabledPetId) return;
            double p = Math.Truncate(CurrentPrice(m, Purchases, Consts.PurchaseMonster));
            if (m.pricetype != 1 && m.pricetype != 2) return;
            double have = m.pricetype == 2 ? user.Gold : user.Jewel;
            if (p > have)
            {
                if (m.pricetype == 2) Toast("message.notenough.gold", "Not enough gold!");
                else Toast("message.notenough.jewel", "Not enough jewels!");
                return;
            }
            user.AddReward((REWARD_TYPE)m.pricetype, -p);
            World.Store.SetInt(PurchaseCountKey(m.id), Purchases + 1);
            int id = m.id;
            popup.OnClickCloseButton(() =>
            {
                if (RavuDivAnimalSystem.ExistsIn(World)) RavuDivAnimalSystem.In(World).SummonAnimal(id, false, 0);
            });
            return;
        }
        if (Collected) return;
        if (m.price > user.Jewel)
        {
            Toast("message.notenough.jewel", "Not enough jewels!");
            return;
        }
        user.AddReward(REWARD_TYPE.JEWEL, -m.price);
        int epicId = m.id;
        if (RavuDivAnimalSystem.ExistsIn(World)) RavuDivAnimalSystem.In(World).SummonAnimalNoEvent(epicId, false);
        popup.Main?.SetPassiveUpgrade();
        var owner = popup.Owner;
        popup.OnClickCloseButton(() =>
        {
            if (owner is not null) owner.ShowPopup(() => owner.newPetPopup.ShowNewAnimal(epicId, false, false), false);
        });
        UpdateCell();
    }

    private static void Toast(string key, string fallback) => UIToastMessage.Instance.ShowMessage(UIText.Get(key, fallback));
}
