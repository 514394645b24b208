/*
 * Drives ad reward claims against a running server and compares the balances around them. A test
 * signs in a guest, brings an ad view into the state it needs through AdCalls, reads the balances
 * with a fresh login, sends the claim and reads them again. That order matters: the first reading
 * comes after the view is prepared, so a difference can come from the claim alone. Each test
 * starts its own harness, which lets one of them count paid views over the whole table.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Rules;

namespace Balldrop.Server.Tests;

/// <summary>
/// "ecpm/reward" over HTTP: it pays a rewarded view the server recorded, once, at the server's reward for the
/// type, whatever revenue the client names; every other claim is refused and moves no balance.
/// </summary>
public class EcpmRewardTests
{
    /// <summary>
    /// Amounts arrive as JSON strings with a dot, so "0.03" must parse the same whatever the
    /// machine's culture.
    /// </summary>
    private static decimal Dec(JsonNode? n) => decimal.Parse(n!.GetValue<string>(), CultureInfo.InvariantCulture);

    /// <summary>
    /// Logs in again to get the balances, so the figures come from the server's own account and not
    /// from the answer to a claim.
    /// </summary>
    private static async Task<(decimal Money, decimal Chips, decimal Box)> BalancesAsync(ServerHarness h, string token)
    {
        var d = (await h.LoginAsync("user/auto_login", token))["data"]!;
        return (Dec(d["balance"]!["money"]), Dec(d["balance"]!["chips"]), Dec(d["money_box_info"]!["money"]));
    }

    /// <summary>
    /// A row's placement is the one its type is paid for. Amounts are strings because an attribute
    /// argument cannot be a decimal.
    /// </summary>
    [Theory]
    [InlineData(AdRewardRules.BagDialog, "1013", RewardKind.Token, "3000")]
    [InlineData(AdRewardRules.BagFloat, "1012", RewardKind.Token, "2000")]
    [InlineData(AdRewardRules.BagSupper, "1011", RewardKind.Coin, "0.03")]
    [InlineData(AdRewardRules.RewardFruit, "1007", RewardKind.Token, "1000")]
    public async Task A_completed_view_pays_the_servers_reward_once_whatever_revenue_the_client_names(
        int type, string placement, int kind, string amount)
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        string impression = await AdCalls.WatchedAsync(h, token, placement);
        var before = await BalancesAsync(h, token);

        var reply = await AdCalls.RewardAsync(h, token, type, impression, revenue: "999999");
        Assert.True(ServerHarness.Code(reply) == 0, reply.ToJsonString());
        var data = reply["data"]!;
        decimal paid = decimal.Parse(amount, CultureInfo.InvariantCulture);
        Assert.Equal(kind, data["reward_type"]!.GetValue<int>());
        // The amount is a JSON number here, unlike the balances, hence the comparison as double.
        Assert.Equal((double)paid, data["reward_amount"]!.GetValue<double>());
        Assert.Equal(1, data["daily_video_times"]!.GetValue<int>());
        var after = (Dec(data["balance"]!["money"]), Dec(data["balance"]!["chips"]), Dec(data["money_box_info"]!["money"]));
        // The kind picks the balance that grows: 0.03 in coin goes to the money, 3000 tokens go to
        // the chips. The other balance and the money box must stay as they were.
        var expected = kind == RewardKind.Coin ? (before.Money + paid, before.Chips, before.Box) : (before.Money, before.Chips + paid, before.Box);
        Assert.Equal(expected, after);
        // A second reading by login shows that the payment was stored and not just reported in the
        // answer.
        Assert.Equal(expected, await BalancesAsync(h, token));
        Assert.NotNull(data["game_info"]!["desktop_stage"]);
        Assert.Equal(1, data["sign_info"]!["can_sign"]!.GetValue<int>());

        // The same impression again must be refused by its own code, with the balances still at
        // one payment.
        var replayed = await AdCalls.RewardAsync(h, token, type, impression);
        Assert.Equal(ApiCode.AdAlreadyPaid, ServerHarness.Code(replayed));
        Assert.Equal(expected, await BalancesAsync(h, token));
    }

    /// <summary>Claims that must pay nothing: how the view was (or was not) served and ended, and the type claimed.</summary>
    public static TheoryData<string, string, int, int> Refused => new()
    {
        { "never served", "1013", AdRewardRules.BagDialog, ApiCode.AdUnknownImpression },
        { "another player's", "1013", AdRewardRules.BagDialog, ApiCode.AdUnknownImpression },
        { "served, never completed", "1013", AdRewardRules.BagDialog, ApiCode.AdNotRewarded },
        { "skipped", "1013", AdRewardRules.BagDialog, ApiCode.AdNotRewarded },
        { "failed", "1013", AdRewardRules.BagDialog, ApiCode.AdNotRewarded },
        { "rewarded", "1001", AdRewardRules.BagDialog, ApiCode.AdWrongPlacement },
        { "rewarded", "1011", AdRewardRules.BagFloat, ApiCode.AdWrongPlacement },
        { "rewarded", "1008", AdRewardRules.Fruit, ApiCode.NotAvailable },
        { "rewarded", "1013", 0, ApiCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_claim_without_its_own_completed_view_pays_nothing(string view, string placement, int type, int code)
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        var (other, _) = await h.GuestAsync();
        // "skipped" and "failed" fall to the last arm: the view is just served here and gets its
        // outcome below. The id that was never served is 16 random bytes written as 32 hex digits.
        string impression = view switch
        {
            "never served" => Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()),
            "another player's" => await AdCalls.WatchedAsync(h, other, placement),
            "served, never completed" => await AdCalls.ServedAsync(h, token, placement),
            "rewarded" => await AdCalls.WatchedAsync(h, token, placement),
            _ => await AdCalls.ServedAsync(h, token, placement),
        };
        // The view's name doubles as the outcome reported. The report itself must be accepted, or
        // the refusal below would not be due to that outcome.
        if (view is "skipped" or "failed") Assert.Equal(0, ServerHarness.Code(await AdCalls.CompleteAsync(h, token, impression, view)));
        var before = await BalancesAsync(h, token);

        var reply = await AdCalls.RewardAsync(h, token, type, impression);
        Assert.True(code == ServerHarness.Code(reply), reply.ToJsonString());
        Assert.Null(reply["data"]);
        Assert.Equal(before, await BalancesAsync(h, token));
        // Counts over both players' views, so it has to run before the owner's claim below, which
        // does mark one as paid.
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM ad_views WHERE reward_paid_at IS NOT NULL"));
        // The refused claim must not use up the view: its owner can still be paid for it.
        if (view == "another player's")
            Assert.Equal(0, ServerHarness.Code(await AdCalls.RewardAsync(h, other, type, impression)));
    }

    [Fact]
    public async Task A_bag_pays_as_often_a_day_as_the_game_state_offers_it()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, login) = await h.GuestAsync();
        int chances = login["game_info"]!["opportunity_special_red_bag"]!.GetValue<int>();
        // With no chances the loop below would not run and no payment would be tested.
        Assert.True(chances > 0);
        // Counts down with the server: with 3 chances the answers must show 2, 1 and 0 left. Each
        // round needs a new view, as a paid one is refused.
        for (int i = chances; i > 0; i--)
        {
            var reply = await AdCalls.RewardAsync(h, token, AdRewardRules.BagSupper, await AdCalls.WatchedAsync(h, token, "1011"));
            Assert.Equal(i - 1, reply["data"]!["game_info"]!["opportunity_special_red_bag"]!.GetValue<int>());
        }
        var before = await BalancesAsync(h, token);
        // The spare view is watched to its end, so the refusal can only come from the chances
        // being used up.
        string spare = await AdCalls.WatchedAsync(h, token, "1011");
        Assert.Equal(ApiCode.AdRewardUsedUp, ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.BagSupper, spare)));
        Assert.Equal(before.Money, (await BalancesAsync(h, token)).Money);
    }
}
