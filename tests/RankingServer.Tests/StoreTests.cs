using Kestrel.RankingServer.Storage;

namespace Kestrel.RankingServer.Tests;

/// <summary>The SQLite store used directly, many requests at once.</summary>
public class StoreTests
{
    [Fact]
    public async Task Many_lookups_at_once_each_get_their_own_player()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-ranking-store-").FullName;
        try
        {
            await using var store = SqliteRankingStore.Open(Path.Combine(folder, "r.db"));
            var salt = SecretHash.NewSalt();
            await store.ImportAsync(Enumerable.Range(0, 200).Select(i =>
                new ImportedPlayer($"u{i}", salt, SecretHash.Compute(salt, "s"), $"n{i}", i % 50)), season: 1);
            // Readers go back to a pool after each lookup; one handed on while still in use fails another lookup.
            await Task.WhenAll(Enumerable.Range(0, 48).Select(t => Task.Run(async () =>
            {
                var random = new Random(t);
                for (int k = 0; k < 4000; k++)
                {
                    int i = random.Next(200);
                    var found = await store.FindAsync($"u{i}", 1);
                    Assert.Equal(($"n{i}", i % 50, 4L * (49 - i % 50)), (found!.Nickname, found.Score, found.PlayersAhead));
                    if (k % 100 == 0) Assert.Equal(100, (await store.TopAsync(1, 100)).Count);
                }
            })));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
