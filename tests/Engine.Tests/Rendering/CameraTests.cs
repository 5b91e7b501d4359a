/*
 * Checks how a camera turns world points into pixels and pixels into rays, for orthographic and
 * perspective views. MakeCamera sizes the host's screen and places a camera with known settings,
 * so the tests can compare with exact geometry. One theory goes from world to screen and back over
 * many sizes and rotations; the others pin down scale, the direction of the Y axis and the meeting
 * point with the ground. Pixel (0, 0) is the upper left corner, and a screen point's Z is the
 * depth in world units.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    /// <summary>
    /// Both lens settings are filled in whatever the mode, so the tests below can rely on a half
    /// height of 7.5 or a vertical angle of 50°. With rigEuler the camera hangs under a turned and
    /// shifted parent.
    /// </summary>
    private Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler, int width, int height, Vector3? rigEuler = null)
    {
        m_host.Resize(width, height);
        Transform? parent = null;
        if (rigEuler is { } rig)
        {
            var rigGo = new GameObject(m_host.World, "rig");
            rigGo.Transform.EulerAngles = rig;
            rigGo.Transform.Position = new Vector3(1, 2, 3);
            parent = rigGo.Transform;
        }
        var go = new GameObject(m_host.World, "camera", parent);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 7.5f;
        cam.FieldOfView = 50f;
        return cam;
    }

    /// <summary>
    /// Four sizes, four rotations and two projections give 32 rows, and one row per projection with
    /// a parent rig makes 34.
    /// </summary>
    public static TheoryData<bool, int, int, Vector3, bool> Views()
    {
        var data = new TheoryData<bool, int, int, Vector3, bool>();
        var sizes = new[] { (540, 960), (1080, 1920), (1920, 1080), (750, 1336) };
        var rotations = new[] { Vector3.Zero, new Vector3(45, 0, 0), new Vector3(45, 30, 0), new Vector3(10, 200, 15) };
        foreach (bool ortho in new[] { true, false })
            foreach (var (w, h) in sizes)
                foreach (var rot in rotations)
                    data.Add(ortho, w, h, rot, false);
        data.Add(true, 540, 960, new Vector3(30, 0, 0), true);
        data.Add(false, 540, 960, new Vector3(30, 0, 0), true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void World_to_screen_and_back_round_trips(bool ortho, int width, int height, Vector3 euler, bool underRig)
    {
        var cam = MakeCamera(ortho, new Vector3(0, 20, -20), euler, width, height, underRig ? new Vector3(0, 90, 0) : null);
        // The checks read the pose back from the transform instead of using the arguments, so they
        // also hold for a camera under a rig.
        var tr = cam.Transform;
        var forward = tr.Forward;

        // World points in front of the camera, spread over the view.
        for (int i = 0; i < 9; i++)
        {
            // Runs from (-3, -2, 5) at i = 0 to (3, 2, 37) at i = 8 in the camera's own space, so
            // a different depth goes with each place in the view.
            var local = new Vector3((i % 3 - 1) * 3f, (i / 3 - 1) * 2f, 5f + i * 4f);
            var world = tr.Position + Vector3.Transform(local, tr.Rotation);

            var screen = cam.WorldToScreenPoint(world);
            // Depth is measured along the forward axis, not as the straight distance to the
            // camera; the two differ for points off the centre line.
            Assert.Equal(Vector3.Dot(world - tr.Position, forward), screen.Z, 3);

            // The depth in Z has to be passed back along with the pixel, because a pixel alone
            // stands for a whole line of world points.
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 2e-3f, $"ScreenToWorldPoint({screen}) = {back}, want {world}");

            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // Projecting the point onto the unit direction gives the place on the ray nearest to
            // it, so the distance checked next is how far the ray misses the point.
            float along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(along > 0, "the point lies ahead on the ray");
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 2e-3f, $"ray through {screen} passes {ray.GetPoint(along)}, want {world}");
            Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - tr.Position, forward), 3);   // rays start on the near plane
        }

        // And from the screen side: pixels at the corners and centre come back to themselves.
        foreach (var px in new[] { new Vector2(0, 0), new Vector2(width, height), new Vector2(width * 0.5f, height * 0.5f), new Vector2(width * 0.2f, height * 0.8f) })
        {
            var ray = cam.ScreenPointToRay(px);
            // Any depth in front of the camera would do, as all points on the ray belong to the
            // same pixel.
            var p = cam.WorldToScreen(ray.GetPoint(30f));
            Assert.True(Vector2.Distance(px, p) < 0.05f, $"pixel {px} came back as {p}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Orthographic_size_spans_half_the_screen_height_with_y_down(int width, int height)
    {
        var cam = MakeCamera(true, Vector3.Zero, Vector3.Zero, width, height);
        // Width follows from the aspect ratio: 7.5 * 540 / 960 = 4.21875. Starting with the float
        // keeps the division from being done on integers.
        float halfWidth = 7.5f * width / height;

        // The top of the view, y = +7.5, is pixel row 0, so world up and screen down run in
        // opposite directions.
        Assert.Equal(new Vector3(width / 2f, 0, 10), cam.WorldToScreenPoint(new Vector3(0, 7.5f, 10)));
        Assert.Equal(new Vector3(width, height, 3), cam.WorldToScreenPoint(new Vector3(halfWidth, -7.5f, 3)), new Approx(1e-2f));
        var ray = cam.ScreenPointToRay(new Vector2(0, 0));
        Assert.Equal(new Vector3(-halfWidth, 7.5f, cam.NearClip), ray.Origin, new Approx(1e-3f));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void Perspective_field_of_view_spans_the_screen_height()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero, 540, 960);
        // The field of view is the full vertical angle, so half of 50° reaches tan 25° * 10 ≈
        // 4.663 up at depth 10.
        float top = MathF.Tan(25f * MathF.PI / 180f) * 10f;

        Assert.Equal(new Vector3(270, 0, 10), cam.WorldToScreenPoint(new Vector3(0, top, 10)), new Approx(1e-2f));
        Assert.Equal(new Vector3(270, 960, 10), cam.WorldToScreenPoint(new Vector3(0, -top, 10)), new Approx(1e-2f));
        Assert.Equal(new Vector3(0, -top, 10), cam.ScreenToWorldPoint(new Vector3(270, 960, 10)), new Approx(1e-3f));
    }

    [Fact]
    public void Field_camera_tilted_down_maps_higher_pixels_farther_up_the_field()
    {
        var cam = MakeCamera(true, new Vector3(0, 20, -20), new Vector3(45, 0, 0), 540, 960);

        Vector3 Ground(Vector2 px)
        {
            var r = cam.ScreenPointToRay(px);
            // Solves Origin.Y + t * Direction.Y = 0 for the plane y = 0. It needs a ray that is
            // not level, which the 45° tilt ensures.
            return r.GetPoint(-r.Origin.Y / r.Direction.Y);
        }

        var centre = Ground(new Vector2(270, 480));
        var higher = Ground(new Vector2(270, 380));
        var right = Ground(new Vector2(370, 480));

        Assert.Equal(Vector3.Zero, centre, new Approx(1e-3f));
        Assert.True(higher.Z > 0 && MathF.Abs(higher.X) < 1e-3f, $"higher pixel {higher}");
        // 100 px up the screen is 100 / (480 / 7.5) units across the view, stretched by 1 / sin 45° on the ground.
        Assert.Equal(100f / 64f * MathF.Sqrt(2f), higher.Z, 3);
        // The camera's sideways axis is level with the ground, so this direction isn't stretched:
        // 100 px are 1.5625 units here, against about 2.21 up the field.
        Assert.Equal(100f / 64f, right.X, 3);
        // Projecting the ground point again must give the pixel it came from, which closes the
        // loop.
        Assert.Equal(new Vector2(270, 380), cam.WorldToScreen(higher), new Approx2(1e-2f));
    }

    public void Dispose() => m_host.Dispose();

    private sealed class Approx(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector3 obj) => 0;
    }

    private sealed class Approx2(float tolerance) : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Compares by distance rather than per component, so the tolerance is a radius in pixels.
        /// </summary>
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector2 obj) => 0;
    }
}
