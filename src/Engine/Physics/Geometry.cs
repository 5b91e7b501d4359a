using System.Numerics;

namespace Kestrel.Engine;

internal enum ShapeKind { Sphere, Capsule, Box, Plane }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are a core point or segment
/// (<see cref="A"/> to <see cref="B"/>) grown by <see cref="Radius"/>; boxes are oriented boxes around
/// <see cref="A"/>; planes are thin and two-sided, through <see cref="A"/> with <see cref="Normal"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 A, B;
    public float Radius;
    public Quaternion Rotation;
    public Vector3 Half;
    public Vector3 Normal;
    /// <summary>Bounding sphere, for cheap rejection (infinite for planes).</summary>
    public Vector3 BoundCenter;
    public float BoundRadius;

    public static WorldShape Sphere(Vector3 c, float r) =>
        new() { Kind = ShapeKind.Sphere, A = c, B = c, Radius = r, BoundCenter = c, BoundRadius = r };

    public static WorldShape Capsule(Vector3 a, Vector3 b, float r) =>
        new() { Kind = ShapeKind.Capsule, A = a, B = b, Radius = r, BoundCenter = (a + b) * 0.5f, BoundRadius = (b - a).Length() * 0.5f + r };

    public static WorldShape Box(Vector3 c, Quaternion rot, Vector3 half) =>
        new() { Kind = ShapeKind.Box, A = c, B = c, Rotation = rot, Half = half, BoundCenter = c, BoundRadius = half.Length() };

    public static WorldShape Plane(Vector3 p, Vector3 n) =>
        new() { Kind = ShapeKind.Plane, A = p, B = p, Normal = n, BoundCenter = p, BoundRadius = float.PositiveInfinity };

    /// <summary>Radius of the largest sphere around the centre that fits inside (used to sweep moving triggers).</summary>
    public readonly float InnerRadius => Kind switch
    {
        ShapeKind.Sphere or ShapeKind.Capsule => Radius,
        ShapeKind.Box => MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)),
        _ => 0f,
    };

    public readonly Vector3 Centre => Kind == ShapeKind.Capsule ? (A + B) * 0.5f : A;
}

/// <summary>Result of casting a ray or sphere at one shape.</summary>
internal enum CastResult { Miss, Hit, StartsInside }

/// <summary>Intersection and distance tests between rays, swept spheres and the collider shapes.</summary>
internal static class Geometry
{
    private const float Tiny = 1e-12f;

