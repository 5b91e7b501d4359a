using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The Dragon Knight's equipment screen: the knight in the piece it wears with that piece's skill, the
/// draw tickets, the summon level and its gauge, a grid of every item with the copies owned, and the
/// two draw buttons (a few items for one ticket, many for three). A draw opens the result
/// (<see cref="UIDKPopupResult"/>); a cell or a card opens the item (<see cref="UIDKPopupEquip"/>);
/// the info button opens the summon level (<see cref="UIDKPopupInfo"/>).
/// <para>The main screen opens it through <see cref="ShowPopup"/> (queued with <c>UIManager.ShowPopup</c>)
/// once <see cref="UserManager.IsDragonKnightUnlocked"/>; its badge is <see cref="UserManager.CanDrawEquipment"/>.</para>
/// </summary>
public sealed class UIDKPopup : UIPopupWindow
{
    /// <summary>Where the knight's preview is made: far from the field, drawn only through the preview.</summary>
    public static readonly Vector3 PreviewPlace = new(80f, -500f, 300f);
    /// <summary>Cells per row of the grid, and a cell's size with the gap.</summary>
    public const int GridColumns = 4;
    public static readonly Vector2 CellStep = new(148f, 178f);

    /// <summary>Where the preview model is made, and the model.</summary>
    public Transform parent = null!;
    public GameObject? DK;
    public UIModelView Preview = null!;
    public GameObject RJewel = null!;
    public Text RJewelText = null!;
    public Image DKGauge = null!;
    public Text DKGaugeText = null!, SummonLevelText = null!;
    public Text SkillDescText = null!, SkillValueText = null!;
    public Text SummonOnceCount = null!, SummonOnceJewel = null!, SummonMultiCount = null!, SummonMultiJewel = null!;
    public List<DKEquipmentData>? dataList;
    public List<UIDKPopupCell> cellList = new();
    public UIScrollView Grid = null!;
    public UIDKPopupResult ResultPopup = null!;
    public UIDKPopupInfo InfoPopup = null!;
    public UIDKPopupEquip EquipPopup = null!;
    public GameObject Dot1 = null!, Dot3 = null!;
    public Button OnceButton = null!, MultiButton = null!, InfoButton = null!;
    /// <summary>The costume change's light over the preview.</summary>
    public UIDKChangeEffect ChangeEffect = null!;

    protected override string TitleKey => "ui.popup.dragonknight";
    protected override string TitleFallback => "Dragon Knight";
    protected override Vector2 ViewSize => new(700, 1100);
    /// <summary>In a short window the grid of items shows fewer rows rather than smaller ones.</summary>
    protected override float ShortestViewHeight => 820;
    /// <summary>The currencies stay over the popup: a short window keeps the panel below them.</summary>
    protected override bool KeepsTopBarClear => true;

    protected override void BuildContent(RectTransform content)
    {
        BuildHero(content);
        BuildGrid(content);
        var bottom = UIStyle.Node("DrawButtons", content.Transform).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(620, 132), new Vector2(0.5f, 1f));
        (OnceButton, SummonOnceCount, SummonOnceJewel, Dot1) = DrawButton(bottom.Transform, "SummonOnce", new Vector2(-155, 0), () => OnClickSummonBt(false));
        (MultiButton, SummonMultiCount, SummonMultiJewel, Dot3) = DrawButton(bottom.Transform, "SummonMulti", new Vector2(155, 0), () => OnClickSummonBt(true));

        var holder = new GameObject(World, "DKPreviewHolder", Transform);
        holder.Transform.Position = PreviewPlace;
        parent = holder.Transform;

