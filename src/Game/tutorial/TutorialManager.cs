using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// The tutorial: it teaches each feature once, the first time it becomes available. A step darkens the
/// window, lifts one control over the shade so that only it can be pressed, points at it and, for most
/// steps, shows a short message; pressing the control ends the step or hands over to the next one. The
/// field step points at two pets and waits until the player merges them. Each step starts once in the
/// life of the save: its key is written the moment it starts, so a step cut short by leaving the game is
/// not shown again. The screens start the steps and report the presses; the rest of the game reads
/// <see cref="IsTutorial"/> and <see cref="Is3DTutorial"/>.
/// </summary>
public sealed class TutorialManager : TMonoSingleton<TutorialManager>, ITutorial
{
    public enum Type
    {
        Nothing = 0,
        PurchasePet = 1,
        PurchasePets = 2,
        Auto = 3,
        Speed = 4,
        Upgrade = 5,
    }

    /// <summary>Above every screen and popup, under the toasts, tooltips and the waiting indicator.</summary>
    public const int SortingOrder = 800;

    public const string defaultLayerName = "Default";
    public const string tutorialLayerName = "Tutorial";

    /// <summary>Every step's key, in the order of the table.</summary>
    public static readonly string[] StepKeys =
    {
        "tutorial_purchasepet", "tutorial_specialsummon", "tutorial_stage", "tutorial_stagepopup", "tutorial_missionreward",
        "tutorial_dungeon", "tutorial_dragon", "tutorial_dragonpopup", "tutorial_auto", "tutorial_x2button", "tutorial_upgrade",
        "tutorial_upgradeitem", "tutorial_upgradesummon", "tutorial_upgradesummonitem", "tutorial_dkstart", "tutorial_dkpopup",
        "tutorial_dkresult", "tutorial_equip", "tutorial_dkequip",
    };

    /// <summary>Raised whenever an overlay is displayed.</summary>
    public event Action? TutorialStartedEvent;

    public GameObject enableObject = null!;
    public RectTransform tutorialParent = null!;
    public Text textMessage = null!;
    public TutorialPointer pointer = null!;
    public TutorialShade imageBackground = null!;
    public Canvas canvas = null!;
    public readonly List<(GameObject control, GameObject? before)> beforeParents = new();
    public Text textMessage3D = null!;
    public RectTransform parent3D = null!;
    public TutorialShade imageBackground3D = null!;
    public UIFollowObject followObject1 = null!, followObject2 = null!;
    public Tutorial3DPointer pointer3D = null!;
    public readonly List<AnimalComponent> mergePets = new();
    public Action? mergeStart, mergeDone;
    public int purchasePetCount;

    public bool IsTutorial { get; private set; }
    public bool Is3DTutorial { get; private set; }
    public Type CurrentTutorial { get; private set; } = Type.Nothing;
    /// <summary>The key of the step last shown (empty when none is on screen).</summary>
    public string ShownStep { get; private set; } = "";

    /// <summary>A step waiting for the popups to close.</summary>
    private Action? holdOnTutorialAction;
    private RaiseSlot m_slot = null!;
    private TutorialGlow m_glow = null!;
    private RectTransform m_bubble = null!, m_bubble3D = null!;
    /// <summary>Layers the lifted controls' objects had, to give back.</summary>
    private readonly List<(GameObject go, int layer)> m_layers = new();

    public IReadOnlyList<AnimalComponent> MergePets => mergePets;
    public Camera? TutorialCamera => null;

    /// <summary>The controls lifted over the shade now.</summary>
    public IEnumerable<GameObject> LiftedControls => beforeParents.Select(b => b.control);

    /// <summary>True while a step waits for the popups to close.</summary>
    public bool IsHoldingStep => holdOnTutorialAction is not null;

    public override void Initialize()
    {
        CurrentTutorial = Type.Nothing;
        IsTutorial = false;
        Is3DTutorial = false;
        Build();
    }

    // ---- The overlay -----------------------------------------------------------------------

