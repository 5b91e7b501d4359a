/*
 * Checks how an Animator plays its states: restarting, firing events, looping, running past the
 * end and ignoring a paused clock. Make gives each test its own headless world with one animator,
 * and the test then adds states whose callbacks write to a local list or counter. Frames are
 * stepped by hand, so what the callbacks recorded can be compared exactly with what the elapsed
 * time calls for.
 */
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Core;

public class AnimatorTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do by binding it to a
    /// using variable.
    /// </summary>
    private static (HeadlessHost, Animator) Make()
    {
        var host = new HeadlessHost();
        var anim = new GameObject("a").AddComponent<Animator>();
        return (host, anim);
    }

    [Fact]
    public void Play_restarts_from_the_start_and_runs_exit_then_enter()
    {
        var (host, anim) = Make();
        using var _ = host;
        var log = new List<string>();
        anim.AddState(new AnimState("Idle", 1f, loop: true) { Enter = _ => log.Add("enter Idle"), Exit = _ => log.Add("exit Idle") });
        anim.AddState(new AnimState("Walk", 0.5f, loop: true) { Enter = _ => log.Add("enter Walk") });
        anim.Play("Idle");
        host.RunFrames(30);
        Assert.Equal(0.5f, anim.NormalizedTime, 2);
        // Playing the current state again is a real restart: it runs Exit and Enter and sets the
        // time back to 0, which gives the second "exit Idle", "enter Idle" pair in the log.
        anim.Play("Idle");
        Assert.Equal(0f, anim.NormalizedTime);
        anim.Play("Walk");
        Assert.Equal(new[] { "enter Idle", "exit Idle", "enter Idle", "exit Idle", "enter Walk" }, log);
        Assert.False(anim.Play("Fly"));
        Assert.True(host.World.Log.Contains("no state 'Fly'"));
        Assert.Equal("Walk", anim.CurrentStateName);
    }

    [Fact]
    public void Events_fire_once_per_pass_including_time_zero_and_each_loop()
    {
        var (host, anim) = Make();
        using var _ = host;
        var fired = new List<string>();
        var loop = new AnimState("Loop", 1f, loop: true).AddEvent(0f, _ => fired.Add("start")).AddEvent(0.5f, _ => fired.Add("half"));
        anim.AddState(loop);
        anim.Play("Loop");
        // In 2.2 seconds a one-second loop passes 0, 1 and 2 for "start" but only 0.5 and 1.5 for
        // "half", hence five entries.
        host.RunSeconds(2.2f);
        Assert.Equal(new[] { "start", "half", "start", "half", "start" }, fired);
    }

    [Fact]
    public void Non_looping_state_passes_its_end_event_once_and_keeps_counting()
    {
        var (host, anim) = Make();
        using var _ = host;
        int ends = 0;
        anim.AddState(new AnimState("Open", 0.25f).AddEvent(1f, _ => ends++));
        anim.Play("Open");
        host.RunSeconds(1f);
        Assert.Equal(1, ends);
        // One second over a 0.25 second state is about 4 lengths; the bound of 3.9 leaves room for
        // frame rounding. Phase stays at 1 meanwhile.
        Assert.True(anim.NormalizedTime >= 3.9f);
        Assert.Equal(1f, anim.Phase);
    }

    [Fact]
    public void An_event_that_plays_another_state_stops_the_old_state_events()
    {
        var (host, anim) = Make();
        using var _ = host;
        var fired = new List<string>();
        anim.AddState(new AnimState("A", 0.1f).AddEvent(0.5f, a => { fired.Add("A half"); a.Play("B"); }).AddEvent(0.9f, _ => fired.Add("A late")));
        anim.AddState(new AnimState("B", 1f, loop: true));
        anim.Play("A");
        // The switch to B comes at about 0.05 seconds, so the run goes well past 0.09, where "A
        // late" would have fired.
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "A half" }, fired);
        Assert.Equal("B", anim.CurrentStateName);
    }

    [Fact]
    public void Unscaled_animators_run_while_the_game_is_paused()
    {
        var (host, anim) = Make();
        using var _ = host;
        anim.UpdateMode = AnimatorUpdateMode.Unscaled;
        anim.AddState(new AnimState("Popup", 0.5f));
        anim.Play("Popup");
        host.World.Clock.TimeScale = 0;
        host.RunSeconds(0.6f);
        Assert.True(anim.NormalizedTime >= 1f);
    }
}
