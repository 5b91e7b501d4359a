using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The waiting indicator: one for the whole run, drawn over everything, blocking every press while
/// shown. Show and hide requests are counted; it hides when every show has had its hide, and closes
/// by itself 10 seconds (real time) after the last show even if a hide never comes.
/// <code>
/// Indicator (this component, its own canvas)
///   Parent
///     Image Background   (the blocker: dimmed with the spinner, invisible without)
///       Image            (the spinner)
/// </code>
/// </summary>
public sealed class UIIndicator : Component
{
    public const float TimeOutSeconds = 10.0f;
    public const int SortingOrder = 1000;
    private const float BackgroundAlphaWithImage = 0.4f;

    /// <summary>One world's indicator and its counts of show and hide requests.</summary>
    private sealed class State
    {
        public GameObject? IndicatorObject, ImageObject;
        public Image? BackgroundImage;
        public int ShowCalls, HideCalls;
        public float RemainingTime;
    }

    private static State S => World.Current.Services.GetOrAdd<State>();

    // The indicator of the current world.
    public static GameObject? kIndicatorObject { get => S.IndicatorObject; private set => S.IndicatorObject = value; }
    public static GameObject? kIndicatorImageObject { get => S.ImageObject; private set => S.ImageObject = value; }
    public static Image? kIndicatorBackgroundImage { get => S.BackgroundImage; private set => S.BackgroundImage = value; }
    public static int kDisplayTureCallCount { get => S.ShowCalls; private set => S.ShowCalls = value; }
    public static int kDisplayFalseCallCount { get => S.HideCalls; private set => S.HideCalls = value; }
    public static float remainingTime { get => S.RemainingTime; private set => S.RemainingTime = value; }

    /// <summary>Builds the indicator (hidden) under <paramref name="parent"/> and makes it the indicator of the run.</summary>
    public static GameObject Build(Transform parent)
    {
        var world = parent.GameObject.World;
        world.BeginBuild();
        try
        {
            var go = new GameObject(world, "Indicator", parent);
            go.SetActive(false);
            go.AddComponent<RectTransform>();
            go.AddComponent<Canvas>().SortingOrder = SortingOrder;
            var p = UIStyle.Node("Parent", go.Transform).Stretch();
            var back = UIStyle.Shape(p.Transform, "Image Background", UIPalette.Backdrop.WithAlpha(BackgroundAlphaWithImage), raycast: true);
            back.RectTransform.Stretch(-200, -200, -200, -200);
            var spin = UIStyle.Node("Image", back.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
            var img = spin.GameObject.AddComponent<Image>();
            img.Sprite = UIStyle.SpinnerIcon;
            img.RaycastTarget = false;
            go.AddComponent<UIIndicator>();
            Attach(go);
            return go;
        }
        finally { world.EndBuild(); }
    }

    private static void Attach(GameObject root)
    {
        kIndicatorObject = root;
        kIndicatorBackgroundImage = root.Transform.Find("Parent/Image Background")?.GameObject.GetComponent<Image>();
        kIndicatorImageObject = root.Transform.Find("Parent/Image Background/Image")?.GameObject;
    }

    protected override void Awake()
    {
        Attach(GameObject);
        kDisplayTureCallCount = 0;
        kDisplayFalseCallCount = 0;
        remainingTime = 0f;
        GameObject.SetActive(false);
    }

    private static GameObject? Root =>
        kIndicatorObject is { IsAlive: true } go && go.World == World.CurrentOrNull ? go : null;

    /// <summary>Shows (counts a show, restarts the time-out) or hides (counts a hide; hides when the hides
    /// catch up with the shows). <paramref name="displayImage"/> shows the spinner over a dimmed
    /// background; without it the indicator is an invisible blocker.</summary>
    public static void Display(bool enable, bool displayImage)
    {
        var root = Root;
        if (enable)
        {
            kDisplayTureCallCount++;
            remainingTime = TimeOutSeconds;
            if (root is not null)
            {
                root.SetActive(true);
                kIndicatorImageObject?.SetActive(displayImage);
                if (kIndicatorBackgroundImage is { } bg)
                    bg.Color = bg.Color.WithAlpha(displayImage ? BackgroundAlphaWithImage : 0f);
            }
            return;
        }
        if (root is not null) kIndicatorImageObject?.SetActive(true);
        if (kDisplayTureCallCount > 0) kDisplayFalseCallCount++;
        if (kDisplayFalseCallCount == kDisplayTureCallCount)
        {
            kDisplayTureCallCount = 0;
            kDisplayFalseCallCount = 0;
            root?.SetActive(false);
            remainingTime = 0f;
        }
    }

    /// <summary>True while the indicator is shown.</summary>
    public static bool IsEnable() => Root is { ActiveSelf: true };

    public static bool checkEnable() => IsEnable();

    /// <summary>Hides the indicator and forgets every request.</summary>
    public static void CloseIndicator()
    {
        kDisplayTureCallCount = 0;
        kDisplayFalseCallCount = 0;
        Root?.SetActive(false);
        remainingTime = 0f;
    }

    protected override void Update()
    {
        if (remainingTime <= 0f) { CloseIndicator(); return; }
        remainingTime -= World.Clock.UnscaledDeltaTime;
    }
}
