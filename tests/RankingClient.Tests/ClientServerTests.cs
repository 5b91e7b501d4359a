/*
 * Runs headless games against a ranking server in its own process and checks what their ranking
 * code sends, receives and does when the server is gone. GameClient turns the game's
 * callback-style requests into awaitable calls: it sends through the RankingManager, then steps
 * frames until the callback has set a local variable or no request is pending. Each test starts
 * its server before its clients, so the clients are disposed first. The tests on shared ranks, a
 * wrong secret and a dead server run once per storage, the nickname test once per storage and
 * name.
 */
using System.Diagnostics;
using Kestrel.Desktop;
using Kestrel.Engine;
using Kestrel.Game;
using Kestrel.RankingServer.Testing;

namespace Kestrel.RankingClient.Tests;

/// <summary>One installation of the game, headless, with the desktop's HTTP transport to a ranking server.</summary>
internal sealed class GameClient : IDisposable
{
    public HeadlessHost Host { get; }
    /// <summary>
    /// Public so that a test can plant a secret before the first request, as the wrong-secret test
    /// does.
    /// </summary>
    public MemoryProtectedStore Secrets { get; } = new();
    private readonly HttpClientTransport m_transport = new();

    /// <summary>
    /// A host passed in belongs to this client from here on: Dispose ends it too.
    /// </summary>
    public GameClient(Uri server, HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        RankingConnection.UseSecrets(Host.World, Secrets);
        Assert.Null(RankingConnection.Use(Host.World, m_transport, server.AbsoluteUri));
    }

    public World World => Host.World;
    public RankingManager Manager => RankingManager.In(World);

    /// <summary>Steps frames (in real time) until <paramref name="done"/> holds; false after 20 s.</summary>
    public async Task<bool> FramesUntil(Func<bool> done)
    {
        // The limit is wall-clock time, not a number of frames, because the answer comes from
        // another process at its own pace.
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds runs no frame.
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) return false;
            await Task.Delay(2);
            Host.Step();
        }
        return true;
    }

    /// <summary>
    /// Null stands for "no answer yet", which keeps it apart from false, a request that failed.
    /// True means only that the server answered: a refused update gives true as well.
    /// </summary>
    public async Task<bool> UpdateAsync(string nickname, int score)
    {
        bool? result = null;
        Manager.UpdateUesrInfo(nickname, score, ok => result = ok);
        Assert.True(await FramesUntil(() => result is not null), "the update never answered");
        return result!.Value;
    }

    /// <summary>The ranking's callback: (false, none) when there was none once the answer was in.</summary>
    public async Task<(bool called, List<RankingManager.UserRankingInfo>? rows)> RankingAsync()
    {
        bool called = false;
        List<RankingManager.UserRankingInfo>? rows = null;
        Manager.GetRanking(r => { called = true; rows = r; });
        // Waiting for the callback alone would time out on a refused ranking, which brings none,
        // so the end of the pending requests counts too. A failed connection does call back, with
        // null rows.
        Assert.True(await FramesUntil(() => called || Manager.PendingRequests == 0), "the ranking request never ended");
        return (called, rows);
    }

    /// <summary>
    /// For tests that expect a list. The asking player's own row is the last one, after the listed
    /// players, so callers read it as rows[^1].
    /// </summary>
    public async Task<List<RankingManager.UserRankingInfo>> RowsAsync()
    {
        var (called, rows) = await RankingAsync();
        Assert.True(called && rows is not null, "no ranking list came");
        return rows!;
    }

    public void Dispose()
    {
        Host.Dispose();
        m_transport.Dispose();
    }
}

/// <summary>
/// The game's own ranking client against the real ranking server on a loopback port with fresh storage,
/// once on a SQLite file and once on PostgreSQL.
/// </summary>
public sealed class ClientServerTests
{
    public static TheoryData<RankingBackend> Backends => new() { RankingBackend.Sqlite, RankingBackend.Postgres };

