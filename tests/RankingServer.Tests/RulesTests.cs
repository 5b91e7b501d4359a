/*
 * Exercises the season calendar, command-line settings, secret hashing, nickname rule, top-list
 * cache and rate limiter as plain objects in the test process. The cache tests put a stub store
 * behind TopListCache and judge it by how often the stub's TopAsync runs. Where timing matters, a
 * hand-moved StepClock decides how old a list or bucket is, and real waiting is left to
 * Eventually, which polls for work done in the background. Each test builds its own objects, but
 * the steps inside the cache and limiter tests build on the state left by the step before, so
 * their order matters.
 */
using System.Text.RegularExpressions;
using Kestrel.RankingServer.Storage;

namespace Kestrel.RankingServer.Tests;

/// <summary>The server's own rules and settings, without a server.</summary>
public class RulesTests
{
    /// <summary>
    /// Season 1 is January 2026 and each month adds one, so January 2027, twelve months on, is 13.
    /// The rows sit on both sides of a month's end to catch an off-by-one second. In the last row
    /// 08:30 at +09:00 is 23:30 on 31 January in UTC, hence season 1.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01T00:00:00Z", 1)]
    [InlineData("2026-01-31T23:59:59Z", 1)]
    [InlineData("2026-02-01T00:00:00Z", 2)]
    [InlineData("2026-12-31T23:59:59Z", 12)]
    [InlineData("2027-01-01T00:00:00Z", 13)]
    [InlineData("2025-06-15T12:00:00Z", 1)]   // before the start: season 1
    [InlineData("2026-02-01T08:30:00+09:00", 1)]   // still January in UTC
    public void Seasons_are_calendar_months_in_utc(string time, int season) =>
        Assert.Equal(season, SeasonCalendar.Default.SeasonAt(DateTimeOffset.Parse(time)));

    /// <summary>
    /// With three months a season, January to March 2026 is season 1 and 1 April opens season 2. A
    /// length of 0 means the season never ends, so 2031 is still season 1.
    /// </summary>
    [Theory]
    [InlineData(3, "2026-03-31T00:00:00Z", 1)]
    [InlineData(3, "2026-04-01T00:00:00Z", 2)]
    [InlineData(0, "2031-07-01T00:00:00Z", 1)]
    public void Seasons_can_last_several_months_or_forever(int months, string time, int season) =>
        Assert.Equal(season, new SeasonCalendar(2026, 1, months).SeasonAt(DateTimeOffset.Parse(time)));

    [Fact]
    public void The_command_line_sets_every_option_and_names_what_is_wrong()
    {
        // The second argument looks up environment variables; returning null keeps the machine's
        // own settings out of the result. Both ways of giving a value are covered,
        // "--season-months=2" and the name followed by a separate argument.
        var s = ServerSettings.Parse(["--urls", "http://127.0.0.1:9000", "--database", "r.db", "--max-score", "50",
            "--season-start", "2027-03", "--season-months=2", "--player-limit", "0", "--address-limit", "10",
            "--list-cache-ms", "0", "--trust-proxy", "10.1.2.3"], _ => null);
        // The parser does not use --urls itself but hands it on, name and value, for the web host.
        Assert.Equal(["--urls", "http://127.0.0.1:9000"], s.HostArguments);
        Assert.Equal(("r.db", (string?)null, 50), (s.DatabaseFile, s.PostgresConnection, s.MaxScore));
        Assert.Equal(new SeasonCalendar(2027, 3, 2), s.Seasons);
        // A given 0 must survive as 0 and not fall back to a default.
        Assert.Equal((0, 10, TimeSpan.Zero), (s.PlayerRequestsPerMinute, s.AddressRequestsPerMinute, s.ListCacheTime));
        Assert.Equal("10.1.2.3", Assert.Single(s.TrustedProxies).ToString());

        var pg = ServerSettings.Parse([], name => name == ServerSettings.PostgresVariable ? "Host=db" : null);
        Assert.Equal("Host=db", pg.PostgresConnection);

        // Each case breaks one rule, and the message has to name the option or the value at fault.
        // The last case gives two storages that are each valid alone but exclude each other.
        foreach (var (args, message) in new (string[], string)[]
        {
            (["--port", "1"], "unknown option \"--port\""),
            (["--database"], "--database needs a value"),
            (["--max-score", "-1"], "--max-score: \"-1\" is not a whole number"),
            (["--season-start", "2026-13"], "--season-start: \"2026-13\" is not a month"),
            (["--trust-proxy", "lb"], "\"lb\" is not an IP address"),
            (["--database", "a.db", "--postgres", "Host=db"], "either --database or --postgres"),
        })
        {
            var e = Assert.Throws<ArgumentException>(() => ServerSettings.Parse(args, _ => null));
            Assert.Contains(message, e.Message);
        }
    }

