using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The dungeon list: the gold, jewel and summon dungeons, each a cell that shows what it pays and how
/// many levels it has, or, while it rests after a run, the time left. An open cell leads to the ready
/// panel (the dungeon's boss, what it is about, the boosts) whose start button sends the player in;
/// the rest starts with the run.
/// </summary>
public sealed class UIDungeonPopup : UIPopupWindow
{
    /// <summary>Where the boss preview is made: far from the field, drawn only through the preview.</summary>
    public static readonly Vector3 PreviewPlace = new(-80f, -500f, 300f);
    /// <summary>The order of the cells from the top.</summary>
    public static readonly DUNGEON_TYPE[] CellOrder = { DUNGEON_TYPE.GOLD, DUNGEON_TYPE.JEWEL, DUNGEON_TYPE.SUMMON };

    public List<UIDungeonPopupCell> Cells = new();
    public List<Button> ADButtons = new();
    /// <summary>The ready panel: its root, its animated panel and that panel's animator.</summary>
    public GameObject Ready = null!;
    public GameObject ReadyView = null!;
    public PopupAnimator readyPopupAnimator = null!;
    public bool isPower, isSpeed, isTime;
    /// <summary>The boost rows: power, speed and time, always on.</summary>
    public UIBoostRow Boosts = null!;
    public Text ReadyTitle = null!;
    public Text ReadyDesc = null!;
    public Transform Parent = null!;
    public GameObject? Boss;
    public DUNGEON_TYPE type = DUNGEON_TYPE.GOLD;
    public Button StartButton = null!;
    public UIModelView Preview = null!;

    private Text m_readyReward = null!;
    private Image m_readyRewardIcon = null!;
    private UILocalizedText? m_readyTitleText;

    protected override string TitleKey => "ui.popup.dungeon";
    protected override string TitleFallback => "Dungeons";
    protected override Vector2 ViewSize => new(680, 960);

    protected override void BuildContent(RectTransform content)
    {
        var list = UIStyle.Node("Cells", content.Transform).Stretch(0, 6, 0, 6);
        var layout = list.GameObject.AddComponent<VerticalLayout>();
        layout.Spacing = 22f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        foreach (var t in CellOrder) Cells.Add(UIDungeonPopupCell.Build(list.Transform, t, this));
        BuildReady();
        var holder = new GameObject(World, "DungeonPreviewHolder", Transform);
        holder.Transform.Position = PreviewPlace;
        Parent = holder.Transform;
    }

    /// <summary>The ready panel: a second panel over the list, with a dim of its own.</summary>
    private Image m_readyDim = null!;

