using System.Collections;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// The framework's screen history and popup stack. Screens are found by kind ("Canvas ({kind})"
/// under the scene's "UI Root", made from "UI/Canvas ({kind})" when missing), opened over the history
/// and closed back down it; the back key goes to the popup stack first, then down the history. The
/// scene flow sets the per-scene data up after a scene loads and disposes of it before a change.
/// </summary>
public sealed class GUIManager : TMonoSingleton<GUIManager>
{
    public const string UIRootName = "UI Root";
    public const string PopupRootName = "Popup Root";
    public const string CurrentUIError = "[ERROR] GetCurrentUI: count <= 0";

    /// <summary>Raised when a screen is displayed, with its kind.</summary>
    public static event Action<UIType>? UIDisplayedEvent
    {
        add => FrameworkEvents.Current.UIDisplayed += value;
        remove => FrameworkEvents.Current.UIDisplayed -= value;
    }

    public static event Action? materialRefresh
    {
        add => FrameworkEvents.Current.MaterialRefresh += value;
        remove => FrameworkEvents.Current.MaterialRefresh -= value;
    }

    private List<IUI> m_currentSceneScreenUIList = new();
    private readonly Dictionary<UIType, Template> m_currentSceneScreenUIPrefabs = new();
    private List<UIHistoryData> m_currentOpenedUIHistories = new();
    private Transform? currentSceneUIRootTransform;
    private UIPopupManager m_popupController = null!;
    private bool m_isClearing;
    private bool m_subscribed;
    private Action? m_backPressed;

    public UIPopupManager PopupController => m_popupController;
    public int CurrentChatChanelIndex { get; set; }
    public IReadOnlyList<UIHistoryData> Histories => m_currentOpenedUIHistories;
    public IReadOnlyList<IUI> Screens => m_currentSceneScreenUIList;
    public Transform? UIRootTransform => currentSceneUIRootTransform;
    public bool IsClearing => m_isClearing;