    [Fact]
    public void The_highest_score_is_the_games_last_stage()
    {
        // The stage table: one top-level key per stage.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "assets", "Logic", "Stage.plist"))) dir = dir.Parent;
        // The search climbs from the test's output folder and ends with null above the root, so a
        // missing stage table fails here and not as a file error below.
        Assert.NotNull(dir);
        string plist = File.ReadAllText(Path.Combine(dir.FullName, "assets", "Logic", "Stage.plist"));
        // Only keys indented by exactly one tab and made of digits count, which leaves out the
        // deeper keys inside each stage. The count depends on the file staying indented with tabs.
        int stages = Regex.Matches(plist, @"^\t<key>\d+</key>", RegexOptions.Multiline).Count;
        Assert.Equal(ServerSettings.GameLastStage, stages);
        // The default limit must follow the table too: a stage added to the game fails this test
        // until the server's constant is raised.
        Assert.Equal(stages, new ServerSettings().MaxScore);
    }

    [Fact]
    public void A_secret_matches_only_its_own_hash_and_salt()
    {
        var salt = SecretHash.NewSalt();
        var hash = SecretHash.Compute(salt, "3f2b8c1e-0000-4000-8000-000000000001");
        Assert.True(SecretHash.Matches(salt, hash, "3f2b8c1e-0000-4000-8000-000000000001"));
        Assert.False(SecretHash.Matches(salt, hash, "3f2b8c1e-0000-4000-8000-000000000002"));
        Assert.False(SecretHash.Matches(SecretHash.NewSalt(), hash, "3f2b8c1e-0000-4000-8000-000000000001"));
        // A stored hash cut short must give false; it may neither throw nor match on the part that
        // is there.
        Assert.False(SecretHash.Matches(salt, hash.AsSpan(0, 31), "3f2b8c1e-0000-4000-8000-000000000001"));
        // The same secret under another salt gives another hash, so equal secrets do not show as
        // equal hashes.
        Assert.NotEqual(hash, SecretHash.Compute(SecretHash.NewSalt(), "3f2b8c1e-0000-4000-8000-000000000001"));
    }

    /// <summary>
    /// Eight characters are the most accepted, letters need not be ASCII, and the empty name
    /// passes. The "ab\n" row matters because $ in a .NET regex also matches before a final
    /// newline, so a pattern ending in it would let that name through.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("abc_12", true)]
    [InlineData("Ärger", true)]
    [InlineData("ab\n", false)]
    [InlineData("ab c", false)]
    [InlineData("a1234567", true)]
    [InlineData("a12345678", false)]
    public void Nickname_rule(string nickname, bool accepted) => Assert.Equal(accepted, RequestRules.IsNickname(nickname));

