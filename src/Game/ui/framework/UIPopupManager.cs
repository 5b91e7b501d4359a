using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The framework's popup stack (top last) and its list of popup openings waiting for the next frame.
/// Popups are made from the templates "UI/Popup Canvas ({kind})" under the popup root and reused
/// once hidden and free.
/// </summary>
public sealed class UIPopupManager
{
    /// <summary>Raised after a pending or direct popup opening has run, with its kind.</summary>
    public static event Action<UIPopupType>? NewPopupOpenedEvent
    {
        add => FrameworkEvents.Current.NewPopupOpened += value;
        remove => FrameworkEvents.Current.NewPopupOpened -= value;
    }

    private readonly World m_world;
    internal readonly List<IUIPopUp> m_popupList = new();

    public UIPopupManager(World world) => m_world = world;
    private readonly List<(UIPopupType type, Action action)> shouldDisplayPopupList = new();
    private Transform? m_popupUIRoot;

    public IReadOnlyList<IUIPopUp> PopupStack => m_popupList;
    public Transform? PopupUIRoot => m_popupUIRoot;

    public static string PopupName(UIPopupType type) => $"Popup Canvas ({type})";

    /// <summary>Opens a popup of a kind on top of the stack: a hidden, free one of that kind under the popup
    /// root is reused, else one is made from its template. With <paramref name="disableBeforePopup"/> the
    /// popup below is disabled first. None when there is no popup root or no template.</summary>
    public IUIPopUp? GeneratePopup(UIPopupType type, bool disableBeforePopup)
    {
        if (disableBeforePopup && m_popupList.Count > 0) m_popupList[^1].DisablePopup();
        var root = m_popupUIRoot;
        if (root is null || !root.GameObject.IsAlive)
        {
            Log.Warning($"GeneratePopup: no popup root for {type}");
            return null;
        }
        string name = PopupName(type);
        IUIPopUp? popup = null;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).GameObject;
            if (child.Name != name || child.ActiveSelf || !child.IsAlive) continue;
            if (child.GetComponent<IUIPopUp>() is { } p && p.IsFree()) { popup = p; break; }
        }
        if (popup is null)
        {
            var template = root.GameObject.World.Resources.LoadTemplate("UI/" + name);
            if (template is null)
            {
                Log.Warning($"GeneratePopup: no template UI/{name}");
                return null;
            }
            var go = root.GameObject.World.Instantiate(template, root);
            popup = go.GetComponent<IUIPopUp>();
            if (popup is null)
            {
                Log.Warning($"GeneratePopup: UI/{name} has no popup component");
                go.Destroy();
                return null;
            }
        }
        m_popupList.Add(popup);
        popup.SetDepth(m_popupList.Count);
        popup.EnablePopup();
        return popup;
    }

    /// <summary>The topmost popup of a kind on the stack, or none.</summary>
    public IUIPopUp? GetCurrentPopup(UIPopupType type)
    {
        for (int i = m_popupList.Count - 1; i >= 0; i--)
            if (m_popupList[i].GetPopupType() == type) return m_popupList[i];
        return null;
    }

    public int GetCurrentEnablePopupCount()
    {
        int n = 0;
        for (int i = 0; i < m_popupList.Count; i++) if (m_popupList[i].IsActive()) n++;
        return n;
    }

    /// <summary>The kind of the topmost shown popup, or <see cref="UIPopupType.Nothing"/>.</summary>
    public UIPopupType GetCurrentEnabledPopup()
    {
        for (int i = m_popupList.Count - 1; i >= 0; i--)
            if (m_popupList[i].IsActive()) return m_popupList[i].GetPopupType();
        return UIPopupType.Nothing;
    }

    /// <summary>Gives the topmost shown popup the back key; false when none is shown.</summary>
    public bool CheckShoudCloseAPopupAndClose()
    {
        for (int i = m_popupList.Count - 1; i >= 0; i--)
            if (m_popupList[i].IsActive()) return m_popupList[i].OnBackPressed();
        return false;
    }

    /// <summary>Empties the stack and the pending openings (the scene is changing).</summary>
    public void ClearPopups()
    {
        m_popupList.Clear();
        shouldDisplayPopupList.Clear();
    }

    /// <summary>Runs an opening now and announces it.</summary>
    public void DisplayPopup(UIPopupType type, Action f)
    {
        f();
        FrameworkEvents.Of(m_world).NewPopupOpened?.Invoke(type);
    }

    /// <summary>Adds an opening to run on the next frame.</summary>
    public void ReserveDisplayPopup(UIPopupType type, Action f) => shouldDisplayPopupList.Add((type, f));

    public bool ShouldDisplayPopup() => shouldDisplayPopupList.Count > 0;

    /// <summary>Runs every pending opening in order, each followed by its announcement, and empties the list
    /// (openings added meanwhile wait for the next frame).</summary>
    public void DisplayPopupList()
    {
        int n = shouldDisplayPopupList.Count;
        for (int i = 0; i < n; i++)
        {
            var (type, action) = shouldDisplayPopupList[i];
            action();
            FrameworkEvents.Of(m_world).NewPopupOpened?.Invoke(type);
        }
        shouldDisplayPopupList.RemoveRange(0, Math.Min(n, shouldDisplayPopupList.Count));
    }

    /// <summary>Kept for callers of the framework; the game's alert is <see cref="UIAlertPopup"/>.</summary>
    public void DisplayAlertPopup(string message, PopupViewDelegate? viewDelegate, bool useTwoButton, bool disableBeforePopup) { }

    public void SetPopupUIRoot(Transform? root) => m_popupUIRoot = root;

    /// <summary>A popup closed by its button: off the stack, and the new top is enabled again.</summary>
    internal void OnPopupDestroyed(UIPopupBase popup)
    {
        m_popupList.Remove(popup);
        if (m_popupList.Count > 0) m_popupList[^1].EnablePopup();
    }
}
