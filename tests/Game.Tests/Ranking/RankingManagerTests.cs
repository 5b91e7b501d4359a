/*
 * Drives RankingManager from outside: a test calls it in a HeadlessHost world, the requests land
 * in a FakeRankingService, and the test compares the recorded addresses, the save, the secret
 * store, the log and the callbacks. The constructor connects the world to the fake, and the
 * manager makes its identity on the first request or on a direct initilize call. Host frames hand
 * the answers over, so a test has to step the host before it can expect a callback. Address and
 * reply parsing are also checked directly, without a request.
 */
using System.Text.RegularExpressions;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Ranking;

/// <summary>The ranking client against a service in memory: identity, the wire format, when callbacks come, and the failure rules.</summary>
public sealed class RankingManagerTests : IDisposable
{
    /// <summary>
    /// Accepts only the 36-character lower-case form, so a GUID in capitals or braces fails the
    /// match.
    /// </summary>
    private static readonly Regex Guid36 = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no recorded request or stored
    /// secret carries over from one test to the next.
    /// </summary>
    private readonly HeadlessHost m_host;
    private readonly FakeRankingService m_service = new();
    private readonly MemoryProtectedStore m_secrets = new();

    public RankingManagerTests()
    {
        m_host = new HeadlessHost();
        Connect(m_host.World);
    }

    /// <summary>
    /// Kept apart from the constructor so that a second world can share the same service and secret
    /// store, which is how a restart is played. Use returns null on success and the text of the
    /// problem when it refuses the address.
    /// </summary>
    private void Connect(World world)
    {
        RankingConnection.UseSecrets(world, m_secrets);
        Assert.Null(RankingConnection.Use(world, m_service, FakeRankingService.BaseAddress));
    }

    private World World => m_host.World;
    private RankingManager Manager => RankingManager.In(World);
    /// <summary>
    /// Reads the store at each call. The null-forgiving mark holds only once an identity exists, so
    /// a test must send a request or call initilize first.
    /// </summary>
    private string Secret => m_secrets.Read(RankingManager.ms_secretKey)!;

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_first_request_makes_two_different_guids_and_keeps_them_before_it_is_sent()
    {
        string? idAtSend = null, secretAtSend = null;
        // The fake calls this inside GetAsync before it answers, so the two values are what was
        // stored at the moment of sending. Reading them after the call could not tell saving first
        // from saving afterwards.
        m_service.OnRequest = _ =>
        {
            idAtSend = World.Store.GetString(RankingManager.ms_IdKey, "");
            secretAtSend = m_secrets.Read(RankingManager.ms_secretKey);
        };
        Assert.False(Manager.IsInitielized);
        Manager.UpdateUesrInfo("", 3, null);

        Assert.True(Manager.IsInitielized);
        Assert.Matches(Guid36, idAtSend);
        Assert.Matches(Guid36, secretAtSend);
        Assert.NotEqual(idAtSend, secretAtSend);
        var sent = m_service.Requests.Single().address;
        Assert.Equal(idAtSend, FakeRankingService.Query(sent, "user_id"));
        Assert.Equal(secretAtSend, FakeRankingService.Query(sent, "user_secret"));
        // The secret lives in the protected store only, never in the save.
        Assert.DoesNotContain(World.Store.Keys, k => World.Store.GetString(k, "").Contains(secretAtSend!, StringComparison.Ordinal));
        Assert.False(World.Store.HasKey(RankingManager.ms_secretKey));

        // The next start (a new world on the same save and protected store) keeps the identity.
        m_host.Step();
        // StoreBackend carries the id over and Connect passes on the same m_secrets, so both
        // halves of the identity reach the new world.
        using var again = new HeadlessHost(store: m_host.StoreBackend);
        Connect(again.World);
        RankingManager.In(again.World).GetRanking(_ => { });
        // One fake has recorded the requests of both worlds, so the last entry is the one sent
        // after the restart.
        var second = m_service.Requests[^1].address;
        Assert.Equal(idAtSend, FakeRankingService.Query(second, "user_id"));
        Assert.Equal(secretAtSend, FakeRankingService.Query(second, "user_secret"));
    }

