/*
 * Gives physics tests a fresh headless world and one-line builders for objects with a collider.
 * The builders all go through Make, which sets name, layer and position before the collider is
 * added, and then fill in the shape's own sizes. Objects live in the host's world, which Dispose
 * tears down after the test. ContactLog is a separate component that a test adds to an object to
 * record trigger callbacks and react to them.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Physics;

/// <summary>A headless world and small builders for objects with colliders.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected World World => Host.World;
    protected PhysicsWorld Physics => Host.World.Physics;

    protected GameObject Make(string name, Vector3 position, int layer = 0)
    {
        var go = new GameObject(World, name) { Layer = layer };
        go.Transform.Position = position;
        return go;
    }

    protected SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var c = Make(name, position, layer).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    protected BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var c = Make(name, position, layer).AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Direction picks the long axis: 0 lies along X, and the default 1 stands along Y. Height
    /// includes the round caps, so height 4 reaches 2 from the centre.
    /// </summary>
    protected CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction = 1, int layer = 0)
    {
        var c = Make(name, position, layer).AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    protected GroundPlane Ground(string name, float y, int layer = 0) => Make(name, new Vector3(0, y, 0), layer).AddComponent<GroundPlane>();

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the contact reports an object receives, in order.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public Func<Collider, ContactPoint?>? ReadContact;
    public ContactPoint? LastContact;
    public Action<Collider>? OnEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter " + other.Name);
        // The contact is read inside the callback and becomes null when no reader is set. It is
        // stored before OnEnter runs, so that handler can already use it.
        LastContact = ReadContact?.Invoke(other);
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
