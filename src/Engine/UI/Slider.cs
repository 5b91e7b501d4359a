using System.Numerics;

namespace Kestrel.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a fill and a handle.
/// The player presses or drags along it to set the value; with <see cref="Selectable.Interactable"/>
/// off it is a read-only progress bar. The fill's rectangle is stretched from the start edge to the
/// value; the handle's rectangle is anchored at the value along the slider (its other axis is left alone). Both are laid out inside their parents.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float m_min, m_max = 1f, m_value;
    private bool m_whole;
    private SliderDirection m_direction;
    private RectTransform? m_fill, m_handle;

    public Slider() { PressedScale = 1f; }

    /// <summary>Raised with the new value whenever it changes (by the pointer or by code).</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Raised when the player lets go after moving the value.</summary>
    public event Action<float>? EndDrag;

    protected override Widget? DefaultTargetGraphic => m_handle?.GameObject.GetComponent<Widget>();

    public float MinValue { get => m_min; set { m_min = value; Set(m_value, true); } }
    public float MaxValue { get => m_max; set { m_max = value; Set(m_value, true); } }
    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers { get => m_whole; set { m_whole = value; Set(m_value, true); } }
    public SliderDirection Direction { get => m_direction; set { m_direction = value; Apply(); } }

    /// <summary>The rectangle stretched to show the value (a fill image's).</summary>
    public RectTransform? FillRect { get => m_fill; set { m_fill = value; Apply(); } }
    /// <summary>The rectangle moved to the value (a knob's); its size along the slider is kept.</summary>
    public RectTransform? HandleRect { get => m_handle; set { m_handle = value; Apply(); } }

    public float Value
    {
        get => m_value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => m_max == m_min ? 0f : Math.Clamp((m_value - m_min) / (m_max - m_min), 0f, 1f);
        set => Value = m_min + (m_max - m_min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clean(float v)
    {
        float lo = MathF.Min(m_min, m_max), hi = MathF.Max(m_min, m_max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (m_whole) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clean(v);
        bool changed = v != m_value;
        m_value = v;
        Apply();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    private bool Vertical => m_direction is SliderDirection.TopToBottom or SliderDirection.BottomToTop;
    private bool Reversed => m_direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>Places the fill and handle for the current value.</summary>
    private void Apply()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (m_fill is not null)
        {
            var min = new Vector2(0, 0); var max = new Vector2(1, 1);
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            m_fill.AnchorMin = min; m_fill.AnchorMax = max;
        }
        if (m_handle is not null)
        {
            var min = m_handle.AnchorMin; var max = m_handle.AnchorMax;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at); Set(ref max, axis, at);
            m_handle.AnchorMin = min; m_handle.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    /// <summary>Sets the value from a screen point along the slider's own rectangle.</summary>
    private void SetFromPointer(Vector2 screen)
    {
        var r = RectTransform.ScreenRect;
        float t = Vertical
            ? (r.Height <= 0 ? 0 : (screen.Y - r.Y) / r.Height)
            : (r.Width <= 0 ? 0 : (screen.X - r.X) / r.Width);
        t = Math.Clamp(t, 0f, 1f);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }

    private RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEvent e) { if (IsInteractable()) SetFromPointer(e.Position); }
    public void OnDrag(PointerEvent e) { if (IsInteractable()) SetFromPointer(e.Position); }
    public void OnEndDrag(PointerEvent e) { if (IsInteractable()) EndDrag?.Invoke(m_value); }

    protected internal override void Awake() => Apply();
}
