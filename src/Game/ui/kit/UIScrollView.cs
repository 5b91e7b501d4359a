using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// A vertical list viewport: it clips what is under its <see cref="Content"/> to its own rectangle and
/// scrolls it with the mouse wheel and by dragging, with momentum after a flick and a soft stop at the
/// ends (the list can be pulled a little past an end and springs back). A thin bar on the right shows
/// where the view is while it moves. A drag that starts on a button scrolls the list and does not
/// click the button; a tap still clicks it.
/// <para>
/// Children go under <see cref="Content"/>, placed from its top (anchor and pivot at (0.5, 0) with the
/// distance from the top as the y position, for example). The content's height is measured from its
/// active children unless <see cref="ContentHeight"/> is set. Scrolling runs on real time, so a list
/// keeps moving in a popup over a paused battle.
/// </para>
/// </summary>
public sealed class UIScrollView : Widget, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public const float DefaultWheelStep = 90f;
    /// <summary>Fraction of the speed a coasting list keeps after one second.</summary>
    public const float Deceleration = 0.06f;
    /// <summary>Seconds, roughly, a list pulled past an end takes to spring back.</summary>
    public const float SpringSeconds = 0.12f;
    private const float BarWidth = 6f;
    private const float BarMargin = 4f;
    private const float BarMinLength = 36f;
    private const float BarHoldSeconds = 0.6f;
    private const float BarFadeSeconds = 0.3f;

    private RectTransform? m_content;
    private Image? m_bar;
    private float m_pos, m_velocity, m_prevPos;
    private bool m_dragging;
    private float m_dragStartPos, m_dragStartPointer;
    private float m_contentHeight = -1f;
    private float m_measured;
    private float m_barShown;   // seconds since the list last moved (the bar shows, then fades)

    public UIScrollView() { Color = Color.Clear; }

    /// <summary>Makes a scroll view stretched over <paramref name="parent"/>; place it with its
    /// <see cref="Widget.RectTransform"/> when it should cover less.</summary>
    public static UIScrollView Create(Transform parent, string name = "ScrollView")
    {
        var rt = UIStyle.Node(name, parent).Stretch();
        return rt.GameObject.AddComponent<UIScrollView>();
    }

    /// <summary>The holder of the list's widgets; it moves as the list scrolls.</summary>
    public RectTransform Content { get { EnsureParts(); return m_content!; } }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = DefaultWheelStep;

    /// <summary>Space kept below the lowest child when the height is measured.</summary>
    public float BottomPadding { get; set; }

    /// <summary>The content's height in canvas units. Set it to fix the height; set a negative value to
    /// measure it from the active children again (the default).</summary>
    public float ContentHeight
    {
        get => m_contentHeight >= 0 ? m_contentHeight : m_measured;
        set
        {
            m_contentHeight = value < 0 ? -1f : value;
            Measure();
            Place();
        }
    }

    /// <summary>How far the list is scrolled from its top, canvas units (beyond 0 .. <see cref="MaxScroll"/> while pulled past an end).</summary>
    public float ScrollPosition => m_pos;

    /// <summary>The farthest the list scrolls: the content's height less the view's.</summary>
    public float MaxScroll => MathF.Max(0f, ContentHeight - ViewHeight);

    /// <summary>Scrolling speed in canvas units per second (positive: towards the end).</summary>
    public float Velocity => m_velocity;

    public bool IsDragging => m_dragging;

    /// <summary>The scroll bar, for looks (it shows only while the content is taller than the view).</summary>
    public Image ScrollBar { get { EnsureParts(); return m_bar!; } }

    /// <summary>Raised with the scroll position whenever it changes.</summary>
    public event Action<float>? Scrolled;

    private float ViewHeight => RectTransform.Rect.Height;

    protected override void Awake()
    {
        base.Awake();
        EnsureParts();
    }

    /// <summary>Makes the mask, the content and the bar (once; the owner may fill the content before the view wakes).</summary>
    private void EnsureParts()
    {
        if (m_content is not null) return;
        GameObject.GetOrAddComponent<RectMask>();
        var content = new GameObject(World, "Content", Transform).AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = new Vector2(0.5f, 0f);
        content.SizeDelta = new Vector2(0f, 0f);
        content.AnchoredPosition = Vector2.Zero;
        m_content = content;
        m_bar = new GameObject(World, "ScrollBar", Transform).AddComponent<Image>();
        m_bar.Color = UIPalette.TextDark.WithAlpha(0.35f);
        m_bar.CornerRadius = BarWidth * 0.5f;
        m_bar.RaycastTarget = false;
        m_bar.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-BarMargin, 0f), new Vector2(BarWidth, BarMinLength), new Vector2(1f, 0f));
        m_bar.RecordName = "scrollbar";
        m_bar.GameObject.SetActive(false);
        m_barShown = BarHoldSeconds + BarFadeSeconds;
    }

    /// <summary>Scrolls to <paramref name="y"/> canvas units from the top (kept within the ends) and stops any coasting.</summary>
    public void ScrollTo(float y)
    {
        Measure();
        m_velocity = 0f;
        SetPos(Math.Clamp(y, 0f, MaxScroll));
        Place();
    }

    /// <summary>Scrolls as little as needed for <paramref name="child"/> (anywhere under the content) to be wholly in view.</summary>
    public void ScrollToShow(RectTransform child)
    {
        Measure();
        var content = Content.Rect;
        var r = child.Rect;
        float top = r.Y - content.Y, bottom = r.Bottom - content.Y;
        float view = ViewHeight;
        float target = m_pos;
        if (bottom - top >= view || top < m_pos) target = top;
        else if (bottom > m_pos + view) target = bottom - view;
        ScrollTo(target);
    }

    private void SetPos(float p)
    {
        if (p == m_pos) return;
        m_pos = p;
        m_barShown = 0f;
        Scrolled?.Invoke(p);
    }

    // ---- Pointer ---------------------------------------------------------------------------------

    private float PointerY(Vector2 screen) => LastUnit.Y == 0 ? 0 : screen.Y / LastUnit.Y;

    public void OnBeginDrag(PointerEvent e)
    {
        Measure();
        m_dragging = true;
        m_velocity = 0f;
        m_dragStartPos = m_pos;
        m_prevPos = m_pos;
        // From the press, so the first frame of the drag does not jump by the drag threshold.
        m_dragStartPointer = PointerY(e.PressPosition);
        OnDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!m_dragging) return;
        float raw = m_dragStartPos - (PointerY(e.Position) - m_dragStartPointer);
        float max = MaxScroll, view = MathF.Max(1f, ViewHeight);
        float p = raw < 0 ? -Rubber(-raw, view) : raw > max ? max + Rubber(raw - max, view) : raw;
        SetPos(p);
        Place();
    }

    public void OnEndDrag(PointerEvent e) => m_dragging = false;

    /// <summary>How far a list pulled <paramref name="over"/> past an end moves: less and less, never a whole view.</summary>
    private static float Rubber(float over, float view) => (1f - 1f / (over * 0.55f / view + 1f)) * view;

    /// <summary>The bar shows for a moment when the list appears, so a list that scrolls says so.</summary>
    protected override void OnEnable() => m_barShown = 0f;

    protected override void OnDisable()
    {
        m_dragging = false;
        m_velocity = 0f;
        if (m_pos < 0f || m_pos > MaxScroll) { m_pos = Math.Clamp(m_pos, 0f, MaxScroll); Place(); }
    }

    protected override void Update()
    {
        var input = World.Input;
        bool over = (input.PointerDown || input.WheelDelta != 0) && World.Events.IsPointOver(Transform, input.PointerPosition);
        if (!over) return;
        if (input.PointerDown && !m_dragging) m_velocity = 0f;   // a touch stops a coasting list
        if (input.WheelDelta != 0)
        {
            Measure();
            m_velocity = 0f;
            SetPos(Math.Clamp(m_pos - input.WheelDelta * WheelStep, 0f, MaxScroll));
        }
    }

    protected override void LateUpdate()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        Measure();
        float max = MaxScroll;
        if (m_dragging)
        {
            if (dt > 0)
            {
                float v = (m_pos - m_prevPos) / dt;
                m_velocity += (v - m_velocity) * MathF.Min(1f, dt * 12f);
            }
        }
        else if (dt > 0)
        {
            float target = Math.Clamp(m_pos, 0f, max);
            if (m_pos != target)
            {
                // Past an end: spring back softly, whatever speed it came with.
                float p = Mathx.SmoothDamp(m_pos, target, ref m_velocity, SpringSeconds, dt);
                if (MathF.Abs(p - target) < 0.1f) { p = target; m_velocity = 0f; }
                SetPos(p);
            }
            else if (m_velocity != 0f)
            {
                m_velocity *= MathF.Pow(Deceleration, dt);
                if (MathF.Abs(m_velocity) < 2f) m_velocity = 0f;
                SetPos(m_pos + m_velocity * dt);
            }
        }
        m_prevPos = m_pos;
        m_barShown += dt;
        Place();
    }

    // ---- Layout ----------------------------------------------------------------------------------

    /// <summary>Measures the content from its active children (unless its height is fixed).</summary>
    private void Measure()
    {
        if (m_contentHeight >= 0) return;
        var t = Content.Transform;
        float top = Content.Rect.Y, lowest = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            lowest = MathF.Max(lowest, rt.Rect.Bottom - top);
        }
        m_measured = lowest > 0 ? lowest + BottomPadding : 0f;
    }

    /// <summary>Moves the content to the scroll position and the bar to match.</summary>
    private void Place()
    {
        float height = ContentHeight;
        if (Content.SizeDelta.Y != height) Content.SizeDelta = new Vector2(0f, height);
        var at = new Vector2(0f, -m_pos);
        if (Content.AnchoredPosition != at) Content.AnchoredPosition = at;

        float view = ViewHeight, max = MaxScroll;
        float alpha = m_dragging ? 1f : 1f - Math.Clamp((m_barShown - BarHoldSeconds) / BarFadeSeconds, 0f, 1f);
        bool show = max > 0.5f && view > 0 && alpha > 0f;
        if (ScrollBar.GameObject.ActiveSelf != show) ScrollBar.GameObject.SetActive(show);
        if (!show) return;
        float room = view - 2 * BarMargin;
        float length = MathF.Max(BarMinLength, room * view / height);
        // Pulled past an end, the bar shortens against that end.
        float over = m_pos < 0 ? -m_pos : m_pos > max ? m_pos - max : 0f;
        length = MathF.Max(BarWidth * 2, length - over);
        float along = Math.Clamp(m_pos / max, 0f, 1f) * (room - length);
        ScrollBar.RectTransform.AnchoredPosition = new Vector2(-BarMargin, BarMargin + along);
        ScrollBar.RectTransform.SizeDelta = new Vector2(BarWidth, length);
        ScrollBar.Color = ScrollBar.Color.WithAlpha(0.35f * alpha);
    }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        var col = DrawColor(alpha);
        if (col.A > 0.001f) painter.FillRect(rect, col);
    }
}
