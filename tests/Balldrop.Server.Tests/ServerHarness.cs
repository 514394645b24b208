using System.Text;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Rules;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server.Tests;

/// <summary>A real server on a loopback port over a fresh data folder, and a client that signs like the game does.</summary>
public sealed class ServerHarness : IAsyncDisposable
{
    public const string Key = "TestKey0123456789abcdefghijklmno";

    public string DataDir { get; }
    public ManualClock Clock { get; }
    public GameServer Server { get; private set; } = null!;
    public HttpClient Http { get; } = new();
    private readonly int? _startBalls;
    private readonly GuestLoginLimit _guestLogins;
    private readonly int? _adFillPercent;
    private ReportLimit _reports = ReportLimit.Default;
    private RuleConfig _rules = StandardDesign.Config;
    private Action<SyncReplayed>? _replayed;
    private TimeProvider? _requestClock;
    private ServerProcess? _process;

    /// <summary>Where requests go: the server in this process, or the one in a child process.</summary>
    private string ApiUrl => _process?.ApiUrl ?? Server.ApiUrl;

    private ServerHarness(string dataDir, ManualClock clock, int? startBalls, GuestLoginLimit? guestLogins, int? adFillPercent = null)
    {
        DataDir = dataDir;
        Clock = clock;
        _startBalls = startBalls;
        _guestLogins = guestLogins ?? GuestLoginLimit.Default;
        _adFillPercent = adFillPercent;
    }

    public static async Task<ServerHarness> StartAsync(int? startBalls = null, GuestLoginLimit? guestLogins = null, int? adFillPercent = null,
        ReportLimit? reports = null, RuleConfig? rules = null, Action<SyncReplayed>? replayed = null, TimeProvider? requestClock = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        // Noon China time, so that a few hours of play stay on the same server day.
        var h = new ServerHarness(dir, new ManualClock(new DateTimeOffset(2026, 3, 10, 4, 0, 0, TimeSpan.Zero)), startBalls, guestLogins,
            adFillPercent)
        {
            _reports = reports ?? ReportLimit.Default, _rules = rules ?? StandardDesign.Config, _replayed = replayed, _requestClock = requestClock,
        };
        await h.RestartAsync();
        return h;
    }

    /// <summary>A client of a server in its own process, on the real clock.</summary>
    public static ServerHarness For(ServerProcess process) =>
        new(process.DataDir, new ManualClock(DateTimeOffset.UtcNow), null, null) { _process = process };

    /// <summary>Stops the server, runs <paramref name="whileStopped"/> on its files, and starts it again.</summary>
    public async Task RestartAsync(Action? whileStopped = null)
    {
        if (Server is not null) await Server.StopAsync();
        if (whileStopped is not null)
        {
            SqliteConnection.ClearAllPools();
            whileStopped();
        }
        Server = await GameServer.StartAsync(new GameServerOptions
        {
            DataDir = DataDir, AuthKey = Key, Seed = 42, StartBalls = _startBalls, Time = Clock, GuestLogins = _guestLogins,
            AdFillPercent = _adFillPercent, Reports = _reports, Rules = _rules, Replayed = _replayed, RequestClock = _requestClock,
            ReportAppKey = "ReportApp0123456", ReportSecret = "ReportSecret0123456789abcdefghij",
        });
    }

    public async ValueTask DisposeAsync()
    {
        if (_process is null) await Server.StopAsync();
        else _process.Dispose();
        Http.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    /// <summary>The common parameters every game request carries, in the client's order.</summary>
    public List<KeyValuePair<string, string>> Common(long? timestamp = null) =>
    [
        new("udid", "device-1"), new("bundle_id", "com.balldrop.game"), new("version", "7"),
        new("timestamp", (timestamp ?? Clock.Now).ToString()),
    ];

    public Task<JsonObject> PostAsync(string path, string? token, IEnumerable<KeyValuePair<string, string>>? extra = null, string key = Key)
    {
        var ps = Common();
        if (extra is not null) ps.AddRange(extra);
        return PostSignedAsync(path, token, ps, key);
    }

    public Task<JsonObject> PostSignedAsync(string path, string? token, List<KeyValuePair<string, string>> ps, string key = Key) =>
        PostRawAsync(path, token, SignedBody(path, token, ps, key));

    /// <summary>The JSON body of a POST to <paramref name="path"/> with the parameters and their signature.</summary>
    public string SignedBody(string path, string? token, List<KeyValuePair<string, string>> ps, string key = Key)
    {
        var body = new JsonObject();
        foreach (var p in ps) body[p.Key] = p.Value;
        body[RequestSigner.SignatureName] = RequestSigner.Sign("POST", PathOf(path), ps, key, token);
        return body.ToJsonString();
    }

    public Task<JsonObject> PostRawAsync(string path, string? token, string body) => PostRawAsync(Http, path, token, body);

    /// <summary>Sends a body through <paramref name="http"/> (a client bound to another address, for example).</summary>
    public async Task<JsonObject> PostRawAsync(HttpClient http, string path, string? token, string body)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, ApiUrl + path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (token is not null) req.Headers.TryAddWithoutValidation("authorization", token);
        return await SendAsync(http, req);
    }

