using System.Numerics;

namespace Kestrel.Engine;

/// <summary>Inner margins of a layout, canvas units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Overrides what a layout group reads from a child: sizes (−1 leaves a value unset), share of the
/// spare room, or leaving the child out of the layout altogether.
/// </summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;

    internal float Min(int axis) => axis == 0 ? MinWidth : MinHeight;
    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    internal float Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}

/// <summary>
/// Places the active children of its object (those with a rectangle) every frame, just before they
/// are drawn. Children are anchored to the group's top-left corner; their pivots and scales are kept.
/// With <see cref="FitWidth"/>/<see cref="FitHeight"/> the group sizes itself to its content.
/// Disable the component to freeze the children where they are.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Resize this object's rectangle to the content's preferred width.</summary>
    public bool FitWidth { get; set; }
    /// <summary>Resize this object's rectangle to the content's preferred height.</summary>
    public bool FitHeight { get; set; }

    /// <summary>The size the content asks for, canvas units.</summary>
    public Vector2 PreferredSize => Preferred(RectTransform.Rect.Size);

    protected RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>Lays out this group and the groups below it now (the draw pass does it every frame;
    /// call this when code must read the children's places before the next picture).</summary>
    public void Rebuild()
    {
        if (RectTransform.ParentRect is { } parent) FitSelf(parent.Rect.Size);
        RebuildTree(Transform, RectTransform.Rect.Size);
    }

    private static void RebuildTree(Transform node, Vector2 size)
    {
        var g = node.GameObject.GetComponent<LayoutGroup>();
        if (g is not null && g.IsActiveAndEnabled) g.Arrange(size);
        var children = node.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (!ch.GameObject.ActiveInHierarchy) continue;
            var rt = ch.GameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (ch.GameObject.GetComponent<LayoutGroup>() is { } cg && cg.IsActiveAndEnabled) cg.FitSelf(size);
            RebuildTree(ch, rt.Layout(new RectF(0, 0, size.X, size.Y)).Size);
        }
    }

    /// <summary>Positions the children inside a group rectangle of <paramref name="size"/> (canvas units).</summary>
    internal abstract void Arrange(Vector2 size);

    /// <summary>The content's preferred size for a group of <paramref name="size"/>.</summary>
    internal abstract Vector2 Preferred(Vector2 size);

    internal bool Fits(int axis) => axis == 0 ? FitWidth : FitHeight;

    /// <summary>Sizes this rectangle to the content (when asked to) inside a parent of <paramref name="parentSize"/>.</summary>
    internal void FitSelf(Vector2 parentSize)
    {
        if (!FitWidth && !FitHeight) return;
        var rt = RectTransform;
        var current = rt.Layout(new RectF(0, 0, parentSize.X, parentSize.Y)).Size;
        var pref = Preferred(current);
        var sd = rt.SizeDelta;
        if (FitWidth) sd.X = pref.X - (rt.AnchorMax.X - rt.AnchorMin.X) * parentSize.X;
        if (FitHeight) sd.Y = pref.Y - (rt.AnchorMax.Y - rt.AnchorMin.Y) * parentSize.Y;
        rt.SizeDelta = sd;
    }

    // ---- Helpers shared by the layouts --------------------------------------------------------

    /// <summary>True for a child the layout places: active, with a rectangle, not ignoring layout.</summary>
    internal static bool Takes(Transform ch, out RectTransform rt)
    {
        rt = null!;
        if (!ch.GameObject.ActiveInHierarchy) return false;
        var r = ch.GameObject.GetComponent<RectTransform>();
        if (r is null) return false;
        if (ch.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true } le && le.IsActiveAndEnabled) return false;
        rt = r;
        return true;
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The child's current size on an axis, as its anchors give it inside the group.</summary>
    internal static float CurrentSize(RectTransform rt, int axis, Vector2 groupSize)
    {
        if (rt.GameObject.GetComponent<LayoutGroup>() is { } g && g.IsActiveAndEnabled && g.Fits(axis))
            return Get(g.Preferred(rt.Layout(new RectF(0, 0, groupSize.X, groupSize.Y)).Size), axis);
        return Get(rt.Layout(new RectF(0, 0, groupSize.X, groupSize.Y)).Size, axis);
    }

    /// <summary>The size a child asks for on an axis; <paramref name="other"/> is its size on the other axis (texts wrap to it).</summary>
    internal static float ChildPreferred(RectTransform rt, int axis, Vector2 groupSize, float other)
    {
        var go = rt.GameObject;
        float min = 0;
        if (go.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled)
        {
            min = MathF.Max(0, le.Min(axis));
            if (le.Preferred(axis) >= 0) return MathF.Max(min, le.Preferred(axis));
        }
        float pref;
        if (go.GetComponent<LayoutGroup>() is { } g && g.IsActiveAndEnabled)
        {
            var cur = rt.Layout(new RectF(0, 0, groupSize.X, groupSize.Y)).Size;
            if (axis == 0) cur.Y = other; else cur.X = other;
            pref = Get(g.Preferred(cur), axis);
        }
        else if (go.GetComponent<Text>() is { } t && t.IsActiveAndEnabled)
            pref = axis == 0 ? t.GetPreferredSize().X : t.GetPreferredSize(t.Wrap ? other : float.PositiveInfinity).Y;
        else pref = CurrentSize(rt, axis, groupSize);
        return MathF.Max(min, pref);
    }

    internal static float MinSize(RectTransform rt, int axis) =>
        rt.GameObject.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled ? MathF.Max(0, le.Min(axis)) : 0;

    internal static float FlexibleSize(RectTransform rt, int axis) =>
        rt.GameObject.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled ? MathF.Max(0, le.Flexible(axis)) : 0;

    internal static float AlignX(TextAnchor a) => (int)a % 3 * 0.5f;
    internal static float AlignY(TextAnchor a) => (int)a / 3 * 0.5f;

    /// <summary>Puts a child's rectangle at (x, y) with a size, anchored at the group's top-left.</summary>
    internal static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        var p = rt.Pivot;
        rt.AnchoredPosition = new Vector2(x + w * p.X, y + h * p.Y);
    }
}

