using System.Numerics;

namespace Kestrel.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<RaycastHit> m_hitScratch = new();
    private readonly List<Collider> m_overlapScratch = new();

    private bool Accepts(Collider c, int layerMask) =>
        c.IsQueryable && LayerMask.Contains(layerMask, c.GameObject.Layer) && (QueriesHitTriggers || !c.IsTrigger);

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>. A ray starting
    /// inside a collider does not hit that one.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!TryUnit(ray.Direction, out var dir) || !(maxDistance >= 0)) return false;
        bool found = false;
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            if (!Accepts(c, layerMask)) continue;
            if (Geometry.Cast(c.GetWorldShape(), ray.Origin, dir, 0f, out float t, out var p, out var n) != CastResult.Hit) continue;
            if (t > maxDistance || (found && t >= hit.Distance)) continue;
            hit = new RaycastHit(c, p, n, t);
            found = true;
        }
        return found;
    }

    /// <summary>A ray from <paramref name="camera"/> through a screen point (pixels, origin top-left).</summary>
    public bool Raycast(Camera camera, Vector2 screenPoint, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(camera.ScreenPointToRay(screenPoint), maxDistance, layerMask, out hit);

    /// <summary>Every collider the ray enters within <paramref name="maxDistance"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask)
    {
        RaycastAll(ray, maxDistance, layerMask, m_hitScratch);
        var result = m_hitScratch.ToArray();
        m_hitScratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the hits of <see cref="RaycastAll(Ray,float,int)"/>; returns their count.</summary>
    public int RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        if (!TryUnit(ray.Direction, out var dir) || !(maxDistance >= 0)) return 0;
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            if (!Accepts(c, layerMask)) continue;
            if (Geometry.Cast(c.GetWorldShape(), ray.Origin, dir, 0f, out float t, out var p, out var n) == CastResult.Hit && t <= maxDistance)
                results.Add(new RaycastHit(c, p, n, t));
        }
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>
    /// Moves a sphere from <paramref name="origin"/> along <paramref name="direction"/> for up to
    /// <paramref name="maxDistance"/> and reports every collider it touches, nearest first, each once with
    /// the distance travelled when it is first touched and the touching point. A collider the sphere
    /// already touches at the start is reported with distance 0, the origin as its point and the reverse
    /// direction as its normal.
    /// </summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask)
    {
        SphereCastAll(origin, radius, direction, maxDistance, layerMask, m_hitScratch);
        var result = m_hitScratch.ToArray();
        m_hitScratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the hits of <see cref="SphereCastAll(Vector3,float,Vector3,float,int)"/>; returns their count.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        if (!(radius >= 0) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "sweep radius must be a finite number of zero or more");
        results.Clear();
        if (!TryUnit(direction, out var dir) || !(maxDistance >= 0)) return 0;
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            if (!Accepts(c, layerMask)) continue;
            switch (Geometry.Cast(c.GetWorldShape(), origin, dir, radius, out float t, out var p, out var n))
            {
                case CastResult.StartsInside: results.Add(new RaycastHit(c, origin, -dir, 0f)); break;
                case CastResult.Hit when t <= maxDistance: results.Add(new RaycastHit(c, p, n, t)); break;
            }
        }
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>The nearest collider a moving sphere touches (see <see cref="SphereCastAll(Vector3,float,Vector3,float,int)"/>).</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        int n = SphereCastAll(origin, radius, direction, maxDistance, layerMask, m_hitScratch);
        hit = n > 0 ? m_hitScratch[0] : default;
        m_hitScratch.Clear();
        return n > 0;
    }

    /// <summary>Every collider touching the sphere, in wake-up order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        OverlapSphere(center, radius, layerMask, m_overlapScratch);
        var result = m_overlapScratch.ToArray();
        m_overlapScratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns their count.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        if (!(radius >= 0) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "overlap radius must be a finite number of zero or more");
        results.Clear();
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            if (Accepts(c, layerMask) && Geometry.SegmentOverlaps(c.GetWorldShape(), center, center, radius)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Stable insertion sort: hits at equal distance keep their order.</summary>
    private static void SortByDistance(List<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }
}
