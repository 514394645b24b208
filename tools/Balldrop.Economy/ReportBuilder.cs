/*
 * Turns a finished simulation into an EconomyReport. Build pairs each player with its account by
 * array index and with its replayed syncs by account id, and Player reduces the two sides to one
 * player's totals, a cash curve and a verdict on whether they agree. CashCurves then merges the
 * curves into percentiles over the population. Figures runs last, because it reads the assembled
 * report and fills its dictionary in place; the keys it writes are the names that EconomyBounds
 * looks up.
 */
using System.Collections.Concurrent;
using Balldrop.Rules;
using Balldrop.Server;

namespace Balldrop.Economy;

/// <summary>Puts the clients' reports beside the server's replays of their syncs and works out the report's figures.</summary>
public static class ReportBuilder
{
    /// <summary>Points of the cumulative cash curves.</summary>
    private const int CurvePoints = 100;

    /// <summary>
    /// Appends to the failures it is given, and the report keeps that same list. The arrays players
    /// and ids must run in parallel: ids[i] is the account of players[i], or 0 if it was not seen
    /// to join.
    /// </summary>
    public static EconomyReport Build(EconomyOptions options, RuleConfig design, ServerClock clock, DateTimeOffset end, TimeSpan wall,
        PlayerProcess[] players, long[] ids, ConcurrentDictionary<long, List<SyncReplayed>> replays, List<PlayerFailure> failures)
    {
        var tiers = Population.Tiers(design);
        var results = new List<PlayerFigures>();
        var curves = new List<(int Balls, decimal Money)[]>();
        var failed = failures.Select(f => f.Seed).ToHashSet();
        for (int i = 0; i < players.Length; i++)
        {
            // These players are already in the failures, and leaving them out keeps unfinished
            // runs from distorting the averages.
            if (failed.Contains(players[i].Seed)) continue;
            // Without an account or a replay the list is empty, so the server's side counts as
            // zero and is still compared with the client's report.
            var syncs = ids[i] != 0 && replays.TryGetValue(ids[i], out var list) ? [.. list] : new List<SyncReplayed>();
            var client = ClientReport.Read(players[i].ReportPath);
            if (client is null)
            {
                // The exit code is 0 here because players with another code were skipped above;
                // ending normally without a report still counts as a failure.
                failures.Add(new PlayerFailure(players[i].Seed, 0, "no report"));
                continue;
            }
            var (figures, curve) = Player(players[i].Seed, ids[i], client, syncs, tiers);
            results.Add(figures);
            curves.Add(curve);
        }
        // Whole division: 2000 balls give a step of 20 and 300 give 3, while 50 would give 0 and
        // is raised to 1 so that CashCurves can divide by it.
        int step = Math.Max(1, options.Balls / CurvePoints);
        var (p10, p50, p90) = CashCurves(curves, options.Balls, step);
        // Takes in the syncs of all accounts, also those of players left out of the results.
        double[] replayMs = [.. replays.Values.SelectMany(l => l).Select(r => r.ReplayTime.TotalMilliseconds)];
        var report = new EconomyReport
        {
            Players = options.Players, BallsPerPlayer = options.Balls, Design = options.ConfigPath is null ? "standard" : Path.GetFileName(options.ConfigPath),
            ServerSeed = options.ServerSeed, ClockFactor = options.ClockFactor, Parallel = options.Parallel, WallSeconds = wall.TotalSeconds,
            ServerClockStart = clock.Start, ServerClockEnd = end, Tiers = tiers, Results = results, Failures = failures, CurveStep = step,
            CashP10 = p10, CashP50 = p50, CashP90 = p90, ReplayMilliseconds = replayMs,
        };
        Figures(report);
        return report;
    }