    private void Build()
    {
        var world = World;
        world.BeginBuild();
        try
        {
            GameObject.Layer = GameLayers.Tutorial;
            GameObject.GetOrAddComponent<RectTransform>();
            canvas = GameObject.GetOrAddComponent<Canvas>();
            canvas.SortingOrder = SortingOrder;
            GameObject.GetOrAddComponent<UICanvasScaler>().useScaling = true;

            var root = UIStyle.Node("Tutorial", Transform).Stretch();
            enableObject = root.GameObject;
            enableObject.Layer = GameLayers.Tutorial;

            imageBackground3D = Shade(root.Transform, "Background3D", 0.68f);
            imageBackground = Shade(root.Transform, "Background", 0.72f);

            var glow = UIStyle.Node("Glow", root.Transform).Stretch();
            m_glow = glow.GameObject.AddComponent<TutorialGlow>();
            tutorialParent = UIStyle.Node("TutorialParent", root.Transform).Stretch();
            m_slot = tutorialParent.GameObject.AddComponent<RaiseSlot>();

            parent3D = UIStyle.Node("Parent3D", root.Transform).Stretch();
            followObject1 = Follower(parent3D.Transform, "Follow1");
            followObject2 = Follower(parent3D.Transform, "Follow2");

            pointer = Pointer<TutorialPointer>(root.Transform, "Pointer", out var up, out var down, out var left, out var right);
            (pointer.objectUp, pointer.objectDown, pointer.objectLeft, pointer.objectRight) = (up, down, left, right);
            pointer3D = Pointer<Tutorial3DPointer>(parent3D.Transform, "Pointer3D", out up, out down, out left, out right);
            (pointer3D.objectUp, pointer3D.objectDown, pointer3D.objectLeft, pointer3D.objectRight) = (up, down, left, right);

            textMessage = Bubble(root.Transform, "Message", out m_bubble);
            textMessage3D = Bubble(parent3D.Transform, "Message3D", out m_bubble3D);

            pointer.GameObject.SetActive(false);
            pointer3D.GameObject.SetActive(false);
            m_bubble.GameObject.SetActive(false);
            m_bubble3D.GameObject.SetActive(false);
            enableObject.SetActive(false);
        }
        finally { world.EndBuild(); }
    }

    private static TutorialShade Shade(Transform parent, string name, float darkness)
    {
        var node = UIStyle.Node(name, parent).Stretch(-4, -4, -4, -4);
        var shade = node.GameObject.AddComponent<TutorialShade>();
        shade.Darkness = darkness;
        return shade;
    }

    private static UIFollowObject Follower(Transform parent, string name)
    {
        var node = UIStyle.Node(name, parent).Place(Vector2.Zero, Vector2.Zero, new Vector2(2, 2), new Vector2(0.5f, 0.5f));
        return node.GameObject.AddComponent<UIFollowObject>();
    }

    /// <summary>A pointer node whose position is the arrows' tip, with one arrow per direction around it.</summary>
    private static T Pointer<T>(Transform parent, string name, out GameObject up, out GameObject down, out GameObject left, out GameObject right)
        where T : Component, new()
    {
        var node = UIStyle.Node(name, parent).Place(Vector2.Zero, Vector2.Zero, new Vector2(2, 2), new Vector2(0.5f, 0.5f));
        const float w = 76f, h = 96f;
        // The upward arrow points at a row of a list from the corner beside the next row's button: smaller,
        // and turned toward the row, so it stays in the gap between the next row's texts and its price.
        up = Arrow(node.Transform, "Up", Direction.Up, new Vector2(0, h * UpPointerScale * 0.5f), new Vector2(w, h) * UpPointerScale);
        up.GetComponent<TutorialArrowArt>()!.Tilt = UpPointerTilt;
        down = Arrow(node.Transform, "Down", Direction.Down, new Vector2(0, -h * 0.5f), new Vector2(w, h));
        left = Arrow(node.Transform, "Left", Direction.Left, new Vector2(h * 0.5f, 0), new Vector2(h, w));
        right = Arrow(node.Transform, "Right", Direction.Right, new Vector2(-h * 0.5f, 0), new Vector2(h, w));
        return node.GameObject.AddComponent<T>();
    }

    private static GameObject Arrow(Transform parent, string name, Direction d, Vector2 at, Vector2 size)
    {
        var node = UIStyle.Node(name, parent).Place(new Vector2(0.5f, 0.5f), at, size, new Vector2(0.5f, 0.5f));
        node.GameObject.AddComponent<TutorialArrowArt>().Direction = d;
        return node.GameObject;
    }