    // ---- Closest points -----------------------------------------------------------------

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Tiny) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegmentDistSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny) return r.LengthSquared();
        if (a <= Tiny) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                var c = ClosestOnSegment(s.A, s.B, p);
                var d = p - c;
                float len = d.Length();
                return len <= s.Radius ? p : c + d * (s.Radius / len);
            }
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(s.Rotation);
                var local = Vector3.Transform(p - s.A, inv);
                var q = Vector3.Clamp(local, -s.Half, s.Half);
                return s.A + Vector3.Transform(q, s.Rotation);
            }
            default:
                return p - s.Normal * Vector3.Dot(s.Normal, p - s.A);
        }
    }

    // ---- Overlaps -------------------------------------------------------------------------

    /// <summary>Whether the capsule around segment a-b with radius r touches the shape (a = b for a sphere).</summary>
    public static bool SegmentOverlaps(in WorldShape s, Vector3 a, Vector3 b, float r)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                float rr = s.Radius + r;
                return SegmentSegmentDistSq(a, b, s.A, s.B) <= rr * rr;
            }
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(s.Rotation);
                var la = Vector3.Transform(a - s.A, inv);
                if ((la - Vector3.Clamp(la, -s.Half, s.Half)).LengthSquared() <= r * r) return true;
                var ld = Vector3.Transform(b - s.A, inv) - la;
                float len = ld.Length();
                if (len < 1e-6f) return false;
                return CastLocalBox(s.Half, la, ld / len, r, out float t) && t <= len;
            }
            default:
            {
                float sa = Vector3.Dot(s.Normal, a - s.A), sb = Vector3.Dot(s.Normal, b - s.A);
                if ((sa <= 0 && sb >= 0) || (sa >= 0 && sb <= 0)) return true;
                return MathF.Min(MathF.Abs(sa), MathF.Abs(sb)) <= r;
            }
        }
    }

    /// <summary>Whether two shapes touch. Two planes never do.</summary>
    public static bool Overlaps(in WorldShape x, in WorldShape y)
    {
        if (x.Kind == ShapeKind.Plane && y.Kind == ShapeKind.Plane) return false;
        if (x.Kind == ShapeKind.Box && y.Kind == ShapeKind.Box) return BoxBox(x, y);
        if (x.Kind == ShapeKind.Box && y.Kind == ShapeKind.Plane) return BoxPlane(x, y);
        if (y.Kind == ShapeKind.Box && x.Kind == ShapeKind.Plane) return BoxPlane(y, x);
        if (x.Kind == ShapeKind.Box || x.Kind == ShapeKind.Plane) return SegmentOverlaps(x, y.A, y.B, y.Radius);
        return SegmentOverlaps(y, x.A, x.B, x.Radius);
    }

    private static bool BoxPlane(in WorldShape box, in WorldShape plane)
    {
        float dist = Vector3.Dot(plane.Normal, box.A - plane.A);
        var n = Vector3.Transform(plane.Normal, Quaternion.Conjugate(box.Rotation));
        float extent = box.Half.X * MathF.Abs(n.X) + box.Half.Y * MathF.Abs(n.Y) + box.Half.Z * MathF.Abs(n.Z);
        return MathF.Abs(dist) <= extent;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        ax[0] = Vector3.Transform(Vector3.UnitX, a.Rotation); ax[1] = Vector3.Transform(Vector3.UnitY, a.Rotation); ax[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        bx[0] = Vector3.Transform(Vector3.UnitX, b.Rotation); bx[1] = Vector3.Transform(Vector3.UnitY, b.Rotation); bx[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ax[i], bx[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;   // keeps near-parallel edge axes from reporting a false gap
            }
        var d = b.A - a.A;
        var t = new Vector3(Vector3.Dot(d, ax[0]), Vector3.Dot(d, ax[1]), Vector3.Dot(d, ax[2]));
        Vector3 ea = a.Half, eb = b.Half;
        for (int i = 0; i < 3; i++)
        {
            float rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j];
            float tj = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float tv = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tv) > ra + rb) return false;
            }
        }
        return true;
    }

    // ---- Casts ------------------------------------------------------------------------------

    /// <summary>
    /// Moves a sphere of radius <paramref name="r"/> (0 for a ray) from <paramref name="o"/> along the unit
    /// direction <paramref name="d"/> and finds where it first touches the shape: the distance travelled, the
    /// touching point on the shape and the surface normal there. A sphere already touching at the start,
    /// or a ray starting inside, gives <see cref="CastResult.StartsInside"/>.
    /// </summary>
    public static CastResult Cast(in WorldShape s, Vector3 o, Vector3 d, float r, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0; point = o; normal = -d;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                float rr = s.Radius + r;
                float gap2 = SegmentSegmentDistSq(o, o, s.A, s.B);
                if (r > 0 ? gap2 <= rr * rr : gap2 < rr * rr) return CastResult.StartsInside;
                if (!RayCapsule(o, d, s.A, s.B, rr, out t)) return CastResult.Miss;
                var centre = o + d * t;
                var axis = ClosestOnSegment(s.A, s.B, centre);
                normal = SafeNormalize(centre - axis, -d);
                point = axis + normal * s.Radius;
                return CastResult.Hit;
            }
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(s.Rotation);
                var lo = Vector3.Transform(o - s.A, inv);
                var ld = Vector3.Transform(d, inv);
                var q = Vector3.Clamp(lo, -s.Half, s.Half);
                float gap2 = (lo - q).LengthSquared();
                if (gap2 <= r * r) return CastResult.StartsInside;        // a ray starting on the surface counts as inside
                if (!CastLocalBox(s.Half, lo, ld, r, out t)) return CastResult.Miss;
                var lc = lo + ld * t;
                var lp = Vector3.Clamp(lc, -s.Half, s.Half);
                var ln = r > 0 ? SafeNormalize(lc - lp, -ld) : FaceNormal(lc, s.Half);
                point = s.A + Vector3.Transform(lp, s.Rotation);
                normal = Vector3.Transform(ln, s.Rotation);
                return CastResult.Hit;
            }
            default:
            {
                float s0 = Vector3.Dot(s.Normal, o - s.A);
                float dn = Vector3.Dot(s.Normal, d);
                if (r > 0 ? MathF.Abs(s0) <= r : s0 == 0) return CastResult.StartsInside;
                float side = s0 > 0 ? 1f : -1f;
                float towards = -dn * side;                  // speed towards the plane
                if (towards <= 1e-9f) return CastResult.Miss;
                t = (MathF.Abs(s0) - r) / towards;
                normal = s.Normal * side;
                point = o + d * t - normal * r;
                return CastResult.Hit;
            }
        }
    }

    private static bool Inside(Vector3 p, Vector3 h) => MathF.Abs(p.X) < h.X && MathF.Abs(p.Y) < h.Y && MathF.Abs(p.Z) < h.Z;

    private static Vector3 FaceNormal(Vector3 p, Vector3 h)
    {
        // The axis on whose face the point lies (largest distance relative to the half size).
        float x = h.X > 0 ? MathF.Abs(p.X) / h.X : float.MaxValue;
        float y = h.Y > 0 ? MathF.Abs(p.Y) / h.Y : float.MaxValue;
        float z = h.Z > 0 ? MathF.Abs(p.Z) / h.Z : float.MaxValue;
        if (x >= y && x >= z) return new Vector3(MathF.Sign(p.X) == 0 ? 1 : MathF.Sign(p.X), 0, 0);
        if (y >= z) return new Vector3(0, MathF.Sign(p.Y) == 0 ? 1 : MathF.Sign(p.Y), 0);
        return new Vector3(0, 0, MathF.Sign(p.Z) == 0 ? 1 : MathF.Sign(p.Z));
    }

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len2 = v.LengthSquared();
        return len2 > Tiny ? v / MathF.Sqrt(len2) : fallback;
    }

    /// <summary>First entry of a ray into a sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        float cc = m.LengthSquared() - r * r;
        float b = Vector3.Dot(m, d);
        if (cc < 0 || b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>First entry of a ray into the capsule around a-b (a sphere when a = b), origin outside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        bool hit = RaySphere(o, d, a, r, out t);
        if (RaySphere(o, d, b, r, out float tb) && (!hit || tb < t)) { t = tb; hit = true; }
        var ab = b - a;
        float len = ab.Length();
        if (len < 1e-6f) return hit;
        var u = ab / len;
        var m = o - a;
        var mp = m - u * Vector3.Dot(m, u);
        var dp = d - u * Vector3.Dot(d, u);
        float qa = dp.LengthSquared();
        if (qa < Tiny) return hit;                            // along the axis: only the caps can be met
        float qb = Vector3.Dot(mp, dp), qc = mp.LengthSquared() - r * r;
        float disc = qb * qb - qa * qc;
        if (disc < 0) return hit;
        float tc = (-qb - MathF.Sqrt(disc)) / qa;
        if (tc < 0) return hit;
        float axial = Vector3.Dot(m + d * tc, u);
        if (axial < 0 || axial > len) return hit;
        if (!hit || tc < t) t = tc;
        return true;
    }

    /// <summary>First entry of a ray into an axis-aligned box centred at the origin; false when it misses or starts inside.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 h, out float t)
    {
        float tmin = 0f, tmax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) { t = 0; return false; }
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { t = 0; return false; }
        }
        t = tmin;
        return !(tmin == 0f && Inside(o, h));
    }

    /// <summary>
    /// A sphere of radius r moving from o along d against an axis-aligned box at the origin (origin
    /// outside the grown box). The grown box is exactly the union of three boxes each grown along one
    /// axis and the twelve edge capsules, so the first entry into any of them is the answer.
    /// </summary>
    public static bool CastLocalBox(Vector3 h, Vector3 o, Vector3 d, float r, out float t)
    {
        if (r <= 0) return RayAabb(o, d, h, out t);
        bool hit = false;
        t = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            var grown = h;
            grown[i] += r;
            if (RayAabb(o, d, grown, out float ti) && ti < t) { t = ti; hit = true; }
        }
        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3, k = (i + 2) % 3;
            for (int sj = -1; sj <= 1; sj += 2)
                for (int sk = -1; sk <= 1; sk += 2)
                {
                    Vector3 a = default, b = default;
                    a[i] = -h[i]; b[i] = h[i];
                    a[j] = b[j] = sj * h[j];
                    a[k] = b[k] = sk * h[k];
                    if (RayCapsule(o, d, a, b, r, out float tc) && tc < t) { t = tc; hit = true; }
                }
        }
        if (!hit) t = 0;
        return hit;
    }
}