        EquipPopup = UIDKSubPopup.Create<UIDKPopupEquip>(this, new Vector2(600, 900), "ui.popup.dragonknight", "Dragon Knight");
        InfoPopup = UIDKSubPopup.Create<UIDKPopupInfo>(this, new Vector2(560, 500), "ui.dragonknight.summonlevel", "Summon Level");
        ResultPopup = UIDKSubPopup.Create<UIDKPopupResult>(this, new Vector2(660, 980), "ui.dragonknight.result", "Summon Results");
        foreach (var sub in new UIDKSubPopup[] { EquipPopup, InfoPopup, ResultPopup })
            AddStackedFrame(sub.View.Transform.Parent!, sub.Dim, sub.View.GetComponent<RectTransform>()!.SizeDelta);
    }

    private void BuildHero(RectTransform content)
    {
        // The knight on a dark stage, with the costume change's light over it.
        var stage = UIStyle.Shape(content.Transform, "KnightStage", UIPalette.DKStage, 30f);
        stage.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(290, 330), Vector2.Zero);
        stage.OutlineWidth = 4f; stage.OutlineColor = UIPalette.PanelOutline;
        stage.GameObject.AddComponent<RectMask>();
        var light = UIStyle.Node("Light", stage.Transform).Stretch();
        light.GameObject.AddComponent<UIDKStageLight>();
        var spot = UIStyle.Shape(stage.Transform, "Spot", UIPalette.DKStageSpot.WithAlpha(0.8f), 20f);
        spot.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(200, 44), new Vector2(0.5f, 0.5f));
        var view = UIStyle.Node("Preview", stage.Transform).Stretch(6, 6, 6, 6);
        Preview = view.GameObject.AddComponent<UIModelView>();
        Preview.ViewHeight = 2.9f;
        Preview.LookHeight = 1.05f;
        var fx = UIStyle.Node("ChangeEffect", stage.Transform).Stretch();
        ChangeEffect = fx.GameObject.AddComponent<UIDKChangeEffect>();
        fx.GameObject.SetActive(false);

        var side = UIStyle.Node("Side", content.Transform).Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(316, 330), new Vector2(1f, 0f));
        // The tickets.
        var tickets = UIStyle.Shape(side.Transform, "RJewel", UIPalette.ChipFill, 27f);
        tickets.RectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(200, 60), Vector2.Zero);
        tickets.OutlineWidth = 3f; tickets.OutlineColor = UIPalette.ChipOutline;
        RJewel = tickets.GameObject;
        var ticketIcon = UIStyle.Node("Icon", tickets.Transform).Place(new Vector2(0f, 0.5f), new Vector2(-8, 0), new Vector2(70, 70), new Vector2(0f, 0.5f));
        ticketIcon.GameObject.AddComponent<Image>().Sprite = MainIcons.Ticket;
        RJewelText = UIStyle.Label(tickets.Transform, "RJewelText", "0", 36f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline);
        RJewelText.RectTransform.Stretch(62, 2, 12, 2);
        // The summon level with its info button and gauge.
        var levelName = UIStyle.LocalizedLabel(side.Transform, "SummonLevelName", "ui.dragonknight.summonlevel", "Summon Level", 30f, UIPalette.TextDark, TextAnchor.MiddleLeft);
        levelName.RectTransform.Place(Vector2.Zero, new Vector2(4, 70), new Vector2(200, 44), Vector2.Zero);
        var levelDisc = UIStyle.Shape(side.Transform, "LevelDisc", UIPalette.DKGaugeFill, 23f);
        levelDisc.RectTransform.Place(Vector2.Zero, new Vector2(206, 66), new Vector2(56, 52), Vector2.Zero);
        levelDisc.OutlineWidth = 3f; levelDisc.OutlineColor = UIPalette.DKGaugeTrack;
        SummonLevelText = UIStyle.Label(levelDisc.Transform, "SummonLevelText", "1", 34f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline);
        SummonLevelText.RectTransform.Stretch();
        var info = UIStyle.Node("InfoButton", side.Transform).Place(Vector2.Zero, new Vector2(268, 68), new Vector2(48, 48), Vector2.Zero);
        info.GameObject.AddComponent<Image>().Sprite = DKEquipArt.InfoIcon;
        InfoButton = info.GameObject.AddComponent<Button>();
        InfoButton.PlaysClickSound = false;
        InfoButton.AddListener(OnClickInfoBt);
        var track = UIStyle.Shape(side.Transform, "GaugeTrack", UIPalette.DKGaugeTrack, 18f);
        track.RectTransform.Place(Vector2.Zero, new Vector2(0, 126), new Vector2(316, 38), Vector2.Zero);
        DKGauge = UIStyle.Shape(track.Transform, "Gauge", UIPalette.DKGaugeFill, 14f);
        DKGauge.RectTransform.Stretch(4, 4, 4, 4);
        DKGauge.FillMethod = FillMethod.Horizontal;
        DKGauge.FillAmount = 0f;
        DKGaugeText = UIStyle.Label(track.Transform, "DKGaugeText", "", 26f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline);
        DKGaugeText.RectTransform.Stretch(6, 0, 6, 2);
        // The worn piece's skill.
        var skill = UIStyle.Shape(side.Transform, "Skill", UIPalette.ChipFill.WithAlpha(0.18f), 22f);
        skill.RectTransform.Place(Vector2.Zero, new Vector2(0, 178), new Vector2(316, 152), Vector2.Zero);
        skill.OutlineWidth = 3f; skill.OutlineColor = UIPalette.PanelOutline.WithAlpha(0.5f);
        var worn = UIStyle.LocalizedLabel(skill.Transform, "Equipped", "ui.dragonknight.equipped", "Equipped", 24f, UIPalette.PanelOutline);
        worn.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(290, 32), new Vector2(0.5f, 0f));
        SkillDescText = UIStyle.Label(skill.Transform, "SkillDescText", "", 26f, UIPalette.TextDark);
        SkillDescText.Wrap = true;
        SkillDescText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 38), new Vector2(296, 62), new Vector2(0.5f, 0f));
        SkillValueText = UIStyle.Label(skill.Transform, "SkillValueText", "", 40f, UIPalette.DKMergeReady, TextAnchor.MiddleCenter, UIPalette.NumberOutline, 4f);
        SkillValueText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(290, 46), new Vector2(0.5f, 0f));
    }

    private void BuildGrid(RectTransform content)
    {
        var tray = UIStyle.Shape(content.Transform, "GridTray", UIPalette.DKGridTray, 26f);
        tray.RectTransform.Stretch(0, 346, 0, 146);
        tray.OutlineWidth = 3f; tray.OutlineColor = UIPalette.PanelOutline.WithAlpha(0.5f);
        Grid = UIScrollView.Create(tray.Transform, "Content");
        Grid.RectTransform.Stretch(6, 8, 6, 8);
        Grid.BottomPadding = 8f;
    }

    /// <summary>A draw button: the items ("x3"), the ticket and the price, and its attention dot.</summary>
    internal static (Button button, Text count, Text price, GameObject dot) DrawButton(Transform parent, string name, Vector2 at, Action onClick)
    {
        var size = new Vector2(290, 124);
        var b = UIStyle.Button(parent, name, size, name.EndsWith("Multi", StringComparison.Ordinal) ? UIButtonColor.Orange : UIButtonColor.Blue, "", onClick);
        b.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), at, size, new Vector2(0.5f, 0f));
        var face = b.Transform.Find("Face")!;
        var word = UIStyle.LocalizedLabel(face, "Word", "ui.main.summon", "Summon", 30f, Color.White, TextAnchor.MiddleRight, UIPalette.TextOutline);
        word.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-6, 8), new Vector2(150, 50), new Vector2(1f, 0f));
        var count = UIStyle.Label(face, "Count", "", 42f, Color.White, TextAnchor.MiddleLeft, UIPalette.TextOutline, 4f);
        count.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(6, 4), new Vector2(110, 56), Vector2.Zero);
        var pill = UIStyle.Shape(face, "Price", UIPalette.Shadow.WithAlpha(0.3f), 17f);
        pill.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(130, 40), new Vector2(0.5f, 1f));
        var icon = UIStyle.Node("Ticket", pill.Transform).Place(new Vector2(0f, 0.5f), new Vector2(-4, 0), new Vector2(52, 52), new Vector2(0f, 0.5f));
        icon.GameObject.AddComponent<Image>().Sprite = MainIcons.Ticket;
        var price = UIStyle.Label(pill.Transform, "PriceText", "", 30f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline);
        price.RectTransform.Stretch(44, 0, 8, 2);
        var dot = UIStyle.Node("Dot", b.Transform).Place(new Vector2(1f, 0f), new Vector2(-4, 4), new Vector2(38, 38), new Vector2(0.5f, 0.5f));
        dot.GameObject.AddComponent<Image>().Sprite = MainIcons.RedDot;
        return (b, count, price, dot.GameObject);
    }

    /// <summary>The labels of the two draws: the items of each and its price.</summary>
    internal static void SetDrawLabels(Text onceCount, Text oncePrice, Text multiCount, Text multiPrice)
    {
        var (oneCost, oneCount) = UserManager.EquipmentDrawTerms(false);
        var (multiCost, multiCountValue) = UserManager.EquipmentDrawTerms(true);
        onceCount.Value = "x" + oneCount.ToString(CultureInfo.InvariantCulture);
        oncePrice.Value = oneCost.ToString(CultureInfo.InvariantCulture);
        multiCount.Value = "x" + multiCountValue.ToString(CultureInfo.InvariantCulture);
        multiPrice.Value = multiCost.ToString(CultureInfo.InvariantCulture);
    }

    private UserManager User => UserManager.In(World);
    private LogicDataManager Data => LogicDataManager.In(World);

    // ---- Opening ----------------------------------------------------------------------------

    /// <summary>Opens the screen (the main screen queues this with <c>UIManager.ShowPopup</c>).</summary>
    public void ShowPopup()
    {
        ResultPopup.HideResult();
        InfoPopup.Hide();
        EquipPopup.Hide();
        RJewel.SetActive(true);
        if (Manager is UIManager m) m.uiMain.SetTop(false);
        popupAnimator.OpenDone = SetTop;
        Refresh();
        Show();
    }

    /// <summary>The screen has opened: the tutorial's step; the tutorial's draw is free.</summary>
    public void SetTop()
    {
        var tutorial = World.Game().Tutorial;
        tutorial.StartTutorialStep("tutorial_dkpopup");
        if (tutorial.IsTutorial)
        {
            SummonOnceJewel.Value = "0";
            Dot1.SetActive(false);
            Dot3.SetActive(false);
        }
    }

    /// <summary>The level step, then everything shown: gauge, level, the worn piece, labels, grid, dots.</summary>
    public void Refresh()
    {
        var user = User;
        user.CheckSummonLevelUp();
        DKGauge.FillAmount = user.SummonLevelFill();
        if (user.SummonLevel >= user.LastSummonLevel) DKGaugeText.Value = "MAX";
        else
        {
            int require = user.CurrentSummonLevelRow()?.require ?? 0;
            DKGaugeText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", user.SummonExp, require);
        }
        SummonLevelText.Value = user.SummonLevel.ToString(CultureInfo.InvariantCulture);
        ShowWorn();
        SetDrawLabels(SummonOnceCount, SummonOnceJewel, SummonMultiCount, SummonMultiJewel);
        RJewelText.Value = user.EquipSummon.ToString(CultureInfo.InvariantCulture);
        SetList();
        Dot1.SetActive(user.EquipSummon > 0);
        Dot3.SetActive(user.EquipSummon > 2);
    }

    /// <summary>The skill texts and the preview model of the worn piece; empty when none is worn.</summary>
    private void ShowWorn()
    {
        SkillDescText.Value = "";
        SkillValueText.Value = "";
        RemovePreview();
        if (User.WornWeapon() is not { } worn)
        {
            SkillDescText.Value = UIText.Get("ui.dragonknight.noequip", "No equipment worn yet");
            return;
        }
        (SkillDescText.Value, SkillValueText.Value) = SkillTexts(World, worn);
        DK = KnightPreview.Make(World, worn, parent);
        Preview.Target = DK;
    }

    /// <summary>The skill's description and its value ("+5%") of an item.</summary>
    public static (string desc, string value) SkillTexts(World world, DKEquipmentData d)
    {
        var passive = LogicDataManager.In(world).PassiveDataStorage.GetPassiveData((PASSIVE_TYPE)d.skillid);
        string desc = passive is null ? "" : UIText.Get(passive.desc, passive.desc);
        return (desc, PercentText(d.skillvalue));
    }

    /// <summary>"+5%" for 0.05: the value as a percentage, to fifteen significant digits so that 0.082 reads
    /// "+8.2%" and not the last binary digit of 8.200000000000001.</summary>
    public static string PercentText(double value) =>
        "+" + (value * 100).ToString("G15", CultureInfo.InvariantCulture) + "%";

    private void RemovePreview()
    {
        if (DK is { IsAlive: true } old) old.Destroy();
        DK = null;
        Preview.Target = null;
    }

    /// <summary>The grid: one cell per item in table order, made the first time it is needed.</summary>
    public void SetList()
    {
        dataList ??= new List<DKEquipmentData>(Data.EquipmentDataStorage.GetEquipmentList());
        var content = Grid.Content;
        for (int i = 0; i < dataList.Count; i++)
        {
            if (i >= cellList.Count)
            {
                var cell = UIDKPopupCell.Build(content.Transform, this);
                cell.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f),
                    new Vector2((i % GridColumns - (GridColumns - 1) * 0.5f) * CellStep.X, 6f + i / GridColumns * CellStep.Y), UIDKPopupCell.Size, new Vector2(0.5f, 0f));
                cellList.Add(cell);
            }
            cellList[i].SetItem(dataList[i]);
        }
        Grid.ContentHeight = 12f + (dataList.Count + GridColumns - 1) / GridColumns * CellStep.Y;
    }

    // ---- Draws ------------------------------------------------------------------------------

    /// <summary>
    /// A draw of a few (<paramref name="multi"/> false) or many items. Without the tickets the shop
    /// opens with a toast and nothing changes; otherwise the profile pays, gains the experience and the
    /// items in one step, and the result reveals them.
    /// </summary>
    public void OnClickSummonBt(bool multi)
    {
        var game = World.Game();
        game.Sound.PlayTouch();
        // The tutorial's draw is free.
        bool free = game.Tutorial.IsTutorial;
        if (free) game.Tutorial.ReportTutorial("DKSummonButtonClicked");
        var items = User.DrawEquipment(multi, free);
        if (items is null)
        {
            if (ResultPopup.IsShown) ResultPopup.HideResult();
            if (Manager is UIManager m) m.shopPopup.Show();
            UIToastMessage.In(World).ShowMessage(UIText.Get("message.notenough.jewel", "Not enough jewels."));
            return;
        }
        Refresh();
        ResultPopup.ShowPopup(items, multi);
        if (Manager is UIManager manager) manager.uiMain.CheckMainRedDot();
    }

    // ---- The sub-popups ---------------------------------------------------------------------

    /// <summary>The info button: the summon level.</summary>
    public void OnClickInfoBt()
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        InfoPopup.ShowPopup();
    }

    /// <summary>A cell or a card: the item's detail.</summary>
    public void OnClickEquipBt(int id)
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        EquipPopup.ShowPopup(id);
    }

    /// <summary>The tutorial's step after the first draw: it points at the first item the player owns.</summary>
    public void StartEquipTutorial()
    {
        dataList ??= new List<DKEquipmentData>(Data.EquipmentDataStorage.GetEquipmentList());
        var first = dataList.FirstOrDefault(d => User.GetWeaponCount(d.id) > 0);
        if (first is null) return;
        EquipTutorialCell = first.id - 1 < cellList.Count ? cellList[first.id - 1] : null;
        World.Game().Tutorial.StartTutorialStep("tutorial_equip");
    }

    /// <summary>The cell the equip step of the tutorial points at.</summary>
    public UIDKPopupCell? EquipTutorialCell { get; private set; }

    /// <summary>After an equip: the costume change's light and sound, the new preview, the grid.</summary>
    public void ChangeDK()
    {
        ChangeEffect.Play();
        World.Game().Sound.PlaySound("equip");
        ShowWorn();
        SetList();
    }

    /// <summary>
    /// The knight on the field takes the worn piece's look at once: it is made again wearing it (at a
    /// new place), and the main screen's attack power follows the piece's skill.
    /// </summary>
    public void SetFieldKnight()
    {
        if (Manager is UIManager m) m.uiMain.SetPassiveUpgrade();
        if (RavuDivAnimalSystem.ExistsIn(World) && User.EquipWeapon != 0) RavuDivAnimalSystem.In(World).CreateKnight(User.EquipWeapon);
    }

    // ---- Closing ----------------------------------------------------------------------------

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Close and the back key: the topmost sub-popup first, else the screen.</summary>
    public void OnClickCloseBt()
    {
        if (!CanPress) return;
        if (ResultPopup.IsShown)
        {
            World.Game().Sound.PlayTouch();
            ResultPopup.HideResult();
            return;
        }
        if (InfoPopup.IsShown) { InfoPopup.OnClickOKBt(); return; }
        if (EquipPopup.IsShown) { EquipPopup.OnClickCloseBt(); return; }
        World.Game().Sound.PlayTouch();
        RJewel.SetActive(false);
        if (Manager is UIManager m) m.uiMain.SetTop(true);
        PlayClose(RemovePreview);
        ChangeEffect.GameObject.SetActive(false);
    }
}