    /// <summary>
    /// Needs the syncs in the order they were replayed, since the totals, the curve and the final
    /// balances build on it. In each sync, Replay.Money and Replay.Chips are that journal's pay,
    /// while Money and Chips are the balances it left.
    /// </summary>
    private static (PlayerFigures, (int, decimal)[]) Player(int seed, long id, ClientReport client, List<SyncReplayed> syncs, List<CashTier> tiers)
    {
        int balls = 0;
        decimal journalMoney = 0, journalChips = 0;
        var moneyBySource = new decimal[PaySplit.Sources];
        var chipsBySource = new decimal[PaySplit.Sources];
        var curve = new List<(int, decimal)>(syncs.Count);
        var toTier = new int?[tiers.Count];
        foreach (var s in syncs)
        {
            balls += s.Replay.Balls;
            journalMoney += s.Replay.Money;
            journalChips += s.Replay.Chips;
            for (int k = 0; k < PaySplit.Sources; k++)
            {
                moneyBySource[k] += s.Sources.Money[k];
                chipsBySource[k] += s.Sources.Chips[k];
            }
            curve.Add((balls, s.Money));
            for (int t = 0; t < tiers.Count; t++)
            {
                // Keeps the first crossing, even if the balance falls later. It is only as fine as
                // the syncs: if syncs of 10 and 12 balls are replayed and the amount is reached in
                // the second, 22 is recorded.
                if (toTier[t] is null && (tiers[t].IsMoney ? s.Money : s.Chips) >= tiers[t].Amount) toTier[t] = balls;
            }
        }
        decimal money = syncs.Count > 0 ? syncs[^1].Money : 0, chips = syncs.Count > 0 ? syncs[^1].Chips : 0;
        string? disagreement = null;
        // The checks run from the client's own view to the server's replays and then the ball
        // count, and just the first mismatch is described. Decimals are compared exactly, without
        // a tolerance.
        if (client.ClientMoney != client.ServerMoney || client.ClientChips != client.ServerChips)
            disagreement = $"the client shows ¥{client.ClientMoney} and {client.ClientChips} tokens, the server read back ¥{client.ServerMoney} and {client.ServerChips}";
        else if (money != client.ServerMoney || chips != client.ServerChips)
            disagreement = $"the server's last replay left ¥{money} and {chips} tokens, the client read back ¥{client.ServerMoney} and {client.ServerChips}";
        else if (balls != client.Balls)
            disagreement = $"the server replayed {balls} balls, the client dropped {client.Balls}";
        var figures = new PlayerFigures
        {
            Seed = seed, PlayerId = id, Balls = client.Balls, Money = money, Chips = chips, JournalMoney = journalMoney, JournalChips = journalChips,
            JournalMoneyBySource = moneyBySource, JournalChipsBySource = chipsBySource,
            AdsRewarded = client.AdsRewarded, AdsInterstitial = client.AdsInterstitial, Syncs = syncs.Count, PartyTimes = client.PartyTimes,
            Agrees = disagreement is null, Disagreement = disagreement, BallsToTier = toTier,
        };
        return (figures, [.. curve]);
    }

    /// <summary>The 10th, 50th and 90th percentile of the players' cash after every <paramref name="step"/> balls.</summary>
    private static (double[], double[], double[]) CashCurves(List<(int Balls, decimal Money)[]> curves, int balls, int step)
    {
        // One more than the number of steps, for the point at zero balls: 2000 balls in steps of
        // 20 give 101 points.
        int n = balls / step + 1;
        double[] p10 = new double[n], p50 = new double[n], p90 = new double[n];
        if (curves.Count == 0) return (p10, p50, p90);
        // Each player's cash at the latest sync up to the current point, carried forward between
        // syncs. With syncs at 15 and 40 balls and a step of 20, point 20 shows the balance from
        // 15 and point 40 the one from 40.
        var at = new double[curves.Count];
        // Each player's next unread curve entry. It only moves forward, which works because both
        // the points and the ball counts in a curve ascend.
        var next = new int[curves.Count];
        for (int k = 0; k < n; k++)
        {
            int b = k * step;
            for (int c = 0; c < curves.Count; c++)
            {
                var curve = curves[c];
                while (next[c] < curve.Length && curve[next[c]].Balls <= b) at[c] = (double)curve[next[c]++].Money;
            }
            (p10[k], p50[k], p90[k]) = (Stats.Percentile(at, 10), Stats.Percentile(at, 50), Stats.Percentile(at, 90));
        }
        return (p10, p50, p90);
    }