    private void BuildReady()
    {
        var root = UIStyle.Node("Ready", Transform).Stretch();
        Ready = root.GameObject;
        var frame = UIStyle.Node("Frame", root.Transform).Stretch();
        var dim = UIStyle.Shape(frame.Transform, "Dim", UIPalette.Backdrop.WithAlpha(0f), raycast: true);
        dim.RectTransform.Stretch(-200, -200, -200, -200);
        m_readyDim = dim;
        var parts = BuildPanel(frame.Transform, new Vector2(620, 860), "ui.popup.dungeon", "Dungeons", OnClickCloseBt, dim);
        ReadyView = parts.View;
        readyPopupAnimator = parts.PopupAnimator;
        ReadyTitle = parts.Title!;
        // The title names the chosen dungeon (set on opening), in the current language.
        m_readyTitleText = ReadyTitle.GameObject.GetComponent<UILocalizedText>();
        var c = parts.Content;

        Preview = BossPreview.Stage(c.Transform, new Vector2(0, 10), new Vector2(520, 300));

        ReadyDesc = UIStyle.Label(c.Transform, "ReadyDesc", "", 34f, UIPalette.TextDark, TextAnchor.MiddleCenter);
        ReadyDesc.Wrap = true;
        ReadyDesc.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 322), new Vector2(520, 92), new Vector2(0.5f, 0f));

        var row = UIStyle.Shape(c.Transform, "RewardRow", UIPalette.ChipFill, 26f);
        row.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 424), new Vector2(520, 62), new Vector2(0.5f, 0f));
        row.OutlineWidth = 3f; row.OutlineColor = UIPalette.ChipOutline;
        var ic = UIStyle.Node("Icon", row.Transform).Place(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(50, 50), new Vector2(0f, 0.5f));
        m_readyRewardIcon = ic.GameObject.AddComponent<Image>();
        m_readyRewardIcon.PreserveAspect = true;
        m_readyReward = UIStyle.Label(row.Transform, "Reward", "", 34f, Color.White, TextAnchor.MiddleLeft, UIPalette.TextOutline);
        m_readyReward.RectTransform.Stretch(76, 4, 16, 4);

        Boosts = UIBoostRow.Build(c.Transform, new Vector2(0, 502), 520f, 12f);
        ADButtons.AddRange(Boosts.Buttons);

        StartButton = LocalizedBottomButton(c, "StartButton", UIButtonColor.Green, "ui.dungeon.start", "Start", StartDungeon, width: 300f);
        Ready.SetActive(false);
    }

    // ---- The list ---------------------------------------------------------------------------

    /// <summary>Fills the three cells and shows the list (the ready panel hidden).</summary>
    public void ShowPopup()
    {
        for (int i = 0; i < Cells.Count && i < CellOrder.Length; i++) Cells[i].SetCell(CellOrder[i]);
        for (int i = 0; i < ADButtons.Count; i++) ADButtons[i].Interactable = false;
        isPower = isSpeed = isTime = true;
        Ready.SetActive(false);
        Show();
    }

    /// <summary>True while the ready panel is shown.</summary>
    public bool IsReadyShown => Ready.ActiveSelf;

    /// <summary>The list takes presses once it has opened, and not while the ready panel is up.</summary>
    public bool CanPressList => CanPress && !IsReadyShown;

    /// <summary>The ready panel takes presses once it has opened.</summary>
    public bool CanPressReady => CanPress && IsReadyShown && !readyPopupAnimator.IsAnimating;

    protected override void LateUpdate()
    {
        FitToWindow();
        // The ready panel keeps the list's size on a small window.
        var listFrame = View.Transform.Parent;
        var readyFrame = ReadyView.Transform.Parent;
        if (listFrame is not null && readyFrame is not null && readyFrame.LocalScale != listFrame.LocalScale)
            readyFrame.LocalScale = listFrame.LocalScale;
        CoverWindow(m_readyDim);
    }

    // ---- The ready panel --------------------------------------------------------------------

    /// <summary>The ready panel of dungeon <paramref name="t"/>: its first boss, its name, what it is about.</summary>
    public void OpenReady(DUNGEON_TYPE t)
    {
        type = t;
        MakePreview();
        string name = t.ToString();
        string titleKey = string.Format(CultureInfo.InvariantCulture, "ui.dungeon.cell.{0}", name);
        if (m_readyTitleText is not null) { m_readyTitleText.Key = titleKey; m_readyTitleText.Fallback = name; }
        ReadyTitle.Value = UIText.Get(titleKey, name);
        ReadyDesc.Value = UIText.Get(string.Format(CultureInfo.InvariantCulture, "ui.dungeon.desc.{0}", name), "");
        m_readyRewardIcon.Sprite = UIDungeonPopupCell.CurrencyIcon(t);
        m_readyReward.Value = UIDungeonPopupCell.RewardLine(World, t);
        Ready.SetActive(true);
        Ready.Transform.SetAsLastSibling();
        World.Game().Sound.PlayOpen();
    }

    private void MakePreview()
    {
        DestroyBoss();
        var data = LogicDataManager.In(World);
        if (data.DungeonDataStorage.GetDungeonData(type, 1) is not { } first) return;
        var monster = data.MonsterDataStorage.GetMonsterData(first.bossid);
        if (monster is null)
        {
            Log.Warning($"UIDungeonPopup: no monster {first.bossid} for the boss of the {type} dungeon");
            return;
        }
        var go = BossPreview.Make(World, monster, Parent);
        Boss = go;
        Preview.Target = go;
    }

    private void DestroyBoss()
    {
        if (Boss is { IsAlive: true } old) old.Destroy();
        Boss = null;
        if (Preview is not null) Preview.Target = null;
    }

    /// <summary>Start: the ready panel and then the list close; the dungeon starts resting and the run begins.</summary>
    public void StartDungeon()
    {
        if (!CanPressReady || Manager is not UIManager m) return;
        World.Game().Sound.PlayTouch();
        var t = type;
        readyPopupAnimator.PlayClose(() =>
        {
            DestroyBoss();
            PlayClose(() =>
            {
                var user = UserManager.In(World);
                float rest = PlayerConstants.Current.DungeonWaitingTime;
                if (t == DUNGEON_TYPE.JEWEL) user.DungeonJewelRemainingTime = rest;
                else if (t == DUNGEON_TYPE.GOLD) user.DungeonGoldRemainingTime = rest;
                else user.DungeonSummonRemainingTime = rest;
                m.uiGame.dungeonType = t;
                m.uiMain.CloseMain();
                m.uiGame.SetGameUI();
                m.uiMain.CheckMainRedDot();
            });
        });
    }

    // ---- Closing ----------------------------------------------------------------------------

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the ready panel when it is up, else the list; ignored while either is still opening.</summary>
    public void OnClickCloseBt()
    {
        if (!CanPress || (IsReadyShown && readyPopupAnimator.IsAnimating)) return;
        var sound = World.Game().Sound;
        sound.PlayTouch();
        if (IsReadyShown)
        {
            sound.PlayOpen();
            readyPopupAnimator.PlayClose(DestroyBoss);
            return;
        }
        PlayClose(DestroyBoss);
    }

    /// <summary>Closes the list and runs <paramref name="action"/> when the closing animation ends.</summary>
    public void OnClickCloseBt(Action action)
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        PlayClose(() => { DestroyBoss(); action(); });
    }
}

