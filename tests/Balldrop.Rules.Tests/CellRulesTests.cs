/*
 * Runs GameRules.Hit and GameRules.Kill on a single cell and compares the value left, the pay and
 * the journal text with tables of literals. Each row gets a fresh state and a fresh RulePay, since
 * the rules change the state in place and report pay through a ref argument. Further tests cover
 * values that both calls refuse and the multiplier derived from the day's count.
 */
using Balldrop.Protocol;

namespace Balldrop.Rules.Tests;

/// <summary>What a hit and a kill of each cell value pay and leave under each multiplier, and the command each writes.</summary>
public class CellRulesTests
{
    /// <summary>
    /// Attribute arguments cannot be decimal, so the amounts are doubles here and are cast to
    /// decimal where they meet the rules.
    /// </summary>
    private const double Coin = 0.01, Token = 100, Obstacle = 50, BagToken = 300, BagCoin = 0.05;

    /// <summary>
    /// The amounts differ from one another, so a pay taken from the wrong setting shows up in the
    /// tables.
    /// </summary>
    private static readonly GameRules Rules = new(new RuleConfig
    {
        HitCoin = (decimal)Coin, HitToken = (decimal)Token, HitObstacle = (decimal)Obstacle,
        HitBagToken = (decimal)BagToken, HitBagCoin = (decimal)BagCoin,
    });

    /// <summary>Cell 0 holds <paramref name="value"/>; a thorn ball broke before, so that a ball hitting an obstacle breaks it.</summary>
    private static RuleState Cell(int value)
    {
        var s = new RuleState { ThornBreaksLeft = 1 };
        s.Stage[0] = value;
        return s;
    }

    // value, multiplier, cell after the hit, tokens won, coins won, journal
    [Theory]
    [InlineData(5, 1, 4, Token, 0, "1a")]
    [InlineData(5, 3, 4, Token * 3, 0, "kaa")]
    [InlineData(1, 2, 0, Token * 2, 0, "4a")]
    [InlineData(3, 4, 2, Token * 4, 0, "kba")]
    [InlineData(2, 5, 1, Token * 5, 0, "kca")]
    [InlineData(6, 1, 0, 0, Coin, "1a")]
    [InlineData(6, 3, 0, 0, Coin, "kaa")]
    [InlineData(7, 1, 0, Obstacle, 0, "1a")]
    [InlineData(7, 2, 0, Obstacle, 0, "4a")]
    [InlineData(49, 1, 0, 0, 0, "1a")]
    [InlineData(51, 3, 50, 0, 0, "kaa")]
    [InlineData(52, 1, 0, BagToken, 0, "1a")]
    [InlineData(56, 3, 55, BagToken, 0, "1a")]
    [InlineData(57, 1, 0, 0, 0, "1a")]
    [InlineData(59, 2, 58, 0, 0, "4a")]
    [InlineData(60, 1, 0, 0, 0, "1a")]
    [InlineData(60, 3, 0, 0, 0, "kaa")]
    [InlineData(71, 1, 0, 0, 0, "1a")]
    [InlineData(71, 2, 0, 0, 0, "4a")]
    [InlineData(61, 1, 0, 0, 0, "1a")]
    [InlineData(65, 5, 64, 0, 0, "kca")]
    [InlineData(66, 1, 0, 0, BagCoin, "1a")]
    [InlineData(70, 3, 69, 0, BagCoin, "kaa")]
    public void HitTable(int value, int multiple, int after, double tokens, double coins, string journal)
    {
        // A hit takes one point of strength. The multiplier raises the pay of token bricks, 5 at
        // three times paying 300, while coins, obstacles and bags pay once. The command still
        // names the multiplier, except for values 52 to 56, where the table expects the plain "1a"
        // even at three times.
        var s = Cell(value);
        var pay = new RulePay();
        Assert.Null(Rules.Hit(s, 0, multiple, ref pay, out var command));
        Assert.Equal(after, s.Stage[0]);
        Assert.Equal((decimal)tokens, pay.Chips);
        Assert.Equal((decimal)coins, pay.Money);
        Assert.Equal(journal, command.ToString());
    }

