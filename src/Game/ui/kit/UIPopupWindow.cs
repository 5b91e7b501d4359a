using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Base of the game's popups. A popup is a hidden object under the popup root:
/// <code>
/// UIXxxPopup (this component, stretched over the screen)
///   Frame
///     Dim    (the dimmed backdrop; takes every press so nothing behind reacts)
///     View   (the animated panel: Animator in real time, PopupAnimator, CanvasGroup)
///       Panel, Header/Title, Content, CloseButton
/// </code>
/// Showing the popup plays the panel's open animation (it scales in with a little overshoot while the
/// backdrop dims); closing plays "Canvas_popup_Close", whose end hides the popup. Buttons ignore a
/// press until the current animation has played through (<see cref="CanPress"/>). The popup plays
/// the "open" sound when it is shown and when it is hidden, and draws over the popups shown before it.
/// </summary>
public abstract class UIPopupWindow : Component
{
    public GameObject View = null!;
    public PopupAnimator popupAnimator = null!;
    public Animator ViewAnimator = null!;
    /// <summary>The dimmed backdrop behind the panel.</summary>
    public Image Backdrop = null!;
    /// <summary>The panel's face.</summary>
    public Image PanelFace = null!;
    /// <summary>The area inside the panel, below the title, where a popup lays out its content.</summary>
    public RectTransform Content = null!;
    public Text? TitleText;
    public Button? CloseButton;

    /// <summary>Owner of the popup (the screen owner that built it), if any.</summary>
    public IScreenOwner? Manager { get; internal set; }

    /// <summary>Size of the panel in canvas units.</summary>
    protected virtual Vector2 ViewSize => new(640, 560);
    /// <summary>String-bag key and plain text of the title; no title when both are empty.</summary>
    protected virtual string TitleKey => "";
    protected virtual string TitleFallback => "";
    /// <summary>Whether the panel has the round close button in its corner.</summary>
    protected virtual bool HasCloseButton => true;

    /// <summary>Builds the popup's own widgets into <see cref="Content"/> (called once, while hidden).</summary>
    protected virtual void BuildContent(RectTransform content) { }

    /// <summary>What the round close button does (the popup's own close operation).</summary>
    protected virtual void OnCloseButtonPressed() => TryClose();

    /// <summary>True while the popup is shown.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>True while the open or the close animation has not played through.</summary>
    public bool IsAnimating => popupAnimator.IsAnimating;

    /// <summary>Buttons act only while the popup is shown and its animation has played through.</summary>
    public bool CanPress => IsShown && !IsAnimating;

