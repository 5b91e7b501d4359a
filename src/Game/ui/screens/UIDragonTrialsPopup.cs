using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The dragon-trial ladder: the next trial with its boss, the damage per second it takes against the
/// pets' own, and the lasting bonus: the one the highest trial beaten gives now and the one the next
/// trial would give instead (bonuses replace each other, they never add up). A ladder of rungs shows
/// where the player stands; once every trial is beaten the title reads MAX and play is off.
/// </summary>
public sealed class UIDragonTrialsPopup : UIPopupWindow
{
    /// <summary>Where the boss preview is made: far from the field, drawn only through the preview.</summary>
    public static readonly Vector3 PreviewPlace = new(80f, -500f, 300f);
    /// <summary>Rungs of the ladder on screen: the current one and its neighbours.</summary>
    public const int RungCount = 5;

    public Text StageText = null!;
    public Text RecommandText = null!;
    public Text APText = null!;
    public Text Desc = null!;
    public Text CurrentSkillText = null!;
    public Text NextSkillText = null!;
    public GameObject Arrow = null!;
    /// <summary>The bonus panel.</summary>
    public GameObject Skill = null!;
    public Transform Parent = null!;
    public DragonTrialsData? currentDragonData;
    public GameObject? beforeAnimalObject;
    public List<Button> ADButtons = new();
    public bool isPower, isSpeed, isTime;
    /// <summary>The boost rows: power, speed and time, always on.</summary>
    public UIBoostRow Boosts = null!;
    /// <summary>The play button and its words (the lifecycle owns the name "Start").</summary>
    public Button StartButton = null!;
    public Text StartText = null!;
    public UIModelView Preview = null!;

    /// <summary>True once every trial is beaten.</summary>
    public bool IsComplete { get; private set; }
    /// <summary>The rungs of the ladder, left to right.</summary>
    public readonly List<Rung> Rungs = new();

    private Text m_progress = null!;
    private Image m_trackDone = null!;
    private RectTransform m_track = null!;
    private Image m_maxRim = null!, m_maxFace = null!;
    private Routine? m_skillRoutine;

    /// <summary>One rung: its disc, its number and the tick of a beaten trial.</summary>
    public sealed class Rung
    {
        public RectTransform Root = null!;
        public Image Rim = null!, Face = null!;
        public Text Number = null!;
        public GameObject Tick = null!;
        /// <summary>The trial this rung stands for, 0 when hidden.</summary>
        public int Level;
        public bool Beaten, Current;
    }

    protected override string TitleKey => "ui.popup.dragon";
    protected override string TitleFallback => "Dragon Trials";
    protected override Vector2 ViewSize => new(680, 1060);

    protected override void BuildContent(RectTransform content)
    {
        StageText = UIStyle.Label(content.Transform, "StageText", "", 50f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline, 4f);
        StageText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(560, 64), new Vector2(0.5f, 0f));
        BuildLadder(content);

        Preview = BossPreview.Stage(content.Transform, new Vector2(0, 200), new Vector2(560, 236));

        RecommandText = StatRow(content, "Recommand", 450, MainIcons.Sword, "ui.stage.recommand", "Required DPS", UIPalette.StageNeedText);
        APText = StatRow(content, "AP", 516, MainIcons.Paw, "ui.stage.mydps", "Your DPS", Color.White);
        BuildBonus(content);

        Boosts = UIBoostRow.Build(content.Transform, new Vector2(0, 744));
        ADButtons.AddRange(Boosts.Buttons);

        StartButton = LocalizedBottomButton(content, "PlayButton", UIButtonColor.Green, "ui.stage.play", "Play", OnClickPlayButton);
        StartText = UIStyle.ButtonLabel(StartButton)!;

