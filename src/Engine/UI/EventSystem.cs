using System.Numerics;

namespace Kestrel.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>One pointer event delivered to a widget.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The widget first hit under the press.</summary>
    public Widget? PressTarget { get; internal set; }
}

/// <summary>
/// Routes the primary pointer to widgets: the topmost raycast target under the pointer takes the
/// press; handlers are looked up from that widget's object upwards. Targets are those drawn in the
/// last frame, so what the player sees is what they press.
/// </summary>
public sealed class EventSystem
{
    private readonly World m_world;
    private readonly List<(Widget w, RectF rect)> m_targets = new();
    private readonly List<(Widget w, RectF rect)> m_building = new();
    private readonly PointerEvent m_event = new();
    private GameObject? m_pressObject;
    private Widget? m_hovered;
    private object? m_pressHandler, m_clickHandler, m_dragHandler;
    private bool m_dragging;

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    internal EventSystem(World world) { m_world = world; }

    internal void RegisterTarget(Widget w, RectF rect) => m_building.Add((w, rect));

    internal void AfterRender()
    {
        m_targets.Clear();
        m_targets.AddRange(m_building);
        m_building.Clear();
    }

    /// <summary>The topmost widget that takes the pointer at a screen point, or none.</summary>
    public Widget? HitTest(Vector2 point)
    {
        for (int i = m_targets.Count - 1; i >= 0; i--)
        {
            var (w, r) = m_targets[i];
            if (w.IsActiveAndEnabled && w.RaycastTarget && r.Contains(point) && !Blocked(w)) return w;
        }
        return null;
    }

    /// <summary>A canvas group above the widget stopped taking the pointer since it was drawn.</summary>
    private static bool Blocked(Widget w)
    {
        for (var t = w.Transform; t is not null; t = t.Parent)
            if (t.GameObject.CanvasGroupOrNull() is { BlocksRaycasts: false } g && g.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>True when the pointer is over a control that takes pointer input.</summary>
    public bool IsPointerOverControl() => HitTest(m_world.Input.PointerPosition) is not null;

    /// <summary>True when the widget under <paramref name="point"/> is <paramref name="root"/>'s object or lies under it.</summary>
    public bool IsPointOver(Transform root, Vector2 point) => HitTest(point) is { } w && w.Transform.IsChildOf(root);

    /// <summary>The object the held pointer went down on (none when the pointer is up or pressed on nothing).</summary>
    public GameObject? PressedObject => m_pressObject;

    /// <summary>The topmost widget under a hovering pointer (a mouse), worked out once a frame; none while
    /// the pointer is held, or cannot hover, or is over nothing.</summary>
    public Widget? HoveredWidget => m_hovered is { IsAlive: true } w ? w : null;

    /// <summary>True when the hovering pointer is over <paramref name="root"/>'s object or something under it.</summary>
    public bool IsHovered(Transform root) => HoveredWidget is { } w && w.Transform.IsChildOf(root);

    /// <summary>The text field being typed into, if any (keys typed then belong to it).</summary>
    public InputField? FocusedField { get; internal set; }

    /// <summary>The held pointer has moved past the drag threshold and is dragging something.</summary>
    public bool IsDragging => m_dragging;

    private static T? FindUp<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].IsActiveAndEnabled) return h;
        }
        return null;
    }

    internal void Process()
    {
        var input = m_world.Input;
        var pos = input.PointerPosition;
        var over = HitTest(pos);
        input.PointerOverControl = over is not null;
        m_hovered = input.PointerHovering && !input.PointerHeld && !input.PointerUp ? over : null;
        m_event.Position = pos;
        m_event.Delta = input.PointerDelta;
        if (input.PointerDown)
        {
            var hit = HitTest(pos);
            m_pressObject = hit?.GameObject;
            m_event.PressPosition = pos;
            m_event.PressTarget = hit;
            m_dragging = false;
            var down = FindUp<IPointerDownHandler>(m_pressObject);
            m_pressHandler = down;
            m_clickHandler = FindUp<IPointerClickHandler>(m_pressObject);
            m_dragHandler = FindUp<IDragHandler>(m_pressObject);
            down?.OnPointerDown(m_event);
        }
        if (input.PointerHeld && m_pressObject is not null && !input.PointerDown)
        {
            if (!m_dragging && m_dragHandler is not null && Vector2.Distance(pos, m_event.PressPosition) >= DragThreshold)
            {
                m_dragging = true;
                (m_dragHandler as IBeginDragHandler)?.OnBeginDrag(m_event);
            }
            if (m_dragging) (m_dragHandler as IDragHandler)?.OnDrag(m_event);
        }
        if (input.PointerUp && m_pressObject is not null)
        {
            var pressed = m_pressObject;
            FindUp<IPointerUpHandler>(pressed)?.OnPointerUp(m_event);
            if (m_dragging) (m_dragHandler as IEndDragHandler)?.OnEndDrag(m_event);
            else if (m_clickHandler is IPointerClickHandler click)
            {
                var hit = HitTest(pos);
                if (hit is not null && (hit.GameObject == pressed || hit.Transform.IsChildOf(((Component)click).Transform)))
                    click.OnPointerClick(m_event);
            }
            m_pressObject = null; m_pressHandler = null; m_clickHandler = null; m_dragHandler = null; m_dragging = false;
        }
    }
}
