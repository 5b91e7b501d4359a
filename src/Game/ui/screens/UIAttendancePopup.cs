/*
 * Shows a grid of daily rewards beside a live model of the last row's pet, and pays the current
 * day through AttendanceRules. BuildContent makes the fixed parts once; each SetPopup then lays
 * out the cells, fills them from the stored claim count, rebuilds the model, sets the button label
 * and opens the board. While the popup is shown, Update only rewrites the reset countdown.
 * OnClickGetBt is the way out: it claims if possible, refills the cells and closes, and the close
 * callback destroys the model. SetPopup must therefore run before each opening, since the pet does
 * not outlast a close.
 */
using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The attendance calendar: a cell per day (claimed days ticked, today's glowing), the last day's pet
/// standing live at the top with its skill, the time to the next reset, and the one button that claims
/// today's day ("Get") or only closes ("OK").
/// </summary>
public sealed class UIAttendancePopup : UIBoardPopup
{
    public const int Columns = 6;
    /// <summary>
    /// World position of the model holder; the pet sits at local zero beneath it, so this is also
    /// where the pet stands in the scene.
    /// </summary>
    public static readonly Vector3 ModelPlace = new(60f, -500f, 0f);

    public readonly List<UIRewardCell> itemList = new();
    public Transform parent = null!;
    public GameObject? Monster;
    public Text ButtonText = null!;
    public Text DescText = null!;
    public Text NameText = null!;
    public UIModelView ModelView = null!;
    private Text m_reset = null!;
    private RectTransform m_grid = null!;

    protected override string TitleKey => "ui.popup.attendance";
    protected override string TitleFallback => "Attendance";
    protected override Vector2 ViewSize => new(680, 1000);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content)
    {
        BuildTicketChip(View.Transform);
        var stage = UIStyle.Node("PetStage", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(600, 170), new Vector2(0.5f, 0f));
        var back = UIStyle.Shape(stage.Transform, "Back", UIPalette.NewPetRewardSlot.WithAlpha(0.9f), 26f);
        back.RectTransform.Stretch();
        var spot = UIStyle.Shape(stage.Transform, "Spot", UIPalette.RewardCellGlow, 90f);
        // The pet stands in the stage's left end (its middle 92 units in), clear of the texts beside it.
        spot.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(92, 8), new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        var model = UIStyle.Node("Model", stage.Transform).Place(new Vector2(0f, 0.5f), new Vector2(92, 0), new Vector2(170, 166), new Vector2(0.5f, 0.5f));
        ModelView = model.GameObject.AddComponent<UIModelView>();
        ModelView.ViewHeight = 2.2f;
        ModelView.LookHeight = 0.75f;
        NameText = UIStyle.Label(stage.Transform, "Name", "", 36f, Color.White, TextAnchor.MiddleLeft, UIPalette.TextOutline);
        NameText.RectTransform.Place(new Vector2(0f, 0f), new Vector2(196, 16), new Vector2(390, 48), new Vector2(0f, 0f));
        DescText = UIStyle.Label(stage.Transform, "Desc", "", 27f, UIPalette.RewardCellFill, TextAnchor.UpperLeft);
        DescText.Wrap = true;
        DescText.RectTransform.Place(new Vector2(0f, 0f), new Vector2(196, 70), new Vector2(390, 92), new Vector2(0f, 0f));

        m_grid = UIStyle.Node("Days", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 184), new Vector2(600, 530), new Vector2(0.5f, 0f));
        (m_reset, _) = BuildCountdown(content.Transform, "Reset", new Vector2(0.5f, 1f), new Vector2(0, -154), 300);
        var button = LocalizedBottomButton(content, "GetButton", UIButtonColor.Green, "ui.get", "Get", () => OnClickGetBt());
        ButtonText = UIStyle.ButtonLabel(button)!;
        // SetPopup and OnClickGetBt write the label themselves, so the component that follows the
        // "ui.get" key is switched off; left on, it could put "Get" back over "OK".
        if (ButtonText.GameObject.GetComponent<UILocalizedText>() is { } follow) follow.Enabled = false;

        var holder = new GameObject(World, "AttendanceModelHolder", Transform);
        holder.Transform.Position = ModelPlace;
        parent = holder.Transform;
    }

    protected override void OnCloseButtonPressed() => OnClickGetBt();

    private IReadOnlyList<AttendanceData> Rows => Data.AttendanceDataStorage.GetAttendanceList();

    /// <summary>True when today's day can be claimed (the main screen's badge).</summary>
    public bool AttendanceClaimable() => AttendanceRules.AttendanceClaimable(World);

    /// <summary>Opens the calendar.</summary>
    public void SetPopup()
    {
        var rows = Rows;
        // Must come before FillItems, which indexes itemList by row and relies on a cell existing
        // for each one.
        LayOut(rows.Count);
        FillItems(rows);
        // The last row's param serves as the pet id. An empty table passes 0, and an id without a
        // record leaves the stage blank.
        MakeModel(rows.Count > 0 ? rows[^1].param : 0);
        bool claimable = AttendanceClaimable();
        ButtonText.Value = UIMain.GetString(claimable ? "ui.get" : "ui.ok");
        OpenBoard();
    }

    /// <summary>Cells for every day, <see cref="Columns"/> a row, sized to fit the grid.</summary>
    private void LayOut(int days)
    {
        // Division rounded up, with at least one row so that the height below never divides by
        // zero. For 28 days: (28 + 5) / 6 = 5 rows, and h = (530 - 32) / 5 = 99.6. With 4 rows the
        // share would be 126.5, so the cap of 124 applies.
        int rowsOf = Math.Max(1, (days + Columns - 1) / Columns);
        float gap = 8f;
        float w = (600f - gap * (Columns - 1)) / Columns;
        float h = MathF.Min(124f, (530f - gap * (rowsOf - 1)) / rowsOf);
        // Cells are only ever added. The loop below places all of them again, because the height
        // depends on the row count, and hides those beyond the last day.
        while (itemList.Count < days)
            itemList.Add(UIRewardCell.Build(m_grid.Transform, "Day" + (itemList.Count + 1), new Vector2(w, h), true, null));
        for (int i = 0; i < itemList.Count; i++)
        {
            var rt = itemList[i].GetComponent<RectTransform>()!;
            rt.Place(new Vector2(0f, 0f), new Vector2(i % Columns * (w + gap), i / Columns * (h + gap)), new Vector2(w, h), new Vector2(0f, 0f));
            itemList[i].GameObject.SetActive(i < days);
        }
    }

    private void FillItems(IReadOnlyList<AttendanceData> rows)
    {
        int claimed = AttendanceRules.Claimed(World.Store);
        bool newDay = DailyClock.IsNewDay(User.LastAttendanceTime, World.Device.Now);
        for (int i = 0; i < rows.Count; i++) SetItem(itemList[i], rows[i], claimed, newDay);
    }

    /// <summary>One day's cell: claimed (ticked), today's (glowing) or ahead (plain).</summary>
    public void SetItem(UIRewardCell item, AttendanceData att, int claimed, bool newDay)
    {
        // Claimed is tested before today, so a day that is both shows its tick and not the glow.
        var (isClaimed, today, _) = AttendanceRules.CellOf(att.id, claimed, newDay);
        item.SetReward((REWARD_TYPE)att.type, att.amount, att.param);
        item.SetState(isClaimed ? ClaimState.Claimed : today ? ClaimState.Claimable : ClaimState.Locked, dim: false);
        item.Caption!.Value = string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.attendance.day", "Day {0}"), att.id);
    }

    private void MakeModel(int petId)
    {
        // The old pet goes and the view and texts are cleared first, so the early returns below
        // leave an empty stage instead of stale content.
        if (Monster is { IsAlive: true } old) old.Destroy();
        Monster = null;
        ModelView.Target = null;
        NameText.Value = "";
        DescText.Value = "";
        var record = Data.MonsterDataStorage.GetMonsterData(petId);
        if (record is null) return;
        string name = record.name;
        // Missing or empty localized text keeps the table's name.
        if (LocalizationManager.IsLoaded && LocalizationManager.Localize("pet." + record.prefab.ToLowerInvariant()) is { Length: > 0 } localized) name = localized;
        NameText.Value = name;
        if (record.skillid != 0)
        {
            // Skills 1, 4 and 5 have their value multiplied by 100 for the text, so 0.25 is
            // written as 25; other skills pass theirs unchanged.
            double value = record.skillid is 1 or 4 or 5 ? record.skillvalue * 100 : record.skillvalue;
            DescText.Value = TextServices.StringBag?.GetString(string.Format(CultureInfo.InvariantCulture, "skill_{0}_desc", record.skillid), value) ?? "";
        }
        var go = InstantiationHelper.Instantiate(CreatureTemplates.Pet(World, record.prefab), parent);
        if (go is null) return;
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Mathx.Euler(0, 200, 0);
        // A scale of zero or less in the table counts as 1, so the model cannot vanish or turn
        // inside out.
        go.Transform.LocalScale = new Vector3(record.scale > 0 ? record.scale : 1f);
        go.SetLayerRecursively(GameLayers.UI);
        // Includes colliders on inactive children, so none of the display model's colliders takes
        // part in physics or ray tests.
        foreach (var col in go.GetComponentsInChildren<Collider>(true)) col.Enabled = false;
        if (go.GetComponentInChildren<Animator>(true) is { } animator)
        {
            animator.Transform.LocalPosition = new Vector3(0, record.ypos, 0);
            animator.Play(UINewPetPopup.IdleState);
        }
        Monster = go;
        ModelView.Target = go;
    }

    protected override void Update()
    {
        if (!IsShown) return;
        WriteResetCountdown(m_reset);
    }

    /// <summary>
    /// The button (and the back key): claims today's day when it can, then closes; a pet day's pet is
    /// handed over once the popup has closed. Ignored until the popup's animation has played through.
    /// </summary>
    public void OnClickGetBt()
    {
        // Checked here as well as in CloseBoard, because the claim comes first: a press during the
        // animation must not reach it.
        if (!CanPress) return;
        var row = AttendanceRules.Claim(World);
        // Null means nothing was claimed, and the popup just closes. After a claim the cells are
        // read again from the store, so the new tick and "OK" show while the popup closes.
        if (row is not null)
        {
            FillItems(Rows);
            ButtonText.Value = UIMain.GetString("ui.ok");
        }
        // The pet is destroyed in the callback, not before, so that it stays in view until the
        // closing animation ends.
        CloseBoard(() =>
        {
            if (Monster is { IsAlive: true } m) m.Destroy();
            Monster = null;
            ModelView.Target = null;
        });
    }
}
