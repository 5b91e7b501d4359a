namespace Kestrel.Engine;

/// <summary>Queries against the colliders of the world.</summary>
public sealed partial class PhysicsWorld
{
    private readonly World m_world;
    private readonly List<Collider> m_colliders = new();

    internal PhysicsWorld(World world) { m_world = world; }

    public IReadOnlyList<Collider> Colliders => m_colliders;

    internal void Add(Collider c) => m_colliders.Add(c);
    internal void Remove(Collider c) => m_colliders.Remove(c);

    /// <summary>Per-frame contact detection for triggers (see the contact part of this class).</summary>
    internal void Step() => StepContacts();

    partial void StepContactsImpl();
    private void StepContacts() => StepContactsImpl();
}
