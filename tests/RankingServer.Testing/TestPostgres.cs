using Xunit;
using Npgsql;

namespace Kestrel.RankingServer.Testing;

/// <summary>
/// The PostgreSQL server the tests use, named by the connection string in KESTREL_TEST_POSTGRES (a role
/// that may create databases; .ci/run starts one and sets it). Each test gets a database of its own.
/// Without the variable the PostgreSQL tests are skipped with the reason, except when CI is set: a CI
/// run never passes with them left out.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "KESTREL_TEST_POSTGRES";

    public static string? AdminConnection =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } cs ? cs : null;

    public static string SkipReason => $"skipped: no PostgreSQL for the tests ({Variable} is not set; .ci/run starts one)";

    /// <summary>Skips the calling [SkippableFact] or [SkippableTheory] when there is no server, or fails it under CI.</summary>
    public static string RequireAdminConnection()
    {
        if (AdminConnection is { } cs) return cs;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            throw new InvalidOperationException($"{Variable} is not set and CI is set: the PostgreSQL tests cannot run, so they fail");
        Skip.If(true, SkipReason);
        throw new InvalidOperationException(SkipReason);   // not reached
    }

    /// <summary>A new empty database, dropped again when disposed.</summary>
    public static async Task<TestDatabase> CreateDatabaseAsync()
    {
        string admin = RequireAdminConnection();
        string name = "ranking_test_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);   // a name made here, not outside input
            await cmd.ExecuteNonQueryAsync();
        }
        var csb = new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = false };
        return new TestDatabase(admin, name, csb.ConnectionString);
    }
}

public sealed class TestDatabase(string admin, string name, string connectionString) : IAsyncDisposable
{
    public string Name { get; } = name;
    public string ConnectionString { get; } = connectionString;

    public async ValueTask DisposeAsync()
    {
        try
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(admin);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {Name} WITH (FORCE)", c);
            await cmd.ExecuteNonQueryAsync();
        }
        catch (NpgsqlException)
        {
            // Left behind on a server that went away; the CI's server is thrown away after the run.
        }
    }
}
