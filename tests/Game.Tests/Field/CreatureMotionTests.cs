/*
 * Runs an engine wait or tween and its reusable counterpart side by side in one world and compares
 * them by frame. Each test puts two routines into a Driver, which starts both in the same frame,
 * so a difference comes from the wait or the motion itself. The pause test collects the frame
 * numbers on which each routine resumes; the glide test compares two transforms and two done flags
 * after each step. Bodies has to be filled before the first step, because Driver reads it once.
 */
using System.Collections;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Field;

/// <summary>The reused waits and glides of the pets' idle life keep the timing and path of the
/// WaitForSeconds and the tween they stand in for.</summary>
public sealed class CreatureMotionTests : IDisposable
{
    private readonly HeadlessHost m_host = new() { Render = false };

    public void Dispose() => m_host.Dispose();

    /// <summary>Starts its routines from inside a frame, as the game's behaviours do.</summary>
    private sealed class Driver : Component
    {
        public readonly List<IEnumerator> Bodies = new();
        protected override void Start() { foreach (var b in Bodies) StartRoutine(b); }
    }

    /// <summary>
    /// The same wait object is yielded in each round, and the frame number noted right after it
    /// shows when the engine resumed the routine.
    /// </summary>
    private static IEnumerator Mark(object wait, List<long> resumed, FrameClock clock, int times)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            resumed.Add(clock.FrameCount);
        }
    }

    /// <summary>
    /// At 0.021 s a frame, 1 s is about 47.6 frames, so the wait runs out between two frames and
    /// both sides must settle on the same one.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f / 60f)]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(2.3f, 1f / 30f)]
    [InlineData(1f, 0.021f)]
    public void A_reused_pause_resumes_on_the_frame_a_wait_for_seconds_does(float seconds, float frame)
    {
        m_host.FrameSeconds = frame;
        var clock = m_host.World.Clock;
        var driver = new GameObject(m_host.World, "driver").AddComponent<Driver>();
        var pause = new Pause(clock);
        List<long> byWait = new(), byPause = new();
        driver.Bodies.Add(Mark(new WaitForSeconds(seconds), byWait, clock, 3));
        driver.Bodies.Add(Repeat(pause, seconds, byPause, clock, 3));
        // The extra second leaves room for each wait to run on to a frame boundary, and gives the
        // 0 s row frames to run in.
        m_host.RunSeconds(3 * seconds + 1f);
        // Without the count, two empty or cut-short lists would pass as equal.
        Assert.Equal(3, byWait.Count);
        Assert.Equal(byWait, byPause);

        static IEnumerator Repeat(Pause pause, float seconds, List<long> resumed, FrameClock clock, int times)
        {
            for (int i = 0; i < times; i++)
            {
                yield return pause.For(seconds);
                resumed.Add(clock.FrameCount);
            }
        }
    }

    [Theory]
    [InlineData(false, 1.7f, 1f / 60f, 1f)]
    [InlineData(false, 0f, 1f / 60f, 1f)]
    [InlineData(true, 2f, 1f / 60f, 1f)]
    [InlineData(true, 1f, 0.03f, 0.5f)]
    [InlineData(false, 3f, 1f / 60f, 0f)]   // a paused clock holds both
    public void A_glide_takes_the_path_and_the_time_of_the_tween_it_replaces(bool turn, float seconds, float frame, float timeScale)
    {
        m_host.FrameSeconds = frame;
        var world = m_host.World;
        world.Clock.TimeScale = timeScale;
        var byTween = new GameObject(world, "tween").Transform;
        var byGlide = new GameObject(world, "glide").Transform;
        var start = Mathx.Euler(0, 30, 0);
        byTween.Rotation = byGlide.Rotation = start;
        byTween.Position = byGlide.Position = new Vector3(1, 0, 2);
        var driver = byGlide.GameObject.AddComponent<Driver>();
        var to = new Vector3(-2, 0, 5);
        var toRotation = Mathx.Euler(0, 250, 0);   // the short way round goes through 0
        bool tweenDone = false, glideDone = false;

        driver.Bodies.Add(ByTween());
        driver.Bodies.Add(ByGlide());
        // Turns game seconds into host seconds: 1 s at half speed takes 2 s, and with 0.03 s
        // frames (2 + 0.5) / 0.03 gives 83 steps. A stopped clock would mean dividing by zero, so
        // it keeps the plain length.
        float realSeconds = timeScale > 0 ? seconds / timeScale : seconds;
        for (int f = 0; f < (int)((realSeconds + 0.5f) / frame); f++)
        {
            m_host.Step();
            Assert.True(Vector3.Distance(byTween.Position, byGlide.Position) < 1e-4f, $"frame {f}: {byTween.Position} vs {byGlide.Position}");
            // A quaternion and its negative are the same rotation, hence the absolute value.
            Assert.True(MathF.Abs(Quaternion.Dot(byTween.Rotation, byGlide.Rotation)) > 1 - 1e-5f, $"frame {f}: turned apart");
            Assert.Equal(tweenDone, glideDone);
        }
        if (timeScale > 0)
        {
            Assert.True(glideDone);
            // Like the tween, the glide may stop a frame short of the end, where the ease has all but stopped.
            if (turn) Assert.True(MathF.Abs(Quaternion.Dot(byGlide.Rotation, toRotation)) > 1 - 1e-5f);
            else Assert.True(Vector3.Distance(byGlide.Position, to) < 1e-3f);
        }
        else Assert.Equal(new Vector3(1, 0, 2), byGlide.Position);

        IEnumerator ByTween()
        {
            if (turn) byTween.DoRotate(new Vector3(0, 250, 0), seconds); else byTween.DoMove(to, seconds);
            yield return new WaitForSeconds(seconds);
            // Ends the tween when the wait does, even if its last step is still due; the glide
            // must match that early stop.
            world.Tweens.KillAll(byTween.GameObject);
            tweenDone = true;
        }

        IEnumerator ByGlide()
        {
            var glide = new Glide(world.Clock);
            if (turn) glide.Turn(byGlide, toRotation, seconds); else glide.Move(byGlide, to, seconds);
            while (glide.Advance()) yield return null;
            glideDone = true;
        }
    }
}
