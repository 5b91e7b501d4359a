/*
 * Drives both tutorial pointers on a bare headless host, without booting the game. The constructor
 * prepares a canvas, Make builds a pointer with its four arrow objects under it, and each test
 * calls Show and then steps frames while reading the pointer's anchored position. The field
 * pointer's tests also need a camera and objects in the world, because its goals are screen
 * positions of those objects. xUnit creates a new instance for each test, so no host is shared.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Tutorial;

/// <summary>The pointers' movement: the flat one's bob and the field one's trips between two objects.</summary>
public sealed class TutorialPointerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly RectTransform m_parent;

    public TutorialPointerTests()
    {
        // The host's field initializer has already run here, so the canvas is created with a host
        // in place.
        var canvas = WidgetFactory.Canvas("Overlay", 0);
        canvas.ReferenceResolution = new Vector2(540, 960);
        m_parent = canvas.GetComponent<RectTransform>()!;
        m_host.Step();
    }

    /// <summary>
    /// Builds a pointer of either kind by hand. The arrow objects are assigned only after
    /// AddComponent, so Show must not be called before this returns.
    /// </summary>
    private T Make<T>(string name) where T : Component, new()
    {
        var go = new GameObject(m_host.World, name, m_parent.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(2, 2), new Vector2(0.5f, 0.5f));
        var arrows = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            arrows[i] = new GameObject(m_host.World, ((Direction)i).ToString(), go.Transform);
            arrows[i].AddComponent<RectTransform>();
        }
        var p = go.AddComponent<T>();
        // The two pointer types are matched separately to fill their own arrow fields; any other
        // component type would come back with no arrows set.
        switch (p)
        {
            case TutorialPointer f: (f.objectUp, f.objectDown, f.objectLeft, f.objectRight) = (arrows[0], arrows[1], arrows[2], arrows[3]); break;
            case Tutorial3DPointer d: (d.objectUp, d.objectDown, d.objectLeft, d.objectRight) = (arrows[0], arrows[1], arrows[2], arrows[3]); break;
        }
        return p;
    }

    [Fact]
    public void The_flat_pointer_bobs_out_in_a_second_back_in_half_a_second_on_whole_units_and_shows_one_arrow()
    {
        var p = Make<TutorialPointer>("Pointer");
        // The far point is deliberately fractional: 70.4 must appear as 70, which shows that
        // positions are rounded to whole units.
        p.Show(Vector2.Zero, Vector2.Zero, new Vector2(100, 40), new Vector2(100, 70.4f), Direction.Down);
        Assert.True(p.objectDown.ActiveSelf);
        Assert.False(p.objectUp.ActiveSelf || p.objectLeft.ActiveSelf || p.objectRight.ActiveSelf);
        var seen = new List<Vector2>();
        for (int i = 0; i < 90; i++)
        {
            m_host.Step();
            seen.Add(p.rect.AnchoredPosition);
            Assert.Equal(0, m_host.World.Tweens.Count);   // the bob is worked out, no tween is made per leg
        }
        Assert.All(seen, v => Assert.True(v.Y == MathF.Round(v.Y) && v.X == 100f, $"{v} is off the whole units"));
        // Index 59 is the sixtieth step, one second at 60 frames a second; index 89 below is half
        // a second later.
        Assert.Equal(70f, seen[59].Y);                 // out after one second
        // Even movement would give 40 + 30.4 * 31 / 60, about 55.7, after these 31 steps, so a
        // value under 55 shows the slow start.
        Assert.True(seen[30].Y < 55f);                 // easing in: slow at first
        Assert.Equal(40f, seen[89].Y);                 // back after another half second
        m_host.RunFrames(30);
        Assert.True(p.rect.AnchoredPosition.Y > 40f);  // and out again

        // Shown again while moving: the new points and a new cycle from the start.
        p.Show(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(-30, 0), Direction.Right);
        Assert.Equal(new Vector2(-60, 0), p.rect.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), p.rect.AnchorMin);
        Assert.True(p.objectRight.ActiveSelf && !p.objectDown.ActiveSelf);
        m_host.RunFrames(60);
        Assert.Equal(new Vector2(-30, 0), p.rect.AnchoredPosition);

        p.Hide();
        var at = p.rect.AnchoredPosition;
        // A pointer still bobbing would have moved within 40 frames, so an unchanged position
        // shows that Hide stops the movement as well.
        m_host.RunFrames(40);
        Assert.False(p.IsShown);
        Assert.Equal(at, p.rect.AnchoredPosition);
    }

    private GameObject FieldObject(Vector3 at)
    {
        var go = new GameObject(m_host.World, "Pet") { Layer = GameLayers.Default };
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// Looks down at the origin from behind and above, and its culling mask includes the layer
    /// FieldObject uses. It must exist before Show, since the pointer's goals are projected to the
    /// screen.
    /// </summary>
    private Camera FieldCamera()
    {
        var go = new GameObject(m_host.World, "FieldCamera");
        go.Transform.Position = new Vector3(0, 10, -10);
        go.Transform.LookAt(Vector3.Zero);
        var cam = go.AddComponent<Camera>();
        cam.CullingMask = 1 << GameLayers.Default;
        return cam;
    }

    /// <summary>
    /// With both objects in one place each trip has no length. The pointer must still keep turning
    /// and stay within half a unit of its start; a NaN position would fail that comparison too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_field_pointer_travels_to_the_second_object_and_back_following_it(bool samePlace)
    {
        FieldCamera();
        var a = FieldObject(Vector3.Zero);
        var b = FieldObject(samePlace ? Vector3.Zero : new Vector3(3, 0, 0));
        var p = Make<Tutorial3DPointer>("Pointer3D");
        p.speed1 = p.speed2 = 400f;
        p.Show(a, b, Direction.Down);
        Assert.True(p.objectDown.ActiveSelf);
        var start = p.ScreenPositionOf(a) + Tutorial3DPointer.GoalOffset;
        Assert.Equal(start, p.rect.AnchoredPosition);
        var turns = 0;
        // A turn is counted whenever isTarget2 flips between frames, so two turns mean a trip out
        // and a trip back.
        bool heading = p.isTarget2;
        for (int i = 0; i < 240; i++)
        {
            m_host.Step();
            if (p.isTarget2 != heading) { turns++; heading = p.isTarget2; }
        }
        Assert.True(turns >= 2, $"turned {turns} times");
        if (samePlace) Assert.True(Vector2.Distance(start, p.rect.AnchoredPosition) < 0.5f);

        // It follows a target that moves.
        b.Transform.Position = new Vector3(-4, 0, 2);
        // Forces the leg towards b, whichever way the pointer was heading. The goal is worked out
        // anew on each check, from b's new position.
        p.isTarget2 = true;
        Assert.True(m_host.RunUntil(() => Vector2.Distance(p.rect.AnchoredPosition, p.ScreenPositionOf(b) + Tutorial3DPointer.GoalOffset) < 0.5f, 240));
    }

    [Fact]
    public void With_no_speed_the_field_pointer_stays_where_it_is()
    {
        FieldCamera();
        var p = Make<Tutorial3DPointer>("Pointer3D");
        // Zero speed with two separate goals: the pointer must neither creep nor jump to a goal,
        // and Hide must still clear isMoving.
        p.speed1 = p.speed2 = 0f;
        p.Show(FieldObject(Vector3.Zero), FieldObject(new Vector3(3, 0, 0)), Direction.Down);
        var at = p.rect.AnchoredPosition;
        m_host.RunFrames(60);
        Assert.Equal(at, p.rect.AnchoredPosition);
        p.Hide();
        Assert.False(p.isMoving);
    }

    public void Dispose() => m_host.Dispose();
}
