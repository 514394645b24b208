using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Server;

namespace Balldrop.Bench;

/// <summary>
/// Load run of the game server over loopback (<c>dotnet run -c Release --project bench/Balldrop.Bench -- server-load</c>):
/// 64 concurrent signed clients call a trivial endpoint ("upgrade/check") and drive "sync/sync" with
/// 200-command bodies, in alternating slices of a few seconds against the same server in the same run. Each
/// client syncs for 8 players in turn: one player syncing as fast as a client can would soon make more contacts
/// than the server lets the time that passed allow, which no person playing can.
/// Prints requests per second, p50 and p99 of both, the ratio of the two rates and the size of the
/// database's write-ahead log.
/// </summary>
public static class ServerLoadRunner
{
    private const string Key = "BenchKey0123456789abcdefghijklmn";

    public static async Task<int> RunAsync(string[] args)
    {
        // A server host runs with the server garbage collector, one heap per core (the stand-alone server is
        // built so); the bench program is not, so the run starts itself again with it.
        if (!System.Runtime.GCSettings.IsServerGC || Environment.GetEnvironmentVariable(HeapCountAdapts) != "0")
            return await RunWithServerGcAsync("server-load", args);
        int clients = 64, commands = 200, playersPerClient = 8;
        double seconds = 10;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--clients") clients = int.Parse(args[++i]);
            else if (args[i] == "--commands") commands = int.Parse(args[++i]);
            else if (args[i] == "--players-per-client") playersPerClient = int.Parse(args[++i]);
            else if (args[i] == "--seconds") seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        }
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-load-" + Guid.NewGuid().ToString("N"));
        await using var server = await GameServer.StartAsync(new GameServerOptions
        {
            DataDir = dir, AuthKey = Key, Seed = 7, StartBalls = 1_000_000,
            // Every player of the run logs in as a guest from loopback.
            GuestLogins = new GuestLoginLimit(clients * playersPerClient, 60),
        });
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, UseProxy = false })
        {
            BaseAddress = new Uri(server.ApiUrl),
        };
        try
        {
            var players = new LoadPlayer[clients * playersPerClient];
            var turn = new int[clients];
            // A client's requests run one after another, so its turn needs no lock.
            LoadPlayer Next(int client) => players[client * playersPerClient + turn[client]++ % playersPerClient];
            for (int i = 0; i < players.Length; i++)
            {
                var login = await PostAsync(http, "user/guest", null,
                    [.. Common($"load-{i}"), new("timezone", "Asia/Shanghai"), new("language", "zh"), new("device_info", "{}")]);
                players[i] = new LoadPlayer(login["data"]!["authorization"]!.GetValue<string>(), login["data"]!["game_info"]!);
            }

            // Warm both paths before measuring.
            await new Phase().RunAsync(clients, 1, _ => Trivial(http));
            await new Phase().RunAsync(clients, 1, c => Sync(http, Next(c), commands));

            // Short slices of each endpoint in turn, so that a shared machine's changing load falls on both alike.
            var trivial = new Phase();
            var sync = new Phase();
            var log = new FileInfo(Path.Combine(dir, GameStore.FileName + "-wal"));
            long logPeak = 0;
            for (double done = 0; done < seconds; done += Slice)
            {
                await trivial.RunAsync(clients, Slice, _ => Trivial(http));
                using (var watch = new Timer(_ => logPeak = Math.Max(logPeak, LogBytes(log)), null, 0, 50))
                    await sync.RunAsync(clients, Slice, c => Sync(http, Next(c), commands));
            }

            Console.WriteLine($"server load: {clients} clients over loopback, {players.Length} players, sync bodies of {commands} commands, {seconds:0} s per endpoint");
            var t = trivial.Result();
            var r = sync.Result();
            Report("upgrade/check", t);
            Report("sync/sync", r);
            Console.WriteLine($"sync/sync rate / upgrade/check rate = {r.Rate / t.Rate:0.00}");
            Console.WriteLine($"write-ahead log: {LogBytes(log) / 1048576.0:0.0} MB at the end, at most {logPeak / 1048576.0:0.0} MB seen during the syncs");
            return 0;
        }
        finally
        {
            await server.StopAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static long LogBytes(FileInfo log)
    {
        log.Refresh();
        return log.Exists ? log.Length : 0;
    }

    private const string HeapCountAdapts = "DOTNET_GCDynamicAdaptationMode";

    /// <summary>Runs the bench program's <paramref name="mode"/> again in a child process with the server collector.</summary>
    internal static async Task<int> RunWithServerGcAsync(string mode, string[] args)
    {
        string host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(ServerLoadRunner).Assembly.Location);
        start.ArgumentList.Add(mode);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_gcServer"] = "1";
        start.Environment[HeapCountAdapts] = "0";
        using var child = Process.Start(start)!;
        await child.WaitForExitAsync();
        return child.ExitCode;
    }

    private sealed record Result(double Rate, double P50Ms, double P99Ms, long Count, double CpuUsPerRequest);

    private static void Report(string name, Result r) =>
        Console.WriteLine($"{name,-14} {r.Rate,10:0} req/s   p50 {r.P50Ms,7:0.00} ms   p99 {r.P99Ms,7:0.00} ms   " +
            $"({r.Count} requests, {r.CpuUsPerRequest:0} us of process CPU each, clients included)");

    private const double Slice = 2.5;

    /// <summary>Latencies, wall time and process CPU of one endpoint, gathered over several slices.</summary>
    private sealed class Phase
    {
        private readonly List<double> _latencies = new(1 << 16);
        private double _seconds, _cpuUs;

        public async Task RunAsync(int clients, double seconds, Func<int, Task> call)
        {
            var lists = new List<double>[clients];
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            var tasks = Enumerable.Range(0, clients).Select(async c =>
            {
                var list = lists[c] = new List<double>(4096);
                while (clock.Elapsed.TotalSeconds < seconds)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    await call(c);
                    list.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }).ToArray();
            await Task.WhenAll(tasks);
            _seconds += clock.Elapsed.TotalSeconds;
            _cpuUs += (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMicroseconds;
            foreach (var l in lists) _latencies.AddRange(l);
        }

        public Result Result()
        {
            var all = _latencies.Order().ToArray();
            return new Result(all.Length / _seconds, all[all.Length / 2], all[(int)(all.Length * 0.99)], all.Length, _cpuUs / all.Length);
        }
    }

    private static async Task Trivial(HttpClient http)
    {
        var ps = Common("trivial");
        string query = string.Join("&", ps.Select(p => p.Key + "=" + p.Value)) + "&signature=" + RequestSigner.Sign("GET", PathOf(http, "upgrade/check"), ps, Key, null);
        using var res = await http.GetAsync("upgrade/check?" + query);
        string text = await res.Content.ReadAsStringAsync();
        if (!text.StartsWith("{\"code\":0,", StringComparison.Ordinal)) throw new InvalidOperationException("upgrade/check failed: " + text);
    }

    private static async Task Sync(HttpClient http, LoadPlayer player, int commands)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var ps = Common("sync");
        ps.AddRange(player.NextBody(commands, now));
        var buffer = player.Body;
        buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var p in ps) w.WriteString(p.Key, p.Value);
            w.WriteString("signature", RequestSigner.Sign("POST", PathOf(http, "sync/sync"), ps, Key, player.Token));
            w.WriteEndObject();
        }
        using var req = new HttpRequestMessage(HttpMethod.Post, "sync/sync") { Content = new ReadOnlyMemoryContent(buffer.WrittenMemory) };
        req.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        req.Headers.TryAddWithoutValidation("authorization", player.Token);
        using var res = await http.SendAsync(req);
        byte[] reply = await res.Content.ReadAsByteArrayAsync();
        player.Acknowledge(reply);
    }

    /// <summary>The path a request to <paramref name="endpoint"/> goes to, which its signature binds.</summary>
    private static string PathOf(HttpClient http, string endpoint) => new Uri(http.BaseAddress!, endpoint).AbsolutePath;

    private static List<KeyValuePair<string, string>> Common(string udid) =>
    [
        new("udid", udid), new("bundle_id", "com.balldrop.game"), new("version", "7"),
        new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString()),
    ];

    private static async Task<JsonNode> PostAsync(HttpClient http, string path, string? token, List<KeyValuePair<string, string>> ps)
    {
        var body = new JsonObject();
        foreach (var p in ps) body[p.Key] = p.Value;
        body["signature"] = RequestSigner.Sign("POST", PathOf(http, path), ps, Key, token);
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        if (token is not null) req.Headers.TryAddWithoutValidation("authorization", token);
        using var res = await http.SendAsync(req);
        var reply = JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
        if (reply["code"]!.GetValue<int>() != 0 || res.StatusCode != HttpStatusCode.OK)
            throw new InvalidOperationException($"{path} failed: {reply.ToJsonString()[..Math.Min(300, reply.ToJsonString().Length)]}");
        return reply;
    }
}
