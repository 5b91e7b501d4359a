using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kestrel.RankingServer.Testing;

/// <summary>Where a test server keeps its ranking.</summary>
public enum RankingBackend
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A ranking server for one test: fresh storage (a new SQLite file in a temporary folder, or a new
/// PostgreSQL database), the server in its own process on a free loopback port, and everything removed
/// when disposed. It can be killed and started again on the same storage.
/// <code>
/// await using var server = await RankingTestServer.StartAsync(RankingBackend.Sqlite);
/// var http = new HttpClient { BaseAddress = server.BaseAddress };
/// </code>
/// Rate limits are off unless <paramref name="extraArguments"/> sets them (--player-limit N, --address-limit N).
/// </summary>
public sealed class RankingTestServer : IAsyncDisposable
{
    readonly string[] m_arguments;
    readonly Dictionary<string, string> m_environment = new();
    readonly string? m_folder;
    readonly TestDatabase? m_database;

    public RankingBackend Backend { get; }
    public RankingServerProcess Process { get; private set; } = null!;
    public Uri BaseAddress => Process.BaseAddress;

    /// <summary>The SQLite file, for <see cref="RankingBackend.Sqlite"/>.</summary>
    public string? DatabaseFile { get; }

    /// <summary>The PostgreSQL database's connection string, for <see cref="RankingBackend.Postgres"/>.</summary>
    public string? PostgresConnection => m_database?.ConnectionString;

    RankingTestServer(RankingBackend backend, string[] arguments, string? folder, string? file, TestDatabase? database)
    {
        Backend = backend;
        m_folder = folder;
        DatabaseFile = file;
        m_database = database;
        var args = new List<string>();
        if (file is not null) args.AddRange(["--database", file]);
        if (database is not null) m_environment[ServerSettings.PostgresVariable] = database.ConnectionString;
        if (!arguments.Contains("--player-limit")) args.AddRange(["--player-limit", "0"]);
        if (!arguments.Contains("--address-limit")) args.AddRange(["--address-limit", "0"]);
        args.AddRange(arguments);
        m_arguments = [.. args];
    }

    /// <summary>
    /// Starts a server on fresh storage. For PostgreSQL, without a server for the tests the calling
    /// skippable test is skipped (or, with CI set, fails): see <see cref="TestPostgres"/>.
    /// </summary>
    public static async Task<RankingTestServer> StartAsync(RankingBackend backend, params string[] extraArguments)
    {
        var server = await CreateAsync(backend, extraArguments);
        try
        {
            await server.StartAgainAsync();
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>Fresh storage without a server yet (to fill it first); <see cref="StartAgainAsync"/> starts it.</summary>
    public static async Task<RankingTestServer> CreateAsync(RankingBackend backend, params string[] extraArguments)
    {
        if (backend == RankingBackend.Postgres)
            return new RankingTestServer(backend, extraArguments, null, null, await TestPostgres.CreateDatabaseAsync());
        string folder = Directory.CreateTempSubdirectory("kestrel-ranking-").FullName;
        return new RankingTestServer(backend, extraArguments, folder, Path.Combine(folder, "ranking.db"), null);
    }

    /// <summary>Starts the server (again, after <see cref="KillAsync"/>) on the same storage.</summary>
    public async Task StartAgainAsync()
    {
        if (Process is { HasExited: false }) throw new InvalidOperationException("the server is still running");
        if (Process is not null) await Process.DisposeAsync();
        Process = await RankingServerProcess.StartAsync(m_arguments, m_environment);
    }

    /// <summary>Kills the server at once (SIGKILL).</summary>
    public Task KillAsync() => Process.KillAsync();

    /// <summary>A connection to the server's storage, for looking at it directly. The caller disposes it.</summary>
    public async Task<DbConnection> OpenStorageAsync()
    {
        DbConnection c = Backend == RankingBackend.Sqlite
            ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabaseFile, Pooling = false }.ToString())
            : new NpgsqlConnection(PostgresConnection);
        await c.OpenAsync();
        return c;
    }

    public async ValueTask DisposeAsync()
    {
        if (Process is not null) await Process.DisposeAsync();
        if (m_database is not null) await m_database.DisposeAsync();
        if (m_folder is not null)
        {
            try { Directory.Delete(m_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
