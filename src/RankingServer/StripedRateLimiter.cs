using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;

namespace Kestrel.RankingServer;

/// <summary>
/// One partitioned limiter split into stripes by the partition's key. A single partitioned limiter holds
/// one lock for all its partitions and walks all of them on every refill, which with a partition per
/// player (hundreds of thousands) costs more than the request itself; each stripe keeps its own share.
/// </summary>
public sealed class StripedRateLimiter : PartitionedRateLimiter<HttpContext>
{
    readonly PartitionedRateLimiter<HttpContext>[] m_stripes;
    readonly Func<HttpContext, string?> m_key;

    /// <param name="key">The partition's key, or null for a request that is not limited.</param>
    public StripedRateLimiter(Func<HttpContext, string?> key, Func<string, TokenBucketRateLimiterOptions> options, int stripes)
    {
        m_key = key;
        m_stripes = new PartitionedRateLimiter<HttpContext>[stripes];
        for (int i = 0; i < stripes; i++)
            m_stripes[i] = PartitionedRateLimiter.Create<HttpContext, string>(ctx => m_key(ctx) is { } k
                ? RateLimitPartition.GetTokenBucketLimiter(k, options)
                : RateLimitPartition.GetNoLimiter(""));
    }

    PartitionedRateLimiter<HttpContext> For(HttpContext ctx) =>
        m_stripes[(uint)StringComparer.Ordinal.GetHashCode(m_key(ctx) ?? "") % (uint)m_stripes.Length];

    public override RateLimiterStatistics? GetStatistics(HttpContext resource) => For(resource).GetStatistics(resource);

    protected override RateLimitLease AttemptAcquireCore(HttpContext resource, int permitCount) =>
        For(resource).AttemptAcquire(resource, permitCount);

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(HttpContext resource, int permitCount, CancellationToken cancellationToken) =>
        For(resource).AcquireAsync(resource, permitCount, cancellationToken);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            foreach (var s in m_stripes) s.Dispose();
    }

    protected override async ValueTask DisposeAsyncCore()
    {
        foreach (var s in m_stripes) await s.DisposeAsync();
    }
}
