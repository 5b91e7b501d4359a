using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The shop: packs of gold for jewels, in a list that scrolls. A pack's gold grows with the player: it
/// is a share of the gold the current stage pays. The player's equipment tickets show at the top, and
/// the currencies over the popup.
/// </summary>
public sealed class UIShopPopup : UIPopupWindow
{
    public const float CellHeight = 150f;
    public const float CellGap = 14f;

    protected override string TitleKey => "ui.popup.shop";
    protected override string TitleFallback => "Shop";
    protected override Vector2 ViewSize => m_viewSize;
    /// <summary>The currencies stay over the popup: a short window keeps the panel below them.</summary>
    protected override bool KeepsTopBarClear => true;
    private Vector2 m_viewSize = new(680, 960);

    /// <summary>The offers' list and its cells (made as needed, reused).</summary>
    public UIScrollView ScrollView = null!;
    public RectTransform ListContent = null!;
    public readonly List<UIShopPopupItem> cellList = new();
    /// <summary>The ticket display: its group and the count.</summary>
    public GameObject RJewel = null!;
    public Text RJecelText = null!;

    private UIMain? Main => (Manager as UIManager)?.uiMain;

    protected override void BuildContent(RectTransform content)
    {
        var tickets = UIStyle.Node("RJewel", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(240, 62), new Vector2(0.5f, 0f));
        var back = UIStyle.Shape(tickets.Transform, "Back", UIPalette.ChipFill, 31f);
        back.RectTransform.Stretch();
        back.OutlineWidth = 3f;
        back.OutlineColor = UIPalette.ChipOutline;
        var icon = UIStyle.Node("Icon", tickets.Transform).Place(new Vector2(0f, 0.5f), new Vector2(-8, 0), new Vector2(70, 70), new Vector2(0f, 0.5f)).GameObject.AddComponent<Image>();
        icon.Sprite = MainIcons.Ticket;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        RJecelText = UIStyle.Label(tickets.Transform, "RJecelText", "0", 36f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline, 3f);
        RJecelText.RectTransform.Stretch(64, 0, 14, 3);
        RJewel = tickets.GameObject;
        RJewel.SetActive(false);

        ScrollView = UIScrollView.Create(content.Transform, "ScrollView");
        ScrollView.RectTransform.Stretch(0, 78, 0, 0);
        ScrollView.BottomPadding = 8f;
        ListContent = ScrollView.Content;
    }

    /// <summary>The offers in the shop's order: the equipment packs, then the gold packs (ids 200 to 299), those priced in jewel.</summary>
    public List<ShopItemData> Offers()
    {
        var list = new List<ShopItemData>();
        if (!LogicDataManager.ExistsIn(World)) return list;
        var shop = LogicDataManager.In(World).ShopItemDataStorage;
        foreach (var s in shop.GetRJewelProductList()) if (s.pricetype == 1) list.Add(s);
        foreach (var s in shop.GetJewelProductList()) if (s.pricetype == 1) list.Add(s);
        return list;
    }

    /// <summary>The gold an offer gives: its share (percent) of the current stage's gold reward (stage 1's until stage 2 is reached).</summary>
    public double GoldOf(ShopItemData offer)
    {
        var data = LogicDataManager.In(World);
        int last = UserManager.ExistsIn(World) ? UserManager.In(World).LastClearStage : 0;
        var stage = data.StageDataStorage.GetStageData(last < 2 ? 1 : last);
        double gold = stage is not null && stage.Rewards.TryGetValue(REWARD_TYPE.GOLD, out var g) ? g : 0;
        return gold * offer.rewardamount / 100.0;
    }

