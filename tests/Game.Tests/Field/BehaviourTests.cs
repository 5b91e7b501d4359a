/*
 * Runs pets, the hero and a boss in a headless world and checks what their routines do over
 * simulated time: idling, spinning, being called, fighting and stopping. Each test starts a field,
 * places creatures, triggers a mode and advances the Host by seconds or frames before looking at
 * state, position or animation. Shots are caught by a replacement for Links.FireProjectile and
 * collected in m_shots, so the battle tests count and inspect them there. In a battle SetBossMode
 * gives a creature its target and StartGame sets off its attacks, in that order.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Field;

public sealed class BehaviourTests : FieldTest
{
    /// <summary>
    /// Shots in the order they were fired. xUnit creates a new instance of the class for each test,
    /// so the list starts empty.
    /// </summary>
    private readonly List<(AnimalComponent shooter, int kind, Template? template, Vector3 start, Vector3 aim, double damage)> m_shots = new();

    public BehaviourTests()
    {
        // Records the call instead of launching anything; the fifth argument is dropped because no
        // test looks at it.
        Links.FireProjectile = (shooter, kind, template, start, _, aim, damage) => m_shots.Add((shooter, kind, template, start, aim, damage));
    }

    /// <summary>
    /// Creates the boss 10 units along z and at double scale by default. The aim checks below
    /// multiply body sizes by that 2, so changing the default breaks them.
    /// </summary>
    private AnimalComponent MakeBoss(float scale = 2f)
    {
        var go = InstantiationHelper.Instantiate(CreatureTemplates.Pet(World, "Boss01"), null)!;
        go.Transform.Position = new Vector3(0, 0, 10f);
        go.Transform.LocalScale = new Vector3(scale);
        var boss = go.GetComponent<AnimalComponent>()!;
        boss.SetBoss();
        return boss;
    }

    [Fact]
    public void An_idling_pet_is_controllable_already_during_its_start_delay()
    {
        Start();
        var pet = Place(1, 0f, 0f);
        // The 5 second delay outlasts the 1 second run, so the pet has not moved, yet it must
        // already accept input.
        pet.PlayAIRoutine(5f);
        Assert.True(pet.isControllable);
        Host.RunSeconds(1f);
        Assert.True(pet.isControllable);
        Assert.Equal(Vector3.Zero, pet.Transform.Position);
    }

    [Fact]
    public void Idle_pets_wander_over_the_field_and_stay_in_view()
    {
        Start();
        // Kinds cycle through 1, 2 and 3, with the pets in a row from x = -1 to 1.1.
        var pets = Enumerable.Range(0, 8).Select(i => Place(1 + i % 3, -1f + i * 0.3f, 0f)).ToArray();
        var starts = pets.Select(p => p.Transform.Position).ToArray();
        var states = new HashSet<string>();
        for (int s = 0; s < 60; s++)
        {
            Host.RunSeconds(1f);
            foreach (var p in pets)
            {
                states.Add(p.animator!.CurrentStateName!);
                var screen = Camera.WorldToScreen(p.Transform.Position);
                // The view is 540 by 960 pixels and the margin 9 percent, so x must stay within
                // 48.6 to 491.4 and y within 86.4 to 873.6. Checking once a second also catches a
                // pet that strays and comes back.
                Assert.InRange(screen.X, 0.09f * 540, 0.91f * 540);
                Assert.InRange(screen.Y, 0.09f * 960, 0.91f * 960);
                Assert.True(p.isControllable);
            }
        }
        Assert.Contains("Idle", states);
        Assert.Contains("Walk", states);
        Assert.True(pets.Where((p, i) => Vector3.Distance(p.Transform.Position, starts[i]) > 0.5f).Count() >= 4, "most pets walked somewhere");
    }

    [Fact]
    public void A_spin_asked_for_during_a_spin_changes_nothing()
    {
        Start();
        var pet = Place(1, 0f, 0f);
        int spins = 0;
        AnimalComponent.SpinEvent += _ => spins++;
        Assert.True(pet.Spin());
        // Five frames in, the first spin is still under way. The refused second call must neither
        // raise the event again nor stop the motion, which the changed height after one more frame
        // shows.
        Host.RunFrames(5);
        var y = pet.Transform.Position.Y;
        Assert.False(pet.Spin());
        Assert.Equal(1, spins);
        Host.Step();
        Assert.NotEqual(y, pet.Transform.Position.Y);   // the first hop goes on
    }

    [Fact]
    public void A_called_pet_walks_an_eighth_of_the_way_to_the_centre_then_idles()
    {
        Start();
        var pet = Place(1, 4f, 0f);
        pet.SetCallPosition();
        Assert.False(pet.isControllable);
        Assert.Equal("Walk", pet.animator!.CurrentStateName);
        Host.RunSeconds(1.5f);
        Assert.True(pet.isControllable);
        float x = pet.Transform.Position.X;
        // An eighth of the 4 units is 0.5, which puts the pet near 3.5. The wide range only rules
        // out a pet that stood still or went most of the way.
        Assert.InRange(x, 2f, 3.99f);    // moved towards the centre, nowhere near it
        Host.RunSeconds(1f);
        Assert.Equal(0f, pet.Transform.Position.Z, 3);
    }

    [Fact]
    public void Picking_up_a_called_pet_ends_the_call_for_good()
    {
        Start();
        var pet = Place(1, 4f, 0f);
        pet.SetCallPosition();
        pet.Pick();
        // The call would have ended within 1.5 seconds, so after 3 its ending would already have
        // made the pet controllable again, had it still been running.
        Host.RunSeconds(3f);
        Assert.False(pet.isControllable);   // still held: the call does not restart its idle life
    }

    [Fact]
    public void In_a_battle_pets_stand_in_the_attackers_area_and_shoot_at_their_interval()
    {
        Start();
        var pet = Place(1, 0f, 0f);
        var boss = MakeBoss();
        // The spawn area is switched before SetBossMode, which places the pet, and switched back
        // before SetMainMode further down.
        Field.SetRandomSpawnPositions(false);

        pet.SetBossMode(boss.Transform, true);

        Assert.False(pet.isMain || pet.isControllable);
        Assert.True(pet.isSpeed);
        var p = pet.Transform.Position;
        float k = 0.5613772f / (540f / 960f);
        Assert.InRange(p.X, -4.5f, 4.5f);
        // With k at about 0.998 the area runs from roughly -19.96 to -4.99, on the side of the
        // field away from the boss at z = 10.
        Assert.InRange(p.Z, -20f * k, -5f * k);
        // A dot product of two unit vectors above 0.95 means the pet faces the boss to within
        // about 18 degrees.
        Assert.True(Vector3.Dot(pet.Transform.Forward, Vector3.Normalize(boss.Transform.Position - p)) > 0.95f);
        Host.RunSeconds(2f);
        // Two seconds in position without a shot: SetBossMode alone does not start the attack.
        Assert.Empty(m_shots);

        pet.StartGame();
        double interval = User.GetSpeed(1);
        // Three intervals give the first shot and three more, four in all. The extra 0.15 seconds
        // covers the frames lost to rounding but is too short for a fifth.
        Host.RunSeconds((float)interval * 3 + 0.15f);
        Assert.Equal(4, m_shots.Count);   // a frame after the start, then one per interval (and a frame)
        var shot = m_shots[0];
        Assert.Same(pet, shot.shooter);
        Assert.Equal(1, shot.kind);
        Assert.Equal(User.GetAttack(1), shot.damage);
        // From the muzzle: its offset from the pet, at the pet's scale.
        float muzzle = pet.ProjecPosition!.LocalPosition.Length() * pet.Transform.LocalScale.X;
        Assert.Equal(muzzle, Vector3.Distance(pet.Transform.Position, shot.start), 3);
        Assert.Equal("Projectile", pet.animator!.CurrentStateName);
        var body = boss.Capsule!;
        foreach (var s in m_shots)
        {
            // Sideways the aim stays within half the body radius at scale 2, and vertically within
            // half the unscaled height of the scaled centre. The shots therefore vary but stay
            // near the middle of the body.
            Assert.InRange(s.aim.X, -body.Radius * 2f * 0.25f, body.Radius * 2f * 0.25f);
            Assert.InRange(s.aim.Y, body.Center.Y * 2f - body.Height * 0.5f, body.Center.Y * 2f + body.Height * 0.5f);
            Assert.Equal(10f, s.aim.Z);
        }

        Field.SetRandomSpawnPositions(true);
        pet.SetMainMode();
        int shots = m_shots.Count;
        // This is longer than two intervals, so an attack routine still running would have added
        // to the count.
        Host.RunSeconds(2f);
        Assert.Equal(shots, m_shots.Count);
        Assert.True(pet.isMain && pet.isControllable);
    }

    // At 60 frames a second a shot comes a frame after the start, then every interval rounded up to
    // frames and a frame more; longer frames fire the shots of the frames they cover.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void Long_frames_in_a_battle_fire_as_many_shots_as_short_ones(float frame)
    {
        Start();
        var pet = Place(1, 0f, 0f);
        pet.SetBossMode(MakeBoss().Transform, true);
        // Lifts the clock's cap on frame length, which could otherwise shorten the 0.25 and 1
        // second frames and so lose battle time.
        World.Clock.MaximumDeltaTime = 10f;
        Host.FrameSeconds = frame;
        pet.StartGame();
        Assert.Equal(1 / 1.4, User.GetSpeed(1), 4);   // 43 frames, and one: a shot each 44/60 s, six in 4 s
        Host.RunSeconds(4f);
        Assert.InRange(m_shots.Count, 5, 6);
    }

    [Fact]
    public void A_pet_without_a_muzzle_shoots_from_where_it_stands()
    {
        Start();
        var pet = Place(2, 0f, 0f);
        // Without a muzzle the start falls back to the pet's own position. One frame after
        // StartGame is enough for the first shot.
        pet.ProjecPosition = null;
        var boss = MakeBoss();
        pet.SetBossMode(boss.Transform, false);
        pet.StartGame();
        Host.Step();
        Assert.Equal(pet.Transform.Position, m_shots[0].start);
        Assert.Equal(2, m_shots[0].kind);
    }

    [Fact]
    public void The_hero_only_plays_its_attack_in_a_battle()
    {
        Start(u => u.EquipWeapon = 1);
        Field.LoadAnimals(null);
        Host.RunFrames(2);
        var knight = Field.knight!;
        var boss = MakeBoss();
        knight.SetBossMode(boss.Transform, false);
        knight.StartGame();
        int plays = 0;
        // The hero sends nothing to FireProjectile, so its attacks are counted by how often the
        // animation state is entered.
        knight.animator!.GetState("Projectile")!.Enter += _ => plays++;
        Host.RunSeconds(3.05f);
        Assert.Empty(m_shots);
        Assert.InRange(plays, 3, 4);
        // The hero is no partner for a merge, even though it shares the pets' component type.
        Assert.False(knight.CheckMerge());
    }

    [Fact]
    public void A_critical_hit_restarts_the_bosss_rhythm_after_half_a_second()
    {
        Start();
        var boss = MakeBoss();
        Assert.Equal(AnimalComponent.BossTag, boss.GameObject.Tag);
        Assert.True(boss.Capsule!.Enabled && !boss.Capsule.IsTrigger);
        Assert.False(boss.Box!.Enabled);
        boss.PlayBossRoutine(2f);
        Host.RunSeconds(1f);
        Assert.NotEqual("Projectile", boss.animator!.CurrentStateName);

        // The hit comes 1 second into the routine. The next attack is seen 0.55 seconds later, at
        // 1.55, which is before the 2 seconds passed to PlayBossRoutine: the hit starts a new
        // rhythm and does not merely pause the old one.
        boss.Damage();
        Assert.Equal("Take Damage", boss.animator.CurrentStateName);
        Host.RunSeconds(0.45f);
        Assert.Equal("Take Damage", boss.animator.CurrentStateName);
        Host.RunSeconds(0.1f);
        Assert.Equal("Projectile", boss.animator.CurrentStateName);

        boss.Die();
        Assert.Equal("Die", boss.animator.CurrentStateName);
        // Five seconds leave ample time for another attack, so a routine that outlived Die would
        // have changed the animation.
        Host.RunSeconds(5f);
        Assert.Equal("Die", boss.animator.CurrentStateName);
    }

    [Fact]
    public void Stopping_everything_ends_every_routine_and_tween()
    {
        Start();
        var pet = Place(1, 0f, 0f);
        var boss = MakeBoss();
        pet.SetBossMode(boss.Transform, false);
        pet.StartGame();
        // The move would take 1 second and the run below lasts 2, so a surviving tween would have
        // carried the pet to its target. StopAll is called before any frame passes, so even the
        // first shot must not come.
        pet.Transform.DoMove(new Vector3(3f, 0, 3f), 1f);
        var at = pet.Transform.Position;
        pet.StopAll();
        Host.RunSeconds(2f);
        Assert.Empty(m_shots);
        Assert.Equal(at, pet.Transform.Position);
        Assert.False(World.Tweens.IsTweening(pet.GameObject));
    }

    [Fact]
    public void Materials_switch_between_texture_only_and_texture_with_shadow()
    {
        Start();
        var pet = Place(1, 0f, 0f);
        var mats = pet.renderer!;
        // The order matters: the texture comes first and the shadow second, and hiding the shadow
        // leaves the texture alone in the list.
        Assert.Equal(new[] { pet.textureMaterial, pet.shadowMaterial }, mats.Materials);
        pet.HideShadow();
        Assert.Equal(new[] { pet.textureMaterial }, mats.Materials);
        pet.ShowShadow();
        Assert.True(mats.ShowsShadow);
        pet.SetUIMode();
        // UI mode drops the shadow like HideShadow, and it also switches the animator off.
        Assert.False(mats.ShowsShadow);
        Assert.False(pet.animator!.Enabled);
        Host.Step();
        Assert.Equal(0.01f, mats.Material!.GetFloat(PlanarShadow.PlaneHeightParameter));
    }
}
