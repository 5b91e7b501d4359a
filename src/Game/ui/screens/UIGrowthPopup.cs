/*
 * Shows a scrolling list of stages, each with a free and an elite reward that can be claimed.
 * SetPopup fetches the rows, builds any cells still missing, fills them through SetCell, opens the
 * board and starts a short routine that scrolls to the row of interest. A press on a reward goes
 * through the cell's Claim, which asks the popup whether presses are accepted, leaves the claim to
 * GrowthRules and redraws that row. Cells hold only their data row; claim states are worked out
 * anew from the store and the last cleared stage. BuildContent must run before SetPopup, because
 * the cells are parented to the scroll view it creates.
 */
using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>One row of the growth track: the stage, its free reward and its elite reward.</summary>
public sealed class UIGrowthCell : Component
{
    /// <summary>
    /// Null until the first SetCell; until then isEnable and isEarn answer false and a press does
    /// nothing.
    /// </summary>
    public GrowthData? gData;
    public Text StageText = null!;
    public Image StageBadge = null!;
    public UIRewardCell Free = null!;
    public UIRewardCell Elite = null!;
    public Image Gray = null!;
    public UIGrowthPopup Popup = null!;

    /// <summary>
    /// Rows repeat every Height + 10 = 160 units. The gap of 10 is written out again in Build and
    /// in ScrollToFocus, so a new gap has to be set in each place or the scroll offset drifts from
    /// the rows.
    /// </summary>
    public const float Height = 150f;

    public static UIGrowthCell Build(Transform parent, UIGrowthPopup popup, int index)
    {
        var root = UIStyle.Node("Row" + index, parent);
        root.Place(new Vector2(0.5f, 0f), new Vector2(0, index * (Height + 10)), new Vector2(580, Height), new Vector2(0.5f, 0f));
        var cell = root.GameObject.AddComponent<UIGrowthCell>();
        cell.Popup = popup;
        var back = UIStyle.Shape(root.Transform, "Back", UIPalette.PanelInner, 26f);
        back.RectTransform.Stretch();
        back.OutlineWidth = 3f;
        back.OutlineColor = UIPalette.RewardCellOutline;
        cell.StageBadge = UIStyle.Shape(root.Transform, "StageBadge", UIPalette.HeaderFill, 22f);
        cell.StageBadge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84, 0), new Vector2(144, 110), new Vector2(0.5f, 0.5f));
        cell.StageBadge.OutlineWidth = 4f;
        cell.StageBadge.OutlineColor = UIPalette.HeaderOutline;
        cell.StageText = UIStyle.Label(cell.StageBadge.Transform, "Stage", "", 30f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        cell.StageText.Wrap = true;
        cell.StageText.RectTransform.Stretch(6, 4, 6, 4);
        // The handler looks up gData when pressed, not here, so a cell that is refilled with
        // another stage claims the new one.
        cell.Free = UIRewardCell.Build(root.Transform, "Free", new Vector2(190, 126), false, () => cell.OnClickFree());
        // The centres 84, 275 and 480 of badge, free and elite match the header labels in
        // BuildContent; move both together to keep the columns aligned.
        cell.Free.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(275, 0), new Vector2(190, 126), new Vector2(0.5f, 0.5f));
        cell.Elite = UIRewardCell.Build(root.Transform, "Elite", new Vector2(190, 126), false, () => cell.OnClickElite());
        cell.Elite.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(480, 0), new Vector2(190, 126), new Vector2(0.5f, 0.5f));
        // Created last but moved to index 2, after Back (0) and StageBadge (1). A further child
        // added ahead of those cells means the index must be checked again.
        cell.Gray = UIStyle.Shape(root.Transform, "Gray", UIPalette.RewardCellDim, 26f);
        cell.Gray.RectTransform.Stretch();
        cell.Gray.GameObject.SetActive(false);
        // The dim goes under the reward cells' own shades, over the row's face and badge.
        cell.Gray.Transform.SetSiblingIndex(2);
        return cell;
    }

    private KeyValueStore Store => World.Store;
    /// <summary>
    /// Read afresh on each use, so a stage cleared between two openings counts at once.
    /// </summary>
    private int LastClear => UserManager.In(World).LastClearStage;

    public void SetCell(GrowthData data)
    {
        gData = data;
        int last = LastClear;
        StageText.Value = string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.stage.title", "Stage {0}"), data.stage);
        var free = GrowthRules.FreeState(Store, data, last);
        var elite = GrowthRules.EliteState(Store, data, last);
        Free.SetReward((REWARD_TYPE)data.freetype, data.freeamount);
        Free.SetState(free);
        Elite.SetReward((REWARD_TYPE)data.elitetype, data.eliteamount);
        Elite.SetState(elite);
        // Set after SetState so that these colours are the last ones written. A locked elite cell
        // gets its own face and outline, a claimable one only the outline; other states keep what
        // SetState left.
        if (elite == ClaimState.Locked) (Elite.Back.Color, Elite.Back.OutlineColor) = (UIPalette.RewardCellLocked, UIPalette.GrowthEliteOutline);
        else if (elite == ClaimState.Claimable) Elite.Back.OutlineColor = UIPalette.GrowthEliteOutline;
        bool reached = GrowthRules.Reached(data, last);
        Gray.GameObject.SetActive(!reached);
        StageBadge.Color = reached ? UIPalette.HeaderFill : UIPalette.RewardCellLocked;
    }

    public bool isEnable() => gData is { } g && GrowthRules.IsEnable(Store, g, LastClear);
    public bool isEarn() => gData is { } g && GrowthRules.IsEarn(Store, g);

    public void OnClickFree() => Claim(elite: false);
    public void OnClickElite() => Claim(elite: true);

    /// <summary>
    /// Does nothing without data, while the popup refuses presses, or when GrowthRules turns the
    /// claim down. After a successful claim the row is redrawn from the store first, then the
    /// pressed side's counter plays its punch, if it has one.
    /// </summary>
    private void Claim(bool elite)
    {
        if (gData is not { } g || !Popup.CanPress) return;
        if (!GrowthRules.Claim(UserManager.In(World), g, elite)) return;
        SetCell(g);
        (elite ? Elite : Free).Counter.Punch?.Play();
    }
}

