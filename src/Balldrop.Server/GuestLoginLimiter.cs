using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;

namespace Balldrop.Server;

/// <summary>
/// The limiter on "user/guest" (<see cref="GuestLoginLimit"/>): token buckets per client address, per network
/// and for the whole server, checked in that order before the login runs. A login beyond them is answered
/// <see cref="ApiCode.TooManyGuestLogins"/> (which the request filter logs). The buckets a login took from are saved in the database, and put
/// back when the server starts, so a restart does not refill them.
/// </summary>
public sealed class GuestLoginLimiter(GuestLoginLimit limit, GameStore store, TimeProvider time) : IEndpointFilter
{
    private const string Everyone = "*";

    private readonly TokenBuckets _addresses = new(limit.Burst, limit.PerMinute, time);
    private readonly TokenBuckets _networks = new(limit.NetworkBurst, limit.NetworkPerMinute, time);
    private readonly TokenBuckets _everyone = new(limit.GlobalBurst, limit.GlobalPerMinute, time);
    private long _prunedAt;

    /// <summary>Longest time a bucket takes to refill: a saved bucket older than that is full and need not be kept.</summary>
    private long KeepMilliseconds => Math.Max(_addresses.RefillMilliseconds, Math.Max(_networks.RefillMilliseconds, _everyone.RefillMilliseconds));

    /// <summary>Puts back the buckets saved before the last stop; run before the host listens.</summary>
    public async Task RestoreAsync()
    {
        long since = time.GetUtcNow().ToUnixTimeMilliseconds() - KeepMilliseconds;
        var saved = await store.RunAsync(s =>
        {
            s.PruneGuestBuckets(since);
            return s.LoadGuestBuckets(since);
        }).ConfigureAwait(false);
        foreach (var (key, bucket) in saved) Of(key).Restore(key, bucket);
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var ip = context.HttpContext.Connection.RemoteIpAddress;
        string address = "a:" + AddressKey(ip), network = "n:" + NetworkKey(ip);
        if (!_addresses.TryTake(address, out var a) || !_networks.TryTake(network, out var n) || !_everyone.TryTake(Everyone, out var e))
            throw new ApiException(ApiCode.TooManyGuestLogins, "游客登录过于频繁，请稍后再试");
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        bool prune = now - Interlocked.Read(ref _prunedAt) >= KeepMilliseconds;
        if (prune) Interlocked.Exchange(ref _prunedAt, now);
        await store.RunAsync(s =>
        {
            s.SaveGuestBucket(address, a);
            s.SaveGuestBucket(network, n);
            s.SaveGuestBucket(Everyone, e);
            if (prune) s.PruneGuestBuckets(now - KeepMilliseconds);
            return 0;
        }).ConfigureAwait(false);
        return await next(context).ConfigureAwait(false);
    }

    private TokenBuckets Of(string key) => key == Everyone ? _everyone : key.StartsWith("n:", StringComparison.Ordinal) ? _networks : _addresses;

    /// <summary>The partition of a client address: IPv4 as it is (IPv4-mapped IPv6 included), IPv6 by its /64 network.</summary>
    public static string AddressKey(IPAddress? address) => Prefix(address, 32, 64);

    /// <summary>The network of a client address: an IPv4 /24, an IPv6 /48.</summary>
    public static string NetworkKey(IPAddress? address) => Prefix(address, 24, 48);

    private static string Prefix(IPAddress? address, int v4Bits, int v6Bits)
    {
        if (address is null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        bool v6 = address.AddressFamily == AddressFamily.InterNetworkV6;
        int bits = v6 ? v6Bits : v4Bits;
        Span<byte> bytes = stackalloc byte[v6 ? 16 : 4];
        address.TryWriteBytes(bytes, out _);
        if (bits == bytes.Length * 8) return address.ToString();
        bytes[(bits / 8)..].Clear();
        return new IPAddress(bytes).ToString() + "/" + bits;
    }
}
