/*
 * Checks easing curves at known points and tweens as the host steps them. Tests start a tween on a
 * transform, or on a plain getter and setter, run a number of frames or seconds and read the value
 * back. Linear easing is set where a halfway value is checked, so that half the time means half
 * the distance. The rest cover time scale, completion callbacks, looping, delay, and tweens ended
 * early by KillAll or by destroying their object.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Core;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // back-in dips below the start before rising
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    public void Eases_at_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_in_overshoot_grows_the_dip()
    {
        // At 0.3 the back formula gives 0.09 * (2 * 0.3 - 1) = -0.036 for overshoot 1 and 0.09 *
        // (4 * 0.3 - 3) = -0.162 for overshoot 3.
        float mild = Easing.Evaluate(Ease.InBack, 0.3f, 1f), strong = Easing.Evaluate(Ease.InBack, 0.3f, 3f);
        Assert.True(strong < mild && mild < 0);
    }

    [Fact]
    public void Move_reaches_its_end_on_time_and_runs_completion_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("m");
        int done = 0;
        go.Transform.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.RunFrames(30);
        Assert.Equal(5f, go.Transform.Position.X, 2);
        host.RunFrames(30);
        Assert.Equal(10f, go.Transform.Position.X, 4);
        // Frames past the end show that the callback does not run again and that the finished
        // tween has left the list.
        host.RunFrames(5);
        Assert.Equal(1, done);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void Time_scale_zero_stops_tweens_unless_they_ignore_it()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a"); var b = new GameObject("b");
        a.Transform.DoMove(Vector3.One, 0.5f);
        b.Transform.DoMove(Vector3.One, 0.5f).SetUpdate(ignoreTimeScale: true);
        host.World.Clock.TimeScale = 0;
        host.RunSeconds(1);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(Vector3.One, b.Transform.Position);
    }

    [Fact]
    public void Turn_goes_the_short_way_round()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("t");
        go.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        go.Transform.DoRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.RunFrames(30);
        float y = go.Transform.LocalEulerAngles.Y;
        // Going from 350 to 10 the short way passes 0 at half time, while the long way would be at
        // 180. DeltaAngle is used because the result may read as just under 360.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(0, y)) < 0.5f, $"half way should be 0°, was {y}");
    }

    [Fact]
    public void Face_a_point_turns_forward_towards_it()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("f");
        go.Transform.DoLookAt(new Vector3(5, 3, 0), 0.2f);
        host.RunSeconds(0.3f);
        var f = go.Transform.Forward;
        Assert.Equal(1f, f.X, 3);
        // The target is 3 higher, which would give a forward Y of about 0.51 if the object tilted;
        // zero shows that it turns level.
        Assert.Equal(0f, f.Y, 3);
    }

    [Fact]
    public void Jump_hops_the_given_count_and_lands_on_the_end()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("j");
        var heights = new List<float>();
        go.Transform.DoJump(new Vector3(4, 0, 0), 2f, 2, 1f).SetEase(Ease.Linear).OnUpdate(() => heights.Add(go.Transform.Position.Y));
        host.RunSeconds(1.1f);
        Assert.Equal(new Vector3(4, 0, 0), go.Transform.Position);
        // two arcs: rises, falls to the ground near the middle, rises again
        int mid = heights.Count / 2;
        // One second gives about 60 samples, so the indexes fall near a quarter, half and three
        // quarters of the jump: top, ground, top. The loose limits allow for a sample or two of
        // offset.
        Assert.True(heights[mid / 2] > 1.8f && heights[mid] < 0.3f && heights[mid + mid / 2] > 1.8f);
    }

    [Fact]
    public void Kill_all_of_a_node_stops_its_tweens_without_completion_and_leaves_others()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a"); var b = new GameObject("b");
        bool aDone = false;
        a.Transform.DoMove(Vector3.One, 1f).OnComplete(() => aDone = true);
        a.Transform.DoScale(2f, 1f);
        b.Transform.DoMove(Vector3.One, 1f);
        host.RunFrames(10);
        // The move and the scale of a make 2; they were started on its Transform but are found
        // through the GameObject.
        Assert.Equal(2, host.World.Tweens.KillAll(a));
        var pos = a.Transform.Position;
        host.RunSeconds(2);
        // A killed tween leaves the position where it was, neither jumping to the end nor going
        // back to the start.
        Assert.Equal(pos, a.Transform.Position);
        Assert.False(aDone);
        Assert.Equal(Vector3.One, b.Transform.Position);
    }

    [Fact]
    public void Destroying_the_node_ends_its_tweens()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        a.Transform.DoMove(Vector3.One, 1f).SetLoops(-1);
        host.Step();
        a.Destroy();
        host.RunFrames(2);
        // Only three steps have passed, so a one-second tween would still be running; the count is
        // zero because its object is gone.
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_delay_holds_the_start()
    {
        using var host = new HeadlessHost();
        float v = 0;
        // The time line is a delay up to 0.5 s, a rise to 1 by 1.0 s and a fall back to 0 by 1.5
        // s; the last check comes at 1.6 s.
        host.World.Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).SetDelay(0.5f);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, v, 3);
        host.RunSeconds(0.5f);
        Assert.Equal(1f, v, 2);
        host.RunSeconds(0.6f);
        Assert.Equal(0f, v, 3);
    }
}