    /// <summary>The speech panel: a rounded bubble over the lower half of the window with the message in it,
    /// wrapped and shrunk to fit.</summary>
    private static Text Bubble(Transform parent, string name, out RectTransform bubble)
    {
        bubble = UIStyle.Node(name, parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 150), new Vector2(0.5f, 0.5f));
        var shadow = UIStyle.Shape(bubble.Transform, "Shadow", UIPalette.Shadow.WithAlpha(0.35f), 30f);
        shadow.RectTransform.Stretch(-2, 6, -2, -10);
        var back = UIStyle.Shape(bubble.Transform, "Back", UIPalette.TutorialBubbleFill, 28f);
        back.RectTransform.Stretch();
        back.OutlineWidth = 5f;
        back.OutlineColor = UIPalette.TutorialBubbleOutline;
        var text = UIStyle.Label(bubble.Transform, "Text", "", 44f, UIPalette.TutorialBubbleText);
        text.RectTransform.Stretch(28, 18, 28, 18);
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = 20f;
        return text;
    }

    /// <summary>Shows or hides the flat overlay; hiding it also hides the pointer and the message and
    /// gives back the lifted controls.</summary>
    public void DisplayTutorial(bool display, bool useBackground)
    {
        imageBackground3D.GameObject.SetActive(false);
        imageBackground.GameObject.SetActive(true);
        enableObject.SetActive(display);
        imageBackground.Enabled = useBackground;
        if (!display)
        {
            pointer.Hide();
            m_bubble.GameObject.SetActive(false);
            ShownStep = "";
            ReturnLifted();
        }
        else TutorialStartedEvent?.Invoke();
    }

    /// <summary>Shows or hides the field step's overlay (its shade always on).</summary>
    public void Display3DTutorial(bool display, bool useBackground)
    {
        imageBackground3D.GameObject.SetActive(true);
        imageBackground3D.Enabled = true;
        imageBackground.GameObject.SetActive(false);
        enableObject.SetActive(display);
        if (!display)
        {
            pointer3D.Hide();
            m_bubble3D.GameObject.SetActive(false);
            followObject1.Stop();
            followObject2.Stop();
            imageBackground3D.Holes.Clear();
            ShownStep = "";
            ReturnLifted();
        }
        else TutorialStartedEvent?.Invoke();
    }

    /// <summary>Ends the step: nothing is running any more, and the mission strip shows again.</summary>
    public void StopTutorial()
    {
        CurrentTutorial = Type.Nothing;
        IsTutorial = false;
        Is3DTutorial = false;
        if (Main is { } main) main.SetMissionCount();
    }

    /// <summary>Lifts a control over the shade: its own screen keeps laying it out, the overlay draws it
    /// (and takes presses for it) above the shade, on the tutorial's layer.</summary>
    private void Lift(GameObject control)
    {
        beforeParents.Add((control, control.Transform.Parent?.GameObject));
        var raised = control.GetOrAddComponent<RaisedOnto>();
        raised.Onto = m_slot;
        raised.Enabled = true;
        SetLayer(control, GameLayers.Tutorial);
        m_glow.Target = control.GetComponent<RectTransform>();
    }

    /// <summary>Gives every lifted control back to its screen, on its screen's layer again.</summary>
    private void ReturnLifted()
    {
        foreach (var (control, _) in beforeParents)
            if (control is { IsAlive: true } && control.GetComponent<RaisedOnto>() is { } r) r.Enabled = false;
        foreach (var (go, layer) in m_layers)
            if (go.IsAlive) go.Layer = layer;
        m_layers.Clear();
        beforeParents.Clear();
        m_glow.Target = null;
    }

    private void SetLayer(GameObject go, int layer)
    {
        m_layers.Add((go, go.Layer));
        go.Layer = layer;
        foreach (var child in go.Transform.Children) SetLayer(child.GameObject, layer);
    }

    // ---- Starting steps ------------------------------------------------------------------------

    private UIManager? Screens => UIManager.ExistsIn(World) ? UIManager.In(World) : null;
    private UIMain? Main => Screens?.uiMain is { IsAlive: true } m ? m : null;
    private static ConstValueObject Consts => ConstValueObject.Instance ?? s_defaults;
    private static readonly ConstValueObject s_defaults = new();

    /// <summary>Writes the step's key and runs <paramref name="start"/>, unless the step was started before.</summary>
    public void CheckAndStartTutorial(string flag, Action? start)
    {
        if (World.Store.GetInt(flag, 0) != 0) return;
        if (Main is { } main && main.MissionCompletePointer.ActiveSelf) main.MissionCompletePointer.SetActive(false);
        World.Store.SetInt(flag, 1);
        start?.Invoke();
    }

    /// <summary>True when no popup is shown.</summary>
    public bool CanTutorial() => Screens is not { } m || !m.IsPopupOpended();

    /// <summary>True when a step of the main screen is due but not started yet.</summary>
    public bool CheckTutorial()
    {
        if (!UserManager.ExistsIn(World)) return false;
        var u = UserManager.In(World);
        var c = Consts;
        var store = World.Store;
        bool Due(bool reached, string key) => reached && !store.HasKey(key);
        return Due(u.LastEnabledPetId >= c.stageButtonContidion, "tutorial_stage")
            || Due(u.LastEnabledPetId >= c.specialButtonContidion, "tutorial_specialsummon")
            || Due(u.LastClearStage > 0, "tutorial_missionreward")
            || Due(u.LastEnabledPetId >= c.autoButtonCondition, "tutorial_auto")
            || Due(u.LastEnabledPetId >= c.x2ButtonCondition, "tutorial_x2button")
            || Due(u.LastEnabledPetId >= c.upgradeButtonCondition, "tutorial_upgrade")
            || Due(u.LastEnabledPetId >= c.upgradeSummonCondition, "tutorial_upgradesummon")
            || Due(u.LastClearStage >= c.DungeonCondition, "tutorial_dungeon")
            || Due(u.LastClearStage >= c.DragonTrialsCondition, "tutorial_dragon")
            || Due(u.LastClearStage >= c.DKUnlockCondition, "tutorial_dkstart");
    }

    public void StartTutorialStep(string key)
    {
        switch (key)
        {
            case "tutorial_purchasepet": CheckAndStartTutorial(key, () => Waiting(StartPurchasePet)); break;
            case "tutorial_specialsummon": CheckAndStartTutorial(key, () => Waiting(() => Flat(key, TutorialTargets.SpecialSummon, Direction.Down, "message.tutorial.purchase10xpetsbutton", -340))); break;
            case "tutorial_stage": CheckAndStartTutorial(key, () => Waiting(() => Flat(key, TutorialTargets.StageButton, Direction.Down, "message.tutorial.purchase10xpetsbutton", -340))); break;
            case "tutorial_stagepopup": CheckAndStartTutorial(key, () => Flat(key, TutorialTargets.StageStart, Direction.Down, "message.tutorial.purchase10xpetsbutton", -340)); break;
            case "tutorial_missionreward": StartMissionReward(); break;
            case "tutorial_dungeon": CheckAndStartTutorial(key, () => Waiting(() => Flat(key, TutorialTargets.Dungeon, Direction.Left, "message.tutorial.purchase10xpetsbutton", -340))); break;
            case "tutorial_dragon": CheckAndStartTutorial(key, () => Waiting(() => Flat(key, TutorialTargets.DragonTrials, Direction.Left, "message.tutorial.purchase10xpetsbutton", -340))); break;
            case "tutorial_dragonpopup": CheckAndStartTutorial(key, () => Flat(key, TutorialTargets.DragonStart, Direction.Down, "message.tutorial.purchase10xpetsbutton", -340)); break;
            case "tutorial_auto": CheckAndStartTutorial(key, () => Waiting(() => StartBooster(key, Type.Auto))); break;
            case "tutorial_x2button": CheckAndStartTutorial(key, () => Waiting(() => StartBooster(key, Type.Speed))); break;
            case "tutorial_upgrade":
            case "tutorial_upgradesummon":
                CheckAndStartTutorial(key, () => Waiting(() =>
                {
                    CurrentTutorial = Type.Upgrade;
                    Main?.CheckMainRedDot();
                    Flat(key, TutorialTargets.Upgrade, Direction.Down, "message.tutorial.upgradebutton1", 0);
                }));
                break;
            case "tutorial_upgradeitem": CheckAndStartTutorial(key, () => Flat(key, TutorialTargets.UpgradeCell, Direction.Up, "message.tutorial.upgradebutton2", -490)); break;
            case "tutorial_upgradesummonitem": CheckAndStartTutorial(key, () => Flat(key, TutorialTargets.UpgradeSummonCell, Direction.Up, "message.tutorial.upgradebutton2", -490)); break;
            case "tutorial_dkstart": CheckAndStartTutorial(key, () => Waiting(() => Flat(key, TutorialTargets.DragonKnight, Direction.Left, null, 0))); break;
            case "tutorial_dkpopup": CheckAndStartTutorial(key, () => Flat(key, TutorialTargets.DKSummon, Direction.Down, null, 0)); break;
            case "tutorial_dkresult": CheckAndStartTutorial(key, () => Flat(key, TutorialTargets.DKResultOK, Direction.Down, null, 0)); break;
            case "tutorial_equip": CheckAndStartTutorial(key, () => Flat(key, TutorialTargets.EquipCell, Direction.Down, null, 0)); break;
            case "tutorial_dkequip": CheckAndStartTutorial(key, () => Flat(key, TutorialTargets.EquipButton, Direction.Down, null, 0)); break;
            default: Log.Warning($"Tutorial: no step \"{key}\""); break;
        }
    }

    /// <summary>The mission step came due with no mission complete: it starts once a reward is there to claim.</summary>
    private bool m_missionRewardPending;

    /// <summary>True while the mission step waits for a mission to be complete.</summary>
    public bool IsMissionRewardPending => m_missionRewardPending;

    /// <summary>
    /// The mission step points at the claim strip, so it starts only while the strip is shown. Due with the
    /// running mission not yet complete, it stays pending (nothing written, so the badges stay gated) and
    /// starts when a mission is there to claim; after the last mission there never will be one, and the
    /// step counts as done unseen.
    /// </summary>
    private void StartMissionReward()
    {
        const string key = "tutorial_missionreward";
        if (World.Store.GetInt(key, 0) != 0)
        {
            m_missionRewardPending = false;
            return;
        }
        if (Main is not { } main || !main.MissionClaimShown)
        {
            if (MissionsOver)
            {
                m_missionRewardPending = false;
                CheckAndStartTutorial(key, null);
            }
            else m_missionRewardPending = true;
            return;
        }
        m_missionRewardPending = false;
        CheckAndStartTutorial(key, () => Waiting(() => Flat(key, TutorialTargets.MissionComplete, Direction.Right, "message.tutorial.autobutton", -285, missionPlacement: true)));
    }

    /// <summary>A pending mission step starts when the meadow is free: no step running or waiting, no popup
    /// shown or queued, and the claim strip (or the end of the missions) there.</summary>
    private void CheckMissionRewardPending()
    {
        if (!m_missionRewardPending || IsTutorial || holdOnTutorialAction is not null || enableObject.ActiveSelf) return;
        if (Screens is not { } m || m.Status != GAMESTATUS.MAIN || m.IsPopupOpended() || m.IsWaitPopup()) return;
        if (MissionsOver || Main is { MissionClaimShown: true }) StartMissionReward();
    }

    /// <summary>The last mission is done: no reward will come to claim.</summary>
    private bool MissionsOver => MissionManager.ExistsIn(World) && MissionManager.In(World).CurrentMission is null;

    /// <summary>A step of the main screen waits while a popup is shown (replacing any step waiting before).</summary>
    private void Waiting(Action step)
    {
        if (CanTutorial()) step();
        else holdOnTutorialAction = step;
    }

    /// <summary>Seconds the overlay may stay up with nothing of a step on it (a hand-over or a pointer-off
    /// waiting for the next screen's step) before it is taken away.</summary>
    public const float EmptyOverlaySeconds = 2f;
    private float m_emptyOverlay;

    protected override void Update()
    {
        ClearEmptyOverlay();
        CheckMissionRewardPending();
        if (holdOnTutorialAction is not { } step) return;
        if (Screens is { } m && (m.IsPopupOpended() || m.IsWaitPopup())) return;
        holdOnTutorialAction = null;
        step();
    }

    /// <summary>A hand-over or a pointer-off keeps the shade while the next screen comes up, and that
    /// screen's step takes it over. When none does (its step was shown before, or the screen did not
    /// open), the shade would take every press for good: after a short while it goes, and the tutorial
    /// lets go.</summary>
    private void ClearEmptyOverlay()
    {
        bool empty = enableObject.ActiveSelf && ShownStep.Length == 0 && !Is3DTutorial && beforeParents.Count == 0;
        if (!empty || (Screens is { } m && m.IsWaitPopup()))
        {
            m_emptyOverlay = 0f;
            return;
        }
        m_emptyOverlay += World.Clock.UnscaledDeltaTime;
        if (m_emptyOverlay < EmptyOverlaySeconds) return;
        m_emptyOverlay = 0f;
        Log.Warning("Tutorial: no step took over the overlay; it is taken away");
        DisplayTutorial(false, true);
        StopTutorial();
    }

    private void StartPurchasePet()
    {
        if (UserManager.ExistsIn(World)) UserManager.In(World).AnalyticsLog("tutorial_begin");
        purchasePetCount = 0;
        CurrentTutorial = Type.PurchasePet;
        Flat("tutorial_purchasepet", TutorialTargets.SummonButton, Direction.Down, "message.tutorial.purchasepetbutton", -340);
    }

    private void StartBooster(string key, Type type)
    {
        CurrentTutorial = type;
        Main?.CheckMainRedDot();
        Flat(key, type == Type.Auto ? TutorialTargets.AutoButton : TutorialTargets.SpeedButton, Direction.Right,
            type == Type.Auto ? "message.tutorial.autobutton" : "message.tutorial.2xbutton1", type == Type.Auto ? -285 : -55);
        if (type == Type.Auto) Main?.DisplayAutoButtonADIcon(false);
        else Main?.DisplaySpeedButtonADIcon(false);
    }

    /// <summary>
    /// Shows a flat step: the shade, the control of <paramref name="target"/> lifted over it, the pointer
    /// bobbing toward it from the side of <paramref name="direction"/>, and the message of
    /// <paramref name="messageKey"/> (none hides it) at <paramref name="messageY"/> units from the middle
    /// of the window, downward being negative. A control that is not on screen ends the step at once.
    /// </summary>
    private void Flat(string key, string target, Direction direction, string? messageKey, float messageY, bool missionPlacement = false)
    {
        IsTutorial = true;
        ReturnLifted();
        DisplayTutorial(true, true);
        ShownStep = key;
        var control = TutorialTargets.Find(World, target);
        if (control is null)
        {
            Log.Warning($"Tutorial: \"{key}\" finds no \"{target}\" on screen; the step ends");
            DisplayTutorial(false, true);
            StopTutorial();
            return;
        }
        if (control.GetComponentInParent<UIScrollView>() is { } scroll && control.GetComponent<RectTransform>() is { } crt)
            scroll.ScrollToShow(crt);
        Lift(control);
        PointAt(control, direction, missionPlacement);
        if (messageKey is null) m_bubble.GameObject.SetActive(false);
        else
        {
            textMessage.Value = LocalizationManager.Localize(messageKey);
            m_messageY = -messageY;
            m_bubble.GameObject.SetActive(true);
        }
        m_pointedControl = control;
        m_pointDirection = direction;
        m_missionPlacement = missionPlacement;
        PlaceBubble();
    }

    private GameObject? m_pointedControl;
    private Direction m_pointDirection;
    private bool m_missionPlacement;
    private float m_messageY;
    private RectF m_pointedRect;

    /// <summary>The upward arrow's size against the others', and how far it is turned toward its control
    /// (degrees, clockwise).</summary>
    public const float UpPointerScale = 0.75f, UpPointerTilt = 25f;

    /// <summary>Offsets of the pointer's bob by direction: from where it starts to where it moves, away from
    /// the control's edge on the side it comes from. The upward one moves along its tilt, toward the
    /// control's lower left corner.</summary>
    public static (Vector2 start, Vector2 move) Offsets(Direction d) => d switch
    {
        Direction.Down => (new Vector2(0, -60), new Vector2(0, -30)),
        Direction.Up => (UpAxis * 30f, UpAxis * 8f),
        Direction.Left => (new Vector2(60, 0), new Vector2(30, 0)),
        _ => (new Vector2(-60, 0), new Vector2(-30, 0)),
    };

    /// <summary>From the upward arrow's tip back along its shaft (layout units, y downward).</summary>
    private static Vector2 UpAxis => new(-MathF.Sin(UpPointerTilt * MathF.PI / 180f), MathF.Cos(UpPointerTilt * MathF.PI / 180f));

    /// <summary>Points the flat pointer at the control as it is on screen now.</summary>
    private void PointAt(GameObject control, Direction direction, bool missionPlacement)
    {
        var screen = TutorialGlow.LastDrawnRect(control.GetComponent<RectTransform>()!);
        m_pointedRect = screen;
        var parent = pointer.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var size = parent.Rect.Size;
        var c = parent.ScreenToLocal(screen.Center);
        var tl = parent.ScreenToLocal(screen.Position);
        var br = parent.ScreenToLocal(new Vector2(screen.Right, screen.Bottom));
        Vector2 edge = direction switch
        {
            Direction.Down => new Vector2(c.X, tl.Y),
            // At the control's lower left corner: below a control of a list stands the next row's, whose
            // picture and price the arrow would cover; it comes from the gap left of them.
            Direction.Up => new Vector2(tl.X, br.Y),
            Direction.Left => new Vector2(br.X, c.Y),
            _ => new Vector2(tl.X, c.Y),
        };
        var (start, move) = Offsets(direction);
        if (missionPlacement)
        {
            // Along the strip's middle line, from a little right of the window's middle.
            edge = new Vector2(size.X * 0.5f, c.Y);
            start = new Vector2(30, 0);
            move = new Vector2(60, 0);
        }
        pointer.Show(Vector2.Zero, Vector2.Zero, edge + start, edge + move, direction);
    }

    /// <summary>Puts the speech panel at its place, kept inside the window and off the lifted control and
    /// the pointer (it moves to the other side of them when it would cover them).</summary>
    private void PlaceBubble()
    {
        if (!m_bubble.GameObject.ActiveSelf) return;
        var parent = m_bubble.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var size = parent.Rect.Size;
        float w = MathF.Min(620f, size.X - 40f), h = 150f;
        m_bubble.SizeDelta = new Vector2(w, h);
        float y = size.Y * 0.5f + m_messageY;
        var tl = parent.ScreenToLocal(m_pointedRect.Position);
        var br = parent.ScreenToLocal(new Vector2(m_pointedRect.Right, m_pointedRect.Bottom));
        // The area to keep clear: the control with the pointer's reach around it.
        const float reach = 180f;
        float top = tl.Y - reach, bottom = br.Y + reach;
        float left = tl.X - reach, right = br.X + reach;
        bool overlapsX = w * 0.5f + size.X * 0.5f > left && size.X * 0.5f - w * 0.5f < right;
        if (overlapsX && y + h * 0.5f > top && y - h * 0.5f < bottom)
            y = top - h * 0.5f > 20f ? top - h * 0.5f : bottom + h * 0.5f;
        y = Math.Clamp(y, h * 0.5f + 20f, MathF.Max(h * 0.5f + 20f, size.Y - h * 0.5f - 20f));
        m_bubble.AnchorMin = m_bubble.AnchorMax = Vector2.Zero;
        m_bubble.Pivot = new Vector2(0.5f, 0.5f);
        m_bubble.AnchoredPosition = new Vector2(size.X * 0.5f, y);
    }

    protected override void LateUpdate()
    {
        // The lifted control may move with its screen (a bar sliding in, a list scrolling): the pointer
        // and the panel follow it.
        if (m_pointedControl is { IsAlive: true } c && pointer.IsShown && m_glow.Target is not null)
        {
            var now = m_glow.TargetRect;
            if (Vector2.DistanceSquared(now.Center, m_pointedRect.Center) > 1f)
            {
                PointAt(c, m_pointDirection, m_missionPlacement);
                PlaceBubble();
            }
        }
        if (Is3DTutorial) UpdateHoles();
    }

    // ---- The field step ----------------------------------------------------------------------

    /// <summary>Points at two pets of id <paramref name="petNumber"/> and waits for the player to merge
    /// them: <paramref name="start"/> runs when the merge begins, <paramref name="done"/> when it is over.
    /// While a popup is shown, or fewer than two such pets can be touched, it tries again later.</summary>
    public void PlayMergeTutorial(int petNumber, Action? start, Action? done)
    {
        if (!CanTutorial())
        {
            HoldMerge(petNumber, start, done);
            return;
        }
        mergePets.Clear();
        if (RavuDivAnimalSystem.ExistsIn(World) && RavuDivAnimalSystem.In(World).GetPets(petNumber) is { } pets)
        {
            foreach (var p in pets)
            {
                if (mergePets.Count >= 2) break;
                if (p is { IsAlive: true, isControllable: true }) mergePets.Add(p);
            }
        }
        if (mergePets.Count < 2)
        {
            mergePets.Clear();
            HoldMerge(petNumber, start, done);
            return;
        }
        mergeStart = start;
        mergeDone = done;
        var lift = new Vector3(0f, PetLift, 0f);
        followObject1.SetTarget(mergePets[0], lift, true);
        followObject2.SetTarget(mergePets[1], lift, true);
        IsTutorial = true;
        Is3DTutorial = true;
        ReturnLifted();
        Display3DTutorial(true, false);
        pointer3D.m_targetCam = null;
        pointer3D.worldLift = lift;
        pointer3D.Show(mergePets[0].GameObject, mergePets[1].GameObject, Direction.Down);
        m_bubble3D.GameObject.SetActive(false);
        ShownStep = "merge";
        UpdateHoles();
    }

    /// <summary>The field step waiting to be tried again, and the one delegate that tries it: the wait for two
    /// pets is tried every frame, and makes nothing new while it lasts.</summary>
    private int m_heldMergePet;
    private Action? m_heldMergeStart, m_heldMergeDone, m_retryMerge;

    private void HoldMerge(int petNumber, Action? start, Action? done)
    {
        (m_heldMergePet, m_heldMergeStart, m_heldMergeDone) = (petNumber, start, done);
        holdOnTutorialAction = m_retryMerge ??= RetryMerge;
    }

    private void RetryMerge()
    {
        var (pet, start, done) = (m_heldMergePet, m_heldMergeStart, m_heldMergeDone);
        m_heldMergeStart = m_heldMergeDone = null;
        PlayMergeTutorial(pet, start, done);
    }

    /// <summary>How far above a pet's feet the pointer and the window in the shade aim (world units).</summary>
    public const float PetLift = 0.9f;

    /// <summary>The shade's windows over the two pets, as big as the pets look on screen.</summary>
    private void UpdateHoles()
    {
        var holes = imageBackground3D.Holes;
        holes.Clear();
        foreach (var pet in mergePets)
        {
            if (pet is not { IsAlive: true }) continue;
            var cam = CommonLogic.FindCameraForLayer(pet.GameObject.Layer);
            if (cam is null) continue;
            var centre = pet.Transform.Position + new Vector3(0f, PetLift, 0f);
            var a = cam.WorldToScreen(centre);
            var b = cam.WorldToScreen(centre + new Vector3(1.3f * MathF.Max(0.6f, pet.Transform.LocalScale.X), 0f, 0f));
            float r = Math.Clamp(Vector2.Distance(a, b), 30f, 260f);
            if (float.IsFinite(a.X) && float.IsFinite(a.Y)) holes.Add((a, r));
        }
    }

    /// <summary>The pets for the field step: those of the step's two kinds.</summary>
    private bool IsMergePair(AnimalComponent a, AnimalComponent b)
    {
        bool hasA = false, hasB = false;
        foreach (var p in mergePets)
        {
            if (p is null) continue;
            if (p.ID == a.ID) hasA = true;
            if (p.ID == b.ID) hasB = true;
        }
        return hasA && hasB;
    }

    public void PetMergeStart(AnimalComponent from, AnimalComponent to)
    {
        if (IsMergePair(from, to)) mergeStart?.Invoke();
    }

    public void PetMergeDone(AnimalComponent from, AnimalComponent to)
    {
        if (!IsMergePair(from, to)) return;
        mergePets.Clear();
        var done = mergeDone;
        mergeStart = mergeDone = null;
        done?.Invoke();
    }

    // ---- Press reports -----------------------------------------------------------------------

    public void ReportTutorial(string what)
    {
        switch (what)
        {
            case "PurchasePetButtonClicked": PurchasePetButtonClicked(); break;
            case "SpecialSummonButtonClicked": EndIf("tutorial_specialsummon"); break;
            case "StageButtonClicked": HandOverIf("tutorial_stage"); break;
            case "StartStage": EndIf("tutorial_stagepopup"); break;
            case "OnClickMissionReward": EndIf("tutorial_missionreward"); break;
            case "StartDungeon": EndIf("tutorial_dungeon"); break;
            case "DragonButtonClicked": HandOverIf("tutorial_dragon"); break;
            case "StopTutorial": EndIf("tutorial_dragonpopup"); break;
            case "AutoButtonClicked":
                if (EndIf("tutorial_auto")) Main?.CheckMainRedDot();
                break;
            case "X2ButtonClicked": X2ButtonClicked(); break;
            case "UpgradeButtonClicked": UpgradeButtonClicked(); break;
            case "UpgradePetButtonClicked": UpgradePetButtonClicked(); break;
            case "DKButtonClicked": OverlayOffIf("tutorial_dkstart"); break;
            case "DKSummonButtonClicked": OverlayOffIf("tutorial_dkpopup"); break;
            case "EquipCellClicked": OverlayOffIf("tutorial_equip"); break;
            case "DKEquipButtonClicked": EndIf("tutorial_dkequip"); break;
            default: Log.Warning($"Tutorial: no report \"{what}\""); break;
        }
    }

    /// <summary>Ends the shown step when it is <paramref name="key"/>; true when it did.</summary>
    private bool EndIf(string key)
    {
        if (ShownStep != key) return false;
        DisplayTutorial(false, true);
        StopTutorial();
        return true;
    }

    /// <summary>The press opens a popup whose own step carries on: the tutorial lets go of the press and
    /// of the control but keeps the shade while the popup comes up.</summary>
    private void HandOverIf(string key)
    {
        if (ShownStep != key) return;
        IsTutorial = false;
        pointer.Hide();
        m_bubble.GameObject.SetActive(false);
        ReturnLifted();
        ShownStep = "";
        m_pointedControl = null;
    }

    /// <summary>The Dragon Knight's chain: the overlay goes, the next screen's step brings it back.</summary>
    private void OverlayOffIf(string key)
    {
        if (ShownStep != key) return;
        DisplayTutorial(false, true);
        IsTutorial = false;
    }

    private void PurchasePetButtonClicked()
    {
        if (CurrentTutorial == Type.PurchasePet)
        {
            if (purchasePetCount < 1)
            {
                purchasePetCount++;
                return;
            }
            DisplayTutorial(false, true);
            StopTutorial();
            PlayMergeTutorial(1,
                () => { Display3DTutorial(false, false); Is3DTutorial = false; },
                () => { IsTutorial = false; Main?.SetMain(); });
        }
        else if (CurrentTutorial == Type.Speed && ShownStep == "tutorial_x2button_summon")
        {
            DisplayTutorial(false, true);
            StopTutorial();
            Main?.CheckMainRedDot();
        }
    }

    private void X2ButtonClicked()
    {
        if (ShownStep != "tutorial_x2button") return;
        DisplayTutorial(false, true);
        DisplayTutorial(true, true);
        if (UserManager.ExistsIn(World) && UserManager.In(World).PurchaseAnimalCount <= 0) UserManager.In(World).PurchaseAnimalCount += 1;
        Flat("tutorial_x2button_summon", TutorialTargets.SummonFill, Direction.Down, "message.tutorial.2xbutton2", -340);
    }

    private void UpgradeButtonClicked()
    {
        if (ShownStep is not ("tutorial_upgrade" or "tutorial_upgradesummon")) return;
        pointer.Hide();
        m_bubble.GameObject.SetActive(false);
        ReturnLifted();
        ShownStep = "";
        m_pointedControl = null;
    }

    private void UpgradePetButtonClicked()
    {
        if (ShownStep is not ("tutorial_upgradeitem" or "tutorial_upgradesummonitem")) return;
        DisplayTutorial(false, true);
        StopTutorial();
        if (Screens is { } m)
        {
            m.upgradePopup.EnableUpgrade();
            m.uiMain.CheckMainRedDot();
        }
    }
}
