using System.Diagnostics;
using System.Net;
using Kestrel.RankingServer.Testing;

namespace Kestrel.RankingServer.Tests;

/// <summary>The server killed with SIGKILL in the middle of a burst of updates.</summary>
public class KillTests
{
    [SkippableTheory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task No_update_answered_with_success_is_lost_when_the_server_is_killed(RankingBackend backend)
    {
        await using var s = await Served.StartAsync(backend, "--max-score", "1000000");
        const int Players = 24;
        var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(i => s.RegisterAsync($"k{i}", 0)));
        var acknowledged = new int[Players];
        var sent = new int[Players];
        int answered = 0;
        using var stop = new CancellationTokenSource();
        var burst = Enumerable.Range(0, Players).Select(i => Task.Run(async () =>
        {
            // Each player reports ever higher scores, one after another, until the server is gone; each in a
            // range of its own, so that they do not all queue for the same rows of the per-score counts.
            for (int score = 1 + i * 10_000; !stop.IsCancellationRequested && score < (i + 1) * 10_000; score++)
            {
                Volatile.Write(ref sent[i], score);
                WireReply reply;
                try
                {
                    reply = await s.Wire.UpdateAsync(players[i].Id, players[i].Secret, "", score);
                }
                catch (HttpRequestException)
                {
                    return;
                }
                if (reply.Status != HttpStatusCode.OK) return;
                Volatile.Write(ref acknowledged[i], score);
                Interlocked.Increment(ref answered);
            }
        })).ToArray();

        // Kill once the burst is well under way, while updates are in flight.
        var clock = Stopwatch.StartNew();
        while (Volatile.Read(ref answered) < 2000 && clock.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(10);
        await s.Server.KillAsync();
        int answeredBeforeKill = Volatile.Read(ref answered);
        await Task.WhenAll(burst).WaitAsync(TimeSpan.FromSeconds(60));
        stop.Cancel();
        Assert.True(answeredBeforeKill >= 2000, $"only {answeredBeforeKill} updates were answered before the kill");
        Console.WriteLine($"{backend}: {answeredBeforeKill} updates answered in {clock.Elapsed.TotalSeconds:0.0} s before the kill");

        await s.RestartAsync();
        for (int i = 0; i < Players; i++)
        {
            var own = (await s.RankingAsync(players[i]))[^1];
            Assert.True(own.Score >= acknowledged[i], $"player {i}: {acknowledged[i]} was answered with success, {own.Score} is stored");
            Assert.True(own.Score <= sent[i], $"player {i}: {own.Score} is stored but only {sent[i]} was sent");
        }
        await Storage.AssertCountsMatchAsync(s.Server);
        // The restarted server takes updates again.
        Assert.Equal(HttpStatusCode.OK, (await s.Wire.UpdateAsync(players[0].Id, players[0].Secret, "", 999_999)).Status);
    }
}

/// <summary>The database going away under a running server.</summary>
public class StorageFailureTests
{
    [SkippableFact]
    public async Task A_database_that_went_away_gets_503_with_a_short_message_and_the_server_recovers()
    {
        await using var s = await Served.StartAsync(RankingBackend.Postgres);
        var me = await s.RegisterAsync("Kept", 12);
        string admin = TestPostgres.RequireAdminConnection();
        string database = new Npgsql.NpgsqlConnectionStringBuilder(s.Server.PostgresConnection).Database!;
        // Every connection of the server is cut, and new ones are refused while the database is closed.
        await using (var c = new Npgsql.NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand(
                $"ALTER DATABASE {database} ALLOW_CONNECTIONS false; SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{database}'", c);
            await cmd.ExecuteNonQueryAsync();
        }
        foreach (var reply in new[] { await s.Wire.UpdateAsync(me.Id, me.Secret, "Kept", 13), await s.Wire.RankingAsync(me.Id, me.Secret) })
        {
            Assert.True(reply.Status == HttpStatusCode.ServiceUnavailable, reply.ToString());
            Assert.Equal("ranking storage unavailable\n", reply.Body);
        }
        await using (var c = new Npgsql.NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand($"ALTER DATABASE {database} ALLOW_CONNECTIONS true", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var own = (await s.RankingAsync(me))[^1];
        Assert.Equal(("Kept", 12), (own.Nickname, own.Score));
    }
}
