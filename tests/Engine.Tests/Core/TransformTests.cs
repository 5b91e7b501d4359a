/*
 * Fixes the conventions of transforms: angles in degrees, forward along +Z, how children follow a
 * parent, and what reparenting and sibling moves do. Tests that create objects open a HeadlessHost
 * first, while those that only call Mathx need none. Vectors are compared through Near, since
 * rotations bring rounding errors that exact equality would reject.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // turning right about Y brings forward to +X
    [InlineData(-90, 0, 0, 0, 1, 0)]    // pitching up brings forward to +Y
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(45, 0, 0, 0, -0.7071, 0.7071)]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("e");
        go.Transform.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    [InlineData(0, 0, 90)]
    [InlineData(300, 45, 0)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var e = Mathx.ToEuler(q);
        var q2 = Mathx.Euler(e);
        // Compares rotations and not angles, because different angles can describe the same turn.
        // The absolute value is needed since q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{e}");
    }

    [Fact]
    public void Children_follow_parent_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, -2) and then moved by
        // (10, 0, 0).
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        child.Transform.Position = new Vector3(10, 4, 0);
        // The inverse way: the offset from the parent is (0, 4, 0), a turn about Y leaves it
        // alone, and dividing by the scale of 2 gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        b.Transform.SetParent(null, true);
        b.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Detaching kept the world pose, so the local position was (1, 2, 3) again; keeping that
        // under a parent at x = 5 gives x = 6.
        Near(new Vector3(6, 2, 3), b.Transform.Position);
        // b is a child of a by now, so this would close a cycle in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        // The directions are not all of unit length, and the last lies along Y, where an up vector
        // of +Y gives no sideways axis.
        foreach (var dir in new[] { new Vector3(1, 0, 0), new Vector3(0, -1, 1), new Vector3(-3, 2, -1), new Vector3(0, 1, 0) })
        {
            var q = Mathx.LookRotation(dir);
            Near(Vector3.Normalize(dir), Vector3.Transform(Vector3.UnitZ, q));
        }
    }

    [Fact]
    public void Sibling_order_and_paths()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p");
        var a = new GameObject("a", p.Transform);
        var b = new GameObject("b", p.Transform);
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "b", "a" }, p.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal("p/a", a.Path);
        Assert.Equal(0, b.Transform.GetSiblingIndex());
    }
}