    /// <summary>Shows the popup; its open animation starts. Shown again while it is closing, it opens
    /// again instead of vanishing when the close animation ends.</summary>
    public virtual void Show()
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
            return;
        }
        if (ViewAnimator.IsPlaying(UIAnimations.PopupClose))
        {
            popupAnimator.CloseDone = null;
            ViewAnimator.Play(popupAnimator.OpenState);
        }
    }

    /// <summary>Hides the popup at once, without the close animation.</summary>
    public void Hide() => GameObject.SetActive(false);

    /// <summary>Starts "Canvas_popup_Close"; <paramref name="closeDone"/>, when given, runs when it ends, before the popup hides.</summary>
    public void PlayClose(Action? closeDone = null) => popupAnimator.PlayClose(closeDone);

    /// <summary>The usual close button: ignored during an animation; otherwise the touch sound and the close animation.</summary>
    protected bool TryClose(Action? closeDone = null)
    {
        if (!CanPress) return false;
        World.Game().Sound.PlayTouch();
        PlayClose(closeDone);
        return true;
    }

    protected override void OnEnable()
    {
        Transform.SetAsLastSibling();
        World.Game().Sound.PlayOpen();
    }

    protected override void OnDisable() => World.Game().Sound.PlayOpen();

    protected override void LateUpdate() => FitToWindow();

    /// <summary>Canvas units kept clear above a shrunk panel (the main screen's top bar) and below it.</summary>
    private const float TopReserve = 150f, BottomReserve = 24f;
    /// <summary>Canvas units the title ribbon, the close button and the shadow reach beyond the panel.</summary>
    private const float Chrome = 80f;

    /// <summary>The least height the panel may be given in a short window. A popup whose list scrolls is made
    /// shorter down to this height before it is made smaller, so its texts keep their size.</summary>
    protected virtual float ShortestViewHeight => ViewSize.Y;

    /// <summary>Whether the popup shows the main screen's currencies over itself, so that a panel in a short
    /// window must stay below them; any other popup may cover the dimmed top bar instead of shrinking.</summary>
    protected virtual bool KeepsTopBarClear => false;

    /// <summary>Shrinks the panel (title and close button included) to fit a short or narrow window; a panel
    /// shrunk for height sits in the space below the top bar instead of covering it. In a short window a
    /// popup with a scrolling list is first made shorter, and one that does not show the currencies over
    /// itself may cover the dimmed top bar, so that neither gets smaller than it must.</summary>
    protected void FitToWindow()
    {
        var frame = View.Transform.Parent;
        if (frame is null || GetComponent<RectTransform>() is not { } root) return;
        var size = root.Rect.Size;
        var view = ViewSize;
        float top = KeepsTopBarClear ? TopReserve : BottomReserve;
        float shortest = ShortestViewHeight;
        if (shortest < view.Y)
        {
            view.Y = Math.Clamp(size.Y - top - BottomReserve - Chrome, shortest, view.Y);
            if (View.GetComponent<RectTransform>() is { } viewRect && MathF.Abs(viewRect.SizeDelta.Y - view.Y) > 0.5f)
                viewRect.SizeDelta = new Vector2(viewRect.SizeDelta.X, view.Y);
        }
        float fit = PanelFit(size, view, KeepsTopBarClear, out float shift);
        Place(frame, fit, shift);
        CoverWindow(Backdrop);
        // The popup's own panels stacked over the main one take its size, or less when they are bigger than
        // the window allows (set before they open); the dims of those shown cover the window.
        foreach (var (subFrame, dim, subSize) in m_followers)
        {
            float subFit = MathF.Min(fit, PanelFit(size, subSize, KeepsTopBarClear, out float subShift));
            Place(subFrame, subFit, subShift);
            if (dim is not null && dim.GameObject.ActiveInHierarchy) CoverWindow(dim);
        }
        HideChromeUnderStackedPanels();
    }

    /// <summary>
    /// The scale that fits a panel of <paramref name="panel"/> units (its title, close button and shadow
    /// reaching beyond it) in a window of <paramref name="window"/> units, at most 1, and how far a shrunk
    /// panel moves down to stay below the top bar (<paramref name="keepsTopBarClear"/>); a panel that need
    /// not stay below it may cover the dimmed top bar rather than shrink further.
    /// </summary>
    public static float PanelFit(Vector2 window, Vector2 panel, bool keepsTopBarClear, out float shift)
    {
        float fitHeight = (window.Y - TopReserve - BottomReserve) / (panel.Y + Chrome);
        shift = (TopReserve - BottomReserve) * 0.5f;
        if (fitHeight < 1f && !keepsTopBarClear)
        {
            // Over the dimmed top bar rather than smaller.
            fitHeight = (window.Y - 2f * BottomReserve) / (panel.Y + Chrome);
            shift = 0f;
        }
        float fit = MathF.Min(1f, MathF.Min(fitHeight, (window.X - 16f) / (panel.X + 40f)));
        return fit <= 0.05f ? 0.05f : fit;
    }

    /// <summary>Scales <paramref name="frame"/> to <paramref name="fit"/>, moved down by <paramref name="shift"/> when shrunk.</summary>
    private static void Place(Transform frame, float fit, float shift)
    {
        var offset = new Vector2(0f, fit < 1f ? shift : 0f);
        if (MathF.Abs(frame.LocalScale.X - fit) > 0.001f) frame.LocalScale = new Vector3(fit, fit, 1f);
        if (frame.GameObject.GetComponent<RectTransform>() is { } frameRect && frameRect.AnchoredPosition != offset)
            frameRect.AnchoredPosition = offset;
    }

    /// <summary>Frames of the popup's own panels that open over its main one, with their dims and panel sizes.</summary>
    private readonly List<(Transform frame, Image? dim, Vector2 size)> m_followers = new();

    /// <summary>Has a panel of the popup's own (<paramref name="size"/> units), stacked over its main one in
    /// <paramref name="frame"/>, drawn at the main panel's scale, or smaller when the window is too small for it
    /// at that scale, with its <paramref name="dim"/> over the whole window.</summary>
    protected void AddStackedFrame(Transform frame, Image? dim, Vector2 size) => m_followers.Add((frame, dim, size));

    /// <summary>The popup's own panels stacked over its main one (a confirmation, a detail, a result).</summary>
    private PopupAnimator[]? m_stackedPanels;
    private GameObject? m_hiddenHeader, m_hiddenClose;

    /// <summary>True while one of the popup's own panels, or another popup, is stacked over its main panel.</summary>
    public bool IsCoveredByStackedPanel
    {
        get
        {
            if (m_stackedPanels is null)
            {
                var all = GameObject.GetComponentsInChildren<PopupAnimator>(includeInactive: true);
                all.Remove(popupAnimator);
                m_stackedPanels = all.ToArray();
            }
            for (int i = 0; i < m_stackedPanels.Length; i++)
                if (m_stackedPanels[i].GameObject.ActiveInHierarchy) return true;
            // Another popup shown over this one (popups draw in their order under the popup root).
            if (Transform.Parent is { } root)
                for (int i = Transform.GetSiblingIndex() + 1; i < root.ChildCount; i++)
                    if (root.GetChild(i).GameObject is { ActiveSelf: true } other && other.GetComponent<UIPopupWindow>() is not null) return true;
            return false;
        }
    }

    /// <summary>While a panel or a popup is stacked over the main one, the main panel's title ribbon and close button go
    /// (its body stays, dimmed behind the upper panel's shade), so that no second title or close button shows
    /// round the upper panel; they come back when it closes.</summary>
    private void HideChromeUnderStackedPanels()
    {
        if (IsCoveredByStackedPanel)
        {
            if (m_hiddenHeader is not null || m_hiddenClose is not null) return;
            if (TitleText?.Transform.Parent?.GameObject is { ActiveSelf: true } header) { header.SetActive(false); m_hiddenHeader = header; }
            if (CloseButton?.GameObject is { ActiveSelf: true } close) { close.SetActive(false); m_hiddenClose = close; }
        }
        else
        {
            m_hiddenHeader?.SetActive(true);
            m_hiddenClose?.SetActive(true);
            m_hiddenHeader = m_hiddenClose = null;
        }
    }

    /// <summary>Stretches a dimmed backdrop inside a (possibly shrunk and moved) frame so it still covers the
    /// whole window, whatever the window's shape; the panel in the frame is not touched.</summary>
    protected void CoverWindow(Image dim)
    {
        if (dim.Transform.Parent is not { } frame || GetComponent<RectTransform>() is not { } root) return;
        var size = root.Rect.Size;
        float fit = MathF.Max(0.05f, frame.LocalScale.X);
        var offset = frame.GameObject.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        // The frame spans the window and is scaled about its middle: a margin of m reaches (half + m) × fit from it.
        float mx = (size.X * 0.5f + MathF.Abs(offset.X)) / fit - size.X * 0.5f + 4f;
        float my = (size.Y * 0.5f + MathF.Abs(offset.Y)) / fit - size.Y * 0.5f + 4f;
        var rt = dim.RectTransform;
        if (rt.AnchorMin != Vector2.Zero || rt.AnchoredPosition != Vector2.Zero || Vector2.Distance(rt.SizeDelta, new Vector2(2f * mx, 2f * my)) > 0.5f)
            rt.Stretch(-mx, -my, -mx, -my);
    }

    /// <summary>Builds a hidden popup of type <typeparamref name="T"/> under <paramref name="parent"/>.</summary>
    public static T Create<T>(Transform parent) where T : UIPopupWindow, new()
    {
        var world = parent.GameObject.World;
        world.BeginBuild();
        try
        {
            var go = new GameObject(world, typeof(T).Name, parent);
            go.SetActive(false);
            go.AddComponent<RectTransform>().Stretch();
            var popup = go.AddComponent<T>();
            popup.BuildShell();
            return popup;
        }
        finally { world.EndBuild(); }
    }

    private void BuildShell()
    {
        var frame = UIStyle.Node("Frame", Transform).Stretch();
        Backdrop = UIStyle.Shape(frame.Transform, "Dim", UIPalette.Backdrop.WithAlpha(0f), raycast: true);
        Backdrop.RectTransform.Stretch(-200, -200, -200, -200);
        var parts = BuildPanel(frame.Transform, ViewSize, TitleKey, TitleFallback, HasCloseButton ? OnCloseButtonPressed : null, Backdrop);
        View = parts.View;
        ViewAnimator = parts.Animator;
        popupAnimator = parts.PopupAnimator;
        PanelFace = parts.Face;
        Content = parts.Content;
        TitleText = parts.Title;
        CloseButton = parts.Close;
        BuildContent(Content);
    }

    /// <summary>The pieces of one animated panel.</summary>
    public readonly record struct PanelParts(GameObject View, Animator Animator, PopupAnimator PopupAnimator, Image Face,
        RectTransform Content, Text? Title, Button? Close);

    /// <summary>
    /// Builds an animated panel (the <c>View</c>) centred in <paramref name="frame"/>: a rounded panel with
    /// a soft shadow, a ribbon title, an optional close button and a content area. Its animator runs in
    /// real time, so panels move while the game's time scale is 0.
    /// </summary>
    public static PanelParts BuildPanel(Transform frame, Vector2 size, string titleKey, string titleFallback, Action? onClose, Image? backdrop)
    {
        var view = UIStyle.Node("View", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), size);
        var animator = view.GameObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        view.GameObject.AddComponent<CanvasGroup>();
        var pa = view.GameObject.AddComponent<PopupAnimator>();
        UIAnimations.AddPopupStates(animator, backdrop);
        var face = UIStyle.Panel(view.Transform, "Panel");
        face.OffersCover = true;
        var inner = UIStyle.Shape(view.Transform, "Inner", UIPalette.PanelInner, UIStyle.PanelRadius - 16f);
        bool hasTitle = titleKey.Length > 0 || titleFallback.Length > 0;
        inner.RectTransform.Stretch(22, hasTitle ? 70 : 22, 22, 22);
        Text? title = null;
        if (hasTitle)
        {
            var header = UIStyle.Node("Header", view.Transform)
                .Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(MathF.Min(size.X - 140f, 460f), 96), new Vector2(0.5f, 0.5f));
            var shadow = UIStyle.Shape(header.Transform, "Shadow", UIPalette.Shadow.WithAlpha(0.22f), 34f);
            shadow.RectTransform.Stretch(-2, 8, -2, -10);
            var ribbon = UIStyle.Shape(header.Transform, "Ribbon", UIPalette.HeaderFill, 34f);
            ribbon.RectTransform.Stretch();
            ribbon.OutlineWidth = 5f;
            ribbon.OutlineColor = UIPalette.HeaderOutline;
            var shine = UIStyle.Shape(header.Transform, "Shine", UIPalette.HeaderShine, 26f);
            shine.RectTransform.Stretch(10, 8, 10, 48);
            title = UIStyle.LocalizedLabel(header.Transform, "Title", titleKey, titleFallback, 46f, Color.White,
                TextAnchor.MiddleCenter, UIPalette.TextOutline);
            title.RectTransform.Stretch(16, 0, 16, 4);
        }
        var content = UIStyle.Node("Content", view.Transform).Stretch(40, hasTitle ? 84 : 40, 40, 40);
        Button? close = null;
        if (onClose is not null)
        {
            close = UIStyle.CloseButton(view.Transform, onClose);
            close.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-16, 16), new Vector2(88, 88), new Vector2(0.5f, 0.5f));
        }
        return new PanelParts(view.GameObject, animator, pa, face, content, title, close);
    }

    // ---- Helpers for popup content -----------------------------------------------------------

    /// <summary>A message line in the middle of the content area.</summary>
    protected static Text Message(RectTransform content, string key, string fallback, float top = 0f, float bottom = 130f)
    {
        var t = UIStyle.LocalizedLabel(content.Transform, "Message", key, fallback, 38f, UIPalette.TextDark);
        t.Wrap = true;
        t.RectTransform.Stretch(10, top, 10, bottom);
        return t;
    }

    /// <summary>A button centred at the bottom of the content area.</summary>
    protected static Button BottomButton(RectTransform content, string name, UIButtonColor color, string label, Action onClick,
        float x = 0f, float width = 260f)
    {
        var b = UIStyle.Button(content.Transform, name, new Vector2(width, 100), color, label, onClick);
        b.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(x, -6), new Vector2(width, 100), new Vector2(0.5f, 1f));
        return b;
    }

    /// <summary>A bottom button whose label follows the string bag.</summary>
    protected static Button LocalizedBottomButton(RectTransform content, string name, UIButtonColor color, string key, string fallback,
        Action onClick, float x = 0f, float width = 260f)
    {
        var b = BottomButton(content, name, color, UIText.Get(key, fallback), onClick, x, width);
        if (UIStyle.ButtonLabel(b) is { } label)
        {
            var l = label.GameObject.AddComponent<UILocalizedText>();
            l.Key = key; l.Fallback = fallback; l.Target = label;
        }
        return b;
    }
}
