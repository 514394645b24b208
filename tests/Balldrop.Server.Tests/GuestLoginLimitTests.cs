/*
 * Checks that guest logins are limited by client address, both through a running server and in the
 * function that turns an address into its key. The server test spends an allowance of three from
 * one address, then looks at the refusal, the player count and calls the limit leaves alone. It
 * ends with a login from a second loopback address, which must still succeed.
 */
using System.Net;
using System.Net.Sockets;

namespace Balldrop.Server.Tests;

public class GuestLoginLimitTests
{
    [Fact]
    public async Task Guest_logins_beyond_the_limit_of_one_address_answer_1006_and_create_nothing_while_other_addresses_go_on()
    {
        await using var h = await ServerHarness.StartAsync(guestLogins: new GuestLoginLimit(3, 1));
        for (int i = 0; i < 3; i++) await h.GuestAsync();

        var refused = await h.LoginAsync("user/guest", null);
        Assert.Equal(ApiCode.TooManyGuestLogins, ServerHarness.Code(refused));
        Assert.Null(refused["data"]);
        Assert.NotEmpty(refused["errors"]![0]!.GetValue<string>());
        Assert.Equal(h.Clock.Now, refused["time"]!.GetValue<long>());
        // Still the three accepted logins, so the refused fourth added no row.
        Assert.Equal(3, h.Scalar("SELECT COUNT(*) FROM players"));

        // Logins of known players and every other endpoint are not limited.
        Assert.Equal(ApiCode.BadToken, ServerHarness.Code(await h.LoginAsync("user/auto_login", null)));
        Assert.Equal(ApiCode.Ok, ServerHarness.Code(await h.GetAsync("upgrade/check", null)));

        // Another client address has its own allowance.
        using var other = new HttpClient(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        });
        var ps = h.Common();
        ps.AddRange(ServerHarness.LoginParameters);
        var elsewhere = await h.PostRawAsync(other, "user/guest", null, h.SignedBody("user/guest", null, ps));
        Assert.Equal(ApiCode.Ok, ServerHarness.Code(elsewhere));
        Assert.Equal(4, h.Scalar("SELECT COUNT(*) FROM players"));
    }

    /// <summary>
    /// An IPv4-mapped address shares the key of its plain IPv4 form, while IPv6 keeps its first
    /// four groups, so 2001:db8:1:2 and 2001:db8:1:3 count apart.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData("::1", "::/64")]
    public void An_ipv6_client_is_limited_by_its_64_network(string address, string key) =>
        Assert.Equal(key, GuestLoginLimiter.AddressKey(IPAddress.Parse(address)));
}
