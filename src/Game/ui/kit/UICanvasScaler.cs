using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Library;

/// <summary>How the device is held.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    /// <summary>Landscape with the device turned left (its top to the left).</summary>
    LandscapeLeft = 3,
    /// <summary>Landscape with the device turned right.</summary>
    LandscapeRight = 4,
}

/// <summary>The screen edge a canvas's content is attached to.</summary>
public enum CanvasPoint { Nothing = 0, Top = 1, Bottom = 2, Left = 3, Right = 4 }

/// <summary>
/// Fits the portrait reference layout (750 × 1334) to the screen's shape and its safe area. At start
/// it measures the safe-area margins (in reference units), moves the canvas's content (its first
/// child) away from the edge it is attached to by that edge's margin, and drives the canvas's
/// reference resolution. While <see cref="useScaling"/> is on, the reference resolution follows the
/// screen's shape less its margins and the content is shifted and resized by the margins.
/// <para>Positions here are in our layout's terms (y down): moving content away from the top edge
/// adds to its y. When the screen's size or safe area changes (a window resized), the content is put
/// back where it started and everything is measured again.</para>
/// </summary>
public sealed class UICanvasScaler : Component
{
    public Vector2 defaultSize = new(750, 1334);
    public CanvasPoint pointType = CanvasPoint.Nothing;
    public bool useScaling;
    public float defaultRatio;
    public float currentRatio;
    public float adjustMarginRatio;
    /// <summary>The canvas whose reference resolution this drives.</summary>
    public Canvas? canvasScaler;
    public bool isScaled;
    public RectTransform? childRectTransform;
    public Vector2 childRectTransformPosition;
    public Vector2 childRectTransformSize;
    public float adjustValue;
    public float safeAreaTopMargin;
    public float safeAreaBottomMargin;
    public float safeAreaLeftMargin;
    public float safeAreaRightMargin;
    public ScreenOrientation currentOrientation;

    private int m_screenW, m_screenH;
    private RectF m_safeArea;