    /// <summary>A store whose every update is counted, to see when the list is read again.</summary>
    sealed class CountingStore(List<TopRow> rows) : IRankingStore
    {
        /// <summary>
        /// Goes up once for each TopAsync call, so a change across GetAsync means the kept list was
        /// not used.
        /// </summary>
        public int TopReads;
        /// <summary>
        /// The cache needs only TopAsync; the other operations throw so that an unexpected use
        /// fails the test.
        /// </summary>
        public Task<UpdateOutcome> UpdateAsync(PlayerUpdate update, CancellationToken cancel = default) => throw new NotSupportedException();
        public Task<PlayerLookup?> FindAsync(string userId, int season, CancellationToken cancel = default) => throw new NotSupportedException();
        public Task<IReadOnlyList<TopRow>> TopAsync(int season, int count, CancellationToken cancel = default)
        {
            TopReads++;
            return Task.FromResult<IReadOnlyList<TopRow>>(rows.Take(count).ToList());
        }
        public Task ImportAsync(IEnumerable<ImportedPlayer> players, int season, CancellationToken cancel = default) => throw new NotSupportedException();
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    [Fact]
    public async Task The_kept_list_is_read_again_only_after_an_update_that_can_change_it()
    {
        // Three rows, highest score first, exactly fill a list of three. The lowest listed score,
        // 40, is thus the mark an outsider has to reach.
        var rows = new List<TopRow> { new(1, "a", 50), new(2, "b", 40), new(3, "c", 40) };
        var store = new CountingStore(rows);
        // An hour is far longer than the test runs, so only Updated can cause a second read, never
        // the list's age.
        var cache = new TopListCache(store, 3, TimeSpan.FromHours(1));
        var first = await cache.GetAsync(1, default);
        // Equal scores share a rank: b and c both have one player ahead and are both 2. The rows
        // come without the enclosing array brackets.
        Assert.Equal("""{"pid":1,"nickname":"a","score":50,"rank":1,"seasonGroup":1},{"pid":2,"nickname":"b","score":40,"rank":2,"seasonGroup":1},{"pid":3,"nickname":"c","score":40,"rank":2,"seasonGroup":1}""",
            System.Text.Encoding.UTF8.GetString(first.RowsJson));

        // The stub's rows never change, so every case is judged against the same list of 50, 40,
        // 40, whatever the earlier cases reported.
        foreach (var (pid, score, scoreChanged, nickChanged, reread) in new (long, int, bool, bool, bool)[]
        {
            (9, 39, true, false, false),   // below a full list
            (9, 39, false, true, false),   // a new name off the list
            (2, 40, false, false, false),  // nothing changed
            (9, 40, true, false, true),    // ties the lowest listed score
            (3, 41, true, false, true),    // a listed player rises
            (1, 50, false, true, true),    // a listed player's new name
        })
        {
            int before = store.TopReads;
            // Updated only reports the change; any new read shows in the GetAsync that follows.
            cache.Updated(1, pid, score, scoreChanged, nickChanged);
            await cache.GetAsync(1, default);
            Assert.True(reread == (store.TopReads > before), $"pid {pid} score {score}: read again {store.TopReads > before}");
        }
        int reads = store.TopReads;
        // Lists are kept per season, so season 2 needs a read of its own although season 1 is
        // still kept.
        await cache.GetAsync(2, default);   // another season
        Assert.Equal(reads + 1, store.TopReads);
    }
    /// <summary>A store whose list reads finish only when the test lets them, each with the rows of that moment.</summary>
    sealed class GatedStore : IRankingStore
    {
        public readonly List<TopRow> Rows = [new(1, "a", 50)];
        public int TopReads;
        /// <summary>
        /// Starts out completed, so reads pass straight through until Close is called.
        /// </summary>
        public TaskCompletionSource Gate = Open();
        static TaskCompletionSource Open()
        {
            // Without this option SetResult could run the waiting reader's continuation inside the
            // test's own call.
            var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            t.SetResult();
            return t;
        }
        /// <summary>
        /// Holds back reads that start from now on; a read already waiting keeps the gate it took.
        /// Each Close is paired with one SetResult on the new gate, since a second one would throw.
        /// </summary>
        public void Close() => Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        public Task<UpdateOutcome> UpdateAsync(PlayerUpdate update, CancellationToken cancel = default) => throw new NotSupportedException();
        public Task<PlayerLookup?> FindAsync(string userId, int season, CancellationToken cancel = default) => throw new NotSupportedException();
        public async Task<IReadOnlyList<TopRow>> TopAsync(int season, int count, CancellationToken cancel = default)
        {
            // A read ahead may run on another thread than the test, hence the interlocked count.
            Interlocked.Increment(ref TopReads);
            // Copied before the wait, so a held read returns the rows as they were when it began,
            // as a slow query would.
            var rows = Rows.Take(count).ToList();
            await Gate.Task;
            return rows;
        }
        public Task ImportAsync(IEnumerable<ImportedPlayer> players, int season, CancellationToken cancel = default) => throw new NotSupportedException();
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    /// <summary>A clock whose timestamps move only when the test moves them (one tick a millisecond).</summary>
    sealed class StepClock : TimeProvider
    {
        public long Ms;
        /// <summary>
        /// Elapsed time is the timestamp difference divided by this frequency, so moving Ms by 500
        /// is half a second.
        /// </summary>
        public override long TimestampFrequency => 1000;
        public override long GetTimestamp() => Ms;
    }

    static string Names(TopListCache.Entry e) =>
        string.Join(",", Regex.Matches(System.Text.Encoding.UTF8.GetString(e.RowsJson), "\"nickname\":\"(\\w*)\"").Select(m => m.Groups[1].Value));

    /// <summary>
    /// Waits for background work by polling, for about five seconds at most. The condition runs
    /// many times and once more in the assertion, so it must be harmless to repeat.
    /// </summary>
    static async Task Eventually(Func<bool> condition)
    {
        for (int i = 0; i < 500 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition());
    }

