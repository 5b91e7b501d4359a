using System.Numerics;

namespace Kestrel.Engine;

/// <summary>Tests on rounded rectangles (a rectangle whose corners are quarter circles of one radius).</summary>
public static class RoundedRect
{
    /// <summary>Whether <paramref name="p"/> lies in the rounded rectangle (its edge included).</summary>
    public static bool Contains(RectF r, float radius, Vector2 p, float tolerance = 1e-3f)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) * 0.5f);
        float hx = r.Width * 0.5f - radius, hy = r.Height * 0.5f - radius;
        var c = r.Center;
        float dx = MathF.Max(MathF.Abs(p.X - c.X) - hx, 0), dy = MathF.Max(MathF.Abs(p.Y - c.Y) - hy, 0);
        float reach = radius + tolerance;
        return dx <= reach && dy <= reach && dx * dx + dy * dy <= reach * reach;
    }

    /// <summary>Whether the rounded rectangle <paramref name="inner"/> lies wholly inside <paramref name="outer"/>:
    /// its box inside the other's, and every point of its corners' arcs inside the other's corners.</summary>
    public static bool Holds(RectF outer, float outerRadius, RectF inner, float innerRadius)
    {
        if (inner.X < outer.X || inner.Y < outer.Y || inner.Right > outer.Right || inner.Bottom > outer.Bottom) return false;
        innerRadius = Math.Clamp(innerRadius, 0, MathF.Min(inner.Width, inner.Height) * 0.5f);
        const int steps = 8;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? inner.X + innerRadius : inner.Right - innerRadius;
            float cy = corner is 0 or 1 ? inner.Y + innerRadius : inner.Bottom - innerRadius;
            float a0 = MathF.PI + corner * MathF.PI * 0.5f;
            for (int s = 0; s <= steps; s++)
            {
                float a = a0 + MathF.PI * 0.5f * s / steps;
                if (!Contains(outer, outerRadius, new Vector2(cx + MathF.Cos(a) * innerRadius, cy + MathF.Sin(a) * innerRadius))) return false;
            }
        }
        return true;
    }
}
