using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The upgrade button at the left side of the main screen, its badges, and the refresh after an upgrade.</summary>
public sealed partial class UIMain
{
    public MainButton UpgradeButton = null!;
    /// <summary>Some upgrade can be paid now.</summary>
    public GameObject UpgradeRedDot = null!;
    /// <summary>The summon grade can be raised now.</summary>
    public GameObject UpgradeSummonRedDot = null!;
    /// <summary>The pet the second attack asks for is on the field.</summary>
    public GameObject UpgradeAtk2RedDot = null!;

    private void BuildUpgradeButton()
    {
        UpgradeButton = MainWidgets.RoundButton(LeftButtons.Transform, "UpgradeButton", 108f, UIPalette.UpgradeButtonFace, UIPalette.UpgradeButtonLip,
            ProgressIcons.Upgrade, "ui.popup.upgrade", "Upgrade", OnClickUpgradeBt);
        MainWidgets.PlaceUnder(UpgradeButton.Label!, 124f);
        // A long word ("Verbesserungen") shrinks a little more than the bottom bar's words may: the column is narrow.
        UpgradeButton.Label!.MinFontSize = 14f;
        UpgradeRedDot = UpgradeButton.RedDot;
        UpgradeSummonRedDot = MarkBubble(UpgradeButton, "UpgradeSummonRedDot", ProgressIcons.SummonGrade);
        UpgradeAtk2RedDot = MarkBubble(UpgradeButton, "UpgradeAtk2RedDot", MainIcons.Fireball);
        UpgradeButton.Show(false);
    }

    /// <summary>A round bubble with a picture and a red dot at the button's upper right: "this one can be done".</summary>
    private static GameObject MarkBubble(MainButton button, string name, Sprite icon)
    {
        var body = button.Root.Transform.Find("Body")!;
        var node = UIStyle.Node(name, body).Place(new Vector2(1f, 0f), new Vector2(8, -8), new Vector2(50, 50), new Vector2(0.5f, 0.5f));
        var disc = UIStyle.Shape(node.Transform, "Disc", Color.White, 25f);
        disc.RectTransform.Stretch();
        disc.OutlineWidth = 3f;
        disc.OutlineColor = UIPalette.BadgeRed;
        var img = UIStyle.Node("Icon", node.Transform).Stretch(6, 6, 6, 6).GameObject.AddComponent<Image>();
        img.Sprite = icon;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var dot = UIStyle.Node("Dot", node.Transform).Place(new Vector2(1f, 0f), new Vector2(-4, 4), new Vector2(22, 22), new Vector2(0.5f, 0.5f));
        var dotImg = dot.GameObject.AddComponent<Image>();
        dotImg.Sprite = MainIcons.RedDot;
        dotImg.RaycastTarget = false;
        node.GameObject.AddComponent<UIBob>().Height = 4f;
        node.GameObject.SetActive(false);
        return node.GameObject;
    }

    /// <summary>Opens the upgrades (not while a battle is being started).</summary>
    public void OnClickUpgradeBt()
    {
        if (IsGameWait) return;
        World.Game().Sound.PlayTouch();
        World.Game().Field.StopAnimal();
        Owner?.upgradePopup.SetPopup();
        if (World.Game().Tutorial.IsTutorial) World.Game().Tutorial.ReportTutorial("UpgradeButtonClicked");
    }

    /// <summary>The upgrade button shows from the pet of its condition on, and starts its tutorial steps.</summary>
    public void CheckUpgradeButton()
    {
        if (User is not { } u) return;
        bool shown = u.LastEnabledPetId >= Consts.upgradeButtonCondition;
        UpgradeButton.Show(shown);
        if (!shown) return;
        World.Game().Tutorial.StartTutorialStep("tutorial_upgrade");
        if (u.LastEnabledPetId >= Consts.upgradeSummonCondition) World.Game().Tutorial.StartTutorialStep("tutorial_upgradesummon");
    }

    /// <summary>After a change of capacities or power: the population and stock labels, the attack power and the summon button's pet.</summary>
    public void SetPassiveUpgrade()
    {
        m_shownPets = -1;
        SetPopulationText();
        RefreshStock(force: true);
        SetAPText();
        SetSummonButton();
    }

    /// <summary>The three upgrade badges (only with the badge gate open).</summary>
    private void SetUpgradeDots(UserManager u, bool gate)
    {
        var data = LogicDataManager.ExistsIn(World) ? LogicDataManager.In(World).PassiveDataStorage : null;
        if (!gate || data is null)
        {
            SetDot(UpgradeRedDot, false);
            SetDot(UpgradeSummonRedDot, false);
            SetDot(UpgradeAtk2RedDot, false);
            return;
        }
        var consts = Consts;
        var store = World.Store;
        int lep = u.LastEnabledPetId;
        bool any = false;
        // By index: the badges run every frame and a list behind an interface would box its enumerator.
        var all = data.GetAllPassiveList();
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            int level = store.GetInt(PassiveDataStorage.LevelKey(p.skilltype), 0);
            if (level >= p.maxlevel) continue;
            double price = PassiveDataStorage.GetPrice(p, level);
            if (p.pricetype == 1)
            {
                if ((PASSIVE_TYPE)p.skilltype == PASSIVE_TYPE.UPGRADESUMMON && level >= lep - consts.TierUpgrade - 1) continue;
                if (price <= u.Jewel) { any = true; break; }
            }
            else if (p.pricetype == 2 && price <= u.Gold) { any = true; break; }
        }
        SetDot(UpgradeRedDot, any);

        var summon = data.GetPassiveData(PASSIVE_TYPE.UPGRADESUMMON);
        int summonLevel = summon is null ? 0 : store.GetInt(PassiveDataStorage.LevelKey(summon.skilltype), 0);
        bool summonDot = summon is not null && lep >= consts.upgradeSummonCondition && summonLevel < summon.maxlevel
            && summonLevel < lep - consts.TierUpgrade - 1 && summonLevel < lep - 1
            && Affordable(u, summon.pricetype, PassiveDataStorage.GetPrice(summon, summonLevel));
        SetDot(UpgradeSummonRedDot, summonDot);

        bool atk2Dot = false;
        if (!summonDot && summon is not null && summonLevel >= summon.maxlevel && data.GetPassiveData(PASSIVE_TYPE.ATK2) is { } atk2)
        {
            int id = Atk2PetId(atk2, store.GetInt(PassiveDataStorage.LevelKey(atk2.skilltype), 0));
            atk2Dot = id > 0 && Field?.GetPets(id) is { Count: > 0 };
        }
        SetDot(UpgradeAtk2RedDot, atk2Dot);
    }

    private static bool Affordable(UserManager u, int priceType, double price) =>
        priceType == 1 ? price <= u.Jewel : priceType == 2 && price <= u.Gold;

    /// <summary>The pet the second attack asks for at <paramref name="level"/>: its base id plus the level, at most the
    /// last pet of the chain; 0 when there is no such pet.</summary>
    public int Atk2PetId(PassiveData atk2, int level)
    {
        if (Monsters is not { } monsters || monsters.GetLastMonster() is not { } last) return 0;
        int id = (int)Math.Min((long)atk2.levelupcost + level, last.id);
        return monsters.GetMonsterData(id) is null ? 0 : id;
    }
}
