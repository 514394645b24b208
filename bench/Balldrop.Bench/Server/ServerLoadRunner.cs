using System.Diagnostics;
using Balldrop.Protocol;
using Balldrop.Server;

namespace Balldrop.Bench;

/// <summary>
/// Load run of the game server over loopback (<c>dotnet run -c Release --project bench/Balldrop.Bench -- server-load</c>):
/// 64 concurrent signed clients call a trivial endpoint ("upgrade/check") and drive "sync/sync" with
/// 200-command bodies, in alternating slices of a few seconds against the same server in the same run. Each
/// client syncs for 8 players in turn. The bodies are honest: the server runs on a <see cref="PlayClock"/> that moves
/// ahead so that each body's play fits the time since its player's last sync, as the server's play bounds require.
/// Prints requests per second, p50 and p99 of both, the ratio of the two rates, the size of the database's
/// write-ahead log, the server time played and the refused syncs; any refused sync makes the run fail.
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
        var clock = new PlayClock();
        await using var server = await GameServer.StartAsync(LoadTraffic.ServerOptions(dir, Key, clients * playersPerClient, clock));
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, UseProxy = false })
        {
            BaseAddress = new Uri(server.ApiUrl),
        };
        try
        {
            var players = new LoadPlayer[clients * playersPerClient];
            var turn = new int[clients];
            // A client's requests run one after another, so its turn needs no lock. A player whose sync was refused plays no more.
            LoadPlayer? Next(int client)
            {
                for (int tried = 0; tried < playersPerClient; tried++)
                {
                    var p = players[client * playersPerClient + turn[client]++ % playersPerClient];
                    if (p.Refused is null) return p;
                }
                return null;
            }
            for (int i = 0; i < players.Length; i++) players[i] = await LoadTraffic.LoginAsync(http, Key, $"load-{i}", clock);

            var refusals = new Refusals();
            // Warm both paths before measuring.
            await new Phase().RunAsync(clients, 1, _ => Trivial(http));
            await new Phase().RunAsync(clients, 1, c => Sync(http, Next(c), commands, clock, refusals));

            // Short slices of each endpoint in turn, so that a shared machine's changing load falls on both alike.
            var trivial = new Phase();
            var sync = new Phase();
            var log = new FileInfo(Path.Combine(dir, GameStore.FileName + "-wal"));
            long logPeak = 0;
            var wall = Stopwatch.StartNew();
            var ahead0 = clock.Ahead;
            for (double done = 0; done < seconds; done += Slice)
            {
                await trivial.RunAsync(clients, Slice, _ => Trivial(http));
                using (var watch = new Timer(_ => logPeak = Math.Max(logPeak, LogBytes(log)), null, 0, 50))
                    await sync.RunAsync(clients, Slice, c => Sync(http, Next(c), commands, clock, refusals));
            }
            double played = (wall.Elapsed + clock.Ahead - ahead0).TotalSeconds;

            Console.WriteLine($"server load: {clients} clients over loopback, {players.Length} players, sync bodies of {commands} commands, {seconds:0} s per endpoint");
            var t = trivial.Result();
            var r = sync.Result();
            Report("upgrade/check", t);
            Report("sync/sync", r);
            Console.WriteLine($"sync/sync rate / upgrade/check rate = {r.Rate / t.Rate:0.00}");
            Console.WriteLine($"write-ahead log: {LogBytes(log) / 1048576.0:0.0} MB at the end, at most {logPeak / 1048576.0:0.0} MB seen during the syncs");
            Console.WriteLine($"server clock: {played:0} s passed in {wall.Elapsed.TotalSeconds:0} s of wall time, so that every body fits the play bounds; " +
                $"{clock.Ahead.TotalHours:0.0} h ahead of the wall at the end");
            Console.WriteLine($"refused syncs: {refusals.Count}" + (refusals.First is { } first ? $", the first: {first[..Math.Min(300, first.Length)]}" : ""));
            return refusals.Count == 0 ? 0 : 1;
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

        /// <summary>Each client makes calls until the time is up or <paramref name="call"/> has no more to make.</summary>
        public async Task RunAsync(int clients, double seconds, Func<int, Task<bool>> call)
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
                    if (!await call(c)) break;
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

    private static async Task<bool> Trivial(HttpClient http)
    {
        var ps = LoadTraffic.Common("trivial");
        string query = string.Join("&", ps.Select(p => p.Key + "=" + p.Value)) + "&signature=" + RequestSigner.Sign("GET", LoadTraffic.PathOf(http, "upgrade/check"), ps, Key, null);
        using var res = await http.GetAsync("upgrade/check?" + query);
        string text = await res.Content.ReadAsStringAsync();
        if (!text.StartsWith("{\"code\":0,", StringComparison.Ordinal)) throw new InvalidOperationException("upgrade/check failed: " + text);
        return true;
    }

    /// <summary>Refused syncs, counted across the clients, and the first answer.</summary>
    private sealed class Refusals
    {
        private int _count;
        public int Count => Volatile.Read(ref _count);
        public string? First { get; private set; }

        public void Add(string answer)
        {
            if (Interlocked.Increment(ref _count) == 1) First = answer;
        }
    }

    /// <summary>The client's next player syncs; false when none of its players is left.</summary>
    private static async Task<bool> Sync(HttpClient http, LoadPlayer? player, int commands, PlayClock clock, Refusals refusals)
    {
        if (player is null) return false;
        if (await LoadTraffic.SyncAsync(http, Key, player, commands, clock) is { } refused) refusals.Add(refused);
        return true;
    }
}
