using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The stage popup: the next stage before a fight, its boss, the damage per second it takes to beat the
/// boss in time against the player's own, the three battle boosts (always on), and the play button
/// that starts the battle once the popup has closed.
/// </summary>
public sealed class UIStagePopup : UIPopupWindow
{
    public enum ADItemType { POWER = 0, SPEED = 1, TIME = 2 }

    /// <summary>Where the boss preview is made: far from the field, drawn only through the preview.</summary>
    public static readonly Vector3 PreviewPlace = new(0f, -500f, 300f);

    public Text StageText = null!;
    public Text RecommandText = null!;
    public Text APText = null!;
    public Transform Parent = null!;
    public StageData? currentStageData;
    public GameObject? beforeAnimalObject;
    public List<Button> ADButtons = new();
    public bool isPower, isSpeed, isTime;
    /// <summary>The boost rows: power, speed and time, always on.</summary>
    public UIBoostRow Boosts = null!;
    public bool isGame;
    public Button PlayButton = null!;
    public UIModelView Preview = null!;

    private Image m_powerBar = null!;
    private Text m_verdict = null!;

    protected override string TitleKey => "ui.popup.stage";
    protected override string TitleFallback => "Stage";
    protected override Vector2 ViewSize => new(640, 900);

    protected override void BuildContent(RectTransform content)
    {
        StageText = UIStyle.Label(content.Transform, "StageText", "", 52f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline, 4f);
        StageText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(560, 70), new Vector2(0.5f, 0f));

        // The boss on a stage of its own.
        Preview = BossPreview.Stage(content.Transform, new Vector2(0, 84), new Vector2(560, 276));

