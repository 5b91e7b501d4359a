/*
 * Runs the visual effects on a headless clock and checks when they draw, report and go away.
 * EffectTests creates effects directly, mostly through Make, while FieldArtTests goes through the
 * creature and effect templates the field uses. The usual pattern is to create an ArtScene, add
 * the effect, run to just before a deadline, then run just past it. The margins are small
 * fractions of a second, so changing a run length shifts the later checks in the same test.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Art;

public class EffectTests
{
    /// <summary>
    /// Feeds the lifetime, pause and allocation tests, so an effect type added here is covered by
    /// all three.
    /// </summary>
    public static IEnumerable<object[]> Effects() => new[]
    {
        new object[] { typeof(AppearBurst) }, new object[] { typeof(MergeSwirl) }, new object[] { typeof(LandingPop) },
        new object[] { typeof(SpinStars) }, new object[] { typeof(FloatingNumber) }, new object[] { typeof(ParticleBurst) },
    };

    /// <summary>
    /// The type needs a public parameterless constructor for Activator. No world is passed in, so
    /// callers create their ArtScene first. A FloatingNumber gets text here because the tests
    /// expect it to draw something.
    /// </summary>
    private static FieldEffect Make(Type type)
    {
        var go = new GameObject(type.Name);
        var fx = (FieldEffect)go.AddComponent((Component)Activator.CreateInstance(type)!);
        if (fx is FloatingNumber n) n.Text = "1234";
        return fx;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_draws_then_removes_itself_after_its_lifetime(Type type)
    {
        using var scene = new ArtScene();
        var fx = Make(type);
        scene.Host.RunSeconds(0.3f);
        Assert.True(scene.Draw(fx).Calls > 0, $"{type.Name} drew nothing");
        // Read only after the effect has run, since a lifetime can depend on settings: see the
        // particle burst test below.
        float life = fx.Lifetime;
        Assert.True(life > 0.3f);
        // Brings the total to 0.1 s before the end, and the next run to 0.1 s after it. A life of
        // 1 s is checked at 0.9 s, still alive, and at 1.1 s, gone.
        scene.Host.RunSeconds(life - 0.3f - 0.1f);
        Assert.True(fx.GameObject.IsAlive);
        scene.Host.RunSeconds(0.2f);
        Assert.True(fx.IsFinished);
        Assert.True(fx.GameObject.IsDestroyed);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_paused_game_holds_the_effect(Type type)
    {
        using var scene = new ArtScene();
        var fx = Make(type);
        // One step at normal speed lets the effect start before the clock is stopped.
        scene.Host.Step();
        scene.World.Clock.TimeScale = 0;
        scene.Host.RunSeconds(5f);
        Assert.True(fx.GameObject.IsAlive);
        scene.World.Clock.TimeScale = 1;
        // A whole lifetime from here is enough however much had passed before the pause.
        scene.Host.RunSeconds(fx.Lifetime + 0.1f);
        Assert.True(fx.GameObject.IsDestroyed);
    }

    [Fact]
    public void Without_a_lifetime_an_effect_lives_until_removed_and_can_stay_on_its_object()
    {
        using var scene = new ArtScene();
        var fx = Make(typeof(SpinStars));
        // Zero means no end, so IsFinished stays false however long the host runs.
        fx.Lifetime = 0;
        scene.Host.RunSeconds(5f);
        Assert.True(fx.GameObject.IsAlive && !fx.IsFinished);

        var kept = Make(typeof(LandingPop));
        // With this off, finishing disables the component and calls Finished with the effect
        // itself, and the object lives on.
        kept.DestroyWhenDone = false;
        FieldEffect? reported = null;
        kept.Finished = e => reported = e;
        scene.Host.RunSeconds(kept.Lifetime + 0.1f);
        Assert.True(kept.GameObject.IsAlive);
        Assert.False(kept.Enabled);
        Assert.Same(kept, reported);
    }

    /// <summary>
    /// Stands for a component that shares its object with the burst. The test neither calls nor
    /// subscribes AppearDone, so the burst has to reach it by its name; renaming the method would
    /// cut that link.
    /// </summary>
    private sealed class AppearListener : Component
    {
        public int Calls;
        public void AppearDone() => Calls++;
    }

    [Fact]
    public void Appear_burst_reports_the_appear_moment_once()
    {
        using var scene = new ArtScene();
        var go = new GameObject("appear");
        var listener = go.AddComponent<AppearListener>();
        var fx = go.AddComponent<AppearBurst>();
        fx.Tier = 3;
        int appeared = 0;
        fx.Appear = () => appeared++;
        // Stops 0.05 s short of the appear moment; the next run of 0.1 s ends 0.05 s past it.
        scene.Host.RunSeconds(AppearBurst.DefaultAppearTime - 0.05f);
        Assert.Equal(0, appeared);
        Assert.False(fx.HasAppeared);
        scene.Host.RunSeconds(0.1f);
        Assert.Equal(1, appeared);
        Assert.Equal(1, listener.Calls);
        // Runs out the rest of the life to catch a second report, which would raise the count to
        // 2.
        scene.Host.RunSeconds(AppearBurst.DefaultLifetime);
        Assert.Equal(1, appeared);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Higher_tiers_burst_bigger()
    {
        using var scene = new ArtScene();
        var low = Make(typeof(AppearBurst)) as AppearBurst;
        var high = Make(typeof(AppearBurst)) as AppearBurst;
        high!.Tier = 4;
        // Both bursts are compared at the same age, shortly after the appear moment; only the tier
        // differs.
        scene.Host.RunSeconds(AppearBurst.DefaultAppearTime + 0.15f);
        var pl = scene.Draw(low!); float wl = pl.BoundsWidth; int cl = pl.Calls;
        var ph = scene.Draw(high);
        Assert.True(ph.BoundsWidth > wl * 1.3f);
        Assert.True(ph.Calls > cl);
    }

    [Fact]
    public void Floating_numbers_show_their_text_rise_and_fade()
    {
        using var scene = new ArtScene();
        var n = FloatingNumber.Spawn(scene.World, new Vector3(0, 1, 0), "98.5A", FloatingNumberStyle.BigNumbers);
        scene.Host.Step();
        var text = scene.Host.Screen.FindText("98.5A");
        Assert.NotNull(text);
        float y0 = text!.Value.Rect.Y;
        scene.Host.RunSeconds(0.5f);
        var later = scene.Host.Screen.FindText("98.5A");
        Assert.NotNull(later);
        // Screen Y grows downwards, so rising means a smaller Y, here by more than 10 pixels.
        Assert.True(later!.Value.Rect.Y < y0 - 10, "the number rises");
        // Half a second has already passed, so a full lifetime more ends well after the number is
        // gone.
        scene.Host.RunSeconds(n.Lifetime);
        Assert.Null(scene.Host.Screen.FindText("98.5A"));
        Assert.True(n.GameObject.IsDestroyed);

        // The outline is drawn around the text: the text goes to the painter more than once.
        var gold = FloatingNumber.Spawn(scene.World, Vector3.Zero, "+12", FloatingNumberStyle.Gold);
        scene.Host.Step();
        Assert.True(scene.Draw(gold).Texts.Count(t => t == "+12") >= 2);
    }

    [Fact]
    public void Particle_burst_uses_its_settings()
    {
        using var scene = new ArtScene();
        var go = new GameObject("burst");
        var fx = go.AddComponent<ParticleBurst>();
        fx.Count = 40;
        fx.ParticleLifeMax = 1.5f;
        fx.Shape = ParticleShape.Heart;
        // The settings above must be in place before this step, because the particles are already
        // out after it.
        scene.Host.Step();
        Assert.Equal(40, fx.Alive);
        // The lifetime has to cover the longest particle life, or the burst would be removed with
        // particles still in the air.
        Assert.True(fx.Lifetime >= 1.5f);
        scene.Host.RunSeconds(1.6f);
        Assert.Equal(0, fx.Alive);
    }

    [Fact]
    public void Effects_draw_without_allocating()
    {
        using var scene = new ArtScene();
        var list = Effects().Select(o => Make((Type)o[0])).ToList();
        scene.Host.RunSeconds(0.5f);
        var painter = new NullPainter();
        // Screen recording is switched off so that the count covers the drawing alone.
        scene.World.ScreenRecord.Enabled = false;
        // One unmeasured round lets anything made on first use exist before the count starts.
        foreach (var fx in list) fx.Draw(painter, scene.Camera);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            foreach (var fx in list) fx.Draw(painter, scene.Camera);
        // The counter belongs to this thread, so tests running in parallel do not disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class FieldArtTests
{
    [Fact]
    public void The_fields_creature_templates_draw_the_art_and_follow_their_shadow_material()
    {
        using var scene = new ArtScene();
        var pet = CreatureTemplates.BuildPet(scene.World, null, "fox_03");
        var knight = CreatureTemplates.BuildKnight(scene.World, null, "knight_7");
        scene.Host.Step();
        var fig = pet.GetComponentInChildren<CreatureRenderer>();
        Assert.NotNull(fig);
        Assert.Equal("fox_03", fig!.Look.Name);
        Assert.NotNull(fig.Animator);
        Assert.Equal(6, fig.Animator!.StateNames.Count());
        Assert.NotNull(knight.GetComponentInChildren<KnightRenderer>());
        int with = scene.Draw(fig).Calls;
        pet.GetComponent<AnimalComponent>()!.HideShadow();
        // The shadow is a single shape, so hiding it through the pet's component must lower the
        // count by exactly one.
        Assert.Equal(with - 1, scene.Draw(fig).Calls);
        pet.GetComponent<AnimalComponent>()!.ShowShadow();
        Assert.Equal(with, scene.Draw(fig).Calls);
    }

    [Fact]
    public void The_appear_template_keeps_its_own_moment_and_the_burst_outlives_it()
    {
        using var scene = new ArtScene();
        // Registration comes before LoadTemplate, which looks the effect up by its path.
        FieldEffects.Register(scene.World);
        var go = scene.World.Instantiate(scene.World.Resources.LoadTemplate(FieldEffects.AppearPath(2))!);
        int appeared = 0;
        go.GetComponent<AppearEffect>()!.Appear = () => appeared++;
        scene.Host.Step();
        // The spawner puts the burst on an object of its own. That is why it can still be alive
        // below, after the template's object has been destroyed.
        var burst = go.GetComponent<AppearBurstSpawner>()!.Burst;
        Assert.NotNull(burst);
        Assert.Equal(2, burst!.Tier);
        scene.Host.RunSeconds(FieldEffects.AppearLength + 0.05f);
        Assert.Equal(1, appeared);
        Assert.True(go.IsDestroyed);
        Assert.True(burst.HasAppeared && burst.GameObject.IsAlive);
        scene.Host.RunSeconds(AppearBurst.DefaultLifetime);
        Assert.True(burst.GameObject.IsDestroyed);
        Assert.Equal(1, appeared);
    }

    [Theory]
    [InlineData("SummonEffect")]
    [InlineData("MergeAnimalEffect")]
    [InlineData("SpinEffect")]
    [InlineData("SpecialSummonEffect")]
    [InlineData("MergeEffect")]
    [InlineData("ResetRewardEffect")]
    [InlineData("MergeBurst")]
    public void Each_field_effect_template_has_a_look_that_leaves_removal_to_the_template(string kind)
    {
        using var scene = new ArtScene();
        FieldEffects.Register(scene.World);
        var go = scene.World.Instantiate(scene.World.Resources.LoadTemplate(FieldEffects.Folder + kind)!);
        float life = go.GetComponent<EffectComponent>()!.autoDisableTime;
        var fx = go.GetComponent<FieldEffect>();
        Assert.NotNull(fx);
        // The look may not outlast the template that removes it; the small tolerance allows for
        // float rounding.
        Assert.True(fx!.Lifetime <= life + 1e-4f);
        scene.Host.RunSeconds(0.2f);
        Assert.True(scene.Draw(fx).Calls > 0);
        // Together with the 0.2 s above this ends 0.2 s past the template's own time.
        scene.Host.RunSeconds(life);
        Assert.True(go.IsDestroyed);
    }
}
