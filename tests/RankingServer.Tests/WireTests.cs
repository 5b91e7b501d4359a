/*
 * Sends the ranking server's update and ranking requests over HTTP and checks the replies and,
 * through SQL, what the storage holds. Each test starts its own server with Served.StartAsync and
 * disposes it at the end; the exact ranks and row counts asserted here hold only if that server
 * begins without players. Served.RegisterAsync and Served.RankingAsync already assert an OK reply,
 * so a test that expects a refusal goes through Wire or Http instead. A ranking reply is the list
 * of best players followed by the caller's own row, which is why the tests read index [^1] for the
 * caller.
 */
using System.Net;
using Kestrel.RankingServer.Testing;

namespace Kestrel.RankingServer.Tests;

/// <summary>The two requests over HTTP, on a real server in its own process, on each store.</summary>
public class WireTests
{
    [SkippableTheory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_player_registers_updates_and_a_wrong_secret_changes_nothing(RankingBackend backend)
    {
        await using var s = await Served.StartAsync(backend);
        var (id, secret) = RankingWire.NewIdentity();

        var first = await s.Wire.UpdateAsync(id, secret, "Mia", 3);
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(HttpStatusCode.OK, (await s.Wire.UpdateAsync(id, secret, "Mia", 7)).Status);

        // The forged update carries another nickname and a higher score, so if any of it were
        // taken the own row read below would show Thief or 300 instead of Mia and 7.
        var wrong = await s.Wire.UpdateAsync(id, Guid.NewGuid().ToString(), "Thief", 300);
        Assert.Equal(HttpStatusCode.Forbidden, wrong.Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await s.Wire.RankingAsync(id, Guid.NewGuid().ToString())).Status);

        var own = (await s.RankingAsync((id, secret)))[^1];
        Assert.Equal(("Mia", 7, 1), (own.Nickname, own.Score, own.Rank));

        // An id that was never registered gets 404, while a known id with a wrong secret gets 403.
        var unknown = RankingWire.NewIdentity();
        Assert.Equal(HttpStatusCode.NotFound, (await s.Wire.RankingAsync(unknown.UserId, unknown.Secret)).Status);

        // Only a hash of the secret is kept.
        var stored = await Storage.QueryAsync(s.Server, "SELECT user_id, salt, secret_hash, nickname FROM players");
        // A single row also shows that neither the forged update nor the lookup of the unknown id
        // added a player. The indexes below follow the column order of the SELECT.
        var row = Assert.Single(stored);
        Assert.Equal(id, row[0]);
        Assert.Equal(16, ((byte[])row[1]).Length);
        Assert.Equal(32, ((byte[])row[2]).Length);
        // Searches the text values by substring; the salt and the hash come back as byte arrays
        // and are checked by length above.
        Assert.DoesNotContain(stored.SelectMany(r => r), v => v is string t && t.Contains(secret));
    }

