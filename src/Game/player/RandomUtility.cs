using Kestrel.Engine;

namespace Kestrel.Library;

/// <summary>
/// The weighted draw behind every random table. Each world has its own generator; it is seeded on
/// first use from the world's local clock.
/// </summary>
public static class RandomUtility
{
    /// <summary>What one world keeps: its generator, made on first use.</summary>
    private sealed class State
    {
        public Random? Rand;
    }

    private static Random RandOf(World world)
    {
        var s = world.Services.GetOrAdd<State>();
        return s.Rand ??= new Random(unchecked((int)(world.Device.Now.Ticks & 0xFFFFFFFFL)));
    }

    /// <summary>Restarts the current world's generator from a fixed seed (replays and tests).</summary>
    public static void Seed(int seed) => Seed(World.Current, seed);

    /// <summary>Restarts <paramref name="world"/>'s generator from a fixed seed (replays and tests).</summary>
    public static void Seed(World world, int seed) => world.Services.GetOrAdd<State>().Rand = new Random(seed);

    /// <summary>
    /// Draws one item: the weights are summed to T, a roll r is drawn uniformly from [0, T) and the
    /// first pair whose running total reaches r wins. Because a roll of 0 picks the first pair, the
    /// first item comes a little more often and the last a little less than its weight alone says.
    /// An empty list gives the default value.
    /// </summary>
    public static T? GenerateProbResult<T>(IReadOnlyList<(int weight, T item)> probList)
    {
        if (probList.Count == 0) return default;
        long total = 0;
        for (int i = 0; i < probList.Count; i++) total += probList[i].weight;
        return PickByRoll(probList, Roll(total));
    }

    /// <summary>The same draw over key-value pairs (key = weight).</summary>
    public static T? GenerateProbResult<T>(IReadOnlyList<KeyValuePair<int, T>> probList)
    {
        if (probList.Count == 0) return default;
        long total = 0;
        for (int i = 0; i < probList.Count; i++) total += probList[i].Key;
        long r = Roll(total);
        long running = 0;
        for (int i = 0; i < probList.Count; i++)
        {
            running += probList[i].Key;
            if (running >= r) return probList[i].Value;
        }
        return probList[^1].Value;
    }

    /// <summary>The item a given roll picks (the walk of <see cref="GenerateProbResult{T}(IReadOnlyList{ValueTuple{int, T}})"/>).</summary>
    public static T? PickByRoll<T>(IReadOnlyList<(int weight, T item)> probList, long roll)
    {
        if (probList.Count == 0) return default;
        long running = 0;
        for (int i = 0; i < probList.Count; i++)
        {
            running += probList[i].weight;
            if (running >= roll) return probList[i].item;
        }
        // Only reachable with negative weights: the running total ends below the roll.
        return probList[^1].item;
    }

    private static long Roll(long total) => total <= 0 ? 0 : RandOf(World.Current).NextInt64(total);
}
