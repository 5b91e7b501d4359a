/*
 * Seeds a fresh SQLite or PostgreSQL database with players, starts the ranking server on it and
 * measures how fast it answers ranking and update requests. Options.Parse settles the settings,
 * and the top-level loop hands each chosen store to Bench.RunAsync, which seeds, warms up, runs
 * both phases, stops the server and removes the database. The load comes from Phase (HttpClient
 * tasks) or WrkPhase (a wrk process running a generated Lua script). User ids, secrets, nicknames
 * and starting scores are computed from a player's index, so the seeding, the C# queries and the
 * Lua scripts must keep the same formulas.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Kestrel.RankingServer;
using Kestrel.RankingServer.Storage;
using Kestrel.RankingServer.Testing;
using Npgsql;

// A server with many registered players (one million by default), seeded straight into a fresh database,
// then a bounded time of ranking requests and a bounded time of updates from concurrent clients on
// loopback. Prints requests per second and p50/p99 latency for each, per store.
//
//   dotnet run -c Release --project bench/RankingLoad -- [--players N] [--seconds S] [--clients C]
//       [--store sqlite|postgres|both] [--postgres CONNECTION] [--client wrk|dotnet] [--player-limit N]
//
// The load comes from wrk when it is installed (Debian: apt-get install wrk), which leaves more of the
// machine to the server, else from .NET HttpClients.
//
// PostgreSQL needs a role that may create databases, from --postgres or KESTREL_TEST_POSTGRES; the bench
// makes its own database and drops it afterwards.
// The server runs with the per-address limit off (all the load comes from 127.0.0.1) and the per-player
// limit at its default: the clients spread their requests over all the players, so no player comes near it.

var options = Options.Parse(args);
Console.WriteLine($"ranking load: {options.Players:N0} players, {options.Seconds} s a phase, {options.Clients} connections from " +
                  $"{(options.Wrk is null ? "HttpClient" : "wrk")}, " +
                  $"{Environment.ProcessorCount} cores; server: --address-limit 0, --player-limit at its default (60)");
foreach (var store in options.Stores)
{
    // A store that fails with one of these exceptions is reported and the loop goes on to the
    // next; other exceptions end the program. The exit code is 0 in the reported case too.
    try
    {
        await Bench.RunAsync(store, options);
    }
    catch (Exception e) when (e is InvalidOperationException or NpgsqlException or IOException)
    {
        Console.WriteLine($"{store}: not measured: {e.Message}");
    }
}
return 0;

/// <summary>
/// Wrk is the path of the wrk program, and null means the load comes from HttpClient. MaxRequests
/// bounds only Phase, and ServerArgs are appended to the server's own command line.
/// </summary>
sealed record Options(int Players, int Seconds, int Clients, RankingBackend[] Stores, string? Postgres, long MaxRequests, string[] ServerArgs, string? Wrk)
{
    public static Options Parse(string[] args)
    {
        int players = 1_000_000, seconds = 10, clients = 64;
        string? postgres = Environment.GetEnvironmentVariable(TestPostgres.Variable);
        string store = "";
        var serverArgs = new List<string>();
        string client = "";
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so that the loop's own i++ then steps past it: for
            // "--players 500" i goes from 0 to 1 here, and the loop continues at 2.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--players": players = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                // Clamped rather than refused: 0 becomes 1 and 500 becomes 120.
                case "--seconds": seconds = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), 1, 120); break;
                case "--clients": clients = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), 1, 1024); break;
                case "--store": store = Next(); break;
                case "--postgres": postgres = Next(); break;
                case "--player-limit": serverArgs.AddRange(["--player-limit", Next()]); break;
                case "--client": client = Next(); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Without --store, the choice follows the connection string: both stores when there is
        // one, SQLite alone when there is none.
        var stores = store switch
        {
            "sqlite" => new[] { RankingBackend.Sqlite },
            "postgres" => [RankingBackend.Postgres],
            "both" or "" when postgres is not null => [RankingBackend.Sqlite, RankingBackend.Postgres],
            "" => [RankingBackend.Sqlite],
            _ => throw new ArgumentException($"--store {store}: sqlite, postgres or both"),
        };
        // Only --store postgres can arrive here without a connection, since the switch picks both
        // stores only when there is one.
        if (stores.Contains(RankingBackend.Postgres) && postgres is null)
            throw new ArgumentException($"PostgreSQL needs --postgres CONNECTION or {TestPostgres.Variable}");
        // Takes the first PATH folder that holds a file named wrk; null when there is none or PATH
        // is not set.
        string? wrk = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "wrk")).FirstOrDefault(File.Exists);
        // A missing wrk is an error only when it was asked for by name; with no --client it
        // quietly means HttpClient.
        wrk = client switch
        {
            "dotnet" => null,
            "wrk" => wrk ?? throw new ArgumentException("--client wrk: wrk is not installed (Debian: apt-get install wrk)"),
            "" => wrk,
            _ => throw new ArgumentException($"--client {client}: wrk or dotnet"),
        };
        // However fast the machine, a phase sends at most this many requests (the .NET clients; wrk is bounded by time).
        return new Options(players, seconds, clients, stores, postgres, MaxRequests: 5_000_000L, [.. serverArgs], wrk);
    }
}

static class Bench
{
    const int Season = 1;   // the server runs with one season: --season-months 0
    /// <summary>
    /// Given to the server as its highest score and used by both update generators. Seeded scores
    /// stay below MaxScore - 20 = 280, so each player starts with room for at least 21 raises.
    /// </summary>
    const int MaxScore = 300;

    public static async Task RunAsync(RankingBackend backend, Options o)
    {
        string? folder = null;
        string? dbName = null;
        var serverArgs = new List<string> { "--address-limit", "0", "--season-months", "0", "--max-score", MaxScore.ToString(CultureInfo.InvariantCulture) };
        serverArgs.AddRange(o.ServerArgs);
        var env = new Dictionary<string, string>();
        IRankingStore store;
        string? pgConnection = null;
        if (backend == RankingBackend.Sqlite)
        {
            folder = Directory.CreateTempSubdirectory("kestrel-ranking-bench-").FullName;
            string file = Path.Combine(folder, "ranking.db");
            serverArgs.AddRange(["--database", file]);
            store = SqliteRankingStore.Open(file);
        }
        else
        {
            // The "N" format is 32 hex digits without hyphens, so the name can stand unquoted in
            // the SQL, and each run gets a database of its own.
            dbName = "ranking_bench_" + Guid.NewGuid().ToString("N");
            await AdminAsync(o.Postgres!, $"CREATE DATABASE {dbName}");
            pgConnection = new NpgsqlConnectionStringBuilder(o.Postgres!) { Database = dbName }.ConnectionString;
            // The server gets its connection string through its environment, while SQLite's file
            // goes on the command line.
            env[ServerSettings.PostgresVariable] = pgConnection;
            store = await PostgresRankingStore.OpenAsync(pgConnection);
        }
        try
        {
            // Filled by Seed while the import enumerates it, then raised by UpdateQuery. The wrk
            // scripts can't see this array and work the same scores out by formula.
            var scores = new int[o.Players];
            var seedClock = Stopwatch.StartNew();
            // The store is disposed before the server starts, so the server is the one using the
            // database during the measurement.
            await using (store)
                await store.ImportAsync(Seed(o.Players, scores), Season);
            Console.WriteLine($"{backend}: seeded {o.Players:N0} players in {seedClock.Elapsed.TotalSeconds:0.0} s");

            await using var server = await RankingServerProcess.StartAsync(serverArgs, env);
            using var http = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = o.Clients,
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
                UseProxy = false,
            }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };

            // An unprinted two-second warm-up, through HttpClient even when wrk does the
            // measuring. It draws from Random.Shared because the clients' own generators restart
            // from the same seeds in each phase: using them would warm up exactly the players the
            // ranking phase asks for first.
            await Phase(http, o with { Seconds = 2 }, (_, _) => RankingQuery(o.Players, Random.Shared), print: null);
            if (o.Wrk is { } wrk)
            {
                // Rankings are measured before updates, so they run against the scores as seeded.
                await WrkPhase(wrk, server.BaseAddress, o, RankingScript(o.Players), $"{backend} ranking");
                await WrkPhase(wrk, server.BaseAddress, o, UpdateScript(o.Players), $"{backend} updates");
            }
            else
            {
                await Phase(http, o, (_, r) => RankingQuery(o.Players, r), $"{backend} ranking");
                await Phase(http, o, (_, r) => UpdateQuery(scores, r), $"{backend} updates");
            }
            await server.KillAsync();
            // Counts warnings as well as failures, taken from the server's log after it was
            // stopped; the first is cut to 300 characters.
            var failures = server.Output.Split('\n').Where(l => l.Contains(" fail: ") || l.Contains(" warn: ")).ToArray();
            if (failures.Length > 0)
                Console.WriteLine($"{backend}: the server logged {failures.Length} failures, the first: {failures[0][..Math.Min(300, failures[0].Length)]}");
        }
        finally
        {
            // Runs after the server has been disposed, as its scope ends with the try block.
            // Pooled connections are closed first because PostgreSQL won't drop a database with
            // open sessions; FORCE ends those that remain.
            NpgsqlConnection.ClearAllPools();
            if (dbName is not null) await AdminAsync(o.Postgres!, $"DROP DATABASE IF EXISTS {dbName} WITH (FORCE)");
            if (folder is not null) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Index 42 gives "bench0000042". The Lua scripts write the same seven digits with %07d, and a
    /// mismatch would make them ask for players that were never seeded.
    /// </summary>
    static string UserId(int i) => "bench" + i.ToString("D7", CultureInfo.InvariantCulture);
    static string Secret(int i) => "secret" + i.ToString("D7", CultureInfo.InvariantCulture);

    /// <summary>A seeded player's score: spread over the stages by a formula the wrk script repeats.</summary>
    static int SeedScore(int i) => (int)((i * 7919L) % (MaxScore - 20));

    /// <summary>Players with scores spread over the stages, each with a salted hash of its secret (fixed seed).</summary>
    static IEnumerable<ImportedPlayer> Seed(int count, int[] scores)
    {
        // The fixed seed gives the same salts on each run.
        var random = new Random(20261224);
        for (int i = 0; i < count; i++)
        {
            // Index 1 gives 7919 % 280 = 79 and index 2 gives 158. The product is taken as a long
            // because it passes the int range from an index of about 271,000.
            int score = SeedScore(i);
            scores[i] = score;
            var salt = new byte[SecretHash.SaltLength];
            random.NextBytes(salt);
            yield return new ImportedPlayer(UserId(i), salt, SecretHash.Compute(salt, Secret(i)), "p" + (i % 100000).ToString(CultureInfo.InvariantCulture), score);
        }
    }

    static string RankingQuery(int players, Random r)
    {
        // The upper bound is exclusive, so i is always a seeded index.
        int i = r.Next(players);
        return RankingWire.RankingQuery(UserId(i), Secret(i));
    }

    /// <summary>A random player one stage further; players at the last stage are passed over.</summary>
    static string UpdateQuery(int[] scores, Random r)
    {
        while (true)
        {
            int i = r.Next(scores.Length);
            // The atomic increment claims the score, so two clients that pick the same player send
            // different scores. From 299 the claim is 300 and is sent; the next gives 301, and
            // another player is drawn.
            int score = Interlocked.Increment(ref scores[i]);
            if (score > MaxScore) continue;
            return RankingWire.UpdateQuery(UserId(i), Secret(i), "p" + (i % 100000).ToString(CultureInfo.InvariantCulture), score);
        }
    }

    static async Task Phase(HttpClient http, Options o, Func<int, Random, string> next, string? print)
    {
        // The deadline is checked only before a request is sent, so those in flight still finish
        // after it. The rate is therefore worked out from the time measured at the end, not from
        // o.Seconds.
        var until = Stopwatch.GetTimestamp() + (long)(o.Seconds * (double)Stopwatch.Frequency);
        long sent = 0, errors = 0;
        var statuses = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        var latencies = new List<long>[o.Clients];
        var start = Stopwatch.GetTimestamp();
        // Each client waits for its reply before sending again, so at most o.Clients requests are
        // in flight, which matches the handler's connection limit.
        await Task.WhenAll(Enumerable.Range(0, o.Clients).Select(c => Task.Run(async () =>
        {
            var r = new Random(1000 + c);
            // Each task adds only to its own list, so timing needs no lock; the lists are joined
            // after all tasks have ended.
            var mine = latencies[c] = new List<long>(1 << 16);
            // The request budget is shared by all clients. The time is tested first, so a client
            // stopped by the clock takes nothing from it.
            while (Stopwatch.GetTimestamp() < until && Interlocked.Increment(ref sent) <= o.MaxRequests)
            {
                string query = next(c, r);
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    using var reply = await http.GetAsync(query, HttpCompletionOption.ResponseContentRead);
                    if (reply.StatusCode != HttpStatusCode.OK)
                    {
                        Interlocked.Increment(ref errors);
                        statuses.AddOrUpdate(((int)reply.StatusCode).ToString(CultureInfo.InvariantCulture), 1, (_, n) => n + 1);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // A request that outlasts the client's 10 s timeout arrives here as
                    // TaskCanceledException and is counted under that name.
                    Interlocked.Increment(ref errors);
                    statuses.AddOrUpdate(e.GetType().Name, 1, (_, n) => n + 1);
                }
                // Failed requests are timed too, so they count in both the rate and the
                // percentiles.
                mine.Add(Stopwatch.GetTimestamp() - t0);
            }
        })));
        double seconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        if (print is null) return;
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        // Picks the sorted sample at index q * n, rounded down, and turns ticks into milliseconds:
        // with 1,000 samples p50 is index 500. No samples gives 0.
        double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"{print,-18} {all.Length / seconds,9:N0} req/s   p50 {Ms(0.50),6:0.00} ms   p99 {Ms(0.99),6:0.00} ms   " +
                          $"({all.Length:N0} requests in {seconds:0.0} s, {errors:N0} not answered 200{(errors > 0 ? ": " + string.Join(", ", statuses.Select(kv => $"{kv.Key} x{kv.Value}")) : "")})");
    }

    /// <summary>
    /// wrk gives each thread its own Lua state, so setup hands each a different tid, and init seeds
    /// from it to keep threads from asking for the same players in step. Lua's math.random includes
    /// both ends, hence players - 1. With $$ only double braces are filled in, which leaves single
    /// ones to Lua.
    /// </summary>
    static string RankingScript(int players) => $$"""
        local counter = 0
        function setup(thread)
          thread:set("tid", counter)
          counter = counter + 1
        end
        function init(args)
          math.randomseed(7 + tid)
        end
        request = function()
          local i = math.random(0, {{players - 1}})
          return wrk.format("GET", string.format("/user_ranking_dev?user_id=bench%07d&user_secret=secret%07d", i, i))
        end
        """;

    /// <summary>
    /// Each wrk thread raises random players one stage at a time from the seeded scores, keeping what it
    /// sent; two threads seldom pick the same one of a million (and a repeat is answered 200 all the same).
    /// </summary>
    static string UpdateScript(int players) => $$"""
        local counter = 0
        function setup(thread)
          thread:set("tid", counter)
          counter = counter + 1
        end
        function init(args)
          math.randomseed(11 + tid)
          scores = {}
        end
        request = function()
          while true do
            local i = math.random(0, {{players - 1}})
            local s = (scores[i] or ((i * 7919) % {{MaxScore - 20}})) + 1
            if s <= {{MaxScore}} then
              scores[i] = s
              return wrk.format("GET", string.format("/user_update_dev?user_id=bench%07d&user_secret=secret%07d&nickname=p%d&score=%d", i, i, i % 100000, s))
            end
            scores[i] = s
          end
        end
        """;

    static async Task WrkPhase(string wrk, Uri server, Options o, string script, string print)
    {
        string file = Path.Combine(Path.GetTempPath(), $"ranking-load-{Guid.NewGuid():N}.lua");
        await File.WriteAllTextAsync(file, script);
        try
        {
            var psi = new ProcessStartInfo(wrk) { RedirectStandardOutput = true, RedirectStandardError = true };
            // wrk refuses fewer connections than threads, so the thread count drops with the
            // clients: 64 clients use 8 threads, 4 clients use 4. The 10 s timeout equals the
            // HttpClient's.
            foreach (var a in new[] { "-t", Math.Min(8, o.Clients).ToString(CultureInfo.InvariantCulture), "-c", o.Clients.ToString(CultureInfo.InvariantCulture),
                                      "-d", $"{o.Seconds}s", "--timeout", "10s", "--latency", "-s", file, server.ToString().TrimEnd('/') })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Read to its end before waiting for the exit, since wrk would block on a full pipe
            // and never finish.
            string output = await p.StandardOutput.ReadToEndAsync();
            string errors = await p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            double Latency(string q)
            {
                // Matches a line holding just the percentile and its value, so percentages
                // elsewhere in wrk's tables are passed over. The result is in milliseconds:
                // "250.00us" gives 0.25 and "1.20s" gives 1200. A missing line gives NaN.
                var m = System.Text.RegularExpressions.Regex.Match(output, $@"^\s*{q}%\s+([\d.]+)(us|ms|s)\s*$", System.Text.RegularExpressions.RegexOptions.Multiline);
                if (!m.Success) return double.NaN;
                double v = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                return m.Groups[2].Value switch { "us" => v / 1000, "s" => v * 1000, _ => v };
            }
            var rate = System.Text.RegularExpressions.Regex.Match(output, @"Requests/sec:\s+([\d.]+)");
            var total = System.Text.RegularExpressions.Regex.Match(output, @"(\d+) requests in ([\d.]+)s");
            // wrk prints this line and the socket errors only when there were some, so no match
            // means none.
            var non2xx = System.Text.RegularExpressions.Regex.Match(output, @"Non-2xx or 3xx responses: (\d+)");
            var socket = System.Text.RegularExpressions.Regex.Match(output, @"Socket errors: (.*)");
            // Without a rate there is no result. The exception reaches the top-level loop, which
            // prints wrk's own output as the reason this store was not measured.
            if (!rate.Success) throw new InvalidOperationException($"wrk said:\n{output}{errors}");
            Console.WriteLine($"{print,-18} {double.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture),9:N0} req/s   p50 {Latency("50"),6:0.00} ms   p99 {Latency("99"),6:0.00} ms   " +
                              $"({long.Parse(total.Groups[1].Value, CultureInfo.InvariantCulture):N0} requests in {total.Groups[2].Value} s, " +
                              $"{(non2xx.Success ? non2xx.Groups[1].Value : "0")} not answered 200{(socket.Success ? "; socket errors " + socket.Groups[1].Value : "")})");
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Connects to the database named in the given connection string, not the bench's own, because
    /// PostgreSQL can't drop the database a session is connected to. No transaction is opened, as
    /// CREATE and DROP DATABASE refuse to run inside one.
    /// </summary>
    static async Task AdminAsync(string admin, string sql)
    {
        await using var c = new NpgsqlConnection(admin);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);   // database names made here, not outside input
        await cmd.ExecuteNonQueryAsync();
    }
}
