using System.Globalization;
using System.Net;

namespace Kestrel.RankingServer;

/// <summary>Everything the server can be told on its command line.</summary>
public sealed record ServerSettings
{
    /// <summary>The game's last stage: the highest score a player can report.</summary>
    public const int GameLastStage = 300;

    /// <summary>The number of best players a ranking reply lists before the requester's own row.</summary>
    public const int ListLength = 100;

    public string DatabaseFile { get; init; } = "ranking.db";

    /// <summary>When set, PostgreSQL holds the ranking instead of <see cref="DatabaseFile"/>.</summary>
    public string? PostgresConnection { get; init; }

    public int MaxScore { get; init; } = GameLastStage;
    public SeasonCalendar Seasons { get; init; } = SeasonCalendar.Default;

    /// <summary>Requests one player may make per minute; 0 turns the limit off.</summary>
    public int PlayerRequestsPerMinute { get; init; } = 60;

    /// <summary>Requests one client address may make per minute; 0 turns the limit off.</summary>
    public int AddressRequestsPerMinute { get; init; } = 1200;

    /// <summary>
    /// How long a server keeps the list of best players before reading it again. Changes made through this
    /// server show at once; with several servers on one database, a change made through another shows
    /// within this time.
    /// </summary>
    public TimeSpan ListCacheTime { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Proxies (load balancers) whose X-Forwarded-For header names the client's address.</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>Arguments for ASP.NET Core itself (<c>--urls</c>, <c>--environment</c>).</summary>
    public IReadOnlyList<string> HostArguments { get; init; } = [];

    /// <summary>Stop when standard input ends: a test harness's server then ends with the harness however it ends.</summary>
    public bool StopWhenInputEnds { get; init; }

    /// <summary>The clock seasons are read from; tests set their own.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public const string PostgresVariable = "RANKING_POSTGRES";

    public const string Usage = """
        Petforge Meadow ranking server.

        Usage: dotnet run --project src/RankingServer -- [options]

          --urls URLS             where to listen, as ASP.NET Core takes it (default http://localhost:5000);
                                  several separated by ';', e.g. "http://127.0.0.1:8080;https://0.0.0.0:8443"
          --database FILE         the SQLite file that holds the ranking (default ranking.db), made when missing
          --postgres CONNECTION   use this PostgreSQL database instead (an Npgsql connection string); the
                                  variable RANKING_POSTGRES can give it instead, keeping a password off the
                                  command line
          --max-score N           the highest score a player can report, the game's last stage (default 300)
          --season-start YYYY-MM  the month season 1 starts in, UTC (default 2026-01)
          --season-months N       calendar months per season (default 1); 0 for one season without end
          --player-limit N        requests per minute one player may make (default 60); 0 for no limit
          --address-limit N       requests per minute one client address may make (default 1200); 0 for no limit
          --list-cache-ms N       how long the list of best players is kept before it is read again
                                  (default 1000); changes through this server show at once
          --trust-proxy ADDRESS   a load balancer whose X-Forwarded-For names the client (may be repeated)
          --environment NAME      ASP.NET Core's environment name
          --stop-when-input-ends  stop when standard input is closed (for test harnesses that start the server)
          -h, --help              this text

        Exit codes: 0 after a normal stop, 1 when the database cannot be opened, 2 for a wrong command line.
        """;

    /// <summary>Reads a command line; throws <see cref="ArgumentException"/> with a message for a wrong one.</summary>
    public static ServerSettings Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var s = new ServerSettings();
        var host = new List<string>();
        var proxies = new List<IPAddress>();
        string? database = null, postgres = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count) throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--urls":
                case "--environment":
                    host.Add(arg);
                    host.Add(Value());
                    break;
                case "--database":
                    database = Value();
                    if (database.Length == 0) throw new ArgumentException("--database needs a file name");
                    break;
                case "--postgres":
                    postgres = Value();
                    if (postgres.Length == 0) throw new ArgumentException("--postgres needs a connection string");
                    break;
                case "--max-score":
                    s = s with { MaxScore = Number(arg, Value(), 0, int.MaxValue - 1) };
                    break;
                case "--season-start":
                    s = s with { Seasons = ParseMonth(Value()) with { MonthsPerSeason = s.Seasons.MonthsPerSeason } };
                    break;
                case "--season-months":
                    s = s with { Seasons = s.Seasons with { MonthsPerSeason = Number(arg, Value(), 0, 1200) } };
                    break;
                case "--player-limit":
                    s = s with { PlayerRequestsPerMinute = Number(arg, Value(), 0, int.MaxValue) };
                    break;
                case "--address-limit":
                    s = s with { AddressRequestsPerMinute = Number(arg, Value(), 0, int.MaxValue) };
                    break;
                case "--list-cache-ms":
                    s = s with { ListCacheTime = TimeSpan.FromMilliseconds(Number(arg, Value(), 0, 3_600_000)) };
                    break;
                case "--stop-when-input-ends":
                    if (inline is not null) throw new ArgumentException("--stop-when-input-ends takes no value");
                    s = s with { StopWhenInputEnds = true };
                    break;
                case "--trust-proxy":
                    string a = Value();
                    if (!IPAddress.TryParse(a, out var ip)) throw new ArgumentException($"--trust-proxy: \"{a}\" is not an IP address");
                    proxies.Add(ip);
                    break;
                default:
                    throw new ArgumentException($"unknown option \"{args[i]}\" (--help lists the options)");
            }
        }
        postgres ??= environment(PostgresVariable) is { Length: > 0 } fromEnv ? fromEnv : null;
        if (postgres is not null && database is not null)
            throw new ArgumentException("give either --database or --postgres, not both");
        return s with
        {
            DatabaseFile = database ?? s.DatabaseFile,
            PostgresConnection = postgres,
            HostArguments = host,
            TrustedProxies = proxies,
        };
    }

    public static bool WantsHelp(IReadOnlyList<string> args) => args.Any(a => a is "-h" or "--help");

    static int Number(string option, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new ArgumentException($"{option}: \"{text}\" is not a whole number from {min} to {max}");
        return n;
    }

    static SeasonCalendar ParseMonth(string text)
    {
        if (!DateTime.TryParseExact(text, "yyyy-MM", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
            throw new ArgumentException($"--season-start: \"{text}\" is not a month written YYYY-MM");
        return new SeasonCalendar(d.Year, d.Month, 1);
    }
}
