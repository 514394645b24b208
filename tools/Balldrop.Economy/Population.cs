using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Balldrop.Rules;
using Balldrop.Server;
using Microsoft.Data.Sqlite;

namespace Balldrop.Economy;

/// <summary>
/// Plays a population: one game server in this process, on a clock that runs <see cref="EconomyOptions.ClockFactor"/>
/// times as fast as the wall, and every player a headless autoplay of the real client in its own process against it.
/// Players join one after another, so that player k is the server's k-th account and a run repeats.
/// </summary>
public static class Population
{
    /// <summary>
    /// The server's clock against the wall. A headless player plays some 230 times as fast as the wall when it has a core
    /// to itself and earns about a tenth of what the server's budget of pay grows by in the same game time, so 30× keeps
    /// the budget growing faster than any player earns; a server day then lasts 48 minutes of wall time.
    /// </summary>
    public const double DefaultClockFactor = 30;

    /// <summary>A ball every half second: the most balls an hour of play can bring.</summary>
    public const int BallsPerHour = 7200;

    /// <summary>Where the server's clock starts: a minute past midnight China time, so that a run of up to a day of server time stays in one server day.</summary>
    public static readonly DateTimeOffset ClockStart = new(2027, 1, 4, 0, 1, 0, TimeSpan.FromHours(8));

    private static readonly TimeSpan LoginWait = TimeSpan.FromSeconds(120);

    /// <summary>Progress: balls the server has replayed so far, of all the balls the population drops.</summary>
    public delegate void Progress(long ballsReplayed, long ballsTotal);

    public static async Task<EconomyReport> RunAsync(EconomyOptions options, Progress? progress = null, CancellationToken cancel = default)
    {
        string client = options.ClientPath ?? BuiltClientPath();
        if (!File.Exists(client)) throw new FileNotFoundException($"the game client {client} is not built (dotnet build src/Balldrop, or --client PATH)");
        var design = options.ConfigPath is null ? StandardDesign.Config : DesignDocument.Read(options.ConfigPath);
        string work = Path.Combine(Path.GetTempPath(), "balldrop-economy", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var replays = new ConcurrentDictionary<long, List<SyncReplayed>>();
        long replayed = 0, total = (long)options.Players * options.Balls;
        var clock = new ServerClock(ClockStart, options.ClockFactor);
        var wall = Stopwatch.StartNew();
        string authKey = Key(32), appKey = Key(16), secret = Key(32);
        var server = await GameServer.StartAsync(new GameServerOptions
        {
            DataDir = Path.Combine(work, "server"), AuthKey = authKey, ReportAppKey = appKey, ReportSecret = secret, OperatorKey = Key(32),
            Seed = options.ServerSeed, StartBalls = Math.Max(options.Balls, BallClock.Max), Time = clock, RequestClock = TimeProvider.System,
            Rules = design,
            // Every player joins from this machine's address.
            GuestLogins = new GuestLoginLimit(1_000_000, 1_000_000, 1_000_000, 1_000_000, 1_000_000, 1_000_000),
            Reports = new ReportLimit(10_000_000, 10_000_000, 1_000_000, 1_000_000),
            Replayed = r =>
            {
                var list = replays.GetOrAdd(r.Replay.PlayerId, _ => []);
                lock (list) list.Add(r);
                progress?.Invoke(Interlocked.Add(ref replayed, r.Replay.Balls), total);
            },
        }, cancel);
        var failures = new ConcurrentBag<PlayerFailure>();
        var players = new PlayerProcess[options.Players];
        var ids = new long[options.Players];
        try
        {
            using var slots = new SemaphoreSlim(options.Parallel);
            var running = new List<Task>();
            string db = Path.Combine(server.DataDir, GameStore.FileName);
            for (int i = 0; i < options.Players; i++)
            {
                await slots.WaitAsync(cancel);
                var player = players[i] = new PlayerProcess(client, Path.Combine(work, "p" + i.ToString(CultureInfo.InvariantCulture)), options.Seeds[i],
                    options.Balls, server.ApiUrl, authKey, appKey, secret);
                player.Start();
                running.Add(FinishAsync(player, slots, failures));
                // The next player starts once this one has its account, so that accounts are numbered in the players' order.
                ids[i] = await JoinedAsync(db, i + 1, player, cancel) ? i + 1 : 0;
            }
            await Task.WhenAll(running);
        }
        finally
        {
            await server.StopAsync();
            SqliteConnection.ClearAllPools();
        }
        var end = clock.GetUtcNow();
        wall.Stop();
        var report = ReportBuilder.Build(options, design, clock, end, wall.Elapsed, players, ids, replays, [.. failures]);
        try { Directory.Delete(work, true); } catch (IOException) { }
        return report;
    }

    /// <summary>The client built with the same configuration as this tool (its path is recorded at build time).</summary>
    public static string BuiltClientPath() =>
        typeof(Population).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "ClientPath").Value!;

    private static string Key(int length) => RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789", length);

    private static async Task FinishAsync(PlayerProcess player, SemaphoreSlim slots, ConcurrentBag<PlayerFailure> failures)
    {
        try
        {
            int code = await player.WaitAsync();
            if (code != 0) failures.Add(new PlayerFailure(player.Seed, code, player.LastLines()));
        }
        finally
        {
            slots.Release();
        }
    }

    /// <summary>Waits until the server holds <paramref name="count"/> accounts; false when the player ended first or took too long.</summary>
    private static async Task<bool> JoinedAsync(string db, int count, PlayerProcess player, CancellationToken cancel)
    {
        var waited = Stopwatch.StartNew();
        using var conn = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM players";
        while (waited.Elapsed < LoginWait)
        {
            if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) >= count) return true;
            if (player.HasExited) return false;
            await Task.Delay(10, cancel);
        }
        return false;
    }

    /// <summary>The cash-out options of the configuration document the server sends: what each takes from the balance.</summary>
    public static List<CashTier> Tiers(RuleConfig design)
    {
        var doc = new GameDesign(design).ConfigDocument(ClockStart.ToUnixTimeSeconds());
        var tiers = new List<CashTier>();
        foreach (var c in doc["cash"]!.AsArray())
        {
            bool money = c!["in_type"]!.GetValue<string>() == "1";
            decimal amount = decimal.Parse(c["in_amount"]!.GetValue<string>(), CultureInfo.InvariantCulture);
            string name = money ? $"¥{amount} cash" : $"{amount:0} tokens for ¥{c["out_amount"]!.GetValue<string>()}";
            tiers.Add(new CashTier(name, money, amount));
        }
        return tiers;
    }
}
