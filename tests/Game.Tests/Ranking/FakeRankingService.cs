using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Kestrel.Game.Tests.Ranking;

/// <summary>
/// A ranking service in memory behind the transport interface: it records every request address and
/// time-out, answers the update with "ok" and the ranking with its rows as JSON (the caller's own row
/// last), or fails every request as a network that is down. Answers come at once (a synchronous
/// transport), or are held until <see cref="ReleaseHeld"/> when <see cref="Hold"/> is set.
/// </summary>
public sealed class FakeRankingService : IHttpTransport
{
    public const string BaseAddress = "https://ranking.test/api/";

    private readonly ConcurrentQueue<(Uri address, TimeSpan timeout)> m_requests = new();
    private readonly List<TaskCompletionSource<HttpReply>> m_held = new();

    /// <summary>Every request, in order.</summary>
    public IReadOnlyList<(Uri address, TimeSpan timeout)> Requests => m_requests.ToArray();

    /// <summary>When true every request fails as an unreachable service.</summary>
    public bool Down { get; set; }
    /// <summary>When true answers wait for <see cref="ReleaseHeld"/>.</summary>
    public bool Hold { get; set; }
    /// <summary>Replaces the answer to the ranking request (status, body).</summary>
    public (int status, string body)? RankingReply { get; set; }
    /// <summary>Replaces the answer to the update request.</summary>
    public (int status, string body) UpdateReply { get; set; } = (200, "ok");
    /// <summary>Called with each request before it is answered.</summary>
    public Action<Uri>? OnRequest { get; set; }

    /// <summary>The rows listed (rank, nickname, score) and the caller's own row.</summary>
    public List<(int rank, string nickname, int score)> Rows { get; } = new();
    public (int rank, string nickname, int score) Own { get; set; } = (1, "me", 1);
    public int SeasonGroup { get; set; } = 3;

    public Task<HttpReply> GetAsync(Uri address, TimeSpan timeout)
    {
        m_requests.Enqueue((address, timeout));
        OnRequest?.Invoke(address);
        var reply = Answer(address);
        if (!Hold) return Task.FromResult(reply);
        var tcs = new TaskCompletionSource<HttpReply>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (m_held) m_held.Add(tcs);
        return tcs.Task.ContinueWith(_ => reply);
    }

    /// <summary>Lets the held answers go (they reach the game in a later frame).</summary>
    public void ReleaseHeld()
    {
        TaskCompletionSource<HttpReply>[] held;
        lock (m_held) { held = m_held.ToArray(); m_held.Clear(); }
        foreach (var t in held) t.SetResult(default);
    }

    private HttpReply Answer(Uri address)
    {
        if (Down) return HttpReply.Failed("connection refused");
        if (address.AbsolutePath.EndsWith("/user_update_dev", StringComparison.Ordinal)) return HttpReply.Of(UpdateReply.status, UpdateReply.body);
        if (RankingReply is { } r) return HttpReply.Of(r.status, r.body);
        return HttpReply.Of(200, RowsJson());
    }

    public string RowsJson()
    {
        var sb = new StringBuilder("[");
        int pid = 1;
        foreach (var (rank, nickname, score) in Rows.Append(Own))
        {
            if (sb.Length > 1) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"pid\":{pid++},\"nickname\":\"{nickname}\",\"score\":{score},\"rank\":{rank},\"seasonGroup\":{SeasonGroup}}}");
        }
        return sb.Append(']').ToString();
    }

    /// <summary>The value of a query key of a recorded address, unescaped.</summary>
    public static string Query(Uri address, string key)
    {
        foreach (var part in address.Query.TrimStart('?').Split('&'))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && part[..eq] == key) return Uri.UnescapeDataString(part[(eq + 1)..]);
        }
        throw new KeyNotFoundException($"no '{key}' in {address}");
    }

    /// <summary>Fills the list with <paramref name="count"/> players ranked 1, 2, ... with falling scores.</summary>
    public void FillRows(int count, (int rank, string nickname, int score) own)
    {
        Rows.Clear();
        for (int i = 1; i <= count; i++) Rows.Add((i, $"player{i}", 1000 - i));
        Own = own;
    }
}
