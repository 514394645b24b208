using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server.Tests;

public class RoutingTests
{
    /// <summary>
    /// Paths are relative to BaseUrl, so the api/ prefix is written out, unlike in the harness
    /// helpers. The rows cover real paths with a wrong method, unknown paths, and real endpoints
    /// under a missing or wrong prefix.
    /// </summary>
    public static TheoryData<string, string> Unrouted => new()
    {
        { "POST", "api/configs" },
        { "GET", "api/user/guest" },
        { "PUT", "api/sync/sync" },
        { "DELETE", "api/message/mark" },
        { "HEAD", "api/upgrade/check" },
        { "GET", "api/no/such" },
        { "POST", "api/no/such" },
        { "GET", "api/no/such.json" },
        { "POST", "api" },
        { "GET", "" },
        { "POST", "user/guest" },
        { "POST", "elsewhere/api/user/guest" },
        { "GET", "report/api/login" },
        { "POST", "report/api/nothing" },
        { "POST", "report/login" },
        { "POST", "report/api/login/more" },
        { "GET", "ads/serve" },
        { "POST", "ads/nothing" },
        { "POST", "api/ads/serve" },
    };

    [Theory]
    [MemberData(nameof(Unrouted))]
    public async Task A_path_or_method_no_endpoint_serves_answers_1004_in_the_envelope(string method, string path)
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        var ps = h.Common();
        // The request carries a real token and a signature valid for this very method and path, so
        // only the routing is left to refuse it.
        string signature = RequestSigner.Sign(method, "/" + path, ps, ServerHarness.Key, token);
        // The parameters go into the query as well as the body, so they are present wherever the
        // server looks for them.
        string query = string.Join("&", ps.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value))) + "&signature=" + signature;
        var body = new JsonObject();
        foreach (var p in ps) body[p.Key] = p.Value;
        body["signature"] = signature;

        using var req = new HttpRequestMessage(new HttpMethod(method), h.Server.BaseUrl + path + "?" + query);
        if (method is not ("GET" or "HEAD")) req.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        req.Headers.TryAddWithoutValidation("authorization", token);
        using var res = await h.Http.SendAsync(req);

        // Refusals travel as HTTP 200; the outcome is in the code of the envelope.
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        Assert.StartsWith("application/json", res.Content.Headers.ContentType?.MediaType);
        // A reply to HEAD has no body, so only its status and content type can be checked.
        if (method == "HEAD") return;
        var reply = JsonNode.Parse(await res.Content.ReadAsStringAsync())!.AsObject();
        Assert.Equal(ApiCode.UnknownEndpoint, ServerHarness.Code(reply));
        Assert.Null(reply["data"]);
        Assert.NotEmpty(reply["errors"]![0]!.GetValue<string>());
        Assert.Equal(h.Clock.Now, reply["time"]!.GetValue<long>());
        // The one row is the guest created above; a misrouted user/guest would have added a
        // second.
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM players"));
    }

    /// <summary>
    /// Paths are relative to ApiUrl. In "../ads/serve" the dots are resolved by Uri, both when
    /// sending and in PathOf, so the request goes to /ads/serve and its signature names that path.
    /// </summary>
    public static TheoryData<string, string> LoginRoutes => new()
    {
        { "POST", "user/auto_login" }, { "POST", "user/auto_login_passday" }, { "POST", "sync/sync" }, { "GET", "configs" },
        { "GET", "message/list" }, { "POST", "message/mark" }, { "POST", "support/idfa_appsflyer_id" },
        { "POST", "support/set_user_organic" }, { "POST", "sync/screen" }, { "POST", "ddi" }, { "POST", "ali/security" },
        { "POST", "ecpm/reward" }, { "GET", "cash/history" }, { "POST", "../ads/serve" }, { "POST", "../ads/complete" },
    };

    [Theory]
    [MemberData(nameof(LoginRoutes))]
    public async Task Every_route_but_the_upgrade_check_and_the_guest_login_needs_a_login_token(string method, string path)
    {
        await using var h = await ServerHarness.StartAsync();
        // Only the common parameters are sent, so BadToken must win even where an endpoint's own
        // parameters are missing.
        var reply = method == "GET" ? await h.GetAsync(path, null) : await h.PostAsync(path, null);
        Assert.Equal(ApiCode.BadToken, ServerHarness.Code(reply));
        Assert.Null(reply["data"]);
    }

    [Fact]
    public async Task A_fault_behind_either_filter_answers_1500_in_the_envelope()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        // The tables these two requests write are gone, so their handlers fail inside the store.
        using (var conn = new SqliteConnection($"Data Source={Path.Combine(h.DataDir, GameStore.FileName)};Pooling=False"))
        {
            conn.Open();
            using var drop = conn.CreateCommand();
            drop.CommandText = "DROP TABLE support_records; DROP TABLE reports;";
            drop.ExecuteNonQuery();
        }

        var api = await h.PostAsync("support/idfa_appsflyer_id", token, [new("idfa", "x")]);
        Assert.Equal(ApiCode.ServerFault, ServerHarness.Code(api));
        Assert.Null(api["data"]);
        Assert.NotEmpty(api["errors"]![0]!.GetValue<string>());

        var fields = new List<KeyValuePair<string, string>>
        {
            new("af_id", "u"), new("network_id", "NONE"), new("ad_source", "NONE"), new("bundle_id", "com.balldrop.game"),
            new("timestamp", h.Clock.Now.ToString()), new("revenue", "0.01"), new("type", "1001"), new("user_id", "1"),
        };
        var report = await h.ReportAsync("api/ad_worth", fields);
        Assert.Equal(ApiCode.ServerFault, ServerHarness.Code(report));
        Assert.Null(report["data"]);
        Assert.NotEmpty(report["errors"]![0]!.GetValue<string>());
    }

    [Fact]
    public async Task Requests_arriving_while_the_server_starts_are_refused_at_the_socket_or_answered_in_full()
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 10, 4, 0, 0, TimeSpan.Zero));
        // The port has to be known before the server exists, because the probes start calling it
        // first.
        string root = $"http://127.0.0.1:{FreePort()}/";
        var ps = new List<KeyValuePair<string, string>>
        {
            new("udid", "d"), new("bundle_id", "com.balldrop.game"), new("version", "7"), new("timestamp", clock.Now.ToString()),
        };
        string check = $"{root}api/upgrade/check?{string.Join("&", ps.Select(p => p.Key + "=" + p.Value))}" +
            $"&signature={RequestSigner.Sign("GET", "/api/upgrade/check", ps, ServerHarness.Key, null)}";
        // Extends the list only after the check address has been built, so that address is signed
        // over the four common parameters and the guest body over all of them.
        ps.AddRange(ServerHarness.LoginParameters);
        var guestBody = new JsonObject();
        foreach (var p in ps) guestBody[p.Key] = p.Value;
        guestBody["signature"] = RequestSigner.Sign("POST", "/api/user/guest", ps, ServerHarness.Key, null);
        string guest = guestBody.ToJsonString();

        // Half the probes need nothing but the route, half write a new player into the store.
        var answers = new ConcurrentQueue<(HttpStatusCode Status, string Body)>();
        int answersAfterStart = 0;
        using var started = new CancellationTokenSource();
        using var stop = new CancellationTokenSource();
        // A zero lifetime keeps connections from being reused, so each probe request opens a new
        // one and meets the listening socket as it is at that moment.
        using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero });
        var probes = Enumerable.Range(0, 8).Select(i => Task.Run(async () =>
        {
            // Probes go on until the server has started and 100 answers, counted over all eight
            // tasks, have come in after that. The stop token ends them early if startup or the
            // wait fails.
            while (!stop.IsCancellationRequested && (!started.IsCancellationRequested || Volatile.Read(ref answersAfterStart) < 100))
            {
                try
                {
                    using var res = i % 2 == 0
                        ? await http.GetAsync(check)
                        : await http.PostAsync(root + "api/user/guest", new StringContent(guest, Encoding.UTF8, "application/json"));
                    answers.Enqueue((res.StatusCode, await res.Content.ReadAsStringAsync()));
                    if (started.IsCancellationRequested) Interlocked.Increment(ref answersAfterStart);
                }
                catch (HttpRequestException)
                {
                    // Nothing listens yet.
                }
            }
        })).ToArray();

        try
        {
            await using (await GameServer.StartAsync(new GameServerOptions
            {
                DataDir = dir, AuthKey = ServerHarness.Key, Urls = root, Time = clock,
                ReportAppKey = "ReportApp0123456", ReportSecret = "ReportSecret0123456789abcdefghij",
            }))
            {
                started.Cancel();
                // Waits inside the server's scope, because the probes need it running to collect
                // their answers; the time limit turns a hang into a failure.
                await Task.WhenAll(probes).WaitAsync(TimeSpan.FromSeconds(30));
            }
        }
        finally
        {
            stop.Cancel();
            // Pooled connections keep the database file open, which can prevent the folder from
            // being deleted.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }

        // Judges the answers from before StartAsync returned as well: whatever was answered at all
        // must be a complete success.
        foreach (var (status, body) in answers)
        {
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal(ApiCode.Ok, JsonNode.Parse(body)!["code"]!.GetValue<int>());
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port; the listener is disposed on return, which frees
        // that port for the server.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
