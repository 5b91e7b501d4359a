using System.Numerics;

namespace Kestrel.Engine;

/// <summary>
/// The rectangle of a widget, in canvas units, relative to its parent's rectangle. Anchors and
/// pivot are fractions of the parent with (0, 0) at the top-left. The object's
/// <see cref="Transform.LocalScale"/> (x, y) scales the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchors' reference point, canvas units, y down.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors at one point of the parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    public Vector2 Size
    {
        get => Rect.Size;
    }

    /// <summary>The canvas this rectangle belongs to (the nearest root canvas above it).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    internal RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in canvas units (before scale).</summary>
    public RectF Rect
    {
        get
        {
            var parent = ParentRect;
            RectF p;
            if (parent is null)
            {
                var canvas = GameObject.GetComponent<Canvas>();
                if (canvas is not null) return canvas.CanvasRect;
                p = new RectF(0, 0, 0, 0);
            }
            else p = parent.Rect;
            return Layout(p);
        }
    }

    internal RectF Layout(RectF p)
    {
        float ax0 = p.X + AnchorMin.X * p.Width, ax1 = p.X + AnchorMax.X * p.Width;
        float ay0 = p.Y + AnchorMin.Y * p.Height, ay1 = p.Y + AnchorMax.Y * p.Height;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The rectangle on screen in pixels, with every scale above it applied.</summary>
    public RectF ScreenRect => Resolve().rect;

    /// <summary>Pixel rectangle and pixels per canvas unit (x, y) of this node, scales included.</summary>
    internal (RectF rect, Vector2 unit) Resolve()
    {
        var parent = ParentRect;
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        if (parent is null)
        {
            var canvas = GameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRootCanvas)
            {
                float k = canvas.ScaleFactor;
                var cr = canvas.CanvasRect;
                return (new RectF(cr.X * k, cr.Y * k, cr.Width * k, cr.Height * k), new Vector2(k));
            }
            return (Layout(default), Vector2.One * scale);
        }
        var (p, u) = parent.Resolve();
        return this.ResolveIn(p, u);
    }

    /// <summary>Converts a screen pixel point to this rectangle's canvas units (origin at the rectangle's top-left).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var (r, u) = Resolve();
        return new Vector2(u.X == 0 ? 0 : (screen.X - r.X) / u.X, u.Y == 0 ? 0 : (screen.Y - r.Y) / u.Y);
    }
}

public static class RectTransformExtensions
{
    /// <summary>Lays out a child inside an already resolved parent (used by the canvas draw pass).</summary>
    internal static (RectF rect, Vector2 unit) ResolveIn(this RectTransform rt, RectF p, Vector2 u)
    {
        var scale = new Vector2(rt.Transform.LocalScale.X, rt.Transform.LocalScale.Y);
        var own = rt.Layout(new RectF(0, 0, u.X == 0 ? 0 : p.Width / u.X, u.Y == 0 ? 0 : p.Height / u.Y));
        float pivotX = p.X + (own.X + own.Width * rt.Pivot.X) * u.X;
        float pivotY = p.Y + (own.Y + own.Height * rt.Pivot.Y) * u.Y;
        var unit = u * scale;
        float w = own.Width * unit.X, h = own.Height * unit.Y;
        return (new RectF(pivotX - w * rt.Pivot.X, pivotY - h * rt.Pivot.Y, w, h), unit);
    }
}
