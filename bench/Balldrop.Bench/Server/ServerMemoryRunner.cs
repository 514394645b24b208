/*
 * Hosts the game server and its HTTP clients in one process, so the printed memory covers both
 * ends. RunAsync first makes sure the server collector is on, then starts the server and calls
 * GuestAsync from parallel workers. AddReports then writes rows behind the running server's back,
 * through a connection of its own, before the operator page is requested. Report measures after
 * each of these steps, so every printed line includes what the earlier steps left in memory.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Server;
using Microsoft.Data.Sqlite;

namespace Balldrop.Bench;

/// <summary>
/// The server's memory under many accounts and reports (<c>dotnet run -c Release --project bench/Balldrop.Bench -- server-memory</c>):
/// <c>--guests</c> guest logins over loopback (64 at a time), then <c>--reports</c> report rows written straight
/// into the database with their day totals and the operator page opened. Prints the process's resident set and the
/// collector's heap after each step; runs with the stand-alone server's collector settings, as the load run does.
/// </summary>
public static class ServerMemoryRunner
{
    /// <summary>
    /// The server gets this as its AuthKey and GuestAsync signs with it, so both must use the same
    /// value.
    /// </summary>
    private const string Key = "BenchKey0123456789abcdefghijklmn";

    public static async Task<int> RunAsync(string[] args)
    {
        // The collector can't be switched in a running process, so a child does the whole run and
        // its exit code is passed on. The child starts with the server collector on and goes past
        // this line.
        if (!System.Runtime.GCSettings.IsServerGC) return await ServerLoadRunner.RunWithServerGcAsync("server-memory", args);
        int guests = 100_000, reports = 1_000_000;
        // Stopping one short of the end means a flag without a value is ignored and its default
        // stays. A value that is no integer throws before the server starts.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--guests") guests = int.Parse(args[++i]);
            else if (args[i] == "--reports") reports = int.Parse(args[++i]);
        }
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-memory-" + Guid.NewGuid().ToString("N"));
        // All guests log in from loopback, so the login limits are raised to the maximum to keep
        // them from refusing a large run.
        await using var server = await GameServer.StartAsync(new GameServerOptions
        {
            DataDir = dir, AuthKey = Key, Seed = 7, OperatorKey = "BenchOperatorKey0123456789abcdef",
            GuestLogins = new GuestLoginLimit(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue),
        });
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 128, UseProxy = false }) { BaseAddress = new Uri(server.ApiUrl) };
        try
        {
            Report("started", 0);
            var watch = Stopwatch.StartNew();
            // Workers draw account numbers from this shared counter. Starting at -1, the first
            // increment gives 0, so each number below guests is used once; with 0 guests every
            // worker stops at its first draw.
            int next = -1;
            await Task.WhenAll(Enumerable.Range(0, 64).Select(async _ =>
            {
                for (int i = Interlocked.Increment(ref next); i < guests; i = Interlocked.Increment(ref next)) await GuestAsync(http, i);
            }));
            Report($"{guests:N0} guest accounts", watch.Elapsed.TotalSeconds);

            watch.Restart();
            AddReports(Path.Combine(dir, GameStore.FileName), reports);
            using (var req = new HttpRequestMessage(HttpMethod.Get, server.ReportUrl))
            {
                req.Headers.Authorization = new("Bearer", "BenchOperatorKey0123456789abcdef");
                var page = Stopwatch.StartNew();
                using var res = await http.SendAsync(req);
                string html = await res.Content.ReadAsStringAsync();
                Console.WriteLine($"operator page: HTTP {(int)res.StatusCode}, {html.Length:N0} characters in {page.Elapsed.TotalMilliseconds:F0} ms");
            }
            Report($"+ {reports:N0} report rows and the page", watch.Elapsed.TotalSeconds);
            return 0;
        }
        finally
        {
            await server.StopAsync();
            // Pooled connections can keep the database file open, so they are closed after the
            // server stops and before the folder is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    private static void Report(string step, double seconds)
    {
        // A forced, blocking collection first, so that the figures show what is still held rather
        // than garbage awaiting collection.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        // The resident set splits into memory of the process's own (the collector's, SQLite's) and pages of mapped files.
        string Status(string field) => File.Exists("/proc/self/status")
            ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith(field + ":"))?[(field.Length + 1)..].Trim() ?? "?" : "?";
        // Status cuts the field name and colon off a line such as "RssAnon: 2048 kB", leaving
        // "2048 kB"; without that file or field it gives "?".
        Console.WriteLine($"{step,-40} RSS {self.WorkingSet64 / 1048576.0,6:F0} MB (anonymous {Status("RssAnon")}, files {Status("RssFile")})   " +
            $"heap {GC.GetTotalMemory(false) / 1048576.0,5:F0} MB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,5:F0} MB   ({seconds:F1} s)");
    }

    private static async Task GuestAsync(HttpClient http, int i)
    {
        List<KeyValuePair<string, string>> ps =
        [
            new("udid", $"memory-{i}"), new("bundle_id", "com.balldrop.game"), new("version", "7"),
            new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString()),
            new("timezone", "Asia/Shanghai"), new("language", "zh"), new("device_info", "{}"),
        ];
        var body = new JsonObject();
        foreach (var p in ps) body[p.Key] = p.Value;
        // Signed before the signature joins the body, over the same pairs the body carries; a
        // guest has no token yet, hence null.
        body["signature"] = RequestSigner.Sign("POST", new Uri(http.BaseAddress!, "user/guest").AbsolutePath, ps, Key, null);
        using var res = await http.PostAsync("user/guest", new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
        string text = await res.Content.ReadAsStringAsync();
        if (res.StatusCode != HttpStatusCode.OK || !text.Contains("\"code\":0")) throw new InvalidOperationException("guest login failed: " + text[..Math.Min(200, text.Length)]);
    }

    /// <summary>Report rows over the last 30 days, with their day totals, as the reporting backend writes them.</summary>
    private static void AddReports(string database, int count)
    {
        using var conn = new SqliteConnection($"Data Source={database};Pooling=False");
        conn.Open();
        using var tx = conn.BeginTransaction();
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        // Both values are integers, so the division drops the time of day: 1767225600 and
        // 1767311999 both give day 20454. The first row of a day and name inserts a count of 1,
        // and later ones add to it.
        cmd.CommandText = """
            INSERT INTO reports(kind, fields, time) VALUES('event', $f, $t);
            INSERT INTO report_days(day, kind, name, count, revenue_units) VALUES($t / 86400, 'event', $n, 1, 0)
            ON CONFLICT(day, kind, name) DO UPDATE SET count = count + 1
            """;
        var fields = cmd.Parameters.Add("$f", SqliteType.Text);
        var time = cmd.Parameters.Add("$t", SqliteType.Integer);
        var name = cmd.Parameters.Add("$n", SqliteType.Text);
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var rng = new Random(7);
        for (int i = 0; i < count; i++)
        {
            // Names repeat after MaxEventNamesPerDay rows, so no day gets more distinct names than
            // that.
            string n = "Event_" + (i % ReportBackend.MaxEventNamesPerDay).ToString("D2");
            (fields.Value, time.Value, name.Value) = ($"{{\"event\":\"{n}\"}}", now - rng.NextInt64(30 * 86400), n);
            cmd.ExecuteNonQuery();
        }
        // One transaction spans all rows, sparing a commit per row; an exception before this point
        // rolls everything back.
        tx.Commit();
    }
}
