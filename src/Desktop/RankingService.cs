using System.Globalization;
using System.Net.Http;
using System.Security.Cryptography;
using System.Text;
using Kestrel.Game;

namespace Kestrel.Desktop;

/// <summary>
/// The ranking's requests over <see cref="HttpClient"/>. A request that cannot connect, breaks off or has
/// no whole answer within its time-out is a failure; its reason never names the address (which carries
/// the player's secret).
/// </summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    /// <summary>Largest reply body read; a longer one fails the request.</summary>
    public const int MaxReplyBytes = 1 << 20;

    // Made with the first request: a start makes the transport before its window opens, and the client
    // (its handler, headers and the assemblies behind them) would take a start a good part of its first frame.
    private readonly Lazy<HttpClient> m_client = new(() =>
    {
        var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxReplyBytes };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("PetforgeMeadow/1.0");
        return client;
    });

    public async Task<HttpReply> GetAsync(Uri address, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            using var response = await m_client.Value.GetAsync(address, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return HttpReply.Of((int)response.StatusCode, body);
        }
        catch (OperationCanceledException)
        {
            return HttpReply.Failed(string.Create(CultureInfo.InvariantCulture, $"no answer within {timeout.TotalSeconds:0.#} s"));
        }
        catch (HttpRequestException e)
        {
            return HttpReply.Failed(e.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "the service's host name is not known",
                HttpRequestError.ConnectionError => "no connection to the service",
                HttpRequestError.SecureConnectionError => "the secure connection to the service failed",
                HttpRequestError.ResponseEnded => "the service ended its answer early",
                HttpRequestError.ConfigurationLimitExceeded => "the service's answer is too long",
                _ => "the request failed",
            });
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            return HttpReply.Failed("the request failed (" + e.GetType().Name + ")");
        }
    }

    /// <summary>Makes the client now (off the frame that would make it for its first request).</summary>
    public void Prepare()
    {
        if (!m_disposed) _ = m_client.Value;
    }

    private volatile bool m_disposed;

    public void Dispose()
    {
        m_disposed = true;
        if (m_client.IsValueCreated) m_client.Value.Dispose();
    }
}

/// <summary>
/// Values kept only for this user, one file each in the data folder ("NAME.secret"): on Linux and macOS a
/// file only its owner may read or write (mode 0600, set as it is made), on Windows encrypted for the user
/// with the system's data protection. A value is written to a new file that then replaces the old one, so a
/// crash never leaves half a value.
/// </summary>
public sealed class ProtectedFileStore : IProtectedStore
{
    public const string Extension = ".secret";
    private static readonly byte[] s_entropy = Encoding.UTF8.GetBytes("Petforge Meadow protected value");

    private readonly string m_folder;
    private readonly Action<string>? m_warn;

    public ProtectedFileStore(string folder, Action<string>? warn = null)
    {
        m_folder = folder;
        m_warn = warn;
    }

    /// <summary>The file that holds <paramref name="name"/>.</summary>
    public string PathOf(string name)
    {
        if (name.Length == 0 || name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) || name.StartsWith('.'))
            throw new ArgumentException($"'{name}' is not a name for a protected value", nameof(name));
        return Path.Combine(m_folder, name + Extension);
    }

    public string? Read(string name)
    {
        var path = PathOf(name);
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (OperatingSystem.IsWindows()) bytes = ProtectedData.Unprotect(bytes, s_entropy, DataProtectionScope.CurrentUser);
            var value = Encoding.UTF8.GetString(bytes);
            return value.Length == 0 ? null : value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            m_warn?.Invoke($"the protected value '{name}' in {path} cannot be read ({e.GetType().Name})");
            return null;
        }
    }

    public bool Write(string name, string value, out string? problem)
    {
        problem = null;
        var path = PathOf(name);
        var temp = path + ".new";
        try
        {
            Directory.CreateDirectory(m_folder);
            var bytes = Encoding.UTF8.GetBytes(value);
            if (OperatingSystem.IsWindows()) bytes = ProtectedData.Protect(bytes, s_entropy, DataProtectionScope.CurrentUser);
            if (File.Exists(temp)) File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(temp, options))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            problem = $"cannot write {path}: {e.GetType().Name}";
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}

/// <summary>
/// Where the ranking service is: the <c>--ranking-url</c> option, else the first address line of the file
/// "ranking-url" in the data folder (blank lines and lines starting with '#' are skipped), else the
/// ranking server's default address on this machine.
/// </summary>
public static class RankingSettings
{
    public const string FileName = "ranking-url";

    /// <summary>The address to use and where it came from (for messages).</summary>
    public static (string address, string source) Resolve(string? option, string folder, Action<string>? warn = null)
    {
        if (!string.IsNullOrWhiteSpace(option)) return (option.Trim(), "--ranking-url");
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
                foreach (var raw in File.ReadLines(path))
                {
                    var line = raw.Trim();
                    if (line.Length == 0 || line.StartsWith('#')) continue;
                    return (line, path);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"the ranking settings {path} cannot be read ({e.Message}); the default address is used");
        }
        return (RankingAddress.Default, "the default address");
    }
}
