using System.Diagnostics;
using Balldrop.Server;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;

namespace Balldrop.Bench;

/// <summary>
/// The operator page (its figures read and its HTML made) over a database of a million report rows, against
/// the same over an empty one. The rows are written as an earlier server kept them, 1,000 distinct event names
/// of 1 KB and 60 of 64 characters among them and ad revenues far beyond any impression's, and summed into day
/// totals at the start.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class OperatorPageBench
{
    public const int Rows = 1_000_000;

    private string _full = "", _empty = "";
    private long _now;

    [GlobalSetup]
    public void Setup()
    {
        _now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        _empty = Folder();
        new GameStore(_empty).Dispose();
        _full = Folder();
        new GameStore(_full).Dispose();
        Fill(Path.Combine(_full, GameStore.FileName), _now);
        var watch = Stopwatch.StartNew();
        new GameStore(_full, mustHoldData: false).Dispose();
        Console.WriteLine($"// summing {Rows:N0} report rows into day totals at the start: {watch.Elapsed.TotalSeconds:F1} s");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_full, true);
        Directory.Delete(_empty, true);
    }

    [Benchmark(Baseline = true)]
    public int EmptyDatabase() => Page(_empty);

    [Benchmark]
    public int MillionReports() => Page(_full);

    private int Page(string dir)
    {
        var days = ReportFigures.Read(Path.Combine(dir, GameStore.FileName), _now, OperatorPage.Days);
        return ReportPageHtml.Page(days, DateTimeOffset.FromUnixTimeSeconds(_now)).Length;
    }

    private static string Folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-page-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A million rows over the last 30 days; the day totals table is dropped so that the next start sums them.</summary>
    private static void Fill(string database, long now)
    {
        using var conn = new SqliteConnection($"Data Source={database};Pooling=False");
        conn.Open();
        using var tx = conn.BeginTransaction();
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO reports(kind, fields, time) VALUES($k, $f, $t)";
        var kind = cmd.Parameters.Add("$k", SqliteType.Text);
        var fields = cmd.Parameters.Add("$f", SqliteType.Text);
        var time = cmd.Parameters.Add("$t", SqliteType.Integer);
        var names = Enumerable.Range(0, 1000).Select(i => $"{{\"event\":\"{i:D4}{new string('n', 1020)}\"}}").ToArray();
        // More names of the longest length the door takes than a day keeps.
        var steps = Enumerable.Range(0, ReportBackend.MaxEventNamesPerDay + 10)
            .Select(i => $"{{\"event\":\"{i:D2}{new string('s', ReportBackend.MaxEventLength - 2)}\"}}").ToArray();
        var rng = new Random(7);
        for (int i = 0; i < Rows; i++)
        {
            (kind.Value, fields.Value) = (i % 4) switch
            {
                0 => ("event", names[i / 4 % names.Length]),
                1 => ("event", steps[i / 4 % steps.Length]),
                2 => ("ad_worth", "{\"revenue\":\"79228162514264337593543950335\"}"),
                _ => ("login", "{}"),
            };
            time.Value = now - rng.NextInt64(30 * 86400);
            cmd.ExecuteNonQuery();
        }
        cmd.Parameters.Clear();
        cmd.CommandText = "DROP TABLE report_days";
        cmd.ExecuteNonQuery();
        tx.Commit();
    }
}
