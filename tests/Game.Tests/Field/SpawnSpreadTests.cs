using System.Numerics;

namespace Kestrel.Game.Tests.Field;

/// <summary>
/// Many pets summoned in a row (the summon button held down, a special burst, a restored field) come
/// spread over the spawn area instead of bunched together, and still inside it.
/// </summary>
public sealed class SpawnSpreadTests : FieldTest
{
    public SpawnSpreadTests() : base(540, 960) { }

    /// <summary>
    /// The mean distance from each point to its nearest neighbour over what that mean is for points thrown
    /// uniformly at random on the same area (the Clark–Evans ratio): about 1 for random points, higher for
    /// points that keep apart; and the smallest such distance over the same expected mean.
    /// </summary>
    private static (float ratio, float closest) Spread(IReadOnlyList<Vector3> points, float area)
    {
        float sum = 0f, closest = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            float nearest = float.MaxValue;
            for (int j = 0; j < points.Count; j++)
            {
                if (i == j) continue;
                float dx = points[i].X - points[j].X, dz = points[i].Z - points[j].Z;
                nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dz * dz));
            }
            sum += nearest;
            closest = MathF.Min(closest, nearest);
        }
        float expected = 0.5f * MathF.Sqrt(area / points.Count);
        return (sum / points.Count / expected, closest / expected);
    }

    private List<Vector3> SummonAtOnce(int count)
    {
        var at = new List<Vector3>();
        for (int i = 0; i < count; i++) at.Add(Field.SummonAnimalNoEvent(1 + i % 5, false)!.Transform.Position);
        return at;
    }

    /// <summary>Delayed summons started a few frames apart, so most are still on their way in when the next
    /// one picks its place; each pet's place is read the moment it comes.</summary>
    private List<Vector3> SummonDelayed(int count)
    {
        var at = new List<Vector3>();
        void Came(int id, bool _) => at.Add(Field.GetPets(id)![^1].Transform.Position);
        RavuDivAnimalSystem.SummonPetEvent += Came;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Field.SummonAnimal(1 + i % 5, true, 0);
                Host.RunFrames(2);
            }
            Assert.True(Host.RunUntil(() => at.Count == count, 600), $"only {at.Count} of {count} pets came");
        }
        finally { RavuDivAnimalSystem.SummonPetEvent -= Came; }
        return at;
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(150, false)]
    [InlineData(30, true)]
    [InlineData(150, true)]
    public void Pets_summoned_in_a_row_keep_apart_inside_the_spawn_area(int count, bool delayed)
    {
        Start();
        var min = Field.randomSpawnMinPosition;
        var max = Field.randomSpawnMaxPosition;
        var points = delayed ? SummonDelayed(count) : SummonAtOnce(count);

        Assert.Equal(count, points.Count);
        foreach (var p in points)
        {
            Assert.InRange(p.X, min.X, max.X);
            Assert.InRange(p.Z, min.Y, max.Y);
        }
        var (ratio, closest) = Spread(points, (max.X - min.X) * (max.Y - min.Y));
        Assert.True(ratio >= 1.4f, $"mean nearest-neighbour distance is only {ratio:0.00} of a random scatter's");
        Assert.True(closest >= 0.5f, $"two pets came {closest:0.00} of the mean spacing apart");
    }
}
