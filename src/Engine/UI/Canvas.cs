using System.Numerics;

namespace Kestrel.Engine;

/// <summary>
/// Root of a widget tree drawn on top of the world. Its layout is a portrait reference resolution
/// scaled to the screen: the scale factor blends matching the width (0) and the height (1) of the
/// reference, like a phone layout fitted to any window.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(750, 1334);
    /// <summary>0 fits the reference width, 1 the reference height; between them blends (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortingOrder { get; set; }
    /// <summary>The camera this canvas draws with (after that camera's world); none draws over everything.</summary>
    public Camera? WorldCamera { get; set; }
    /// <summary>Inset the canvas by the screen's safe area.</summary>
    public bool UseSafeArea { get; set; }

    /// <summary>The sorting order of the root canvas this canvas is drawn with.</summary>
    private int RootSortingOrder
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root.SortingOrder;
        }
    }

    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    public float ScaleFactor
    {
        get
        {
            var sc = World.Screen;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || sc.Width <= 0 || sc.Height <= 0) return 1f;
            float lw = MathF.Log2(sc.Width / ReferenceResolution.X), lh = MathF.Log2(sc.Height / ReferenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's own rectangle in canvas units (the screen, or its safe area).</summary>
    public RectF CanvasRect
    {
        get
        {
            var sc = World.Screen;
            float k = ScaleFactor;
            var r = UseSafeArea ? sc.SafeArea : new RectF(0, 0, sc.Width, sc.Height);
            return new RectF(r.X / k, r.Y / k, r.Width / k, r.Height / k);
        }
    }

    protected internal override void Awake()
    {
        GameObject.GetOrAddComponent<RectTransform>();
    }

    /// <summary>Draws every active widget under this canvas, parents before children, siblings in order.
    /// Layout groups arrange their children just before those children are drawn, so a change made
    /// during the frame shows (and takes the pointer) in that same frame's picture.</summary>
    internal void DrawTree(IPainter painter)
    {
        World.TextMeasurer = painter;
        float k = ScaleFactor;
        var cr = CanvasRect;
        var rect = new RectF(cr.X * k, cr.Y * k, cr.Width * k, cr.Height * k);
        DrawNode(painter, Transform, rect, new Vector2(k), 1f, true, default, false, rect, new Vector2(k));
    }

    /// <summary>Draws the subtrees raised onto <paramref name="slot"/> this frame, each where its own canvas
    /// laid it out (clip and fade included); their hit areas come after everything drawn before the slot,
    /// so they take the pointer before anything under them.</summary>
    private void DrawRaised(IPainter painter, RaiseSlot slot)
    {
        var raised = slot.m_raised;
        for (int i = 0; i < raised.Count; i++)
        {
            var r = raised[i];
            if (!r.IsAlive || !r.GameObject.ActiveInHierarchy || r.m_frame != World.Clock.FrameCount) continue;
            if (r.m_clipped) painter.PushClip(r.m_clip);
            DrawNode(painter, r.Transform, r.m_rect, r.m_unit, r.m_alpha, r.m_raycast, r.m_clip, r.m_clipped, r.m_rect, r.m_unit);
            if (r.m_clipped) painter.PopClip();
        }
        raised.Clear();
    }

    /// <summary>A child met while drawing: false when it is drawn in place, true when it is raised onto a
    /// slot of another canvas and was handed over to it.</summary>
    private bool HandOver(Transform node, RectF rect, Vector2 unit, float alpha, bool raycast, RectF clip, bool clipped)
    {
        var r = node.GameObject.GetComponent<RaisedOnto>();
        if (r is null || !r.IsActiveAndEnabled || r.Onto is not { IsAlive: true } onto || !onto.GameObject.ActiveInHierarchy) return false;
        if (onto.GameObject.GetComponentInParent<Canvas>() is not { } target || target == this || target.SortingOrder <= RootSortingOrder) return false;
        r.m_rect = rect; r.m_unit = unit; r.m_alpha = alpha; r.m_raycast = raycast; r.m_clip = clip; r.m_clipped = clipped;
        r.m_frame = World.Clock.FrameCount;
        onto.m_raised.Add(r);
        return true;
    }

    private void DrawNode(IPainter painter, Transform node, RectF rect, Vector2 unit, float alpha, bool raycast, RectF clip, bool clipped, RectF parentRect, Vector2 parentUnit)
    {
        var go = node.GameObject;
        var comps = go.Components;
        bool mask = false;
        LayoutGroup? layout = null;
        RaiseSlot? slot = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.IsActiveAndEnabled) { alpha *= g.Alpha; raycast &= g.BlocksRaycasts; }
        }
        if (alpha <= 0.001f) return;
        bool visible = !clipped || rect.Overlaps(clip);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Widget w && w.IsActiveAndEnabled)
            {
                w.m_screenRect = rect;
                w.m_unit = unit;
                w.m_drawAlpha = alpha;
                w.m_parentRect = parentRect;
                w.m_parentUnit = parentUnit;
                if (!visible) continue;
                w.Draw(painter, rect, alpha);
                if (raycast && w.RaycastTarget) World.Events.RegisterTarget(w, clipped ? rect.Intersect(clip) : rect);
            }
            else if (c is RectMask m && m.IsActiveAndEnabled) mask = true;
            else if (c is LayoutGroup l && l.IsActiveAndEnabled) layout = l;
            else if (c is RaiseSlot rs && rs.IsActiveAndEnabled) slot = rs;
        }
        var size = new Vector2(unit.X == 0 ? 0 : rect.Width / unit.X, unit.Y == 0 ? 0 : rect.Height / unit.Y);
        layout?.Arrange(size);
        if (mask)
        {
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
            painter.PushClip(clip);
        }
        var children = node.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (!ch.GameObject.ActiveInHierarchy) continue;
            var rt = ch.GameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            var group = ch.GameObject.GetComponent<LayoutGroup>();
            if (group is not null && group.IsActiveAndEnabled) group.FitSelf(size);
            var (r, u) = rt.ResolveIn(rect, unit);
            if (HandOver(ch, r, u, alpha, raycast, clip, clipped)) continue;
            DrawNode(painter, ch, r, u, alpha, raycast, clip, clipped, rect, unit);
        }
        if (mask) painter.PopClip();
        if (slot is not null) DrawRaised(painter, slot);
    }
}

/// <summary>
/// Raises its object's subtree onto a <see cref="RaiseSlot"/> of another canvas: the canvas it belongs to
/// lays it out as usual but leaves it out of its own picture and hit areas, and the slot's canvas draws
/// it right after the slot's own subtree, at the same place on screen, with the same clip and fade. Used
/// to lift one control over a shade drawn by a canvas above. The slot's canvas must be drawn after the
/// one the subtree belongs to (a higher sorting order); otherwise the subtree is drawn in place.
/// </summary>
public sealed class RaisedOnto : Component
{
    public RaiseSlot? Onto { get; set; }
    internal RectF m_rect, m_clip;
    internal Vector2 m_unit;
    internal float m_alpha;
    internal bool m_raycast, m_clipped;
    internal long m_frame = -1;
}

/// <summary>Where subtrees of other canvases raised onto this object (<see cref="RaisedOnto"/>) are drawn:
/// after the object's own subtree, in the order they were met.</summary>
public sealed class RaiseSlot : Component
{
    internal readonly List<RaisedOnto> m_raised = new();
}

/// <summary>Fades a widget subtree and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}

/// <summary>Clips the children of its object to its rectangle.</summary>
public sealed class RectMask : Component { }
