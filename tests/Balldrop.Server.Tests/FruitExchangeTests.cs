/*
 * Plays a player through the fruit exchange and checks what the server holds before and after a
 * claim. StartAsync finds today's fruit, FillAsync brings it to the amount an exchange takes,
 * ClaimAsync sends the claim, and HeldAsync takes a snapshot by a fresh login and a database
 * count. Two different videos are involved: one for the free fruit, watched before the fill, and
 * one for the claim, watched after it. Snapshots are taken once the setup is done, so a changed
 * snapshot points to the claim under test.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Rules;

namespace Balldrop.Server.Tests;

/// <summary>
/// The fruit exchange over HTTP: the free fruit's video fills today's fruit through the journal, then the claim's
/// video ("ecpm/reward" type 5) trades the fruits for tokens, once per view, and only with fruits the server itself
/// counted. Every refused claim leaves balances, fruits and chances as they were.
/// </summary>
public class FruitExchangeTests
{
    /// <summary>
    /// Record equality compares the four figures in one assertion. Paid counts the paid views in
    /// the whole database, not those of one player.
    /// </summary>
    private sealed record Held(decimal Chips, int Fruit, int Chances, long Paid);

    /// <summary>
    /// The fruit number returned counts from 1; lists of fruits are read at that number less one.
    /// </summary>
    private static async Task<(PlayerSession P, int Fruit)> StartAsync(ServerHarness h)
    {
        var p = await PlayerSession.StartAsync(h);
        var login = await h.LoginAsync("user/auto_login", p.Token);
        return (p, login["data"]!["today_fruit_to_chips"]!["fruit_order"]!.GetValue<int>());
    }

    /// <summary>
    /// The fruits come as one comma-separated string in fruit order, so fruit 3 is the entry at
    /// index 2.
    /// </summary>
    private static async Task<Held> HeldAsync(ServerHarness h, PlayerSession p, int fruit)
    {
        var d = (await h.LoginAsync("user/auto_login", p.Token))["data"]!;
        var g = d["game_info"]!;
        return new(decimal.Parse(d["balance"]!["chips"]!.GetValue<string>(), CultureInfo.InvariantCulture),
            int.Parse(g["users_fruit"]!.GetValue<string>().Split(',')[fruit - 1], CultureInfo.InvariantCulture),
            g["opportunity_ecpm_fruit"]!.GetValue<int>(), h.Scalar("SELECT COUNT(*) FROM ad_views WHERE reward_paid_at IS NOT NULL"));
    }

    /// <summary>The free fruit's video journaled and synced: today's fruit stands at the ten an exchange takes.</summary>
    private static async Task FillAsync(ServerHarness h, PlayerSession p, int fruit)
    {
        // The video is watched before the fruit is journaled, and the sync then carries the
        // journal to the server. Until a sync is accepted the fruits stand in the client's model
        // alone and cannot be traded.
        await AdCalls.WatchedAsync(h, p.Token, AdPlacement.RewardFruit);
        p.Model.AdFruit(fruit);
        await p.SyncAcceptedAsync();
    }

    /// <summary>
    /// The fruit is what the claim names, which the refused cases make differ from today's.
    /// </summary>
    private static Task<JsonObject> ClaimAsync(ServerHarness h, PlayerSession p, string impression, int fruit) =>
        AdCalls.RewardAsync(h, p.Token, AdRewardRules.Fruit, impression, fruit: fruit);

    [Fact]
    public async Task The_free_fruit_fills_the_offer_and_the_claim_trades_it_for_the_exchanges_tokens_once()
    {
        await using var h = await ServerHarness.StartAsync();
        var (p, fruit) = await StartAsync(h);
        await FillAsync(h, p, fruit);
        var before = await HeldAsync(h, p, fruit);
        // The fill gives exactly one exchange's worth, which is why the trade below must leave 0.
        Assert.Equal(FruitExchange.Exchange, before.Fruit);

        string impression = await AdCalls.WatchedAsync(h, p.Token, AdPlacement.RewardFruitClaim);
        var reply = await ClaimAsync(h, p, impression, fruit);
        Assert.True(ServerHarness.Code(reply) == 0, reply.ToJsonString());
        var data = reply["data"]!;
        Assert.Equal((RewardKind.Token, (double)FruitExchange.Amount), (data["reward_type"]!.GetValue<int>(), data["reward_amount"]!.GetValue<double>()));
        // The answer's state is the one the client takes over: the fruits traded, one chance used.
        Assert.Equal("0", data["game_info"]!["users_fruit"]!.GetValue<string>().Split(',')[fruit - 1]);
        Assert.Equal(before.Chances - 1, data["game_info"]!["opportunity_ecpm_fruit"]!.GetValue<int>());
        // One claim moves the four figures together: chips up by the exchange's amount, fruits to
        // 0, one chance fewer and one more paid view.
        var after = new Held(before.Chips + FruitExchange.Amount, 0, before.Chances - 1, before.Paid + 1);
        Assert.Equal(after, await HeldAsync(h, p, fruit));

        // Sent again, as a client does whose answer was lost: refused, and paid once.
        Assert.Equal(ApiCode.AdAlreadyPaid, ServerHarness.Code(await ClaimAsync(h, p, impression, fruit)));
        Assert.Equal(after, await HeldAsync(h, p, fruit));
    }

    [Fact]
    public async Task Two_claims_of_one_view_sent_at_once_pay_one_exchange()
    {
        await using var h = await ServerHarness.StartAsync();
        var (p, fruit) = await StartAsync(h);
        await FillAsync(h, p, fruit);
        var before = await HeldAsync(h, p, fruit);
        string impression = await AdCalls.WatchedAsync(h, p.Token, AdPlacement.RewardFruitClaim);

        // Both claims are started before either is awaited. Which one wins is open, so the codes
        // are sorted before comparing, with the success code 0 first.
        var replies = await Task.WhenAll(ClaimAsync(h, p, impression, fruit), ClaimAsync(h, p, impression, fruit));
        Assert.Equal([0, ApiCode.AdAlreadyPaid], replies.Select(ServerHarness.Code).Order());
        // The codes alone would not show a double payment; the snapshot must differ by a single
        // exchange.
        Assert.Equal(new Held(before.Chips + FruitExchange.Amount, 0, before.Chances - 1, before.Paid + 1), await HeldAsync(h, p, fruit));
    }

    /// <summary>
    /// Claims a cheating or confused client may send, each after the free fruit filled today's offer except where
    /// named: the answer's code, and nothing paid.
    /// </summary>
    public static TheoryData<string, int> Refused => new()
    {
        { "fruits never collected", ApiCode.FruitNotEnough },
        { "fruits the client claims to hold but never synced", ApiCode.FruitNotEnough },
        { "another fruit than today's", ApiCode.FruitNotOnOffer },
        { "a fruit out of range", ApiCode.FruitNotOnOffer },
        { "the free fruit's view", ApiCode.AdWrongPlacement },
        { "a skipped claim video", ApiCode.AdNotRewarded },
        { "a second exchange with the fruits traded", ApiCode.FruitNotEnough },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_claim_the_server_cannot_account_for_pays_nothing(string claim, int code)
    {
        await using var h = await ServerHarness.StartAsync();
        var (p, fruit) = await StartAsync(h);
        // The two cases about missing fruits skip the fill, so the server has counted none for
        // them.
        if (claim is not ("fruits never collected" or "fruits the client claims to hold but never synced")) await FillAsync(h, p, fruit);
        // Changes the client's model without a sync, so the server never hears of these fruits.
        if (claim == "fruits the client claims to hold but never synced") p.Model.Fruit[fruit - 1] = FruitExchange.Exchange;
        // The first exchange must succeed, as it is what takes the fruits that the second claim
        // then lacks.
        if (claim == "a second exchange with the fruits traded")
            Assert.Equal(0, ServerHarness.Code(await ClaimAsync(h, p, await AdCalls.WatchedAsync(h, p.Token, AdPlacement.RewardFruitClaim), fruit)));
        // Read after the setup, so that an exchange already paid there is part of the starting
        // point.
        var before = await HeldAsync(h, p, fruit);
        string impression = claim switch
        {
            "the free fruit's view" => await AdCalls.WatchedAsync(h, p.Token, AdPlacement.RewardFruit),
            "a skipped claim video" => await AdCalls.ServedAsync(h, p.Token, AdPlacement.RewardFruitClaim),
            _ => await AdCalls.WatchedAsync(h, p.Token, AdPlacement.RewardFruitClaim),
        };
        // The view was just served above; this reports it as skipped, which leaves it without a
        // reward.
        if (claim == "a skipped claim video") await AdCalls.CompleteAsync(h, p.Token, impression, "skipped");
        // The remainder keeps the other fruit within 1 to 25 and different from today's: 7 becomes
        // 8, and 25 becomes 1. The number 26 lies just past the end.
        int named = claim switch
        {
            "another fruit than today's" => fruit % 25 + 1,
            "a fruit out of range" => 26,
            _ => fruit,
        };

        var reply = await ClaimAsync(h, p, impression, named);
        Assert.True(code == ServerHarness.Code(reply), reply.ToJsonString());
        Assert.Null(reply["data"]);
        // Reads today's fruit even when the claim named another, since that is the one holding the
        // fruits at stake.
        Assert.Equal(before, await HeldAsync(h, p, fruit));
    }

    [Fact]
    public async Task With_no_fruit_chance_left_the_claim_is_refused_and_the_fruits_are_kept()
    {
        await using var h = await ServerHarness.StartAsync();
        var (p, fruit) = await StartAsync(h);
        await FillAsync(h, p, fruit);
        // The free fruit's own rewards use up the day's chances.
        for (int left = (await HeldAsync(h, p, fruit)).Chances; left > 0; left--)
        {
            // These rewards draw on the same daily chances as the exchange but leave the collected
            // fruits alone, which the check after the loop confirms.
            string free = await AdCalls.WatchedAsync(h, p.Token, AdPlacement.RewardFruit);
            Assert.Equal(0, ServerHarness.Code(await AdCalls.RewardAsync(h, p.Token, AdRewardRules.RewardFruit, free)));
        }
        var before = await HeldAsync(h, p, fruit);
        // With the fruits in full and the chances at 0, the refusal below can only be about the
        // chances.
        Assert.Equal((0, FruitExchange.Exchange), (before.Chances, before.Fruit));

        string impression = await AdCalls.WatchedAsync(h, p.Token, AdPlacement.RewardFruitClaim);
        Assert.Equal(ApiCode.AdRewardUsedUp, ServerHarness.Code(await ClaimAsync(h, p, impression, fruit)));
        // The refused claim must not take the fruits.
        Assert.Equal(before, await HeldAsync(h, p, fruit));
    }
}
