/*
 * Follows money out of the game: a guest is funded, binds an account, requests a payout, and a
 * reviewer rejects or approves it. Binding takes two steps, authorizing an account to get a code
 * and exchanging that code for the binding, and a payout is refused until it is done. The helpers
 * wrap these steps, and the tests compare balances, remaining tries and table rows afterwards.
 * Reviews go through the server's Payouts object or, with the server stopped, through
 * PayoutCommand on its data folder. In these tests option 1 costs 0.3 and option 2 costs 1.
 */
using System.Text.Json.Nodes;
using Balldrop.Protocol;

namespace Balldrop.Server.Tests;

/// <summary>Payouts, their review and account binding, over real HTTP on a real database.</summary>
public class CashOutTests
{
    const string Password = "correct horse";
    const string Apply = "cash/apply/cashApplyChina";

    /// <summary>
    /// Funds the guest the way a player receives money: a message carrying the amount is added, and
    /// marking it credits the balance. With 0 no message is made, so the message list stays empty.
    /// </summary>
    static async Task<(string Token, long User)> FundedGuestAsync(ServerHarness h, decimal money)
    {
        var (token, data) = await h.GuestAsync();
        long user = data["user_id"]!.GetValue<long>();
        if (money > 0)
        {
            long id = await h.Server.AddMessageAsync(user, "web_cash", "奖励", money);
            Assert.Equal(0, ServerHarness.Code(await h.PostAsync("message/mark", token, [new("message_id", id.ToString())])));
        }
        return (token, user);
    }

    /// <summary>
    /// The leading ".." leaves the API's base address, since the account endpoints sit beside it.
    /// </summary>
    static Task<JsonObject> AuthorizeAsync(ServerHarness h, string token, string account, string password = Password) =>
        h.PostAsync("../account/authorize", token, [new("account", account), new("password", password)]);

    /// <summary>
    /// Authorizes with the shared password and insists on success, so a failure shows up here and
    /// not later as a bad code.
    /// </summary>
    static async Task<string> CodeAsync(ServerHarness h, string token, string account)
    {
        var reply = await AuthorizeAsync(h, token, account);
        Assert.Equal(0, ServerHarness.Code(reply));
        return reply["data"]!["code"]!.GetValue<string>();
    }

    static Task<JsonObject> ExchangeAsync(ServerHarness h, string token, string code) => h.PostAsync("user/bind/wechat", token, [new("code", code)]);

    /// <summary>
    /// Only the authorization is asserted. The exchange's reply is returned as it is, because a
    /// caller may expect bind 0 when the account belongs to another player.
    /// </summary>
    static async Task<JsonObject> BindAsync(ServerHarness h, string token, string account) => await ExchangeAsync(h, token, await CodeAsync(h, token, account));

    /// <summary>A payout request stamped <paramref name="second"/> seconds after the clock: requests stamped alike are one request sent again.</summary>
    static Task<JsonObject> ApplyAsync(ServerHarness h, string token, int cashId, long second = 0)
    {
        // Tests that want separate requests at one clock time must pass different seconds; equal
        // ones would be answered as a repeat.
        var ps = h.Common(h.Clock.Now + second);
        ps.Add(new("cash_id", cashId.ToString()));
        return h.PostSignedAsync(Apply, token, ps);
    }