    // value, multiplier, tokens won, coins won, journal
    [Theory]
    [InlineData(5, 1, Token * 5, 0, "5a")]
    [InlineData(2, 1, Token * 2, 0, "5a")]
    [InlineData(2, 3, Token * 6, 0, "kda")]
    [InlineData(4, 2, Token * 8, 0, "6a")]
    [InlineData(1, 4, Token * 4, 0, "kea")]
    [InlineData(1, 5, Token * 5, 0, "kfa")]
    [InlineData(6, 1, 0, Coin, "5a")]
    [InlineData(6, 2, 0, Coin, "6a")]
    [InlineData(7, 1, 0, 0, "5a")]
    [InlineData(7, 3, 0, 0, "kda")]
    [InlineData(51, 1, 0, 0, "5a")]
    [InlineData(49, 2, 0, 0, "6a")]
    [InlineData(57, 1, 0, 0, "5a")]
    [InlineData(58, 3, 0, 0, "kda")]
    [InlineData(52, 1, BagToken, 0, "5a")]
    [InlineData(56, 1, BagToken * 5, 0, "5a")]
    [InlineData(54, 3, BagToken * 3, 0, "5a")]
    [InlineData(60, 1, 0, 0, "5a")]
    [InlineData(63, 2, 0, 0, "6a")]
    [InlineData(71, 3, 0, 0, "kda")]
    [InlineData(70, 1, 0, BagCoin * 5, "5a")]
    [InlineData(67, 3, 0, BagCoin * 2, "kda")]
    public void KillTable(int value, int multiple, double tokens, double coins, string journal)
    {
        // A kill pays for all the strength left at once: value 2 at three times pays 2 * 3 * 100 =
        // 600. Bags pay per point without the multiplier, so 54 at three times pays 3 * 300 = 900.
        // An obstacle pays nothing when killed, unlike when hit.
        var s = Cell(value);
        var pay = new RulePay();
        Assert.Null(Rules.Kill(s, 0, multiple, ref pay, out var command));
        // The cell ends empty whatever strength it had, where a hit would leave the remainder.
        Assert.Equal(StageCodec.Empty, s.Stage[0]);
        Assert.Equal((decimal)tokens, pay.Chips);
        Assert.Equal((decimal)coins, pay.Money);
        Assert.Equal(journal, command.ToString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(48)]
    [InlineData(72)]
    [InlineData(90)]
    public void A_value_no_hit_or_kill_can_meet_is_refused_and_changes_nothing(int value)
    {
        // Both calls share one state and one pay, so the checks at the end catch a change made by
        // either of them before it refused.
        var s = Cell(value);
        var pay = new RulePay();
        Assert.NotNull(Rules.Hit(s, 0, 3, ref pay, out _));
        Assert.NotNull(Rules.Kill(s, 0, 3, ref pay, out _));
        Assert.Equal(value, s.Stage[0]);
        Assert.Equal(default, pay);
    }

    // timer running, multipliers taken today → multiplier in effect
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 1)]
    [InlineData(true, 1, 2)]
    [InlineData(true, 2, 3)]
    [InlineData(true, 3, 4)]
    [InlineData(true, 4, 5)]
    [InlineData(true, 9, 5)]
    public void The_multiplier_follows_the_count_taken_while_its_timer_runs(bool timer, int taken, int expected)
    {
        var s = new RuleState { DailyAdMultiple = taken };
        Assert.Equal(expected, Multiplier.InEffect(s, timer));
        // Repeats the count with the timer running, so the row with a stopped timer shows that the
        // timer alone brought it down: one taken gives 2 here and 1 above. Nine taken stays at the
        // cap of 5.
        Assert.Equal(taken == 0 ? 1 : Math.Min(taken + 1, Multiplier.Max), Multiplier.InEffect(s, true));
    }
}
