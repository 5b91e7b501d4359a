using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>
/// The main screen with the real user-level rule and small tables of its own: three levels (3, 5 and 4
/// experience; level 1 pays 10 jewels, level 2 pays 5 jewels and 100 gold, level 3 and every level past
/// it 50 gold) and the passive upgrades given by <see cref="PassiveRows"/>.
/// </summary>
public abstract class ProgressionTest : MainScreenTest
{
    protected ProgressionTest(int width = 540, int height = 960) : base(width, height)
    {
        World.Game().Progression = new UserLevelProgression(World);
    }

    protected UIUserLevelupPopup LevelUp => Manager.levelupPopup;
    protected UIUpgradePopup Upgrades => Manager.upgradePopup;

    /// <summary>The passive table: type → (order, pricetype, levelupcost, costup, maxlevel, maxcost, levelupvalue).</summary>
    protected Dictionary<PASSIVE_TYPE, (int order, int priceType, int cost, int costUp, int maxLevel, double maxCost, double value)> PassiveRows = new()
    {
        [PASSIVE_TYPE.SUMMON_SPEED] = (4, 2, 100, 50, 20, 0, 0.5),
        [PASSIVE_TYPE.SUMMON_SLOT] = (6, 2, 300, 200, 5, 0, 1),
        [PASSIVE_TYPE.MONSTER_SLOT] = (5, 1, 10, 5, 10, 0, 1),
        [PASSIVE_TYPE.MONSTERATK] = (1, 2, 200, 100, 50, 500, 0.1),
        [PASSIVE_TYPE.MONSTERSPD] = (2, 1, 20, 10, 10, 0, 0.05),
        [PASSIVE_TYPE.BOSSTIME] = (3, 2, 500, 500, 10, 0, 1),
        [PASSIVE_TYPE.UPGRADESUMMON] = (7, 1, 30, 10, 3, 0, 1),
        [PASSIVE_TYPE.AUTOSUMMON] = (8, 1, 50, 10, 5, 0, 1),
        [PASSIVE_TYPE.ATK2] = (9, 9, 5, 0, 5, 0, 2),
    };

    protected new void Start(Action<Kestrel.Engine.KeyValueStore>? before = null)
    {
        var res = World.Resources;
        res.OverrideText(LogicDataStorageBase.Folder + "UserLevel", Plist.Table(
            Plist.Record(1, Rows.UserLevel, ("exp", 3), ("reward1type", 1), ("reward1amount", 10)),
            Plist.Record(2, Rows.UserLevel, ("exp", 5), ("reward1type", 1), ("reward1amount", 5), ("reward2type", 2), ("reward2amount", 100)),
            Plist.Record(3, Rows.UserLevel, ("exp", 4), ("reward1type", 2), ("reward1amount", 50))));
        res.OverrideText(LogicDataStorageBase.Folder + "Passive", Plist.Table(PassiveRows.Select(kv => Plist.Record((int)kv.Key, Rows.Passive,
            ("order", kv.Value.order), ("skilltype", (int)kv.Key), ("desc", $"passive_{(int)kv.Key}_desc"), ("levelupvalue", kv.Value.value),
            ("pricetype", kv.Value.priceType), ("levelupcost", kv.Value.cost), ("costup", kv.Value.costUp), ("maxlevel", kv.Value.maxLevel),
            ("maxcost", kv.Value.maxCost))).ToArray()));
        base.Start(before);
    }

    /// <summary>Steps until the level-up popup is open with its claim buttons out.</summary>
    protected void WaitClaims()
    {
        Assert.True(Host.RunUntil(() => LevelUp.IsShown && LevelUp.CanPress && LevelUp.GetButton.ActiveInHierarchy, 600),
            "the level-up popup's claims did not appear");
        Host.Step();
    }
}
