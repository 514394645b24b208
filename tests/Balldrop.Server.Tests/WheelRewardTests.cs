/*
 * Spins the lucky wheel through the reward endpoint and checks the prize, the counters and the
 * balances in each answer. Each test starts its own server with a new guest. A spin claimed with
 * the impression "free" uses the day's free spin; later ones need a view watched at "1005". Free
 * and paid spins both raise ecpm_span_rate, and five of them allow one claim with a view from
 * "1006", which sets it back to 0. The server draws the prize, so the tests look up the answer's
 * reward_order in WheelRule.Prizes instead of expecting a fixed one.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Rules;

namespace Balldrop.Server.Tests;

/// <summary>
/// The lucky wheel's "ecpm/reward" types over HTTP: a free spin a day, then spins paid with their own views at
/// "1005"; the server draws the prize; five spins unlock the accumulated reward, paid with a view at "1006".
/// </summary>
public class WheelRewardTests
{
    /// <summary>
    /// Balances are strings in the JSON, unlike the counters and reward amounts, and are parsed the
    /// same way under each machine's culture.
    /// </summary>
    private static decimal Dec(JsonNode? n) => decimal.Parse(n!.GetValue<string>(), CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a counter out of an accepted answer; a reply without data or without that name throws.
    /// </summary>
    private static int Info(JsonNode reply, string name) => reply["data"]!["game_info"]![name]!.GetValue<int>();

    /// <summary>
    /// A new login gives the balances the server holds, independent of the answer to a spin.
    /// </summary>
    private static async Task<(decimal Money, decimal Chips)> BalancesAsync(ServerHarness h, string token)
    {
        var d = (await h.LoginAsync("user/auto_login", token))["data"]!;
        return (Dec(d["balance"]!["money"]), Dec(d["balance"]!["chips"]));
    }

    /// <summary>The prize an answer names must be one of the wheel's, paid as it says.</summary>
    private static void AssertPrize(JsonNode reply, (decimal Money, decimal Chips) before)
    {
        var data = reply["data"]!;
        int order = data["reward_order"]!.GetValue<int>();
        // The draw is random, so the prize is found by the order the answer names; an order that
        // is absent or listed twice fails here.
        var prize = Assert.Single(WheelRule.Prizes, p => p.Order == order);
        // A prize of weight 0 can never be drawn, so an answer naming one would be wrong even if
        // it is in the table.
        Assert.True(prize.Weight > 0);
        Assert.Equal(prize.Kind, data["reward_type"]!.GetValue<int>());
        // The reward amount is a JSON number and is compared as a double; the balances below are
        // compared as exact decimals.
        Assert.Equal((double)prize.Amount, data["reward_amount"]!.GetValue<double>());
        var after = (Dec(data["balance"]!["money"]), Dec(data["balance"]!["chips"]));
        Assert.Equal(prize.Kind == RewardKind.Coin ? (before.Money + prize.Amount, before.Chips) : (before.Money, before.Chips + prize.Amount), after);
    }

    [Fact]
    public async Task The_free_spin_needs_no_view_once_a_day_then_each_spin_needs_its_own_view()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, login) = await h.GuestAsync();
        Assert.Equal(1, login["game_info"]!["opportunity_ecpm_span_free"]!.GetValue<int>());
        // The day's number of paid spins is taken from the server, so the test does not depend on
        // its value.
        int paid = login["game_info"]!["opportunity_ecpm_span"]!.GetValue<int>();

        var before = await BalancesAsync(h, token);
        var free = await AdCalls.RewardAsync(h, token, AdRewardRules.Spin, "free");
        Assert.True(ServerHarness.Code(free) == 0, free.ToJsonString());
        AssertPrize(free, before);
        // The free spin uses up its own counter and leaves the paid ones alone, yet it counts as
        // the first of the five spins.
        Assert.Equal((0, paid, 1), (Info(free, "opportunity_ecpm_span_free"), Info(free, "opportunity_ecpm_span"), Info(free, "ecpm_span_rate")));

        // The free spin is taken: without a view of its own a spin pays nothing.
        before = await BalancesAsync(h, token);
        Assert.Equal(ApiCode.AdUnknownImpression, ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.Spin, "free")));
        // The view is real and unspent, so only its position can be the reason for the refusal.
        Assert.Equal(ApiCode.AdWrongPlacement,
            ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.Spin, await AdCalls.WatchedAsync(h, token, "1001"))));
        Assert.Equal(before, await BalancesAsync(h, token));

        string view = await AdCalls.WatchedAsync(h, token, "1005");
        var spin = await AdCalls.RewardAsync(h, token, AdRewardRules.Spin, view);
        Assert.True(ServerHarness.Code(spin) == 0, spin.ToJsonString());
        // The balances read before the two refusals still apply, since the check above showed that
        // neither changed them.
        AssertPrize(spin, before);
        // A paid spin takes one from the day's allowance and brings the progress to 2.
        Assert.Equal((paid - 1, 2), (Info(spin, "opportunity_ecpm_span"), Info(spin, "ecpm_span_rate")));
        before = await BalancesAsync(h, token);
        Assert.Equal(ApiCode.AdAlreadyPaid, ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.Spin, view)));
        Assert.Equal(before, await BalancesAsync(h, token));

        // The next server day brings the free spin back.
        h.Clock.Advance(TimeSpan.FromDays(1));
        var next = (await h.LoginAsync("user/auto_login_passday", token))["data"]!;
        Assert.Equal(1, next["game_info"]!["opportunity_ecpm_span_free"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_paid_spins_of_the_day_run_out()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, login) = await h.GuestAsync();
        int paid = login["game_info"]!["opportunity_ecpm_span"]!.GetValue<int>();
        // The free spin goes first, so each spin in the loop is counted against the paid
        // allowance.
        Assert.Equal(0, ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.Spin, "free")));
        for (int i = 0; i < paid; i++)
            Assert.Equal(0, ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.Spin, await AdCalls.WatchedAsync(h, token, "1005"))));
        var before = await BalancesAsync(h, token);
        // An unspent view of the right position, so that only the used-up allowance can refuse it.
        string spare = await AdCalls.WatchedAsync(h, token, "1005");
        Assert.Equal(ApiCode.AdRewardUsedUp, ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.Spin, spare)));
        Assert.Equal(before, await BalancesAsync(h, token));
        // The refused spin must not mark its view as paid.
        Assert.Equal(0, h.Scalar($"SELECT COUNT(*) FROM ad_views WHERE impression = '{spare}' AND reward_paid_at IS NOT NULL"));
    }

    [Fact]
    public async Task The_accumulated_reward_pays_after_five_spins_and_not_before()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        // Watched before the first spin and used again at the end: being refused must not spend
        // it.
        string early = await AdCalls.WatchedAsync(h, token, "1006");
        var before = await BalancesAsync(h, token);
        Assert.Equal(ApiCode.NotYetEarned, ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.SpinExt, early)));
        Assert.Equal(before, await BalancesAsync(h, token));

        Assert.Equal(0, ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.Spin, "free")));
        // Starts at 1 because the free spin was the first: with five needed, i runs from 1 to 4
        // and adds four paid spins.
        for (int i = 1; i < WheelRule.SpinsPerExtra; i++)
            Assert.Equal(0, ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.Spin, await AdCalls.WatchedAsync(h, token, "1005"))));
        // A spin's view does not pay the accumulated reward; the view refused before still can.
        Assert.Equal(ApiCode.AdWrongPlacement,
            ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.SpinExt, await AdCalls.WatchedAsync(h, token, "1005"))));
        // The five spins have paid prizes in the meantime, so the earlier balances no longer
        // serve.
        before = await BalancesAsync(h, token);
        var extra = await AdCalls.RewardAsync(h, token, AdRewardRules.SpinExt, early);
        Assert.True(ServerHarness.Code(extra) == 0, extra.ToJsonString());
        Assert.Equal((double)WheelRule.ExtraAmount, extra["data"]!["reward_amount"]!.GetValue<double>());
        Assert.Equal(before.Chips + WheelRule.ExtraAmount, Dec(extra["data"]!["balance"]!["chips"]));
        // The claim sets the progress back to 0, so the fresh view below is refused as not yet
        // earned.
        Assert.Equal(0, Info(extra, "ecpm_span_rate"));
        Assert.Equal(ApiCode.NotYetEarned,
            ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.SpinExt, await AdCalls.WatchedAsync(h, token, "1006"))));
    }

    [Fact]
    public async Task A_client_cannot_pick_the_prize()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        var before = await BalancesAsync(h, token);
        // These are the names under which the server reports the prize. Sent by a client they make
        // the whole request bad; they are not silently ignored.
        foreach (var name in new[] { "reward_order", "reward_amount", "reward_type" })
        {
            var reply = await h.PostAsync("ecpm/reward", token,
            [
                new("network_id", "house"), new("network_name", "GDT"), new("revenue", "35.5"), new("type", "1"),
                new("task_id", "1"), new("fruit_id", "1"), new("impression_id", "free"), new(name, "7"),
            ]);
            Assert.Equal(ApiCode.BadRequest, ServerHarness.Code(reply));
        }
        // Three refused requests leave the balances as they were, so the same reading serves as
        // the base for the real spin below.
        Assert.Equal(before, await BalancesAsync(h, token));
        // The free spin is still there, and pays one of the wheel's prizes.
        AssertPrize(await AdCalls.RewardAsync(h, token, AdRewardRules.Spin, "free"), before);
    }
}