    /// <summary>Opens the shop: one cell per offer, the currencies over the popup, the tickets at the top.</summary>
    public void SetPopup()
    {
        var offers = Offers();
        for (int i = 0; i < offers.Count; i++)
        {
            if (i >= cellList.Count) cellList.Add(UIShopPopupItem.Create(ListContent, this, i));
            var cell = cellList[i];
            cell.RectTransform.AnchoredPosition = new Vector2(0, i * (CellHeight + CellGap));
            cell.SetCell(offers[i], i);
        }
        for (int i = offers.Count; i < cellList.Count; i++) cellList[i].SetCell(null, i);
        // As tall as its offers (title, tickets, list), up to a long list that scrolls.
        m_viewSize = new Vector2(680, Math.Clamp(84 + 40 + 78 + offers.Count * (CellHeight + CellGap) + 16, 520, 1040));
        if (View.GetComponent<RectTransform>() is { } view && view.SizeDelta != m_viewSize) view.SizeDelta = m_viewSize;
        ScrollView.ContentHeight = -1f;
        Show();
        FitToWindow();
        ScrollView.ScrollTo(0f);
        Main?.SetTop(false);
        RJewel.SetActive(true);
        RefreshTickets();
    }

    private void RefreshTickets()
    {
        if (UserManager.ExistsIn(World))
            RJecelText.Value = UserManager.In(World).EquipSummon.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnCloseButtonPressed() => OnClickBackBt();

    /// <summary>Closes the shop (once its animation has played through); the currencies go back to the top bar.</summary>
    public void OnClickBackBt()
    {
        if (!CanPress) return;
        Main?.SetTop(true);
        RJewel.SetActive(false);
        TryClose();
    }

    /// <summary>Buys an offer: the jewels for the gold, with the alert; too few jewels get the toast and nothing changes.</summary>
    internal void Buy(ShopItemData offer)
    {
        if (!UserManager.ExistsIn(World)) return;
        var user = UserManager.In(World);
        if (user.Jewel < offer.price)
        {
            UIToastMessage.Instance.ShowMessage(UIText.Get("message.notenough.jewel", "Not enough jewels!"));
            return;
        }
        double gold = GoldOf(offer);
        user.AddReward(REWARD_TYPE.JEWEL, -offer.price);
        user.AddReward(REWARD_TYPE.GOLD, gold);
        if (Manager is UIManager m)
            m.alertPopup.DrawPopup(UIText.Get("uishop.buysuccess", "Purchase complete!"), false, null, null, UIText.Get("ui.ok", "OK"), null);
        RefreshTickets();
    }
}

/// <summary>One offer of the shop: a pile of coins, the gold it gives in the compact notation, and the buy button with its price in jewels.</summary>
public sealed class UIShopPopupItem : Component
{
    public ShopItemData? data;
    public UIShopPopup popup = null!;
    public RectTransform RectTransform = null!;
    public Image Frame = null!;
    public RectTransform CurImage = null!;
    public Text Amount = null!;
    public Button CurBuyBt = null!;
    public Image BuyBtCurImage = null!;
    public Text PriceText = null!;
    public GameObject Dot = null!;
    private readonly List<Image> m_coins = new();

    /// <summary>The currency of a price by its type − 1 (jewel).</summary>
    public readonly List<Sprite?> BuyBtCurImageList = new() { MainIcons.Jewel, MainIcons.Gold };

    public static UIShopPopupItem Create(RectTransform list, UIShopPopup popup, int index)
    {
        var item = UIStyle.ListRow<UIShopPopupItem>(list, "UIShopPopupItem" + index, new Vector2(590, UIShopPopup.CellHeight), out var rt);
        item.popup = popup;
        item.RectTransform = rt;
        item.Build();
        return item;
    }