    static decimal Money(JsonObject reply) => decimal.Parse(reply["data"]!["balance"]!["money"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Tries left today for one option; Single throws if the option is missing from the reply or
    /// listed twice.
    /// </summary>
    static int Times(JsonObject reply, int cashId) =>
        reply["data"]!["new_user_cash"]!.AsArray().Single(x => x!["id"]!.GetValue<int>() == cashId)!["times"]!.GetValue<int>();

    /// <summary>
    /// Covers both kinds of repetition: the same bytes sent three times, which must count once, and
    /// two distinct requests racing for a single try.
    /// </summary>
    [Fact]
    public async Task A_payout_sent_twice_at_once_and_again_after_a_lost_answer_makes_one_payout_and_one_debit()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await FundedGuestAsync(h, 2m);
        Assert.Equal(1, (await BindAsync(h, token, "alice"))["data"]!["bind"]!.GetValue<int>());

        // One signed body: the client's retry after a lost answer sends exactly these bytes again.
        var ps = h.Common();
        ps.Add(new("cash_id", "2"));
        string body = h.SignedBody(Apply, token, ps);
        // The first two copies run concurrently to provoke a race, and the third arrives after
        // both were answered.
        var answers = await Task.WhenAll(h.PostRawAsync(Apply, token, body), h.PostRawAsync(Apply, token, body));
        var retry = await h.PostRawAsync(Apply, token, body);
        // All three copies get the same success: 2 less 1 leaves 1, with no try left for option 2.
        // A repeat is answered like the first, not refused for lack of tries.
        Assert.All([.. answers, retry], a => Assert.Equal((0, 1m, 0), (ServerHarness.Code(a), Money(a), Times(a, 2))));
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM payouts"));

        // Two different requests at once for an option with one try: one pays out, the other is refused.
        var both = await Task.WhenAll(ApplyAsync(h, token, 1, 1), ApplyAsync(h, token, 1, 2));
        // Either request may win the race, so the codes are sorted before they are compared.
        Assert.Equal([0, ApiCode.CashNoTries], both.Select(ServerHarness.Code).Order());
        var login = await h.LoginAsync("user/auto_login", token);
        // The balance is 2 - 1 - 0.3 = 0.7. Options 1 and 2 are used up, while option 3 still has
        // its try.
        Assert.Equal((0.7m, 0, 0, 1), (Money(login), Times(login, 1), Times(login, 2), Times(login, 3)));
        Assert.Equal(2, h.Scalar("SELECT COUNT(*) FROM payouts WHERE status = 1"));
        Assert.Equal("alice", login["data"]!["wechat_info"]!["nickname"]!.GetValue<string>());
    }

    /// <summary>
    /// Meets the refusals one after another with 1.2 in the balance, then makes one payout that
    /// succeeds, so the row counts show that only this one was recorded.
    /// </summary>
    [Fact]
    public async Task A_payout_without_a_bound_account_beyond_the_balance_or_the_tries_is_refused_and_changes_nothing()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await FundedGuestAsync(h, 1.2m);
        // The balance would cover option 1, so the missing binding alone causes this refusal.
        Assert.Equal(ApiCode.CashNotBound, ServerHarness.Code(await ApplyAsync(h, token, 1)));
        await BindAsync(h, token, "bob");
        Assert.Equal(ApiCode.CashNotEnough, ServerHarness.Code(await ApplyAsync(h, token, 3)));
        Assert.Equal(ApiCode.CashNotEnough, ServerHarness.Code(await ApplyAsync(h, token, 5)));
        Assert.Equal(ApiCode.CashUnknownOption, ServerHarness.Code(await ApplyAsync(h, token, 99)));
        // Sent without a cash_id, which is a malformed request and not an unknown option.
        Assert.Equal(ApiCode.BadRequest, ServerHarness.Code(await h.PostAsync(Apply, token)));
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM payouts"));

        Assert.Equal(0.2m, Money(await ApplyAsync(h, token, 2, 1)));
        // The 0.2 left would not cover option 2 either, yet the answer is about tries: they are
        // checked before the balance.
        Assert.Equal(ApiCode.CashNoTries, ServerHarness.Code(await ApplyAsync(h, token, 2, 2)));
        // The new player's offer is once per player, whatever the day.
        Assert.Equal(ApiCode.CashNotEnough, ServerHarness.Code(await ApplyAsync(h, token, 1, 3)));
        h.Clock.Advance(TimeSpan.FromDays(1));
        var login = await h.LoginAsync("user/auto_login_passday", token);
        // Option 2 has its try back with the new day. Option 1 still has its own because the
        // refused request did not use it.
        Assert.Equal((1, 1), (Times(login, 2), Times(login, 1)));
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM payouts"));
    }

