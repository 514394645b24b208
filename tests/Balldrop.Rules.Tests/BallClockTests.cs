namespace Balldrop.Rules.Tests;

/// <summary>The ball clock: balls held, the time to the next one, spending and granting, and the commands the journal writes for them.</summary>
public class BallClockTests
{
    private const long Now = 1_700_000_000;

    // anchor relative to now, extra balls → balls held
    [Theory]
    [InlineData(-18000, 0, 30)]
    [InlineData(-36000, 0, 30)]
    [InlineData(-17999, 0, 29)]
    [InlineData(-600, 0, 1)]
    [InlineData(-599, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(599, 0, 0)]
    [InlineData(0, 4, 34)]
    public void BallCount(long anchorOffset, int extra, int count) =>
        Assert.Equal(count, BallClock.Count(Now + anchorOffset, extra, Now));

    [Theory]
    [InlineData(-18000, -1)]
    [InlineData(0, 600)]
    [InlineData(300, 900)]
    [InlineData(-650, 550)]
    public void NextBallTime(long anchorOffset, int seconds) =>
        Assert.Equal(seconds, BallClock.NextBallTime(Now + anchorOffset, BallClock.Count(Now + anchorOffset, 0, Now), Now));

    // anchor relative to now, extra balls, balls spent → anchor after (relative to now), extra balls after, balls held, journal
    [Theory]
    [InlineData(-18000, 0, 1, -17400, 0, 29, "9E")]
    [InlineData(-18000, 2, 1, -18000, 1, 31, "90")]
    // A clock full for hours restarts at 29 balls, not at what its anchor would give.
    [InlineData(-36000, 0, 1, -17400, 0, 29, "9E")]
    // The last balls move the anchor forward, to now at the last.
    [InlineData(-1200, 0, 2, 0, 0, 0, "9cb")]
    public void Costing(long anchorOffset, int extra, int balls, long anchorAfter, int extraAfter, int count, string journal)
    {
        long anchor = Now + anchorOffset;
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < balls; i++)
        {
            BallClock.Cost(ref anchor, ref extra, Now);
            var command = GameRules.CostBall(BallClock.Count(anchor, extra, Now));
            if (i == 0) text.Append(command.Type);
            command.AppendValueTo(text);
        }
        Assert.Equal((Now + anchorAfter, extraAfter, count), (anchor, extra, BallClock.Count(anchor, extra, Now)));
        Assert.Equal(journal, text.ToString());
    }

    // balls held, balls granted → balls held after, extra balls after, journal
    [Theory]
    [InlineData(0, 30, 30, 0, "dD")]
    [InlineData(10, 5, 15, 0, "de")]
    [InlineData(30, 12, 42, 12, "e12")]
    [InlineData(0, 40, 40, 10, "dD,e10")]
    [InlineData(28, 5, 33, 3, "db,e3")]
    public void AddingBalls(int have, int amount, int count, int extra, string journal)
    {
        long anchor = Now - have * 600L;
        int extraHeld = 0;
        var (normal, more) = BallClock.Add(ref anchor, ref extraHeld, have, amount);
        Assert.Equal((count, extra), (BallClock.Count(anchor, extraHeld, Now), extraHeld));
        // The anchor moves back only for the balls that went onto the clock.
        Assert.Equal(Now - (have + normal) * 600L, anchor);
        var commands = new List<string>();
        if (normal > 0) commands.Add(GameRules.AddBall(normal).ToString());
        if (more > 0) commands.Add(GameRules.AddBallExtra(more).ToString());
        Assert.Equal(journal, string.Join(",", commands));
    }
}