    private void Build()
    {
        var t = Transform;
        var shadow = UIStyle.Shape(t, "Shadow", UIPalette.Shadow.WithAlpha(0.18f), 30f);
        shadow.RectTransform.Stretch(0, 6, 0, -6);
        Frame = UIStyle.Shape(t, "Frame", UIPalette.ShopCard, 30f);
        Frame.RectTransform.Stretch();
        Frame.OutlineWidth = 4f;
        Frame.OutlineColor = UIPalette.ShopCardRim;

        var pile = UIStyle.Node("CurImage", t).Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(130, 120), new Vector2(0f, 0.5f));
        var glow = UIStyle.Shape(pile.Transform, "Glow", UIPalette.ShopGlow, 60f);
        glow.RectTransform.Stretch(0, 0, 0, 0);
        CurImage = pile;
        // Coins piled up: bigger packs show more of them.
        Vector2[] at = { new(0, 8), new(-30, 22), new(30, 22), new(0, -18) };
        for (int i = 0; i < at.Length; i++)
        {
            var coin = UIStyle.Node("Coin" + i, pile.Transform).Place(new Vector2(0.5f, 0.5f), at[i], new Vector2(74, 74), new Vector2(0.5f, 0.5f)).GameObject.AddComponent<Image>();
            coin.Sprite = MainIcons.Gold;
            coin.PreserveAspect = true;
            coin.RaycastTarget = false;
            m_coins.Add(coin);
        }

        Amount = UIStyle.Label(t, "Amount", "", 50f, UIPalette.GoldCoinFace, TextAnchor.MiddleLeft, UIPalette.NumberOutline, 4f);
        Amount.Wrap = false;
        Amount.BestFit = true;
        Amount.MinFontSize = 24f;
        Amount.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(164, -2), new Vector2(190, 70), new Vector2(0f, 0.5f));

        CurBuyBt = UIStyle.Button(t, "CurBuyBt", new Vector2(200, 96), UIButtonColor.Green, "", OnClickBuyBt);
        CurBuyBt.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-18, -2), new Vector2(200, 96), new Vector2(1f, 0.5f));
        var face = CurBuyBt.Transform.Find("Face") ?? CurBuyBt.Transform;
        UIStyle.ButtonLabel(CurBuyBt)?.GameObject.SetActive(false);
        BuyBtCurImage = UIStyle.Node("BuyBtCurImage", face).Place(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(54, 54), new Vector2(0f, 0.5f)).GameObject.AddComponent<Image>();
        BuyBtCurImage.PreserveAspect = true;
        BuyBtCurImage.RaycastTarget = false;
        PriceText = UIStyle.Label(face, "PriceText", "", 38f, Color.White, TextAnchor.MiddleCenter, UIPalette.ButtonGreenOutline, 3f);
        PriceText.Wrap = false;
        PriceText.BestFit = true;
        PriceText.MinFontSize = 20f;
        PriceText.RectTransform.Stretch(66, 0, 10, 4);

        var dot = UIStyle.Node("Dot", t).Place(new Vector2(1f, 0f), new Vector2(-8, 8), new Vector2(34, 34), new Vector2(0.5f, 0.5f));
        var dotImg = dot.GameObject.AddComponent<Image>();
        dotImg.Sprite = MainIcons.RedDot;
        dotImg.RaycastTarget = false;
        Dot = dot.GameObject;
        Dot.SetActive(false);
    }

    /// <summary>Fills the cell for an offer (the <paramref name="index"/>-th), or hides it for none.</summary>
    public void SetCell(ShopItemData? offer, int index)
    {
        data = offer;
        if (offer is null)
        {
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            return;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Dot.SetActive(false);
        CurBuyBt.GameObject.SetActive(true);
        int coins = Math.Min(index + 1, m_coins.Count);
        for (int i = 0; i < m_coins.Count; i++) m_coins[i].GameObject.SetActive(i < coins);
        Amount.Value = popup.GoldOf(offer).ToCurrencyString();
        int cur = offer.pricetype - 1;
        BuyBtCurImage.Sprite = cur >= 0 && cur < BuyBtCurImageList.Count ? BuyBtCurImageList[cur] : MainIcons.Jewel;
        PriceText.Value = offer.price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The buy button (only once the shop has opened).</summary>
    public void OnClickBuyBt()
    {
        if (data is null || !popup.CanPress) return;
        World.Game().Sound.PlayTouch();
        popup.Buy(data);
    }
}
