using System.Numerics;

namespace Kestrel.Engine;

/// <summary>
/// Base of the physics shapes. Sizes are in the object's local units and follow its world scale.
/// A trigger reports contacts (<see cref="Component.OnTriggerEnter"/>, <see cref="Component.OnTriggerExit"/>)
/// instead of blocking; queries hit solids and triggers alike unless
/// <see cref="PhysicsWorld.QueriesHitTriggers"/> is off. Disabled colliders and inactive or destroyed
/// objects are invisible to queries and contacts.
/// </summary>
public abstract class Collider : Component
{
    internal int m_physicsId;
    internal int m_seenStep = -1;        // last contact step that saw this collider active
    internal Vector3 m_seenCentre;       // its centre at that step (start of a moving trigger's sweep)

    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape's centre from the object, in local space.</summary>
    public Vector3 Center { get; set; }
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Active, enabled and not destroyed: queries and contacts see it.</summary>
    public bool IsQueryable => IsAlive && IsActiveAndEnabled;

    internal abstract WorldShape GetWorldShape();

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Geometry.ClosestPoint(GetWorldShape(), point);

    /// <summary>Casts a ray at this collider alone (whatever its state). A ray starting inside misses.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PhysicsWorld.TryUnit(ray.Direction, out var dir) || !(maxDistance >= 0)) return false;
        var shape = GetWorldShape();
        if (Geometry.Cast(shape, ray.Origin, dir, 0f, out float t, out var p, out var n) != CastResult.Hit || t > maxDistance) return false;
        hit = new RaycastHit(this, p, n, t);
        return true;
    }

    /// <summary>Forgets where the collider was at the last physics step, so a teleport (a pooled object
    /// placed at its new start) is not swept through everything on the way.</summary>
    public void ResetMotion() => m_seenStep = -1;

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MaxAbs(v.Y, v.Z));
}

/// <summary>A ray from an origin along a direction (normalised by the queries).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>What a ray or sweep hit. <see cref="Normal"/> faces the caster; <see cref="Distance"/> is along the cast.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;
}

/// <summary>Where two colliders touched: a point on the other collider and the normal pointing out of it.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
