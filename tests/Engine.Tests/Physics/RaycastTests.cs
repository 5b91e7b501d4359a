/*
 * Casts rays into one fixed scene and checks which collider is reported, at what distance, point
 * and normal. The constructor builds the scene anew for each test, and the theory rows and facts
 * all rely on its positions. Theory rows may first change the ball, then cast once; the facts
 * move, scale or add objects themselves. Expected distances are worked out by hand from the scene,
 * so moving an object there means reworking the numbers in many rows.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Physics;

/// <summary>
/// One test below names layer 9 in the process-wide table, so the class must not run beside others
/// that rename layers.
/// </summary>
[Collection(LayerNamesCollection.Name)]
public sealed class RaycastTests : PhysicsFixture
{
    /// <summary>
    /// What a row does to the ball before the cast. With the ball out of play, the ray along +Z
    /// should go on to the crate behind it.
    /// </summary>
    public enum Change { None, BallInactive, BallParentInactive, BallDisabled, BallDestroyed }

    private const int Crate = 3, Floor = 8;
    private readonly SphereCollider m_ball;

    public RaycastTests()
    {
        // The holder sits at the origin with no turn or scale, so parenting leaves the ball at z =
        // 10. It exists so that tests can switch off or scale a parent.
        var holder = Make("holder", Vector3.Zero);
        m_ball = Sphere("ball", new Vector3(0, 0, 10), 1f);
        m_ball.Transform.SetParent(holder.Transform);
        // The near face is at z = 19, straight behind the ball, which makes the crate the next hit
        // whenever the ball is passed over.
        Box("crate", new Vector3(0, 0, 20), new Vector3(2, 2, 2), layer: Crate);
        Capsule("pillar", new Vector3(6, 0, 0), 0.5f, 4f);
        // Lies along X with its ends at x = -3 and x = 3, because the height of 6 includes the
        // caps.
        Capsule("log", new Vector3(0, 0, -10), 1f, 6f, direction: 0);
        Ground("ground", -3f, layer: Floor);
        var diamond = Box("diamond", new Vector3(-10, 0, 0), new Vector3(2, 2, 2));
        // The turn points a vertical edge at the -Z side. That edge is √2 from the centre instead
        // of 1, so a ray from 10 away travels about 8.586.
        diamond.Transform.EulerAngles = new Vector3(0, 45, 0);
    }

    /// <summary>
    /// Columns are the reason shown on failure, ray origin, direction, reach, mask, change to the
    /// ball, expected collider and distance. A null name means a miss, and its distance is not
    /// read. Distances are in world units whatever the direction's length: direction (0, 0, 5)
    /// still meets the ball at 9.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, Change, string?, float> Cases => new()
    {
        { "straight at the ball", Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, Change.None, "ball", 9f },
        { "max distance short of the ball", Vector3.Zero, Vector3.UnitZ, 8.5f, LayerMask.Everything, Change.None, null, 0f },
        { "max distance exactly at the ball", Vector3.Zero, Vector3.UnitZ, 9f, LayerMask.Everything, Change.None, "ball", 9f },
        { "mask of the crate's layer only", Vector3.Zero, Vector3.UnitZ, 100f, 1 << Crate, Change.None, "crate", 19f },
        { "mask of a layer nothing on the ray uses", Vector3.Zero, Vector3.UnitZ, 100f, 1 << Floor, Change.None, null, 0f },
        { "empty mask", Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Nothing, Change.None, null, 0f },
        { "inactive ball is passed", Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, Change.BallInactive, "crate", 19f },
        { "ball under an inactive parent is passed", Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, Change.BallParentInactive, "crate", 19f },
        { "disabled collider is passed", Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, Change.BallDisabled, "crate", 19f },
        { "ball marked for destruction is passed", Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, Change.BallDestroyed, "crate", 19f },
        { "starting inside the ball skips it", new Vector3(0, 0, 10), Vector3.UnitZ, 100f, LayerMask.Everything, Change.None, "crate", 9f },
        { "direction not of unit length", Vector3.Zero, new Vector3(0, 0, 5), 100f, LayerMask.Everything, Change.None, "ball", 9f },
        { "zero direction hits nothing", Vector3.Zero, Vector3.Zero, 100f, LayerMask.Everything, Change.None, null, 0f },
        { "ground from above", new Vector3(0, 10, 0), -Vector3.UnitY, 100f, LayerMask.Everything, Change.None, "ground", 13f },
        { "ground from below", new Vector3(0, -10, 0), Vector3.UnitY, 100f, LayerMask.Everything, Change.None, "ground", 7f },
        { "parallel to the ground", new Vector3(0, -3.5f, 0), Vector3.UnitX, 100f, 1 << Floor, Change.None, null, 0f },
        { "capsule side", Vector3.Zero, Vector3.UnitX, 100f, LayerMask.Everything, Change.None, "pillar", 5.5f },
        { "capsule top cap", new Vector3(6, 10, 0), -Vector3.UnitY, 100f, LayerMask.Everything, Change.None, "pillar", 8f },
        { "lying capsule end cap", new Vector3(10, 0, -10), -Vector3.UnitX, 100f, LayerMask.Everything, Change.None, "log", 7f },
        { "lying capsule body from above", new Vector3(1, 5, -10), -Vector3.UnitY, 100f, LayerMask.Everything, Change.None, "log", 4f },
        { "turned box meets its corner", new Vector3(-10, 0, -10), Vector3.UnitZ, 100f, LayerMask.Everything, Change.None, "diamond", 10f - MathF.Sqrt(2f) },
        { "nearest of several on one line", new Vector3(0, 0, -20), Vector3.UnitZ, 100f, LayerMask.Everything, Change.None, "log", 9f },
        { "unlimited reach", new Vector3(0, 0, -500), Vector3.UnitZ, float.PositiveInfinity, 1 << Crate, Change.None, "crate", 519f },
        { "negative reach hits nothing", Vector3.Zero, Vector3.UnitZ, -1f, LayerMask.Everything, Change.None, null, 0f },
        { "ray past everything", new Vector3(0, 50, 0), Vector3.UnitX, 1000f, LayerMask.Everything, Change.None, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raycast_finds_the_nearest_eligible_collider(string why, Vector3 origin, Vector3 dir, float max, int mask, Change change, string? expected, float distance)
    {
        switch (change)
        {
            case Change.BallInactive: m_ball.GameObject.SetActive(false); break;
            // The ball itself stays active here; only its parent is switched off, so the query has
            // to take the whole chain into account.
            case Change.BallParentInactive: m_ball.Transform.Parent!.GameObject.SetActive(false); break;
            case Change.BallDisabled: m_ball.Enabled = false; break;
            // No frame is stepped between this call and the cast, so the ball must drop out of
            // queries as soon as it is marked.
            case Change.BallDestroyed: m_ball.GameObject.Destroy(); break;
        }

        bool hit = Physics.Raycast(new Ray(origin, dir), max, mask, out var h);

        Assert.True(hit == (expected is not null), why);
        // Misses end here, so the zero direction is not normalized below, where it would give NaN.
        if (expected is null) return;
        Assert.Equal(expected, h.Collider!.Name);
        Assert.Equal(distance, h.Distance, 3);
        var unit = Vector3.Normalize(dir);
        // Rebuilds the hit point from the unit direction and the expected distance, which ties the
        // point and the distance to each other.
        Assert.True(Vector3.Distance(origin + unit * distance, h.Point) < 1e-3f, $"{why}: point {h.Point}");
        // The normal must oppose the ray, not just stand upright on the surface. For the ground
        // met from below the ray goes up, so the normal has to point down.
        Assert.True(Vector3.Dot(h.Normal, unit) < 0, $"{why}: normal {h.Normal} faces the ray");
        Assert.Equal(1f, h.Normal.Length(), 3);
    }

    [Fact]
    public void RaycastAll_reports_every_collider_on_the_line_nearest_first()
    {
        var twin = Sphere("twin", new Vector3(0, 0, 10), 1f);   // same place as the ball: keeps wake-up order

        var hits = Physics.RaycastAll(new Ray(new Vector3(0, 0, -20), Vector3.UnitZ), 100f, LayerMask.Everything);

        Assert.Equal(["log", "ball", "twin", "crate"], hits.Select(h => h.Collider!.Name));
        // Log, ball and crate begin at z = -11, 9 and 19, which is 9, 29 and 39 from the start at
        // -20. Rounding allows an exact comparison of floats.
        Assert.Equal([9f, 29f, 29f, 39f], hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Same(twin, hits[2].Collider);
    }

    [Fact]
    public void RaycastAll_respects_max_distance_and_mask()
    {
        var hits = Physics.RaycastAll(new Ray(new Vector3(0, 0, -20), Vector3.UnitZ), 30f, ~(1 << Crate));
        // The ball at 29 is still within the reach of 30, while the complemented mask lets through
        // all layers but the crate's.
        Assert.Equal(["log", "ball"], hits.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void Triggers_are_hit_unless_queries_skip_them()
    {
        m_ball.IsTrigger = true;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, 100f, LayerMask.Everything, out var h));
        Assert.Equal("ball", h.Collider!.Name);

        // The same ray now has to pass the ball, since its collider is a trigger, and end at the
        // crate.
        Physics.QueriesHitTriggers = false;
        Assert.True(Physics.Raycast(ray, 100f, LayerMask.Everything, out h));
        Assert.Equal("crate", h.Collider!.Name);
    }

    [Fact]
    public void Sizes_follow_the_world_scale()
    {
        // The Z scale stays 1, so the centre remains at z = 10 and only the radius grows.
        m_ball.Transform.Parent!.LocalScale = new Vector3(1, 3, 1);   // largest axis makes the radius 3
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 0), Vector3.UnitZ), 100f, LayerMask.Everything, out var h));
        Assert.Equal("ball", h.Collider!.Name);
        Assert.Equal(10f - 3f, h.Distance, 3);
    }

    [Fact]
    public void Moved_collider_is_found_where_it_is_now()
    {
        // The cast follows with no step in between, so the query must use the transform's current
        // position. The surface is then at 5 - 1 = 4.
        m_ball.Transform.Position = new Vector3(0, 0, 5);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, LayerMask.Everything, out var h));
        Assert.Equal(4f, h.Distance, 3);
    }

    [Fact]
    public void Camera_ray_through_the_pointer_finds_the_ground_point_under_it()
    {
        int background = 9;
        LayerMask.SetLayerName(background, "Background");
        // The fixture's Dispose does not touch layer names, so they are reset in the finally block
        // even when an assertion fails.
        try
        {
            var field = Ground("field", 0f, layer: LayerMask.NameToLayer("Background"));
            var camGo = Make("camera", new Vector3(0, 20, -20));
            camGo.Transform.EulerAngles = new Vector3(45, 0, 0);
            var cam = camGo.AddComponent<Camera>();
            cam.OrthographicSize = 10f;

            // The camera is 20 up and 20 back and tilted 45° down, so its centre line meets y = 0
            // at the origin after about 28.3 units. That is well inside a reach of 1000 and beyond
            // the reach of 10 tried last.
            var centre = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
            Assert.True(Physics.Raycast(cam, centre, 1000f, LayerMask.GetMask("Background"), out var h));
            Assert.Same(field, h.Collider);
            Assert.True(Vector3.Distance(Vector3.Zero, h.Point) < 1e-3f, $"centre of the view lands on the origin, got {h.Point}");

            // A point higher on the screen lands farther away on the ground (the camera looks along +Z).
            Assert.True(Physics.Raycast(cam, new Vector2(centre.X, centre.Y - 100), 1000f, LayerMask.GetMask("Background"), out var far));
            Assert.True(far.Point.Z > 1f, $"got {far.Point}");
            Assert.Equal(0f, far.Point.Y, 3);
            // Too short a reach finds nothing.
            Assert.False(Physics.Raycast(cam, centre, 10f, LayerMask.GetMask("Background"), out _));
        }
        finally { LayerMask.ResetNames(); }
    }
}