/// <summary>The knight shown on the equipment screens: a still, idling copy wearing a piece, on the screens' layer.</summary>
internal static class KnightPreview
{
    public static GameObject Make(World world, DKEquipmentData d, Transform parent)
    {
        var go = world.Instantiate(CreatureTemplates.Knight(world, d.dkprefab), parent);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Mathx.Euler(0, 200, 0);
        go.Transform.LocalScale = Vector3.One;
        go.SetLayerRecursively(GameLayers.UI);
        foreach (var col in go.GetComponentsInChildren<Collider>(true)) col.Enabled = false;
        if (go.GetComponent<AnimalComponent>() is { } c) c.StopAll();
        go.GetComponentInChildren<Animator>(true)?.Play(AnimalComponent.IdleState);
        return go;
    }
}

/// <summary>
/// One cell of the item grid: the item's frame and picture (a black silhouette until one is owned),
/// its sub-grade letter, the equipped mark and the copies owned towards a merge ("3/5").
/// </summary>
public sealed class UIDKPopupCell : Component
{
    public static readonly Vector2 Size = new(138, 168);

    public DKEquipmentData? data;
    public Image Thumbnail = null!;
    public List<Sprite> BGList = new();
    public Image BG = null!;
    public GameObject Equip = null!;
    public Text GradeText = null!;
    public Image CountGauge = null!;
    public Text CountText = null!;
    public Button Button = null!;

