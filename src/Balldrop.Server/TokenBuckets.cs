namespace Balldrop.Server;

/// <summary>
/// Token buckets by key on the server's clock: each key holds up to <c>burst</c> tokens and gains
/// <c>perMinute</c> a minute; a take from an empty bucket is refused. At most <c>maxKeys</c> buckets are
/// held: when full, the buckets that have refilled (and so hold nothing worth keeping) are dropped, and if
/// none has, a new key is refused until one does.
/// </summary>
public sealed class TokenBuckets(int burst, int perMinute, TimeProvider time, int maxKeys = TokenBuckets.DefaultMaxKeys)
{
    public const int DefaultMaxKeys = 100_000;

    private readonly Dictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public int Burst { get; } = burst;
    public int PerMinute { get; } = perMinute;

    /// <summary>A bucket's tokens at a time (Unix milliseconds of the server clock).</summary>
    public readonly record struct Bucket(double Tokens, long At);

    /// <summary>Takes a token from the bucket of <paramref name="key"/>; false when it is empty.</summary>
    public bool TryTake(string key) => TryTake(key, out _);

    /// <summary>Takes a token; <paramref name="after"/> is the bucket as it is left (also when refused).</summary>
    public bool TryTake(string key, out Bucket after)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        lock (_gate)
        {
            double tokens = _buckets.TryGetValue(key, out var b) ? Refill(b, now) : Burst;
            if (b.At == 0 && _buckets.Count >= maxKeys && !MakeRoom(now))
            {
                after = new Bucket(0, now);
                return false;
            }
            bool taken = tokens >= 1;
            after = new Bucket(taken ? tokens - 1 : tokens, now);
            _buckets[key] = after;
            return taken;
        }
    }

    /// <summary>Puts back a bucket as it was saved (after a restart); a full one is not kept.</summary>
    public void Restore(string key, Bucket bucket)
    {
        lock (_gate)
        {
            if (Refill(bucket, time.GetUtcNow().ToUnixTimeMilliseconds()) < Burst) _buckets[key] = bucket;
        }
    }

    /// <summary>Milliseconds after which a bucket left empty is full again: older saved buckets need not be kept.</summary>
    public long RefillMilliseconds => PerMinute <= 0 ? long.MaxValue : (long)Math.Ceiling(Burst * 60_000.0 / PerMinute);

    public int Count
    {
        get { lock (_gate) return _buckets.Count; }
    }

    private double Refill(Bucket b, long now) =>
        Math.Min(Burst, b.Tokens + Math.Max(0, now - b.At) * (PerMinute / 60_000.0));

    private bool MakeRoom(long now)
    {
        foreach (var (key, b) in _buckets)
        {
            if (Refill(b, now) >= Burst) _buckets.Remove(key);
        }
        return _buckets.Count < maxKeys;
    }
}