        // The two numbers: what the boss needs, and what the pets do.
        RecommandText = StatRow(content, "Recommand", 376, MainIcons.Sword, UIText.Get("ui.stage.recommand", "Required DPS"), UIPalette.StageNeedText);
        APText = StatRow(content, "AP", 444, MainIcons.Paw, UIText.Get("ui.stage.mydps", "Your DPS"), Color.White);
        var bar = UIStyle.Shape(content.Transform, "PowerTrack", UIPalette.BossHpTrack, 10f);
        bar.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 516), new Vector2(520, 20), new Vector2(0.5f, 0f));
        m_powerBar = UIStyle.Shape(bar.Transform, "Power", UIPalette.BattleClockBar, 10f);
        m_powerBar.RectTransform.AnchorMin = Vector2.Zero; m_powerBar.RectTransform.AnchorMax = new Vector2(1, 1);
        m_powerBar.RectTransform.Stretch();
        m_verdict = UIStyle.Label(content.Transform, "Verdict", "", 30f, UIPalette.TextDark, TextAnchor.MiddleCenter);
        m_verdict.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 540), new Vector2(560, 40), new Vector2(0.5f, 0f));

        // The boosts: always on.
        Boosts = UIBoostRow.Build(content.Transform, new Vector2(0, 588));
        ADButtons.AddRange(Boosts.Buttons);

        PlayButton = LocalizedBottomButton(content, "PlayButton", UIButtonColor.Green, "ui.stage.play", "Play", OnClickPlayButton);

        var holder = new GameObject(World, "StagePreviewHolder", Transform);
        holder.Transform.Position = PreviewPlace;
        Parent = holder.Transform;
    }

    private static Text StatRow(RectTransform content, string name, float y, Sprite icon, string label, Color valueColor)
    {
        var row = UIStyle.Shape(content.Transform, name + "Row", UIPalette.ChipFill, 26f);
        row.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(560, 58), new Vector2(0.5f, 0f));
        row.OutlineWidth = 3f; row.OutlineColor = UIPalette.ChipOutline;
        var ic = UIStyle.Node("Icon", row.Transform).Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(48, 48), new Vector2(0f, 0.5f));
        ic.GameObject.AddComponent<Image>().Sprite = icon;
        var l = UIStyle.Label(row.Transform, "Label", label, 30f, Color.White, TextAnchor.MiddleLeft, UIPalette.TextOutline);
        l.RectTransform.Stretch(70, 4, 240, 4);
        var v = UIStyle.Label(row.Transform, name + "Text", "", 38f, valueColor, TextAnchor.MiddleRight, UIPalette.TextOutline);
        v.RectTransform.Stretch(300, 2, 20, 2);
        return v;
    }

    /// <summary>Fills the popup with the next stage and shows it.</summary>
    public void SetStagePopup()
    {
        popupAnimator.OpenDone = () => World.Game().Tutorial.StartTutorialStep("tutorial_stagepopup");
        var data = LogicDataManager.In(World);
        int n = UserManager.In(World).LastClearStage + 1;
        currentStageData = data.StageDataStorage.GetStageData(n) ?? data.StageDataStorage.GetStageData(data.StageDataStorage.GetLastStage());
        StageText.Value = string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.stage.title", "Stage {0}"), currentStageData?.id ?? n);
        SetAP();
        MakePreview();
        for (int i = 0; i < ADButtons.Count; i++) ADButtons[i].Interactable = false;
        Show();
    }

    private void MakePreview()
    {
        DestroyBeforeObject();
        if (currentStageData is null) return;
        var monster = LogicDataManager.In(World).MonsterDataStorage.GetMonsterData(currentStageData.bossid);
        if (monster is null)
        {
            Log.Warning($"UIStagePopup: no monster {currentStageData.bossid} for the boss of stage {currentStageData.id}");
            return;
        }
        var go = BossPreview.Make(World, monster, Parent);
        beforeAnimalObject = go;
        Preview.Target = go;
    }

    /// <summary>The seconds a fight of this stage lasts with the boosts: the stage's time, the time upgrades and the time boost.</summary>
    public double FightSeconds(StageData stage)
    {
        double t = LogicDataManager.In(World).PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.BOSSTIME)
                   + UserManager.In(World).GetMonsterSkillValue(PASSIVE_TYPE.BOSSTIME) + stage.time;
        return isTime ? t + 2 : t;
    }

    /// <summary>The damage per second the pets do, and what the boss takes to fall in time (never below 1).</summary>
    public void SetAP()
    {
        isPower = isSpeed = isTime = true;
        double dps = UserManager.In(World).GetDPS();
        APText.Value = dps.ToCurrencyString();
        if (currentStageData is not { } s) return;
        double seconds = FightSeconds(s);
        double need = Math.Max(1, seconds > 0 ? s.bosshp / seconds : s.bosshp);
        RecommandText.Value = need.ToCurrencyString();
        float ratio = (float)Math.Clamp(dps / need, 0, 1);
        m_powerBar.RectTransform.AnchorMax = new Vector2(ratio, 1f);
        m_powerBar.Color = dps >= need ? UIPalette.BattleClockBar : UIPalette.BattleClockUrgent;
        m_verdict.Value = dps >= need ? UIText.Get("ui.stage.ready", "Your pets are ready!") : UIText.Get("ui.stage.weak", "Too weak: merge and upgrade first");
    }

    /// <summary>Play: when the popup has closed, the main screen leaves and the stage battle is set up.</summary>
    public void OnClickPlayButton()
    {
        if (!CanPress || Manager is not UIManager m) return;
        World.Game().Sound.PlayTouch();
        World.Game().Tutorial.ReportTutorial("StartStage");
        m.isGameWait = true;
        PlayClose(() =>
        {
            DestroyBeforeObject();
            m.uiGame.dungeonType = DUNGEON_TYPE.NORMAL;
            m.uiMain.CloseMain();
            m.uiGame.SetGameUI();
        });
    }

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose(DestroyBeforeObject);

    public void DestroyBeforeObject()
    {
        if (beforeAnimalObject is { IsAlive: true } old) old.Destroy();
        beforeAnimalObject = null;
        if (Preview is not null) Preview.Target = null;
    }

    public bool IsGameWait() => isGame;
}
