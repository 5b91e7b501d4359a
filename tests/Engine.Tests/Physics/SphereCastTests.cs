/*
 * Checks queries that use a sphere: sweeps along a direction and a test for overlap at one place.
 * Each test builds its own scene with the fixture's helpers and compares names, order and
 * distances with values worked out by hand. A sweep's distance is how far the sphere's centre has
 * moved at first touch, not how far away the surface is. Colliders already touched at the start
 * follow a rule of their own, covered in a separate test.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Physics;

public sealed class SphereCastTests : PhysicsFixture
{
    private const int Pets = 10, Other = 11;

    /// <summary>
    /// Raising the box centre by half its height makes the pet stand on y = 0 with its top at 1.5.
    /// </summary>
    private BoxCollider Pet(string name, float x, int layer = Pets)
    {
        var box = Box(name, new Vector3(x, 0, 0), new Vector3(1, 1.5f, 1), layer);
        box.Center = new Vector3(0, 0.75f, 0);
        return box;
    }

    [Fact]
    public void Drop_sweep_lists_pets_on_the_layer_by_the_distance_the_sphere_travelled()
    {
        var dragged = Pet("dragged", 0f);
        Pet("far", -2.5f);     // box x -3..-2: 2 units beside the sphere's path
        Pet("near", 2f);       // box x 1.5..2.5: 1.5 units beside
        // Its nearest side is at x = 3.5, more than the sphere's radius of 3 from the path.
        Pet("out of reach", 4f);
        Pet("other layer", 1f, Other);
        Ground("ground", 0f, Other);

        // The sweep starts above the dragged pet and uses that pet's own layer, so the pet itself
        // is in the result; a caller has to skip it.
        var hits = Physics.SphereCastAll(dragged.Transform.Position + new Vector3(0, 10, 0), 3f, -Vector3.UnitY, 20f, 1 << Pets);

        Assert.Equal(["dragged", "near", "far"], hits.Select(h => h.Collider!.Name));
        Assert.Equal(10f - 1.5f - 3f, hits[0].Distance, 3);
        // The sphere meets the top edge off its axis. With the edge 1.5 beside the path, the
        // centre stops √(9 - 2.25) ≈ 2.598 above it, after about 5.902 units. For "far" the offset
        // of 2 gives about 6.264, hence the order.
        Assert.Equal(10f - 1.5f - MathF.Sqrt(9f - 1.5f * 1.5f), hits[1].Distance, 3);
        Assert.Equal(10f - 1.5f - MathF.Sqrt(9f - 4f), hits[2].Distance, 3);
        Assert.Equal(new Vector3(1.5f, 1.5f, 0), hits[1].Point);   // the top edge nearest the path
        Assert.True(hits[1].Normal.X < 0 && hits[1].Normal.Y > 0, $"edge normal {hits[1].Normal} faces the sphere");
    }

    [Fact]
    public void Collider_touched_at_the_start_comes_first_with_distance_zero_at_the_origin()
    {
        var origin = new Vector3(0, 10, 0);
        Sphere("below", new Vector3(0, 3, 0), 1f);
        Sphere("touching", new Vector3(2.5f, 10, 0), 0.5f);   // its surface is exactly 2 from the origin
        Sphere("enclosing", origin, 20f);                       // the sweep starts inside it
        Sphere("behind", new Vector3(0, 14, 0), 1f);            // above the start: never reached going down

        var hits = Physics.SphereCastAll(origin, 2f, -Vector3.UnitY, 20f, LayerMask.Everything);

        // The two colliders touched at the start tie at zero and keep the order they were made in;
        // "below" was made first but comes last because it is farther. Touching at exactly the
        // radius counts.
        Assert.Equal(["touching", "enclosing", "below"], hits.Select(h => h.Collider!.Name));
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(0f, hits[i].Distance);
            Assert.Equal(origin, hits[i].Point);
            // With no surface met on the way, the normal is simply the reverse of the sweep
            // direction.
            Assert.Equal(Vector3.UnitY, hits[i].Normal);
        }
        Assert.Equal(10f - 4f - 2f, hits[2].Distance, 3);
    }

    public enum Target { Sphere, Ground, LyingCapsule, TurnedBox, BoxEdge, BoxEdgeMissed }

    /// <summary>
    /// Distances for a sphere of radius 1 dropped from y = 10; null means a miss. On the round
    /// target the two radii add up: 10 - 2 - 1 = 7.
    /// </summary>
    public static TheoryData<Target, float?> Distances => new()
    {
        { Target.Sphere, 7f },                                         // radius 2 at the origin
        { Target.Ground, 9f },
        { Target.LyingCapsule, 8.5f },                                 // top of the body at y = 0.5
        { Target.TurnedBox, 10f - 1f - MathF.Sqrt(2f) },               // meets the top edge of a box turned 45° about Z
        { Target.BoxEdge, 10f - 1f - MathF.Sqrt(1f - 0.25f) },         // passes 0.5 beside a face: meets the rounded edge
        { Target.BoxEdgeMissed, null },                                // passes just over 1 beside: misses
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Sphere_sweep_stops_where_the_surfaces_first_meet(Target target, float? expected)
    {
        // Sideways offset of the drop. The box's side is at x = 1, so 1.5 passes 0.5 beside it and
        // 2.01 passes 1.01 beside it, just more than the radius.
        float x = 0;
        switch (target)
        {
            case Target.Sphere: Sphere("t", Vector3.Zero, 2f); break;
            case Target.Ground: Ground("t", 0f); break;
            case Target.LyingCapsule: Capsule("t", Vector3.Zero, 0.5f, 4f, direction: 0); break;
            case Target.TurnedBox: Box("t", Vector3.Zero, new Vector3(2, 2, 2)).Transform.EulerAngles = new Vector3(0, 0, 45); break;
            case Target.BoxEdge: Box("t", Vector3.Zero, new Vector3(2, 2, 2)); x = 1.5f; break;
            case Target.BoxEdgeMissed: Box("t", Vector3.Zero, new Vector3(2, 2, 2)); x = 2.01f; break;
        }
        var origin = new Vector3(x, 10, 0);

        bool hit = Physics.SphereCast(origin, 1f, -Vector3.UnitY, 50f, LayerMask.Everything, out var h);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected.Value, h.Distance, 3);
        var centre = origin - Vector3.UnitY * h.Distance;
        Assert.Equal(1f, Vector3.Distance(centre, h.Point), 3);       // the touching point is on the sphere's surface
        // Stepping slightly out along the normal and asking for the closest point must lead back
        // to the hit point. This shows that the point is on the collider and the normal leads away
        // from it.
        Assert.Equal(h.Point, h.Collider!.ClosestPoint(h.Point + h.Normal * 0.01f), new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Sweep_ignores_what_lies_beyond_its_reach_and_excluded_objects()
    {
        Sphere("at 8", new Vector3(0, 0, 10), 1f);
        Sphere("at 18", new Vector3(0, 0, 20), 1f);
        var hidden = Sphere("hidden", new Vector3(0, 0, 5), 1f);
        hidden.GameObject.SetActive(false);

        var hits = Physics.SphereCastAll(Vector3.Zero, 1f, Vector3.UnitZ, 10f, LayerMask.Everything);

        Assert.Equal(["at 8"], hits.Select(h => h.Collider!.Name));
        // A zero direction gives an empty result, even with valid radius and reach, while a
        // negative radius is an error and throws.
        Assert.Empty(Physics.SphereCastAll(Vector3.Zero, 1f, Vector3.Zero, 10f, LayerMask.Everything));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.SphereCastAll(Vector3.Zero, -1f, Vector3.UnitZ, 10f, LayerMask.Everything));
    }

    [Fact]
    public void OverlapSphere_lists_touching_colliders_in_wake_up_order()
    {
        var a = Box("box", new Vector3(2, 0, 0), new Vector3(2, 2, 2));      // face at x = 1
        var b = Sphere("ball", new Vector3(0, 0, 1.5f), 0.5f);
        Capsule("capsule", new Vector3(0, 0, -3), 0.5f, 2f);                // 2.5 away: too far
        var g = Ground("ground", -1f);
        var other = Sphere("other layer", Vector3.Zero, 1f, layer: Other);
        var off = Sphere("disabled", Vector3.Zero, 1f);
        off.Enabled = false;

        // Box, ball and ground all have their nearest point exactly 1 from the centre, so the
        // limit is inclusive. The two spheres centred on the origin overlap fully and are left out
        // only by layer and by being disabled.
        var found = Physics.OverlapSphere(Vector3.Zero, 1f, ~(1 << Other));

        Assert.Equal([a, b, g], found.Cast<Collider>());
        Assert.DoesNotContain(other, found);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Values within a tolerance can't be given matching hashes in a useful way; one constant
        /// keeps the rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
