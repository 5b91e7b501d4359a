using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The global ranking by highest stage: the player's group, the list of the best players (a recycling
/// list: only the rows in view exist), the player's own place under it, and a jewel reward for the first
/// visit of each day (the day turns at 09:00). The waiting indicator covers the screen until the list
/// has come.
/// </summary>
public sealed class UIRankingPopup : UIPopupWindow
{
    public const string CellTemplatePath = "Prefabs/UI/RankingCell (1)";
    public const string RewardTakenKey = "rankingreward";
    public const int ResetHour = 9;
    public const float CellHeight = 84f;
    public const float CellGap = 6f;

    protected override string TitleKey => "ui.popup.ranking";
    protected override string TitleFallback => "Ranking";
    protected override Vector2 ViewSize => new(680, 1040);
    /// <summary>In a short window the list shows fewer rows rather than smaller ones.</summary>
    protected override float ShortestViewHeight => 720;

    /// <summary>"Group N" over the list.</summary>
    public Text SeasonText = null!;
    /// <summary>The recycling list of the rows before the player's own.</summary>
    public ScrollList List = null!;
    /// <summary>The player's own row under the list.</summary>
    public UIRankingPopupCell MyCell = null!;
    /// <summary>The daily reward's button, and the mark shown once it is taken.</summary>
    public Button RewardToday = null!;
    public GameObject RewardDone = null!;
    public Text RewardAmountText = null!;

    private readonly List<RankingManager.UserRankingInfo> m_rows = new();
    /// <summary>Counts the ranking requests, so that only the newest one's answer fills the popup.</summary>
    private int m_request;

    /// <summary>The rows the list shows (every row of the reply but the player's own).</summary>
    public IReadOnlyList<RankingManager.UserRankingInfo> Rows => m_rows;

    protected override void BuildContent(RectTransform content)
    {
        var chip = UIStyle.Shape(content.Transform, "Season", UIPalette.ChipFill, 26f);
        chip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(360, 60), new Vector2(0.5f, 0f));
        SeasonText = UIStyle.Label(chip.Transform, "SeasonText", "", 34f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline);
        SeasonText.RectTransform.Stretch(12, 0, 12, 0);

        var frame = UIStyle.Shape(content.Transform, "ListFrame", UIPalette.RankingListFill, 26f);
        frame.OutlineWidth = 3f;
        frame.OutlineColor = UIPalette.UpgradeRowOutline;
        frame.RectTransform.Stretch(0, 72, 0, 260);
        List = WidgetFactory.ScrollList(frame.Transform, "List");
        List.RectTransform.Stretch(8, 8, 8, 8);
        List.CellSize = new Vector2(0, CellHeight);
        List.Spacing = CellGap;
        List.CellTemplate = CellTemplate(World);
        List.BindCell = (go, i) =>
        {
            if (i < m_rows.Count && go.GetComponent<UIRankingPopupCell>() is { } cell) cell.SetCell(m_rows[i]);
        };

