/*
 * Checks how figures turn world state into drawing: place, size, facing, animation, shadow and
 * screen record. Tests create a figure through ArtScene.Figure, step the host so the figure and
 * its animator update, then compare shape counts, bounds or colours from a RecordingPainter.
 * Expected places come from the scene's own camera, and most limits are ratios of the figure's
 * drawn size, so small changes to the art do not break them.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Art;

public class FigureRendererTests
{
    public static IEnumerable<object[]> Archetypes()
    {
        // One of every group plus the first and last of the chain.
        yield return new object[] { CreatureCatalog.Chain[0].Template };
        yield return new object[] { CreatureCatalog.Chain[^1].Template };
        // Takes indices 1, 4, 7 and so on, a third of the chain, to keep the number of cases down.
        foreach (var e in CreatureCatalog.Chain.Where((_, i) => i % 3 == 1)) yield return new object[] { e.Template };
        foreach (var e in CreatureCatalog.Epics) yield return new object[] { e.Template };
        foreach (var e in CreatureCatalog.Bosses) yield return new object[] { e.Template };
        yield return new object[] { CreatureCatalog.Knights[0].Template };
        yield return new object[] { CreatureCatalog.Knights[^1].Template };
        // A name outside the catalogue must still give a figure that draws in all the states.
        yield return new object[] { "never_heard_of_it" };
    }

    [Theory]
    [MemberData(nameof(Archetypes))]
    public void Every_archetype_draws_in_every_state(string name)
    {
        using var scene = new ArtScene();
        var fig = scene.Figure(name, Vector3.Zero, 1.5f);
        var anim = fig.Animator!;
        // The states play one after another on the same figure, so each also starts from whatever
        // the one before left behind.
        foreach (var (state, _, _) in CreatureAnimStates.Definitions)
        {
            anim.Play(state);
            scene.Host.RunSeconds(0.2f);
            var p = scene.Draw(fig);
            Assert.True(p.Calls > 10, $"{name} in {state} drew {p.Calls} shapes");
        }
        var painter = new NullPainter();
        // Repeats the check through the world's own render pass instead of a direct call to the
        // renderer.
        scene.World.Render(painter);
        Assert.True(painter.DrawCalls > 10);
    }

    [Fact]
    public void Drawn_at_the_objects_position_and_scaled_by_its_scale()
    {
        using var scene = new ArtScene();
        var a = scene.Figure("bunny_01", new Vector3(-2, 0, 1), 1f);
        var b = scene.Figure("bunny_01", new Vector3(2, 0, 1), 2f);
        scene.Host.Step();
        var pa = scene.Draw(a);
        float wa = pa.BoundsWidth, xa = pa.BoundsCenter.X, bottomA = pa.MaxY;
        var pb = scene.Draw(b);
        // Twice the scale should give twice the width; the slack leaves room for parts that do not
        // scale exactly.
        Assert.InRange(pb.BoundsWidth / wa, 1.8f, 2.2f);
        var feetA = scene.Camera.WorldToScreen(new Vector3(-2, 0, 1));
        var feetB = scene.Camera.WorldToScreen(new Vector3(2, 0, 1));
        Assert.InRange(xa, feetA.X - wa * 0.25f, feetA.X + wa * 0.25f);
        Assert.InRange(pb.BoundsCenter.X, feetB.X - pb.BoundsWidth * 0.25f, feetB.X + pb.BoundsWidth * 0.25f);
        // It stands on its feet: the drawing ends just below the ground point (the shadow), and rises above it.
        Assert.InRange(bottomA, feetA.Y - 2, feetA.Y + wa * 0.25f);
        // For a figure 80 pixels wide, the bottom must lie from 2 pixels above to 20 below the
        // ground point, and the top more than 40 above it.
        Assert.True(pa.MinY < feetA.Y - wa * 0.5f);
    }

    [Fact]
    public void Size_follows_the_window_through_pixels_per_unit()
    {
        using var scene = new ArtScene();
        var fig = scene.Figure("fox_02", Vector3.Zero);
        scene.Host.Step();
        float small = scene.Draw(fig).BoundsHeight;
        // Twice the painter's default 540 by 960 in both directions, so the same figure should
        // come out twice as tall. The second painter is given the new size to match the host.
        scene.Host.Resize(1080, 1920);
        scene.Host.Step();
        var big = new RecordingPainter { Width = 1080, Height = 1920 };
        float large = scene.Draw(fig, big).BoundsHeight;
        Assert.InRange(large / small, 1.9f, 2.1f);
    }

    [Fact]
    public void A_figure_on_screen_is_in_the_screen_record()
    {
        using var scene = new ArtScene();
        scene.Figure("hamster_02", new Vector3(1, 0, 2));
        scene.Host.Step();
        var img = scene.Host.Screen.FindImage("hamster_02");
        Assert.NotNull(img);
        // Tests a point half a unit above the feet, which should fall within the body and not on
        // the edge of the recorded box.
        Assert.True(img!.Value.Rect.Contains(scene.Camera.WorldToScreen(new Vector3(1, 0.5f, 2))));
    }

    [Fact]
    public void Off_screen_figures_draw_nothing()
    {
        using var scene = new ArtScene();
        var fig = scene.Figure("owl_01", new Vector3(500, 0, 0));
        scene.Host.Step();
        Assert.Equal(0, scene.Draw(fig).Calls);
    }

    [Fact]
    public void Faces_the_way_it_moves()
    {
        using var scene = new ArtScene();
        var fig = scene.Figure("kitten_01", Vector3.Zero);
        var tr = fig.Transform;
        // Facing is 1 to the right and -1 to the left. Forty steps of 0.05 move the figure 2 units
        // and leave time for a gradual turn.
        for (int i = 0; i < 40; i++) { tr.Position += new Vector3(0.05f, 0, 0); scene.Host.Step(); }
        Assert.True(fig.Facing > 0.99f);
        for (int i = 0; i < 40; i++) { tr.Position -= new Vector3(0.05f, 0, 0); scene.Host.Step(); }
        Assert.True(fig.Facing < -0.99f);
        // Standing still it turns to its heading: +X is to the right of this camera.
        tr.LocalEulerAngles = new Vector3(0, 90, 0);
        scene.Host.RunSeconds(0.5f);
        Assert.True(fig.Facing > 0.99f);
    }

    [Fact]
    public void Dying_fades_out_and_stays_gone()
    {
        using var scene = new ArtScene();
        var fig = scene.Figure(CreatureCatalog.Bosses[0].Template, Vector3.Zero);
        fig.Animator!.Play(CreatureAnimStates.Die);
        // At 0.3 s the body is still visible; 1.5 s later it must be gone, with the state still
        // Die and not back to idle.
        scene.Host.RunSeconds(0.3f);
        Assert.True(scene.Draw(fig).Calls > 0);
        scene.Host.RunSeconds(1.5f);
        Assert.Equal(0, scene.Draw(fig).Calls);
        Assert.Equal(CreatureState.Die, fig.State);
    }

    [Fact]
    public void Taking_damage_flashes_then_returns_to_its_colours()
    {
        using var scene = new ArtScene();
        var fig = scene.Figure("piglet_01", Vector3.Zero);
        var painter = new RecordingPainter { KeepColors = true };
        scene.Host.Step();
        // Averages the lowest channel over the recorded colours: white counts 1, while pure red
        // counts 0 however bright it is. A wash towards white raises it, and it needs KeepColors.
        static float Whiteness(RecordingPainter p) => p.Colors.Average(c => MathF.Min(c.R, MathF.Min(c.G, c.B)));
        float normal = Whiteness(scene.Draw(fig, painter));
        fig.Animator!.Play(CreatureAnimStates.TakeDamage);
        scene.Host.Step();
        float flash = Whiteness(scene.Draw(fig, painter));
        Assert.True(flash > normal + 0.15f, $"flash {flash} vs {normal}");
        // Long enough for the flash to end, after which the average must be back within 0.05 of
        // where it started.
        scene.Host.RunSeconds(0.6f);
        Assert.InRange(Whiteness(scene.Draw(fig, painter)), normal - 0.05f, normal + 0.05f);
    }

    [Fact]
    public void Shadow_can_be_switched_off()
    {
        using var scene = new ArtScene();
        var fig = scene.Figure("chick_01", Vector3.Zero);
        scene.Host.Step();
        int with = scene.Draw(fig).Calls;
        fig.ShowShadow = false;
        // Exactly one shape fewer, so the shadow is a single call and nothing else depends on the
        // switch.
        Assert.Equal(with - 1, scene.Draw(fig).Calls);
    }

    [Fact]
    public void Grander_kinds_draw_more()
    {
        using var scene = new ArtScene();
        var first = scene.Figure(CreatureCatalog.Chain[0].Template, new Vector3(-2, 0, 0));
        var last = scene.Figure(CreatureCatalog.Chain[^1].Template, new Vector3(2, 0, 0));
        scene.Host.Step();
        // The last of the chain must take over one and a half times the shapes of the first, so
        // later creatures stay visibly richer.
        Assert.True(scene.Draw(last).Calls > scene.Draw(first).Calls * 1.5f);
    }

    [Fact]
    public void Drawing_allocates_nothing_once_running()
    {
        using var scene = new ArtScene();
        var figs = new List<FigureRenderer>();
        foreach (var e in CreatureCatalog.Chain.Where((_, i) => i % 7 == 0)) figs.Add(scene.Figure(e.Template, Vector3.Zero));
        figs.Add(scene.Figure("knight_12", Vector3.Zero));
        figs.Add(scene.Figure(CreatureCatalog.Epics[0].Template, Vector3.Zero));
        var painter = new NullPainter();
        // Recording is off so that only the figures' own drawing is measured.
        scene.World.ScreenRecord.Enabled = false;
        // Walking makes the measured draws use a moving pose, not just the resting one.
        foreach (var f in figs) f.Animator!.Play(CreatureAnimStates.Walk);
        scene.Host.RunFrames(3);
        // Warm up on every path the measured draws take: this thread's scratch buffers may be new
        // (tests run on many threads), and they are made on first use.
        for (int frame = 0; frame < 20; frame++)
            foreach (var f in figs) f.Draw(painter, scene.Camera);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 20; frame++)
            foreach (var f in figs) f.Draw(painter, scene.Camera);
        // Counts this thread alone, over 20 rounds, so even one small allocation in a draw shows
        // up as a failure.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
