using System.Diagnostics;
using Balldrop.Rules;
using Xunit.Abstractions;

namespace Balldrop.Server.Tests;

/// <summary>
/// The maximising cheat against a real server over HTTP, for an hour of server time played in some 72 s of wall time
/// (the server's clock runs fifty times as fast): it earns no more than the best honest hour.
/// </summary>
public class CheaterCeilingTests(ITestOutputHelper output)
{
    /// <summary>
    /// The honest ceiling: the best pay per ball of 20 seeded autoplays of 1,000 balls with every offer taken (¥0.1127 and
    /// 1,086 tokens), for a ball every half second for an hour.
    /// </summary>
    public const decimal CeilingMoneyPerHour = 811m;
    public const decimal CeilingChipsPerHour = 7_819_000m;

    [Fact]
    [Trait("Category", "Integrity")]
    public async Task A_cheat_that_uses_every_freedom_earns_no_more_an_hour_than_the_best_honest_play()
    {
        await using var h = await ServerHarness.StartAsync();
        var cheat = await MaximisingCheater.StartAsync(h);
        var start = h.Clock.Current;
        var (money0, chips0) = cheat.Balance();
        var wall = Stopwatch.StartNew();
        long lastWall = 0;
        while (h.Clock.Current - start < TimeSpan.FromHours(1))
        {
            await cheat.WatchAsync();
            await cheat.PlayBodyAsync(2000);
            long ms = wall.ElapsedMilliseconds;
            h.Clock.Advance(TimeSpan.FromMilliseconds(Math.Max(1, (ms - lastWall) * 50)));
            lastWall = ms;
        }
        var (money, chips) = cheat.Balance();
        output.WriteLine($"{wall.Elapsed.TotalSeconds:F0} s wall, {cheat.Bodies} bodies ({cheat.Refused} refused), {cheat.BallsSpent} balls spent, " +
            $"{cheat.Pots} pots, {cheat.Spins} spins, {cheat.Contacts} contacts: ¥{money - money0}, {chips - chips0} tokens in an hour; last body stopped at: {cheat.LastStop}");
        Assert.True(cheat.Refused == 0, cheat.LastRefusal);
        Assert.InRange(money - money0, 0m, CeilingMoneyPerHour);
        Assert.InRange(chips - chips0, 0m, CeilingChipsPerHour);
        // The bounds are what stops it, not a lack of freedom: it reaches the time budget's rate.
        Assert.True(chips - chips0 > PlayBounds.ChipsPerHour / 2, $"the cheat earned only {chips - chips0} tokens");
    }
}
