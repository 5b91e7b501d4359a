/*
 * Turns a command line into a running server and an exit code. RunAsync parses the settings, calls
 * StartAsync and waits for shutdown; StartAsync opens the store, has Build assemble the web
 * application around it, starts listening and returns a RunningServer. Ownership of the store
 * follows that path: StartAsync closes it if startup fails, and afterwards RunningServer closes it
 * once the application has stopped. StartAsync can also be called alone, without the console
 * messages and exit codes.
 */
using System.Data.Common;
using System.Threading.RateLimiting;
using Kestrel.RankingServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrel.RankingServer;

/// <summary>Builds, starts and runs the ranking server.</summary>
public static class RankingServerApp
{
    /// <summary>The command-line program: 0 after a normal stop, 1 when the database cannot be used, 2 for a wrong command line.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        // Looked for before parsing, so "--bogus --help" prints the usage and returns 0 instead of
        // failing on the unknown option.
        if (ServerSettings.WantsHelp(args))
        {
            Console.WriteLine(ServerSettings.Usage);
            return 0;
        }
        ServerSettings settings;
        try
        {
            settings = ServerSettings.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"ranking server: {e.Message}");
            return 2;
        }
        // SQLite is called synchronously on pool threads: have enough of them from the start rather than
        // waiting for the pool to add them one by one under the first burst.
        ThreadPool.GetMinThreads(out int workers, out int io);
        // Raises the minimum but does not lower it: 8 processors give at least 32 workers, and a
        // larger existing minimum stays. The I/O minimum is passed back unchanged.
        ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount * 4), io);
        RunningServer server;
        try
        {
            server = await StartAsync(settings);
        }
        catch (StoreOpenException e)
        {
            Console.Error.WriteLine($"ranking server: {e.Message}");
            return 1;
        }
        catch (IOException e)
        {
            // Typically the address is in use.
            Console.Error.WriteLine($"ranking server: cannot listen: {e.Message}");
            return 1;
        }
        // Leaving this block stops the application and closes the store, so both are done before 0
        // is returned.
        await using (server)
        {
            Console.WriteLine($"ranking server: {server.StoreDescription}");
            foreach (var url in server.Urls) Console.WriteLine($"ranking server listening on {url}");
            Console.Out.Flush();
            if (settings.StopWhenInputEnds)
            {
                var lifetime = server.App.Lifetime;
                // Not awaited, because the read can stay pending for the whole run and a stop by
                // another route must not wait for it.
                _ = Task.Run(async () =>
                {
                    var input = Console.OpenStandardInput();
                    var buffer = new byte[256];
                    try
                    {
                        // The bytes are thrown away; only the 0 that marks the end of input
                        // matters. A read that fails with IOException counts as the end too, and
                        // leads to the same stop.
                        while (await input.ReadAsync(buffer) > 0) { }
                    }
                    catch (IOException)
                    {
                    }
                    lifetime.StopApplication();
                });
            }
            await server.App.WaitForShutdownAsync();
        }
        return 0;
    }

    /// <summary>Opens the store the settings name and starts listening; the caller disposes the result.</summary>
    public static async Task<RunningServer> StartAsync(ServerSettings settings, CancellationToken cancel = default)
    {
        IRankingStore store;
        string description;
        if (settings.PostgresConnection is { } pg)
        {
            var p = await PostgresRankingStore.OpenAsync(pg, cancel);
            store = p;
            description = "ranking kept in PostgreSQL";
        }
        else
        {
            var s = SqliteRankingStore.Open(settings.DatabaseFile, settings.Clock);
            store = s;
            description = $"ranking kept in the SQLite file {s.File}";
        }
        // The store is open from here on but has no owner until RunningServer is returned, so a
        // failure in Build or StartAsync, such as an address in use, must close it before the
        // exception goes on to the caller.
        try
        {
            var app = Build(settings, store);
            await app.StartAsync(cancel);
            // Read only after the start, when the server has bound its addresses and a requested
            // port 0 has become a real one.
            var urls = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];
            return new RunningServer(app, store, description, urls);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Assembles the application without starting it. Middleware runs in the order added: forwarded
    /// headers first, so that the address limit counts the client and not its proxy, then the
    /// exception handler around everything after it, then the rate limiter, then the endpoints. The
    /// store is not registered as a service, so disposing the application does not close it.
    /// </summary>
    public static WebApplication Build(ServerSettings settings, IRankingStore store)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [.. settings.HostArguments] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-dd HH:mm:ss "; });
        // The request log would carry the query strings, and with them the players' secrets.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        // https:// addresses take their certificate from the configuration (Kestrel__Certificates__Default__*).
        builder.WebHost.UseKestrelHttpsConfiguration();
        AddRateLimits(builder.Services, settings);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kestrel.RankingServer");
        if (settings.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            // The options start with loopback entries in these lists; clearing both leaves just
            // the addresses from the settings.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var ip in settings.TrustedProxies) forwarded.KnownProxies.Add(ip);
            app.UseForwardedHeaders(forwarded);
        }
        app.Use(async (ctx, next) =>
        {
            // Exceptions pass through unanswered when the response has started, as its status can
            // no longer change, or when the client has gone.
            try
            {
                await next(ctx);
            }
            catch (Exception e) when (!ctx.Response.HasStarted && !ctx.RequestAborted.IsCancellationRequested)
            {
                // A short answer and the path only: the query string holds the player's secret.
                bool storage = e is DbException or TimeoutException or ObjectDisposedException || e.InnerException is DbException or TimeoutException;
                log.LogError(e, "{Path} failed", ctx.Request.Path.Value);
                // Drops what a handler had already set, such as the ContentLength of the JSON
                // body, which would not fit the short text.
                ctx.Response.Clear();
                await RankingEndpoints.TextAsync(ctx, storage ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError,
                    storage ? "ranking storage unavailable" : "server error");
            }
        });
        // Must agree with AddRateLimits, which registers nothing when both limits are 0;
        // UseRateLimiter needs those services.
        if (settings.PlayerRequestsPerMinute > 0 || settings.AddressRequestsPerMinute > 0) app.UseRateLimiter();

        // One instance serves both routes, so an update reaches the same list cache that ranking
        // requests read.
        var endpoints = new RankingEndpoints(store, settings);
        app.MapGet(RankingEndpoints.UpdatePath, endpoints.UpdateAsync);
        app.MapGet(RankingEndpoints.RankingPath, endpoints.RankingAsync);
        return app;
    }

    static void AddRateLimits(IServiceCollection services, ServerSettings settings)
    {
        var limiters = new List<PartitionedRateLimiter<HttpContext>>();
        // At least 8, otherwise twice the processors: 2 processors give 8, 16 give 32.
        int stripes = Math.Max(8, Environment.ProcessorCount * 2);
        // Requests without a remote address share one partition. At the default 1200 a bucket
        // holds 1200 tokens and regains (1200 + 59) / 60 = 20 a second.
        if (settings.AddressRequestsPerMinute > 0)
            limiters.Add(new StripedRateLimiter(ctx => ctx.Connection.RemoteIpAddress?.ToString() ?? "",
                PerMinute(settings.AddressRequestsPerMinute), stripes, settings.Clock));
        // The refill rounds up to whole tokens: a limit of 60 regains 1 a second, 61 regains 2.
        if (settings.PlayerRequestsPerMinute > 0)
            limiters.Add(new StripedRateLimiter(ctx =>
            {
                // A request without a well-formed id is answered 400 anyway; it makes no partition.
                var ids = ctx.Request.Query["user_id"];
                return ids.Count == 1 && ids[0] is { } id && RequestRules.IsToken(id) ? id : null;
            }, PerMinute(settings.PlayerRequestsPerMinute), stripes, settings.Clock));
        if (limiters.Count == 0) return;
        services.AddRateLimiter(o =>
        {
            // When chained, a request needs a permit from both limiters, asked in list order:
            // address, then player.
            o.GlobalLimiter = limiters.Count == 1 ? limiters[0] : PartitionedRateLimiter.CreateChained([.. limiters]);
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (ctx, cancel) =>
            {
                // The middleware has already set the 429 status when it calls this, so only the
                // type and text remain.
                ctx.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                return new ValueTask(ctx.HttpContext.Response.WriteAsync("too many requests\n", cancel));
            };
        });
    }

    /// <summary>A bucket of a minute's requests, refilled a sixtieth of them every second.</summary>
    static TokenBucketRateLimiterOptions PerMinute(int perMinute) => new()
    {
        TokenLimit = perMinute,
        TokensPerPeriod = Math.Max(1, (perMinute + 59) / 60),
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
    };
}

/// <summary>A started server: its addresses and its store. Disposing stops it and closes the store.</summary>
public sealed class RunningServer(WebApplication app, IRankingStore store, string storeDescription, IReadOnlyList<string> urls) : IAsyncDisposable
{
    public WebApplication App { get; } = app;
    public IRankingStore Store { get; } = store;
    public string StoreDescription { get; } = storeDescription;
    /// <summary>
    /// BaseAddress takes the first entry, so it needs at least one address here.
    /// </summary>
    public IReadOnlyList<string> Urls { get; } = urls;

    /// <summary>The first address with a slash at its end, ready for the request paths to be added.</summary>
    public Uri BaseAddress => new(Urls[0].TrimEnd('/') + "/");

    public async ValueTask DisposeAsync()
    {
        // Stopping comes first, to let running requests finish while the store is still open. The
        // finally block releases the application and the store even if stopping throws.
        try
        {
            await App.StopAsync();
        }
        finally
        {
            await App.DisposeAsync();
            await Store.DisposeAsync();
        }
    }
}
