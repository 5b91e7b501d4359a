using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The board of play-time gifts: a cell per gift that opens after so many minutes of play today, today's
/// play time and the time to the next reset. A press on an open cell pays it once.
/// </summary>
public sealed class UIDailyReward : UIBoardPopup
{
    public readonly List<UIRewardCell> cells = new();
    public Text TimeText = null!;
    private Text m_reset = null!;
    private IReadOnlyList<DailyRewardData> m_rows = Array.Empty<DailyRewardData>();
    /// <summary>The whole second of play the time line shows; the labels are made again only when it changes.</summary>
    private int m_playShown = int.MinValue;

    protected override string TitleKey => "ui.popup.dailyreward";
    protected override string TitleFallback => "Daily Gifts";
    protected override Vector2 ViewSize => new(680, 860);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content)
    {
        BuildTicketChip(View.Transform);
        var play = UIStyle.Node("PlayTime", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(420, 64), new Vector2(0.5f, 0f));
        var pill = UIStyle.Shape(play.Transform, "Back", UIPalette.RewardCellFill, 32f);
        pill.RectTransform.Stretch();
        pill.OutlineWidth = 3f;
        pill.OutlineColor = UIPalette.RewardCellOutline;
        var playIcon = UIStyle.Node("Icon", play.Transform).Place(new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(50, 50)).GameObject.AddComponent<Image>();
        playIcon.Sprite = MainIcons.Paw;
        playIcon.PreserveAspect = true;
        TimeText = UIStyle.Label(play.Transform, "Time", "", 40f, UIPalette.TextDark);
        TimeText.RectTransform.Stretch(70, 0, 16, 0);

        var grid = UIStyle.Node("Cells", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(600, 460), new Vector2(0.5f, 0f));
        for (int i = 0; i < PlayTimeRewards.MaxRows; i++)
        {
            int index = i;
            var cell = UIRewardCell.Build(grid.Transform, "Cell" + i, new Vector2(180, 216), true, () => OnClickReward(index));
            cell.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-196 + i % 3 * 196, i / 3 * 236), new Vector2(180, 216), new Vector2(0.5f, 0f));
            cells.Add(cell);
        }
        (m_reset, _) = BuildCountdown(content.Transform, "Reset", new Vector2(0.5f, 1f), new Vector2(0, -170), 300);
        LocalizedBottomButton(content, "OkButton", UIButtonColor.Green, "ui.ok", "OK", () => OnClickOKBt());
    }

    protected override void OnCloseButtonPressed() => OnClickOKBt();

    /// <summary>True while an open cell is unclaimed (the main screen's badge).</summary>
    public bool DailyBoardHasClaim() => PlayTimeRewards.HasClaim(World);

    /// <summary>Opens the board.</summary>
    public void SetPopup()
    {
        m_rows = Data.DailyRewardDataStorage.GetDailyRewardList();
        for (int i = 0; i < cells.Count && i < m_rows.Count; i++)
            cells[i].Caption!.Value = PlayTimeRewards.MinuteLabel(m_rows[i].minute);
        Refresh();
        OpenBoard();
    }

    private void Refresh()
    {
        float play = User.DailyRewardTime;
        int whole = (int)play;
        if (whole != m_playShown)
        {
            m_playShown = whole;
            TimeText.Value = PlayTimeRewards.PlayTimeLabel(play);
        }
        WriteResetCountdown(m_reset);
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (i >= m_rows.Count) { cell.GameObject.SetActive(false); continue; }
            cell.GameObject.SetActive(true);
            SetCell(cell, m_rows[i], play);
        }
    }

    private void SetCell(UIRewardCell cell, DailyRewardData row, float play)
    {
        var state = PlayTimeRewards.StateOf(World.Store, row, play);
        if (state != cell.State || cell.Counter.Value != row.amount)
        {
            cell.SetReward((REWARD_TYPE)row.type, row.amount);
            cell.SetState(state);
        }
    }

    protected override void Update()
    {
        if (IsShown && m_rows.Count > 0) Refresh();
    }

    /// <summary>A press on cell <paramref name="index"/>: pays it when it is open and unclaimed.</summary>
    public void OnClickReward(int index)
    {
        if (!CanPress || index < 0 || index >= m_rows.Count) return;
        if (!PlayTimeRewards.Claim(User, m_rows[index])) return;
        cells[index].Counter.Punch?.Play();
        Refresh();
    }

    /// <summary>Closes the board; ignored until its animation has played through.</summary>
    public void OnClickOKBt() => CloseBoard();
}