/// <summary>
/// One dungeon of the list. Open, it shows the dungeon's colours, its currency, what a run can pay, its
/// number of levels and the enter button; resting, it turns grey and counts the wait down, and opens by
/// itself when the wait is over while the list is shown.
/// </summary>
public sealed class UIDungeonPopupCell : Component
{
    /// <summary>Backgrounds: index 0 open, index 1 resting.</summary>
    public List<Color> BGColorList = new();
    public Image BG = null!;
    public Button bt = null!;
    public List<Sprite?> CurrencyList = new();
    public Image Currency = null!;
    public Text TitleText = null!;
    public Text RemainingTimeText = null!;
    public DUNGEON_TYPE type;
    /// <summary>The tint of a resting cell's currency picture.</summary>
    public Color Gray = UIPalette.DungeonRestingIcon;

    private UIDungeonPopup m_popup = null!;
    private Image m_rim = null!, m_disc = null!;
    private GameObject m_timer = null!, m_info = null!;
    private Text m_reward = null!, m_levels = null!;
    private Image m_rewardIcon = null!;
    private Color m_openRim;

    /// <summary>The time text of a wait: whole minutes and seconds ("2:06" for 125.6 s), counted in whole
    /// seconds rounded up, so it reads 0:01 until the very end and never shows 60 seconds.</summary>
    public static string WaitText(float remaining)
    {
        int total = (int)MathF.Ceiling(MathF.Max(0f, remaining));
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", total / 60, total % 60);
    }

    /// <summary>The waiting time of a dungeon.</summary>
    public static float Remaining(UserManager user, DUNGEON_TYPE t) => t switch
    {
        DUNGEON_TYPE.JEWEL => user.DungeonJewelRemainingTime,
        DUNGEON_TYPE.GOLD => user.DungeonGoldRemainingTime,
        _ => user.DungeonSummonRemainingTime,
    };

    public static Sprite CurrencyIcon(DUNGEON_TYPE t) => t switch
    {
        DUNGEON_TYPE.JEWEL => MainIcons.Jewel,
        DUNGEON_TYPE.GOLD => MainIcons.Gold,
        _ => MainIcons.Special,
    };

    /// <summary>"Up to 1.25K": what a run that beats every level pays.</summary>
    public static string RewardLine(World world, DUNGEON_TYPE t)
    {
        var dungeons = LogicDataManager.In(world).DungeonDataStorage;
        double sum = 0;
        int levels = dungeons.GetStageCount(t);
        for (int level = 1; level <= levels; level++)
            if (dungeons.GetDungeonData(t, level) is { } d) sum += d.rewardamount;
        return string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.dungeon.reward", "Up to {0}"), RewardItem.AmountText((REWARD_TYPE)(int)t, sum));
    }

