/*
 * Pins down how routines started on a component advance, wait and end as the host steps. Each test
 * gets a headless world and an owner from Make, starts iterator methods on the owner, steps the
 * host and compares counters, flags or logs with exact frame counts. A routine body runs up to its
 * first yield inside StartRoutine, so the expected counts include one run before any step. The
 * later tests end routines in different ways and check that the owner still tracks the ones left
 * running.
 */
using System.Collections;
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// The caller owns the returned host and must dispose it; the tests do so through a separate
    /// using local, because a deconstructed tuple element cannot be declared with using.
    /// </summary>
    private static (HeadlessHost host, Host owner) Make()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        return (host, owner);
    }

    [Fact]
    public void First_step_runs_at_once_and_null_waits_exactly_one_frame()
    {
        var (host, owner) = Make();
        using var _ = host;
        var frames = new List<long>();
        IEnumerator Body() { for (int i = 0; i < 3; i++) { frames.Add(host.World.Clock.FrameCount); yield return null; } }
        owner.StartRoutine(Body());
        Assert.Equal(new long[] { 0 }, frames);
        host.RunFrames(2);
        Assert.Equal(new long[] { 0, 1, 2 }, frames);
    }

    [Theory]
    [InlineData(0.5f, 1f, 30)]     // at 60 fps half a second is 30 frames
    [InlineData(0.5f, 2f, 15)]     // double speed halves the frames
    [InlineData(1f, 0.5f, 120)]
    public void Wait_for_seconds_follows_the_time_scale(float seconds, float scale, int expectedFrames)
    {
        var (host, owner) = Make();
        using var _ = host;
        host.World.Clock.TimeScale = scale;
        bool done = false;
        IEnumerator Body() { yield return new WaitForSeconds(seconds); done = true; }
        owner.StartRoutine(Body());
        // Stops one frame short first, so that finishing too early fails as well as finishing too
        // late: 1 s at scale 0.5 is still waiting after 119 steps and done on the 120th.
        host.RunFrames(expectedFrames - 1);
        Assert.False(done);
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Time_scale_zero_holds_timed_waits_but_not_realtime_ones()
    {
        var (host, owner) = Make();
        using var _ = host;
        bool scaled = false, real = false;
        IEnumerator S() { yield return new WaitForSeconds(0.1f); scaled = true; }
        IEnumerator R() { yield return new WaitForSecondsRealtime(0.1f); real = true; }
        host.World.Clock.TimeScale = 0;
        owner.StartRoutine(S());
        owner.StartRoutine(R());
        // One second is ten times the wait, so the scaled routine is held by the zero scale and
        // not by a lack of frames.
        host.RunSeconds(1);
        Assert.False(scaled);
        Assert.True(real);
    }

    [Fact]
    public void Wait_until_nested_routines_and_waiting_on_another_routine()
    {
        var (host, owner) = Make();
        using var _ = host;
        bool flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer() { yield return new WaitUntil(() => flag); log.Add("flag"); yield return Inner(); log.Add("outer done"); }
        var r = owner.StartRoutine(Outer());
        // Waits on the handle of Outer rather than on a new iterator, so "watcher" can be logged
        // only after the whole of Outer has ended.
        IEnumerator Watcher() { yield return r; log.Add("watcher"); }
        owner.StartRoutine(Watcher());
        host.RunFrames(5);
        Assert.Empty(log);
        flag = true;
        host.RunFrames(4);
        Assert.Equal(new[] { "flag", "inner", "inner done", "outer done", "watcher" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Stop_by_name_stop_all_and_stopping_with_the_object()
    {
        var (host, owner) = Make();
        using var _ = host;
        int a = 0, b = 0;
        IEnumerator Count(Action inc) { while (true) { inc(); yield return null; } }
        owner.StartRoutine(Count(() => a++), "A");
        owner.StartRoutine(Count(() => b++), "B");
        host.RunFrames(2);
        owner.StopRoutine("A");
        host.RunFrames(2);
        // A ran once at its start and once in each of two frames, giving 3; B had two more frames
        // after A was stopped, giving 5.
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        owner.GameObject.SetActive(false);     // deactivating stops an object's routines
        host.RunFrames(2);
        Assert.Equal(5, b);
        owner.GameObject.SetActive(true);
        owner.StartRoutine(Count(() => b++));
        owner.GameObject.Destroy();
        host.RunFrames(3);
        Assert.Equal(7, b);                     // ran at start and once more in the frame of Destroy
        Assert.Equal(0, host.World.Routines.Count);
    }

    // However the owner's earlier routines ended, the one still running is stopped with it.
    [Theory]
    [InlineData("finished at once")]
    [InlineData("finished later")]
    [InlineData("stopped twice")]
    [InlineData("stopped by name")]
    [InlineData("threw")]
    public void A_running_routine_is_stopped_with_its_object_after_others_ended(string ending)
    {
        var (host, owner) = Make();
        using var _ = host;
        // Ends on its first advance, so the routine is already over when StartRoutine returns.
        IEnumerator Once() { yield break; }
        IEnumerator Frames(int n) { for (int i = 0; i < n; i++) yield return null; }
        // Yields before throwing so that the exception comes out of host.Step and not out of
        // StartRoutine.
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("boom"); }
        switch (ending)
        {
            case "finished at once": owner.StartRoutine(Once()); break;
            case "finished later": owner.StartRoutine(Frames(1)); host.RunFrames(2); break;
            // The second Stop and the StopRoutine call act on a handle that has already ended and
            // must change nothing for routines started later.
            case "stopped twice": var r = owner.StartRoutine(Frames(10)); r.Stop(); r.Stop(); owner.StopRoutine(r); break;
            case "stopped by name": owner.StartRoutine(Frames(10), "x"); owner.StopRoutine("x"); owner.StopRoutine("x"); break;
            case "threw": owner.StartRoutine(Throws()); Assert.Throws<InvalidOperationException>(() => host.Step()); break;
        }
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var running = owner.StartRoutine(Tick(), "tick");
        owner.GameObject.SetActive(false);
        host.RunFrames(2);
        Assert.False(running.IsRunning);
        // The single tick is the run inside StartRoutine; the object was deactivated before any
        // step could add another.
        Assert.Equal(1, ticks);

        owner.GameObject.SetActive(true);
        var byName = owner.StartRoutine(Tick(), "tick");
        // The name was used before by a routine that ended with the deactivation, so the lookup
        // has to find the new one.
        owner.StopRoutine("tick");
        Assert.False(byName.IsRunning);
        var all = owner.StartRoutine(Tick());
        owner.StopAllRoutines();
        Assert.False(all.IsRunning);
    }
}
