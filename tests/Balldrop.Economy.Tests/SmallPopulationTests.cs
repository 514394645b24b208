/*
 * Runs small populations through Population.RunAsync and judges the reports that come back. One
 * test holds a report against EconomyBounds, then writes it to a directory and reads it back; the
 * other runs the same seeds under two designs and compares the reports. Both first require that no
 * player failed and that each agrees with the server, since the figures mean little otherwise.
 */
using Balldrop.Rules;

namespace Balldrop.Economy.Tests;

/// <summary>
/// A small population of real clients against the in-process server: the economy's figures stay within their documented
/// bounds, and a design change shows in the comparison of two reports.
/// </summary>
public class SmallPopulationTests
{
    /// <summary>
    /// Only makes up a path with a fresh GUID; creating the directory is left to the caller or to
    /// ReportWriter.Write.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "balldrop-economy-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task The_small_population_stays_within_its_bounds_and_every_player_agrees_with_the_server()
    {
        // Seeds are consecutive from FirstSeed, one per player, and Parallel equals the player
        // count.
        var options = new EconomyOptions
        {
            Players = EconomyBounds.Players, Balls = EconomyBounds.Balls,
            Seeds = [.. Enumerable.Range(EconomyBounds.FirstSeed, EconomyBounds.Players)], Parallel = EconomyBounds.Players,
        };
        var report = await Population.RunAsync(options);

        Assert.Empty(report.Failures);
        Assert.All(report.Results, p => Assert.True(p.Agrees, $"seed {p.Seed}: {p.Disagreement}"));
        // Results must come in player order with ids 1, 2, 3 and so on, even though the players
        // run in parallel.
        Assert.Equal(Enumerable.Range(1, EconomyBounds.Players).Select(i => (long)i), report.Results.Select(p => p.PlayerId));
        Assert.All(report.Results, p => Assert.Equal(EconomyBounds.Balls, p.Balls));
        Assert.Empty(EconomyBounds.Violations(report, EconomyBounds.Small));

        string dir = TempDir();
        try
        {
            ReportWriter.Write(report, dir);
            var read = ReportWriter.Read(dir);
            Assert.Equal(report.Figures, read.Figures);
            // The size check catches a plot that was created but holds next to nothing; a missing
            // one makes Length throw.
            foreach (string plot in (string[])["pay-per-ball-money", "pay-per-ball-tokens", "cash-over-balls", "pay-by-source", "cash-out-tiers",
                         "ad-views", "replay-time"])
                Assert.True(new FileInfo(Path.Combine(dir, plot + ".png")).Length > 1000, plot);
            string md = File.ReadAllText(Path.Combine(dir, ReportWriter.MarkdownName));
            Assert.Contains("honest ceiling per hour", md);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task Doubling_the_token_hit_in_a_copied_design_raises_tokens_per_ball_in_the_comparison()
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        try
        {
            // A designer's copy of the standard design with one hit value changed.
            string copy = Path.Combine(dir, "design.json");
            // Works on the written text, so it depends on the exact spacing; the next assertion
            // proves that the value read back really doubled.
            File.WriteAllText(copy, DesignDocument.Write(StandardDesign.Config).Replace("\"token\": 10", "\"token\": 20"));
            Assert.Equal(2 * StandardDesign.Config.HitToken, DesignDocument.Read(copy).HitToken);

            var standard = new EconomyOptions { Players = 2, Balls = 100, Seeds = [1, 2] };
            var a = await Population.RunAsync(standard);
            // Same players, balls and seeds as the first run, so the design is the only option
            // that differs.
            var b = await Population.RunAsync(new EconomyOptions { Players = 2, Balls = 100, Seeds = [1, 2], ConfigPath = copy });

            Assert.Empty(a.Failures.Concat(b.Failures));
            Assert.All(a.Results.Concat(b.Results), p => Assert.True(p.Agrees, p.Disagreement));
            var rows = ReportComparison.Compare(a, b).ToDictionary(r => r.Figure);
            // Doubling one hit value need not double the mean, so a range is accepted instead of
            // an exact figure.
            Assert.InRange(rows["tokens_per_ball.mean"].Relative, 0.3, 1.0);
            Assert.Contains("tokens_per_ball.mean", ReportComparison.Text(a, b));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