    private static (Color fill, Color rim) Colors(DUNGEON_TYPE t) => t switch
    {
        DUNGEON_TYPE.JEWEL => (UIPalette.DungeonJewelCell, UIPalette.DungeonJewelCellRim),
        DUNGEON_TYPE.GOLD => (UIPalette.DungeonGoldCell, UIPalette.DungeonGoldCellRim),
        _ => (UIPalette.DungeonSummonCell, UIPalette.DungeonSummonCellRim),
    };

    public static UIDungeonPopupCell Build(Transform parent, DUNGEON_TYPE t, UIDungeonPopup popup)
    {
        var root = UIStyle.Node("Cell_" + t, parent);
        root.SizeDelta = new Vector2(600, 250);
        var cell = root.GameObject.AddComponent<UIDungeonPopupCell>();
        cell.m_popup = popup;
        cell.type = t;
        var (fill, rim) = Colors(t);
        cell.m_openRim = rim;
        cell.BGColorList.Add(fill);
        cell.BGColorList.Add(UIPalette.DungeonRestingCell);
        cell.CurrencyList.AddRange(new Sprite?[] { MainIcons.Jewel, MainIcons.Gold, MainIcons.Special });

        var shadow = UIStyle.Shape(root.Transform, "Shadow", UIPalette.Shadow.WithAlpha(0.22f), 34f);
        shadow.RectTransform.Stretch(2, 10, 2, -10);
        cell.m_rim = UIStyle.Shape(root.Transform, "Rim", rim, 34f, raycast: true);
        cell.m_rim.RectTransform.Stretch();
        cell.BG = UIStyle.Shape(root.Transform, "BG", fill, 30f);
        cell.BG.RectTransform.Stretch(5, 5, 5, 12);
        var shine = UIStyle.Shape(cell.BG.Transform, "Shine", UIPalette.DungeonCellShine, 26f);
        shine.RectTransform.Stretch(12, 8, 12, 150);

        cell.m_disc = UIStyle.Shape(root.Transform, "Disc", UIPalette.DungeonIconDisc, 80f);
        cell.m_disc.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(22, -4), new Vector2(160, 160), new Vector2(0f, 0.5f));
        cell.m_disc.OutlineWidth = 5f; cell.m_disc.OutlineColor = rim;
        var icon = UIStyle.Node("Currency", cell.m_disc.Transform).Stretch(22, 22, 22, 22);
        cell.Currency = icon.GameObject.AddComponent<Image>();
        cell.Currency.PreserveAspect = true;

        cell.TitleText = UIStyle.Label(root.Transform, "TitleText", "", 42f, Color.White, TextAnchor.MiddleLeft, UIPalette.TextOutline, 4f);
        cell.TitleText.RectTransform.Place(new Vector2(0f, 0f), new Vector2(200, 26), new Vector2(380, 60), Vector2.Zero);

