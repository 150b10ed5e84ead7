/*
 * Grants or refuses one call per key by refilling the key's bucket for the time since its last
 * refill, then spending a token, all under that bucket's lock and without a timer.
 */
using System.Collections.Concurrent;

namespace Vallorin.Server.Security;

/// <summary>Token buckets by key (a session or a remote address), refilled from the server's clock.</summary>
internal sealed class RateLimiter(RateLimit limit, TimeProvider clock)
{
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);

    public bool TryTake(string key)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (_buckets.Count > PruneAbove) Prune(now);
        // A new key's bucket starts full, so its whole burst can be spent at once.
        var bucket = _buckets.GetOrAdd(key, static (_, state) => new Bucket(state.Burst, state.Now), (limit.Burst, Now: now));
        lock (bucket)
        {
            bucket.Refill(now, limit);
            if (bucket.Tokens < 1) return false;
            bucket.Tokens--;
            return true;
        }
    }

    /// <summary>Forgets buckets that have filled up again: they hold nothing a new bucket would not.</summary>
    private void Prune(long now)
    {
        foreach (var (key, bucket) in _buckets)
        {
            lock (bucket)
            {
                // An idle bucket's count is stale until refilled, so this must precede the
                // fullness test.
                bucket.Refill(now, limit);
                if (bucket.Tokens >= limit.Burst) _buckets.TryRemove(key, out _);
            }
        }
    }

    private sealed class Bucket(double tokens, long stampMs)
    {
        public double Tokens = tokens;
        private long _stampMs = stampMs;

        public void Refill(long nowMs, RateLimit limit)
        {
            if (nowMs <= _stampMs) return;
            // At 10 a second, 250 ms adds 2.5 tokens; the fraction is kept, so closely spaced
            // calls lose no refill.
            Tokens = Math.Min(limit.Burst, Tokens + (nowMs - _stampMs) / 1000.0 * limit.PerSecond);
            _stampMs = nowMs;
        }
    }
}
