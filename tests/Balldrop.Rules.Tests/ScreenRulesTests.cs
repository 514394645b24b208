/*
 * Checks the piggy bank, prize wheel and key lottery by calling their rule classes directly. Days
 * and rolls are passed in as plain numbers, so no case depends on a clock or on chance. The spin
 * test is the one that carries state: a single RuleState is renewed, spun until refused and then
 * claimed from, so its steps must stay in order.
 */
using Balldrop.Rules;

namespace Balldrop.Rules.Tests;

/// <summary>The reward screens' rules: when the piggy bank may be claimed, what the wheel and the key lottery draw.</summary>
public class ScreenRulesTests
{
    /// <summary>
    /// An arbitrary day number; the cases only place other days relative to it.
    /// </summary>
    const long Today = 20_000;

    [Theory]
    [InlineData("0.5", Today - 1, PiggyBankClaim.NoDay, true)]
    [InlineData("0.5", Today - 3, Today - 2, true)]
    // Filled today: tomorrow. Claimed today: tomorrow, whatever came in since.
    [InlineData("0.5", Today, PiggyBankClaim.NoDay, false)]
    [InlineData("0.5", Today - 1, Today, false)]
    // Nothing in it, or never filled since the last claim.
    [InlineData("0", Today - 1, PiggyBankClaim.NoDay, false)]
    [InlineData("0.5", PiggyBankClaim.NoDay, Today - 1, false)]
    public void The_bank_is_claimable_from_the_day_after_it_was_filled_once_a_day(string bank, long filled, long claimed, bool may)
    {
        // The bank comes as text because an attribute cannot hold a decimal. The invariant culture
        // reads "0.5" alike on machines that write a decimal comma.
        Assert.Equal(may, PiggyBankClaim.MayClaim(decimal.Parse(bank, System.Globalization.CultureInfo.InvariantCulture), filled, claimed, Today));
    }

    [Fact]
    public void The_first_growth_is_the_only_one_with_the_first_bonus_and_a_claim_keeps_the_banks_worth()
    {
        Assert.True(PiggyBankRule.IsFirstGrowth(0m, PiggyBankClaim.NoDay, PiggyBankClaim.NoDay));
        // An empty bank is not enough: a day in either record, here yesterday, means it has grown
        // before.
        Assert.False(PiggyBankRule.IsFirstGrowth(0m, PiggyBankClaim.NoDay, Today - 1));
        Assert.False(PiggyBankRule.IsFirstGrowth(0.01m, PiggyBankClaim.NoDay, PiggyBankClaim.NoDay));
        // The factor is 100,000: 0.533 pays 53,300.
        Assert.Equal(53_300m, PiggyBankClaim.Pays(0.533m));
        // Growth keeps an earlier fill day, so topping up the bank daily does not push the claim
        // back. Only a bank without a day takes today's.
        Assert.Equal(Today - 2, PiggyBankClaim.FilledAfterGrowth(Today - 2, Today));
        Assert.Equal(Today, PiggyBankClaim.FilledAfterGrowth(PiggyBankClaim.NoDay, Today));
    }

    [Fact]
    public void Every_wheel_order_lands_on_its_own_segment_and_every_roll_draws_a_paying_prize()
    {
        var segments = Enumerable.Range(1, WheelRule.Segments).Select(WheelRule.SegmentOf).ToArray();
        // Sorted, the segments must be exactly 0 to Segments - 1, so no two orders share one and
        // none is left out.
        Assert.Equal(Enumerable.Range(0, WheelRule.Segments), segments.Order());
        Assert.Equal(-1, WheelRule.SegmentOf(0));
        Assert.Equal(-1, WheelRule.SegmentOf(10));
        for (int roll = 0; roll < WheelRule.TotalWeight; roll++)
        {
            var prize = WheelRule.Draw(roll);
            // "or" belongs to the pattern, so the weight check holds for both kinds.
            Assert.True(prize.Weight > 0 && prize.Kind is RewardKind.Coin or RewardKind.Token, $"roll {roll} drew {prize}");
        }
        // Rolls run from 0 to TotalWeight - 1; the total itself is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => WheelRule.Draw(WheelRule.TotalWeight));
    }

    // A video's revenue is its eCPM per mille; the lowest eCPM the ad service serves is 20 CNY.
    const decimal LeastViewRevenue = 20m / 1000m;

    [Fact]
    public void A_spin_and_a_key_are_worth_less_on_average_than_the_least_video_pays()
    {
        // The weighted mean in yuan: token prizes are divided by TokensPerYuan so they can be
        // added to coin prizes.
        decimal spin = WheelRule.Prizes.Sum(p => p.Weight * (p.Kind == RewardKind.Coin ? p.Amount : p.Amount / PiggyBankClaim.TokensPerYuan)) / WheelRule.TotalWeight;
        decimal key = KeyLotteryRule.Prizes.Sum(p => p.Weight * p.Amount) / KeyLotteryRule.TotalWeight;
        Assert.InRange(spin, 0.001m, LeastViewRevenue);
        // The key's ceiling is a tenth of the least view: 0.02 / 10 = 0.002.
        Assert.InRange(key, 0.0001m, LeastViewRevenue / 10);
    }

    [Fact]
    public void The_free_spin_goes_first_every_spin_counts_and_five_make_the_accumulated_reward()
    {
        var s = new RuleState();
        DailyLimits.Renew(s);
        Assert.True(WheelRule.TakeSpin(s, out bool free));
        Assert.True(free);
        for (int i = 1; i < DailyLimits.EcpmSpans + 1; i++)
        {
            Assert.True(WheelRule.TakeSpin(s, out free));
            Assert.False(free);
            // The free spin counts too, so after pass i the player has taken i + 1 spins.
            Assert.Equal(i + 1 >= WheelRule.SpinsPerExtra, WheelRule.MayClaimExtra(s));
        }
        Assert.False(WheelRule.MaySpin(s));
        Assert.False(WheelRule.TakeSpin(s, out _));
        Assert.Equal(DailyLimits.EcpmSpans + 1, s.EcpmSpanRate);
        Assert.True(WheelRule.TakeExtra(s));
        Assert.True(WheelRule.TakeExtra(s));
        Assert.False(WheelRule.TakeExtra(s));
        // Two claims together took EcpmSpans off the count, and the one spin left is too few for a
        // third.
        Assert.Equal(1, s.EcpmSpanRate);
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(1, 2)]
    [InlineData(8, 6)]
    [InlineData(0, -1)]
    [InlineData(9, -1)]
    public void A_key_prize_lights_its_ring_cell(int order, int cell)
    {
        // Cells do not follow the order of the prizes, and orders 0 and 9 have no cell.
        Assert.Equal(cell, KeyLotteryRule.GetIndex(order));
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(19, 20, false)]
    [InlineData(25, 20, true)]
    [InlineData(25, 5, false)]
    public void Draws_are_of_one_key_or_twenty_and_need_the_keys(int held, int keys, bool may)
    {
        // Holding enough is not sufficient: 25 keys cannot pay for a draw of 5, because only the
        // sizes 1 and 20 exist.
        Assert.Equal(may, KeyLotteryRule.MayDraw(held, keys));
    }
}
