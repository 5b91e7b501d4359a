using System.Numerics;

namespace Kestrel.Engine;

/// <summary>
/// Trigger contacts. Once per frame, before Update, every trigger is tested against every other collider
/// (solid or trigger, not on the same object) whose layers may collide. When a pair starts touching,
/// <see cref="Component.OnTriggerEnter"/> runs on every active component of both objects; when it stops
/// touching, or one side is destroyed, deactivated or disabled, <see cref="Component.OnTriggerExit"/>
/// runs on the active components of the two (an object marked for destruction hears nothing more). A trigger that moved since the last frame is also
/// tested along its path (a capsule of its inner radius from the old centre to the new one), so a fast
/// trigger passing through a thin body still reports.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A touching pair. <see cref="Contact"/> is as seen from A: a point on B, the normal out of B.</summary>
    private struct Pair
    {
        public Collider A, B;
        public int Seen;
        public ContactPoint Contact;
    }

    private struct Note
    {
        public Collider A, B;
    }

    private readonly uint[] m_ignoredLayers = new uint[LayerMask.LayerCount];
    private Pair[] m_pairs = new Pair[16];
    private int m_pairCount;
    private readonly Dictionary<long, int> m_pairIndex = new();
    private readonly List<Note> m_enters = new();
    private readonly List<Note> m_exits = new();
    private Collider[] m_active = new Collider[32];
    private WorldShape[] m_shapes = new WorldShape[32];
    private bool[] m_swept = new bool[32];
    private Vector3[] m_from = new Vector3[32];
    private int m_activeCount;
    private int m_step;

    /// <summary>Stops (or restarts) contacts between colliders on two layers.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        LayerMask.CheckLayer(layer1);
        LayerMask.CheckLayer(layer2);
        if (ignore) { m_ignoredLayers[layer1] |= 1u << layer2; m_ignoredLayers[layer2] |= 1u << layer1; }
        else { m_ignoredLayers[layer1] &= ~(1u << layer2); m_ignoredLayers[layer2] &= ~(1u << layer1); }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        LayerMask.CheckLayer(layer1);
        LayerMask.CheckLayer(layer2);
        return (m_ignoredLayers[layer1] & (1u << layer2)) != 0;
    }

    private bool LayersCollide(int a, int b) =>
        (uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount || (m_ignoredLayers[a] & (1u << b)) == 0;

    /// <summary>Whether the two colliders were touching at the last contact step.</summary>
    public bool IsTouching(Collider a, Collider b) => m_pairIndex.ContainsKey(PairKey(a, b));

    /// <summary>Where <paramref name="other"/> was met when its contact with <paramref name="self"/> began:
    /// a point on the contact and the normal pointing out of <paramref name="other"/> towards <paramref name="self"/>.
    /// Valid from the enter report until the contact ends.</summary>
    public bool TryGetContact(Collider self, Collider other, out ContactPoint contact)
    {
        if (!m_pairIndex.TryGetValue(PairKey(self, other), out int idx)) { contact = default; return false; }
        ref var p = ref m_pairs[idx];
        contact = p.A == self ? p.Contact : new ContactPoint(p.Contact.Point, -p.Contact.Normal);
        return true;
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.m_physicsId, b.m_physicsId), hi = Math.Max(a.m_physicsId, b.m_physicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    partial void StepContactsImpl()
    {
        m_step++;
        Gather();
        Detect();
        for (int i = m_pairCount - 1; i >= 0; i--)
        {
            ref var p = ref m_pairs[i];
            if (p.Seen == m_step) continue;
            m_exits.Add(new Note { A = p.A, B = p.B });
            RemovePairAt(i);
        }
        for (int i = 0; i < m_activeCount; i++)
        {
            m_active[i].m_seenStep = m_step;
            m_active[i].m_seenCentre = m_shapes[i].Centre;
        }
        Array.Clear(m_active, 0, m_activeCount);
        m_activeCount = 0;

        // Reports run after detection, so handlers may destroy, move or create colliders freely.
        try
        {
            for (int i = 0; i < m_exits.Count; i++) { var n = m_exits[i]; Notify(n.A, n.B, false); Notify(n.B, n.A, false); }
            for (int i = 0; i < m_enters.Count; i++) { var n = m_enters[i]; Notify(n.A, n.B, true); Notify(n.B, n.A, true); }
        }
        finally
        {
            m_exits.Clear();   // a throwing handler must not make the next frame repeat these reports
            m_enters.Clear();
        }
    }

    private void Gather()
    {
        if (m_active.Length < m_colliders.Count)
        {
            int size = Math.Max(m_colliders.Count, m_active.Length * 2);
            m_active = new Collider[size];
            m_shapes = new WorldShape[size];
            m_swept = new bool[size];
            m_from = new Vector3[size];
        }
        int k = 0;
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            if (!c.IsQueryable) continue;
            m_active[k] = c;
            m_shapes[k] = c.GetWorldShape();
            m_swept[k] = c.IsTrigger && c.m_seenStep == m_step - 1 && (m_shapes[k].Centre - c.m_seenCentre).LengthSquared() > 1e-10f
                         && m_shapes[k].Kind != ShapeKind.Plane;
            m_from[k] = c.m_seenCentre;
            k++;
        }
        m_activeCount = k;
    }

    private void Detect()
    {
        for (int i = 0; i < m_activeCount; i++)
        {
            var a = m_active[i];
            if (!a.IsTrigger) continue;
            for (int j = 0; j < m_activeCount; j++)
            {
                if (j == i) continue;
                var b = m_active[j];
                if (b.IsTrigger && j < i) continue;          // a pair of triggers is handled once
                if (b.GameObject == a.GameObject || !LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) continue;
                if (!Touches(i, j)) continue;
                long key = PairKey(a, b);
                if (m_pairIndex.TryGetValue(key, out int idx)) { m_pairs[idx].Seen = m_step; continue; }
                if (m_pairCount == m_pairs.Length) Array.Resize(ref m_pairs, m_pairs.Length * 2);
                m_pairs[m_pairCount] = new Pair { A = a, B = b, Seen = m_step, Contact = ContactOf(i, j) };
                m_pairIndex[key] = m_pairCount++;
                m_enters.Add(new Note { A = a, B = b });
            }
        }
    }

    private bool Touches(int i, int j)
    {
        ref readonly var sa = ref m_shapes[i];
        ref readonly var sb = ref m_shapes[j];
        if (MayTouch(sa.BoundCenter, sa.BoundCenter, sa.BoundRadius, sb) && Geometry.Overlaps(sa, sb)) return true;
        if (m_swept[i] && SweepTouches(i, sb)) return true;
        return m_swept[j] && SweepTouches(j, sa);
    }

    private bool SweepTouches(int i, in WorldShape other)
    {
        float r = m_shapes[i].InnerRadius;
        var to = m_shapes[i].Centre;
        return MayTouch(m_from[i], to, r, other) && Geometry.SegmentOverlaps(other, m_from[i], to, r);
    }

    /// <summary>Cheap test of a capsule (a to b, radius r) against a shape's bounding sphere.</summary>
    private static bool MayTouch(Vector3 a, Vector3 b, float r, in WorldShape s)
    {
        if (float.IsPositiveInfinity(s.BoundRadius) || float.IsPositiveInfinity(r)) return true;
        float reach = r + s.BoundRadius;
        return (Geometry.ClosestOnSegment(a, b, s.BoundCenter) - s.BoundCenter).LengthSquared() <= reach * reach;
    }

    /// <summary>Contact of pair (i, j) seen from i: where i's sweep first met j, else the point of j nearest i's centre.</summary>
    private ContactPoint ContactOf(int i, int j)
    {
        ref readonly var sa = ref m_shapes[i];
        ref readonly var sb = ref m_shapes[j];
        var centre = sa.Centre;
        if (m_swept[i])
        {
            var path = centre - m_from[i];
            float len = path.Length();
            if (Geometry.Cast(sb, m_from[i], path / len, sa.InnerRadius, out float t, out var p, out var n) == CastResult.Hit && t <= len)
                return new ContactPoint(p, n);
        }
        if (sb.Kind == ShapeKind.Plane)
        {
            float side = Vector3.Dot(sb.Normal, centre - sb.A);
            return new ContactPoint(centre - sb.Normal * side, side >= 0 ? sb.Normal : -sb.Normal);
        }
        var q = Geometry.ClosestPoint(sb, centre);
        var normal = Geometry.SafeNormalize(centre - q, Geometry.SafeNormalize(centre - sb.Centre, Vector3.UnitY));
        return new ContactPoint(q, normal);
    }

    private void RemovePairAt(int i)
    {
        m_pairIndex.Remove(PairKey(m_pairs[i].A, m_pairs[i].B));
        int last = --m_pairCount;
        if (i != last)
        {
            m_pairs[i] = m_pairs[last];
            m_pairIndex[PairKey(m_pairs[i].A, m_pairs[i].B)] = i;
        }
        m_pairs[last] = default;
    }

    private static void Notify(Collider self, Collider other, bool enter)
    {
        var comps = self.GameObject.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.IsActiveAndEnabled || !c.IsAlive) continue;   // objects marked for destruction hear nothing more
            if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other);
        }
    }
}
