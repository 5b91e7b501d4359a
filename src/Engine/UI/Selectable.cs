using System.Numerics;

namespace Kestrel.Engine;

/// <summary>
/// Base of the controls a player presses: it tints its target graphic (normal, pressed, disabled)
/// with a short fade, and shrinks a little while held, popping back when let go. Animations run on
/// real time, so they keep playing while the game clock is paused.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private Widget? m_target;
    private bool m_targetSet;
    private bool m_held;
    private Color m_tint = Color.White;
    private bool m_tintSnapped;
    // Press scale animation: a factor on the scale the object had when it started.
    private Vector3 m_baseScale;
    private bool m_scaling;
    private float m_from = 1f, m_to = 1f, m_t = 1f, m_duration;
    private Ease m_ease;
    private bool m_wasPressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The widget tinted by state (the one on the same object when not set).</summary>
    public Widget? TargetGraphic
    {
        get => m_targetSet ? m_target : DefaultTargetGraphic;
        set { m_target = value; m_targetSet = true; }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);
    /// <summary>Tint while a mouse hovers over it (a little brighter; a tint above 1 lightens).</summary>
    public Color HighlightedTint { get; set; } = new(1.1f, 1.1f, 1.1f, 1f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 1f);
    /// <summary>Seconds a tint change takes.</summary>
    public float FadeDuration { get; set; } = 0.08f;
    /// <summary>Scale while held (1 for none).</summary>
    public float PressedScale { get; set; } = 0.93f;
    /// <summary>The transform scaled while held (this object's when not set).</summary>
    public Transform? ScaleTarget { get; set; }

    /// <summary>Held by the pointer, which is still over it and not dragging something else.</summary>
    public bool IsPressed => m_wasPressed;

    /// <summary>A mouse hovers over it (and it takes presses).</summary>
    public bool IsHovered { get; private set; }

    protected virtual Widget? DefaultTargetGraphic => GetComponent<Widget>();

    /// <summary>Interactable, and no canvas group above it says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.CanvasGroupOrNull() is { Interactable: false } g && g.IsActiveAndEnabled) return false;
        return true;
    }

    public virtual void OnPointerDown(PointerEvent e) { if (IsInteractable()) m_held = true; }
    public virtual void OnPointerUp(PointerEvent e) { m_held = false; }

    protected internal override void OnEnable()
    {
        m_tintSnapped = false;
        m_held = false;
    }

    protected internal override void OnDisable()
    {
        m_held = false;
        m_wasPressed = false;
        IsHovered = false;
        if (m_scaling) { ScaleTransform.LocalScale = m_baseScale; m_scaling = false; }
        m_from = m_to = m_t = 1f;
    }

    private Transform ScaleTransform => ScaleTarget ?? Transform;

    protected internal override void Update() => UpdateVisuals();

    /// <summary>Moves the tint and the press scale one frame towards the current state.</summary>
    protected void UpdateVisuals()
    {
        bool interactable = IsInteractable();
        if (!interactable) m_held = false;
        var events = World.Events;
        bool pressed = m_held && !events.IsDragging && events.IsPointOver(Transform, World.Input.PointerPosition);
        float dt = World.Clock.UnscaledDeltaTime;
        IsHovered = interactable && !pressed && events.IsHovered(Transform);

        var want = !interactable ? DisabledTint : pressed ? PressedTint : IsHovered ? HighlightedTint : NormalTint;
        if (!m_tintSnapped || FadeDuration <= 0) { m_tint = want; m_tintSnapped = true; }
        else m_tint = MoveTowards(m_tint, want, dt / FadeDuration);
        if (TargetGraphic is { } g) g.Tint = m_tint;

        if (pressed != m_wasPressed)
        {
            m_wasPressed = pressed;
            if (PressedScale != 1f || m_scaling)
            {
                if (!m_scaling) { m_baseScale = ScaleTransform.LocalScale; m_scaling = true; m_from = 1f; }
                else m_from = Current();
                m_to = pressed ? PressedScale : 1f;
                m_t = 0;
                m_duration = pressed ? 0.08f : 0.22f;
                m_ease = pressed ? Ease.OutQuad : Ease.OutBack;
            }
        }
        if (m_scaling)
        {
            m_t = MathF.Min(1f, m_t + dt / m_duration);
            float f = Current();
            ScaleTransform.LocalScale = new Vector3(m_baseScale.X * f, m_baseScale.Y * f, m_baseScale.Z);
            if (m_t >= 1f && m_to == 1f)
            {
                ScaleTransform.LocalScale = m_baseScale;
                m_scaling = false;
            }
        }
    }

    private float Current() => m_from + (m_to - m_from) * Easing.Evaluate(m_ease, m_t);

    private static Color MoveTowards(Color a, Color b, float step) =>
        new(Toward(a.R, b.R, step), Toward(a.G, b.G, step), Toward(a.B, b.B, step), Toward(a.A, b.A, step));

    private static float Toward(float a, float b, float step) => MathF.Abs(b - a) <= step ? b : a + MathF.Sign(b - a) * step;
}
