using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Kinds of framework screens.</summary>
public enum UIType { Main = 0, Top = 1, EventBoard = 2 }

/// <summary>Kinds of framework popups; the names find popup templates ("UI/Popup Canvas (Alert)").</summary>
public enum UIPopupType { Nothing = 0, Alert = 1 }

/// <summary>A framework screen.</summary>
public interface IUI
{
    bool OnBackPressed();
    void Display(int type);
    void Hide();
    void Open();
    void Close();
    void SetCanvasCamera();
    void Initialize();
    void Dispose();
    bool IsActive();
    UIType GetUIType();
}

/// <summary>A framework popup.</summary>
public interface IUIPopUp
{
    int GetDepth();
    void SetDepth(int depth);
    bool IsActive();
    bool IsFree();
    bool OnBackPressed();
    UIPopupType GetPopupType();
    void EnablePopup();
    void DisablePopup();
}

/// <summary>Tells a popup's owner which of its buttons was pressed.</summary>
public sealed class PopupViewDelegate
{
    public Action<int>? ButtonClicked;
}

/// <summary>One entry of the screen history.</summary>
public sealed class UIHistoryData
{
    public IUI ui;
    /// <summary>The display variant passed to <see cref="IUI.Display"/>.</summary>
    public int uiTypeIndex;
    /// <summary>The screen was opened over the previous one without hiding it.</summary>
    public bool overBeforeUI;
    public UIType currentTypeForDebugging;

    public UIHistoryData(IUI ui, int uiTypeIndex, bool overBeforeUI)
    {
        this.ui = ui;
        this.uiTypeIndex = uiTypeIndex;
        this.overBeforeUI = overBeforeUI;
        currentTypeForDebugging = ui.GetUIType();
    }
}

/// <summary>
/// Base of framework screens. A screen raises <see cref="ClosedEvent"/> (through
/// <see cref="SendClosedEvent"/>) when it has closed; the screen manager then shows the one below.
/// </summary>
public abstract class UIBase : Component, IUI
{
    /// <summary>Raised by any screen when it has closed.</summary>
    public static event Action<IUI>? ClosedEvent
    {
        add => FrameworkEvents.Current.Closed += value;
        remove => FrameworkEvents.Current.Closed -= value;
    }

    protected bool m_isInitialized;

    public virtual void SetCanvasCamera()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.WorldCamera = CommonLogic.FindCameraForLayer(GameObject.Layer);
    }

    public abstract void Initialize();
    public abstract void Dispose();
    public abstract void Open();
    public abstract void Close();
    public abstract UIType GetUIType();

    /// <summary>Draws the screen over its siblings and shows it.</summary>
    public virtual void Display(int type)
    {
        Transform.SetAsLastSibling();
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public virtual void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public virtual bool IsActive() => GameObject.ActiveSelf;

    public virtual bool OnBackPressed()
    {
        if (!GameObject.ActiveSelf) return false;
        Close();
        return true;
    }

    protected void checkInitialize()
    {
        if (!m_isInitialized) Initialize();
    }

    protected void SendClosedEvent() => FrameworkEvents.Of(World).Closed?.Invoke(this);
}
