using System.Runtime.InteropServices;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;

namespace Kestrel.RankingServer;

/// <summary>
/// Token buckets per partition key (a player, a client address), split into stripes by the key so that
/// requests of different keys seldom wait for one another. A bucket is two numbers in its stripe's table,
/// refilled when it is next used rather than by a timer, and dropped once it would be full again, since a
/// full bucket is the same as none. With a partition per player the library's partitioned limiter keeps
/// a limiter object per player for seconds after its last request (hundreds of thousands of them under
/// load, which the garbage collector keeps copying) and walks them all on every refill.
/// </summary>
public sealed class StripedRateLimiter : PartitionedRateLimiter<HttpContext>
{
    struct Bucket
    {
        public long Tokens;
        public long RefilledAt;
    }

    sealed class Stripe
    {
        public readonly Dictionary<string, Bucket> Buckets = new(StringComparer.Ordinal);
        public long SweptAt;
    }

    readonly Stripe[] m_stripes;
    readonly Func<HttpContext, string?> m_key;
    readonly long m_limit, m_perPeriod, m_periodTicks;
    readonly TimeProvider m_clock;

    /// <param name="key">The partition's key, or null for a request that is not limited.</param>
    /// <param name="options">The bucket of each key: its limit, and the tokens it gets back each period (no queue).</param>
    public StripedRateLimiter(Func<HttpContext, string?> key, TokenBucketRateLimiterOptions options, int stripes, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(options.TokenLimit, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.TokensPerPeriod, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(options.ReplenishmentPeriod, TimeSpan.Zero);
        m_key = key;
        m_clock = clock ?? TimeProvider.System;
        m_limit = options.TokenLimit;
        m_perPeriod = options.TokensPerPeriod;
        m_periodTicks = Math.Max(1, (long)(options.ReplenishmentPeriod.TotalSeconds * m_clock.TimestampFrequency));
        m_stripes = new Stripe[Math.Max(1, stripes)];
        for (int i = 0; i < m_stripes.Length; i++) m_stripes[i] = new Stripe { SweptAt = m_clock.GetTimestamp() };
    }

    Stripe For(string key) => m_stripes[(uint)StringComparer.Ordinal.GetHashCode(key) % (uint)m_stripes.Length];

    /// <summary>The bucket's tokens at <paramref name="now"/>, with the whole periods since its last refill added.</summary>
    void Refill(ref Bucket b, long now)
    {
        long periods = (now - b.RefilledAt) / m_periodTicks;
        if (periods <= 0) return;
        b.Tokens = periods >= m_limit ? m_limit : Math.Min(m_limit, b.Tokens + periods * m_perPeriod);
        b.RefilledAt += periods * m_periodTicks;
    }

    /// <summary>Drops the buckets that are full again; at most once a period per stripe.</summary>
    void Sweep(Stripe s, long now)
    {
        if (now - s.SweptAt < m_periodTicks) return;
        s.SweptAt = now;
        foreach (var (k, b) in s.Buckets)
        {
            var copy = b;
            Refill(ref copy, now);
            if (copy.Tokens >= m_limit) s.Buckets.Remove(k);
        }
    }

    /// <summary>How many keys have a bucket that is not full (the others take no room).</summary>
    public int KeptBuckets
    {
        get
        {
            int n = 0;
            foreach (var s in m_stripes)
                lock (s)
                {
                    Sweep(s, m_clock.GetTimestamp());
                    n += s.Buckets.Count;
                }
            return n;
        }
    }

    public override RateLimiterStatistics? GetStatistics(HttpContext resource)
    {
        if (m_key(resource) is not { } key) return null;
        var s = For(key);
        lock (s)
        {
            long now = m_clock.GetTimestamp();
            long available = m_limit;
            if (s.Buckets.TryGetValue(key, out var b))
            {
                Refill(ref b, now);
                available = b.Tokens;
            }
            return new RateLimiterStatistics { CurrentAvailablePermits = available };
        }
    }

    protected override RateLimitLease AttemptAcquireCore(HttpContext resource, int permitCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(permitCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(permitCount, m_limit);
        if (m_key(resource) is not { } key) return Lease.Acquired;
        var s = For(key);
        lock (s)
        {
            long now = m_clock.GetTimestamp();
            Sweep(s, now);
            ref var b = ref CollectionsMarshal.GetValueRefOrAddDefault(s.Buckets, key, out bool known);
            if (!known)
            {
                b.Tokens = m_limit;
                b.RefilledAt = now;
            }
            else Refill(ref b, now);
            if (permitCount == 0) return b.Tokens > 0 ? Lease.Acquired : Lease.Refused;
            if (b.Tokens < permitCount) return Lease.Refused;
            b.Tokens -= permitCount;
            return Lease.Acquired;
        }
    }

    // No queue: a request beyond the limit is refused at once.
    protected override ValueTask<RateLimitLease> AcquireAsyncCore(HttpContext resource, int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(resource, permitCount));

    /// <summary>The two answers; nothing is given back on disposing, as with a token bucket.</summary>
    sealed class Lease(bool acquired) : RateLimitLease
    {
        public static readonly Lease Acquired = new(true), Refused = new(false);
        public override bool IsAcquired { get; } = acquired;
        public override IEnumerable<string> MetadataNames => [];
        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }
}
