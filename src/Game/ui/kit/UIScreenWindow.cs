using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Base of the two full screens (the main screen and the battle screen). A screen is its own canvas
/// whose first child is the content, fitted to the screen by a <see cref="UICanvasScaler"/>; it has a
/// top bar and a bottom bar that slide in ("Canvas_fulltop", "Canvas_fullbottom") when the screen is
/// shown and slide out on request ("Canvas_fulltop_Close", "Canvas_fullbottom_Close").
/// </summary>
public abstract class UIScreenWindow : Component
{
    public Canvas Canvas = null!;
    public RectTransform ContentRoot = null!;
    public GameObject TopUI = null!;
    public GameObject BottomUI = null!;
    /// <summary>Animation players of the top bar and of the bottom bar.</summary>
    public Animator TopAnimator = null!;
    public Animator MainAnimator = null!;
    public UIPopupAnimator TopBarAnimator = null!;
    public UIPopupAnimator BottomBarAnimator = null!;

    /// <summary>Owner of the screen (the screen owner that built it).</summary>
    public IScreenOwner? Manager { get; internal set; }

    protected virtual float TopBarHeight => 150f;
    protected virtual float BottomBarHeight => 190f;

    /// <summary>Builds the screen's own widgets (called once, while hidden).</summary>
    protected virtual void BuildContent() { }

    public bool IsShown => GameObject.ActiveSelf;
    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        MainAnimator.Play(UIAnimations.FullBottom);
        if (TopUI.ActiveSelf) TopAnimator.Play(UIAnimations.FullTop);
    }

    /// <summary>Builds a hidden screen of type <typeparamref name="T"/> under <paramref name="parent"/>.</summary>
    public static T Create<T>(Transform parent, int sortingOrder) where T : UIScreenWindow, new()
    {
        var world = parent.GameObject.World;
        world.BeginBuild();
        try
        {
            var go = new GameObject(world, typeof(T).Name, parent);
            go.SetActive(false);
            go.AddComponent<RectTransform>();
            var canvas = go.AddComponent<Canvas>();
            canvas.SortingOrder = sortingOrder;
            var screen = go.AddComponent<T>();
            screen.Canvas = canvas;
            screen.ContentRoot = UIStyle.Node("Content", go.Transform).Stretch();
            var scaler = go.AddComponent<UICanvasScaler>();
            scaler.useScaling = true;
            screen.BuildBars();
            screen.BuildContent();
            return screen;
        }
        finally { world.EndBuild(); }
    }

    private void BuildBars()
    {
        var top = UIStyle.Node("TopUI", ContentRoot.Transform);
        top.AnchorMin = new Vector2(0, 0); top.AnchorMax = new Vector2(1, 0); top.Pivot = new Vector2(0.5f, 0f);
        top.SizeDelta = new Vector2(0, TopBarHeight);
        top.AnchoredPosition = Vector2.Zero;
        var bottom = UIStyle.Node("BottomUI", ContentRoot.Transform);
        bottom.AnchorMin = new Vector2(0, 1); bottom.AnchorMax = new Vector2(1, 1); bottom.Pivot = new Vector2(0.5f, 1f);
        bottom.SizeDelta = new Vector2(0, BottomBarHeight);
        bottom.AnchoredPosition = Vector2.Zero;
        TopUI = top.GameObject;
        BottomUI = bottom.GameObject;
        (TopAnimator, TopBarAnimator) = BarAnimator(top, true);
        (MainAnimator, BottomBarAnimator) = BarAnimator(bottom, false);

        var topBack = UIStyle.Shape(top.Transform, "Back", UIPalette.BarFill, 36f);
        topBack.RectTransform.Stretch(14, 12, 14, 10);
        topBack.OutlineWidth = 3f;
        topBack.OutlineColor = UIPalette.BarOutline;
        var bottomBack = UIStyle.Shape(bottom.Transform, "Back", UIPalette.BarFill, 44f);
        bottomBack.RectTransform.Stretch(14, 10, 14, 16);
        bottomBack.OutlineWidth = 3f;
        bottomBack.OutlineColor = UIPalette.BarOutline;
    }

    private static (Animator, UIPopupAnimator) BarAnimator(RectTransform bar, bool top)
    {
        var a = bar.GameObject.AddComponent<Animator>();
        a.UpdateMode = AnimatorUpdateMode.Unscaled;
        var upa = bar.GameObject.AddComponent<UIPopupAnimator>();
        UIAnimations.AddBarStates(a, top);
        return (a, upa);
    }
}