    protected override void Start()
    {
        canvasScaler = GetComponent<Canvas>();
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<RectTransform>() is { } child)
        {
            childRectTransform = child;
            childRectTransformPosition = child.AnchoredPosition;
            childRectTransformSize = child.SizeDelta;
        }
        Init();
    }

    protected override void Update()
    {
        var sc = World.Screen;
        if (sc.Width != m_screenW || sc.Height != m_screenH || sc.SafeArea != m_safeArea)
        {
            if (childRectTransform is { } child)
            {
                child.AnchoredPosition = childRectTransformPosition;
                child.SizeDelta = childRectTransformSize;
            }
            Init();
        }
        if (useScaling != isScaled)
        {
            isScaled = useScaling;
            UpdateCanvasScale();
        }
    }

    private void Init()
    {
        var sc = World.Screen;
        m_screenW = sc.Width;
        m_screenH = sc.Height;
        m_safeArea = sc.SafeArea;
        currentOrientation = World.Game().Application.Orientation;
        defaultRatio = defaultSize.Y / defaultSize.X;
        currentRatio = sc.Width > 0 ? sc.Height / (float)sc.Width : defaultRatio;
        ComputeMargins(sc.Width, sc.Height, m_safeArea, currentOrientation);
        UpdateChildPosition(pointType, adjustValue);
        UpdateCanvasScale();
    }

    /// <summary>Works out the four margins, <see cref="adjustMarginRatio"/> and <see cref="adjustValue"/> for a
    /// screen of <paramref name="w"/> × <paramref name="h"/> pixels whose safe area is <paramref name="safe"/>
    /// (pixels, top-left origin). An orientation without a rule keeps the previous margins.</summary>
    public void ComputeMargins(int w, int h, RectF safe, ScreenOrientation orientation)
    {
        if (w <= 0 || h <= 0) return;
        float sx = defaultSize.X / w, sy = defaultSize.Y / h;
        // The margins are defined on a bottom-left origin: convert the safe area first.
        float xMin = safe.X, xMax = safe.Right;
        float yMin = h - safe.Bottom, yMax = h - safe.Y;
        switch (orientation)
        {
            case ScreenOrientation.Portrait:
            case ScreenOrientation.LandscapeLeft:
                safeAreaTopMargin = sy * (h - yMax);
                safeAreaBottomMargin = sy * yMin;
                safeAreaLeftMargin = sx * xMin;
                safeAreaRightMargin = sx * (w - xMax);
                break;
            case ScreenOrientation.PortraitUpsideDown:
                safeAreaTopMargin = sy * yMin;
                safeAreaBottomMargin = sy * (h - yMax);
                safeAreaLeftMargin = sx * xMin;
                safeAreaRightMargin = sx * (w - xMax);
                break;
            case ScreenOrientation.LandscapeRight:
                safeAreaTopMargin = sy * (h - yMax);
                safeAreaBottomMargin = sy * yMin;
                safeAreaLeftMargin = sx * (w - xMax);
                safeAreaRightMargin = sx * xMin;
                break;
        }
        float across = w - safeAreaLeftMargin - safeAreaRightMargin;
        adjustMarginRatio = across != 0 ? (h - safeAreaTopMargin - safeAreaBottomMargin) / across : currentRatio;
        adjustValue = pointType switch
        {
            CanvasPoint.Top => safeAreaTopMargin,
            CanvasPoint.Bottom => safeAreaBottomMargin,
            CanvasPoint.Left => safeAreaLeftMargin,
            CanvasPoint.Right => safeAreaRightMargin,
            _ => adjustValue,
        };
    }

    /// <summary>Sets the canvas's reference resolution.</summary>
    public void ChangeCanvasScalerResolution(float x, float y)
    {
        if (canvasScaler is not null) canvasScaler.ReferenceResolution = new Vector2(x, y);
    }

    /// <summary>Moves the content away from the edge <paramref name="point"/> by <paramref name="adjust"/>.</summary>
    public void UpdateChildPosition(CanvasPoint point, float adjust)
    {
        if (childRectTransform is null) return;
        childRectTransform.AnchoredPosition = CanvasScalerAdjustVector2.AdjustValue(childRectTransform.AnchoredPosition, point, adjust);
    }

    /// <summary>Applies the reference resolution; when scaled, shifts and resizes the content by the margins
    /// (each application adds them again).</summary>
    public void UpdateCanvasScale()
    {
        if (childRectTransform is null) return;
        if (!isScaled)
        {
            ChangeCanvasScalerResolution(defaultSize.X, defaultSize.Y);
            return;
        }
        float k = adjustMarginRatio != 0 ? currentRatio / adjustMarginRatio : 1f;
        if (defaultRatio < currentRatio) ChangeCanvasScalerResolution(defaultSize.X * k, defaultSize.Y);
        else ChangeCanvasScalerResolution(defaultSize.X, defaultSize.Y * k);
        childRectTransform.AnchoredPosition += new Vector2(safeAreaLeftMargin, safeAreaTopMargin);
        childRectTransform.SizeDelta += new Vector2(safeAreaRightMargin, -safeAreaBottomMargin);
    }
}

/// <summary>The content moves of <see cref="UICanvasScaler"/> for a free vector (y down).</summary>
public static class CanvasScalerAdjustVector2
{
    /// <summary>Moves <paramref name="v"/> away from the edge <paramref name="point"/> by <paramref name="adjustValue"/>:
    /// down from the top, up from the bottom, right from the left, left from the right.</summary>
    public static Vector2 AdjustValue(Vector2 v, CanvasPoint point, float adjustValue) => point switch
    {
        CanvasPoint.Top => new Vector2(v.X, v.Y + adjustValue),
        CanvasPoint.Bottom => new Vector2(v.X, v.Y - adjustValue),
        CanvasPoint.Left => new Vector2(v.X + adjustValue, v.Y),
        CanvasPoint.Right => new Vector2(v.X - adjustValue, v.Y),
        _ => v,
    };

    /// <summary>The vector (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static Vector2 ChangeValue(Vector2 v, float x, float y) => new(x, y);
}
