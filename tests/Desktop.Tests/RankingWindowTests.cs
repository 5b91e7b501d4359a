using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestrel.DesktopProbe;

namespace Kestrel.Desktop.Tests;

/// <summary>
/// The real game in its window visiting the ranking through a small service on a loopback port: the
/// secret proves the player to the service and is found nowhere else, neither in the data folder's other
/// files (the save among them) nor in what the game writes out.
/// </summary>
public sealed class RankingWindowTests : IDisposable, IClassFixture<WindowDisplay>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly TempFolder m_dir = new();

    public void Dispose() => m_dir.Dispose();

    /// <summary>A ranking service that answers every request it gets until disposed and keeps the request lines.</summary>
    private sealed class StubService : IDisposable
    {
        private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource m_stop = new();
        public ConcurrentQueue<string> Requests { get; } = new();
        public const string UpdateBody = "{\"result\":\"stub-update-ok\"}";

        public StubService()
        {
            m_listener.Start();
            _ = Task.Run(Serve);
        }

        public string Address => $"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}/";

        private async Task Serve()
        {
            while (!m_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await m_listener.AcceptTcpClientAsync(m_stop.Token); }
                catch (Exception) { return; }
                _ = Task.Run(async () =>
                {
                    using var _ = client;
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII);
                    var line = await reader.ReadLineAsync() ?? "";
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                    Requests.Enqueue(line);
                    var body = line.Contains("/user_ranking_dev?", StringComparison.Ordinal)
                        ? "[{\"pid\":1,\"nickname\":\"top\",\"score\":90,\"rank\":1,\"seasonGroup\":2}," +
                          "{\"pid\":2,\"nickname\":\"second\",\"score\":80,\"rank\":2,\"seasonGroup\":2}," +
                          $"{{\"pid\":3,\"nickname\":\"{RankingVisit.Nickname}\",\"score\":4,\"rank\":3,\"seasonGroup\":2}}]"
                        : UpdateBody;
                    var bytes = Encoding.UTF8.GetBytes(body);
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n"));
                    await stream.WriteAsync(bytes);
                });
            }
        }

        public void Dispose()
        {
            m_stop.Cancel();
            m_listener.Stop();
        }
    }

    [SkippableFact]
    public void The_secret_proves_the_player_and_is_in_no_other_file_log_line_or_request_address_written()
    {
        using var service = new StubService();
        var save = m_dir.File("save");
        var r = Child.Run(Child.InWindow("DesktopProbe", "ranking", save, service.Address, "9"), Timeout);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains($"ranking 2 own {RankingVisit.Nickname}", r.Stdout);

        var secretFile = Path.Combine(save, "brm_ranking_secret_key.secret");
        Assert.True(File.Exists(secretFile), r.ToString());
        string secret = OperatingSystem.IsWindows() ? new ProtectedFileStore(save).Read("brm_ranking_secret_key")! : File.ReadAllText(secretFile);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", secret);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secretFile));

        // The service saw the empty nickname, the chosen one, the ranking and the battle's report, each with the secret.
        var requests = service.Requests.ToArray();
        Assert.True(requests.Length >= 4, string.Join("\n", requests));
        Assert.All(requests, line => Assert.Contains($"user_secret={secret}", line));
        Assert.Contains(requests, l => l.Contains($"nickname={RankingVisit.Nickname}&score=4", StringComparison.Ordinal));
        Assert.Contains(requests, l => l.Contains($"nickname={RankingVisit.Nickname}&score=5", StringComparison.Ordinal));
        Assert.Contains(requests, l => l.Contains("/user_ranking_dev?", StringComparison.Ordinal));

        // The update's reply went to the debug log; no address and no secret did.
        Assert.Contains(StubService.UpdateBody, r.Stderr);
        foreach (var written in new[] { r.Stdout, r.Stderr })
        {
            Assert.DoesNotContain(secret, written, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("user_secret", written);
            Assert.DoesNotContain("user_update_dev", written);
            Assert.DoesNotContain("user_ranking_dev", written);
        }
        // Every other file of the data folder (the save, its journal, the id, the lock) is free of it.
        var others = Directory.GetFiles(save, "*", SearchOption.AllDirectories).Where(f => f != secretFile).ToList();
        Assert.Contains(others, f => Path.GetFileName(f) == SqliteStoreBackend.FileName);
        foreach (var file in others)
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var encoded in new[] { Encoding.UTF8.GetBytes(secret), Encoding.Unicode.GetBytes(secret), Encoding.UTF8.GetBytes(secret.ToUpperInvariant()) })
                Assert.True(bytes.AsSpan().IndexOf(encoded) < 0, $"{Path.GetFileName(file)} holds the secret");
        }
        // The id is in the save, as the key-value store keeps it.
        using var backend = new SqliteStoreBackend(save);
        var store = new Kestrel.Engine.KeyValueStore(backend);
        Assert.Matches("^[0-9a-f-]{36}$", store.GetString("brm_ranking_id_key"));
        Assert.Equal(RankingVisit.Nickname, store.GetString("brm_ranking_nickname"));
        Assert.False(store.HasKey("brm_ranking_secret_key"));
    }

    [SkippableFact]
    public void A_plain_http_address_to_another_machine_is_refused_and_the_game_plays_on()
    {
        var r = Child.Run(Child.InWindow("Kestrel.Desktop", "--seconds", "1", "--data-dir", m_dir.File("save"),
            "--ranking-url", "http://ranking.example.com/"), Timeout);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("warning: the ranking address 'http://ranking.example.com/' is refused: plain http:// is only allowed to this machine", r.Stderr);
        Assert.Contains("the game runs without the ranking", r.Stderr);
    }
}