    private UIDKPopup m_owner = null!;

    public static UIDKPopupCell Build(Transform parent, UIDKPopup owner)
    {
        var root = UIStyle.Node("Cell", parent);
        root.SizeDelta = Size;
        var cell = root.GameObject.AddComponent<UIDKPopupCell>();
        cell.m_owner = owner;
        cell.BGList.AddRange(DKEquipArt.Frames);
        cell.BG = root.GameObject.AddComponent<Image>();
        var thumb = UIStyle.Node("Thumbnail", root.Transform).Stretch(14, 12, 14, 44);
        cell.Thumbnail = thumb.GameObject.AddComponent<Image>();
        cell.Thumbnail.PreserveAspect = true;
        cell.Thumbnail.RaycastTarget = false;
        var badge = UIStyle.Shape(root.Transform, "GradeBadge", UIPalette.Shadow.WithAlpha(0.4f), 15f);
        badge.RectTransform.Place(Vector2.Zero, new Vector2(8, 8), new Vector2(36, 32), Vector2.Zero);
        cell.GradeText = UIStyle.Label(badge.Transform, "GradeText", "", 26f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        cell.GradeText.RectTransform.Stretch();
        var mark = UIStyle.Node("Equip", root.Transform).Place(new Vector2(1f, 0f), new Vector2(-4, 4), new Vector2(44, 44), new Vector2(1f, 0f));
        mark.GameObject.AddComponent<Image>().Sprite = DKEquipArt.EquippedMark;
        cell.Equip = mark.GameObject;
        var track = UIStyle.Shape(root.Transform, "CountTrack", UIPalette.DKGaugeTrack.WithAlpha(0.85f), 12f);
        track.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(118, 28), new Vector2(0.5f, 1f));
        cell.CountGauge = UIStyle.Shape(track.Transform, "CountGauge", UIPalette.ExpBarFill, 10f);
        cell.CountGauge.RectTransform.Stretch(3, 3, 3, 3);
        cell.CountGauge.FillMethod = FillMethod.Horizontal;
        cell.CountText = UIStyle.Label(track.Transform, "CountText", "", 22f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline);
        cell.CountText.RectTransform.Stretch(2, 0, 2, 1);
        cell.Button = root.GameObject.AddComponent<Button>();
        cell.Button.TargetGraphic = cell.BG;
        cell.Button.PlaysClickSound = false;
        cell.Button.AddListener(cell.OnClickCell);
        return cell;
    }