    /// <summary>
    /// The id sits in the save and the secret in the protected store, so one can be present without
    /// the other. Here m_secrets is empty, and the manager drops the saved id, writes a new pair
    /// and logs a warning.
    /// </summary>
    [Fact]
    public void A_saved_id_without_its_secret_is_replaced_by_a_new_identity()
    {
        World.Store.SetString(RankingManager.ms_IdKey, "0b5f3b5e-1111-4222-8333-444455556666");
        Manager.initilize();
        Assert.NotEqual("0b5f3b5e-1111-4222-8333-444455556666", Manager.UserId);
        Assert.Equal(Manager.UserId, World.Store.GetString(RankingManager.ms_IdKey));
        Assert.Matches(Guid36, Secret);
        Assert.Contains(World.Log.Recent, e => e.level == LogLevel.Warning && e.text.Contains("no secret", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each pair is a nickname and its percent-encoded UTF-8 form: 한 is U+D55C, three bytes in
    /// UTF-8, hence %ED%95%9C. A space must become %20, because Uri.UnescapeDataString in the
    /// fake's Query would leave a plus sign as it is.
    /// </summary>
    public static TheoryData<string, string> Nicknames => new()
    {
        { "a&b=c#d e", "a%26b%3Dc%23d%20e" },
        { "한글", "%ED%95%9C%EA%B8%80" },
        { "", "" },
        { "x+y%z/?", "x%2By%25z%2F%3F" },
    };

    [Theory]
    [MemberData(nameof(Nicknames))]
    public void The_update_sends_every_value_escaped_on_its_path_with_a_three_second_time_out(string nickname, string onTheWire)
    {
        Manager.UpdateUesrInfo(nickname, 42, null);
        var (address, timeout) = m_service.Requests.Single();
        Assert.Equal(TimeSpan.FromSeconds(3), timeout);
        // AbsoluteUri keeps the escapes, while Uri.ToString would turn some of them back into
        // characters.
        Assert.Equal(
            $"{FakeRankingService.BaseAddress}user_update_dev?user_id={Manager.UserId}&user_secret={Secret}&nickname={onTheWire}&score=42",
            address.AbsoluteUri);
        Assert.Equal(nickname, FakeRankingService.Query(address, "nickname"));
    }

    [Fact]
    public void The_ranking_request_has_its_own_path_and_keys()
    {
        Manager.GetRanking(_ => { });
        var (address, timeout) = m_service.Requests.Single();
        Assert.Equal(TimeSpan.FromSeconds(3), timeout);
        // Equality over the whole address also proves that no nickname or score is sent along.
        Assert.Equal($"{FakeRankingService.BaseAddress}user_ranking_dev?user_id={Manager.UserId}&user_secret={Secret}", address.AbsoluteUri);
    }

    /// <summary>
    /// The fake returns a finished task here, so a manager that ran its callbacks on completion
    /// could call them inside the request itself. The callers rely on that not happening.
    /// </summary>
    [Fact]
    public void Callbacks_come_on_a_later_frame_even_when_the_answer_is_there_at_once()
    {
        var heard = new List<(string what, long frame)>();
        long sentIn = World.Clock.FrameCount;
        Manager.UpdateUesrInfo("ab", 1, ok => heard.Add(($"update {ok}", World.Clock.FrameCount)));
        Manager.GetRanking(rows => heard.Add(($"ranking {rows?.Count}", World.Clock.FrameCount)));
        Assert.Empty(heard);
        Assert.Equal(2, Manager.PendingRequests);
        m_host.Step();
        // Both answers come in one frame, in the order of sending. The ranking counts 1 because
        // Rows is empty and the reply holds just the caller's own row.
        Assert.Equal(new[] { ("update True", sentIn + 1), ("ranking 1", sentIn + 1) }, heard);
        Assert.Equal(0, Manager.PendingRequests);
    }

    /// <summary>
    /// The inner answer is ready at once too, yet it must not join the hand-over already running: a
    /// first callback in frame n puts the second in frame n + 1. Otherwise a callback that keeps
    /// sending could hold the game in one frame.
    /// </summary>
    [Fact]
    public void A_request_sent_from_a_callback_is_answered_a_frame_later()
    {
        var frames = new List<long>();
        Manager.UpdateUesrInfo("ab", 1, _ =>
        {
            frames.Add(World.Clock.FrameCount);
            Manager.UpdateUesrInfo("ab", 1, _ => frames.Add(World.Clock.FrameCount));
        });
        m_host.RunFrames(2);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void Answers_from_another_thread_wait_for_the_frame()
    {
        m_service.Hold = true;
        bool? result = null;
        Manager.UpdateUesrInfo("ab", 1, ok => result = ok);
        m_host.Step();
        Assert.Null(result);
        m_service.ReleaseHeld();
        // The answer is finished on the thread pool; frames go on until it is handed over.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The thread pool decides when the answer is ready, so the number of frames is not fixed.
        // The 20 seconds only bound a hang: when they run out, result is still null and
        // Assert.True fails on it.
        while (result is null && waited.Elapsed < TimeSpan.FromSeconds(20)) { Thread.Sleep(1); m_host.Step(); }
        Assert.True(result);
    }

    /// <summary>How each kind of answer ends: the update's result, the ranking's rows (−1: none, null: no callback).</summary>
    public static TheoryData<string, bool, int?, string> Answers => new()
    {
        { "down", false, -1, "" },
        { "500 with a list", true, 2, "[{\"pid\":1,\"nickname\":\"a\",\"score\":5,\"rank\":1,\"seasonGroup\":2},{\"pid\":9,\"nickname\":\"me\",\"score\":1,\"rank\":7,\"seasonGroup\":2}]" },
        { "403 refused", true, null, "{\"error\":\"wrong secret\"}" },
        { "200 empty list", true, 0, "[]" },
        { "200 not json", true, null, "<html>oops</html>" },
        { "200 list of numbers", true, null, "[1,2]" },
    };

    /// <summary>
    /// An HTTP answer of whatever status makes the update true. The ranking goes by the body
    /// instead: a 500 with two rows still gives 2, while a 200 with HTML brings no callback.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_a_failed_connection_is_a_failure(string kind, bool updateResult, int? rankingRows, string body)
    {
        m_service.Down = kind == "down";
        // The status is the first word of the kind, so "500 with a list" gives 500. "down" gives
        // 0, which is not used because the fake checks Down before it looks at the replies.
        int status = int.Parse(kind.Split(' ')[0] is var s && char.IsDigit(s[0]) ? s : "0");
        m_service.UpdateReply = (status, body);
        m_service.RankingReply = (status, body);
        bool? updated = null;
        bool rankingCalled = false;
        List<RankingManager.UserRankingInfo>? rows = null;
        Manager.UpdateUesrInfo("ab", 1, ok => updated = ok);
        Manager.GetRanking(r => { rankingCalled = true; rows = r; });
        m_host.RunFrames(2);

        Assert.Equal(updateResult, updated);
        // rankingCalled tells apart two endings that both leave rows null: no callback, and a
        // callback with null after a failed connection.
        if (rankingRows is null) Assert.False(rankingCalled);
        else if (rankingRows == -1) { Assert.True(rankingCalled); Assert.Null(rows); }
        else { Assert.True(rankingCalled); Assert.Equal(rankingRows, rows!.Count); }
        // The update's reply body is logged when the request completed.
        if (updateResult && body.Length > 0) Assert.Contains(World.Log.Recent, e => e.text == body);
    }

    [Fact]
    public void Reply_rows_keep_the_service_order_and_match_keys_in_any_case()
    {
        // 12345678901 is above the int limit of 2,147,483,647, so pid has to be a long. In the
        // second row the null nickname becomes an empty text and the missing seasonGroup becomes
        // 0.
        var rows = RankingManager.ParseRanking(
            "[{\"PID\":12345678901,\"NickName\":\"zed\",\"SCORE\":88,\"Rank\":1,\"seasongroup\":4,\"extra\":true}," +
            "{\"pid\":2,\"nickname\":null,\"score\":7,\"rank\":2}]");
        Assert.NotNull(rows);
        Assert.Equal(2, rows!.Count);
        Assert.Equal((12345678901L, "zed", 88, 1, 4), (rows[0].pid, rows[0].nickname, rows[0].score, rows[0].rank, rows[0].seasonGroup));
        Assert.Equal((2L, "", 7, 2, 0), (rows[1].pid, rows[1].nickname, rows[1].score, rows[1].rank, rows[1].seasonGroup));
        // One value of the wrong type spoils the whole reply, and an object around the rows is not
        // unwrapped. Null means "not a list" and differs from an empty list.
        Assert.Null(RankingManager.ParseRanking("[{\"score\":\"many\"}]"));
        Assert.Null(RankingManager.ParseRanking("{\"rows\":[]}"));
    }

    [Fact]
    public void Neither_the_secret_nor_a_request_address_reaches_the_log()
    {
        m_service.OnRequest = a => { };
        // Makes the secret now, because the replies below have to quote it before the first
        // request goes out.
        Manager.initilize();
        // A service that echoes what it was sent, and one that is down.
        m_service.UpdateReply = (400, $"bad request: user_secret={Secret}");
        m_service.RankingReply = (500, $"error for {Secret}");
        Manager.UpdateUesrInfo("ab", 1, null);
        Manager.GetRanking(_ => { });
        m_host.Step();
        m_service.Down = true;
        Manager.UpdateUesrInfo("ab", 1, null);
        Manager.GetRanking(_ => { });
        m_host.Step();

        Assert.NotEmpty(World.Log.Recent);
        // Without this check, a manager that logged nothing from the reply would pass the loop
        // below.
        Assert.Contains(World.Log.Recent, e => e.text.Contains("bad request", StringComparison.Ordinal));
        foreach (var (_, text) in World.Log.Recent)
        {
            Assert.DoesNotContain(Secret, text, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("user_update_dev", text, StringComparison.Ordinal);
            Assert.DoesNotContain("user_ranking_dev", text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Without_a_service_every_request_fails_on_a_later_frame()
    {
        // The constructor has already connected the class's own world, so an unconnected one has
        // to be made here.
        using var host = new HeadlessHost();
        var manager = RankingManager.In(host.World);
        bool? updated = null;
        bool rankingCalled = false;
        manager.UpdateUesrInfo("ab", 1, ok => updated = ok);
        manager.GetRanking(r => { rankingCalled = true; Assert.Null(r); });
        Assert.Null(updated);
        host.Step();
        Assert.False(updated);
        Assert.True(rankingCalled);
    }

    /// <summary>
    /// Https may go to a remote host, plain http only to loopback: localhost, ::1 or 127.x.x.x. The
    /// host is judged as a whole, so localhost.example.com is refused. Outer spaces are trimmed and
    /// a missing last slash is added, since the request name follows the base directly.
    /// </summary>
    public static TheoryData<string, string?> Addresses => new()
    {
        { "https://rank.example.com", "https://rank.example.com/" },
        { "https://rank.example.com/api", "https://rank.example.com/api/" },
        { " https://rank.example.com:8443/api/ ", "https://rank.example.com:8443/api/" },
        { "http://127.0.0.1:5080/", "http://127.0.0.1:5080/" },
        { "http://localhost:5080", "http://localhost:5080/" },
        { "http://[::1]:5080/", "http://[::1]:5080/" },
        { "http://127.8.0.1/", "http://127.8.0.1/" },
        { "http://rank.example.com/", null },
        { "http://192.168.1.10:5080/", null },
        { "http://localhost.example.com/", null },
        { "ftp://127.0.0.1/", null },
        { "https://rank.example.com/?x=1", null },
        { "rank.example.com", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Base_addresses_are_https_or_plain_http_to_this_machine(string text, string? expected)
    {
        var uri = RankingAddress.Parse(text, out var problem);
        Assert.Equal(expected, uri?.AbsoluteUri);
        // Exactly one of the two results is set, the address or the problem.
        Assert.Equal(expected is null, problem is not null);
    }

    [Fact]
    public void A_refused_address_leaves_the_world_without_a_ranking()
    {
        using var host = new HeadlessHost();
        // A refusal connects nothing, so the request below ends as it would without a service, and
        // the fake records nothing although it was passed in.
        var problem = RankingConnection.Use(host.World, m_service, "http://rank.example.com/");
        Assert.Contains("https://", problem);
        bool? updated = null;
        RankingManager.In(host.World).UpdateUesrInfo("ab", 1, ok => updated = ok);
        host.Step();
        Assert.False(updated);
        Assert.Empty(m_service.Requests);
    }

    [Fact]
    public void The_battle_reports_through_the_world_ranking_service()
    {
        GameWiring.Register(World);
        // It must be the same instance, so that the score goes out with this world's identity and
        // through the service connected in the constructor.
        Assert.Same(Manager, World.Game().Ranking);
        World.Game().Ranking.UpdateUesrInfo("ab", 12);
        Assert.Equal("12", FakeRankingService.Query(m_service.Requests.Single().address, "score"));
    }
}
