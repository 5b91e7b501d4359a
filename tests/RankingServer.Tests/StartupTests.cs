/*
 * Checks how the server treats its storage at start, how it stops, and what a change of month does
 * to the ranking. Refused starts go through Run, which launches the built server as a child
 * process and hands back its exit code and output. The season test hosts the server inside the
 * test process instead, because it has to move the server's clock while it runs. All database
 * files lie in one temporary folder that Dispose removes.
 */
using System.Diagnostics;
using System.Net;
using Kestrel.RankingServer.Testing;
using Microsoft.Data.Sqlite;

namespace Kestrel.RankingServer.Tests;

/// <summary>What the server does with its storage at start, and the seasons as they turn.</summary>
public class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a folder.
    /// </summary>
    readonly string m_folder = Directory.CreateTempSubdirectory("kestrel-ranking-start-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so the folder may
        // stay behind.
        try { Directory.Delete(m_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Only for arguments that make the server end by itself; one that starts serving runs into the
    /// time limit and fails the test.
    /// </summary>
    static (int Exit, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(RankingServerProcess.ServerAssembly);
        psi.ArgumentList.Add("--urls");
        // Port 0 lets the system pick a free port, so runs side by side do not collide.
        psi.ArgumentList.Add("http://127.0.0.1:0");
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits the test's environment, where this variable may name a PostgreSQL
        // server that the arguments did not ask for.
        psi.Environment.Remove(ServerSettings.PostgresVariable);
        using var p = Process.Start(psi)!;
        // Both streams are read before the wait begins: a child that fills an unread pipe blocks
        // and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the server did not stop: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void Storage_that_cannot_be_used_stops_the_server_with_a_message_and_is_left_as_it_was()
    {
        string notADatabase = Path.Combine(m_folder, "notes.db");
        File.WriteAllText(notADatabase, "these are not the players you are looking for, and this line is long enough to be a header");
        var newer = Path.Combine(m_folder, "newer.db");
        // Without pooling the file is closed on dispose, before the server opens it.
        using (var c = new SqliteConnection($"Data Source={newer};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // SQLite stores user_version without using it; the server reads it as the format
            // number, and 99 is above its own.
            cmd.CommandText = "PRAGMA user_version = 99";
            cmd.ExecuteNonQuery();
        }
        // Exit code 1 stands for storage that cannot be used and 2 for a wrong command line.
        // Timeout=3 keeps the failing PostgreSQL connection well inside Run's 60 seconds.
        foreach (var (args, exit, message) in new (string[], int, string)[]
        {
            (["--database", notADatabase], 1, $"the ranking database {notADatabase} cannot be used"),
            (["--database", newer], 1, "was made by a newer server (format 99)"),
            (["--database", Path.Combine(m_folder, "no such folder", "r.db")], 1, "does not exist"),
            (["--postgres", "Host=127.0.0.1;Port=1;Timeout=3;Username=u;Password=hunter2secret"], 1, "the PostgreSQL ranking database 127.0.0.1:1/"),
            (["--colour", "blue"], 2, "unknown option \"--colour\""),
        })
        {
            var (code, output) = Run(args);
            Assert.True(code == exit && output.Contains(message), $"{string.Join(' ', args)}: exit {code}\n{output}");
            // Lines of a .NET stack trace begin this way, so the user must get a message and not a
            // raw exception.
            Assert.DoesNotContain("   at ", output);
            // The PostgreSQL message names host and port, but the password from the same
            // connection string must not appear.
            Assert.DoesNotContain("hunter2secret", output);
        }
        Assert.StartsWith("these are not the players", File.ReadAllText(notADatabase));
        Assert.Contains("--season-months", Run("--help").Output);
    }

    [Fact]
    public async Task A_server_started_by_a_test_stops_when_the_test_process_goes()
    {
        await using var server = await RankingServerProcess.StartAsync(["--database", Path.Combine(m_folder, "r.db")]);
        // The system closes a process's pipes when it dies, so closing the server's input plays
        // the test's end; 0 means an orderly stop.
        Assert.Equal(0, await server.CloseInputAndWaitAsync(TimeSpan.FromSeconds(30)));
    }

    sealed class ManualClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        /// <summary>
        /// Only the date is under the test's control; timestamps for measuring elapsed time still
        /// come from the system.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public async Task A_new_season_starts_with_an_empty_list_and_the_own_row_at_zero()
    {
        // One minute before March ends in UTC, which is season 3.
        var clock = new ManualClock(DateTimeOffset.Parse("2026-03-31T23:59:00Z"));
        var settings = new ServerSettings
        {
            DatabaseFile = Path.Combine(m_folder, "seasons.db"),
            HostArguments = ["--urls", "http://127.0.0.1:0"],
            PlayerRequestsPerMinute = 0,
            AddressRequestsPerMinute = 0,
            Clock = clock,
        };
        await using var server = await RankingServerApp.StartAsync(settings);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var wire = new RankingWire(http);
        var ann = RankingWire.NewIdentity();
        var bob = RankingWire.NewIdentity();
        Assert.Equal(HttpStatusCode.OK, (await wire.UpdateAsync(ann.UserId, ann.Secret, "Ann", 10)).Status);
        Assert.Equal(HttpStatusCode.OK, (await wire.UpdateAsync(bob.UserId, bob.Secret, "Bob", 5)).Status);
        var march = (await wire.RankingAsync(ann.UserId, ann.Secret)).Rows!;
        // The ranked list comes first and the asking player's own row last, so Ann appears twice.
        Assert.Equal([("Ann", 10, 1, 3), ("Bob", 5, 2, 3), ("Ann", 10, 1, 3)], march.Select(r => (r.Nickname, r.Score, r.Rank, r.SeasonGroup)));

        clock.Now = DateTimeOffset.Parse("2026-04-01T00:00:01Z");
        var april = (await wire.RankingAsync(ann.UserId, ann.Secret)).Rows!;
        // No one has scored in April, so only the own row is left: the name is carried over, the
        // score is 0, and the rank is 1 with nobody ahead.
        Assert.Equal([("Ann", 0, 1, 4)], april.Select(r => (r.Nickname, r.Score, r.Rank, r.SeasonGroup)));

        Assert.Equal(HttpStatusCode.OK, (await wire.UpdateAsync(bob.UserId, bob.Secret, "Bob", 6)).Status);
        var later = (await wire.RankingAsync(ann.UserId, ann.Secret)).Rows!;
        // Bob's 5 from March no longer counts. Ann has no April score and is not in the list, but
        // her own row drops to 2 behind him.
        Assert.Equal([("Bob", 6, 1, 4), ("Ann", 0, 2, 4)], later.Select(r => (r.Nickname, r.Score, r.Rank, r.SeasonGroup)));
    }
}