/// <summary>
/// The growth track: a row per stage with a free and an elite reward, both open once the stage is
/// cleared. Rows not reached are dimmed; the list opens at the first row with something to claim.
/// </summary>
public sealed class UIGrowthPopup : UIBoardPopup
{
    /// <summary>
    /// Cells are reused and the list only grows: cell i shows row i of m_rows, and surplus cells
    /// are switched off.
    /// </summary>
    public readonly List<UIGrowthCell> cellList = new();
    public UIScrollView scrollview = null!;
    public RectTransform Content2 = null!;
    private IReadOnlyList<GrowthData> m_rows = Array.Empty<GrowthData>();

    protected override string TitleKey => "ui.popup.growth";
    protected override string TitleFallback => "Growth";
    protected override Vector2 ViewSize => new(680, 1040);
    /// <summary>In a short window the track shows fewer rows rather than smaller ones.</summary>
    protected override float ShortestViewHeight => 640;

    protected override void BuildContent(RectTransform content)
    {
        BuildTicketChip(View.Transform);
        // Sits beside the scroll view, not inside it, so the titles stay put while the rows move.
        // It is 580 wide like the rows, which lets both use the same x offsets.
        var header = UIStyle.Node("Header", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(580, 50), new Vector2(0.5f, 0f));
        var free = UIStyle.LocalizedLabel(header.Transform, "Free", "ui.growth.free", "Free", 34f, UIPalette.TextDark);
        free.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(275, 0), new Vector2(190, 50), new Vector2(0.5f, 0.5f));
        var elite = UIStyle.LocalizedLabel(header.Transform, "Elite", "ui.growth.elite", "Elite", 34f, UIPalette.GrowthEliteOutline);
        elite.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(480, 0), new Vector2(190, 50), new Vector2(0.5f, 0.5f));
        var stage = UIStyle.LocalizedLabel(header.Transform, "Stage", "ui.popup.stage", "Stage", 34f, UIPalette.TextDark);
        stage.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84, 0), new Vector2(150, 50), new Vector2(0.5f, 0.5f));

        // The inset of 58 clears the 50-unit header and leaves a gap of 8.
        var listArea = UIStyle.Node("List", content.Transform).Stretch(0, 58, 0, 0);
        var well = UIStyle.Shape(listArea.Transform, "Well", UIPalette.RewardCellOutline.WithAlpha(0.18f), 24f);
        well.RectTransform.Stretch(-6, -6, -6, -6);
        scrollview = UIScrollView.Create(listArea.Transform);
        scrollview.BottomPadding = 10f;
        Content2 = scrollview.Content;
    }

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>True while any reached row has a reward to claim (the main screen's badge).</summary>
    public bool GrowthHasClaim() => GrowthRules.GrowthHasClaim(World);

    /// <summary>Opens the track scrolled to the first row with something to claim.</summary>
    public void SetPopup()
    {
        m_rows = Data.GrowthDataStorage.GetGrowthList();
        while (cellList.Count < m_rows.Count) cellList.Add(UIGrowthCell.Build(Content2.Transform, this, cellList.Count));
        // Runs over the cells rather than the rows, so that cells left from a longer list are
        // hidden too.
        for (int i = 0; i < cellList.Count; i++)
        {
            bool used = i < m_rows.Count;
            cellList[i].GameObject.SetActive(used);
            if (used) cellList[i].SetCell(m_rows[i]);
        }
        // Drops the height of an earlier opening; ScrollToFocus sets the one for the current rows.
        scrollview.ContentHeight = -1f;
        OpenBoard();
        StartRoutine(ScrollRoutine());
    }

    private System.Collections.IEnumerator ScrollRoutine()
    {
        yield return new WaitForSecondsRealtime(0.02f);
        ScrollToFocus();
    }

    /// <summary>Scrolls to the first claimable row, else the last earned one.</summary>
    public void ScrollToFocus()
    {
        int a = GrowthRules.FocusRow(World.Store, m_rows, User.LastClearStage);
        scrollview.ContentHeight = m_rows.Count * (UIGrowthCell.Height + 10f);
        // The position runs from 1 (the top) to 0 (the row four from the end at the top).
        float position = GrowthRules.ScrollPosition(a, m_rows.Count);
        // With 10 rows and a position of 0.5 this is 0.5 * 6 * 160 = 480, which puts row 3 at the
        // top. With four rows or fewer the Max gives 0 and the list stays at its start.
        scrollview.ScrollTo((1f - position) * Math.Max(0, m_rows.Count - 4) * (UIGrowthCell.Height + 10f));
    }

    /// <summary>Closes the track; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => CloseBoard();
}
