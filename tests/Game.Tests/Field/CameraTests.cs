/*
 * Checks how the field camera sizes its view to the window, and how the fever close-up borrows
 * that camera and gives it back. The size rule is tested first by direct calls, then in a running
 * world, where a resize is followed by one frame so that camera and meadow can take the new shape.
 * The world tests build on FieldTest, whose Start must run before the camera or field is touched.
 * The close-up tests follow an effect along its timeline, from choosing a pet to restoring camera,
 * clock and layers.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Field;

public sealed class CameraFitTests
{
    private const float D = FieldStage.DefaultOrthographicSize;
    private static readonly Vector2 s_reference = new(750, 1336);

    /// <summary>
    /// The factor is the reference shape, 750 / 1336 = 0.5614, divided by the window's shape, and
    /// these rows keep it from going below 1. For 480 × 960 that is 0.5614 / 0.5 = 1.1228; 540 ×
    /// 960 has the shape 0.5625, so the size stays.
    /// </summary>
    [Theory]
    [InlineData(750, 1336, 1f)]          // the reference shape keeps the editor's size
    [InlineData(1500, 2672, 1f)]
    [InlineData(375, 1336, 2f)]          // twice as narrow: twice the size
    [InlineData(1920, 1080, 1f)]         // wider than the reference: unchanged
    [InlineData(540, 960, 1f)]           // a hair wider than the reference
    [InlineData(480, 960, 1.1227544f)]
    [InlineData(1000, 2400, 1.3473054f)]
    public void The_view_size_keeps_the_reference_width_on_narrower_screens(int width, int height, float factor) =>
        Assert.Equal(D * factor, CameraSizeController.FitSize(D, s_reference, width, height), 3);

    /// <summary>
    /// A zero width or height gives no usable shape, so the size must come back exactly as passed
    /// in, compared here without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    public void A_screen_without_a_size_keeps_the_editors_size(int width, int height) =>
        Assert.Equal(D, CameraSizeController.FitSize(D, s_reference, width, height));
}

public sealed class CameraTests : FieldTest
{
    /// <summary>
    /// 480 × 960 is narrower than the reference shape, so the view is already enlarged when the
    /// field is created.
    /// </summary>
    public CameraTests() : base(480, 960) { }

    /// <summary>The meadow's four corners and the middles of its sides.</summary>
    private static Vector3[] MeadowEdge(Vector2 half) => new Vector3[]
    {
        new(-half.X, 0, -half.Y), new(half.X, 0, -half.Y), new(-half.X, 0, half.Y), new(half.X, 0, half.Y),
        new(-half.X, 0, 0), new(half.X, 0, 0), new(0, 0, -half.Y), new(0, 0, half.Y),
    };

    private Vector2 MeadowHalfSize => Host.World.FindObjectOfType<FieldGround>()!.HalfSize;

    [Theory]
    [InlineData(480, 960)]
    [InlineData(375, 1336)]
    [InlineData(750, 1336)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1000, 1000)]
    public void The_whole_meadow_is_in_view_whatever_the_window_shape(int width, int height)
    {
        Start();
        Host.Resize(width, height);
        Host.Step();
        float expected = CameraSizeController.FitSize(FieldStage.DefaultOrthographicSize, new Vector2(750, 1336), width, height);
        Assert.Equal(expected, Camera.OrthographicSize, 4);
        Assert.Equal(expected, CameraSizeController.CameraSize, 4);
        var half = MeadowHalfSize;
        foreach (var corner in MeadowEdge(half))
        {
            var s = Camera.WorldToScreen(corner);
            Assert.InRange(s.X, 0, width);
            Assert.InRange(s.Y, 0, height);
        }
        // New pets still come inside the window's middle, and they come and walk on the meadow only.
        float hx = half.X - RavuDivAnimalSystem.MeadowMargin, hz = half.Y - RavuDivAnimalSystem.MeadowMargin;
        for (int i = 0; i < 50; i++)
        {
            var p = Field.GetRandomPosition();
            var s = Camera.WorldToScreen(p);
            // The allowed band is 0.19 to 0.81 of the window: for a width of 480 pixels, 91.2 to
            // 388.8.
            Assert.InRange(s.X, 0.19f * width, 0.81f * width);
            Assert.InRange(s.Y, 0.19f * height, 0.81f * height);
            Assert.InRange(p.X, -hx, hx);
            Assert.InRange(p.Z, -hz, hz);
            var walk = Field.GetMovePosition();
            Assert.InRange(walk.X, -hx, hx);
            Assert.InRange(walk.Z, -hz, hz);
        }
    }

    [Theory]
    [InlineData(480, 960, 3.9f, 3.9f)]       // portrait windows keep the meadow as designed
    [InlineData(750, 1336, 3.9f, 3.9f)]
    [InlineData(1000, 1000, 6.5f, 7.5f)]     // wider windows widen it with them
    [InlineData(1280, 720, 11.5f, 13f)]
    [InlineData(2560, 1080, 14f, 17f)]
    public void The_meadow_widens_with_a_wide_window_and_pets_spread_over_it(int width, int height, float min, float max)
    {
        Start();
        Host.Resize(width, height);
        Host.Step();
        Assert.InRange(MeadowHalfSize.X, min, max);
        // Only the width follows the window; the half depth is 8.2 in every row.
        Assert.Equal(8.2f, MeadowHalfSize.Y, 3);
        float spread = 0;
        for (int i = 0; i < 200; i++) spread = MathF.Max(spread, MathF.Abs(Field.GetRandomPosition().X));
        // Portrait rows have min = 3.9 and skip this check. In the wider rows at least one of the
        // 200 draws must land beyond 3.9, or the widened ground would go unused.
        if (min > 3.9f) Assert.True(spread > 3.9f, $"new pets stay in the old strip (widest {spread})");
    }

    [Fact]
    public void At_creation_the_editors_size_is_recorded_and_the_view_fitted()
    {
        Start();
        Assert.Equal(FieldStage.DefaultOrthographicSize, CameraSizeController.defaultOrthographicSize);
        Assert.Equal(FieldStage.DefaultOrthographicSize * 1.1227544f, Camera.OrthographicSize, 3);
    }
}

public sealed class FeverCloseUpTests : FieldTest
{
    private CameraAction Action => Camera.GetComponent<CameraAction>()!;

    /// <summary>
    /// Runs before Start, which hands Consts to the world's resources. With these numbers the view
    /// after a close-up grows by 0.5 for each pet kind from id 2 upwards, until it reaches size 12.
    /// </summary>
    public FeverCloseUpTests()
    {
        Consts.maximumCameraSizeValue = 12f;
        Consts.cameraSizeStart = 2;
        Consts.adjustCameraSizeValue = 0.5f;
    }

    [Fact]
    public void With_no_free_pet_the_close_up_waits_frame_by_frame_until_one_is_free()
    {
        Start();
        var held = Place(1, 0f, 0f);
        // A picked pet is not free, and it is the only one placed, so the effect has no candidate;
        // the clock must keep its normal speed meanwhile.
        held.Pick();
        Action.ShowFeverEffect(null);
        Host.RunFrames(30);
        Assert.Null(Action.target);
        Assert.Equal(1f, World.Clock.TimeScale);

        held.PlayAIRoutine(0f);
        Host.RunFrames(2);
        Assert.Same(held.Transform, Action.target);
        Assert.Equal(GameLayers.FeverAnimal, held.GameObject.Layer);
        // The close-up ends up drawing this layer alone, so the animator's object has to move to
        // it along with the pet's own.
        Assert.Equal(GameLayers.FeverAnimal, held.animator!.GameObject.Layer);
    }

    [Fact]
    public void The_close_up_slows_time_shows_the_pet_alone_then_puts_everything_back()
    {
        Start(u => u.LastEnabledPetId = 3);
        var pet = Place(1, 1f, 1f);
        var cameraAt = Camera.Transform.Position;
        var cameraTurn = Camera.Transform.Rotation;
        int mask = Camera.CullingMask;
        int done = 0;

        Action.ShowFeverEffect(() => done++);
        // The host's seconds don't slow down with the game clock, so the checkpoints lie 0.5, 1.5,
        // 2.7, 5.3 and 6.4 s after the call.
        Host.RunSeconds(0.5f);
        Assert.Equal(1f, World.Clock.TimeScale);
        Assert.True(Camera.OrthographicSize < 9f, "flying in, the view narrows");
        Host.RunSeconds(1f);
        Assert.Equal(0.1f, World.Clock.TimeScale, 4);
        Assert.True(pet.isSpin);
        Host.RunSeconds(1.2f);
        Assert.Equal(0.01f, World.Clock.TimeScale, 4);
        Assert.Equal(1 << GameLayers.FeverAnimal, Camera.CullingMask);
        Assert.False(pet.renderer!.ShowsShadow);
        Assert.Equal(0, done);

        Host.RunSeconds(2.6f);
        Assert.Equal(1, done);
        Assert.Equal(1f, World.Clock.TimeScale);
        Assert.True(pet.renderer.ShowsShadow);
        Assert.Equal(GameLayers.Default, pet.GameObject.Layer);
        Assert.Equal(mask, Camera.CullingMask);   // the ground is drawn again too
        Assert.Null(Action.target);

        Host.RunSeconds(1.1f);
        Assert.False(Action.IsPlaying);
        Assert.True(Vector3.Distance(cameraAt, Camera.Transform.Position) < 1e-3f);
        Assert.True(Quaternion.Dot(cameraTurn, Camera.Transform.Rotation) > 0.9999f);
        // min(CameraSize + 0.5 × max(3 − 2 + 1, 0), 12)
        Assert.Equal(MathF.Min(CameraSizeController.CameraSize + 1f, 12f), Camera.OrthographicSize, 4);
    }

    [Fact]
    public void The_newest_kind_gets_the_close_up_once()
    {
        // Kind 4 is the highest enabled and lies above the last one shown, 2, so it must win over
        // the six pets of kind 1.
        Start(u => { u.LastEnabledPetId = 4; u.LastFeverPetId = 2; });
        var newest = Place(4, 2f, 2f);
        for (int i = 0; i < 6; i++) Place(1, -2f + i * 0.5f, -2f);

        Action.ShowFeverEffect(null);
        Host.RunFrames(2);
        Assert.Same(newest.Transform, Action.target);
        Assert.Equal(4, User.LastFeverPetId);
        // Seven seconds outlast a whole close-up, which the test above sees finished after 6.4 s,
        // so the next call starts from rest.
        Host.RunSeconds(7f);

        var picked = new HashSet<int>();
        // Kind 4 is now recorded as shown and has no priority left. One run in six that picks kind
        // 1 is enough; the others may land on 4 again.
        for (int run = 0; run < 6; run++)
        {
            Action.ShowFeverEffect(null);
            Host.RunFrames(2);
            picked.Add(((Transform)Action.target!).GameObject.GetComponent<AnimalComponent>()!.ID);
            Host.RunSeconds(7f);
        }
        Assert.Contains(1, picked);   // from now on any pet
    }
}
