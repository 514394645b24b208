/*
 * Drives the piggy bank through a real server, started afresh in each test with its own guest
 * player. A test fills the bank with AdCalls, takes a snapshot with BankAsync, acts through
 * ClaimAsync or KeysAsync, then takes another snapshot and compares the two. Days pass only when
 * the test advances the harness clock, so the order of advancing, reading and claiming matters.
 * Expected sums come from PiggyBankClaim and KeyLotteryRule rather than from fixed numbers, so the
 * tests hold the server to the shared rules.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Rules;

namespace Balldrop.Server.Tests;

/// <summary>
/// The piggy bank over HTTP: confirmed views grow it and earn keys; it is claimed once a server day from the day
/// after it was filled, into the tokens; keys buy prizes the server draws into the bank. What is not earned yet is
/// refused, and no claim pays twice, however it is sent.
/// </summary>
public class MoneyBoxTests
{
    /// <summary>
    /// Balances travel as JSON strings, so a JSON number or a missing field throws here. The
    /// invariant culture keeps "6.5" the same value on a machine that writes decimals with a comma.
    /// </summary>
    private static decimal Dec(JsonNode? n) => decimal.Parse(n!.GetValue<string>(), CultureInfo.InvariantCulture);

    /// <summary>
    /// Being a record it compares by value, so one Assert.Equal of two snapshots shows that none of
    /// the four figures moved.
    /// </summary>
    private sealed record Bank(decimal Chips, decimal Money, int Keys, int Claim);

    /// <summary>
    /// Reads the state by logging in again, so it shows what the server has stored, not what an
    /// earlier reply claimed. Chips come from the player's balance, the other three from the bank.
    /// </summary>
    private static async Task<Bank> BankAsync(ServerHarness h, string token)
    {
        var d = (await h.LoginAsync("user/auto_login", token))["data"]!;
        var box = d["money_box_info"]!;
        return new(Dec(d["balance"]!["chips"]), Dec(box["money"]), box["key"]!.GetValue<int>(), box["claim"]!.GetValue<int>());
    }

    private static Task<JsonObject> ClaimAsync(ServerHarness h, string token) => h.PostAsync("money_box/claim", token);

    /// <summary>
    /// The count is a string so that a test can send counts a proper client would not, and extra
    /// fields are posted after it.
    /// </summary>
    private static Task<JsonObject> KeysAsync(ServerHarness h, string token, string keys, params KeyValuePair<string, string>[] extra) =>
        h.PostAsync("money_box/keys", token, [new("keys", keys), .. extra]);

    /// <summary>
    /// Walks one bank through empty, filled, due, claimed and refilled. The clock moves once, by a
    /// day, so everything after the successful claim happens on the day of that claim.
    /// </summary>
    [Fact]
    public async Task The_bank_is_claimed_once_from_the_day_after_it_was_filled_and_pays_its_worth_in_tokens()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        Assert.Equal(ApiCode.NotYetEarned, ServerHarness.Code(await ClaimAsync(h, token)));

        await AdCalls.WatchedAsync(h, token, "1012");
        await AdCalls.WatchedAsync(h, token, "1001");
        var filled = await BankAsync(h, token);
        Assert.True(filled.Money > 0);
        // Both views count for a key, whichever of the two ad ids they had, and claim stays 0
        // although there is money in the bank.
        Assert.Equal((2, 0), (filled.Keys, filled.Claim));
        // Filled today: claimable tomorrow, not before.
        var early = await ClaimAsync(h, token);
        Assert.Equal(ApiCode.NotYetEarned, ServerHarness.Code(early));
        Assert.Null(early["data"]);
        Assert.Equal(filled, await BankAsync(h, token));

        h.Clock.Advance(TimeSpan.FromDays(1));
        // Read after the clock has moved and before the claim, so that due.Chips is the balance
        // the payment is added to.
        var due = await BankAsync(h, token);
        Assert.Equal(1, due.Claim);
        var reply = await ClaimAsync(h, token);
        Assert.True(ServerHarness.Code(reply) == 0, reply.ToJsonString());
        var data = reply["data"]!;
        // Worked out from the amount seen on the day of filling, so the check also fails if the
        // bank's worth changed overnight.
        decimal paid = PiggyBankClaim.Pays(filled.Money);
        // total_money is a JSON number, unlike the balances, hence the comparison as double.
        Assert.Equal((double)paid, data["total_money"]!.GetValue<double>());
        Assert.Equal(due.Chips + paid, Dec(data["balance"]!["chips"]));
        Assert.Equal("0", data["money_box_info"]!["money"]!.GetValue<string>());
        Assert.Equal(0, data["money_box_info"]!["claim"]!.GetValue<int>());
        // The keys stay the player's.
        Assert.Equal(2, data["money_box_info"]!["key"]!.GetValue<int>());

        // Sent again (its answer lost, say), or after a video refilled the bank: refused, nothing paid.
        Assert.Equal(ApiCode.AlreadyClaimed, ServerHarness.Code(await ClaimAsync(h, token)));
        await AdCalls.WatchedAsync(h, token, "1012");
        Assert.Equal(ApiCode.AlreadyClaimed, ServerHarness.Code(await ClaimAsync(h, token)));
        var after = await BankAsync(h, token);
        Assert.Equal(due.Chips + paid, after.Chips);
        // The refill is kept in the bank although its claim was refused, and claim stays 0, so the
        // client is not told that it is due.
        Assert.True(after.Money > 0);
        Assert.Equal(0, after.Claim);
    }

    [Fact]
    public async Task Two_claims_at_once_pay_once()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        await AdCalls.WatchedAsync(h, token, "1012");
        h.Clock.Advance(TimeSpan.FromDays(1));
        var before = await BankAsync(h, token);

        // The four claims are started without waiting for one another, so they can overlap on the
        // server.
        var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => ClaimAsync(h, token)));
        // Which claim wins is not known, so the codes are sorted first. The single 0 comes to the
        // front because AlreadyClaimed is greater than 0.
        Assert.Equal([0, ApiCode.AlreadyClaimed, ApiCode.AlreadyClaimed, ApiCode.AlreadyClaimed], replies.Select(ServerHarness.Code).Order().ToArray());
        // The codes alone could hide a double payment, so the stored balance must have grown by
        // exactly one.
        Assert.Equal(before.Chips + PiggyBankClaim.Pays(before.Money), (await BankAsync(h, token)).Chips);
    }

    [Fact]
    public async Task Each_confirmed_view_earns_a_key_and_a_draw_spends_them_on_the_servers_prizes_into_the_bank()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        Assert.Equal(ApiCode.NotYetEarned, ServerHarness.Code(await KeysAsync(h, token, "1")));
        // A view served but skipped earns nothing.
        string skipped = await AdCalls.ServedAsync(h, token, "1001");
        await AdCalls.CompleteAsync(h, token, skipped, "skipped");
        Assert.Equal(0, (await BankAsync(h, token)).Keys);

        // 21 keys are just enough for the two draws below, 1 + 20, which leaves none for the
        // refusal at the end.
        for (int i = 0; i < 21; i++) await AdCalls.WatchedAsync(h, token, "1001");
        var before = await BankAsync(h, token);
        Assert.Equal(21, before.Keys);

        var single = await KeysAsync(h, token, "1");
        Assert.True(ServerHarness.Code(single) == 0, single.ToJsonString());
        var many = await KeysAsync(h, token, "20");
        Assert.True(ServerHarness.Code(many) == 0, many.ToJsonString());
        decimal won = 0;
        foreach (var (reply, count) in new[] { (single, 1), (many, 20) })
        {
            var prizes = reply["data"]!["this_time_reward"]!.AsArray();
            Assert.Equal(count, prizes.Count);
            decimal total = 0;
            foreach (var prize in prizes)
            {
                int order = prize!["order"]!.GetValue<int>();
                // Assert.Single fails on an order that is missing from the prize table or is there
                // twice, and returns the entry whose amount the reply must match.
                var drawn = Assert.Single(KeyLotteryRule.Prizes, p => p.Order == order);
                Assert.Equal((double)drawn.Amount, prize["amount"]!.GetValue<double>());
                Assert.InRange(KeyLotteryRule.GetIndex(order), 0, 7);
                total += drawn.Amount;
            }
            // The prizes are summed as decimal but the reply carries a double, so they are
            // compared to 9 decimal places.
            Assert.Equal((double)total, reply["data"]!["total_money"]!.GetValue<double>(), 9);
            won += total;
        }
        Assert.Equal(0, many["data"]!["info"]!["key"]!.GetValue<int>());
        var after = await BankAsync(h, token);
        // The winnings go into the bank and not to the balance: money grows by both draws, the
        // keys fall from 21 to 0 and the chips stay as they were.
        Assert.Equal((before.Money + won, 0, before.Chips), (after.Money, after.Keys, after.Chips));
        Assert.Equal(after.Money, Dec(many["data"]!["info"]!["money"]));

        // No keys left: every draw is refused and changes nothing (a second later, so that it is a new request
        // and not the first draw sent again).
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(ApiCode.NotYetEarned, ServerHarness.Code(await KeysAsync(h, token, "1")));
        Assert.Equal(after, await BankAsync(h, token));
    }

    [Fact]
    public async Task A_draw_sent_twice_at_once_and_again_after_a_lost_answer_draws_once()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        // Two keys for a draw that costs one: a repeat wrongly taken as a new draw would find a
        // key to spend and show up in the figures, instead of being refused for want of keys.
        for (int i = 0; i < 2; i++) await AdCalls.WatchedAsync(h, token, "1001");
        var before = await BankAsync(h, token);

        // One signed body: the client's retry after a lost answer sends exactly these bytes again.
        var ps = h.Common();
        // Added before SignedBody runs, so that the count is part of the signed body.
        ps.Add(new("keys", "1"));
        string body = h.SignedBody("money_box/keys", token, ps);
        // The first two posts may overlap; the retry below goes out only after both have been
        // answered.
        var answers = await Task.WhenAll(h.PostRawAsync("money_box/keys", token, body), h.PostRawAsync("money_box/keys", token, body));
        var retry = await h.PostRawAsync("money_box/keys", token, body);
        Assert.All([.. answers, retry], a => Assert.True(ServerHarness.Code(a) == 0, a.ToJsonString()));
        // Compared as JSON text, so the repeated answers must name the same prize in the same
        // form, not merely succeed.
        string Prizes(JsonObject a) => a["data"]!["this_time_reward"]!.ToJsonString();
        Assert.All([answers[1], retry], a => Assert.Equal(Prizes(answers[0]), Prizes(a)));

        decimal won = KeyLotteryRule.OfOrder(answers[0]["data"]!["this_time_reward"]![0]!["order"]!.GetValue<int>()).Amount;
        var after = await BankAsync(h, token);
        // Three requests were answered with success, yet only one prize was added and one key
        // taken.
        Assert.Equal((before.Money + won, before.Keys - 1), (after.Money, after.Keys));
    }

    /// <summary>
    /// The player below holds one key. So "20" is a proper count that is refused for lack of keys,
    /// while "1" could be paid for and is refused only because of the extra field.
    /// </summary>
    [Theory]
    // Only the lottery's two draws exist, and the client names no prize.
    [InlineData("5", null, ApiCode.BadRequest)]
    [InlineData("-20", null, ApiCode.BadRequest)]
    [InlineData("0", null, ApiCode.BadRequest)]
    [InlineData("20", null, ApiCode.NotYetEarned)]
    [InlineData("1", "order", ApiCode.BadRequest)]
    [InlineData("1", "total_money", ApiCode.BadRequest)]
    public async Task A_cheating_draw_gains_nothing(string keys, string? extra, int code)
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        await AdCalls.WatchedAsync(h, token, "1001");
        var before = await BankAsync(h, token);
        var reply = extra is null ? await KeysAsync(h, token, keys) : await KeysAsync(h, token, keys, new KeyValuePair<string, string>(extra, "8"));
        Assert.True(code == ServerHarness.Code(reply), reply.ToJsonString());
        Assert.Equal(before, await BankAsync(h, token));
    }
}