    /// <summary>Shows item <paramref name="d"/> as the player has it.</summary>
    public void SetItem(DKEquipmentData d)
    {
        data = d;
        var user = UserManager.In(World);
        var thumb = DKEquipArt.Thumbnail(World, d.thumbnail);
        Thumbnail.Sprite = thumb;
        Thumbnail.Enabled = thumb is not null;
        int count = user.GetWeaponCount(d.id);
        Thumbnail.Color = count > 0 ? Color.White : Color.Black;
        BG.Sprite = BGList[Math.Clamp(d.grade, 1, BGList.Count) - 1];
        Equip.SetActive(user.EquipWeapon == d.id);
        GradeText.Value = d.GradeText();
        CountText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, UserManager.MergeCopies);
        CountGauge.FillAmount = Math.Clamp(count / (float)UserManager.MergeCopies, 0f, 1f);
        CountGauge.Color = count >= UserManager.MergeCopies ? UIPalette.DKMergeReady : UIPalette.ExpBarFill;
    }

    public void OnClickCell()
    {
        if (data is null) return;
        World.Game().Sound.PlayTouch();
        if (World.Game().Tutorial.IsTutorial) World.Game().Tutorial.ReportTutorial("EquipCellClicked");
        m_owner.OnClickEquipBt(data.id);
    }
}