        var mine = UIRankingPopupCell.Build(World, content.Transform, own: true);
        mine.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(600, 100), new Vector2(0.5f, 1f));
        MyCell = mine.GetComponent<UIRankingPopupCell>()!;

        RewardToday = UIStyle.Button(content.Transform, "RewardToday", new Vector2(420, 110), UIButtonColor.Green, "", OnClickJewelBt);
        RewardToday.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(420, 110), new Vector2(0.5f, 1f));
        if (UIStyle.ButtonLabel(RewardToday) is { } label)
        {
            label.Value = UIText.Get("ui.ranking.reward", "Daily reward");
            label.RectTransform.Stretch(20, 0, 170, 0);
            var l = label.GameObject.AddComponent<UILocalizedText>();
            l.Key = "ui.ranking.reward"; l.Fallback = "Daily reward"; l.Target = label;
            var face = label.Transform.Parent!;
            var icon = UIStyle.Node("JewelIcon", face).Place(new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(64, 64), new Vector2(0.5f, 0.5f));
            var img = icon.GameObject.AddComponent<Image>();
            img.Sprite = MainIcons.Jewel;
            img.RaycastTarget = false;
            RewardAmountText = UIStyle.Label(face, "Amount", "", 40f, Color.White, TextAnchor.MiddleLeft, UIPalette.ButtonGreenOutline);
            RewardAmountText.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-50, 0), new Vector2(80, 60), new Vector2(0.5f, 0.5f));
        }

        var done = UIStyle.Shape(content.Transform, "RewardDone", UIPalette.ButtonGrayFace, 34f);
        done.OutlineWidth = 4f;
        done.OutlineColor = UIPalette.ButtonGrayOutline;
        done.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(420, 110), new Vector2(0.5f, 1f));
        var doneText = UIStyle.LocalizedLabel(done.Transform, "Text", "ui.ranking.rewarddone", "Come back tomorrow!", 36f, Color.White,
            TextAnchor.MiddleCenter, UIPalette.ButtonGrayOutline);
        doneText.RectTransform.Stretch(20, 0, 20, 0);
        RewardDone = done.GameObject;
        RewardDone.SetActive(false);
    }

    /// <summary>The row template: registered in the world's resources the first time it is needed.</summary>
    public static Template CellTemplate(World world)
    {
        if (world.Resources.LoadTemplate(CellTemplatePath) is { } t) return t;
        world.Resources.RegisterTemplate(CellTemplatePath, static (w, parent) => UIRankingPopupCell.Build(w, parent, own: false));
        return world.Resources.LoadTemplate(CellTemplatePath)!;
    }

    // ---- Opening ------------------------------------------------------------------------------

    /// <summary>
    /// The main screen's ranking button: the touch sound; before the first cleared stage only a toast
    /// saying what unlocks it; with a nickname kept, the ranking; else the player's score goes to the
    /// ranking at once (without a nickname) and the nickname entry opens.
    /// </summary>
    public void OpenFromMain()
    {
        World.Game().Sound.PlayTouch();
        int score = UserManager.ExistsIn(World) ? UserManager.In(World).LastClearStage : 0;
        if (score <= 0)
        {
            UIToastMessage.Instance.ShowMessage(TextServices.StringBag?.GetString("ui.stage.condition", 1) ?? "ui.stage.condition");
            return;
        }
        if (World.Store.HasKey(RankingManager.ms_nicknameKey))
        {
            SetPopup();
            return;
        }
        RankingManager.In(World).UpdateUesrInfo("", score, null);
        (Manager as UIManager)?.nicknamePopup.SetPopup();
    }

    /// <summary>Shows the popup with empty texts and the waiting indicator, asks for the ranking, and sets up the
    /// daily reward (offered again after each 09:00).</summary>
    public void SetPopup()
    {
        UIIndicator.Display(true, true);
        SeasonText.Value = "";
        MyCell.Clear();
        m_rows.Clear();
        List.ItemCount = 0;
        List.GameObject.SetActive(false);
        int request = ++m_request;
        RankingManager.In(World).GetRanking(rows => OnRanking(request, rows));

        var store = World.Store;
        if (UserManager.ExistsIn(World) && UserManager.In(World).LastRankingReward < CommonLogic.GetLastResetTime(CommonLogic.GetCurrentTime(), ResetHour))
        {
            store.SetInt(RewardTakenKey, 0);
            RewardToday.GameObject.SetActive(true);
        }
        else RewardToday.GameObject.SetActive(false);
        RewardDone.SetActive(store.GetInt(RewardTakenKey, 0) == 1);
        RewardAmountText.Value = RewardAmount.ToString(CultureInfo.InvariantCulture);
        Show();
    }

    private void OnRanking(int request, List<RankingManager.UserRankingInfo>? rows)
    {
        UIIndicator.Display(false, true);
        if (request != m_request || !IsShown) return;
        if (rows is null)
        {
            UIToastMessage.Instance.ShowMessage(TextServices.StringBag?.GetString("ui.network.fail") ?? "ui.network.fail");
            PlayClose();
            return;
        }
        if (rows.Count == 0) return;
        var copy = new List<RankingManager.UserRankingInfo>(rows);
        var mine = copy[^1];
        copy.RemoveAt(copy.Count - 1);
        SeasonText.Value = string.Format(CultureInfo.InvariantCulture, "{0} <color=#FFF000>{1}</color>",
            UIText.Get("ui.ranking.group", "Group"), mine.seasonGroup);
        m_rows.Clear();
        m_rows.AddRange(copy);
        List.GameObject.SetActive(true);
        List.ItemCount = m_rows.Count;
        List.ScrollPosition = 0;
        List.Refresh();
        MyCell.SetCell(mine);
    }

    // ---- Buttons ------------------------------------------------------------------------------

    private static int RewardAmount => ConstValueObject.Instance?.RankingJewelReward ?? new ConstValueObject().RankingJewelReward;

    /// <summary>Takes the day's jewels; ignored until the popup has opened.</summary>
    public void OnClickJewelBt()
    {
        if (!CanPress || !RewardToday.GameObject.ActiveSelf) return;
        World.Game().Sound.PlayTouch();
        var user = UserManager.In(World);
        user.AddReward(REWARD_TYPE.JEWEL, RewardAmount);
        user.LastRankingReward = CommonLogic.GetCurrentTime();
        World.Store.SetInt(RewardTakenKey, 1);
        RewardToday.GameObject.SetActive(false);
        RewardDone.SetActive(true);
        World.Game().MainScreen.CheckMainRedDot();
    }

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose();
}