    /// <summary>
    /// Takes two payouts to opposite ends: the one of 1 is rejected and credited back, the one of
    /// 0.3 is approved.
    /// </summary>
    [Fact]
    public async Task A_rejection_credits_exactly_once_and_leaves_the_failure_message_an_approval_shows_paid()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, user) = await FundedGuestAsync(h, 1.3m);
        await BindAsync(h, token, "carol");
        Assert.Equal(0.3m, Money(await ApplyAsync(h, token, 2, 0)));
        Assert.Equal(0m, Money(await ApplyAsync(h, token, 1, 1)));
        // Sorted by id, so the first is the earlier payout of 1 and the second the payout of 0.3.
        long[] ids = [.. (await h.GetAsync("cash/history", token))["data"]!.AsArray().Select(x => x!["id"]!.GetValue<long>()).Order()];

        // Two reviewers reject the same payout at once. One must find it no longer pending, or the
        // player would be credited twice.
        var rejects = await Task.WhenAll(h.Server.Payouts.RejectAsync(ids[0], "账号异常", "test"), h.Server.Payouts.RejectAsync(ids[0], "账号异常", "test"));
        Assert.Equal([PayoutOutcome.Done, PayoutOutcome.NotPending], rejects.Order());
        Assert.Equal(PayoutOutcome.NotPending, await h.Server.Payouts.ApproveAsync(ids[0], "", "test"));
        Assert.Equal(PayoutOutcome.Done, await h.Server.Payouts.ApproveAsync(ids[1], "ok", "test"));
        Assert.Equal(PayoutOutcome.NotFound, await h.Server.Payouts.ApproveAsync(999, "", "test"));

        var login = await h.LoginAsync("user/auto_login", token);
        // The balance was 0 after both payouts, so 1 is the rejected amount returned once; the try
        // of option 2 came back with it.
        Assert.Equal((1m, 1), (Money(login), Times(login, 2)));
        // Single also shows that the funding message, already marked, is no longer listed and that
        // the approval left no message.
        var message = (await h.GetAsync("message/list", token))["data"]!.AsArray().Single()!;
        Assert.Equal("wechat_cash_fail", message["type"]!.GetValue<string>());
        Assert.Contains("账号异常", message["text"]!.GetValue<string>());
        Assert.NotEmpty(message["items"]!.AsArray());
        // Marking the message credits nothing more: the amount is back already.
        Assert.Equal(1m, Money(await h.PostAsync("message/mark", token, [new("message_id", message["id"]!.ToString())])));

        var history = (await h.GetAsync("cash/history", token))["data"]!.AsArray();
        var byId = history.ToDictionary(x => x!["id"]!.GetValue<long>(), x => x!);
        // The rejected payout appears in the history with status 4, the approved one below with
        // status 3.
        Assert.Equal((4, 1.0, 1.0), (byId[ids[0]]["status"]!.GetValue<int>(), byId[ids[0]]["out_amount"]!.GetValue<double>(), byId[ids[0]]["freeze_amount"]!.GetValue<double>()));
        Assert.Equal((3, (int)user), (byId[ids[1]]["status"]!.GetValue<int>(), byId[ids[1]]["user_id"]!.GetValue<int>()));
        // One row for each decision that took effect; the losing rejection, the late approval and
        // the unknown id wrote nothing.
        Assert.Equal(2, h.Scalar("SELECT COUNT(*) FROM payout_decisions"));
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM payout_decisions WHERE decision = 'reject' AND reason = '账号异常' AND time > 0"));
    }

    /// <summary>
    /// Two players claim one account. The first keeps it, and the second is offered a way to switch
    /// to that player.
    /// </summary>
    [Fact]
    public async Task Binding_an_identity_of_another_player_answers_exist_and_its_token_logs_in_as_that_player()
    {
        await using var h = await ServerHarness.StartAsync();
        var (first, firstUser) = await FundedGuestAsync(h, 0.5m);
        var (second, _) = await FundedGuestAsync(h, 0m);
        var bound = (await BindAsync(h, first, "dave"))["data"]!;
        string avatar = bound["info"]!["headimgurl"]!.GetValue<string>();
        Assert.Equal("dave", bound["info"]!["nickname"]!.GetValue<string>());
        var png = await h.Http.GetByteArrayAsync(avatar);
        // These four bytes open every PNG file, so the avatar address delivers a real image.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        var reply = await BindAsync(h, second, "dave");
        Assert.Equal(0, ServerHarness.Code(reply));
        var data = reply["data"]!;
        // An account already taken is an answer, not an error: code 0 with bind 0 and the owner's
        // details under exist.
        Assert.Equal(0, data["bind"]!.GetValue<int>());
        var exist = data["exist"]!;
        Assert.Equal((firstUser, 0.5m, avatar), (exist["user_id"]!.GetValue<long>(), decimal.Parse(exist["balance"]!["money"]!.GetValue<string>()),
            exist["info"]!["headimgurl"]!.GetValue<string>()));
        // The switch dialog stores this token and logs in again with it.
        var switched = await h.LoginAsync("user/auto_login", exist["authorization"]!.GetValue<string>());
        Assert.Equal(firstUser, switched["data"]!["user_id"]!.GetValue<long>());
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM wechat_bindings"));
    }

    /// <summary>
    /// Tries each way a code can be wrong, then the genuine one, to show that failed attempts do
    /// not use it up.
    /// </summary>
    [Fact]
    public async Task A_forged_replayed_expired_or_foreign_code_and_a_wrong_password_are_refused()
    {
        await using var h = await ServerHarness.StartAsync();
        var (a, _) = await FundedGuestAsync(h, 0m);
        var (b, _) = await FundedGuestAsync(h, 0m);
        string code = await CodeAsync(h, a, "erin");
        // Changes the character before the last: an A becomes B and anything else becomes A, so
        // the forged code is sure to differ.
        string forged = code[..^2] + (code[^2] == 'A' ? "B" : "A") + code[^1];
        string[] parts = code.Split('.');
        // Someone else's fields under this code's signature.
        string swapped = (await CodeAsync(h, b, "erin")).Split('.')[0] + "." + parts[1];

        Assert.Equal(ApiCode.BindBadCode, ServerHarness.Code(await ExchangeAsync(h, a, forged)));
        Assert.Equal(ApiCode.BindBadCode, ServerHarness.Code(await ExchangeAsync(h, a, swapped)));
        Assert.Equal(ApiCode.BindBadCode, ServerHarness.Code(await ExchangeAsync(h, a, "not-a-code")));
        // The code is intact but was issued to the other player, hence a code of its own for this
        // refusal.
        Assert.Equal(ApiCode.BindOtherPlayer, ServerHarness.Code(await ExchangeAsync(h, b, code)));
        // The genuine code still works after all the refusals above, and only this exchange spends
        // it.
        Assert.Equal(1, (await ExchangeAsync(h, a, code))["data"]!["bind"]!.GetValue<int>());
        Assert.Equal(ApiCode.BindCodeUsed, ServerHarness.Code(await ExchangeAsync(h, a, code)));

        string late = await CodeAsync(h, b, "frank");
        // One second beyond the lifetime, so the code has just expired.
        h.Clock.Advance(TimeSpan.FromSeconds(AccountProvider.CodeSeconds + 1));
        Assert.Equal(ApiCode.BindCodeExpired, ServerHarness.Code(await ExchangeAsync(h, b, late)));
        // The used codes are forgotten once they could only be refused as expired: the replay still is.
        Assert.Equal(1, (await ExchangeAsync(h, b, await CodeAsync(h, b, "frank")))["data"]!["bind"]!.GetValue<int>());
        // Only the last code exchanged is remembered; the expired one was refused and never
        // recorded as used.
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM account_codes"));
        Assert.Equal(ApiCode.BindCodeExpired, ServerHarness.Code(await ExchangeAsync(h, a, code)));
        Assert.Equal(ApiCode.AccountRefused, ServerHarness.Code(await AuthorizeAsync(h, b, "erin", "wrong password")));
        // A password this short is rejected as malformed, whereas a wrong one of acceptable length
        // is AccountRefused.
        Assert.Equal(ApiCode.BadRequest, ServerHarness.Code(await AuthorizeAsync(h, b, "erin", "short")));
        Assert.Equal(2, h.Scalar("SELECT COUNT(*) FROM wechat_bindings"));
    }

    /// <summary>
    /// Runs the terminal command against the data folder, first while the server is up and then,
    /// inside the restart, while it is down.
    /// </summary>
    [Fact]
    public async Task The_payouts_command_lists_rejects_and_approves_on_a_stopped_servers_folder()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await FundedGuestAsync(h, 1.3m);
        await BindAsync(h, token, "gina");
        await ApplyAsync(h, token, 1, 0);
        await ApplyAsync(h, token, 2, 1);
        var results = new List<(int Code, string Out)>();
        (int, string) Run(params string[] args)
        {
            var output = new StringWriter();
            // Blocks for the result because the restart callback is synchronous. Normal and error
            // output share one writer, so either can be inspected.
            int code = PayoutCommand.RunAsync([.. args, "--data", h.DataDir], output, output).GetAwaiter().GetResult();
            return (code, output.ToString());
        }
        var running = Run("list");
        await h.RestartAsync(() =>
        {
            results.Add(Run("list"));
            results.Add(Run("reject", "1"));
            results.Add(Run("reject", "1", "--reason", "重复账号"));
            results.Add(Run("approve", "2"));
            results.Add(Run("approve", "2"));
            results.Add(Run("list"));
        });
        // With the server still running, the command refuses even to list and exits with 1.
        Assert.Equal(1, running.Item1);
        // In order: list, reject without a reason (2), reject with one, approve, approve again (1,
        // as it is already decided), list.
        Assert.Equal([0, 2, 0, 0, 1, 0], results.Select(r => r.Code));
        // Two payouts are pending at first and make three lines; once both are decided a single
        // line is left.
        Assert.Equal(3, results[0].Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Single(results[5].Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The payouts took 0.3 and 1 from 1.3. Rejecting the first returns its 0.3, which the
        // restarted server reads from the database.
        Assert.Equal(0.3m, Money(await h.LoginAsync("user/auto_login", token)));
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM payout_decisions WHERE decided_by = 'terminal' AND reason = '重复账号'"));
    }
}
