using System.Data.Common;
using System.Net;
using Kestrel.RankingServer.Testing;

namespace Kestrel.RankingServer.Tests;

public static class Backends
{
    /// <summary>Every test of the server's behaviour runs on both stores.</summary>
    public static TheoryData<RankingBackend> All => new() { RankingBackend.Sqlite, RankingBackend.Postgres };
}

/// <summary>A started test server with an HTTP client speaking the game's requests to it.</summary>
public sealed class Served : IAsyncDisposable
{
    public RankingTestServer Server { get; }
    public HttpClient Http { get; private set; }
    public RankingWire Wire { get; private set; }

    Served(RankingTestServer server)
    {
        Server = server;
        Http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Wire = new RankingWire(Http);
    }

    /// <summary>Starts the killed server again on its storage (on a new port) and talks to it from now on.</summary>
    public async Task RestartAsync()
    {
        await Server.StartAgainAsync();
        Http.Dispose();
        Http = new HttpClient { BaseAddress = Server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Wire = new RankingWire(Http);
    }

    public static async Task<Served> StartAsync(RankingBackend backend, params string[] args) =>
        new(await RankingTestServer.StartAsync(backend, args));

    /// <summary>A new player registered with this nickname and score.</summary>
    public async Task<(string Id, string Secret)> RegisterAsync(string nickname, int score)
    {
        var me = RankingWire.NewIdentity();
        var reply = await Wire.UpdateAsync(me.UserId, me.Secret, nickname, score);
        Assert.True(reply.Status == HttpStatusCode.OK, $"registering {nickname}: {reply}");
        return (me.UserId, me.Secret);
    }

    /// <summary>The ranking reply's rows, which must be an array.</summary>
    public async Task<IReadOnlyList<RankingRow>> RankingAsync((string Id, string Secret) who)
    {
        var reply = await Wire.RankingAsync(who.Id, who.Secret);
        Assert.True(reply.Status == HttpStatusCode.OK && reply.Rows is not null, $"ranking: {reply}");
        return reply.Rows!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
    }
}

public static class Storage
{
    /// <summary>Rows of a query on the server's storage, each as its column values.</summary>
    public static async Task<List<object[]>> QueryAsync(RankingTestServer server, string sql)
    {
        await using DbConnection c = await server.OpenStorageAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        var rows = new List<object[]>();
        await using var rd = await cmd.ExecuteReaderAsync();
        while (await rd.ReadAsync())
        {
            var row = new object[rd.FieldCount];
            rd.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Fails when the per-score counts disagree with the scores they count (a count left over from a
    /// score no player has any more counts only when it is 0).
    /// </summary>
    public static async Task AssertCountsMatchAsync(RankingTestServer server)
    {
        var wrong = await QueryAsync(server, """
            SELECT COALESCE(c.season, s.season), COALESCE(c.score, s.score), COALESCE(c.players, 0), COALESCE(s.n, 0)
            FROM score_counts c
            FULL OUTER JOIN (SELECT season, score, COUNT(*) AS n FROM scores GROUP BY season, score) s
              ON s.season = c.season AND s.score = c.score
            WHERE COALESCE(c.players, 0) <> COALESCE(s.n, 0)
            """);
        Assert.True(wrong.Count == 0, "counts disagree (season, score, counted, players): " +
            string.Join("; ", wrong.Select(r => string.Join(", ", r))));
    }
}
