using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// Slows wrong operator keys per client address: after <see cref="FreeTries"/> wrong keys in a burst the
/// address is locked out for 2 s, and each further wrong key doubles that, up to <see cref="MaxLockSeconds"/>.
/// A burst ends after <see cref="QuietSeconds"/> without a wrong key, or with a right one. A burst is logged
/// when it starts and when its lockout starts, not once per key.
/// </summary>
public sealed class LoginThrottle(TimeProvider time, ILogger log)
{
    public const int FreeTries = 5;
    public const long MaxLockSeconds = 900;
    public const long QuietSeconds = 900;
    private const int MaxAddresses = 10_000;

    private sealed class Burst
    {
        public int Failures;
        public long LastFailure;
        public long LockedUntil;
    }

    private readonly Dictionary<string, Burst> _bursts = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>Seconds the address must still wait before a key is checked at all; 0 when it may try.</summary>
    public long WaitSeconds(string address)
    {
        long now = time.GetUtcNow().ToUnixTimeSeconds();
        lock (_gate) return _bursts.TryGetValue(address, out var b) ? Math.Max(0, b.LockedUntil - now) : 0;
    }

    public void Failed(string address)
    {
        long now = time.GetUtcNow().ToUnixTimeSeconds();
        lock (_gate)
        {
            if (!_bursts.TryGetValue(address, out var b) || now - b.LastFailure >= QuietSeconds)
            {
                if (_bursts.Count >= MaxAddresses) Sweep(now);
                b = new Burst();
                _bursts[address] = b;
                log.LogWarning("operator page: wrong key from {Address}; further wrong keys of this burst are not logged", address);
            }
            b.Failures++;
            b.LastFailure = now;
            if (b.Failures > FreeTries)
            {
                long seconds = Math.Min(MaxLockSeconds, 2L << Math.Min(b.Failures - FreeTries - 1, 20));
                b.LockedUntil = now + seconds;
                if (b.Failures == FreeTries + 1)
                    log.LogWarning("operator page: {Address} locked out after {Count} wrong keys", address, b.Failures);
            }
        }
    }

    public void Succeeded(string address)
    {
        lock (_gate) _bursts.Remove(address);
    }

    // Bursts that have gone quiet hold nothing; if the table is still full the oldest half goes.
    private void Sweep(long now)
    {
        foreach (var (key, b) in _bursts)
        {
            if (now - b.LastFailure >= QuietSeconds) _bursts.Remove(key);
        }
        if (_bursts.Count < MaxAddresses) return;
        foreach (var key in _bursts.OrderBy(kv => kv.Value.LastFailure).Take(_bursts.Count / 2).Select(kv => kv.Key).ToList()) _bursts.Remove(key);
    }
}
