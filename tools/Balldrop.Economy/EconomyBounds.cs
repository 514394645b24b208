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

    public static readonly (string Figure, double Min, double Max)[] Small =
    [
        ("players.failed", 0, 0),
        ("players.disagreeing", 0, 0),
        ("server.days_crossed", 0, 0),
        ("money_per_ball.mean", 0.10, 0.18),
        ("money_per_ball.p10", 0.09, 0.18),
        ("tokens_per_ball.mean", 1000, 1600),
        ("money_share.journal", 0.95, 1),
        ("tokens_share.journal", 0.85, 1),
        ("ad_views_per_100_balls.rewarded", 5, 25),
        ("ad_views_per_100_balls.interstitial", 3, 15),
        ("tier3.reached_share", 1, 1),
        ("tier3.balls_p50", 30, 150),
    ];

    /// <summary>The figures outside their bounds (a missing figure is outside), as lines naming figure, value and bounds.</summary>
    public static List<string> Violations(EconomyReport report, IEnumerable<(string Figure, double Min, double Max)> bounds) =>
        [.. bounds.Where(b => !(report.Figures.TryGetValue(b.Figure, out double v) && v >= b.Min && v <= b.Max))
            .Select(b => $"{b.Figure} = {(report.Figures.TryGetValue(b.Figure, out double v) ? v.ToString("0.######") : "missing")}, not in [{b.Min}, {b.Max}]")];
}
