using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Base of framework popups (made by <see cref="UIPopupManager.GeneratePopup"/>). Enabling shows the
/// popup and plays "Popup_open"; a button press tells the view delegate and, when it closes the popup,
/// announces <see cref="PopupDestroyedEvent"/>, plays "Popup_close" and then hides the popup and
/// marks it free for reuse.
/// </summary>
public abstract class UIPopupBase : Component, IUIPopUp
{
    /// <summary>Raised when a popup's open animation has ended.</summary>
    public static event Action<UIPopupBase>? PopupEnabledEvent
    {
        add => FrameworkEvents.Current.PopupEnabled += value;
        remove => FrameworkEvents.Current.PopupEnabled -= value;
    }
    /// <summary>Raised when a popup is closed by one of its buttons.</summary>
    public static event Action<UIPopupBase>? PopupDestroyedEvent
    {
        add => FrameworkEvents.Current.PopupDestroyed += value;
        remove => FrameworkEvents.Current.PopupDestroyed -= value;
    }

    public const int cancelButtonIndex = 0;
    protected int depth;
    protected bool ignoreESCKey;
    protected int defaultOrder = 500;
    protected bool overlayOtherPopups;
    protected bool isFreePopup = true;
    protected bool isSpecialPopup;
    public UIPopupAnimator? animator;
    /// <summary>The dimming background.</summary>
    public Image? imageBackgroundAlpha;
    protected PopupViewDelegate? popupViewDelegate;

    private Action? m_raiseEnabled;
    private Action? m_closeDone;

    public bool OverlayOtherPopups => overlayOtherPopups;

    public virtual int GetDepth() => depth;

    public virtual void SetDepth(int depth)
    {
        this.depth = depth;
        SetBackgroundImage();
        SetCanvas();
    }

    public virtual bool IsActive() => GameObject.ActiveSelf;
    public virtual bool IsFree() => isFreePopup;
    public abstract UIPopupType GetPopupType();

    /// <summary>Makes the dimming background cover any screen.</summary>
    public virtual void SetBackgroundImage()
    {
        if (imageBackgroundAlpha is null) return;
        var rt = imageBackgroundAlpha.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(5000, 5000);
    }

    public virtual void DisableAlphaBackgroundImage()
    {
        if (imageBackgroundAlpha is not null) imageBackgroundAlpha.Enabled = false;
    }

    public virtual bool OnBackPressed()
    {
        if (ignoreESCKey) return true;
        if (!GameObject.ActiveSelf) return false;
        buttonClickEvent(cancelButtonIndex, true);
        return true;
    }

    /// <summary>Marks the popup free for reuse and hides it.</summary>
    public virtual void HideAndFree()
    {
        isFreePopup = true;
        GameObject.SetActive(false);
    }

    public virtual void buttonClickEvent(int index, bool destroy)
    {
        popupViewDelegate?.ButtonClicked?.Invoke(index);
        if (!destroy) return;
        FrameworkEvents.Of(World).PopupDestroyed?.Invoke(this);
        if (GameObject.ActiveSelf && animator is not null)
            animator.PlayAnimation(UIAnimations.FrameworkPopupClose, m_closeDone ??= () => { DisablePopup(); HideAndFree(); });
        else
        {
            DisablePopup();
            HideAndFree();
        }
    }

    public virtual void EnablePopup()
    {
        isFreePopup = false;
        GameObject.SetActive(true);
        m_raiseEnabled ??= () => FrameworkEvents.Of(World).PopupEnabled?.Invoke(this);
        if (animator is not null) animator.PlayAnimation(UIAnimations.FrameworkPopupOpen, m_raiseEnabled);
        else m_raiseEnabled();
        World.Game().Sound.PlayOpen();
        World.Game().Ads.ShowBanner();
    }

    public virtual void DisablePopup()
    {
        World.Game().Sound.PlayOpen();
        World.Game().Ads.HideBanner();
        GameObject.SetActive(false);
    }

    /// <summary>Gives a popup with a canvas whose camera is not set yet its layer's camera and its sorting order.</summary>
    protected void SetCanvas()
    {
        if (GetComponent<Canvas>() is not { } canvas || canvas.WorldCamera is not null) return;
        canvas.WorldCamera = CommonLogic.FindCameraForLayer(GameObject.Layer);
        canvas.SortingOrder = defaultOrder + depth;
    }

    public void SetViewDelegate(PopupViewDelegate? viewDelegate, bool ignoreESCKey)
    {
        popupViewDelegate = viewDelegate;
        this.ignoreESCKey = ignoreESCKey;
    }

    public void UsePopup() => isFreePopup = false;
    public void SetOverlayOtherPopups() => overlayOtherPopups = true;

    /// <summary>
    /// Builds the usual look of a framework popup under <paramref name="root"/>: the dimming background
    /// (<see cref="imageBackgroundAlpha"/>) and an animated panel with "Popup_open" and "Popup_close"
    /// reporting to <see cref="animator"/>. Returns the panel's content area.
    /// </summary>
    public RectTransform BuildView(Vector2 size, string titleKey = "", string titleFallback = "")
    {
        var frame = UIStyle.Node("Frame", Transform).Stretch();
        var dim = UIStyle.Shape(frame.Transform, "Dim", UIPalette.Backdrop.WithAlpha(0f), raycast: true);
        dim.RectTransform.Stretch();
        imageBackgroundAlpha = dim;
        var parts = UIPopupWindow.BuildPanel(frame.Transform, size, titleKey, titleFallback, null, null);
        var a = parts.Animator;
        var upa = parts.View.AddComponent<UIPopupAnimator>();
        animator = upa;
        parts.PopupAnimator.OpenState = "";
        UIAnimations.AddPopupStates(a, dim, UIPalette.BackdropAlpha, UIAnimations.FrameworkPopupOpen, UIAnimations.FrameworkPopupClose,
            static an => an.GetComponent<UIPopupAnimator>()?.AnimatorDoneEvent(),
            static an => an.GetComponent<UIPopupAnimator>()?.AnimatorDoneEvent());
        return parts.Content;
    }
}