        // What a run pays, and how many levels it has.
        var info = UIStyle.Node("Info", root.Transform).Place(new Vector2(0f, 0f), new Vector2(200, 96), new Vector2(380, 120), Vector2.Zero);
        cell.m_info = info.GameObject;
        var rewardPill = UIStyle.Shape(info.Transform, "RewardPill", UIPalette.ChipFill, 24f);
        rewardPill.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(220, 48), Vector2.Zero);
        var rIcon = UIStyle.Node("Icon", rewardPill.Transform).Place(new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(42, 42), new Vector2(0f, 0.5f));
        cell.m_rewardIcon = rIcon.GameObject.AddComponent<Image>();
        cell.m_rewardIcon.PreserveAspect = true;
        cell.m_reward = UIStyle.Label(rewardPill.Transform, "Reward", "", 28f, Color.White, TextAnchor.MiddleLeft, UIPalette.NumberOutline);
        cell.m_reward.RectTransform.Stretch(50, 2, 10, 2);
        cell.m_levels = UIStyle.Label(info.Transform, "Levels", "", 28f, Color.White, TextAnchor.MiddleLeft, UIPalette.NumberOutline);
        cell.m_levels.RectTransform.Place(Vector2.Zero, new Vector2(6, 58), new Vector2(210, 40), Vector2.Zero);

        cell.bt = UIStyle.Button(root.Transform, "EnterButton", new Vector2(150, 96), UIButtonColor.Green, UIText.Get("ui.dungeon.enter", "Enter"), cell.OnClickStart);
        cell.bt.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-18, -22), new Vector2(150, 96), new Vector2(1f, 1f));
        if (UIStyle.ButtonLabel(cell.bt) is { } label)
        {
            var l = label.GameObject.AddComponent<UILocalizedText>();
            l.Key = "ui.dungeon.enter"; l.Fallback = "Enter"; l.Target = label;
        }

        // The wait of a resting dungeon, where the enter button stood.
        var timer = UIStyle.Shape(root.Transform, "Timer", UIPalette.DungeonTimerFill, 30f);
        timer.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-18, -24), new Vector2(170, 92), new Vector2(1f, 1f));
        var glass = UIStyle.Node("Hourglass", timer.Transform).Place(new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(50, 50), new Vector2(0f, 0.5f));
        glass.GameObject.AddComponent<Image>().Sprite = ProgressIcons.Hourglass;
        cell.RemainingTimeText = UIStyle.Label(timer.Transform, "RemainingTimeText", "", 36f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline);
        cell.RemainingTimeText.RectTransform.Stretch(54, 2, 8, 26);
        var resting = UIStyle.LocalizedLabel(timer.Transform, "Resting", "ui.dungeon.resting", "Resting", 22f, UIPalette.LockConditionText, TextAnchor.MiddleCenter);
        resting.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(26, -4), new Vector2(110, 28), new Vector2(0.5f, 1f));
        cell.m_timer = timer.GameObject;
        timer.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>Shows dungeon <paramref name="t"/>: open or resting by its waiting time.</summary>
    public void SetCell(DUNGEON_TYPE t)
    {
        type = t;
        string name = t.ToString();
        TitleText.Value = UIText.Get(string.Format(CultureInfo.InvariantCulture, "ui.dungeon.cell.{0}", name), name);
        int index = (int)t - 1;
        Currency.Sprite = (uint)index < (uint)CurrencyList.Count ? CurrencyList[index] : null;
        m_rewardIcon.Sprite = Currency.Sprite;
        m_reward.Value = RewardLine(World, t);
        int levels = LogicDataManager.In(World).DungeonDataStorage.GetStageCount(t);
        m_levels.Value = string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.dungeon.levels", "{0} levels"), levels);
        float r = Remaining(UserManager.In(World), t);
        if (r > 0f) SetResting(r);
        else SetOpen();
    }

    /// <summary>True while the cell can be entered.</summary>
    public bool IsOpen => bt.Interactable;

    private void SetOpen()
    {
        BG.Color = BGColorList[0];
        m_rim.Color = m_openRim;
        m_disc.Color = UIPalette.DungeonIconDisc;
        m_disc.OutlineColor = m_openRim;
        bt.Interactable = true;
        bt.GameObject.SetActive(true);
        m_timer.SetActive(false);
        RemainingTimeText.Value = "";
        TitleText.Color = Color.White;
        Currency.Color = Color.White;
        m_rewardIcon.Color = Color.White;
    }

    private void SetResting(float r)
    {
        BG.Color = BGColorList[1];
        m_rim.Color = UIPalette.DungeonRestingCellRim;
        m_disc.Color = UIPalette.DungeonIconDiscResting;
        m_disc.OutlineColor = UIPalette.DungeonRestingCellRim;
        bt.Interactable = false;
        bt.GameObject.SetActive(false);
        m_timer.SetActive(true);
        ShowWait(r);
    }

    private void ShowWait(float r)
    {
        string text = WaitText(r);
        if (RemainingTimeText.Value != text) RemainingTimeText.Value = text;
        TitleText.Color = UIPalette.DungeonRestingTitle;
        Currency.Color = Gray;
        m_rewardIcon.Color = Gray;
    }

    protected override void Update()
    {
        if (!UserManager.ExistsIn(World)) return;
        float r = Remaining(UserManager.In(World), type);
        if (r > 0f)
        {
            if (bt.Interactable) SetResting(r);
            else ShowWait(r);
        }
        else if (!bt.Interactable) SetOpen();
    }

    /// <summary>The enter button: the ready panel of this dungeon.</summary>
    public void OnClickStart()
    {
        if (!bt.Interactable || !m_popup.CanPressList) return;
        World.Game().Sound.PlayTouch();
        m_popup.OpenReady(type);
    }
}
