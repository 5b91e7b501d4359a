/*
 * Exercises GUIManager's screen history and its popup controller's stack in a headless world. The
 * constructor builds the named roots, registers templates that make the two test classes, and only
 * then creates the manager and loads the scene data. Tests open screens and popups, close them or
 * press back, and read the active flags, the stack and the history, some at once and others after
 * frames have run. Tests that listen to static events unsubscribe in a finally block, so no
 * handler outlives its test.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.UI;

/// <summary>A framework popup made from the "UI/Popup Canvas (Alert)" template.</summary>
public sealed class TestFrameworkPopup : UIPopupBase
{
    public int Clicked = -1;
    public override UIPopupType GetPopupType() => UIPopupType.Alert;
    public void SetIgnoreEsc(bool ignore) => ignoreESCKey = ignore;
}

/// <summary>A framework screen that closes at once and reports it.</summary>
public sealed class TestScreen : UIBase
{
    public UIType Type;
    public int Initialized, Disposed, Opened;
    public List<int> Displays = new();
    public override void Initialize() { Initialized++; m_isInitialized = true; }
    public override void Dispose() => Disposed++;
    public override void Open() => Opened++;
    /// <summary>Close a frame later, as a screen with a closing animation would.</summary>
    public bool CloseLater;
    /// <summary>
    /// Hides first, then reports the close, in both branches. The immediate branch finishes inside
    /// the call; with CloseLater the same two steps wait one frame, which lets a test look at the
    /// manager while a close is pending.
    /// </summary>
    public override void Close()
    {
        if (CloseLater) { StartRoutine(CloseNextFrame()); return; }
        Hide();
        SendClosedEvent();
    }
    private System.Collections.IEnumerator CloseNextFrame()
    {
        yield return null;
        Hide();
        SendClosedEvent();
    }
    public override UIType GetUIType() => Type;
    /// <summary>
    /// Keeps each display type in order, so Displays[^1] is the variant last shown.
    /// </summary>
    public override void Display(int type) { Displays.Add(type); base.Display(type); }
}

/// <summary>The screen history and popup stack of the framework.</summary>
public sealed class FrameworkTests : IDisposable
{
    private readonly HeadlessHost m_host;
    private readonly GUIManager m_gui;
    private readonly Transform m_uiRoot;
    private readonly Transform m_popupRoot;
    private int m_templatesMade;

    public FrameworkTests()
    {
        m_host = new HeadlessHost();
        // The names of the two roots matter: InitializeCurrentSceneData takes no arguments and
        // finds these objects by name, so they must exist before it is called.
        var root = new GameObject("UI Root");
        m_uiRoot = root.Transform;
        var popupRoot = new GameObject("Popup Root", m_uiRoot);
        popupRoot.AddComponent<RectTransform>();
        popupRoot.AddComponent<Canvas>();
        m_popupRoot = popupRoot.Transform;
        m_host.World.Resources.RegisterTemplate("UI/Popup Canvas (Alert)", (w, parent) =>
        {
            m_templatesMade++;
            var go = new GameObject(w, "made", parent);
            go.AddComponent<RectTransform>().Stretch();
            var p = go.AddComponent<TestFrameworkPopup>();
            p.BuildView(new Vector2(500, 400), "", "Notice");
            return go;
        });
        foreach (var type in new[] { UIType.Main, UIType.Top, UIType.EventBoard })
        {
            var t = type;
            m_host.World.Resources.RegisterTemplate($"UI/Canvas ({t})", (w, parent) =>
            {
                var go = new GameObject(w, "made", parent);
                go.AddComponent<RectTransform>();
                go.AddComponent<TestScreen>().Type = t;
                return go;
            });
        }
        m_gui = GUIManager.Create();
        m_gui.InitializeCurrentSceneData();
        m_host.Step();
    }

    public void Dispose()
    {
        m_host.Dispose();
    }

    /// <summary>
    /// Works for Main, Top and EventBoard, the types with a registered template. The variant is the
    /// number the screen gets in Display; passing true for over keeps the screen below visible
    /// instead of hiding it.
    /// </summary>
    private TestScreen Open(UIType type, int variant, bool over) => (TestScreen)m_gui.Open(type, variant, over)!;

    [Fact]
    public void GetCurrentUI_on_an_empty_history_logs_the_error_and_gives_none()
    {
        Assert.Null(m_gui.GetCurrentUI());
        Assert.Equal(1, m_host.World.Log.Count("[ERROR] GetCurrentUI: count <= 0"));
        // GetCurrentUIScreenType asks for the current screen itself, so it logs the same error
        // once more, taking the count from 1 to 2, and falls back to 0.
        Assert.Equal(0, m_gui.GetCurrentUIScreenType());
        Assert.Equal(2, m_host.World.Log.Count("[ERROR] GetCurrentUI: count <= 0"));
    }

    [Fact]
    public void Scene_data_finds_the_roots_by_name()
    {
        Assert.Same(m_uiRoot, m_gui.UIRootTransform);
        Assert.Same(m_popupRoot, m_gui.PopupController.PopupUIRoot);
    }

    [Fact]
    public void GeneratePopup_makes_a_second_instance_while_one_is_shown_and_reuses_a_hidden_free_one()
    {
        var pc = m_gui.PopupController;
        var a = (TestFrameworkPopup)pc.GeneratePopup(UIPopupType.Alert, false)!;
        Assert.Equal("Popup Canvas (Alert)", a.Name);
        Assert.True(a.IsActive());
        Assert.False(a.IsFree());
        Assert.Equal(1, a.GetDepth());

        var b = (TestFrameworkPopup)pc.GeneratePopup(UIPopupType.Alert, false)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, m_templatesMade);
        Assert.Equal(2, b.GetDepth());
        Assert.Equal(2, pc.GetCurrentEnablePopupCount());

        // The top one closes by its cancel button: off the stack, then hidden and free after "Popup_close".
        b.buttonClickEvent(UIPopupBase.cancelButtonIndex, true);
        Assert.Single(pc.PopupStack);
        Assert.True(b.IsActive());
        Assert.True(m_host.RunUntil(() => !b.IsActive(), 60));
        Assert.True(b.IsFree());

        var c = pc.GeneratePopup(UIPopupType.Alert, false);
        Assert.Same(b, c);                               // reused, not made again
        Assert.Equal(2, m_templatesMade);
        Assert.Equal(2, m_popupRoot.ChildCount);
    }

    [Fact]
    public void A_hidden_popup_still_in_use_is_not_reused()
    {
        var pc = m_gui.PopupController;
        var a = pc.GeneratePopup(UIPopupType.Alert, false)!;
        var b = pc.GeneratePopup(UIPopupType.Alert, true)!;   // the one below is disabled, not freed
        Assert.False(a.IsActive());
        Assert.False(a.IsFree());
        Assert.NotSame(a, b);
        // Popup b is shown, and a is hidden but still in use, so neither can be reused and a third
        // one is made.
        var c = pc.GeneratePopup(UIPopupType.Alert, false)!;
        Assert.NotSame(a, c);
        Assert.Equal(3, m_templatesMade);
    }

    [Fact]
    public void Closing_the_top_popup_enables_the_one_below_again()
    {
        var pc = m_gui.PopupController;
        var a = pc.GeneratePopup(UIPopupType.Alert, false)!;
        var b = (UIPopupBase)pc.GeneratePopup(UIPopupType.Alert, true)!;
        Assert.False(a.IsActive());
        int enabled = 0;
        // The static event is not tied to one popup, so the handler counts only the calls for a.
        Action<UIPopupBase> onEnabled = p => { if (p == (UIPopupBase)a) enabled++; };
        UIPopupBase.PopupEnabledEvent += onEnabled;
        try
        {
            b.buttonClickEvent(1, true);
            // Popup a is active again within the click; time then runs on so that its opening
            // animation can end and raise the event.
            Assert.True(a.IsActive());
            m_host.RunSeconds(0.5f);
            Assert.Equal(1, enabled);                    // "Popup_open" of the one below reached its end
        }
        finally { UIPopupBase.PopupEnabledEvent -= onEnabled; }
    }

    [Fact]
    public void Back_press_goes_to_the_popup_stack_first_then_down_the_history()
    {
        var main = Open(UIType.Main, 0, false);
        var top = Open(UIType.Top, 3, false);
        Assert.False(main.IsActive());                   // covered and hidden
        var pc = m_gui.PopupController;
        var popup = (TestFrameworkPopup)pc.GeneratePopup(UIPopupType.Alert, false)!;
        int clicked = -1;
        popup.SetViewDelegate(new PopupViewDelegate { ButtonClicked = i => clicked = i }, false);

        // The first press acts as a click on the cancel button: the delegate gets its index, the
        // stack empties at once and the screen below stays as it was.
        m_gui.OnBackPressed();
        Assert.Equal(UIPopupBase.cancelButtonIndex, clicked);
        Assert.Empty(pc.PopupStack);
        Assert.True(top.IsActive());

        m_gui.OnBackPressed();                           // the popup is still closing: it is off the stack
        Assert.False(top.IsActive());
        Assert.True(main.IsActive());
        Assert.Same(main, m_gui.GetCurrentUI());
    }

    [Fact]
    public void A_popup_that_ignores_the_back_key_swallows_it()
    {
        Open(UIType.Main, 0, false);
        var popup = (TestFrameworkPopup)m_gui.PopupController.GeneratePopup(UIPopupType.Alert, false)!;
        popup.SetIgnoreEsc(true);
        m_gui.OnBackPressed();
        Assert.True(popup.IsActive());
        Assert.Single(m_gui.Histories);
    }

    [Fact]
    public void Closing_a_screen_redisplays_the_ones_it_covered()
    {
        var main = Open(UIType.Main, 1, false);
        var top = Open(UIType.Top, 2, true);             // over the main screen, which stays
        Assert.True(main.IsActive());
        var board = Open(UIType.EventBoard, 4, false);   // hides both below
        Assert.False(main.IsActive());
        Assert.False(top.IsActive());
        var shown = new List<UIType>();
        Action<UIType> onShown = shown.Add;
        GUIManager.UIDisplayedEvent += onShown;
        try
        {
            // Closing the board shows what lay beneath it from the bottom up: Main first with
            // variant 1, then Top with variant 2. Main has to return as well, because Top was
            // opened over it rather than in its place.
            board.Close();
            Assert.True(main.IsActive());
            Assert.True(top.IsActive());
            Assert.Equal(new[] { UIType.Main, UIType.Top }, shown);
            Assert.Equal(2, top.Displays[^1]);
            Assert.Equal(1, main.Displays[^1]);
            Assert.Equal(2, m_gui.GetCurrentUIScreenType());
        }
        finally { GUIManager.UIDisplayedEvent -= onShown; }
    }

    [Fact]
    public void ClearHistories_closes_down_to_the_bottom_screen_then_reports()
    {
        var main = Open(UIType.Main, 0, false);
        Open(UIType.Top, 0, false);
        // The delay is set on the top screen so that ClearHistories cannot finish in its own call,
        // which makes IsClearing and the second request observable.
        Open(UIType.EventBoard, 0, false).CloseLater = true;
        int done = 0;
        m_gui.ClearHistories(() => done++);
        Assert.True(m_gui.IsClearing);
        Assert.Equal(0, done);                           // the top screen has not closed yet
        // Had this callback been run as well, done would reach 11; the final 1 shows it was
        // dropped.
        m_gui.ClearHistories(() => done += 10);          // ignored while clearing
        m_host.RunFrames(3);
        Assert.Equal(1, done);
        Assert.Single(m_gui.Histories);
        Assert.Same(main, m_gui.GetCurrentUI());
        Assert.False(main.IsActive());                   // the bottom screen is not redisplayed by a clear
        Assert.False(m_gui.IsClearing);
    }

    [Fact]
    public void Screens_are_made_once_and_registered_and_scene_disposal_forgets_them()
    {
        var a = m_gui.GetUI(UIType.Main);
        var b = m_gui.GetUI(UIType.Main);
        Assert.Same(a, b);
        Assert.Equal(1, ((TestScreen)a!).Initialized);
        Assert.Equal("Canvas (Main)", ((Component)a).Name);
        // Puts a screen in the history, so the disposal below has both a registered screen and a
        // history entry to clear.
        Open(UIType.Main, 0, false);
        m_gui.DisposeOfCurrentSceneData();
        Assert.Equal(1, ((TestScreen)a).Disposed);
        Assert.Empty(m_gui.Screens);
        Assert.Empty(m_gui.Histories);
    }

    [Fact]
    public void Pending_openings_run_in_order_on_the_next_frame_and_are_announced()
    {
        var pc = m_gui.PopupController;
        var order = new List<string>();
        var announced = new List<UIPopupType>();
        Action<UIPopupType> onOpened = announced.Add;
        UIPopupManager.NewPopupOpenedEvent += onOpened;
        try
        {
            pc.ReserveDisplayPopup(UIPopupType.Alert, () => order.Add("a"));
            pc.ReserveDisplayPopup(UIPopupType.Nothing, () => order.Add("b"));
            // ShouldDisplayPopup is true while openings wait and false once the step has run both.
            // The Nothing entry is run and announced like the other.
            Assert.True(pc.ShouldDisplayPopup());
            m_host.Step();
            Assert.Equal(new[] { "a", "b" }, order);
            Assert.Equal(new[] { UIPopupType.Alert, UIPopupType.Nothing }, announced);
            Assert.False(pc.ShouldDisplayPopup());
        }
        finally { UIPopupManager.NewPopupOpenedEvent -= onOpened; }
    }

    [Fact]
    public void The_system_back_press_reaches_the_framework_until_it_is_destroyed()
    {
        var listeners = new List<Action>();
        // A second host with its own services, because the listener hooks must be in place before
        // GUIManager.Create subscribes; the manager from the constructor already exists by now.
        using var host = new HeadlessHost();
        var links = TestServices.Install(host.World);
        links.AddBackPressedListener = listeners.Add;
        // List.Remove drops a delegate equal to the one passed, so the manager must hand back the
        // same target and method it registered.
        links.RemoveBackPressedListener = a => listeners.Remove(a);
        var gui = GUIManager.Create();
        Assert.Single(listeners);
        gui.GameObject.Destroy();
        // The list is read after a frame, which gives the destroyed object time to run its
        // clean-up.
        host.Step();
        Assert.Empty(listeners);
    }
}
