using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// ASP.NET Core's rate limiter on "user/guest": a token bucket per client address (<see cref="GuestLoginLimit"/>).
/// A login beyond it is answered <see cref="ApiCode.TooManyGuestLogins"/> in the envelope, before it is read.
/// </summary>
public static class GuestLoginLimiter
{
    public const string Policy = "guest-login";

    public static void Add(IServiceCollection services, GuestLoginLimit limit, TimeProvider time) =>
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status200OK;
            o.AddPolicy(Policy, ctx => RateLimitPartition.GetTokenBucketLimiter(AddressKey(ctx.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = limit.Burst,
                TokensPerPeriod = limit.PerMinute,
                ReplenishmentPeriod = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
            o.OnRejected = (rejected, _) =>
            {
                var ctx = rejected.HttpContext;
                ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Balldrop.Server")
                    .LogWarning("{Path}: guest logins from {Address} beyond {Burst} at once and {PerMinute} a minute", ctx.Request.Path,
                        AddressKey(ctx.Connection.RemoteIpAddress), limit.Burst, limit.PerMinute);
                return new ValueTask(ReplyWriter.SendAsync(ctx, ApiCode.TooManyGuestLogins, null, "游客登录过于频繁，请稍后再试",
                    time.GetUtcNow().ToUnixTimeSeconds()));
            };
        });

    /// <summary>The partition of a client address: IPv4 as it is (IPv4-mapped IPv6 included), IPv6 by its /64 network.</summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address is null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
