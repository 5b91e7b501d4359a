using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The controls the tutorial's steps lift, by the names the steps use for them. The screens own the
/// controls; this is where the tutorial finds them in the world's screens.
/// </summary>
public static class TutorialTargets
{
    public const string SummonButton = "SummonButton";
    public const string SummonFill = "SummonFiil";
    public const string SpecialSummon = "SPAnimal";
    public const string StageButton = "StageButton";
    public const string StageStart = "Stage Start";
    public const string MissionComplete = "MissionComplete";
    public const string Dungeon = "Dungeon";
    public const string DragonTrials = "DragonTrials";
    public const string DragonStart = "Dragon Start";
    public const string AutoButton = "Button Auto";
    public const string SpeedButton = "Button Speed";
    public const string Upgrade = "Upgrade";
    public const string UpgradeCell = "Button (Upgrade Cell)";
    public const string UpgradeSummonCell = "upgradeSummonButton";
    public const string DragonKnight = "DragonKnight";
    public const string DKSummon = "DKSummon";
    public const string DKResultOK = "DKResultOKBt";
    public const string EquipCell = "equipcell";
    public const string EquipButton = "EquipBt";

    /// <summary>The seventh upgrade item (the summon grade) holds the control of the second upgrade step.</summary>
    public const int UpgradeSummonIndex = 6;

    /// <summary>The control of a name in the world's screens, or none when it is not there or not shown.</summary>
    public static GameObject? Find(World world, string name)
    {
        if (!UIManager.ExistsIn(world)) return null;
        var m = UIManager.In(world);
        var main = m.uiMain;
        var go = name switch
        {
            SummonButton or SummonFill => main.PurchaseAnimalButton.GameObject,
            SpecialSummon => main.SpecialButton.Root,
            StageButton => main.StageBt.Root,
            StageStart => m.stagePopup.PlayButton.GameObject,
            MissionComplete => main.MissionComplete,
            Dungeon => main.DungeonBt.Root,
            DragonTrials => main.DragonBt.Root,
            DragonStart => m.dragonPopup.StartButton.GameObject,
            AutoButton => main.AutoButton.Root,
            SpeedButton => main.X2Button.Root,
            Upgrade => main.UpgradeButton.Root,
            UpgradeCell => UpgradeItem(m, 0),
            UpgradeSummonCell => UpgradeItem(m, UpgradeSummonIndex),
            DragonKnight => main.DKBt.Root,
            DKSummon => m.dkPopup.OnceButton.GameObject,
            DKResultOK => m.dkPopup.ResultPopup.OKButton.GameObject,
            EquipCell => m.dkPopup.EquipTutorialCell?.Button.GameObject,
            EquipButton => m.dkPopup.EquipPopup.EquipButton.GameObject,
            _ => null,
        };
        return go is { IsAlive: true } && go.ActiveInHierarchy ? go : null;
    }

    private static GameObject? UpgradeItem(UIManager m, int index)
    {
        var items = m.upgradePopup.items;
        return index < items.Count ? items[index].BuyButton : null;
    }
}