/// <summary>Children in a row (<see cref="HorizontalLayout"/>) or a column (<see cref="VerticalLayout"/>).</summary>
public abstract class LinearLayout : LayoutGroup
{
    private readonly int m_axis;

    private protected LinearLayout(int axis) { m_axis = axis; }

    /// <summary>Gap between neighbours, canvas units.</summary>
    public float Spacing { get; set; }
    /// <summary>Set the children's widths (to their preferred width, or a share of the room when expanding).</summary>
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    /// <summary>Share spare width among the children (their sizes when controlled, else their slots).</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    /// <summary>Place the last child first.</summary>
    public bool ReverseArrangement { get; set; }

    private bool Control(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private float CrossSize(RectTransform rt, Vector2 size, float innerCross)
    {
        int cross = 1 - m_axis;
        if (!Control(cross)) return CurrentSize(rt, cross, size);
        if (Expand(cross) || FlexibleSize(rt, cross) > 0) return MathF.Max(MinSize(rt, cross), innerCross);
        // A wrapping text in a row asks for its height at the width the row gives it.
        float other = m_axis == 1 ? innerCross : Control(0) ? ChildPreferred(rt, 0, size, 0) : CurrentSize(rt, 0, size);
        return ChildPreferred(rt, cross, size, other);
    }

    private float MainPreferred(RectTransform rt, Vector2 size, float crossSize) =>
        Control(m_axis) ? ChildPreferred(rt, m_axis, size, crossSize) : CurrentSize(rt, m_axis, size);

    private float Flex(RectTransform rt)
    {
        float f = FlexibleSize(rt, m_axis);
        return f > 0 ? f : Expand(m_axis) ? 1 : 0;
    }

    internal override Vector2 Preferred(Vector2 size)
    {
        var pad = Padding;
        float innerCross = Get(size, 1 - m_axis) - (m_axis == 0 ? pad.Vertical : pad.Horizontal);
        float main = 0, cross = 0;
        int n = 0;
        var children = Transform.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rt)) continue;
            float c = CrossSize(rt, size, innerCross);
            float p = MainPreferred(rt, size, c);
            main += p;
            // A child stretched across the group asks for its own preferred size, not the group's.
            if (Control(1 - m_axis) && (Expand(1 - m_axis) || FlexibleSize(rt, 1 - m_axis) > 0))
                c = ChildPreferred(rt, 1 - m_axis, size, p);
            cross = MathF.Max(cross, c);
            n++;
        }
        if (n > 1) main += Spacing * (n - 1);
        return m_axis == 0
            ? new Vector2(main + pad.Horizontal, cross + pad.Vertical)
            : new Vector2(cross + pad.Horizontal, main + pad.Vertical);
    }

    internal override void Arrange(Vector2 size)
    {
        var pad = Padding;
        int a = m_axis;
        float innerMain = a == 0 ? size.X - pad.Horizontal : size.Y - pad.Vertical;
        float innerCross = a == 0 ? size.Y - pad.Vertical : size.X - pad.Horizontal;
        float startMain = a == 0 ? pad.Left : pad.Top, startCross = a == 0 ? pad.Top : pad.Left;
        float alignMain = a == 0 ? AlignX(ChildAlignment) : AlignY(ChildAlignment);
        float alignCross = a == 0 ? AlignY(ChildAlignment) : AlignX(ChildAlignment);
        var children = Transform.m_children;

        float sumPref = 0, sumMin = 0, sumFlex = 0;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rt)) continue;
            float c = CrossSize(rt, size, innerCross);
            float p = MainPreferred(rt, size, c);
            sumPref += p;
            sumMin += Control(a) ? MathF.Min(p, MinSize(rt, a)) : p;
            sumFlex += Flex(rt);
            n++;
        }
        if (n == 0) return;
        float extra = innerMain - sumPref - Spacing * (n - 1);
        float cursor = startMain + (extra > 0 && sumFlex > 0 ? 0 : extra * alignMain);
        float shrink = extra < 0 && Control(a) && sumPref > sumMin ? MathF.Min(1f, -extra / (sumPref - sumMin)) : 0;

        for (int k = 0; k < children.Count; k++)
        {
            int i = ReverseArrangement ? children.Count - 1 - k : k;
            if (!Takes(children[i], out var rt)) continue;
            float c = CrossSize(rt, size, innerCross);
            float p = MainPreferred(rt, size, c);
            float slot = p, s = p;
            if (extra > 0 && sumFlex > 0)
            {
                slot = p + extra * Flex(rt) / sumFlex;
                if (Control(a)) s = slot;
            }
            else if (shrink > 0)
            {
                s = slot = p - (p - MathF.Min(p, MinSize(rt, a))) * shrink;
            }
            float mainPos = cursor + (slot - s) * alignMain;
            float crossPos = startCross + (innerCross - c) * alignCross;
            if (a == 0) Place(rt, mainPos, crossPos, s, c);
            else Place(rt, crossPos, mainPos, c, s);
            cursor += slot + Spacing;
        }
    }
}

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    public HorizontalLayout() : base(0) { }
}

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayout : LinearLayout
{
    public VerticalLayout() : base(1) { }
}

