/*
 * Checks how the field restores pets from the save, removes them and answers questions about them.
 * Tests of restoring write an id list such as ",1,1,2" to the store inside Start's callback, have
 * the user read it with LoadPetIDs, and then call LoadAnimals, which spreads the work over frames
 * and reports the end through a callback. Pets live in two places that must agree, the field's
 * lists by kind and User.PetIDs with its saved string, so many tests compare both. Tests that call
 * WireGame check that the game's own entry points reach the same field.
 */
using System.Numerics;

namespace Kestrel.Game.Tests.Field;

public sealed class RestoreAndRemoveTests : FieldTest
{
    [Theory]
    [InlineData(1, 11)]   // ten pets, then the hero
    [InlineData(0, 10)]   // no equipment worn: no hero
    public void Restoring_ten_saved_pets_takes_a_frame_each_plus_one_for_the_hero(int weapon, int frames)
    {
        const string saved = ",1,1,2,3,3,3,4,5,2,1";
        Start(u =>
        {
            // The string must be in the store before LoadPetIDs, which builds the user's list from
            // it.
            World.Store.SetString(UserManager.PetIdsKey, saved);
            u.LoadPetIDs();
            u.EquipWeapon = weapon;
        });
        int done = 0;
        Field.LoadAnimals(() => done++);
        int steps = 0;
        while (done == 0)
        {
            // LoadAnimals places the first pet within the call itself, so one pet stands before
            // any step and all ten after nine steps. The tenth step then ends the load without a
            // hero, while with one the eleventh does.
            Assert.Equal(Math.Min(steps + 1, 10), Field.CountPets());
            Host.Step();
            Assert.True(++steps <= 20, "restoring never finished");
        }
        Assert.Equal(frames, steps);
        Assert.Equal(1, done);
        // More frames after the end show that the callback is not called again.
        Host.RunFrames(3);
        Assert.Equal(1, done);

        // Restoring adds nothing to the saved list, counts no mission and plays no sound.
        Assert.Equal(saved, SavedPets);
        Assert.Equal(new[] { 1, 1, 2, 3, 3, 3, 4, 5, 2, 1 }, User.PetIDs);
        Assert.Empty(Missions);
        Assert.Empty(Sounds);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Field.animals.Keys);
        Assert.Equal(3, Count(1));
        Assert.Equal(3, Count(3));
        Assert.Equal(weapon != 0, Field.knight is not null);
        if (Field.knight is { } k)
        {
            Assert.Equal("DK_Sword", k.Name);
            Assert.Equal(new Vector3(RavuDivAnimalSystem.KnightScale), k.Transform.LocalScale);
            Assert.Same(LogicDataManager.Instance.EquipmentDataStorage.GetEquipData(1), k.data);
            // The hero is not among the first ten creatures, so those are the ten restored pets.
            Assert.DoesNotContain(k, Field.AllCreatures().Take(10));
        }
        Assert.All(Field.AllCreatures(), p => Assert.True(p.isControllable));
    }

    [Fact]
    public void A_saved_pet_missing_from_the_table_is_dropped_before_the_field_restores()
    {
        Start(u =>
        {
            World.Store.SetString(UserManager.PetIdsKey, ",1,77,2");
            u.LoadPetIDs();
        });
        // The unknown id 77 is already gone from both the list and the save after LoadPetIDs,
        // before the field is asked to load.
        Assert.Equal(new[] { 1, 2 }, User.PetIDs);
        Assert.Equal(",1,2", SavedPets);
        // Cleared so that the check at the end sees only messages logged while the field restores.
        World.Log.Clear();
        bool done = false;
        Field.LoadAnimals(() => done = true);
        Host.RunFrames(3);
        Assert.True(done);
        Assert.Equal(2, Field.CountPets());
        Assert.False(World.Log.Contains("not in the monster table"));   // the field never meets it
    }

    /// <summary>
    /// The work follows elapsed time, not the number of frames. Eleven target frames last 11/60 ≈
    /// 0.183 s, so at 0.05 s a frame four steps (0.2 s) are within the allowed one frame of error,
    /// and at 0.25 s a single step has to restore everything.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    [InlineData(0.25f)]
    public void Restoring_takes_the_same_time_in_long_frames_as_at_the_target_rate(float frame)
    {
        // Ten pets and the hero: eleven frames of the target rate.
        Start(u =>
        {
            World.Store.SetString(UserManager.PetIdsKey, ",1,1,2,3,3,3,4,5,2,1");
            u.LoadPetIDs();
            u.EquipWeapon = 1;
        });
        // One step runs at the new length before the load starts, so the steps counted below all
        // belong to restoring.
        Host.FrameSeconds = frame;
        Host.Step();
        bool done = false;
        Field.LoadAnimals(() => done = true);
        int steps = 0;
        // The bound turns a load that never ends into a failed check instead of an endless loop.
        while (!done && steps < 40) { Host.Step(); steps++; }
        Host.FrameSeconds = 1f / 60f;
        Assert.True(done, "restoring never finished");
        Assert.Equal(10, Field.CountPets());
        Assert.NotNull(Field.knight);
        Assert.InRange(steps * frame, 11f / 60f - frame, 11f / 60f + frame);
    }

    [Fact]
    public void A_summon_while_restoring_is_not_restored_twice()
    {
        Start(u =>
        {
            World.Store.SetString(UserManager.PetIdsKey, ",1,1");
            u.LoadPetIDs();
        });
        Field.LoadAnimals(null);
        // Comes while one saved pet is still waiting and adds 2 to User.PetIDs. If the load went
        // on reading that list, it would place this pet again and the field would hold four.
        Field.SummonAnimalNoEvent(2, false);
        Host.RunFrames(4);
        Assert.Equal(new[] { 1, 1, 2 }, User.PetIDs);
        Assert.Equal(3, Field.CountPets());
        Assert.Equal(1, Count(2));
    }

    /// <summary>
    /// Once cleared, a kind has no list at all: GetPets gives null, not an empty list. The saved
    /// string becomes empty as well, so the pets do not return with the next load.
    /// </summary>
    [Fact]
    public void Removing_all_pets_empties_the_field_and_the_save_but_keeps_the_hero()
    {
        Start(u => u.EquipWeapon = 2);
        Field.LoadAnimals(null);
        Host.RunFrames(2);
        var kept = Field.knight!;
        Place(1, 0f, 0f);
        Place(1, 1f, 0f);
        Place(3, 2f, 0f);

        Field.RemoveAllAnimals();
        Host.Step();

        Assert.Null(Field.GetPets(1));
        Assert.Null(Field.GetPets(3));
        Assert.Equal(0, Field.CountPets());
        Assert.Empty(User.PetIDs);
        Assert.Equal("", SavedPets);
        Assert.True(kept.IsAlive);
        Assert.Same(kept, Field.knight);
        Assert.Equal(2, kept.ID);
    }

    /// <summary>
    /// PlayReset belongs to the user, not to the field; WireGame makes the connection that lets it
    /// clear the pets.
    /// </summary>
    [Fact]
    public void The_reset_of_the_player_state_clears_the_field_once_wired()
    {
        Start();
        WireGame();
        Place(2, 0f, 0f);
        User.PlayReset();
        Host.Step();
        Assert.Equal(0, Field.CountPets());
        Assert.Empty(User.PetIDs);
    }

    [Fact]
    public void The_screens_stop_and_load_the_pets_once_wired()
    {
        Start(u =>
        {
            World.Store.SetString(UserManager.PetIdsKey, ",2,2");
            u.LoadPetIDs();
        });
        WireGame();
        // The field as the screens reach it. Calls made through it must show their effect on
        // Field, the system under test.
        var field = World.Game().Field;
        bool done = false;
        field.SetRandomSpawnPositions(false);
        Assert.Equal(-4.5f, Field.randomSpawnMinPosition.X);
        field.SetRandomSpawnPositions(true);
        field.LoadAnimals(() => done = true);
        Host.RunFrames(2);
        Assert.True(done);
        Assert.Equal(2, Count(2));
        // A merge is under way so that the stop has something to cancel; otherwise the last check
        // would hold without it.
        PetsOf(2)[0].TryMerge(PetsOf(2)[1]);
        field.StopAnimal();   // a popup is queued
        Assert.All(PetsOf(2), p => Assert.False(p.IsMerging));
    }

    [Fact]
    public void Monster_rewards_summon_through_the_field_once_wired()
    {
        Start();
        WireGame();
        User.LastEnabledPetId = 3;
        User.AddReward(REWARD_TYPE.MONSTER, 2);
        // Both missions are counted within AddReward, before any frame runs, while the pets
        // themselves are checked only after a second of frames.
        Assert.Equal(2, Missions.Count);
        Host.RunSeconds(1f);
        Assert.Equal(2, Field.CountPets());
        Assert.Equal(2, Appeared.Count);
    }

    [Fact]
    public void Removing_a_pet_takes_one_of_its_id_out_of_the_save()
    {
        Start();
        var a = Place(1, 0f, 0f);
        Place(1, 1f, 0f);
        Place(2, 2f, 0f);

        // With false the list in memory changes but the save does not. The next removal writes the
        // whole list, so this one is saved along with it: ",1,1,2" goes straight to ",1".
        Field.RemoveAnimal(a, false);
        Assert.Equal(new[] { 1, 2 }, User.PetIDs);
        Assert.Equal(",1,1,2", SavedPets);   // not saved yet
        Field.RemoveAnimal(2);
        Assert.Equal(new[] { 1 }, User.PetIDs);
        Assert.Equal(",1", SavedPets);
        Field.RemoveAnimal(5);               // none of that id: nothing
        Assert.Equal(",1", SavedPets);
        Host.Step();
        Assert.False(a.IsAlive);
        Assert.Equal(1, Field.CountPets());
    }

    /// <summary>
    /// The save holds ids, not pets, so a second removal of a would strike out the 1 that belongs
    /// to b. A pet already removed must therefore be ignored.
    /// </summary>
    [Fact]
    public void Removing_the_same_pet_twice_does_not_take_a_second_pet_out_of_the_save()
    {
        Start();
        var a = Place(1, 0f, 0f);
        var b = Place(1, 1f, 0f);
        Field.RemoveAnimal(a, true);
        Field.RemoveAnimal(a, true);
        Assert.Equal(new[] { 1 }, User.PetIDs);
        Assert.Equal(",1", SavedPets);
        Assert.True(b.IsAlive);
    }

    [Fact]
    public void Removing_a_pet_of_a_kind_never_on_the_field_logs_and_goes_on()
    {
        Start();
        var stray = Field.SummonAnimalNoEvent(7, Vector3.Zero, false)!;
        // Takes away the field's list for kind 7 while the pet lives on, so RemoveAnimal finds no
        // list for it. It must still take the id out of the save and destroy the pet.
        Field.animals.Remove(7);
        Field.RemoveAnimal(stray, true);
        Assert.True(World.Log.Contains("RemoveAnimalComponent >>> 7"));
        Assert.Empty(User.PetIDs);
        Host.Step();
        Assert.False(stray.IsAlive);
    }

    [Fact]
    public void Random_picks_take_only_controllable_pets()
    {
        Start();
        Assert.Null(Field.GetRandomAnimal());
        var only = Place(2, 0f, 0f);
        var held = Place(3, 1f, 0f);
        held.Pick();
        // Repeated because the pick is random: if the held pet could be drawn evenly, twenty draws
        // would miss it only about once in a million runs.
        for (int i = 0; i < 20; i++) Assert.Same(only, Field.GetRandomAnimal());
        Assert.Null(Field.GetAnimal(3));
        Assert.Null(Field.GetAnimal(9));
        only.Pick();
        Assert.Null(Field.GetRandomAnimal());
    }

    [Fact]
    public void The_highest_kind_is_found_by_its_first_pet()
    {
        Start();
        Assert.Null(Field.GetHighNumberAnimal());
        Place(2, 0f, 0f);
        var first = Place(5, 1f, 0f);
        Place(5, 2f, 0f);
        Place(3, 3f, 0f);
        Assert.Same(first, Field.GetHighNumberAnimal());
        // Removing by id takes one pet per call, so two calls are needed to empty kind 5.
        Field.RemoveAnimal(5);
        Field.RemoveAnimal(5);
        Assert.Equal(3, Field.GetHighNumberAnimal()!.ID);   // an empty list does not count
    }

    /// <summary>
    /// A pet of the highest kind counts 100 and each kind below it half as much, down to
    /// CurrentPetId. Had the pet of kind 1 counted, it would have added 12.5 and made the result
    /// 1.125.
    /// </summary>
    [Fact]
    public void Progress_towards_the_next_pet_halves_for_each_kind_below_the_highest()
    {
        Start();
        User.LastEnabledPetId = 4;
        User.CurrentPetId = 2;
        Place(4, 0f, 0f);
        Place(3, 1f, 0f);
        Place(2, 2f, 0f);
        Place(2, 3f, 0f);
        Place(1, 4f, 0f);   // below the summon grade: not counted
        // (100 + 50 + 2 × 25 − 100) × 0.01
        Assert.Equal(1f, Field.GetProgressForNextPet(), 4);
    }

    [Fact]
    public void Projectile_templates_are_looked_up_by_index()
    {
        Start();
        var t = new Kestrel.Engine.Template("Projectiles/Fire", (w, p) => new Kestrel.Engine.GameObject(w, "Fire", p));
        Field.Projectile = new Kestrel.Engine.Template?[] { t };
        // Index 0 is the only valid one in an array of one; past the end and below zero the lookup
        // gives null and does not throw.
        Assert.Same(t, Field.GetProjectile(0));
        Assert.Null(Field.GetProjectile(1));
        Assert.Null(Field.GetProjectile(-1));
    }

    [Fact]
    public void Group_commands_reach_every_pet()
    {
        Start(u => u.EquipWeapon = 1);
        Field.LoadAnimals(null);
        Host.RunFrames(2);
        var pets = new[] { Place(1, 0f, 0f), Place(2, 1f, 0f) };
        // SetIdle takes control from the hero as well, but StopAnimal gives it back to the pets
        // only, so the hero stays idle afterwards.
        Field.SetIdle();
        Assert.All(Field.AllCreatures(), p => Assert.False(p.isControllable));
        Assert.All(Field.AllCreatures(), p => Assert.Equal("Idle", p.animator!.CurrentStateName));
        Field.StopAnimal();
        Assert.All(pets, p => Assert.True(p.isControllable));
        Assert.False(Field.knight!.isControllable);   // the hero is no pet

        User.CurrentPetId = 2;
        // Hides the kinds below CurrentPetId, here kind 1 but not kind 2. What is switched off is
        // the object that carries the animator, which is why the checks look there.
        Field.HideBeforePets();
        Assert.False(pets[0].animator!.GameObject.ActiveSelf);
        Assert.True(pets[1].animator!.GameObject.ActiveSelf);
        Field.ShowBeforePets();
        Assert.True(pets[0].animator!.GameObject.ActiveSelf);
        Assert.True(pets[0].isControllable);
    }
}
