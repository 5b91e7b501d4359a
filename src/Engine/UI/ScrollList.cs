using System.Numerics;

namespace Kestrel.Engine;

public enum ScrollAxis { Vertical, Horizontal }

/// <summary>
/// A scrolling list of many items drawn with few cell objects: only the cells in view (plus one line)
/// exist, and a cell that scrolls out is handed the index that scrolls in. Set the cell source
/// (<see cref="CellTemplate"/> or <see cref="CellFactory"/>), <see cref="CellSize"/>, <see cref="BindCell"/>
/// and then <see cref="ItemCount"/>. Scrolls by dragging (with inertia and elastic edges) and by the
/// mouse wheel, and clips its cells to its rectangle. Cells sit under <see cref="Content"/>; several
/// cells per line (<see cref="CellsPerLine"/>) make a scrolling grid.
/// </summary>
public sealed class ScrollList : Widget, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private struct Cell { public GameObject Go; public int Index; }

    private readonly List<Cell> m_cells = new();
    private readonly Stack<GameObject> m_spare = new();
    private GameObject? m_content;
    private int m_itemCount;
    private float m_pos, m_velocity;
    private bool m_dragging;
    private float m_dragStartPos;
    private Vector2 m_dragStartPointer;
    private float m_prevPos;
    private bool m_rebindAll, m_remake;
    private Template? m_template;
    private Func<GameObject>? m_factory;
    private Action<GameObject, int>? m_bind;
    // Animated ScrollTo
    private bool m_animating;
    private float m_animFrom, m_animTo, m_animT, m_animDuration;

    public ScrollList() { Color = Color.Clear; }

    public ScrollAxis Axis { get; set; } = ScrollAxis.Vertical;
    /// <summary>Size of one cell, canvas units; 0 across the scroll direction fills the width (or height).</summary>
    public Vector2 CellSize { get; set; } = new(0, 100);
    /// <summary>Gap between lines along the scroll direction.</summary>
    public float Spacing { get; set; }
    /// <summary>Gap between cells of one line (when <see cref="CellsPerLine"/> is above 1).</summary>
    public float CrossSpacing { get; set; }
    public int CellsPerLine { get; set; } = 1;
    public Padding Padding { get; set; }

    /// <summary>The template cells are made from (changing it remakes the cells).</summary>
    public Template? CellTemplate { get => m_template; set { m_template = value; m_remake = true; } }
    /// <summary>Makes a cell (instead of a template; changing it remakes the cells).</summary>
    public Func<GameObject>? CellFactory { get => m_factory; set { m_factory = value; m_remake = true; } }
    /// <summary>Fills a cell for an item index; called when a cell is given an index (and on <see cref="Refresh"/>).</summary>
    public Action<GameObject, int>? BindCell { get => m_bind; set { m_bind = value; m_rebindAll = true; } }

    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Let the list be pulled past its ends and spring back.</summary>
    public bool Elastic { get; set; } = true;
    /// <summary>Seconds the spring back takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>Raised with the scroll position when it moves.</summary>
    public event Action<float>? Scrolled;

    /// <summary>The object holding the cells; it moves as the list scrolls.</summary>
    public Transform Content => EnsureContent().Transform;

    public int ItemCount
    {
        get => m_itemCount;
        set
        {
            value = Math.Max(0, value);
            if (value == m_itemCount) return;
            m_itemCount = value;
            m_rebindAll = true;
            if (!m_dragging) m_pos = Math.Clamp(m_pos, 0, MaxScroll);
            if (IsActiveAndEnabled) UpdateCells();
        }
    }

    /// <summary>Distance scrolled from the start, canvas units (beyond 0..<see cref="MaxScroll"/> while pulled).</summary>
    public float ScrollPosition
    {
        get => m_pos;
        set { m_animating = false; m_velocity = 0; SetPos(Math.Clamp(value, 0, MaxScroll)); UpdateCells(); }
    }

    /// <summary>The scroll position as a fraction (0 at the start, 1 at the end).</summary>
    public float NormalizedPosition
    {
        get { float m = MaxScroll; return m <= 0 ? 0 : Math.Clamp(m_pos / m, 0, 1); }
        set => ScrollPosition = Math.Clamp(value, 0, 1) * MaxScroll;
    }

    public float Velocity => m_velocity;
    public bool IsDragging => m_dragging;

    /// <summary>Number of cell objects made so far (in use and spare).</summary>
    public int CellObjectCount => m_cells.Count + m_spare.Count;
    /// <summary>Number of cells in use.</summary>
    public int ActiveCellCount => m_cells.Count;

    /// <summary>The cell showing item <paramref name="index"/>, when it is in view.</summary>
    public GameObject? GetCell(int index)
    {
        for (int i = 0; i < m_cells.Count; i++) if (m_cells[i].Index == index) return m_cells[i].Go;
        return null;
    }

    /// <summary>The item index a cell object shows, or −1.</summary>
    public int IndexOf(GameObject cell)
    {
        for (int i = 0; i < m_cells.Count; i++) if (m_cells[i].Go == cell) return m_cells[i].Index;
        return -1;
    }

    private bool Vertical => Axis == ScrollAxis.Vertical;
    private int PerLine => Math.Max(1, CellsPerLine);
    private int LineCount => (m_itemCount + PerLine - 1) / PerLine;
    private float LineLength => Math.Max(1f, Vertical ? CellSize.Y : CellSize.X);
    private float PadStart => Vertical ? Padding.Top : Padding.Left;
    private float PadEnd => Vertical ? Padding.Bottom : Padding.Right;

    private Vector2 ViewSize => RectTransform.Rect.Size;
    private float ViewLength => Vertical ? ViewSize.Y : ViewSize.X;

    public float ContentLength
    {
        get
        {
            int lines = LineCount;
            return PadStart + PadEnd + (lines == 0 ? 0 : lines * LineLength + (lines - 1) * Spacing);
        }
    }

    public float MaxScroll => MathF.Max(0, ContentLength - ViewLength);

    protected internal override void Awake()
    {
        base.Awake();
        GameObject.GetOrAddComponent<RectMask>();
        EnsureContent();
    }

    private GameObject EnsureContent()
    {
        if (m_content is { IsDestroyed: false }) return m_content;
        m_content = new GameObject(World, "Content", Transform);
        var rt = m_content.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        return m_content;
    }

    /// <summary>Binds every cell in view again (the items' data changed).</summary>
    public void Refresh()
    {
        m_rebindAll = true;
        UpdateCells();
    }

    /// <summary>Throws away the cell objects (after the template or factory changed) and makes new ones.</summary>
    public void Rebuild()
    {
        m_remake = true;
        UpdateCells();
    }

    private void DestroyCells()
    {
        foreach (var c in m_cells) World.DestroyImmediate(c.Go);
        foreach (var s in m_spare) World.DestroyImmediate(s);
        m_cells.Clear();
        m_spare.Clear();
    }

    /// <summary>Scrolls so item <paramref name="index"/> lines up with the start (0), middle (0.5) or end (1) of the view.</summary>
    public void ScrollTo(int index, float duration = 0f, float align = 0f)
    {
        if (m_itemCount == 0) return;
        index = Math.Clamp(index, 0, m_itemCount - 1);
        float at = PadStart + index / PerLine * (LineLength + Spacing);
        float target = Math.Clamp(at - (ViewLength - LineLength) * Math.Clamp(align, 0, 1), 0, MaxScroll);
        m_velocity = 0;
        if (duration <= 0)
        {
            m_animating = false;
            SetPos(target);
            UpdateCells();
            return;
        }
        m_animating = true;
        m_animFrom = m_pos; m_animTo = target; m_animT = 0; m_animDuration = duration;
    }

    private void SetPos(float p)
    {
        if (p == m_pos) return;
        m_pos = p;
        Scrolled?.Invoke(p);
    }

    // ---- Pointer ----------------------------------------------------------------------------

    private float PointerAlong(Vector2 screen)
    {
        var u = m_unit;
        return Vertical ? (u.Y == 0 ? 0 : screen.Y / u.Y) : (u.X == 0 ? 0 : screen.X / u.X);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        m_dragging = true;
        m_animating = false;
        m_velocity = 0;
        m_dragStartPos = m_pos;
        m_prevPos = m_pos;
        m_dragStartPointer = e.Position;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!m_dragging) return;
        float raw = m_dragStartPos - (PointerAlong(e.Position) - PointerAlong(m_dragStartPointer));
        float max = MaxScroll, view = MathF.Max(1, ViewLength);
        float p = raw;
        if (raw < 0) p = Elastic ? -Rubber(-raw, view) : 0;
        else if (raw > max) p = Elastic ? max + Rubber(raw - max, view) : max;
        SetPos(p);
        UpdateCells();
    }

    public void OnEndDrag(PointerEvent e)
    {
        m_dragging = false;
        if (!Inertia) m_velocity = 0;
    }

    private static float Rubber(float over, float view) => (1 - 1 / (over * 0.55f / view + 1)) * view;

    protected internal override void Update()
    {
        var input = World.Input;
        if (input.PointerDown && !m_dragging && World.Events.IsPointOver(Transform, input.PointerPosition))
        {
            m_velocity = 0;   // a touch stops a coasting list
            m_animating = false;
        }
        if (input.WheelDelta != 0 && World.Events.IsPointOver(Transform, input.PointerPosition))
        {
            m_animating = false;
            m_velocity = 0;
            SetPos(Math.Clamp(m_pos - input.WheelDelta * WheelStep, 0, MaxScroll));
        }
    }

    protected internal override void LateUpdate()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        float max = MaxScroll;
        if (m_dragging)
        {
            if (dt > 0)
            {
                float v = (m_pos - m_prevPos) / dt;
                m_velocity += (v - m_velocity) * MathF.Min(1, dt * 10);
            }
        }
        else if (m_animating)
        {
            m_animT = MathF.Min(1, m_animT + dt / m_animDuration);
            SetPos(m_animFrom + (m_animTo - m_animFrom) * Easing.Evaluate(Ease.OutCubic, m_animT));
            if (m_animT >= 1) m_animating = false;
        }
        else if (dt > 0)
        {
            float target = Math.Clamp(m_pos, 0, max);
            if (m_pos != target)
            {
                if (Elastic)
                {
                    float p = Mathx.SmoothDamp(m_pos, target, ref m_velocity, MathF.Max(0.01f, Elasticity), dt);
                    if (MathF.Abs(p - target) < 0.1f) { p = target; m_velocity = 0; }
                    SetPos(p);
                }
                else { SetPos(target); m_velocity = 0; }
            }
            else if (m_velocity != 0)
            {
                if (Inertia)
                {
                    m_velocity *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(m_velocity) < 1) m_velocity = 0;
                    float p = m_pos + m_velocity * dt;
                    if (!Elastic) { float c = Math.Clamp(p, 0, max); if (c != p) m_velocity = 0; p = c; }
                    SetPos(p);
                }
                else m_velocity = 0;
            }
        }
        m_prevPos = m_pos;
        UpdateCells();
    }

    // ---- Cells ------------------------------------------------------------------------------

    /// <summary>Hands out cells for the lines in view, moves the content, and places each cell.</summary>
    private void UpdateCells()
    {
        if (!IsActiveAndEnabled) return;
        if (m_remake)
        {
            m_remake = false;
            DestroyCells();
        }
        var content = EnsureContent().GetComponent<RectTransform>()!;
        var view = ViewSize;
        float length = ContentLength;
        content.SizeDelta = Vertical ? new Vector2(view.X, length) : new Vector2(length, view.Y);
        content.AnchoredPosition = Vertical ? new Vector2(0, -m_pos) : new Vector2(-m_pos, 0);

        int first = 0, last = -1;
        if (m_itemCount > 0)
        {
            float step = LineLength + Spacing;
            int firstLine = Math.Max(0, (int)MathF.Floor((m_pos - PadStart) / step));
            int lastLine = (int)MathF.Ceiling((m_pos + ViewLength - PadStart) / step) - 1;   // the last line starting in view
            lastLine = Math.Min(LineCount - 1, lastLine + 1);   // and one to spare
            if (lastLine >= firstLine)
            {
                first = firstLine * PerLine;
                last = Math.Min(m_itemCount - 1, (lastLine + 1) * PerLine - 1);
            }
        }

        // Cells that left the range become spare; the rest keep their index.
        for (int i = m_cells.Count - 1; i >= 0; i--)
        {
            var c = m_cells[i];
            if (!c.Go.IsAlive) { m_cells.RemoveAt(i); continue; }
            if (c.Index >= first && c.Index <= last) continue;
            m_cells.RemoveAt(i);
            c.Go.SetActive(false);
            m_spare.Push(c.Go);
        }
        if (m_rebindAll)
        {
            m_rebindAll = false;
            for (int i = 0; i < m_cells.Count; i++) m_bind?.Invoke(m_cells[i].Go, m_cells[i].Index);
        }

        for (int index = first; index <= last; index++)
        {
            if (GetCell(index) is not null) continue;
            var go = TakeCell();
            if (go is null) break;
            m_cells.Add(new Cell { Go = go, Index = index });
            PlaceCell(go, index, view);
            m_bind?.Invoke(go, index);
        }
        for (int i = 0; i < m_cells.Count; i++) PlaceCell(m_cells[i].Go, m_cells[i].Index, view);
    }

    private GameObject? TakeCell()
    {
        while (m_spare.Count > 0)
        {
            var s = m_spare.Pop();
            if (!s.IsAlive) continue;
            s.SetActive(true);
            return s;
        }
        var content = EnsureContent().Transform;
        GameObject? go = null;
        if (m_factory is not null)
        {
            go = m_factory();
            go.Transform.SetParent(content, false);
        }
        else if (m_template is not null) go = World.Instantiate(m_template, content);
        if (go is null) return null;
        var rt = go.GetOrAddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        return go;
    }

    private void PlaceCell(GameObject go, int index, Vector2 view)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt is null) return;
        int per = PerLine;
        int line = index / per, slot = index % per;
        float crossRoom = (Vertical ? view.X - Padding.Horizontal : view.Y - Padding.Vertical) - (per - 1) * CrossSpacing;
        float crossSize = Vertical ? CellSize.X : CellSize.Y;
        if (crossSize <= 0) crossSize = MathF.Max(0, crossRoom / per);
        float along = PadStart + line * (LineLength + Spacing);
        float across = (Vertical ? Padding.Left : Padding.Top) + slot * (crossSize + CrossSpacing);
        float w = Vertical ? crossSize : LineLength, h = Vertical ? LineLength : crossSize;
        float x = Vertical ? across : along, y = Vertical ? along : across;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        var p = rt.Pivot;
        rt.AnchoredPosition = new Vector2(x + w * p.X, y + h * p.Y);
    }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        var col = DrawColor(alpha);
        if (col.A > 0.001f) painter.FillRect(rect, col);
    }
}