    public override void Initialize()
    {
        m_currentSceneScreenUIList = new List<IUI>();
        m_currentOpenedUIHistories = new List<UIHistoryData>();
        m_popupController = new UIPopupManager(World);
        UIBase.ClosedEvent += OnUIClosed;
        UIPopupBase.PopupDestroyedEvent += OnPopupDestroyed;
        m_backPressed = OnBackPressed;
        World.Game().BackKey.AddListener(m_backPressed);
        m_subscribed = true;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!m_subscribed) return;
        m_subscribed = false;
        UIBase.ClosedEvent -= OnUIClosed;
        UIPopupBase.PopupDestroyedEvent -= OnPopupDestroyed;
        if (m_backPressed is not null) World.Game().BackKey.RemoveListener(m_backPressed);
    }

    /// <summary>False (and the shared subscriptions dropped) for a manager left behind by a torn-down world.</summary>
    private bool Live()
    {
        if (IsAlive && World == World.CurrentOrNull) return true;
        Unsubscribe();
        return false;
    }

    protected override void Update()
    {
        if (m_popupController.ShouldDisplayPopup()) m_popupController.DisplayPopupList();
    }

    // ---- Scene data -------------------------------------------------------------------------

    /// <summary>After a scene is loaded: finds "UI Root" and its "Popup Root", and initialises the registered screens.</summary>
    public void InitializeCurrentSceneData()
    {
        currentSceneUIRootTransform = World.Find(UIRootName)?.Transform;
        SetCurrentScenePopupCanvasToPopupController(currentSceneUIRootTransform?.Find(PopupRootName));
        foreach (var ui in m_currentSceneScreenUIList.ToArray()) ui.Initialize();
    }

    /// <summary>Before a scene change: disposes of every registered screen and forgets them and the history.</summary>
    public void DisposeOfCurrentSceneData()
    {
        foreach (var ui in m_currentSceneScreenUIList.ToArray()) ui.Dispose();
        m_currentSceneScreenUIList.Clear();
        m_currentOpenedUIHistories.Clear();
    }

    public void SetCurrentScenePopupCanvasToPopupController(Transform? root) => m_popupController.SetPopupUIRoot(root);

    // ---- Screens ----------------------------------------------------------------------------

    /// <summary>The screen of a kind: registered, found under the root, or made from its template; none when there is none.</summary>
    public IUI? GetUI(UIType type)
    {
        foreach (var registered in m_currentSceneScreenUIList)
            if (registered.GetUIType() == type) return registered;
        string name = $"Canvas ({type})";
        var root = currentSceneUIRootTransform;
        GameObject? go = root?.Find(name)?.GameObject;
        if (go is null && root is not null && World.Resources.LoadTemplate("UI/" + name) is { } template)
            go = World.Instantiate(template, root);
        if (go?.GetComponent<IUI>() is not { } ui) return null;
        m_currentSceneScreenUIList.Add(ui);
        ui.SetCanvasCamera();
        ui.Initialize();
        return ui;
    }

    /// <summary>Opens a screen over the history; unless <paramref name="overBeforeUI"/>, the screens it covers are hidden.</summary>
    public IUI? Open(UIType type, int uiScreenType, bool overBeforeUI)
    {
        var ui = GetUI(type);
        if (ui is null)
        {
            Log.Warning($"GUIManager.Open: no screen for {type}");
            return null;
        }
        ui.Open();
        if (!overBeforeUI && m_currentOpenedUIHistories.Count > 0) HideRecentUIs();
        m_currentOpenedUIHistories.Add(new UIHistoryData(ui, uiScreenType, overBeforeUI));
        ui.Display(uiScreenType);
        FrameworkEvents.Of(World).UIDisplayed?.Invoke(type);
        return ui;
    }

    private void HideRecentUIs()
    {
        for (int i = m_currentOpenedUIHistories.Count - 1; i >= 0; i--)
        {
            var entry = m_currentOpenedUIHistories[i];
            entry.ui.Hide();
            if (!entry.overBeforeUI) break;
        }
    }

    private void OnUIClosed(IUI ui)
    {
        if (!Live()) return;
        if (m_currentOpenedUIHistories.Count == 0) return;
        m_currentOpenedUIHistories.RemoveAt(m_currentOpenedUIHistories.Count - 1);
        if (m_isClearing || m_currentOpenedUIHistories.Count == 0) return;
        Redisplay(m_currentOpenedUIHistories.Count - 1);
    }

    /// <summary>Shows history entry <paramref name="index"/>, after the entries it was opened over.</summary>
    private void Redisplay(int index)
    {
        var entry = m_currentOpenedUIHistories[index];
        if (index > 0 && entry.overBeforeUI) Redisplay(index - 1);
        entry.ui.Display(entry.uiTypeIndex);
        FrameworkEvents.Of(World).UIDisplayed?.Invoke(entry.ui.GetUIType());
    }

    public void Close(UIType type) => GetUI(type)?.Close();

    public void CloseAll()
    {
        foreach (var ui in m_currentSceneScreenUIList.ToArray())
            if (ui.IsActive()) ui.Close();
    }

    /// <summary>Closes the history's screens down to the bottom one, then runs <paramref name="clearDone"/> once they
    /// have all reported closed. Ignored while a clear runs.</summary>
    public void ClearHistories(Action? clearDone)
    {
        if (m_isClearing) return;
        m_isClearing = true;
        var entries = m_currentOpenedUIHistories.ToArray();
        for (int i = entries.Length - 1; i >= 1; i--) entries[i].ui.Close();
        StartRoutine(WaitForClear(clearDone));
    }

    private IEnumerator WaitForClear(Action? clearDone)
    {
        while (m_currentOpenedUIHistories.Count > 1) yield return null;
        clearDone?.Invoke();
        m_isClearing = false;
    }

    public void ChangeCurrentUIScreenType(int type)
    {
        if (m_currentOpenedUIHistories.Count > 0) m_currentOpenedUIHistories[^1].uiTypeIndex = type;
    }

    /// <summary>The screen on top of the history; none (with an error line) when the history is empty.</summary>
    public IUI? GetCurrentUI()
    {
        if (m_currentOpenedUIHistories.Count <= 0)
        {
            World.Log.Warning(CurrentUIError);
            return null;
        }
        return m_currentOpenedUIHistories[^1].ui;
    }

    public int GetCurrentUIScreenType()
    {
        if (m_currentOpenedUIHistories.Count <= 0)
        {
            World.Log.Warning(CurrentUIError);
            return 0;
        }
        return m_currentOpenedUIHistories[^1].uiTypeIndex;
    }

    /// <summary>The back key: the popup stack from the top, then the history from the top; the first that takes it ends the search.</summary>
    public void OnBackPressed()
    {
        if (!Live()) return;
        var popups = m_popupController.m_popupList;
        for (int i = popups.Count - 1; i >= 0; i--)
            if (popups[i].OnBackPressed()) return;
        for (int i = m_currentOpenedUIHistories.Count - 1; i >= 0; i--)
            if (m_currentOpenedUIHistories[i].ui.OnBackPressed()) return;
    }

    public void MaterialRefresh() => FrameworkEvents.Of(World).MaterialRefresh?.Invoke();

    private void OnPopupDestroyed(UIPopupBase popup)
    {
        if (!Live()) return;
        m_popupController.OnPopupDestroyed(popup);
    }
}
