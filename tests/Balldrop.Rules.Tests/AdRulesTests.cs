/*
 * Checks the advertising rules as pure functions and on a RuleState: which placement pays a
 * journal command, the daily allowance, the piggy bank's growth and the counters behind
 * server-paid rewards. Commands come from JournalParser, so the rules are tested on the text a
 * journal carries. The reward test takes its cases from AdRewardRules.Table, so a row added there
 * is tested without a change here.
 */
using Balldrop.Protocol;

namespace Balldrop.Rules.Tests;

/// <summary>The advertising rules both sides read: which view pays which command, the allowance, the piggy bank, the bag chances.</summary>
public class AdRulesTests
{
    [Theory]
    [InlineData("l", "1002")]
    [InlineData("fa", "1001")]
    [InlineData("fe", "1003")]
    [InlineData("fj", "1003")]
    [InlineData("ff", "1004")]
    [InlineData("j3", "1007")]
    [InlineData("la", null)]
    [InlineData("fd", null)]
    [InlineData("fg", null)]
    [InlineData("fh", null)]
    [InlineData("fi", null)]
    [InlineData("1a", null)]
    public void Each_ad_paid_command_is_paid_by_a_view_at_one_rewarded_position(string journal, string? placement)
    {
        // Each text must parse to exactly one command. The value matters as well as the type: "l"
        // is paid by a view, "la" is not.
        var c = Assert.Single(JournalParser.Parse(journal, 0));
        Assert.Equal(placement, AdPlacement.PayingFor(c));
        Assert.Equal(placement is not null, JournalReplayer.IsAdPaid(c));
        if (placement is null) return;
        Assert.True(AdPlacement.IsRewarded(placement));
        Assert.True(AdPlacement.PaysLocally(placement));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(149, true)]
    [InlineData(150, false)]
    [InlineData(151, false)]
    public void The_150th_video_of_the_day_may_still_be_watched_the_151st_not(int watched, bool mayWatch)
    {
        // The argument counts views already watched: 149 leaves the 150th open, 150 leaves none.
        Assert.Equal(mayWatch, AdAllowance.MayWatch(watched));
        Assert.Equal(mayWatch, AdAllowance.Left(watched) > 0);
    }

    [Theory]
    [InlineData(1, "0.0004")]
    [InlineData(5, "0.0004")]
    [InlineData(6, "0.0003")]
    [InlineData(30, "0.0003")]
    [InlineData(31, "0.0002")]
    [InlineData(150, "0.0002")]
    [InlineData(151, "0")]
    public void The_piggy_bank_grows_by_the_multiple_of_the_first_row_covering_the_days_views(int watched, string multiple)
    {
        // Growth is the eCPM times the multiple, so the first view at 50 adds 50 × 0.0004 = 0.02.
        // Past the last row nothing is added.
        Assert.Equal(50m * decimal.Parse(multiple), PiggyBankRule.Growth(50m, watched, PiggyBankRule.Rows));
    }

    [Fact]
    public void No_row_of_the_piggy_bank_grows_it_by_more_than_the_view_earns()
    {
        // The eCPM is per thousand views: a view earns a thousandth of it.
        foreach (var row in PiggyBankRule.Rows) Assert.InRange(row.Multiple, 0m, 0.001m);
        // The last row ends at the daily allowance, so no permitted view falls outside the table.
        Assert.Equal(AdAllowance.DailyRewarded, PiggyBankRule.Rows[^1].Limit);
    }

    public static TheoryData<int> Rewards => [.. Array.ConvertAll(AdRewardRules.Table, r => r.Type)];

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_server_paid_reward_uses_one_chance_of_its_own_counter_and_none_is_left_after_the_last(int type)
    {
        var reward = AdRewardRules.Of(type)!.Value;
        Assert.True(AdPlacement.IsRewarded(reward.Placement));
        var s = new RuleState { OpportunityFloatRedBag = 2, OpportunityPopupRedBag = 2, OpportunitySpecialRedBag = 2, OpportunityEcpmFruit = 2 };
        // The order must match the numeric values of reward.Counter, which indexes this array
        // below.
        int[] Counters() => [s.OpportunityFloatRedBag, s.OpportunityPopupRedBag, s.OpportunitySpecialRedBag, s.OpportunityEcpmFruit];
        // The fruit exchange also needs the fruits it trades: enough for three.
        s.Fruit[0] = 3 * FruitExchange.Exchange;

        // Null means the reward was taken; anything else is a refusal. Each counter starts at 2,
        // so the third call is refused.
        Assert.Null(AdRewardRules.Take(s, reward, 1));
        Assert.Null(AdRewardRules.Take(s, reward, 1));
        int[] after = Counters();
        Assert.NotNull(AdRewardRules.Take(s, reward, 1));
        // A refused call must leave the counters untouched.
        Assert.Equal(after, Counters());
        Assert.Equal(0, after[(int)reward.Counter]);
        // Four counters of 2 make 8, and the two uses leave 6. With its own counter at 0, the
        // other three still hold 6 between them.
        Assert.Equal(6, after.Sum());
    }
}