    /// <summary>
    /// Skippable because starting the PostgreSQL case skips the test when there is no database
    /// server for it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public async Task Players_register_and_update_and_see_the_list_in_order_with_shared_ranks_and_their_own_row_last(RankingBackend backend)
    {
        await using var server = await RankingTestServer.StartAsync(backend);
        // Beta and gamma tie on purpose. ToList matters: the query creates the clients, so without
        // it each enumeration would build new ones and the finally block would dispose the wrong
        // set.
        var players = new[] { ("alpha", 10), ("beta", 20), ("gamma", 20), ("delta", 5) }
            .Select(p => (name: p.Item1, score: p.Item2, client: new GameClient(server.BaseAddress))).ToList();
        try
        {
            foreach (var (name, score, client) in players) Assert.True(await client.UpdateAsync(name, score), name);

            var alpha = players[0].client;
            var rows = await alpha.RowsAsync();
            var own = rows[^1];
            var listed = rows[..^1];
            Assert.Equal(new[] { 20, 20, 10, 5 }, listed.Select(r => r.score));
            // The two players with 20 share rank 1, and the next rank counts both of them: 10 gets
            // 3, not 2.
            Assert.Equal(new[] { 1, 1, 3, 4 }, listed.Select(r => r.rank));
            // The order within a tie is left open, so the names are sorted before they are
            // compared.
            Assert.Equal(new[] { "beta", "gamma" }, listed.Take(2).Select(r => r.nickname).Order());
            Assert.Equal(("alpha", 10, 3), (own.nickname, own.score, own.rank));
            // Alpha appears twice, once in its place in the list and once as the own row, under
            // the same pid.
            Assert.Equal(listed[2].pid, own.pid);
            Assert.True(own.seasonGroup > 0);
            Assert.All(listed, r => Assert.Equal(own.seasonGroup, r.seasonGroup));

            // A better score moves the player up; a worse one never moves it down.
            Assert.True(await alpha.UpdateAsync("alpha", 30));
            rows = await alpha.RowsAsync();
            Assert.Equal(("alpha", 30, 1), (rows[0].nickname, rows[0].score, rows[0].rank));
            Assert.Equal(("alpha", 1), (rows[^1].nickname, rows[^1].rank));
            // The lower score is still answered with true; only the row read back shows that 30
            // was kept.
            Assert.True(await alpha.UpdateAsync("alpha", 2));
            Assert.Equal(30, (await alpha.RowsAsync())[^1].score);
        }
        finally
        {
            foreach (var p in players) p.client.Dispose();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public async Task A_wrong_secret_is_refused_and_changes_nothing(RankingBackend backend)
    {
        await using var server = await RankingTestServer.StartAsync(backend);
        using var owner = new GameClient(server.BaseAddress);
        Assert.True(await owner.UpdateAsync("owner", 12));

        // Another installation claims the same id with a secret of its own.
        using var thief = new GameClient(server.BaseAddress);
        thief.World.Store.SetString(RankingManager.ms_IdKey, owner.Manager.UserId);
        Assert.True(thief.Secrets.Write(RankingManager.ms_secretKey, Guid.NewGuid().ToString("D"), out _));
        // The refusal is an answer, not a failed connection; its body is logged.
        Assert.True(await thief.UpdateAsync("thief", 99));
        Assert.Contains(thief.World.Log.Recent, e => e.text.Contains("wrong user_secret", StringComparison.Ordinal));
        // The thief still goes by the owner's id, so the refusal was about that id and not about a
        // fresh one.
        Assert.Equal(owner.Manager.UserId, thief.Manager.UserId);
        // The refused ranking is not a list: no callback (the waiting indicator's time-out covers it).
        var (called, _) = await thief.RankingAsync();
        Assert.False(called);

        // Read through the owner, since the thief gets no list.
        var rows = await owner.RowsAsync();
        Assert.Equal(("owner", 12), (rows[^1].nickname, rows[^1].score));
        Assert.DoesNotContain(rows, r => r.nickname == "thief" || r.score == 99);
    }

    public static TheoryData<RankingBackend, string> Nicknames
    {
        get
        {
            var data = new TheoryData<RankingBackend, string>();
            // Ten names on two backends make 20 cases: characters with a meaning in URLs or forms,
            // and letters beyond ASCII. Decoded once too often, "%41" would come back as "A"; a
            // plus sign sent unescaped in a form would come back as a space.
            foreach (var b in new[] { RankingBackend.Sqlite, RankingBackend.Postgres })
                foreach (var n in new[] { "a&b=c", "a=b", "a#b", "a b", "%41", "a+b", "한글닉", "Zoë", "名前_1", "ÉTÉ" })
                    data.Add(b, n);
            return data;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Nicknames))]
    public async Task A_nickname_goes_escaped_and_is_refused_or_stored_exactly(RankingBackend backend, string nickname)
    {
        await using var server = await RankingTestServer.StartAsync(backend);
        using var client = new GameClient(server.BaseAddress);
        // The empty name with 3 is the state to fall back on. The second update changes name and
        // score together, so a refusal that still let the score through would show as 4.
        Assert.True(await client.UpdateAsync("", 3));
        Assert.True(await client.UpdateAsync(nickname, 4));
        var own = (await client.RowsAsync())[^1];
        // What the nickname popup would let through, the server keeps exactly; the rest it refuses whole.
        if (UINickName.IsAcceptable(nickname)) Assert.Equal((nickname, 4), (own.nickname, own.score));
        else Assert.Equal(("", 3), (own.nickname, own.score));
    }

    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public async Task With_the_server_gone_requests_fail_and_the_game_plays_on(RankingBackend backend)
    {
        await using var server = await RankingTestServer.StartAsync(backend);
        using var game = new GameClient(server.BaseAddress, new HeadlessHost(assetRoot: DesktopHost.AssetRoot));
        GameApp.Run(game.World);
        Assert.True(game.Host.RunUntil(() => UIManager.ExistsIn(game.World) && UIManager.In(game.World).uiMain.IsShown, 900), "the game did not start");
        var user = UserManager.In(game.World);
        user.LastClearStage = 6;
        // Succeeds while the server is up, so the failures below come from the kill and not from
        // the setup.
        Assert.True(await game.UpdateAsync("", 6));
        await server.KillAsync();

        Assert.False(await game.UpdateAsync("", 7));
        var (called, rows) = await game.RankingAsync();
        // Unlike a refusal, a lost connection does reach the callback, with null for the list.
        Assert.True(called);
        Assert.Null(rows);

        // The nickname entry: the network toast, nothing kept.
        var ui = UIManager.In(game.World);
        // Kept for the last check, that neither the failed nickname entry nor the failed ranking
        // changed the jewels.
        double jewel = user.Jewel;
        ui.rankingPopup.OpenFromMain();
        Assert.True(await game.FramesUntil(() => ui.nicknamePopup.CanPress));
        game.World.Input.Type("abcd");
        // One frame for the popup to take in the typed text before OK is pressed.
        game.Host.Step();
        ui.nicknamePopup.OnClickOKBt();
        Assert.True(await game.FramesUntil(() => !ui.nicknamePopup.IsShown));
        Assert.Equal(TextServices.StringBag!.GetString("ui.network.fail"), UIToastMessage.In(game.World).textMessage.Value);
        Assert.False(game.World.Store.HasKey(RankingManager.ms_nicknameKey));

        // The ranking itself: the toast, closed, the screen free again.
        game.World.Store.SetString(RankingManager.ms_nicknameKey, "abcd");
        // With a nickname stored, the same call leads to the ranking instead of the nickname
        // entry.
        ui.rankingPopup.OpenFromMain();
        // The wait below is for a closed popup and tests before it steps, so it would pass at once
        // if the popup had not come up yet.
        game.Host.Step();
        Assert.True(await game.FramesUntil(() => !ui.rankingPopup.IsShown && !UIIndicator.IsEnable()));
        Assert.Equal(TextServices.StringBag!.GetString("ui.network.fail"), UIToastMessage.In(game.World).textMessage.Value);

        // The battle's report of a new best stage goes nowhere and hurts nothing.
        game.World.Game().Ranking.UpdateUesrInfo("abcd", 8);
        // This report passes no callback, so the count of pending requests is what tells that it
        // has ended.
        Assert.True(await game.FramesUntil(() => game.Manager.PendingRequests == 0));
        Assert.Equal((6, jewel), (user.LastClearStage, user.Jewel));
        Assert.Equal(GAMESTATUS.MAIN, ui.Status);
    }
}