public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in a grid of equal cells, filling rows first (or columns, by <see cref="StartAxis"/>).</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    /// <summary>Flexible fits as many columns as the width holds.</summary>
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    private int CountChildren()
    {
        int n = 0;
        var children = Transform.m_children;
        for (int i = 0; i < children.Count; i++) if (Takes(children[i], out _)) n++;
        return n;
    }

    /// <summary>Columns and rows for <paramref name="n"/> cells in a group of <paramref name="size"/>.</summary>
    private (int cols, int rows) Shape(int n, Vector2 size)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                float inner = size.X - Padding.Horizontal;
                float step = CellSize.X + Spacing.X;
                cols = step <= 0 ? n : Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / step));
                rows = (n + cols - 1) / cols;
                break;
        }
        // Fewer cells than one full line use only what they need.
        if (StartAxis == GridAxis.Horizontal) cols = Math.Min(cols, n); else rows = Math.Min(rows, n);
        return (cols, rows);
    }

    internal override Vector2 Preferred(Vector2 size)
    {
        var (cols, rows) = Shape(CountChildren(), size);
        return new Vector2(
            Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    internal override void Arrange(Vector2 size)
    {
        int n = CountChildren();
        var (cols, rows) = Shape(n, size);
        if (n == 0) return;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X, blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + (size.X - Padding.Horizontal - blockW) * AlignX(ChildAlignment);
        float y0 = Padding.Top + (size.Y - Padding.Vertical - blockH) * AlignY(ChildAlignment);
        var children = Transform.m_children;
        int k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rt)) continue;
            int col, row;
            if (StartAxis == GridAxis.Horizontal) { col = k % cols; row = k / cols; }
            else { row = k % rows; col = k / rows; }
            Place(rt, x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
            k++;
        }
    }
}
