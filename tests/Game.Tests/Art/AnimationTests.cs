/*
 * Tests creature animation at three levels: the states registered on an Animator and the poses
 * computed from them, the timing of blinks, and how a renderer finds its Animator. Tests that
 * create game objects open a HeadlessHost first, whereas BlinkTimer is advanced by hand and needs
 * none.
 */
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Art;

public class AnimationTests
{
    [Theory]
    [InlineData("Idle", true)]
    [InlineData("Walk", true)]
    [InlineData("Roll", true)]
    [InlineData("Projectile", false)]
    [InlineData("Take Damage", false)]
    [InlineData("Die", false)]
    public void The_six_states_are_registered_with_their_loop_flags(string name, bool loop)
    {
        using var host = new HeadlessHost();
        var anim = CreatureAnimStates.Register(new GameObject("pet").AddComponent<Animator>());
        var state = anim.GetState(name);
        Assert.NotNull(state);
        Assert.Equal(loop, state!.Loop);
        Assert.InRange(state.Length, 0.2f, 3f);
        Assert.True(anim.Play(name));
        Assert.Equal(6, anim.StateNames.Count());
    }

    /// <summary>
    /// The Die state added beforehand must survive as the same object. The first call fills in the
    /// five others and the second adds nothing, so the count stays at six.
    /// </summary>
    [Fact]
    public void Registering_keeps_states_already_there()
    {
        using var host = new HeadlessHost();
        var anim = new GameObject("pet").AddComponent<Animator>();
        var custom = new AnimState(CreatureAnimStates.Die, 3f);
        anim.AddState(custom);
        CreatureAnimStates.Register(anim);
        CreatureAnimStates.Register(anim);
        Assert.Same(custom, anim.GetState(CreatureAnimStates.Die));
        Assert.Equal(6, anim.StateNames.Count());
    }

    [Fact]
    public void A_figure_starts_idle_and_one_shot_states_settle_back_to_rest()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("pet");
        var fig = CreatureArt.AddFigure(go, "bee_01");
        Assert.Equal(CreatureAnimStates.Idle, fig.Animator!.CurrentStateName);
        fig.Animator.Play(CreatureAnimStates.Projectile);
        host.RunSeconds(1f);
        // Uses the phase the animator really reached after one second, while the two poses below
        // are evaluated directly at phase 1, the end of their state.
        var end = CreaturePose.Evaluate(CreatureState.Projectile, fig.Animator.Phase, 1f, 1f, false);
        Assert.Equal(0, end.Lean, 3);
        Assert.Equal(EyeMode.Open, end.Eyes);
        var hurt = CreaturePose.Evaluate(CreatureState.TakeDamage, 1f, 1f, 1f, false);
        Assert.Equal(0, hurt.Flash, 3);
        var dead = CreaturePose.Evaluate(CreatureState.Die, 1f, 2f, 2f, false);
        Assert.Equal(0, dead.Alpha, 3);
        Assert.Equal(EyeMode.Dead, dead.Eyes);
    }

    /// <summary>
    /// An unknown name and null both fall back to Idle instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Idle", CreatureState.Idle)]
    [InlineData("Take Damage", CreatureState.TakeDamage)]
    [InlineData("Roll", CreatureState.Roll)]
    [InlineData("Dance", CreatureState.Idle)]
    [InlineData(null, CreatureState.Idle)]
    public void State_names_map_to_poses(string? name, CreatureState expected) => Assert.Equal(expected, CreatureAnimStates.Parse(name));
}

/// <summary>
/// Follows the timer from outside, frame by frame: open adds up the time since the eyes last closed
/// and is judged at the moment they close again.
/// </summary>
public class BlinkTimerTests
{
    [Theory]
    [InlineData(1u)]
    [InlineData(77u)]
    [InlineData(123456789u)]
    public void Blinks_stay_within_their_bounds(uint seed)
    {
        var blink = new BlinkTimer(seed);
        const float dt = 1f / 60f;
        float open = 0, closed = 0;
        bool wasClosed = false, sawFirst = false, lastWasDouble = false;
        int blinks = 0, doubles = 0;
        for (int i = 0; i < 60 * 600; i++)
        {
            blink.Advance(dt);
            if (blink.IsClosed)
            {
                if (!wasClosed)
                {
                    // The first blink is not judged, because the open time before it runs from the
                    // timer's start and not from an earlier blink.
                    if (sawFirst)
                    {
                        // A gap shorter than the minimum interval counts as the second half of a
                        // double blink. The one-frame margin keeps a normal gap from being
                        // misread, since gaps are sampled in steps of 1/60 s.
                        bool isDouble = open < BlinkTimer.MinInterval - dt;
                        if (isDouble)
                        {
                            Assert.InRange(open, BlinkTimer.DoubleGap - 2 * dt, BlinkTimer.DoubleGap + 2 * dt);
                            Assert.False(lastWasDouble, "never three blinks in a row");
                            doubles++;
                        }
                        else Assert.InRange(open, BlinkTimer.MinInterval - 2 * dt, BlinkTimer.MaxInterval + 2 * dt);
                        lastWasDouble = isDouble;
                    }
                    sawFirst = true;
                    blinks++;
                    closed = 0;
                }
                closed += dt;
                Assert.True(closed <= BlinkTimer.Duration + 2 * dt, "eyes stay shut too long");
                open = 0;
            }
            else open += dt;
            wasClosed = blink.IsClosed;
        }
        // Ten minutes: roughly one blink every 3.4 s, some of them double.
        Assert.InRange(blinks, 120, 300);
        // Wide bounds, since the counts depend on the seed: 600 s at 3.4 s apiece is about 176
        // blinks.
        Assert.InRange(doubles, 5, 80);
    }

    [Fact]
    public void Big_steps_and_different_seeds_behave()
    {
        var a = new BlinkTimer(5);
        // One step of 1000 s spans many blinks, and the wait left afterwards must still lie within
        // a single interval.
        a.Advance(1000f);
        Assert.InRange(a.UntilNext, 0, BlinkTimer.MaxInterval);
        var x = new BlinkTimer(11); var y = new BlinkTimer(12);
        int differ = 0;
        // Runs a minute in steps of 0.01 s. Neighbouring seeds must disagree for more than 50
        // steps, over half a second in total.
        for (int i = 0; i < 6000; i++) { x.Advance(0.01f); y.Advance(0.01f); if (x.IsClosed != y.IsClosed) differ++; }
        Assert.True(differ > 50, "two figures blink in step");
    }
}

public class AnimatorLookupTests
{
    [Fact]
    public void A_renderer_finds_an_animator_added_after_it_or_on_a_parent()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("frog_01");
        // The renderer is added before the Animator on purpose, so it cannot have found it at
        // creation; the check comes after a frame has run.
        var r = go.AddComponent<CreatureRenderer>();
        var anim = CreatureAnimStates.AddTo(go);
        host.Step();
        Assert.Same(anim, r.Animator);

        var root = new GameObject("Pet");
        var rootAnim = CreatureAnimStates.AddTo(root);
        // Here the Animator sits on the parent, while the look still takes its name from the
        // renderer's own object.
        var model = new GameObject("owl_02", root.Transform);
        var child = model.AddComponent<CreatureRenderer>();
        rootAnim.Play(CreatureAnimStates.Walk);
        host.Step();
        Assert.Same(rootAnim, child.Animator);
        Assert.Equal("owl_02", child.Look.Name);
    }
}
