using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Server;

namespace Balldrop.Bench;

/// <summary>
/// The load run's server and its clients' requests: guest logins and honest syncs of <see cref="LoadPlayer"/>s, each
/// sent once the <see cref="PlayClock"/> has moved on by the play its body covers. The server tests run the same.
/// </summary>
public static class LoadTraffic
{
    /// <summary>A server for <paramref name="players"/> load players, all guests from loopback, on <paramref name="clock"/>.</summary>
    public static GameServerOptions ServerOptions(string dataDir, string key, int players, PlayClock clock) => new()
    {
        DataDir = dataDir, AuthKey = key, Seed = 7, StartBalls = 1_000_000,
        GuestLogins = new GuestLoginLimit(players, 60, players, 60, players, 60),
        Time = clock, RequestClock = TimeProvider.System,
    };

    public static async Task<LoadPlayer> LoginAsync(HttpClient http, string key, string udid, PlayClock clock)
    {
        var login = await PostAsync(http, key, "user/guest", null,
            [.. Common(udid), new("timezone", "Asia/Shanghai"), new("language", "zh"), new("device_info", "{}")]);
        return new LoadPlayer(login["data"]!["authorization"]!.GetValue<string>(), login["data"]!["game_info"]!, clock.Now);
    }

    /// <summary>
    /// One sync of <paramref name="commands"/> commands, sent once the server clock allows its play (unless
    /// <paramref name="hurried"/>: sent at once, as a client that pays faster than play can); the server's answer
    /// when it refused the sync, else null.
    /// </summary>
    public static async Task<string?> SyncAsync(HttpClient http, string key, LoadPlayer player, int commands, PlayClock clock, bool hurried = false)
    {
        var ps = Common("sync");
        ps.AddRange(player.NextBody(commands));
        if (!hurried) clock.AdvanceTo(player.SyncedAt + player.PlaySeconds);
        var buffer = player.Body;
        buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var p in ps) w.WriteString(p.Key, p.Value);
            w.WriteString("signature", RequestSigner.Sign("POST", PathOf(http, "sync/sync"), ps, key, player.Token));
            w.WriteEndObject();
        }
        using var req = new HttpRequestMessage(HttpMethod.Post, "sync/sync") { Content = new ReadOnlyMemoryContent(buffer.WrittenMemory) };
        req.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        req.Headers.TryAddWithoutValidation("authorization", player.Token);
        using var res = await http.SendAsync(req);
        byte[] reply = await res.Content.ReadAsByteArrayAsync();
        // Read after the answer, so no earlier than the server's time of the sync: the next body's play counts from here.
        player.SyncedAt = clock.Now;
        return player.Acknowledge(reply);
    }

    /// <summary>The path a request to <paramref name="endpoint"/> goes to, which its signature binds.</summary>
    public static string PathOf(HttpClient http, string endpoint) => new Uri(http.BaseAddress!, endpoint).AbsolutePath;

    /// <summary>The parameters every request carries, stamped with the wall clock as a client's are.</summary>
    public static List<KeyValuePair<string, string>> Common(string udid) =>
    [
        new("udid", udid), new("bundle_id", "com.balldrop.game"), new("version", "7"),
        new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString()),
    ];

    private static async Task<JsonNode> PostAsync(HttpClient http, string key, string path, string? token, List<KeyValuePair<string, string>> ps)
    {
        var body = new JsonObject();
        foreach (var p in ps) body[p.Key] = p.Value;
        body["signature"] = RequestSigner.Sign("POST", PathOf(http, path), ps, key, token);
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        if (token is not null) req.Headers.TryAddWithoutValidation("authorization", token);
        using var res = await http.SendAsync(req);
        var reply = JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
        if (reply["code"]!.GetValue<int>() != 0 || res.StatusCode != HttpStatusCode.OK)
            throw new InvalidOperationException($"{path} failed: {reply.ToJsonString()[..Math.Min(300, reply.ToJsonString().Length)]}");
        return reply;
    }
}
