using System.Net;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>What came back from a web request: either a reply (any status, with its body) or a failure
/// of the connection itself (no connection, time-out), with a short reason that never holds the address.</summary>
public readonly record struct HttpReply(bool Completed, int Status, string Body, string Failure)
{
    public static HttpReply Of(int status, string body) => new(true, status, body ?? "", "");
    public static HttpReply Failed(string reason) => new(false, 0, "", reason);
}

/// <summary>
/// Sends HTTP GET requests. Implementations never throw: a connection that cannot be made, breaks or
/// takes longer than the time-out gives a failed reply. The task may complete on any thread.
/// </summary>
public interface IHttpTransport
{
    Task<HttpReply> GetAsync(Uri address, TimeSpan timeout);
}

/// <summary>
/// Small values kept where only this user can read them, apart from the save (the ranking's secret).
/// <see cref="Write"/> returns false (and says why) when the value could not be kept.
/// </summary>
public interface IProtectedStore
{
    string? Read(string name);
    bool Write(string name, string value, out string? problem);
}

/// <summary>A protected store in memory only: what a world without a host (tests) keeps.</summary>
public sealed class MemoryProtectedStore : IProtectedStore
{
    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Values => m_values;

    public string? Read(string name) => m_values.TryGetValue(name, out var v) ? v : null;

    public bool Write(string name, string value, out string? problem)
    {
        problem = null;
        m_values[name] = value;
        return true;
    }
}

/// <summary>
/// The ranking service's base address. Requests go over HTTPS; plain HTTP is allowed only to this
/// machine (a loopback address or "localhost"), for a server run beside the game.
/// </summary>
public static class RankingAddress
{
    /// <summary>The ranking server's own default when it runs on this machine.</summary>
    public const string Default = "http://localhost:5000/";

    /// <summary>The base address written in <paramref name="text"/>, ending in "/" so request paths go
    /// below it; none, with what is wrong, when it is not an address the game may use.</summary>
    public static Uri? Parse(string? text, out string? problem)
    {
        problem = null;
        text = text?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            problem = "the ranking address is empty";
            return null;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http") || uri.Host.Length == 0)
        {
            problem = $"the ranking address '{text}' is not an http:// or https:// address";
            return null;
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = $"the ranking address '{text}' must not have a query or a fragment";
            return null;
        }
        if (uri.Scheme == "http" && !IsLoopback(uri))
        {
            problem = $"the ranking address '{text}' is refused: plain http:// is only allowed to this machine " +
                "(127.0.0.1, ::1 or localhost); use https://";
            return null;
        }
        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        return new UriBuilder(uri) { Path = path }.Uri;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}

/// <summary>
/// How a world reaches the ranking service: the transport and the base address its host gives it
/// (<see cref="Use"/>). A world without them (or with a refused address) has no ranking service:
/// every request fails as if there were no network.
/// </summary>
public sealed class RankingConnection
{
    public IHttpTransport? Transport { get; private init; }
    public Uri? BaseAddress { get; private init; }
    /// <summary>Why there is no service, when there is none.</summary>
    public string? Problem { get; private init; }

    public bool Available => Transport is not null && BaseAddress is not null;

    /// <summary>The connection of <paramref name="world"/>; none (every request fails) until its host gives one.</summary>
    public static RankingConnection Of(World world) =>
        world.Services.GetOrAdd<RankingConnection>(static () => new RankingConnection { Problem = "no ranking service is set up" });

    /// <summary>Connects <paramref name="world"/> to the service at <paramref name="baseAddress"/> (checked
    /// with <see cref="RankingAddress.Parse"/>); a refused address leaves the world without a ranking and
    /// returns the reason.</summary>
    public static string? Use(World world, IHttpTransport transport, string baseAddress)
    {
        ArgumentNullException.ThrowIfNull(transport);
        var address = RankingAddress.Parse(baseAddress, out var problem);
        world.Services.Set(new RankingConnection { Transport = address is null ? null : transport, BaseAddress = address, Problem = problem });
        return problem;
    }

    /// <summary>The protected store of <paramref name="world"/>: the one its host registered, else one in memory.</summary>
    public static IProtectedStore SecretsOf(World world) => world.Services.GetOrAdd<IProtectedStore>(static () => new MemoryProtectedStore());

    /// <summary>Makes <paramref name="store"/> the protected store of <paramref name="world"/> (hosts, tests).</summary>
    public static void UseSecrets(World world, IProtectedStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        world.Services.Set<IProtectedStore>(store);
    }
}