    private static void Figures(EconomyReport r)
    {
        var f = r.Figures;
        var ok = r.Results;
        f["players.finished"] = ok.Count;
        f["players.failed"] = r.Failures.Count;
        f["players.disagreeing"] = ok.Count(p => !p.Agrees);
        f["server.hours"] = (r.ServerClockEnd - r.ServerClockStart).TotalHours;
        // Counts day boundaries by the server's own day numbering, not spans of 24 hours;
        // EconomyBounds requires 0.
        f["server.days_crossed"] = GameDesign.DayOf(r.ServerClockEnd.ToUnixTimeSeconds()) - GameDesign.DayOf(r.ServerClockStart.ToUnixTimeSeconds());
        f["wall.seconds"] = r.WallSeconds;
        // Averages and maxima need at least one player. The figures below are then missing, which
        // EconomyBounds treats as out of bounds.
        if (ok.Count == 0) return;
        // The divisor of at least 1 keeps a player without balls from dividing by zero.
        double[] money = [.. ok.Select(p => (double)(p.Money / Math.Max(1, p.Balls)))];
        double[] tokens = [.. ok.Select(p => (double)(p.Chips / Math.Max(1, p.Balls)))];
        Spread(f, "money_per_ball", money);
        Spread(f, "tokens_per_ball", tokens);
        decimal allMoney = ok.Sum(p => p.Money), allChips = ok.Sum(p => p.Chips);
        // A share of the population's summed pay, so players who earned more weigh more, unlike
        // the per-ball means.
        f["money_share.journal"] = allMoney == 0 ? 0 : (double)(ok.Sum(p => p.JournalMoney) / allMoney);
        f["tokens_share.journal"] = allChips == 0 ? 0 : (double)(ok.Sum(p => p.JournalChips) / allChips);
        for (int k = 0; k < PaySplit.Sources; k++)
        {
            // The key follows the enum member's name, so renaming a member renames its figures and
            // they no longer match those in older reports.
            string name = SourceName((PaySource)k);
            f["money_share." + name] = allMoney == 0 ? 0 : (double)(ok.Sum(p => p.JournalMoneyBySource[k]) / allMoney);
            f["tokens_share." + name] = allChips == 0 ? 0 : (double)(ok.Sum(p => p.JournalChipsBySource[k]) / allChips);
        }
        f["money_share.outside_journal"] = 1 - f["money_share.journal"];
        f["tokens_share.outside_journal"] = 1 - f["tokens_share.journal"];
        // The mean of the players' own rates, each weighing the same: 36 videos in 300 balls count
        // as 12.
        f["ad_views_per_100_balls.rewarded"] = ok.Average(p => 100.0 * p.AdsRewarded / Math.Max(1, p.Balls));
        f["ad_views_per_100_balls.interstitial"] = ok.Average(p => 100.0 * p.AdsInterstitial / Math.Max(1, p.Balls));
        f["party_times_per_1000_balls"] = ok.Average(p => 1000.0 * p.PartyTimes / Math.Max(1, p.Balls));
        for (int t = 0; t < r.Tiers.Count; t++)
        {
            double[] reached = [.. ok.Where(p => p.BallsToTier[t] is not null).Select(p => (double)p.BallsToTier[t]!.Value)];
            // Tiers are numbered from 1 in the order of the design's cash options, so index 2
            // becomes tier3.
            f[$"tier{t + 1}.reached_share"] = (double)reached.Length / ok.Count;
            // The median covers just the players who got there, so read it beside reached_share;
            // if nobody did, the key is left out.
            if (reached.Length > 0) f[$"tier{t + 1}.balls_p50"] = Stats.Percentile(reached, 50);
        }
        f["syncs"] = r.ReplayMilliseconds.Length;
        f["replay_ms.p50"] = Stats.Percentile(r.ReplayMilliseconds, 50);
        f["replay_ms.p99"] = Stats.Percentile(r.ReplayMilliseconds, 99);
        f["replay_ms.max"] = r.ReplayMilliseconds.Max();
        // The honest ceiling: the best run's pay per ball for a ball every half second, against the server's bound of pay per hour.
        f["ceiling_per_hour.money"] = money.Max() * Population.BallsPerHour;
        // The best player's average is scaled to 7200 balls an hour; at 1,200 tokens a ball that
        // makes 8,640,000.
        f["ceiling_per_hour.tokens"] = tokens.Max() * Population.BallsPerHour;
        // A ratio of 1 means that the best run's pay, at that pace, equals the server's hourly
        // bound.
        f["ceiling_vs_bound.money"] = money.Max() * Population.BallsPerHour / (double)PlayBounds.MoneyPerHour;
        f["ceiling_vs_bound.tokens"] = tokens.Max() * Population.BallsPerHour / (double)PlayBounds.ChipsPerHour;
    }

    /// <summary>The name of a source in the report's figures: "bricks", "pop_coins", "slot_machines" and so on.</summary>
    public static string SourceName(PaySource source) =>
        string.Concat(source.ToString().Select((ch, i) => char.IsUpper(ch) ? (i > 0 ? "_" : "") + char.ToLowerInvariant(ch) : ch.ToString()));

    /// <summary>
    /// Needs at least one value, which the early return in Figures ensures.
    /// </summary>
    private static void Spread(SortedDictionary<string, double> f, string name, double[] values)
    {
        f[name + ".mean"] = values.Average();
        f[name + ".p10"] = Stats.Percentile(values, 10);
        f[name + ".p50"] = Stats.Percentile(values, 50);
        f[name + ".p90"] = Stats.Percentile(values, 90);
        f[name + ".max"] = values.Max();
    }
}
