namespace Kestrel.Game;

/// <summary>An offer of the in-game shop (further keys of the record are not read).</summary>
public sealed class ShopItemData
{
    public int id { get; init; }
    public int rewardtype { get; init; }
    public int rewardamount { get; init; }
    /// <summary>1 = jewel.</summary>
    public int pricetype { get; init; }
    public int price { get; init; }

    public static ShopItemData Read(int id, PList p) => new()
    {
        id = id,
        rewardtype = p.GetInt("rewardtype"),
        rewardamount = p.GetInt("rewardamount"),
        pricetype = p.GetInt("pricetype"),
        price = p.GetInt("price"),
    };
}

/// <summary>The shop offers, file "Shop".</summary>
public sealed class ShopItemDataStorage : LogicDataStorageBase
{
    public const int JewelProductFirstId = 200;
    public const int JewelProductLastId = 299;

    private readonly RecordMap<ShopItemData> m_shopItemDataDic = new();

    public ShopItemDataStorage() : base("Shop") { }

    public IReadOnlyDictionary<int, ShopItemData> ShopItemDataDic => m_shopItemDataDic;

    public override void Load(PList plist) => ReadRecords(plist, m_shopItemDataDic, ShopItemData.Read);

    public ShopItemData? GetShopItem(int id) => m_shopItemDataDic.Get(id);

    /// <summary>The offers that pay equipment draws, in file order.</summary>
    public List<ShopItemData> GetRJewelProductList() => Where(s => s.rewardtype == (int)REWARD_TYPE.EQUIPSUMMON);

    /// <summary>The offers with ids 200 to 299, in file order.</summary>
    public List<ShopItemData> GetJewelProductList() => Where(s => s.id >= JewelProductFirstId && s.id <= JewelProductLastId);

    /// <summary>The offers priced in jewel (the gold packs), in file order.</summary>
    public List<ShopItemData> GetGoldProductList() => Where(s => s.pricetype == 1);

    private List<ShopItemData> Where(Func<ShopItemData, bool> match)
    {
        var list = new List<ShopItemData>();
        foreach (var s in m_shopItemDataDic.Records)
            if (match(s)) list.Add(s);
        return list;
    }
}
