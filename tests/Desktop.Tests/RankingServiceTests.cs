/*
 * Exercises the HTTP transport, the protected secret file and the choice of the ranking address,
 * using real sockets and real files. The transport tests talk only to loopback ports, mostly
 * through small listeners set up on the spot. xUnit builds a new instance for each test case, so
 * each gets its own temporary folder from the constructor and Dispose deletes it afterwards.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestrel.Game;

namespace Kestrel.Desktop.Tests;

/// <summary>The desktop's side of the ranking: the HTTP transport, the protected file of the secret, the address setting.</summary>
public sealed class RankingServiceTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases and parallel runs out of each other's files.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "kestrel-ranking-" + Guid.NewGuid().ToString("N"));

    public RankingServiceTests() => Directory.CreateDirectory(m_folder);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(m_folder, true); } catch (IOException) { }
    }

    // ---- Transport --------------------------------------------------------------------------------

    /// <summary>A one-request HTTP server on a loopback port that answers with <paramref name="status"/> and
    /// <paramref name="body"/> and records the raw request line.</summary>
    private static (Uri address, Task<string> requestLine) Serve(int status, string body)
    {
        // Port 0 lets the system pick a free port. The real number is known only after Start, so
        // the address is built after it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        var served = Task.Run(async () =>
        {
            using var _ = new Stopper(listener);
            using var client = await listener.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var line = await reader.ReadLineAsync() ?? "";
            // Reads the headers up to the blank line. A GET has no body, so the request ends there
            // and the reply can go out.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            // Encoded before the header is written, because Content-Length counts bytes, not
            // characters.
            var bytes = Encoding.UTF8.GetBytes(body);
            var head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(bytes);
            return line;
        });
        // The task is handed back still running. Callers send their request first and await the
        // line afterwards; awaiting it first would wait for a connection that never comes.
        return (address, served);
    }

    /// <summary>
    /// Lets a using declaration stop the listener on every way out of the serving task, exceptions
    /// included.
    /// </summary>
    private sealed class Stopper(TcpListener listener) : IDisposable
    {
        public void Dispose() => listener.Stop();
    }

    [Fact]
    public async Task A_reply_of_any_status_is_a_completed_request_and_the_address_goes_out_as_escaped()
    {
        using var transport = new HttpClientTransport();
        var (address, line) = Serve(403, "{\"error\":\"refused\"}");
        // The nickname carries an escaped &, =, #, space and a non-ASCII letter. Were %26 decoded
        // on the way, the nickname would end at "a" and the rest would become another parameter.
        var reply = await transport.GetAsync(new Uri(address, "user_update_dev?user_id=a&nickname=a%26b%3Dc%23d%20e%ED%95%9C"), TimeSpan.FromSeconds(10));
        Assert.Equal(HttpReply.Of(403, "{\"error\":\"refused\"}"), reply);
        Assert.Equal("GET /user_update_dev?user_id=a&nickname=a%26b%3Dc%23d%20e%ED%95%9C HTTP/1.1", await line);
    }

    [Fact]
    public async Task No_connection_and_no_answer_are_failures_that_never_name_the_address()
    {
        using var transport = new HttpClientTransport();
        // A port nobody listens on.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        // Starting and stopping a listener yields a port number that was free a moment ago, so the
        // connection should be refused.
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var refused = await transport.GetAsync(new Uri($"http://127.0.0.1:{port}/user_ranking_dev?user_secret=s3cr3t"), TimeSpan.FromSeconds(10));
        Assert.False(refused.Completed);
        Assert.Equal("no connection to the service", refused.Failure);

        // A server that takes the connection and never answers.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            // Taking the connection without writing anything makes the time limit the cause of
            // failure, and 300 ms must appear as 0.3 s in the message.
            var accepted = silent.AcceptTcpClientAsync();
            var slow = await transport.GetAsync(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/x?user_secret=s3cr3t"),
                TimeSpan.FromMilliseconds(300));
            Assert.False(slow.Completed);
            Assert.Equal("no answer within 0.3 s", slow.Failure);
            (await accepted).Dispose();
        }
        finally { silent.Stop(); }
        Assert.DoesNotContain("s3cr3t", refused.Failure + refused.Body);
    }

    // ---- Protected store ---------------------------------------------------------------------------

    [Fact]
    public void A_protected_value_is_kept_in_its_own_file_only_its_owner_can_read()
    {
        var store = new ProtectedFileStore(m_folder);
        // A value never written reads as null, not as an error.
        Assert.Null(store.Read("brm_ranking_secret_key"));
        var path = store.PathOf("brm_ranking_secret_key");
        if (!OperatingSystem.IsWindows())
        {
            // An older file others could read is replaced, not reused.
            File.WriteAllText(path, "old");
            // Octal 644 lets everyone read the file. C# has no octal literals, hence the
            // conversion from text.
            File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32("644", 8));
        }
        Assert.True(store.Write("brm_ranking_secret_key", "9d1c-secret", out var problem), problem);
        // A second store on the same folder proves that the value comes from the file and not from
        // the first object's memory.
        Assert.Equal("9d1c-secret", new ProtectedFileStore(m_folder).Read("brm_ranking_secret_key"));
        // Also shows that writing leaves no temporary file beside the real one.
        Assert.Equal(new[] { path }, Directory.GetFiles(m_folder));
        if (OperatingSystem.IsWindows())
            Assert.DoesNotContain("9d1c-secret", Encoding.UTF8.GetString(File.ReadAllBytes(path)));
        else
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData(".hidden")]
    public void Names_that_are_not_plain_file_names_are_refused(string name)
    {
        var store = new ProtectedFileStore(m_folder);
        // A bad name throws, unlike a failed write, which returns false with a reason. Here
        // "../escape" would lead out of the folder and "a/b" into a subfolder.
        Assert.Throws<ArgumentException>(() => store.Write(name, "x", out _));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_a_reason_instead_of_a_crash()
    {
        var file = Path.Combine(m_folder, "not-a-folder");
        // An ordinary file stands where the store expects its folder, so the write fails without
        // any change to permissions.
        File.WriteAllText(file, "");
        var store = new ProtectedFileStore(file);
        Assert.False(store.Write("brm_ranking_secret_key", "v4lue-7f3e", out var problem));
        Assert.StartsWith("cannot write", problem);
        // The reason may be shown or logged, so it must not repeat the value.
        Assert.DoesNotContain("v4lue-7f3e", problem);
    }

    // ---- Address setting ---------------------------------------------------------------------------

    public static TheoryData<string?, string?, string, string> Settings => new()
    {
        { null, null, RankingAddress.Default, "the default address" },
        { null, "# my server\n\n  https://rank.example.com/api  \nhttps://other.example.com/\n", "https://rank.example.com/api", "FILE" },
        { null, "# nothing here\n", RankingAddress.Default, "the default address" },
        { "https://cli.example.com/", "https://rank.example.com/", "https://cli.example.com/", "--ranking-url" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_option_goes_before_the_settings_file_which_goes_before_the_default(string? option, string? file, string address, string source)
    {
        var path = Path.Combine(m_folder, RankingSettings.FileName);
        if (file is not null) File.WriteAllText(path, file);
        // The file's path differs in each run, so rows write FILE and it is replaced here. In the
        // second row the comment and blank line are skipped, the spaces trimmed and the first of
        // two addresses taken.
        Assert.Equal((address, source == "FILE" ? path : source), RankingSettings.Resolve(option, m_folder));
    }
}
