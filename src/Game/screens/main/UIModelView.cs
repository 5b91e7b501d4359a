using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Shows a live world object (a pet model) inside a screen rectangle: the object's renderers draw
/// through a camera of this view, placed so that the object stands in the middle of the rectangle at
/// a size that fits it. The camera never renders by itself; the object should sit on a layer the
/// other cameras leave out (<see cref="GameLayers.UI"/>) so it shows only here.
/// </summary>
public sealed class UIModelView : Widget
{
    /// <summary>World units the rectangle's height shows at scale 1.</summary>
    public float ViewHeight { get; set; } = 2.4f;
    /// <summary>Degrees the camera looks down on the object.</summary>
    public float Pitch { get; set; } = 14f;
    /// <summary>Height above the object's feet (in its own units) that lands in the middle of the rectangle.</summary>
    public float LookHeight { get; set; } = 0.7f;
    /// <summary>Below this inherited alpha the object is not drawn (a panel fading in).</summary>
    public float MinAlpha { get; set; } = 0.5f;
    /// <summary>
    /// Fit a creature's whole drawing in the rectangle whatever its shape, instead of a fixed
    /// <see cref="ViewHeight"/>: its feet on the line <see cref="FootRoom"/> of the height above the
    /// bottom, its top and sides clear of the edges.
    /// </summary>
    public bool FitDrawnFigure { get; set; }
    /// <summary>The share of the rectangle's height below the feet of a fitted figure.</summary>
    public float FootRoom { get; set; } = 0.13f;
    /// <summary>The share of the rectangle's height kept clear above a fitted figure, and of its width at each side.</summary>
    public const float EdgeRoom = 0.05f;

    private GameObject? m_target;
    private CreatureRenderer? m_figure;
    private Camera? m_camera;
    private readonly List<Renderer> m_renderers = new();
    private readonly List<float> m_depths = new();

    public UIModelView() { RaycastTarget = false; }

    /// <summary>The object shown; none for an empty view.</summary>
    public GameObject? Target
    {
        get => m_target is { IsAlive: true } t ? t : null;
        set
        {
            m_target = value;
            m_renderers.Clear();
            m_figure = value?.GetComponentInChildren<CreatureRenderer>(true);
            if (value is not null) m_renderers.AddRange(value.GetComponentsInChildren<Renderer>(true));
        }
    }

    /// <summary>The view's own camera (never rendering by itself).</summary>
    public Camera ViewCamera
    {
        get
        {
            if (m_camera is { IsAlive: true } c) return c;
            var go = new GameObject(World, "ViewCamera", Transform);
            m_camera = go.AddComponent<Camera>();
            m_camera.Enabled = false;
            m_camera.Orthographic = true;
            m_camera.CullingMask = 0;
            return m_camera;
        }
    }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        var target = Target;
        if (target is null || !target.ActiveInHierarchy || alpha < MinAlpha || rect.Width < 2 || rect.Height < 2) return;
        var cam = Fit(target, rect);
        var list = m_renderers;
        var depths = m_depths;
        depths.Clear();
        for (int i = 0; i < list.Count; i++) depths.Add(list[i].SortDepth(cam));
        // Few renderers: an insertion sort by order, then far to near.
        for (int i = 1; i < list.Count; i++)
        {
            var r = list[i];
            float d = depths[i];
            int j = i - 1;
            while (j >= 0 && Before(r, d, list[j], depths[j])) { list[j + 1] = list[j]; depths[j + 1] = depths[j]; j--; }
            list[j + 1] = r;
            depths[j + 1] = d;
        }
        painter.PushClip(rect);
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled) list[i].Draw(painter, cam);
        painter.PopClip();
    }

    private static bool Before(Renderer a, float da, Renderer b, float db) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : da > db;

    /// <summary>Places the view camera so that the object fills the rectangle (pixels) and returns it.</summary>
    public Camera Fit(GameObject target, RectF rect)
    {
        var cam = ViewCamera;
        float screenH = MathF.Max(1f, World.Screen.Height), screenW = MathF.Max(1f, World.Screen.Width);
        float scale = MathF.Abs(target.Transform.LossyScale.Y);
        if (scale <= 0) scale = 1f;
        float k, lookUp;                                     // pixels per world unit; world height at the middle
        if (FitDrawnFigure && m_figure is { IsAlive: true } figure)
        {
            var (up, side) = AnimalComponent.DrawnExtent(figure);
            float foot = rect.Height * FootRoom;
            k = MathF.Min((rect.Height - foot - rect.Height * EdgeRoom) / MathF.Max(up * scale, 1e-3f),
                rect.Width * (1f - 2f * EdgeRoom) / MathF.Max(2f * side * scale, 1e-3f));
            lookUp = (rect.Height * 0.5f - foot) / k;
        }
        else
        {
            k = rect.Height / (ViewHeight * scale);
            lookUp = LookHeight * scale;
        }
        cam.OrthographicSize = screenH * 0.5f / k;
        var rot = Mathx.Euler(Pitch, 0, 0);
        cam.Transform.Rotation = rot;
        var look = target.Transform.Position + new Vector3(0, lookUp, 0);
        var local = new Vector3((rect.Center.X - screenW * 0.5f) / k, (screenH * 0.5f - rect.Center.Y) / k, 20f);
        cam.Transform.Position = look - Vector3.Transform(local, rot);
        return cam;
    }
}
