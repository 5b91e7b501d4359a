using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The main screen's stage button: the next stage's number, its badge when the pets can beat
/// it in time, and the stage popup it opens.</summary>
public sealed partial class UIMain
{
    public MainButton StageBt = null!;
    public Text StageBtText = null!;
    public GameObject StageRedDot = null!;

    private void BuildStageButton()
    {
        StageBt = MainWidgets.RoundButton(RightButtons.Transform, "StageBt", 112f, UIPalette.StageButtonFace, UIPalette.StageButtonLip,
            MainIcons.Sword, "", "", OnClickStagePopupBt);
        StageBtText = StageBt.Label ?? UIStyle.Label(StageBt.Root.Transform, "Label", "", MainWidgets.LabelSize, Color.White, TextAnchor.UpperCenter, UIPalette.NumberOutline);
        MainWidgets.PlaceUnder(StageBtText, 130f);
        StageRedDot = StageBt.RedDot;
        StageBt.Show(false);
    }

    /// <summary>The stage shown on the button: the next one, or the last when every stage is done.</summary>
    private StageData? ShownStage()
    {
        var stages = LogicDataManager.In(World).StageDataStorage;
        if (User is not { } u) return null;
        return stages.GetStageData(Math.Min(u.LastClearStage + 1, stages.GetLastStage()));
    }

    /// <summary>Shows the stage button once the pets are far enough along and a stage is left, with the stage's number.</summary>
    public void RefreshStageButton()
    {
        if (User is not { } u || StageBt is null) return;
        var stages = LogicDataManager.In(World).StageDataStorage;
        // Not during a fight and its result: the battle screen has the field to itself.
        bool fighting = Owner is { Status: GAMESTATUS.GAME or GAMESTATUS.CLEAR or GAMESTATUS.FAIL };
        // Nor in release mode: the meadow is all the player touches then.
        ShowSideButtons(!fighting && Field is not { isTrash: true });
        bool show = !fighting && u.LastEnabledPetId >= PlayerConstants.Current.stageButtonContidion && u.LastClearStage < stages.GetLastStage();
        StageBt.Show(show);
        int n = Math.Min(u.LastClearStage + 1, Math.Max(1, stages.GetLastStage()));
        // Written again only when the stage or the language's wording changes (this runs every frame).
        var format = UIText.Get("ui.stage.title", "Stage {0}");
        if (n == m_stageTextNumber && ReferenceEquals(format, m_stageTextFormat)) return;
        m_stageTextNumber = n;
        m_stageTextFormat = format;
        StageBtText.Value = string.Format(CultureInfo.InvariantCulture, format, n);
    }

    private int m_stageTextNumber = -1;
    private string? m_stageTextFormat;

    /// <summary>Both columns of side buttons (upgrade, stage and every button beside them) leave during a fight
    /// and its result, and come back with the main screen.</summary>
    private void ShowSideButtons(bool show)
    {
        if (LeftButtons is null || RightButtons is null) return;
        if (LeftButtons.GameObject.ActiveSelf != show) LeftButtons.GameObject.SetActive(show);
        if (RightButtons.GameObject.ActiveSelf != show) RightButtons.GameObject.SetActive(show);
        ShowMenus(show);
        if (MissionStrip is not null && MissionStrip.GameObject.ActiveSelf != show) MissionStrip.GameObject.SetActive(show);
    }

    /// <summary>Whether the side buttons show (none during a fight).</summary>
    public bool SideButtonsShown => LeftButtons is not null && LeftButtons.GameObject.ActiveSelf && RightButtons.GameObject.ActiveSelf;

    /// <summary>The stage badge: the pets' damage per second beats the next stage's boss in its time.</summary>
    public bool StageDotWanted(UserManager u)
    {
        double? dps = null;
        return StageDotWanted(u, ref dps);
    }

    /// <summary><see cref="StageDotWanted(UserManager)"/> with the damage per second worked out at most once per badge check.</summary>
    private bool StageDotWanted(UserManager u, ref double? dps)
    {
        if (ShownStage() is not { } s) return false;
        double t = LogicDataManager.In(World).PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.BOSSTIME)
                   + u.GetMonsterSkillValue(PASSIVE_TYPE.BOSSTIME) + s.time + 2;
        return t > 0 && (dps ??= u.GetDPS()) >= s.bosshp / t;
    }

    /// <summary>The stage button: the stage popup, queued (nothing while a battle is starting).</summary>
    public void OnClickStagePopupBt()
    {
        if (Owner is not { } m || m.isGameWait) return;
        World.Game().Sound.PlayTouch();
        World.Game().Tutorial.ReportTutorial("StageButtonClicked");
        m.ShowPopup(() => UIManager.In(World).stagePopup.SetStagePopup(), false);
    }
}