    [Fact]
    public async Task The_kept_list_is_read_again_ahead_of_its_time_while_requests_are_answered_from_it()
    {
        var store = new GatedStore();
        var clock = new StepClock();
        var cache = new TopListCache(store, 3, TimeSpan.FromMilliseconds(1000), clock);
        Assert.Equal("a", Names(await cache.GetAsync(1, default)));

        // Within the first half of its time the list is only kept.
        store.Rows.Add(new(2, "b", 40));
        // One millisecond before half of the 1000 ms: b is in the store but must not show yet, and
        // no read may start.
        clock.Ms = 499;
        Assert.Equal("a", Names(await cache.GetAsync(1, default)));
        Assert.Equal(1, store.TopReads);

        // In the second half requests are answered at once from the kept list, and one read starts beside them.
        store.Close();
        clock.Ms = 500;
        for (int i = 0; i < 5; i++)
        {
            var get = cache.GetAsync(1, default);
            // Checked before awaiting: the gate is closed, so only an answer from the kept list
            // can be complete already.
            Assert.True(get.IsCompleted, "a request waited for the read ahead");
            Assert.Equal("a", Names(await get));
        }
        await Eventually(() => store.TopReads == 2);
        store.Gate.SetResult();
        // These polls call GetAsync too, but the clock stands at 500, where the new list has age
        // 0, so they start no further read.
        await Eventually(() => Names(cache.GetAsync(1, default).AsTask().Result) == "a,b");
        // The first read plus one read ahead, although five requests asked for it.
        Assert.Equal(2, store.TopReads);

        // Nobody asked in the second half: past its time a request waits for the read.
        store.Rows.Add(new(3, "c", 30));
        store.Close();
        // The list was read at 500 and kept for 1000, so at 1500 its time is just up; the limit
        // itself already counts as past.
        clock.Ms = 500 + 1000;
        var late = cache.GetAsync(1, default);
        await Eventually(() => store.TopReads == 3);
        Assert.False(late.IsCompleted, "a list past its time was answered");
        store.Gate.SetResult();
        Assert.Equal("a,b,c", Names(await late));

        // A change through this server is shown at once, read ahead or not.
        store.Rows[0] = new(1, "z", 50);
        store.Close();
        // 600 ms puts the list in its second half, where it would normally still be served during
        // a read ahead. The reported new name must override that and make the request wait.
        clock.Ms += 600;
        cache.Updated(1, 1, 50, false, true);
        var changed = cache.GetAsync(1, default);
        await Eventually(() => store.TopReads == 4);
        Assert.False(changed.IsCompleted, "a changed list was answered from the old one");
        store.Gate.SetResult();
        Assert.Equal("z,b,c", Names(await changed));
    }
    /// <summary>
    /// With one stripe all keys share it, which shows that buckets are kept apart by key and not by
    /// stripe.
    /// </summary>
    [Theory]
    [InlineData(1)]    // every key in one stripe
    [InlineData(16)]
    public void Each_key_has_its_own_bucket_refilled_each_period(int stripes)
    {
        var clock = new StepClock();
        var limiter = new StripedRateLimiter(ctx => ctx.Request.Query["k"].FirstOrDefault(),
            new System.Threading.RateLimiting.TokenBucketRateLimiterOptions { TokenLimit = 3, TokensPerPeriod = 2, ReplenishmentPeriod = TimeSpan.FromSeconds(1) },
            stripes, clock);
        static Microsoft.AspNetCore.Http.HttpContext For(string? key)
        {
            var ctx = new Microsoft.AspNetCore.Http.DefaultHttpContext();
            if (key is not null) ctx.Request.QueryString = new Microsoft.AspNetCore.Http.QueryString("?k=" + key);
            return ctx;
        }
        // Writes one + or - per attempt. The lease is disposed at once, which gives no token back,
        // so "+++-" still shows the limit of 3.
        string Take(string? key, int times) =>
            string.Concat(Enumerable.Range(0, times).Select(_ => { using var lease = limiter.AttemptAcquire(For(key)); return lease.IsAcquired ? "+" : "-"; }));

        // The cases run in time order on one limiter. Key a is empty after 0 ms and gets 2 tokens
        // at 1000, hence "++-". By 3500 two more whole periods have passed, worth 4 tokens, but
        // the bucket holds only 3, hence "+++-".
        foreach (var (ms, key, times, expected) in new (long, string?, int, string)[]
        {
            (0, "a", 4, "+++-"),      // the limit, then refused
            (0, "b", 1, "+"),         // another key is not touched by it
            (0, null, 5, "+++++"),    // no key, no limit
            (999, "a", 1, "-"),       // not a whole period yet
            (1000, "a", 3, "++-"),    // a period gives two back
            (3500, "a", 4, "+++-"),   // several periods fill it up to the limit, never beyond
        })
        {
            clock.Ms = ms;
            // Time and key are in both tuples only so that a failure names its case.
            Assert.Equal((ms, key, expected), (ms, key, Take(key, times)));
        }
        Assert.Equal(0, limiter.GetStatistics(For("a"))!.CurrentAvailablePermits);
        Assert.Equal(3, limiter.GetStatistics(For("b"))!.CurrentAvailablePermits);   // refilled since its one request
        Assert.Equal(1, limiter.KeptBuckets);                    // only a is not full
        clock.Ms = 10_000;
        // A full bucket behaves just like a new one, so it need not be kept; this stops memory
        // growing with every key ever seen.
        Assert.Equal(0, limiter.KeptBuckets);                    // full again: forgotten
        Assert.Equal("+++-", Take("a", 4));                      // and a fresh bucket is full
        Assert.Equal(1, limiter.KeptBuckets);
    }
}
