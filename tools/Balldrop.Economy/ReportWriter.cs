/*
 * Puts a finished report into a directory as JSON, Markdown and PNG plots, and reads the JSON
 * back. Write saves the JSON, draws the plots, then writes the Markdown, which links to the images
 * by the same file names that Plots saves them under, so a renamed image must change in both.
 * Run-wide figures are looked up by string key through Fig, while the per-player tables and plots
 * are worked out from the report's Results. When no player has a result, no plot is drawn and the
 * Markdown ends after its list of failures.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Balldrop.Rules;
using ScottPlot;

namespace Balldrop.Economy;

/// <summary>Writes a report: report.json (every figure, for --compare and the checks), report.md and its PNG plots.</summary>
public static class ReportWriter
{
    /// <summary>
    /// Read appends this name when it is given a directory, so a directory filled by Write can be
    /// passed to it directly.
    /// </summary>
    public const string JsonName = "report.json";
    public const string MarkdownName = "report.md";

    private const int Width = 800, Height = 450;

    /// <summary>
    /// Shared by Write and Read so that both follow the same conventions. Named floating-point
    /// literals are not turned on here, so the serializer throws on a NaN or infinite double unless
    /// the type itself provides for it.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>
    /// The JSON goes first, so the figures are already on disk if plotting or the Markdown throws.
    /// Existing files of the same names are overwritten.
    /// </summary>
    public static void Write(EconomyReport r, string dir)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, JsonName), JsonSerializer.Serialize(r, Json));
        // The same condition ends Markdown before its first image link, so the text never refers
        // to plots that were skipped here.
        if (r.Results.Count > 0) Plots(r, dir);
        File.WriteAllText(Path.Combine(dir, MarkdownName), Markdown(r));
    }

    /// <summary>
    /// Takes either the report's directory or the path of a JSON file. A file holding only the JSON
    /// literal null gives InvalidDataException; malformed JSON throws from the serializer.
    /// </summary>
    public static EconomyReport Read(string path)
    {
        string file = Directory.Exists(path) ? Path.Combine(path, JsonName) : path;
        return JsonSerializer.Deserialize<EconomyReport>(File.ReadAllText(file), Json) ?? throw new InvalidDataException($"{file} holds no report");
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine. The default format
    /// drops trailing zeros: 2.50 gives 2.5.
    /// </summary>
    private static string F(double v, string format = "0.####") => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// A missing key gives NaN instead of an exception, so a misspelt or renamed figure appears as
    /// NaN in the text.
    /// </summary>
    private static double Fig(EconomyReport r, string name) => r.Figures.TryGetValue(name, out double v) ? v : double.NaN;

    private static string Markdown(EconomyReport r)
    {
        var md = new StringBuilder();
        md.AppendLine("# Economy report").AppendLine();
        md.AppendLine($"{r.Players} players × {r.BallsPerPlayer:N0} paid balls each, design `{r.Design}`, server seed {r.ServerSeed}; each player a headless " +
                      "autoplay of the game client (`--ads instant`: every offer it meets taken, every advertisement watched) against one game server " +
                      $"whose clock ran {F(r.ClockFactor)}× as fast as the wall ({F(Fig(r, "server.hours"), "0.0")} h of server time in " +
                      $"{F(r.WallSeconds / 60, "0.0")} min, {r.Parallel} players at once). Cash-out screens are not played: the client has none yet.").AppendLine();
        md.AppendLine($"Finished: {Fig(r, "players.finished")} players; failed: {Fig(r, "players.failed")}; client and server disagreeing: " +
                      $"{Fig(r, "players.disagreeing")}. Every figure below comes from the server's replays of the players' syncs and its balances, each " +
                      "player's checked against its client's report (the client's balances, the balances it read back from the server, the balls it dropped).");
        // A comparison with NaN is false, so the warning is also left out when the figure is
        // missing.
        if (Fig(r, "server.days_crossed") > 0)
            md.AppendLine().AppendLine($"**The server clock crossed {Fig(r, "server.days_crossed")} server day(s)**: daily allowances renewed during the run; use a lower `--clock-factor`.");
        // Players that disagree are only listed here; they stay in Results and still count in the
        // tables and plots.
        foreach (var p in r.Results.Where(p => !p.Agrees)) md.AppendLine().AppendLine($"- seed {p.Seed}: {p.Disagreement}");
        // Line breaks become spaces so that a message of several lines stays inside its code span
        // and list item.
        foreach (var f in r.Failures) md.AppendLine().AppendLine($"- seed {f.Seed} failed (exit {f.ExitCode}): `{f.Message.ReplaceLineEndings(" ")}`");
        // The sections below take the last element of the cash curves, which throws on an empty
        // array, and link to plots that exist only when there are results.
        if (r.Results.Count == 0) return md.ToString();

        md.AppendLine().AppendLine("## Pay per ball").AppendLine();
        md.AppendLine("| per ball | mean | p10 | median | p90 | best |").AppendLine("|---|---|---|---|---|---|");
        // The name is a key prefix completed by a suffix: "money_per_ball" with ".p50" is the cash
        // median.
        foreach (var (name, label, fmt) in new[] { ("money_per_ball", "cash (¥)", "0.0000"), ("tokens_per_ball", "tokens", "0") })
            md.AppendLine($"| {label} | {F(Fig(r, name + ".mean"), fmt)} | {F(Fig(r, name + ".p10"), fmt)} | {F(Fig(r, name + ".p50"), fmt)} | " +
                          $"{F(Fig(r, name + ".p90"), fmt)} | {F(Fig(r, name + ".max"), fmt)} |");
        md.AppendLine().AppendLine("![cash per ball](pay-per-ball-money.png) ![tokens per ball](pay-per-ball-tokens.png)").AppendLine();
        md.AppendLine("## Cash over balls").AppendLine();
        md.AppendLine($"The balance after each sync, for the 10th percentile, median and 90th percentile player at every {r.CurveStep} balls: " +
                      $"{F(r.CashP10[^1], "0.00")}, {F(r.CashP50[^1], "0.00")} and {F(r.CashP90[^1], "0.00")} yuan after {r.BallsPerPlayer:N0} balls.").AppendLine();
        md.AppendLine("![cash over balls](cash-over-balls.png)").AppendLine();
        md.AppendLine("## Pay by source").AppendLine();
        md.AppendLine("The server's replays put each command's pay down to its source: a hit to the item it met, a pot or slot result to " +
                      "the pots or the slot machines, a command an advertisement paid for (refill, bought multiplier, ad spin or skill, ad fruit) " +
                      "to the ad offers, and a hit on an item party time rained in to party time (within the sync that rained it in). What was " +
                      "paid outside the journal is the rest of the balances: the ad claims of `ecpm/reward` (bags, super bags, fruit rewards) " +
                      "and sign-in. Cash-out screens do not exist yet.").AppendLine();
        md.AppendLine("| source | share of cash | share of tokens |").AppendLine("|---|---|---|");
        // Underscores are replaced only for display; the lookup needs the raw name, as in
        // "money_share.outside_journal". Shares are stored as fractions, hence the factor 100.
        foreach (string name in SourceNames())
            md.AppendLine($"| {name.Replace('_', ' ')} | {F(100 * Fig(r, "money_share." + name), "0.0")} % | {F(100 * Fig(r, "tokens_share." + name), "0.0")} % |");
        md.AppendLine();
        md.AppendLine("![pay by source](pay-by-source.png)").AppendLine();
        md.AppendLine("## Balls to the first cash-out option of each tier").AppendLine();
        md.AppendLine("| option | players reaching it | balls (median) | balls (p10–p90) |").AppendLine("|---|---|---|---|");
        // t counts from 0 in Tiers and BallsToTier, but the figure keys count from 1: t = 0 reads
        // "tier1.reached_share". Each player's BallsToTier needs an entry for every tier.
        for (int t = 0; t < r.Tiers.Count; t++)
        {
            // Null means the player did not reach the tier. The median and spread cover only those
            // who did, so they must be read beside the share reaching it: 3 of 100 players give a
            // median of just those 3.
            double[] reached = [.. r.Results.Where(p => p.BallsToTier[t] is not null).Select(p => (double)p.BallsToTier[t]!.Value)];
            string spread = reached.Length == 0 ? "–" : $"{F(Stats.Percentile(reached, 10), "0")}–{F(Stats.Percentile(reached, 90), "0")}";
            string median = reached.Length == 0 ? "–" : F(Stats.Percentile(reached, 50), "0");
            md.AppendLine($"| {r.Tiers[t].Name} | {F(100 * Fig(r, $"tier{t + 1}.reached_share"), "0")} % | {median} | {spread} |");
        }
        md.AppendLine().AppendLine("![balls to cash-out](cash-out-tiers.png)").AppendLine();
        md.AppendLine("## Advertising").AppendLine();
        // The 150 is plain text, not read from the server's rules, so it has to be edited by hand
        // if that allowance changes.
        md.AppendLine($"Per 100 balls: {F(Fig(r, "ad_views_per_100_balls.rewarded"), "0.0")} rewarded videos watched to the end and " +
                      $"{F(Fig(r, "ad_views_per_100_balls.interstitial"), "0.0")} interstitials (means over players; a server day allows 150 rewarded videos).").AppendLine();
        md.AppendLine("![ad views per 100 balls](ad-views.png)").AppendLine();
        md.AppendLine("## The server's replay time per sync").AppendLine();
        md.AppendLine($"{Fig(r, "syncs"):N0} syncs replayed: median {F(Fig(r, "replay_ms.p50"), "0.00")} ms, p99 {F(Fig(r, "replay_ms.p99"), "0.00")} ms, " +
                      $"longest {F(Fig(r, "replay_ms.max"), "0.0")} ms (the replay itself, on a machine shared with the players).").AppendLine();
        md.AppendLine("![replay time per sync](replay-time.png)").AppendLine();
        md.AppendLine("## Integrity: the honest ceiling per hour").AppendLine();
        // The hourly rates and bounds come from figures and constants, but "half second", "quarter
        // hour" and "1,000 balls" are fixed words that must be kept in step with them.
        md.AppendLine($"The best run's pay per ball for a ball every half second ({Population.BallsPerHour:N0} balls an hour): " +
                      $"**¥{F(Fig(r, "ceiling_per_hour.money"), "0")} and {F(Fig(r, "ceiling_per_hour.tokens") / 1e6, "0.00")} million tokens an hour**, " +
                      $"{F(100 * Fig(r, "ceiling_vs_bound.money"), "0")} % and {F(100 * Fig(r, "ceiling_vs_bound.tokens"), "0")} % of the server's bounds of pay " +
                      $"(¥{PlayBounds.MoneyPerHour:0} and {PlayBounds.ChipsPerHour / 1_000_000:0} million tokens an hour of server time, on top of a " +
                      "quarter hour's worth held in the budget). The ceiling assumes a ball every half second at the best run's rate; the autoplay drops " +
                      "a ball only when the last has left the board, and runs shorter than about 1,000 balls pay more per ball (a new player's first " +
                      "balls pay most), so short runs overstate it.").AppendLine();
        md.AppendLine("## All figures").AppendLine().AppendLine("| figure | value |").AppendLine("|---|---|");
        foreach (var (k, v) in r.Figures) md.AppendLine($"| `{k}` | {F(v, "0.######")} |");
        return md.ToString();
    }

    private static void Plots(EconomyReport r, string dir)
    {
        var ok = r.Results;
        // Dividing by at least 1 keeps a player with no balls from causing a division by zero.
        Histogram(Path.Combine(dir, "pay-per-ball-money.png"), [.. ok.Select(p => (double)(p.Money / Math.Max(1, p.Balls)))],
            "Cash per ball over players", "yuan per ball");
        Histogram(Path.Combine(dir, "pay-per-ball-tokens.png"), [.. ok.Select(p => (double)(p.Chips / Math.Max(1, p.Balls)))],
            "Tokens per ball over players", "tokens per ball");
        Histogram(Path.Combine(dir, "ad-views.png"), [.. ok.Select(p => 100.0 * (p.AdsRewarded + p.AdsInterstitial) / Math.Max(1, p.Balls))],
            "Ad views (rewarded and interstitial) per 100 balls", "views per 100 balls");
        // The few longest replays (a busy machine's pauses) would squeeze the rest into one bar.
        double cut = Stats.Percentile(r.ReplayMilliseconds, 99.9);
        // With up to 1,000 distinct times this drops only the longest: for 11 values the cut lies
        // at rank 9.99, just below the last. Without replays the cut is NaN and the list stays
        // empty.
        Histogram(Path.Combine(dir, "replay-time.png"), [.. r.ReplayMilliseconds.Where(ms => ms <= cut)],
            "The server's replay time per sync (the longest 0.1 % left out)", "milliseconds");

        var curve = new Plot();
        // Point k lies at k × CurveStep balls, starting from 0. The median's length sets the x
        // values for all three curves, so they must be equally long.
        double[] xs = [.. Enumerable.Range(0, r.CashP50.Length).Select(k => (double)k * r.CurveStep)];
        // Highest percentile first, so the legend reads in the same top-to-bottom order as the
        // lines.
        foreach (var (ys, label) in new[] { (r.CashP90, "90th percentile"), (r.CashP50, "median"), (r.CashP10, "10th percentile") })
        {
            var s = curve.Add.ScatterLine(xs, ys);
            s.LegendText = label;
            s.LineWidth = 2;
        }
        curve.Title("Cash over balls");
        curve.XLabel("balls dropped");
        curve.YLabel("cash balance (yuan)");
        curve.ShowLegend(Alignment.UpperLeft);
        curve.SavePng(Path.Combine(dir, "cash-over-balls.png"), Width, Height);

        var source = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        var stacked = new List<Bar>();
        var legend = new List<LegendItem>();
        // Running tops of the two stacks, in percent. A NaN share would carry into every later
        // segment, so each source needs both its figures.
        double moneyBase = 0, tokensBase = 0;
        string[] names = SourceNames();
        for (int k = 0; k < names.Length; k++)
        {
            var color = palette.GetColor(k);
            double m = 100 * Fig(r, "money_share." + names[k]), t = 100 * Fig(r, "tokens_share." + names[k]);
            // Value is the segment's top, not its height: a 30 % share on a base of 50 runs from
            // 50 to 80.
            stacked.Add(new Bar { Position = 0, ValueBase = moneyBase, Value = moneyBase + m, FillColor = color, Size = 0.6 });
            stacked.Add(new Bar { Position = 1, ValueBase = tokensBase, Value = tokensBase + t, FillColor = color, Size = 0.6 });
            (moneyBase, tokensBase) = (moneyBase + m, tokensBase + t);
            // Built by hand to give one entry per source, although each source has two bars.
            legend.Add(new LegendItem { LabelText = names[k].Replace('_', ' '), FillColor = color });
        }
        source.Add.Bars(stacked.ToArray());
        source.Axes.Bottom.SetTicks([0, 1], ["cash", "tokens"]);
        // The bars cover -0.3 to 1.3; the space to their right is for the legend.
        source.Axes.SetLimitsX(-0.5, 2.6);
        source.ShowLegend(legend, Alignment.UpperRight);
        source.Title("Share of pay by source");
        source.YLabel("% of all pay");
        source.Axes.SetLimitsY(0, 100);
        source.SavePng(Path.Combine(dir, "pay-by-source.png"), Width, Height);

        var tiers = new Plot();
        var bars = new List<Bar>();
        for (int t = 0; t < r.Tiers.Count; t++)
        {
            double[] reached = [.. ok.Where(p => p.BallsToTier[t] is not null).Select(p => (double)p.BallsToTier[t]!.Value)];
            // A tier nobody reached has no percentiles to draw. Its tick stays, because the ticks
            // below are made from all tiers.
            if (reached.Length == 0) continue;
            double median = Stats.Percentile(reached, 50);
            // The error is symmetric, half the p10–p90 distance: 200 and 600 give 200 on either
            // side of the median, so the whisker's ends are not p10 and p90 themselves.
            bars.Add(new Bar
            {
                Position = t, Value = median, FillColor = Colors.SteelBlue,
                Error = (Stats.Percentile(reached, 90) - Stats.Percentile(reached, 10)) / 2,
                Label = $"{100.0 * reached.Length / ok.Count:0}% reach",
            });
        }
        tiers.Add.Bars(bars);
        tiers.Axes.Bottom.SetTicks([.. Enumerable.Range(0, r.Tiers.Count).Select(t => (double)t)],
            [.. r.Tiers.Select(t => t.IsMoney ? $"¥{t.Amount}" : $"{t.Amount / 1000:0}k tokens")]);
        tiers.Title("Balls to the first cash-out option of each tier (median; bar: p10-p90 half-width)");
        tiers.YLabel("balls dropped");
        tiers.Axes.Margins(bottom: 0);
        tiers.SavePng(Path.Combine(dir, "cash-out-tiers.png"), Width, Height);
    }

    /// <summary>The sources of pay in the report's figures, the journal's first, then what was paid outside it.</summary>
    private static string[] SourceNames() =>
        [.. Enumerable.Range(0, Balldrop.Server.PaySplit.Sources).Select(k => ReportBuilder.SourceName((Balldrop.Server.PaySource)k)), "outside_journal"];

    /// <summary>
    /// Draws equal-width bins from the smallest to the largest value. With no values it still saves
    /// a titled, empty image, so the Markdown's link finds a file.
    /// </summary>
    private static void Histogram(string path, IReadOnlyList<double> values, string title, string xLabel)
    {
        var plot = new Plot();
        if (values.Count > 0)
        {
            double lo = values.Min(), hi = values.Max();
            // Twice the whole part of the square root, kept within 5 to 60: 100 values give 20
            // bins, 4 values give 5, and from 900 on it stays at 60.
            int bins = Math.Clamp((int)Math.Sqrt(values.Count) * 2, 5, 60);
            // When all values are equal the range is 0 and would make a zero divisor, so a tenth
            // of the value is used, at least 1e-6.
            double width = hi > lo ? (hi - lo) / bins : Math.Max(Math.Abs(lo) * 0.1, 1e-6);
            var counts = new double[bins];
            // The largest value falls just past the end and is clamped into the last bin: from 0
            // to 10 in 5 bins, 10 / 2 gives index 5, which becomes 4.
            foreach (double v in values) counts[Math.Clamp((int)((v - lo) / width), 0, bins - 1)]++;
            // Each bar is centred on its bin, and the factor 0.95 leaves a thin gap between
            // neighbours.
            plot.Add.Bars(counts.Select((c, i) => new Bar { Position = lo + (i + 0.5) * width, Value = c, Size = width * 0.95, FillColor = Colors.SteelBlue })
                .ToArray());
        }
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel(values.Count == 0 ? "" : "count");
        plot.Axes.Margins(bottom: 0);
        plot.SavePng(path, Width, Height);
    }
}
