using System.Numerics;

namespace Kestrel.Engine;

/// <summary>A sphere; the radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape GetWorldShape() =>
        WorldShape.Sphere(WorldCenter, MathF.Abs(Radius) * MaxAbs(Transform.LossyScale));
}

/// <summary>
/// A capsule along a local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z). <see cref="Height"/> is the
/// full length including both caps; it grows with the scale of that axis, the radius with the larger of the
/// two others. A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private int m_direction = 1;

    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    public int Direction
    {
        get => m_direction;
        set => m_direction = value is >= 0 and <= 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), "capsule direction is 0 (X), 1 (Y) or 2 (Z)");
    }

    internal override WorldShape GetWorldShape()
    {
        var s = Transform.LossyScale;
        var (axis, along, r) = m_direction switch
        {
            0 => (Vector3.UnitX, MathF.Abs(s.X), MaxAbs(s.Y, s.Z)),
            2 => (Vector3.UnitZ, MathF.Abs(s.Z), MaxAbs(s.X, s.Y)),
            _ => (Vector3.UnitY, MathF.Abs(s.Y), MaxAbs(s.X, s.Z)),
        };
        float radius = MathF.Abs(Radius) * r;
        float half = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - radius);
        var c = WorldCenter;
        var w = Vector3.Transform(axis, Transform.Rotation) * half;
        return WorldShape.Capsule(c - w, c + w, radius);
    }
}

/// <summary>A box of <see cref="Size"/> (full edge lengths) turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldShape GetWorldShape() =>
        WorldShape.Box(WorldCenter, Transform.Rotation, Vector3.Abs(Size * Transform.LossyScale) * 0.5f);
}

/// <summary>
/// An endless thin ground plane through the object's centre. It is horizontal (normal +Y) unless
/// <see cref="UseObjectUp"/> is set, then it is tilted with the object's up axis. Rays hit it from either side.
/// </summary>
public sealed class GroundPlane : Collider
{
    public bool UseObjectUp { get; set; }

    internal override WorldShape GetWorldShape()
    {
        var n = UseObjectUp ? Geometry.SafeNormalize(Transform.Up, Vector3.UnitY) : Vector3.UnitY;
        return WorldShape.Plane(WorldCenter, n);
    }
}