    [SkippableTheory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task The_list_is_in_order_with_shared_ranks_and_ends_with_the_own_row(RankingBackend backend)
    {
        await using var s = await Served.StartAsync(backend);
        var ann = await s.RegisterAsync("Ann", 30);
        var bob = await s.RegisterAsync("Bob", 10);
        var cid = await s.RegisterAsync("Cid", 30);
        var dan = await s.RegisterAsync("Dan", 20);
        var eve = await s.RegisterAsync("Eve", 5);
        // Dan reaches 30 after Ann and Cid; a lower score later changes nothing.
        Assert.Equal(HttpStatusCode.OK, (await s.Wire.UpdateAsync(dan.Id, dan.Secret, "Dan", 30)).Status);
        Assert.Equal(HttpStatusCode.OK, (await s.Wire.UpdateAsync(ann.Id, ann.Secret, "Ann", 2)).Status);

        var rows = await s.RankingAsync(bob);
        // A rank is 1 plus the number of players with a strictly higher score: the three with 30
        // share rank 1, Bob has three ahead and gets 4, Eve has four ahead and gets 5. Five
        // players give six rows, because Bob asked and his row is repeated at the end. Ann still
        // shows 30 although her report of 2 was answered with OK.
        Assert.Equal(
            [("Ann", 30, 1), ("Cid", 30, 1), ("Dan", 30, 1), ("Bob", 10, 4), ("Eve", 5, 5), ("Bob", 10, 4)],
            rows.Select(r => (r.Nickname, r.Score, r.Rank)).ToArray());
        Assert.Single(rows.Select(r => r.SeasonGroup).Distinct());
        // Pid tells players apart: the appended row repeats the one Bob has at index 3, and the
        // five list rows have five different ones.
        Assert.Equal(rows[3].Pid, rows[^1].Pid);
        Assert.Equal(5, rows.Take(5).Select(r => r.Pid).Distinct().Count());

        var last = await s.RankingAsync(eve);
        Assert.Equal(("Eve", 5, 5), (last[^1].Nickname, last[^1].Score, last[^1].Rank));
        // Dan's move from 20 to 30 has to take him out of one per-score count and into another,
        // while Ann's lower report must move neither.
        await Storage.AssertCountsMatchAsync(s.Server);
    }

    [SkippableTheory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task The_list_holds_the_hundred_best_and_the_own_row_keeps_its_place(RankingBackend backend)
    {
        await using var s = await Served.StartAsync(backend);
        var players = new List<(string Id, string Secret)>();
        for (int i = 0; i < 120; i++) players.Add(await s.RegisterAsync($"p{i}", 1 + i % 60));   // scores 1..60, twice each
        var rows = await s.RankingAsync(players[0]);
        Assert.Equal(101, rows.Count);
        // Compares the scores with a sorted copy of themselves, so the order of players with equal
        // scores is left open here.
        Assert.Equal(rows.Take(100).OrderByDescending(r => r.Score).Select(r => r.Score), rows.Take(100).Select(r => r.Score));
        Assert.Equal((60, 1), (rows[0].Score, rows[0].Rank));
        // Scores 60 down to 12 are 49 values with two players each, so 98 players are ahead and
        // both players with 11 have rank 99. They fill indexes 98 and 99, where the list ends.
        Assert.Equal((11, 99), (rows[99].Score, rows[99].Rank));   // 50 scores above it, two players each: 99th and 100th
        // Player 0 has score 1 with one other: 118 players ahead.
        Assert.Equal(("p0", 1, 119), (rows[^1].Nickname, rows[^1].Score, rows[^1].Rank));
    }

    /// <summary>
    /// The accepted names are made of letters of several scripts, digits and underscores, up to
    /// eight characters. Length goes by characters and not by UTF-8 bytes: the last name has 8
    /// characters but 16 bytes. Order matters: the last accepted entry is the name NicknamesAsync
    /// expects to find at its end, so a name appended here changes that assertion too.
    /// </summary>
    static readonly (string Nickname, bool Accepted)[] Nicknames =
    [
        ("a&b", false), ("a=b", false), ("a#b", false), ("a b", false), (" ab", false), ("ab\n", false),
        ("a+b", false), ("a%20b", false), ("a-b", false), ("123456789", false), ("ÀÉÎÕÜåøçñß", false),
        ("Zoë", true), ("한글닉네임", true), ("名前_1", true), ("Ωmega_9", true), ("12345678", true), ("ÀÉÎÕÜåøç", true),
    ];

    [SkippableFact]
    public async Task Nicknames_are_escaped_on_the_wire_and_refused_or_stored_exactly_on_sqlite() => await NicknamesAsync(RankingBackend.Sqlite);

    [SkippableFact]
    public async Task Nicknames_are_escaped_on_the_wire_and_refused_or_stored_exactly_on_postgres() => await NicknamesAsync(RankingBackend.Postgres);

    /// <summary>
    /// Tries the whole table on one player. Every report in the loop repeats the registered score
    /// of 1, so only the nickname can change, and the ranking is read after each one to see whether
    /// it did.
    /// </summary>
    static async Task NicknamesAsync(RankingBackend backend)
    {
        await using var s = await Served.StartAsync(backend);
        var me = await s.RegisterAsync("First", 1);
        foreach (var (nickname, accepted) in Nicknames)
        {
            var reply = await s.Wire.UpdateAsync(me.Id, me.Secret, nickname, 1);
            Assert.True(reply.Status == (accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest), $"\"{nickname}\": {reply}");
            var ranking = await s.Wire.RankingAsync(me.Id, me.Secret);
            if (accepted)
            {
                Assert.Equal(nickname, ranking.Rows![^1].Nickname);
                // Reads the raw body, because a parsed row would give the same nickname for both
                // spellings.
                Assert.Contains($"\"nickname\":\"{nickname}\"", ranking.Body);   // letters as they are, not \u escapes
            }
            else Assert.NotEqual(nickname, ranking.Rows![^1].Nickname);
        }
        // An empty nickname (the game's report before one is chosen) keeps the chosen one.
        Assert.Equal(HttpStatusCode.OK, (await s.Wire.UpdateAsync(me.Id, me.Secret, "", 2)).Status);
        // The report with the empty nickname still counts for its score, which rises from 1 to 2.
        Assert.Equal(("ÀÉÎÕÜåøç", 2), ((await s.RankingAsync(me))[^1].Nickname, (await s.RankingAsync(me))[^1].Score));
    }

    /// <summary>
    /// Query strings sent as they stand, so that missing, repeated and malformed parameters reach
    /// the server. The score cases cover both sides of the range (-1 and 301), forms that are not
    /// plain digits (%2B1 decodes to "+1") and a number too large for 64 bits. %FF%FE is not valid
    /// UTF-8, and the long id has 65 characters.
    /// </summary>
    static readonly string[] BadQueries =
    [
        "user_update_dev",
        "user_update_dev?user_secret=s&nickname=a&score=1",
        "user_update_dev?user_id=a&nickname=a&score=1",
        "user_update_dev?user_id=a&user_secret=s&score=1",
        "user_update_dev?user_id=a&user_secret=s&nickname=a",
        "user_update_dev?user_id=a&user_id=b&user_secret=s&nickname=a&score=1",
        "user_update_dev?user_id=a&user_secret=s&nickname=a&score=-1",
        "user_update_dev?user_id=a&user_secret=s&nickname=a&score=301",
        "user_update_dev?user_id=a&user_secret=s&nickname=a&score=1.5",
        "user_update_dev?user_id=a&user_secret=s&nickname=a&score=%2B1",
        "user_update_dev?user_id=a&user_secret=s&nickname=a&score=",
        "user_update_dev?user_id=a&user_secret=s&nickname=a&score=99999999999999999999",
        "user_update_dev?user_id=a&user_secret=s&nickname=a&score=1e2",
        "user_update_dev?user_id=a&user_secret=s&nickname=%FF%FE&score=1",
        "user_update_dev?user_id=&user_secret=s&nickname=a&score=1",
        "user_update_dev?user_id=a'%20OR%201=1--&user_secret=s&nickname=a&score=1",
        "user_update_dev?user_id=" + new string('a', 65) + "&user_secret=s&nickname=a&score=1",
        "user_ranking_dev",
        "user_ranking_dev?user_id=a",
        "user_ranking_dev?user_secret=s",
        "user_ranking_dev?user_id=a&user_secret=s&user_secret=t",
        "user_ranking_dev?user_id=%00&user_secret=s",
    ];

    [Fact]
    public async Task Bad_query_strings_get_400_with_a_short_message_and_nothing_is_stored()
    {
        await using var s = await Served.StartAsync(RankingBackend.Sqlite);
        foreach (var query in BadQueries)
        {
            var reply = await s.Wire.GetAsync(query);
            Assert.True(reply.Status == HttpStatusCode.BadRequest, $"{query}: {reply}");
            // The message must have 1 to 79 characters and no trace of an exception; "   at " is
            // how the lines of a .NET stack trace begin.
            Assert.True(reply.Body.Length is > 0 and < 80 && !reply.Body.Contains("Exception") && !reply.Body.Contains("   at "), $"{query}: {reply}");
        }
        Assert.Empty(await Storage.QueryAsync(s.Server, "SELECT pid FROM players"));

        // An unknown path gives 404 even with well-formed parameters, whereas a known path called
        // with the wrong method gives 405.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Wire.GetAsync("user_delete_dev?user_id=a&user_secret=s")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await s.Wire.GetAsync("")).Status);
        using var post = await s.Http.PostAsync(RankingWire.UpdateQuery("a", "s", "n", 1), null);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Two_first_updates_of_one_id_at_once_register_it_once(RankingBackend backend)
    {
        await using var s = await Served.StartAsync(backend);
        for (int round = 0; round < 5; round++)
        {
            string id = Guid.NewGuid().ToString();
            // Sixteen requests claim the same id, each with its own secret. Whichever registers
            // first fixes the secret, and the others must then be refused as wrong secrets.
            var secrets = Enumerable.Range(0, 16).Select(_ => Guid.NewGuid().ToString()).ToArray();
            var replies = await Task.WhenAll(secrets.Select(secret => s.Wire.UpdateAsync(id, secret, "Racer", 4)));
            // One OK and fifteen 403 account for all 16 replies, so a clash in the storage that
            // surfaced as any other status would fail here.
            Assert.Equal(1, replies.Count(r => r.Status == HttpStatusCode.OK));
            Assert.Equal(15, replies.Count(r => r.Status == HttpStatusCode.Forbidden));
            // Task.WhenAll returns the replies in the order of its tasks, so an index into replies
            // is also the index of the secret that was sent.
            string winner = secrets[Array.FindIndex(replies, r => r.Status == HttpStatusCode.OK)];
            Assert.Equal(HttpStatusCode.OK, (await s.Wire.RankingAsync(id, winner)).Status);
        }
        Assert.Equal(5, (await Storage.QueryAsync(s.Server, "SELECT pid FROM players")).Count);
        await Storage.AssertCountsMatchAsync(s.Server);
    }

    [SkippableTheory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Concurrent_updates_keep_the_counts_and_ranks_right(RankingBackend backend)
    {
        await using var s = await Served.StartAsync(backend);
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => s.RegisterAsync($"c{i}", 0)));
        var random = new Random(1234);
        // The inner ToArray fixes the drawn scores (0 to 49). Left lazy, the steps would be drawn
        // anew on each enumeration, so the scores sent and the maxima computed below would differ,
        // and Random would be used from several tasks at once. The seed repeats the scores, not
        // the way the requests interleave.
        var plan = players.Select(p => (p, steps: Enumerable.Range(0, 12).Select(_ => random.Next(0, 50)).ToArray())).ToArray();
        // Each player's reports go one after another, all players at once; some reports are lower than before.
        await Task.WhenAll(plan.Select(async x =>
        {
            foreach (int score in x.steps)
                Assert.Equal(HttpStatusCode.OK, (await s.Wire.UpdateAsync(x.p.Id, x.p.Secret, "", score)).Status);
        }));
        await Storage.AssertCountsMatchAsync(s.Server);
        // Only a player's highest report stays, so the maximum of the steps is the expected score;
        // the 0 from registering can't exceed it.
        var best = plan.Select(x => x.steps.Max()).ToArray();
        for (int i = 0; i < players.Length; i++)
        {
            var own = (await s.RankingAsync(players[i]))[^1];
            Assert.Equal(best[i], own.Score);
            // With best scores of 49, 49 and 48 this gives ranks 1, 1 and 3.
            Assert.Equal(1 + best.Count(b => b > best[i]), own.Rank);
        }
    }

    [Fact]
    public async Task Requests_beyond_the_player_and_address_limits_get_429()
    {
        await using (var s = await Served.StartAsync(RankingBackend.Sqlite, "--player-limit", "3"))
        {
            // Registering, reading the ranking and updating use up the limit of 3 together, so
            // both kinds of request draw on one allowance and the next of either kind is refused.
            var me = await s.RegisterAsync("Lim", 1);
            Assert.Equal(HttpStatusCode.OK, (await s.Wire.RankingAsync(me.Id, me.Secret)).Status);
            Assert.Equal(HttpStatusCode.OK, (await s.Wire.UpdateAsync(me.Id, me.Secret, "Lim", 2)).Status);
            Assert.Equal(HttpStatusCode.TooManyRequests, (await s.Wire.RankingAsync(me.Id, me.Secret)).Status);
            Assert.Equal(HttpStatusCode.TooManyRequests, (await s.Wire.UpdateAsync(me.Id, me.Secret, "Lim", 9)).Status);
            // Other players still get through, as the limit is kept for each player.
            await s.RegisterAsync("Other", 1);
            var top = (await s.RankingAsync(await s.RegisterAsync("Third", 1)))[0];
            Assert.Equal(("Lim", 2), (top.Nickname, top.Score));   // the refused 9 was not taken
        }
        await using (var s = await Served.StartAsync(RankingBackend.Sqlite, "--address-limit", "4"))
        {
            for (int i = 0; i < 4; i++) await s.RegisterAsync($"a{i}", 1);
            var (id, secret) = RankingWire.NewIdentity();
            // The fifth request comes from an identity that has never asked before, so only the
            // address limit can refuse it. The rows are then counted in the storage, since a
            // ranking request would be refused as well.
            var refused = await s.Wire.UpdateAsync(id, secret, "a4", 1);
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
            Assert.Equal(4, (await Storage.QueryAsync(s.Server, "SELECT pid FROM players")).Count);
        }
        // Behind a trusted load balancer each client's own address counts; without one the header is ignored.
        foreach (var trusted in new[] { true, false })
        {
            // The test's own client plays the load balancer, so its loopback address is the one
            // named as trusted.
            string[] args = trusted ? ["--address-limit", "2", "--trust-proxy", "127.0.0.1"] : ["--address-limit", "2"];
            await using var s = await Served.StartAsync(RankingBackend.Sqlite, args);
            // Every call uses a new identity, which keeps the player limit out of the result.
            async Task<HttpStatusCode> From(string address)
            {
                var (id, secret) = RankingWire.NewIdentity();
                using var request = new HttpRequestMessage(HttpMethod.Get, RankingWire.UpdateQuery(id, secret, "", 1));
                request.Headers.Add("X-Forwarded-For", address);
                using var reply = await s.Http.SendAsync(request);
                return reply.StatusCode;
            }
            // The calls are awaited one after another, so it is certain which of them exceeds the
            // limit of 2. With the proxy trusted, the third is the first address's third request
            // and the fourth is the second address's first. Otherwise all four count for the one
            // connecting address, and the last two are refused.
            var codes = new[] { await From("203.0.113.7"), await From("203.0.113.7"), await From("203.0.113.7"), await From("198.51.100.9") };
            Assert.Equal(trusted
                ? [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.OK]
                : [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
        }
    }
}