        var holder = new GameObject(World, "DragonPreviewHolder", Transform);
        holder.Transform.Position = PreviewPlace;
        Parent = holder.Transform;
    }

    private static Text StatRow(RectTransform content, string name, float y, Sprite icon, string key, string fallback, Color valueColor)
    {
        var row = UIStyle.Shape(content.Transform, name + "Row", UIPalette.ChipFill, 26f);
        row.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(560, 56), new Vector2(0.5f, 0f));
        row.OutlineWidth = 3f; row.OutlineColor = UIPalette.ChipOutline;
        var ic = UIStyle.Node("Icon", row.Transform).Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(46, 46), new Vector2(0f, 0.5f));
        ic.GameObject.AddComponent<Image>().Sprite = icon;
        var l = UIStyle.LocalizedLabel(row.Transform, "Label", key, fallback, 30f, Color.White, TextAnchor.MiddleLeft, UIPalette.TextOutline);
        l.RectTransform.Stretch(68, 4, 240, 4);
        var v = UIStyle.Label(row.Transform, name + "Text", "", 36f, valueColor, TextAnchor.MiddleRight, UIPalette.TextOutline);
        v.RectTransform.Stretch(300, 2, 20, 2);
        return v;
    }

    /// <summary>The ladder: a track with rungs on it, the progress under it and the crown at the top.</summary>
    private void BuildLadder(RectTransform content)
    {
        var ladder = UIStyle.Node("Ladder", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 74), new Vector2(560, 120), new Vector2(0.5f, 0f));
        m_track = UIStyle.Node("Track", ladder.Transform).Place(new Vector2(0.5f, 0f), new Vector2(-46, 34), new Vector2(400, 16), new Vector2(0.5f, 0.5f));
        var track = UIStyle.Shape(m_track.Transform, "Back", UIPalette.TrialTrack, 8f);
        track.RectTransform.Stretch();
        m_trackDone = UIStyle.Shape(m_track.Transform, "Done", UIPalette.TrialTrackDone, 8f);
        m_trackDone.RectTransform.AnchorMin = Vector2.Zero;
        m_trackDone.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        m_trackDone.RectTransform.Stretch();
        for (int i = 0; i < RungCount; i++)
        {
            var rt = UIStyle.Node("Rung" + i, ladder.Transform);
            var rim = UIStyle.Shape(rt.Transform, "Rim", UIPalette.TrialRungAheadRim, 40f);
            rim.RectTransform.Stretch();
            var face = UIStyle.Shape(rt.Transform, "Face", UIPalette.TrialRungAhead, 36f);
            face.RectTransform.Stretch(5, 5, 5, 5);
            var number = UIStyle.Label(rt.Transform, "Number", "", 28f, UIPalette.TrialRungAheadText, TextAnchor.MiddleCenter);
            number.RectTransform.Stretch(4, 2, 4, 4);
            var tick = UIStyle.Node("Tick", rt.Transform).Stretch(14, 14, 14, 14);
            tick.GameObject.AddComponent<Image>().Sprite = DungeonIcons.Tick;
            Rungs.Add(new Rung { Root = rt, Rim = rim, Face = face, Number = number, Tick = tick.GameObject });
        }
        var max = UIStyle.Node("Max", ladder.Transform).Place(new Vector2(1f, 0f), new Vector2(0, 34), new Vector2(76, 76), new Vector2(1f, 0.5f));
        var maxRim = UIStyle.Shape(max.Transform, "Rim", UIPalette.TrialMaxRim, 38f);
        maxRim.RectTransform.Stretch();
        var maxFace = UIStyle.Shape(max.Transform, "Face", UIPalette.TrialMax, 34f);
        maxFace.RectTransform.Stretch(4, 4, 4, 4);
        var crown = UIStyle.Node("Crown", max.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(48, 36), new Vector2(0.5f, 0f));
        crown.GameObject.AddComponent<Image>().Sprite = DungeonIcons.Crown;
        var maxText = UIStyle.Label(max.Transform, "Text", "MAX", 22f, Color.White, TextAnchor.MiddleCenter, UIPalette.TrialMaxRim);
        maxText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(72, 28), new Vector2(0.5f, 1f));
        m_maxRim = maxRim;
        m_maxFace = maxFace;

        m_progress = UIStyle.Label(ladder.Transform, "Progress", "", 28f, UIPalette.TextDark, TextAnchor.MiddleCenter);
        m_progress.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-46, 0), new Vector2(400, 40), new Vector2(0.5f, 1f));
    }

    /// <summary>The bonus panel: what it raises, the bonus held now, the arrow and the bonus the next trial gives.</summary>
    private void BuildBonus(RectTransform content)
    {
        var panel = UIStyle.Shape(content.Transform, "Skill", UIPalette.TrialBonusFill, 28f);
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 586), new Vector2(560, 144), new Vector2(0.5f, 0f));
        panel.OutlineWidth = 3f; panel.OutlineColor = UIPalette.TrialBonusOutline;
        Skill = panel.GameObject;
        var caption = UIStyle.LocalizedLabel(panel.Transform, "Caption", "ui.dragon.bonus", "Trial bonus", 26f, UIPalette.TrialBonusNow, TextAnchor.MiddleCenter);
        caption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(520, 32), new Vector2(0.5f, 0f));
        Desc = UIStyle.Label(panel.Transform, "Desc", "", 34f, UIPalette.TextDark, TextAnchor.MiddleCenter);
        Desc.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(520, 44), new Vector2(0.5f, 0f));
        CurrentSkillText = UIStyle.Label(panel.Transform, "CurrentSkillText", "", 44f, UIPalette.TrialBonusNow, TextAnchor.MiddleCenter);
        CurrentSkillText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-130, -8), new Vector2(200, 56), new Vector2(0.5f, 1f));
        var arrow = UIStyle.Node("Arrow", panel.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(50, 40), new Vector2(0.5f, 1f));
        arrow.GameObject.AddComponent<Image>().Sprite = ProgressIcons.Arrow;
        Arrow = arrow.GameObject;
        NextSkillText = UIStyle.Label(panel.Transform, "NextSkillText", "", 50f, UIPalette.TrialBonusNext, TextAnchor.MiddleCenter);
        NextSkillText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(130, -6), new Vector2(200, 60), new Vector2(0.5f, 1f));
    }

    /// <summary>A bonus as a percentage: 0.05 reads "5%".</summary>
    public static string Percent(double value)
    {
        double pct = Math.Round(value * 100.0, 2);
        return string.Format(CultureInfo.InvariantCulture, "{0}%", pct.ToString("0.##", CultureInfo.InvariantCulture));
    }

    /// <summary>Fills the popup with the next trial (or the last, with MAX, once every one is beaten) and shows it.</summary>
    public void ShowPopup()
    {
        popupAnimator.OpenDone = () => World.Game().Tutorial.StartTutorialStep("tutorial_dragonpopup");
        var trials = LogicDataManager.In(World).DragonTrialsDataStorage;
        int lastLevel = trials.GetLast();
        int cleared = UserManager.In(World).LastClearDragon;
        int level = cleared + 1;
        IsComplete = level > lastLevel;
        if (IsComplete) level = lastLevel;
        StartButton.Interactable = !IsComplete;
        StartText.Color = IsComplete ? UIPalette.TrialDoneText : Color.White;

        currentDragonData = trials.GetDragonData(level);
        string shown = IsComplete ? "MAX" : level.ToString(CultureInfo.InvariantCulture);
        StageText.Value = string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.dragon.title", "Trial {0}"), shown);
        SetATP();
        MakePreview();
        Desc.Value = currentDragonData is null ? ""
            : UIText.Get(string.Format(CultureInfo.InvariantCulture, "passive_{0}_desc", currentDragonData.skillid), "");
        for (int i = 0; i < ADButtons.Count; i++) ADButtons[i].Interactable = false;

        CurrentSkillText.Value = cleared <= 0 || trials.GetDragonData(cleared) is not { } held ? "0%" : Percent(held.skillvalue);
        bool next = !(cleared > 0 && level == lastLevel);
        Arrow.SetActive(next);
        NextSkillText.GameObject.SetActive(next);
        NextSkillText.Value = currentDragonData is null ? "" : Percent(currentDragonData.skillvalue);
        SetLadder(cleared, lastLevel);

        // The bonus panel comes in a moment after the panel, once its layout has settled.
        Skill.SetActive(false);
        Show();
        if (m_skillRoutine is not null) StopRoutine(m_skillRoutine);
        m_skillRoutine = StartRoutine(ShowSkillSoon());
    }

    private IEnumerator ShowSkillSoon()
    {
        yield return new WaitForSecondsRealtime(0.02f);
        Skill.SetActive(true);
        m_skillRoutine = null;
    }

    /// <summary>The rungs around the current trial: beaten ones gold with a tick, the current one red, the ones
    /// ahead pale; the crown at the end lights up once every trial is beaten.</summary>
    private void SetLadder(int cleared, int lastLevel)
    {
        int current = Math.Min(cleared + 1, Math.Max(1, lastLevel));
        int count = Math.Min(RungCount, Math.Max(1, lastLevel));
        int first = Math.Clamp(current - 2, 1, Math.Max(1, lastLevel - count + 1));
        float width = m_track.SizeDelta.X;
        float step = count > 1 ? width / (count - 1) : 0f;
        float left = m_track.AnchoredPosition.X - width * 0.5f;
        for (int i = 0; i < Rungs.Count; i++)
        {
            var r = Rungs[i];
            bool shown = i < count;
            r.Root.GameObject.SetActive(shown);
            if (!shown) { r.Level = 0; continue; }
            int level = first + i;
            r.Level = level;
            r.Beaten = level <= cleared;
            r.Current = !IsComplete && level == current;
            float d = r.Current ? 80f : 62f;
            r.Root.Place(new Vector2(0.5f, 0f), new Vector2(left + i * step, 34), new Vector2(d, d), new Vector2(0.5f, 0.5f));
            r.Rim.Color = r.Current ? UIPalette.TrialRungCurrentRim : r.Beaten ? UIPalette.TrialRungDoneRim : UIPalette.TrialRungAheadRim;
            r.Face.Color = r.Current ? UIPalette.TrialRungCurrent : r.Beaten ? UIPalette.TrialRungDone : UIPalette.TrialRungAhead;
            r.Rim.CornerRadius = d * 0.5f;
            r.Face.CornerRadius = d * 0.5f - 5f;
            r.Number.Value = level.ToString(CultureInfo.InvariantCulture);
            r.Number.Color = r.Current ? Color.White : UIPalette.TrialRungAheadText;
            r.Number.OutlineWidth = r.Current ? 3f : 0f;
            r.Number.FontSize = r.Current ? 36f : 28f;
            r.Number.OutlineColor = UIPalette.TrialRungCurrentRim;
            r.Number.GameObject.SetActive(!r.Beaten);
            r.Tick.SetActive(r.Beaten);
        }
        // The track fills up to the current rung (all of it at the end).
        float done = IsComplete || count <= 1 ? 1f : Math.Clamp((current - first) / (float)(count - 1), 0f, 1f);
        m_trackDone.RectTransform.AnchorMax = new Vector2(done, 1f);
        m_trackDone.RectTransform.Stretch();
        m_maxRim.Color = IsComplete ? UIPalette.TrialMaxRim : UIPalette.TrialRungAheadRim;
        m_maxFace.Color = IsComplete ? UIPalette.TrialMax : UIPalette.TrialRungAhead;
        m_progress.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Math.Min(cleared, lastLevel), lastLevel);
    }

    /// <summary>The damage per second the pets do, and what the trial's boss takes to fall in time (never below 1).</summary>
    public void SetATP()
    {
        isPower = isSpeed = isTime = true;
        var user = UserManager.In(World);
        double dps = user.GetDPS();
        APText.Value = dps.ToCurrencyString();
        if (currentDragonData is not { } d) { RecommandText.Value = ""; return; }
        double t = LogicDataManager.In(World).PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.BOSSTIME)
                   + user.GetMonsterSkillValue(PASSIVE_TYPE.BOSSTIME) + d.time + (isTime ? 2 : 0);
        double need = Math.Max(1, t > 0 ? d.bosshp / t : d.bosshp);
        RecommandText.Value = need.ToCurrencyString();
    }

    private void MakePreview()
    {
        DestroyBeforeObject();
        if (currentDragonData is null) return;
        var monster = LogicDataManager.In(World).MonsterDataStorage.GetMonsterData(currentDragonData.bossid);
        if (monster is null)
        {
            Log.Warning($"UIDragonTrialsPopup: no monster {currentDragonData.bossid} for the boss of trial {currentDragonData.id}");
            return;
        }
        var go = BossPreview.Make(World, monster, Parent);
        beforeAnimalObject = go;
        Preview.Target = go;
    }

    /// <summary>Play: when the popup has closed, the main screen leaves and the trial's battle is set up.</summary>
    public void OnClickPlayButton()
    {
        if (!CanPress || IsComplete || Manager is not UIManager m) return;
        var game = World.Game();
        game.Sound.PlayTouch();
        if (game.Tutorial.IsTutorial) game.Tutorial.ReportTutorial("StopTutorial");
        PlayClose(() =>
        {
            DestroyBeforeObject();
            m.uiGame.dungeonType = DUNGEON_TYPE.DRAGON;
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
}
