using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The main screen's dungeon and dragon-trial buttons: shown once battles have come up, locked with
/// the stage that opens them until it is cleared, their badges, and the popups they open.</summary>
public sealed partial class UIMain
{
    public MainButton DungeonBt = null!;
    public MainButton DragonBt = null!;
    /// <summary>A dungeon is ready to be entered.</summary>
    public GameObject DungeonRedDot = null!;
    /// <summary>The next trial exists and the pets can beat it in time.</summary>
    public GameObject DragonRedDot = null!;

    private void BuildDungeonButtons()
    {
        DungeonBt = MainWidgets.RoundButton(RightButtons.Transform, "DungeonBt", 108f, UIPalette.DungeonButtonFace, UIPalette.DungeonButtonLip,
            DungeonIcons.Gate, "ui.main.dungeon", "Dungeons", OnClickDungeonBt);
        MainWidgets.PlaceUnder(DungeonBt.Label!, 124f);
        MainWidgets.PlaceUnder(DungeonBt.LockText, 124f);
        DungeonRedDot = DungeonBt.RedDot;
        DungeonBt.Show(false);
        DragonBt = MainWidgets.RoundButton(LeftButtons.Transform, "DragonBt", 108f, UIPalette.DragonButtonFace, UIPalette.DragonButtonLip,
            DungeonIcons.Dragon, "ui.main.dragon", "Trials", OnClickDragonBt);
        MainWidgets.PlaceUnder(DragonBt.Label!, 124f);
        MainWidgets.PlaceUnder(DragonBt.LockText, 124f);
        DragonRedDot = DragonBt.RedDot;
        DragonBt.Show(false);
    }

    /// <summary>Both buttons show from the pet that brings the stage button on; each stays locked, with the
    /// stage that opens it under it, until that stage is cleared.</summary>
    public void RefreshBattleButtons()
    {
        if (User is not { } u || DungeonBt is null) return;
        var consts = Consts;
        bool shown = u.LastEnabledPetId >= consts.stageButtonContidion;
        DungeonBt.Show(shown);
        DragonBt.Show(shown);
        if (!shown) return;
        SetLock(DungeonBt, u.LastClearStage < consts.DungeonCondition, consts.DungeonCondition);
        SetLock(DragonBt, u.LastClearStage < consts.DragonTrialsCondition, consts.DragonTrialsCondition);
    }

    private static void SetLock(MainButton b, bool locked, int stage)
    {
        if (b.IsLocked == locked && (!locked || b.LockText.Value.Length > 0)) return;
        b.SetLocked(locked, locked ? string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.stage.title", "Stage {0}"), stage) : "");
    }

    /// <summary>The dungeon badge: the dungeons are open and at least one has rested enough.</summary>
    public bool DungeonDotWanted(UserManager u) =>
        u.LastClearStage >= Consts.DungeonCondition
        && (u.DungeonJewelRemainingTime <= 0f || u.DungeonGoldRemainingTime <= 0f || u.DungeonSummonRemainingTime <= 0f);

    /// <summary>The trial badge: a next trial exists, the trials are open, and the pets' damage per second beats
    /// its boss within its time (with the time upgrades and the time boost).</summary>
    public bool DragonDotWanted(UserManager u)
    {
        double? dps = null;
        return DragonDotWanted(u, ref dps);
    }

    /// <summary><see cref="DragonDotWanted(UserManager)"/> with the damage per second worked out at most once per badge check.</summary>
    private bool DragonDotWanted(UserManager u, ref double? dps)
    {
        if (!LogicDataManager.ExistsIn(World)) return false;
        var data = LogicDataManager.In(World);
        var trials = data.DragonTrialsDataStorage;
        if (u.LastClearDragon + 1 > trials.GetLast() || u.LastClearStage < Consts.DragonTrialsCondition) return false;
        if (trials.GetDragonData(u.LastClearDragon + 1) is not { } next) return false;
        double t = next.time + data.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.BOSSTIME) + u.GetMonsterSkillValue(PASSIVE_TYPE.BOSSTIME) + 2;
        return t > 0 && (dps ??= u.GetDPS()) >= next.bosshp / t;
    }

    private void SetBattleDots(UserManager u, ref double? dps)
    {
        RefreshBattleButtons();
        SetDot(DungeonRedDot, DungeonDotWanted(u));
        SetDot(DragonRedDot, DragonDotWanted(u, ref dps));
    }

    /// <summary>The dungeon button: the dungeon list, or the stage that opens it while it is locked.</summary>
    public void OnClickDungeonBt()
    {
        var game = World.Game();
        game.Sound.PlayTouch();
        int condition = Consts.DungeonCondition;
        if (User is not { } u || u.LastClearStage < condition)
        {
            RefuseLocked(DungeonBt, condition);
            return;
        }
        game.Tutorial.ReportTutorial("StartDungeon");
        game.Field.StopAnimal();
        Owner?.dungeonPopup.ShowPopup();
    }

    /// <summary>The dragon button: the trial ladder, or the stage that opens it while it is locked.</summary>
    public void OnClickDragonBt()
    {
        var game = World.Game();
        game.Sound.PlayTouch();
        int condition = Consts.DragonTrialsCondition;
        if (User is not { } u || u.LastClearStage < condition)
        {
            RefuseLocked(DragonBt, condition);
            return;
        }
        game.Tutorial.ReportTutorial("DragonButtonClicked");
        game.Field.StopAnimal();
        Owner?.dragonPopup.ShowPopup();
    }

    private static void RefuseLocked(MainButton b, int stage)
    {
        Toast(string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.stage.condition", "Clear stage {0} to unlock!"), stage));
        b.Punch.Play();
    }
}
