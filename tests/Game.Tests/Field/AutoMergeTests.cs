/*
 * Checks which two pets Field.AutoMerge joins and when it refuses. Tests start a field, unlock the
 * feature, place pets by kind and position, and then call AutoMerge, which starts at most one
 * merge and returns whether it did. The kind is chosen by the order of placement, the partner by
 * its distance from the first pet of that kind. IsMerging shows which pets were taken, and the
 * merge itself finishes only as time runs.
 */
namespace Kestrel.Game.Tests.Field;

public sealed class AutoMergeTests : FieldTest
{
    /// <summary>
    /// Sets the lowest value these tests show as enough: 6 unlocks the feature, while the refusal
    /// test uses 5 for a locked one.
    /// </summary>
    private void Unlock() => User.LastEnabledPetId = 6;

    [Fact]
    public void Auto_merge_takes_the_pair_of_the_kind_that_came_first()
    {
        Start();
        Unlock();
        // The threes lie far apart but are placed first, so they win over ones that are more
        // numerous and closer together.
        var threes = new[] { Place(3, -2f, -4f), Place(3, 2f, 4f) };
        var ones = new[] { Place(1, 0f, 0f), Place(1, 0.5f, 0f), Place(1, 1f, 0f) };

        Assert.True(Field.AutoMerge());

        Assert.All(threes, p => Assert.True(p.IsMerging));
        Assert.All(ones, p => Assert.False(p.IsMerging));
        // Within this time the two threes give way to one pet of kind 4; the three ones are
        // untouched.
        Host.RunSeconds(1.5f);
        Assert.Single(PetsOf(4));
        Assert.Equal(3, Count(1));
    }

    [Fact]
    public void Only_one_merge_starts_per_call_and_merging_pets_are_not_taken_again()
    {
        Start();
        Unlock();
        // Puts the four pets at x = -1.2, -0.4, 0.4 and 1.2, enough for two merges of kind 2
        // before kind 3 gets its turn.
        for (int i = 0; i < 4; i++) Place(2, i * 0.8f - 1.2f, 0f);
        var kind3 = new[] { Place(3, 0f, 3f), Place(3, 0.5f, 3f) };

        Assert.True(Field.AutoMerge());
        Assert.Equal(2, PetsOf(2).Count(p => p.IsMerging));
        Assert.All(kind3, p => Assert.False(p.IsMerging));

        Assert.True(Field.AutoMerge());   // the two free pets of kind 2 now
        Assert.Equal(4, PetsOf(2).Count(p => p.IsMerging));

        Assert.True(Field.AutoMerge());   // kind 2 has no free pair left
        Assert.All(kind3, p => Assert.True(p.IsMerging));
        // All six pets are merging by now, so no free pair is left and the call reports false.
        Assert.False(Field.AutoMerge());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_partner_at_the_same_distance_as_another_is_the_earlier_one(bool leftFirst)
    {
        Start();
        Unlock();
        var first = Place(5, 0f, 0f);
        AnimalComponent left, right;
        // Both candidates stand 3 units from the first pet. Running the test with either side
        // placed first shows that placement order settles the tie, not the side.
        if (leftFirst) { left = Place(5, -3f, 0f); right = Place(5, 3f, 0f); }
        else { right = Place(5, 3f, 0f); left = Place(5, -3f, 0f); }

        Assert.True(Field.AutoMerge());

        Assert.True(first.IsMerging);
        var partner = leftFirst ? left : right;
        // MergePartner on the chosen pet points back to the first one, which tells this pair apart
        // from any other.
        Assert.Same(first, partner.MergePartner);
        Assert.False((leftFirst ? right : left).IsMerging);
    }

    [Fact]
    public void The_nearest_other_pet_is_the_partner()
    {
        Start();
        Unlock();
        var first = Place(5, 0f, 0f);
        // The pet 3 units away is placed before the one 1 unit away, so placement order alone
        // would pick the wrong partner.
        var far = Place(5, 3f, 0f);
        var near = Place(5, 0f, -1f);
        Assert.True(Field.AutoMerge());
        Assert.Same(first, near.MergePartner);
        Assert.False(far.IsMerging);
    }

    public enum Refusal { Tutorial, Trash, NotUnlocked }

    [Theory]
    [InlineData(Refusal.Tutorial)]
    [InlineData(Refusal.Trash)]
    [InlineData(Refusal.NotUnlocked)]
    public void Auto_merge_does_nothing_during_the_tutorial_in_trash_mode_or_before_it_is_unlocked(Refusal refusal)
    {
        Start();
        // Only one condition is broken per case; the other two stay as a merge needs them, so each
        // refusal is proved by itself.
        User.LastEnabledPetId = refusal == Refusal.NotUnlocked ? 5 : 6;
        InTutorial = refusal == Refusal.Tutorial;
        Field.isTrash = refusal == Refusal.Trash;
        var pets = new[] { Place(1, 0f, 0f), Place(1, 1f, 0f) };

        Assert.False(Field.AutoMerge());
        Assert.All(pets, p => Assert.False(p.IsMerging));
        // A refused call must not leave the pets locked: they can still be picked up.
        Assert.All(pets, p => Assert.True(p.isControllable));
    }

    [Fact]
    public void Kinds_at_the_end_of_the_chain_or_with_one_free_pet_are_skipped()
    {
        Start();
        Unlock();
        Place(10, -2f, 0f);
        Place(10, -1f, 0f);                    // end of the chain
        Place(20, 0f, 2f);
        Place(20, 0f, 3f);                     // next kind missing
        var held = Place(2, 2f, 0f);
        var free = Place(2, 3f, 0f);
        // Picking up one of the two pets of kind 2 leaves a single free one, so that kind has no
        // pair.
        held.Pick();                           // a finger holds it
        var last = new[] { Place(6, 0f, -3f), Place(6, 1f, -3f) };

        // Kinds 10, 20 and 2 were placed earlier but cannot merge. The search has to go on past
        // them to kind 6 instead of giving up at the first failure.
        Assert.True(Field.AutoMerge());

        Assert.False(free.IsMerging);
        Assert.All(last, p => Assert.True(p.IsMerging));
        Assert.DoesNotContain(Field.AllCreatures(), p => p.ID is 10 or 20 && p.IsMerging);
    }

    [Fact]
    public void With_nothing_to_merge_auto_merge_reports_false()
    {
        Start();
        Unlock();
        Place(1, 0f, 0f);
        Place(2, 1f, 0f);
        Assert.False(Field.AutoMerge());
    }
}
