using System.Numerics;

namespace Kestrel.Engine;

/// <summary>
/// Queries against the colliders of the world (rays, sphere sweeps, overlaps) and the per-frame trigger
/// contacts. Layer masks select colliders by their object's <see cref="GameObject.Layer"/> (bit i = layer i);
/// disabled colliders and inactive or destroyed objects are never hit. Results of equal distance keep the
/// order in which the colliders woke up.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World m_world;
    private readonly List<Collider> m_colliders = new();
    private int m_nextId;

    internal PhysicsWorld(World world) { m_world = world; }

    public World World => m_world;
    public IReadOnlyList<Collider> Colliders => m_colliders;

    /// <summary>Whether ray casts, sweeps and overlaps report triggers (on by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    internal void Add(Collider c)
    {
        c.m_physicsId = ++m_nextId;
        c.m_seenStep = -1;
        m_colliders.Add(c);
    }

    internal void Remove(Collider c) => m_colliders.Remove(c);

    /// <summary>Per-frame contact detection for triggers (see the contact part of this class).</summary>
    internal void Step() => StepContacts();

    partial void StepContactsImpl();
    private void StepContacts() => StepContactsImpl();

    internal static bool TryUnit(Vector3 v, out Vector3 unit)
    {
        float len = v.Length();
        if (!(len > 1e-8f) || float.IsInfinity(len)) { unit = default; return false; }
        unit = v / len;
        return true;
    }
}
