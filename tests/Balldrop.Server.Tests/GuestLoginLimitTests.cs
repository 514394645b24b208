/*
 * Checks that guest logins are refused once the allowance of a client address, of its network or
 * of the whole server is spent, and that addresses are grouped under the right keys. The login
 * tests start a ServerHarness with tiny allowances, log in over HTTP and compare both the answer
 * codes and the rows in players, so a refusal that still created a player would fail. Loopback
 * addresses play the different clients. The order of logins matters, because accepted ones draw on
 * allowances that later ones share.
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
        // These three spend the address's whole burst, so the next guest login from it must be the
        // refused one.
        for (int i = 0; i < 3; i++) await h.GuestAsync();

        var refused = await h.LoginAsync("user/guest", null);
        Assert.Equal(ApiCode.TooManyGuestLogins, ServerHarness.Code(refused));
        Assert.Null(refused["data"]);
        Assert.NotEmpty(refused["errors"]![0]!.GetValue<string>());
        Assert.Equal(h.Clock.Now, refused["time"]!.GetValue<long>());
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
                // Binding the local end before connecting decides which client address the server
                // sees; port 0 lets the system pick a free port.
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

    static HttpClient From(string address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        },
    });

    [Fact]
    public async Task The_limits_of_a_network_and_of_all_clients_hold_too_and_survive_a_restart()
    {
        await using var h = await ServerHarness.StartAsync(guestLogins: new GuestLoginLimit(2, 1, NetworkBurst: 3, NetworkPerMinute: 1, GlobalBurst: 4, GlobalPerMinute: 1));
        async Task<int> Guest(string address)
        {
            using var http = From(address);
            var ps = h.Common();
            ps.AddRange(ServerHarness.LoginParameters);
            return ServerHarness.Code(await h.PostRawAsync(http, "user/guest", null, h.SignedBody("user/guest", null, ps)));
        }
        int[] codes =
        [
            await Guest("127.0.0.1"), await Guest("127.0.0.1"), await Guest("127.0.0.1"), // the address's two
            await Guest("127.0.0.2"), await Guest("127.0.0.2"), // the rest of its /24's three
            await Guest("127.0.1.1"), await Guest("127.0.1.1"), // the rest of the server's four
        ];
        const int Ok = ApiCode.Ok, No = ApiCode.TooManyGuestLogins;
        Assert.Equal([Ok, Ok, No, Ok, No, Ok, No], codes);
        Assert.Equal(4, h.Scalar("SELECT COUNT(*) FROM players"));

        await h.RestartAsync();
        // This address and its /24 are both new, so only the server-wide count can refuse it,
        // which shows that the count outlived the restart.
        Assert.Equal(No, await Guest("127.0.2.1"));
        h.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(Ok, await Guest("127.0.2.1"));
        // One minute restored a single server-wide login and the line above used it; the address
        // and network would still allow this one.
        Assert.Equal(No, await Guest("127.0.2.1"));
        Assert.Equal(5, h.Scalar("SELECT COUNT(*) FROM players"));
    }

    /// <summary>
    /// An IPv4 address mapped into IPv6 must share the key of its plain form. For IPv6 only the
    /// first three groups count, so 2001:db8:1:2 and 2001:db8:1:ffff fall together.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.0/24")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.0/24")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1::/48")]
    [InlineData("2001:db8:1:ffff::1", "2001:db8:1::/48")]
    [InlineData("2001:db8:2::1", "2001:db8:2::/48")]
    public void A_network_is_an_ipv4_24_or_an_ipv6_48(string address, string key) =>
        Assert.Equal(key, GuestLoginLimiter.NetworkKey(IPAddress.Parse(address)));

    /// <summary>
    /// The fourth IPv6 group counts here, so :2: and :3: get separate keys, while hosts inside one
    /// /64 share theirs.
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
