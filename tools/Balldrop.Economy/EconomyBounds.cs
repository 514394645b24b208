namespace Balldrop.Economy;

/// <summary>
/// The bounds a small population's figures must stay within: a check that nothing in the economy drifted unexpectedly.
/// They hold the standard design's figures with a margin; a change that moves a figure out of them is either a fault
/// or a design change, whose new figures then go here (and into the README's table).
/// </summary>
public static class EconomyBounds
{
    /// <summary>The small population the check plays: its players, balls each and autoplay seeds.</summary>
    public const int Players = 8, Balls = 300, FirstSeed = 1;

    /// <summary>Measured with the standard design (seeds 1–8, server seed 1): ¥0.133 and 1,213 tokens a ball, 11.6 rewarded videos and
    /// 6.6 interstitials per 100 balls, ¥10 reached after 52 balls (median), 99.8 % of the cash and 95.9 % of the tokens paid by the journal.
    /// The idle interstitial counts only time on the bare board and waits a minute after login and after every ad: 2.7 per 100 balls.</summary>
    public static readonly (string Figure, double Min, double Max)[] Small =
    [
        ("players.failed", 0, 0),
        ("players.disagreeing", 0, 0),
        ("server.days_crossed", 0, 0),
        ("money_per_ball.mean", 0.10, 0.17),
        ("money_per_ball.p10", 0.09, 0.17),
        ("tokens_per_ball.mean", 950, 1550),
        ("money_share.journal", 0.95, 1),
        ("tokens_share.journal", 0.85, 1),
        ("ad_views_per_100_balls.rewarded", 6, 20),
        ("ad_views_per_100_balls.interstitial", 1.5, 12),
        ("tier3.reached_share", 1, 1),
        ("tier3.balls_p50", 25, 120),
    ];

    /// <summary>The figures outside their bounds (a missing figure is outside), as lines naming figure, value and bounds.</summary>
    public static List<string> Violations(EconomyReport report, IEnumerable<(string Figure, double Min, double Max)> bounds) =>
        [.. bounds.Where(b => !(report.Figures.TryGetValue(b.Figure, out double v) && v >= b.Min && v <= b.Max))
            .Select(b => $"{b.Figure} = {(report.Figures.TryGetValue(b.Figure, out double v) ? v.ToString("0.######") : "missing")}, not in [{b.Min}, {b.Max}]")];
}
