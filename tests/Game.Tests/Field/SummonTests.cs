/*
 * Checks how pets enter the field: the delayed summon that waits for its appear effect, the
 * immediate and merge placements, and the rectangles that spawn points and walk targets are drawn
 * from. Each test calls Start() first and then moves time on by hand through Host, so a state can
 * be checked between two frames. Results are read from the field and the user profile, and from
 * the inherited Missions, Sounds and Appeared, which show what the field reported.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Field;

public sealed class SummonTests : FieldTest
{
    /// <summary>
    /// Follows one summon frame by frame, since the order matters: mission and sound first, then
    /// the effect alone, then pet, saved id, event and callback together.
    /// </summary>
    [Fact]
    public void A_delayed_summon_appears_only_when_its_appear_effect_reports()
    {
        Start();
        int ran = 0;
        Field.AppearEvent = () => ran++;
        var at = new Vector3(1f, 0, 2f);

        Field.SummonAnimal(3, at, true, 0);

        // Mission and sound belong to the call, not to the pet's arrival, so they are checked
        // before any frame has run.
        Assert.Equal((MISSION_TYPE.SUMMON, 0), Assert.Single(Missions));
        Assert.Equal("spawn", Assert.Single(Sounds));
        var effect = Assert.Single(World.AllObjects(), o => o.GetComponent<AppearEffect>() is not null).GetComponent<AppearEffect>()!;
        Assert.Equal(at, effect.Transform.Position);
        int frames = 0;
        while (!effect.HasAppeared)
        {
            // Checked before each step, so a pet that came ahead of the report would fail here.
            // GetPets gives null, not an empty list, for a kind with no pet yet.
            Assert.Null(Field.GetPets(3));
            Assert.Empty(User.PetIDs);
            Assert.Empty(Appeared);
            Assert.Equal(0, ran);
            Host.Step();
            // Bounds the loop, so an effect that never reports fails the test instead of hanging
            // it.
            Assert.True(++frames < 200, "the appear effect never reported");
        }
        // The effect's animation reported the moment the pet should come: 60 % of its 0.7 s.
        Assert.InRange(frames * Host.FrameSeconds, FieldEffects.AppearLength * FieldEffects.AppearMoment - 0.02f,
            FieldEffects.AppearLength * FieldEffects.AppearMoment + 0.02f);

        // No frame runs between the report and these checks: the pet must be in place in the same
        // step in which HasAppeared turns true.
        var pet = Assert.Single(PetsOf(3));
        Assert.Equal(at, pet.Transform.Position);
        Assert.Equal(new[] { 3 }, User.PetIDs);
        Assert.Equal((3, true), Assert.Single(Appeared));
        Assert.Equal(1, ran);
        // The callback is cleared once it has run, which is what makes it good for one summon.
        Assert.Null(Field.AppearEvent);

        Host.RunSeconds(1f);
        Assert.False(effect.IsAlive);              // the effect removes itself when its animation ends
        Assert.Single(PetsOf(3));
    }

    /// <summary>
    /// Both summons are started before either pet has come. One second outlasts the 0.42 s wait, so
    /// two pets stand on the field while the callback has run once.
    /// </summary>
    [Fact]
    public void The_appear_event_runs_for_the_next_summon_only()
    {
        Start();
        int ran = 0;
        Field.AppearEvent = () => ran++;
        Field.SummonAnimal(1, true, 0);
        Field.SummonAnimal(1, true, 0);
        Host.RunSeconds(1f);
        Assert.Equal(2, Count(1));
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// An unknown tier must not cost the player the pet: the gap is logged, another effect stands
    /// in, and the pet still comes through the delayed path.
    /// </summary>
    [Fact]
    public void A_tier_without_an_appear_effect_uses_the_nearest_one()
    {
        Start();
        Field.SummonAnimal(2, Vector3.Zero, false, 99);
        Assert.Contains("no appear effect for tier 99", string.Join("\n", World.Log.Recent.Select(e => e.text)));
        Host.RunSeconds(1f);
        Assert.Single(PetsOf(2));
    }

    [Fact]
    public void An_immediate_summon_places_the_pet_at_once_without_the_event()
    {
        Start();
        var pet = Field.SummonAnimalNoEvent(4, new Vector3(-1f, 0, 1f), true);

        Assert.NotNull(pet);
        Assert.Same(pet, Assert.Single(PetsOf(4)));
        Assert.Equal(new[] { 4 }, User.PetIDs);
        // The saved text puts a comma before the id, so a lone pet of kind 4 reads ",4".
        Assert.Equal(",4", SavedPets);
        Assert.Empty(Appeared);
        Assert.Equal((MISSION_TYPE.SUMMON, 0), Assert.Single(Missions));
        Assert.Equal("spawn", Assert.Single(Sounds));
    }

    /// <summary>
    /// Unlike the summons above, a merge result reports no mission. The flag in Appeared is the one
    /// passed to the call: false here, true in the delayed summon.
    /// </summary>
    [Fact]
    public void A_merge_result_is_placed_with_the_event_and_no_mission()
    {
        Start();
        var pet = Field.SummonAnimalMerge(5, new Vector3(0.5f, 0, 0.5f), false);
        Assert.Same(pet, Assert.Single(PetsOf(5)));
        Assert.Equal((5, false), Assert.Single(Appeared));
        Assert.Empty(Missions);
        Assert.Equal("spawn", Assert.Single(Sounds));
    }

    [Fact]
    public void A_placed_pet_follows_its_record_and_stands_under_the_field()
    {
        Start();
        var pet = Place(6, 1f, -1f);
        var record = LogicDataManager.Instance.MonsterDataStorage.GetMonsterData(6)!;
        Assert.Equal("Pet06", pet.Name);
        Assert.Same(record, pet.data);
        Assert.Equal(6, pet.ID);
        // The record holds one number for the size, used on all three axes.
        Assert.Equal(new Vector3(record.scale), pet.Transform.LocalScale);
        Assert.Same(Field.animalParent, pet.Transform.Parent);
        Assert.Equal(AnimalComponent.AnimalTag, pet.GameObject.Tag);
        Assert.False(pet.Capsule!.Enabled);
        Assert.True(pet.Box!.Enabled);
        // Wrapped into one turn first, as an Euler angle may be given as a negative number; the
        // heading must then equal its own rounding to two decimals.
        float heading = Mathx.Wrap360(pet.Transform.EulerAngles.Y);
        Assert.Equal(MathF.Round(heading), heading, 2);
        Assert.True(pet.isControllable);
        Assert.True(pet.isMain);
    }

    [Fact]
    public void Headings_are_whole_degrees_about_the_vertical_axis()
    {
        Start();
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            var e = Mathx.ToEuler(RavuDivAnimalSystem.RandomHeading());
            // Compared as an angle difference, so a tilt reported as 360 degrees counts as 0.
            Assert.Equal(0f, Mathx.DeltaAngle(0, e.X), 3);
            Assert.Equal(0f, Mathx.DeltaAngle(0, e.Z), 3);
            float y = Mathx.Wrap360(e.Y);
            Assert.Equal(MathF.Round(y), y, 2);
            // The remainder folds 360 into 0: a heading read as 359.999 rounds to 360 and is the
            // same direction as 0.
            seen.Add((int)MathF.Round(y) % 360);
        }
        // 200 even draws from 360 headings give about 154 different ones on average, so 100 leaves
        // room for chance and still catches a narrow range.
        Assert.True(seen.Count > 100);
    }

    [Fact]
    public void Every_monster_and_hero_look_in_the_tables_has_a_template_and_other_names_get_one_on_demand()
    {
        Start();
        var res = World.Resources;
        for (int id = 1; id <= 10; id++) Assert.NotNull(res.LoadTemplate($"Prefabs/Pet{id:00}"));
        Assert.NotNull(res.LoadTemplate("Prefabs/DragonKnight/DK_Sword"));
        Assert.NotNull(res.LoadTemplate("Prefabs/DragonKnight/DK_Axe"));
        // Loading by path does not create a template. Only asking CreatureTemplates for the name
        // does, after which the same path loads, as checked below.
        Assert.Null(res.LoadTemplate("Prefabs/Unlisted"));

        var made = InstantiationHelper.Instantiate(CreatureTemplates.Pet(World, "Unlisted"))!;
        Assert.Equal("Unlisted", made.Name);
        Assert.NotNull(made.GetComponent<AnimalComponent>());
        var animator = made.GetComponentInChildren<Animator>()!;
        foreach (var state in new[] { "Idle", "Walk", "Roll", "Projectile", "Take Damage", "Die" })
            Assert.True(animator.HasState(state), state);
        Assert.NotNull(made.Transform.Find(AnimalComponent.MuzzleName));
        Assert.NotNull(res.LoadTemplate("Prefabs/Unlisted"));

        var hero = InstantiationHelper.Instantiate(CreatureTemplates.Knight(World, "DK_New"))!;
        Assert.Equal(AnimalComponent.KnightTag, hero.Tag);
        Assert.NotNull(hero.GetComponent<DragonKnight>());
    }

    [Fact]
    public void Spawn_points_fall_in_the_spawn_rectangle_on_the_ground_in_view()
    {
        Start();
        var min = Field.randomSpawnMinPosition;
        var max = Field.randomSpawnMaxPosition;
        // The corners are Vector2, whose Y holds the world's Z. An empty or reversed rectangle
        // would make the range checks below meaningless.
        Assert.True(min.X < max.X && min.Y < max.Y, $"{min} {max}");
        for (int i = 0; i < 100; i++)
        {
            var p = Field.GetRandomPosition();
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.X, min.X, max.X);
            Assert.InRange(p.Z, min.Y, max.Y);
            var s = Camera.WorldToScreen(p);
            // On a 540 by 960 screen these bounds are 102.6 to 437.4 pixels across and 182.4 to
            // 777.6 down.
            Assert.InRange(s.X, 0.19f * 540, 0.81f * 540);
            Assert.InRange(s.Y, 0.19f * 960, 0.81f * 960);
        }
    }

    [Fact]
    public void During_the_tutorial_pets_come_in_the_middle_of_the_screen()
    {
        Start();
        InTutorial = true;
        for (int i = 0; i < 100; i++)
        {
            var s = Camera.WorldToScreen(Field.GetRandomPosition());
            Assert.InRange(s.X, 0.29f * 540, 0.61f * 540);
            // Screen Y grows downwards, so 30 % to 60 % from the bottom is 0.40 to 0.70 here, with
            // 0.01 of slack on either side.
            Assert.InRange(s.Y, 0.39f * 960, 0.71f * 960);   // 30 % to 60 % from the bottom
        }
    }

    [Fact]
    public void Walk_targets_cover_the_screen_but_its_edges()
    {
        Start();
        for (int i = 0; i < 100; i++)
        {
            var s = Camera.WorldToScreen(Field.GetMovePosition());
            Assert.InRange(s.X, 0.09f * 540, 0.91f * 540);
            Assert.InRange(s.Y, 0.09f * 960, 0.91f * 960);
        }
    }

    /// <summary>
    /// The factor k is a fixed aspect ratio over the window's own. At 375 by 1336 it is about 2, so
    /// the depth range of -20 to -5 becomes about -40 to -10 while the width stays at 4.5 either
    /// way; at 540 by 960 it is about 0.998.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(375, 1336)]
    public void The_battle_rectangle_stretches_in_depth_on_narrow_screens(int width, int height)
    {
        Start();
        Host.Resize(width, height);
        Field.SetRandomSpawnPositions(false);
        float k = 0.5613772f / (width / (float)height);
        Assert.Equal(new Vector2(-4.5f, -20f * k), Field.randomSpawnMinPosition);
        Assert.Equal(new Vector2(4.5f, -5f * k), Field.randomSpawnMaxPosition);
        // All three setters write the same two corners, so each check must follow its own call.
        // The near corner set here is not scaled by k.
        Field.SetMovePosition();
        Assert.Equal(new Vector2(-7f, -20f), Field.randomSpawnMinPosition);
        Field.SetCallPositions();
        Assert.Equal(new Vector2(5f, 5f * k), Field.randomSpawnMaxPosition);
    }

    /// <summary>
    /// With no ground to hit, a screen point maps to the origin. The spawn rectangle made from such
    /// points shrinks to that spot, and so does every position drawn from it.
    /// </summary>
    [Fact]
    public void A_screen_point_over_no_ground_gives_the_origin()
    {
        Start();
        World.Find(FieldStage.GroundName)!.GetComponent<GroundPlane>()!.Enabled = false;
        Assert.Equal(Vector3.Zero, Field.GroundPoint(0.2f, 0.2f));
        Field.SetRandomSpawnPositions(true);
        Assert.Equal(Vector2.Zero, Field.randomSpawnMinPosition);
        Assert.Equal(Vector3.Zero, Field.GetRandomPosition());
    }

    [Fact]
    public void Effects_are_made_under_the_field_and_bound_to_their_pet()
    {
        Start();
        var pet = Place(1, 2f, 1f);
        var merge = Field.ShowMergeAnimalEffect(pet.GameObject)!;
        var spin = Field.ShowSpinEffect(pet.GameObject)!;
        var reward = Field.ShowResetRewardEffect(pet.GameObject)!;
        Assert.Same(Field.animalParent, merge.Transform.Parent);
        pet.Transform.Position = new Vector3(-1f, 0, -1f);
        // The effects that follow their pet need a frame to catch up after it has moved: one hangs
        // 2.5 above it, the other lies 2 units away along negative Z.
        Host.Step();
        Assert.Equal(new Vector3(-1f, 2.5f, -1f), merge.Transform.Position);
        Assert.Equal(new Vector3(-1f, 0, -3f), reward.Transform.Position);
        Assert.Equal(new Vector3(2f, 0, 1f), spin.Transform.Position);   // placed once, not following
    }
}
