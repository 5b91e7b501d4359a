/*
 * Checks how two pets of one kind merge: which pets may merge, where the result appears, what it
 * pays and what cancels it. Each test calls Start, sets pets down with Place, then begins a merge
 * through a drag (DragPet, or Pick followed by CheckMerge) or directly through TryMerge. Starting
 * a merge only marks both pets as merging; the result, its gold and its save entry come once the
 * host has run about a second of frames. So the tests check the marks at once, run the frames, and
 * then read the field, the player's state and the recorded events.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Field;

public sealed class MergeTests : FieldTest
{
    /// <summary>
    /// Fractions of the way between the two pets at which a result may appear. All but 0.5 lie
    /// nearer the starting end, so they also show which pet the point was measured from: 0.2 from
    /// one end is 0.8 from the other, and 0.8 is not accepted.
    /// </summary>
    private static readonly float[] s_factors = { 0.15f, 0.16f, 0.17f, 0.18f, 0.19f, 0.20f, 0.5f };

    /// <summary>True when <paramref name="p"/> lies f·d from <paramref name="from"/> towards <paramref name="to"/> for one of the factors.</summary>
    private static bool IsMeetingPoint(Vector3 p, Vector3 from, Vector3 to) =>
        s_factors.Any(f => Vector3.Distance(p, from + (to - from) * f) < 1e-3f);

    [Fact]
    public void Dragging_a_pet_onto_one_of_its_kind_merges_them_into_the_next_kind_at_the_meeting_point()
    {
        Start();
        var dragged = Place(1, -2.5f, -3f);
        var partner = Place(1, 2f, 3f);
        // Emptied after the pets are placed, so that the checks below see only what the drag and
        // the merge record.
        Missions.Clear();
        Sounds.Clear();
        // About 0.64 from the partner, close enough to find it. Here |x| + |z| is 1.5 + 2.6 = 4.1
        // against the partner's 2 + 3 = 5, which decides the end the meeting point is measured
        // from.
        var drop = new Vector3(1.5f, 0, 2.6f);
        DragPet(dragged, drop);

        Assert.True(dragged.IsMerging && partner.IsMerging);
        Assert.False(dragged.isControllable || partner.isControllable);
        Assert.Contains("touch", Sounds);
        Assert.Equal(0, User.Gold);
        // Both positions are read before any frame runs, because the merge then moves the pets and
        // finally removes them.
        var dropped = dragged.Transform.Position;
        Assert.Equal(drop.X, dropped.X, 2);
        Assert.Equal(drop.Z, dropped.Z, 2);
        var partnerAt = partner.Transform.Position;

        Host.RunSeconds(1.1f);

        Assert.Equal(0, Count(1));
        var result = Assert.Single(PetsOf(2));
        // The partner stands farther out (|x| + |z|), so the point is measured from it.
        Assert.True(IsMeetingPoint(result.Transform.Position, partnerAt, dropped), $"{result.Transform.Position} is not a meeting point");
        Assert.Equal(new[] { 2 }, User.PetIDs);
        // The save writes a comma before each id, so one remaining pet reads ",2". Memory and save
        // must agree once the merge is done.
        Assert.Equal(",2", SavedPets);
        Assert.Equal((2, true), Assert.Single(Appeared));
        Assert.Equal(new[] { 1 }, Exp);
        // With no main screen in this world the experience still reaches the profile, with its mission step.
        Assert.Equal(1, User.Exp);
        Assert.Equal(1, World.Store.GetInt(UserManager.ExpKey));
        Assert.Single(Missions, m => m == (MISSION_TYPE.MERGE, 0));
        Assert.Equal(10 * 0.5, User.Gold);   // stage 1 pays 10 gold, MergeGold 0.5
        Assert.DoesNotContain(Missions, m => m.type == MISSION_TYPE.SUMMON);   // a merge is no summon
        Assert.False(dragged.IsAlive || partner.IsAlive);
    }

    /// <summary>
    /// What the dragged pet of kind 1 lands beside. Each value rules out a merge for its own
    /// reason: another kind, the hero, a partner already taken, or no pet within reach.
    /// </summary>
    public enum DropTarget { OtherKind, Hero, MergingPet, NothingNear }

    [Theory]
    [InlineData(DropTarget.OtherKind)]
    [InlineData(DropTarget.Hero)]
    [InlineData(DropTarget.MergingPet)]
    [InlineData(DropTarget.NothingNear)]
    public void A_drop_without_a_free_partner_of_its_kind_merges_nothing_and_the_pet_idles_again(DropTarget target)
    {
        // A worn weapon makes LoadAnimals bring the hero, who is there only after a frame has run;
        // hence the two frames before Field.knight is read.
        Start(u => u.EquipWeapon = 1);
        Field.LoadAnimals(null);
        Host.RunFrames(2);
        var knight = Field.knight!;
        var dragged = Place(1, -3f, -5f);
        var other = Place(2, 2f, 4f);
        AnimalComponent? busyA = null, busyB = null;
        // The Hero arm also moves the hero: the assignment sets its position and yields the same
        // value as the drop point.
        var at = target switch
        {
            DropTarget.OtherKind => other.Transform.Position,
            DropTarget.Hero => knight.Transform.Position = new Vector3(-2f, 0, 4f),
            DropTarget.MergingPet => new Vector3(1.5f, 0, -4f),
            _ => new Vector3(3f, 0, -6f),
        };
        // busyA has the right kind and stands exactly at the drop point, so only its merge with
        // busyB can keep the dragged pet from taking it.
        if (target == DropTarget.MergingPet)
        {
            busyA = Place(1, 1.5f, -4f);
            busyB = Place(1, 1.6f, 5f);
            busyA.TryMerge(busyB);
        }
        // Read before the busy pair finishes, so its pay of 10 × 0.5 = 5 shows up as a difference
        // afterwards.
        double gold = User.Gold;

        DragPet(dragged, at + new Vector3(0.3f, 0, 0));

        Assert.False(dragged.IsMerging);
        Assert.True(dragged.isControllable);          // back to its idle life where it was dropped
        Assert.Equal(at.X + 0.3f, dragged.Transform.Position.X, 2);
        // Longer than a merge lasts, so a merge wrongly started by the drop would by now have
        // removed the dragged pet.
        Host.RunSeconds(1.2f);
        Assert.True(dragged.IsAlive);
        Assert.Equal(gold + (target == DropTarget.MergingPet ? 5 : 0), User.Gold);   // only the pair already merging pays
        Assert.Equal(target == DropTarget.MergingPet ? 1 : 0, Exp.Count);
        Assert.True(knight.IsAlive);
    }

    [Fact]
    public void Dragging_the_hero_onto_a_pet_never_merges_and_the_hero_idles_again()
    {
        // The hero's ID is the number of its weapon, here 1, and the pet below is of kind 1 too,
        // so equal numbers alone must not be enough for a merge.
        Start(u => u.EquipWeapon = 1);
        Field.LoadAnimals(null);
        Host.RunFrames(2);
        var knight = Field.knight!;
        knight.Transform.Position = new Vector3(-2f, 0, -4f);
        var pet = Place(1, 2f, 3f);

        DragPet(knight, pet.Transform.Position);

        Assert.False(knight.IsMerging || pet.IsMerging);
        Assert.True(knight.isControllable && pet.isControllable);
        Assert.Equal(pet.Transform.Position.X, knight.Transform.Position.X, 2);
    }

    [Fact]
    public void Stopping_the_pets_mid_merge_cancels_it_creates_nothing_and_pays_nothing()
    {
        Start();
        var a = Place(3, -2f, -3f);
        var b = Place(3, 2f, 3f);
        DragPet(a, b.Transform.Position + new Vector3(0.5f, 0, 0));
        Assert.True(a.IsMerging);
        Host.RunSeconds(0.5f);
        // Taken about halfway through the merge. The later comparison is exact, so the stop must
        // end the movement on the spot, without finishing it or sending the pet back.
        var stoppedAt = a.Transform.Position;

        Field.StopAnimal();   // what queuing a popup does
        Host.RunSeconds(2f);

        Assert.True(a.IsAlive && b.IsAlive);
        Assert.False(a.IsMerging || b.IsMerging);
        Assert.True(a.isControllable && b.isControllable);
        Assert.Equal(stoppedAt, a.Transform.Position);
        Assert.Equal(0, Count(4));
        Assert.Equal(new[] { 3, 3 }, User.PetIDs);
        Assert.Equal(",3,3", SavedPets);
        Assert.Equal(0, User.Gold);
        Assert.Empty(Exp);
        Assert.DoesNotContain(Appeared, e => e.id == 4);
    }

    [Fact]
    public void Stopping_only_one_pet_of_a_merge_also_cancels_it()
    {
        Start();
        var t = Place(2, 0f, 0f);
        var a = Place(2, 1f, 0f);
        t.TryMerge(a);
        Host.RunFrames(5);
        // Only t leaves the merge; a gets no command and has to find out for itself that its
        // partner is gone, or it would stay uncontrollable.
        t.PlayAIRoutine(0f);   // e.g. a group command that reached one of them

        Host.RunSeconds(2f);

        Assert.True(t.IsAlive && a.IsAlive);
        Assert.True(a.isControllable, "the partner that arrived goes back to its life");
        Assert.Equal(0, Count(3));
        Assert.Equal(0, User.Gold);
    }

    /// <summary>
    /// The pay is the stage's gold times MergeGold, 0.5 here: stage 2 pays 10 from 20 gold, and
    /// stage 5 pays 250 from 500.
    /// </summary>
    [Theory]
    [InlineData(0, 5.0)]     // below 2: stage 1's 10 gold
    [InlineData(1, 5.0)]
    [InlineData(2, 10.0)]
    [InlineData(5, 250.0)]   // the gold entry, not the first entry
    [InlineData(3, 0.0)]     // a stage without a record pays nothing
    public void The_merge_gold_comes_from_the_last_cleared_stage(int lastClearStage, double gold)
    {
        Start(u => u.LastClearStage = lastClearStage);
        var t = Place(1, 0f, 0f);
        var a = Place(1, 0.5f, 0f);
        t.TryMerge(a);
        Host.RunSeconds(1.1f);
        Assert.Equal(gold, User.Gold);
    }

    /// <summary>
    /// The result is kind + 1 and counts as an evolution while it is at most lastEnabled + 1. Two
    /// pets of kind 2 give 3, which passes with a highest of 2 (3 ≤ 3) but not with 1 (3 &gt; 2).
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]    // result 2 ≤ highest + 1
    [InlineData(3, 1, true)]    // result 2 below the highest
    [InlineData(1, 2, false)]   // result 3 = highest + 2
    [InlineData(2, 2, true)]
    public void A_merge_result_counts_as_an_evolution_up_to_one_above_the_highest_pet(int lastEnabled, int kind, bool evolution)
    {
        Start(u => u.LastEnabledPetId = lastEnabled);
        var t = Place(kind, 0f, 0f);
        var a = Place(kind, 0.5f, 0f);
        Appeared.Clear();
        t.TryMerge(a);
        Host.RunSeconds(1.1f);
        Assert.Equal((kind + 1, evolution), Assert.Single(Appeared));
    }

    /// <summary>
    /// The tie is broken by the roles in the call: the point is measured from TryMerge's argument,
    /// not from the pet it is called on.
    /// </summary>
    [Fact]
    public void With_equal_distances_from_the_origin_the_meeting_point_is_measured_from_the_other_pet()
    {
        Start();
        var t = Place(1, 2f, 1f);    // |x| + |z| = 3
        var a = Place(1, -1f, -2f);  // |x| + |z| = 3
        var tAt = t.Transform.Position;
        var aAt = a.Transform.Position;
        t.TryMerge(a);
        Host.RunSeconds(1.1f);
        var result = Assert.Single(PetsOf(2));
        Assert.True(IsMeetingPoint(result.Transform.Position, aAt, tAt), $"{result.Transform.Position} is not measured from {aAt}");
    }

    [Fact]
    public void A_merge_moves_both_pets_for_at_least_a_second()
    {
        Start();
        var t = Place(1, 0f, 0f);
        var a = Place(1, 1f, 0f);
        t.TryMerge(a);
        // The two runs bracket the duration: still merging after 0.95 s, finished by 1.05 s.
        Host.RunSeconds(0.95f);
        Assert.True(t.IsAlive && a.IsAlive && t.IsMerging);
        Host.RunSeconds(0.1f);
        Assert.Single(PetsOf(2));
    }

    [Theory]
    [InlineData(10)]   // the end of the chain
    [InlineData(20)]   // its next kind is not in the table: merging would lose both pets
    public void Pets_without_a_next_kind_never_merge(int kind)
    {
        Start();
        var a = Place(kind, -1f, -1f);
        var b = Place(kind, 1f, 1f);
        // Both ways into a merge are tried, the drop and then a direct TryMerge, since either one
        // would lose the pets if it skipped the check for a next kind.
        DragPet(a, b.Transform.Position + new Vector3(0.3f, 0, 0));
        b.TryMerge(a);
        Host.RunSeconds(1.2f);
        Assert.Equal(2, Count(kind));
        Assert.False(a.IsMerging || b.IsMerging);
        Assert.Equal(0, User.Gold);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_equal_distances_the_drop_takes_the_first_pet_the_sweep_meets(bool leftFirst)
    {
        Start();
        AnimalComponent left, right;
        // Both pets stand 2 away from the drop, so only the order in which they were placed
        // differs between the two cases.
        if (leftFirst) { left = Place(4, -2f, 0f); right = Place(4, 2f, 0f); }
        else { right = Place(4, 2f, 0f); left = Place(4, -2f, 0f); }
        var dropped = Place(4, 0f, 0f);
        // Pick and CheckMerge are the start and end of a drag without its movement, so the pet is
        // judged exactly where it was placed.
        dropped.Pick();

        Assert.True(dropped.CheckMerge());

        var first = leftFirst ? left : right;
        var second = leftFirst ? right : left;
        Assert.Same(dropped, first.MergePartner);
        Assert.False(second.IsMerging);
    }

    [Fact]
    public void The_drop_takes_the_nearest_pet_of_its_kind_within_the_sweep()
    {
        Start();
        // Placed before the nearer pet, so a sweep that took the first pet it met would fail here.
        // The distances are 2.5 for this one and 1 for the other.
        var far = Place(4, 2.5f, 0f);
        var near = Place(4, -1f, 0f);
        Place(4, 0f, 6f);                       // out of reach of the sweep
        var dropped = Place(4, 0f, 0f);
        dropped.Pick();
        Assert.True(dropped.CheckMerge());
        Assert.Same(dropped, near.MergePartner);
        Assert.False(far.IsMerging);
    }

    [Fact]
    public void During_the_tutorial_only_the_listed_kinds_merge()
    {
        Start();
        // Stands for its kind only: c and d below are not in the list themselves, yet they may
        // merge because they are also of kind 1. It is more than 5 away from c, so d, at distance
        // 1, is the partner found.
        var listed = Place(1, 5f, 5f);
        Tutorial.Add(listed);
        InTutorial = true;
        var a = Place(2, 0f, 0f);
        var b = Place(2, 1f, 0f);
        a.Pick();
        Assert.False(a.CheckMerge());

        var c = Place(1, 0f, 3f);
        var d = Place(1, 1f, 3f);
        var started = new List<(AnimalComponent, AnimalComponent)>();
        var done = new List<(AnimalComponent, AnimalComponent)>();
        // The callbacks receive the pet that was found first and the dropped one second, hence (d,
        // c). The start is reported within CheckMerge, before any frame runs, and the end only
        // when the merge is complete.
        Links.PetMergeStart = (x, y) => started.Add((x, y));
        Links.PetMergeDone = (x, y) => done.Add((x, y));
        c.Pick();
        Assert.True(c.CheckMerge());
        Assert.Equal((d, c), Assert.Single(started));
        Host.RunSeconds(1.1f);
        Assert.Equal((d, c), Assert.Single(done));
        Assert.False(b.IsMerging);
    }
}