/// <summary>The costume change over the knight's preview: a ring of light sweeps up and sparks fly ("CostumeChange_Effect").</summary>
public sealed class UIDKChangeEffect : Widget
{
    public const string State = "CostumeChange_Effect";
    public const float Seconds = 0.9f;
    private float m_age = Seconds;

    public UIDKChangeEffect() { RaycastTarget = false; }

    /// <summary>Shows the effect and plays it from its start.</summary>
    public void Play()
    {
        GameObject.SetActive(true);
        m_age = 0f;
    }

    public bool IsPlaying => GameObject.ActiveSelf && m_age < Seconds;

    protected override void Update()
    {
        m_age += World.Clock.UnscaledDeltaTime;
        if (m_age >= Seconds) GameObject.SetActive(false);
    }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        float t = Math.Clamp(m_age / Seconds, 0f, 1f);
        if (t >= 1f) return;
        float fade = 1f - t;
        var gold = UIPalette.DKTrim;
        float y = rect.Bottom - rect.Height * Easing.Evaluate(Ease.OutCubic, t);
        var c = new Vector2(rect.Center.X, y);
        painter.FillEllipse(c, rect.Width * 0.42f, rect.Width * 0.1f, gold.WithAlpha(alpha * 0.55f * fade));
        painter.FillRect(new RectF(rect.X, y, rect.Width, rect.Bottom - y), Color.White.WithAlpha(alpha * 0.25f * fade));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12 + t * 3f;
            var p = new Vector2(rect.Center.X + MathF.Cos(a) * rect.Width * 0.38f, y - MathF.Sin(a) * rect.Width * 0.08f - t * 40f * (i % 3));
            MainIcons.Star(painter, p, 10f * fade + 4f, 4f, (i % 2 == 0 ? Color.White : gold).WithAlpha(alpha * fade), t * 300f + i * 30f);
        }
        World.ScreenRecord.AddImage(State, rect, gold.WithAlpha(alpha * fade), GameObject);
    }
}
