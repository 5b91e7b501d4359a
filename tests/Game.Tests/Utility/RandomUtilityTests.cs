/*
 * Pins down how weighted picking turns a roll into an item, first by trying each possible roll and
 * then by drawing many times from a seeded generator. The helpers build tables whose items are
 * named after their index, so a picked name can be counted back to its weight. The host is needed
 * even though no test reads it, because the draws use its world's generator.
 */
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game.Tests.Utility;

public sealed class RandomUtilityTests : IDisposable
{
    // The draws use the generator of the current world.
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Turns weights into pairs such as (3, "item0") and (4, "item1"), keeping their order, which
    /// matters to the pick.
    /// </summary>
    private static (int, string)[] Table(params int[] weights) => weights.Select((w, i) => (w, "item" + i)).ToArray();

    /// <summary>How many of the rolls 0 .. T−1 pick each item.</summary>
    private static int[] CountOverAllRolls(params int[] weights)
    {
        var table = Table(weights);
        var counts = new int[weights.Length];
        // Goes through each roll below the total weight once; the index is read back from the name
        // after its four-letter prefix.
        for (int r = 0; r < weights.Sum(); r++)
            counts[int.Parse(RandomUtility.PickByRoll(table, r)![4..])]++;
        return counts;
    }

    /// <summary>
    /// The comparison includes equality, so the first item gains one roll and the last loses one.
    /// For 3, 4, 5 the running totals are 3, 7, 12: rolls 0 to 3, 4 to 7 and 8 to 11 give 4 each.
    /// An item of weight 0 in first place still wins roll 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5 }, new[] { 1, 4 })]
    [InlineData(new[] { 10 }, new[] { 10 })]
    [InlineData(new[] { 3, 4, 5 }, new[] { 4, 4, 4 })]
    [InlineData(new[] { 50, 30, 20 }, new[] { 51, 30, 19 })]
    [InlineData(new[] { 1, 0, 1 }, new[] { 2, 0, 0 })]
    public void Rolls_pick_the_first_item_whose_running_total_reaches_them(int[] weights, int[] expectedCounts) =>
        Assert.Equal(expectedCounts, CountOverAllRolls(weights));

    [Fact]
    public void Draws_follow_the_walk_over_many_draws()
    {
        RandomUtility.Seed(12345);
        var table = Table(0, 5);
        int first = 0;
        const int n = 50000;
        for (int i = 0; i < n; i++) if (RandomUtility.GenerateProbResult(table) == "item0") first++;
        // Weights 0 and 5 leave five rolls, of which only roll 0 picks the first item, hence about
        // 0.2. The key-value overload below must agree.
        Assert.InRange(first / (double)n, 0.19, 0.21);

        var pairs = new List<KeyValuePair<int, string>> { new(0, "a"), new(5, "b") };
        int a = 0;
        for (int i = 0; i < n; i++) if (RandomUtility.GenerateProbResult(pairs) == "a") a++;
        Assert.InRange(a / (double)n, 0.19, 0.21);
    }

    [Fact]
    public void A_single_item_always_wins_and_an_empty_list_gives_none()
    {
        var single = Table(10);
        for (int i = 0; i < 200; i++) Assert.Equal("item0", RandomUtility.GenerateProbResult(single));
        Assert.Null(RandomUtility.GenerateProbResult(Array.Empty<(int, string)>()));
        // An empty list yields the default of the item type: null for strings, but 0 for integers,
        // which a caller can't tell from a real 0.
        Assert.Equal(0, RandomUtility.GenerateProbResult(Array.Empty<(int, int)>()));
        Assert.Equal("item0", RandomUtility.GenerateProbResult(Table(0, 0)));   // total 0: the roll is 0
    }

    [Fact]
    public void The_same_seed_replays_the_same_draws()
    {
        var table = Table(1, 2, 3, 4);
        RandomUtility.Seed(7);
        var first = Enumerable.Range(0, 50).Select(_ => RandomUtility.GenerateProbResult(table)).ToArray();
        RandomUtility.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => RandomUtility.GenerateProbResult(table)).ToArray());
    }
}