    public Task<JsonObject> GetAsync(string path, string? token, IEnumerable<KeyValuePair<string, string>>? extra = null)
    {
        var ps = Common();
        if (extra is not null) ps.AddRange(extra);
        return GetSignedAsync(path, token, ps);
    }

    public async Task<JsonObject> GetSignedAsync(string path, string? token, List<KeyValuePair<string, string>> ps)
    {
        string sig = RequestSigner.Sign("GET", PathOf(path), ps, Key, token);
        string query = string.Join("&", ps.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value))) + "&signature=" + sig;
        using var req = new HttpRequestMessage(HttpMethod.Get, ApiUrl + path + "?" + query);
        if (token is not null) req.Headers.TryAddWithoutValidation("authorization", token);
        return await SendAsync(Http, req);
    }

    /// <summary>The path of the address a request to <paramref name="endpoint"/> goes to, which its signature binds.</summary>
    public string PathOf(string endpoint) => new Uri(ApiUrl + endpoint).AbsolutePath;

    private static async Task<JsonObject> SendAsync(HttpClient http, HttpRequestMessage req)
    {
        using var res = await http.SendAsync(req);
        Assert.Equal(200, (int)res.StatusCode);
        string text = await res.Content.ReadAsStringAsync();
        var node = JsonNode.Parse(text) as JsonObject;
        Assert.NotNull(node);
        Assert.NotNull(node["code"]);
        Assert.NotNull(node["time"]);
        Assert.True(node["errors"] is JsonArray, "envelope without errors: " + text);
        return node;
    }

    /// <summary>The parameters a login adds to the common ones (without a cached body).</summary>
    public static readonly KeyValuePair<string, string>[] LoginParameters =
        [new("timezone", "Asia/Shanghai"), new("language", "zh"), new("device_info", """{"name":"test","os":"Linux"}""")];

    /// <summary>A login at <paramref name="path"/> ("user/guest", "user/auto_login", "user/auto_login_passday") with the login parameters.</summary>
    public Task<JsonObject> LoginAsync(string path, string? token, IEnumerable<KeyValuePair<string, string>>? extra = null) =>
        PostAsync(path, token, extra is null ? LoginParameters : [.. LoginParameters, .. extra]);

    /// <summary>Logs in a new guest; returns the token and the login data.</summary>
    public async Task<(string Token, JsonObject Data)> GuestAsync()
    {
        var reply = await LoginAsync("user/guest", null);
        Assert.Equal(0, Code(reply));
        var data = reply["data"]!.AsObject();
        return (data["authorization"]!.GetValue<string>(), data);
    }

    /// <summary>
    /// Posts a report form as the game client does: the fields with a fresh nonce (unless <paramref name="nonce"/>;
    /// "" for none), the application key and signature, and the body's MAC. <paramref name="tamper"/> changes the form
    /// after it is signed and its MAC taken.
    /// </summary>
    public async Task<JsonObject> ReportAsync(string path, IEnumerable<KeyValuePair<string, string>> fields, string? nonce = null,
        string? appKey = null, string? secret = null, Func<List<KeyValuePair<string, string>>, List<KeyValuePair<string, string>>>? tamper = null,
        HttpClient? http = null)
    {
        appKey ??= Server.ReportAppKey;
        secret ??= Server.ReportSecret;
        var list = fields.ToList();
        if (nonce != "") list.Add(new(ReportSigner.NonceName, nonce ?? ReportSigner.NewNonce()));
        var form = new List<KeyValuePair<string, string>>(list) { new(ReportSigner.AppKeyName, appKey), new(ReportSigner.SignatureName, ReportSigner.Sign(list, appKey, secret)) };
        static string Body(List<KeyValuePair<string, string>> form) =>
            string.Join("&", form.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        string mac = ReportSigner.BodyMac(Encoding.UTF8.GetBytes(Body(form)), secret);
        string body = Body(tamper is null ? form : tamper(form));
        using var req = new HttpRequestMessage(HttpMethod.Post, Server.ReportUrl + path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
        req.Headers.TryAddWithoutValidation(ReportSigner.BodyMacHeader, mac);
        return await SendAsync(http ?? Http, req);
    }

    public static int Code(JsonObject reply) => reply["code"]!.GetValue<int>();

    public long Scalar(string sql)
    {
        using var conn = new SqliteConnection($"Data Source={Path.Combine(DataDir, GameStore.FileName)};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar());
    }
}