/// <summary>One row of the ranking: the place (the ten best in the first of <see cref="RankColors"/>, the rest
/// in the second), the nickname as it was typed, and the score.</summary>
public sealed class UIRankingPopupCell : Component
{
    public Text RankText = null!;
    public Text NicknameText = null!;
    public Text ScoreText = null!;
    public Image Background = null!;
    public Color[] RankColors = { UIPalette.RankTop, UIPalette.RankOther };

    /// <summary>The row it shows, if any.</summary>
    public RankingManager.UserRankingInfo? Row { get; private set; }

    public void SetCell(RankingManager.UserRankingInfo row)
    {
        Row = row;
        RankText.Value = row.rank.ToString(CultureInfo.InvariantCulture);
        RankText.Color = row.rank <= 10 ? RankColors[0] : RankColors[1];
        NicknameText.Value = row.nickname;
        ScoreText.Value = row.score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Empties the texts.</summary>
    public void Clear()
    {
        Row = null;
        RankText.Value = "";
        NicknameText.Value = "";
        ScoreText.Value = "";
    }

    /// <summary>Builds a row under <paramref name="parent"/>; the player's own row stands out.</summary>
    public static GameObject Build(World world, Transform? parent, bool own)
    {
        var go = new GameObject(world, "RankingCell", parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(600, UIRankingPopup.CellHeight);
        var back = go.AddComponent<Image>();
        back.Color = own ? UIPalette.RankingOwnFill : UIPalette.UpgradeRowFill;
        back.CornerRadius = 22f;
        back.OutlineWidth = own ? 4f : 2f;
        back.OutlineColor = own ? UIPalette.RankingOwnOutline : UIPalette.UpgradeRowOutline;
        back.RaycastTarget = false;
        var badge = UIStyle.Shape(go.Transform, "RankBadge", UIPalette.UpgradeIconDisc, 26f);
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(104, 60), new Vector2(0f, 0.5f));
        var rank = UIStyle.Label(badge.Transform, "Rank", "", 38f, UIPalette.RankOther);
        rank.RectTransform.Stretch(4, 0, 4, 0);
        var name = UIStyle.Label(go.Transform, "Nickname", "", 36f, UIPalette.TextDark, TextAnchor.MiddleLeft);
        name.RichText = false;   // shown exactly as the player typed it
        name.RectTransform.Stretch(136, 0, 170, 0);
        var score = UIStyle.Label(go.Transform, "Score", "", 38f, UIPalette.TextDark, TextAnchor.MiddleRight);
        score.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(150, 60), new Vector2(1f, 0.5f));
        var cell = go.AddComponent<UIRankingPopupCell>();
        cell.RankText = rank;
        cell.NicknameText = name;
        cell.ScoreText = score;
        cell.Background = back;
        return go;
    }
}
