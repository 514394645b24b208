/*
 * Tests how the server takes a client's journal of play: it replays the commands, pays for them
 * once, and refuses bodies that do not fit the player's state. Each test starts a server and a
 * player session, lets the client model play, sends the model's body by sync or by login, and
 * compares the reply with the model's own totals. The model's play depends on the harness clock
 * and a seeded Random, so play must come before the body is taken. Two tests restart the server to
 * see that the state was really stored.
 */
using Microsoft.Data.Sqlite;
using System.Text.Json.Nodes;

namespace Balldrop.Server.Tests;

public class SyncTests
{
    /// <summary>
    /// The balance travels as text, so parsing it to decimal lets totals be compared exactly, with
    /// no rounding margin.
    /// </summary>
    private static decimal Money(JsonObject reply) => decimal.Parse(reply["data"]!["balance"]!["money"]!.GetValue<string>());
    private static decimal Chips(JsonObject reply) => decimal.Parse(reply["data"]!["balance"]!["chips"]!.GetValue<string>());

    /// <summary>
    /// Sends one body twice, then a following one. The second sending must give the same balance
    /// and the same game_info, and the following body must add to it.
    /// </summary>
    [Fact]
    public async Task A_body_is_paid_once_and_the_answer_extends_every_queue()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        // The coin hit comes before the random play so that there is money to compare, which is
        // asserted further down.
        p.Model.HitBrick(coin: true);
        p.Model.Play(60, h.Clock.Now, new Random(1));
        var body = p.Model.Body();
        var sent = body.ToDictionary(kv => kv.Key, kv => kv.Value);
        h.Clock.Advance(TimeSpan.FromSeconds(5));

        var reply = await p.SyncAsync(body);
        Assert.Equal(0, ServerHarness.Code(reply));
        // Without this, the two comparisons below could pass with zero on both sides.
        Assert.True(p.Model.Money > 0 && p.Model.Chips > 0);
        Assert.Equal(p.Model.Money, Money(reply));
        Assert.Equal(p.Model.Chips, Chips(reply));
        var g = reply["data"]!["game_info"]!;
        Assert.Equal(sent["change_end"], g["last_change"]!.GetValue<string>());
        // The answer may only append to a queue: what the client sent must still stand at its
        // front.
        foreach (string q in ClientModel.QueueNames) Assert.StartsWith(sent[q], g[q]!.GetValue<string>());
        // The pots took jar entries; the answer brings fresh ones after them.
        Assert.True(g["jar_reserve"]!.GetValue<string>().Length > sent["jar_reserve"].Length);
        Assert.NotNull(reply["data"]!["money_box_info"]);
        Assert.NotNull(reply["data"]!["daily_video_times"]);

        var again = await p.SyncAsync(body);
        Assert.Equal(0, ServerHarness.Code(again));
        Assert.Equal(p.Model.Money, Money(again));
        Assert.Equal(p.Model.Chips, Chips(again));
        // The whole game_info is compared as text, so a resend may not lengthen the queues a
        // second time either.
        Assert.Equal(g.ToJsonString(), again["data"]!["game_info"]!.ToJsonString());

        // The next body continues from the answer and is paid on top.
        p.Model.Acknowledge(g, h.Clock.Now);
        p.Model.Play(30, h.Clock.Now, new Random(2));
        var next = await p.SyncAcceptedAsync();
        Assert.Equal(p.Model.Money, Money(next));
        Assert.Equal(p.Model.Chips, Chips(next));
    }

    /// <summary>
    /// The model is not given the first answer, so its next body covers the play already paid as
    /// well as the new play. The server has to recognise the part it knows and pay for the rest.
    /// </summary>
    [Fact]
    public async Task After_a_lost_answer_the_joined_body_pays_only_its_new_commands()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        p.Model.Play(40, h.Clock.Now, new Random(3));
        // The section is closed before the body is taken, so that later play goes into a new one
        // and the resent part keeps its bounds.
        p.Model.CloseSection();
        var first = await p.SyncAsync(p.Model.Body());
        Assert.Equal(0, ServerHarness.Code(first));
        decimal moneyAfterFirst = p.Model.Money, chipsAfterFirst = p.Model.Chips;

        // The answer never arrived: the client keeps the section and sends it again with new play.
        h.Clock.Advance(TimeSpan.FromSeconds(30));
        p.Model.Play(40, h.Clock.Now, new Random(4));
        // The second round must have earned something, or paying nothing for it would go
        // unnoticed.
        Assert.True(p.Model.Chips > chipsAfterFirst || p.Model.Money > moneyAfterFirst);
        var joined = await p.SyncAsync(p.Model.Body());
        Assert.Equal(0, ServerHarness.Code(joined));
        // The model's total counts each round once, so paying the first again would make the
        // server's balance too high.
        Assert.Equal(p.Model.Money, Money(joined));
        Assert.Equal(p.Model.Chips, Chips(joined));
        Assert.Equal(p.Model.ChangeIndex.ToString(), joined["data"]!["game_info"]!["last_change"]!.GetValue<string>());
    }

    /// <summary>
    /// The same play reaches the server three times: in two logins by different routes and then in
    /// an ordinary sync. The balance must match the model after each.
    /// </summary>
    [Fact]
    public async Task A_login_carrying_sync_data_applies_it_exactly_once()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        p.Model.Play(50, h.Clock.Now, new Random(5));
        // Both forms are taken before anything is sent, with no play between them, so they
        // describe the same changes.
        string cached = p.Model.CachedBody();
        var body = p.Model.Body();

        var login = await h.LoginAsync("user/auto_login", p.Token, [new("sync_data", cached)]);
        Assert.Equal(0, ServerHarness.Code(login));
        Assert.Equal(p.Model.Money, Money(login));
        Assert.Equal(p.Model.Chips, Chips(login));
        Assert.Equal(p.Model.ChangeIndex.ToString(), login["data"]!["game_info"]!["last_change"]!.GetValue<string>());

        var twice = await h.LoginAsync("user/auto_login_passday", p.Token, [new("sync_data", cached)]);
        Assert.Equal(p.Model.Chips, Chips(twice));
        var viaSync = await p.SyncAsync(body);
        Assert.Equal(0, ServerHarness.Code(viaSync));
        Assert.Equal(p.Model.Chips, Chips(viaSync));
        Assert.Equal(p.Model.Money, Money(viaSync));
    }

    /// <summary>
    /// A bad sync_data must not keep the player out: the login answers with code 0 and the
    /// untouched starting balance. Since no case may change the state, one player serves for all of
    /// them in turn.
    /// </summary>
    [Fact]
    public async Task A_login_with_an_unusable_sync_data_still_logs_in_and_changes_nothing()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        p.Model.Play(20, h.Clock.Now, new Random(6));
        var tampered = JsonNode.Parse(p.Model.CachedBody())!.AsObject();
        // The play itself stays valid and just the claimed chips are raised, so the text parses
        // and must fail on the figure.
        tampered["chips_change"] = "{\"" + p.Model.ChangeIndex + "\":\"999999\"}";
        string body = p.Model.CachedBody();
        // Texts that are not Unicode: a lone surrogate in a member, and one inside a figure.
        string loneSurrogate = body.Replace("\"jar_stage\":\"", "\"jar_stage\":\"\\ud800");
        // The escape sits inside a JSON text held in a string, so the outer document is well
        // formed and the trouble appears when the figure itself is read. The case above breaks a
        // member of the outer document instead.
        var badFigure = JsonNode.Parse(body)!.AsObject();
        badFigure["money_change"] = "{\"" + p.Model.ChangeIndex + "\":\"\\udfff\"}";
        // Guards the text replacement above, which would silently do nothing if the member were
        // written differently.
        Assert.NotEqual(body, loneSurrogate);
        // Members outside a body's: one missing, one it does not have.
        var missing = JsonNode.Parse(body)!.AsObject();
        missing.Remove("stage_end");
        var unknown = JsonNode.Parse(body)!.AsObject();
        unknown["udid"] = "device-1";
        foreach (string bad in (string[])[tampered.ToJsonString(), "not json", loneSurrogate, badFigure.ToJsonString(), missing.ToJsonString(), unknown.ToJsonString()])
        {
            var login = await h.LoginAsync("user/auto_login", p.Token, [new("sync_data", bad)]);
            Assert.Equal(0, ServerHarness.Code(login));
            Assert.Equal(0m, Chips(login));
            // A last change of 0 shows that none of the player's commands was taken, not merely
            // that nothing was paid.
            Assert.Equal("0", login["data"]!["game_info"]!["last_change"]!.GetValue<string>());
        }
    }

    /// <summary>Builds a refused body from a fresh player's model; the player starts with the given balls.</summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "gap", ApiCode.SyncGap },
        { "count", ApiCode.SyncBadCommand },
        { "not-head", ApiCode.SyncBadCommand },
        { "hit-empty", ApiCode.SyncBadCommand },
        { "no-ball", ApiCode.SyncBadCommand },
        { "multiplier", ApiCode.SyncBadCommand },
        { "balls-from-nowhere", ApiCode.SyncBadCommand },
        { "coins-from-nowhere", ApiCode.SyncBadCommand },
        { "queue", ApiCode.SyncStateMismatch },
        { "fruit", ApiCode.SyncStateMismatch },
        { "clock", ApiCode.SyncBallClock },
        { "extra", ApiCode.SyncBallClock },
        { "money", ApiCode.SyncMoneyMismatch },
        { "chips", ApiCode.SyncMoneyMismatch },
        { "garbled", ApiCode.SyncBadCommand },
        { "missing", ApiCode.BadRequest },
        { "fruit-26", ApiCode.BadRequest },
        { "fruit-24", ApiCode.BadRequest },
        { "fruit-word", ApiCode.BadRequest },
    };

    /// <summary>
    /// Each kind passes through two switches: the first lets the model play, the second spoils the
    /// body made from it. The expected code shows which check refused it, so an edit should break
    /// one rule and leave the others satisfied.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task An_impossible_body_is_refused_and_changes_nothing(string kind, int expected)
    {
        // The no-ball case needs a player who starts with none; the others get ten.
        await using var h = await ServerHarness.StartAsync(startBalls: kind == "no-ball" ? 0 : 10);
        var p = await PlayerSession.StartAsync(h);
        var m = p.Model;
        long now = h.Clock.Now;
        switch (kind)
        {
            case "not-head": m.PotCast(1, now); break;
            case "hit-empty": m.HitBrick(coin: true); break;
            case "no-ball": m.Fill(0, 5); break;
            case "multiplier": m.HitBrick(); break;
            case "balls-from-nowhere": m.AddBall(3, now); break;
            case "coins-from-nowhere": m.Fill(0, 5); break;
            // Kinds that spoil a field of an otherwise good body share this play, which the server
            // accepts when it is left alone, as the end of the test shows.
            default:
                m.CostBall(now);
                m.HitBrick();
                m.HitBrick(coin: true);
                m.PotCast(2, now);
                break;
        }
        var body = m.Body().ToDictionary(kv => kv.Key, kv => kv.Value);
        string end = body["change_end"];
        switch (kind)
        {
            // Both ends move by one, so the range keeps its length and just its start no longer
            // follows the player's last change. A range of 1 to 5 would become 2 to 6.
            case "gap":
                body["change_begin"] = (int.Parse(body["change_begin"]) + 1).ToString();
                body["change_end"] = (int.Parse(end) + 1).ToString();
                break;
            // Only the end moves, so the range claims one change more than the journal holds.
            case "count": body["change_end"] = (int.Parse(end) + 1).ToString(); break;
            case "hit-empty":
                // Repeats the journal's last character and raises the end with it, so that the
                // count agrees and the repeated command itself must be refused.
                body["command"] += body["command"][^1];
                body["change_end"] = (int.Parse(end) + 1).ToString();
                break;
            // Swaps the last character for a different one: 'a' becomes 'b', and anything else
            // becomes 'a'.
            case "not-head": body["command"] = body["command"][..^1] + (body["command"][^1] == 'a' ? 'b' : 'a'); break;
            // The model's journal is replaced outright, while the change range stays as the model
            // made it.
            case "no-ball": body["command"] = "9b"; break;
            case "multiplier": body["command"] = "4" + body["command"][1..]; break;
            case "coins-from-nowhere": body["command"] = "ca"; break;
            // Dropping the first character shifts the whole queue by one place.
            case "queue": body["jar_reserve"] = body["jar_reserve"][1..]; break;
            // The list keeps its number of entries, so this is a state mismatch; the fruit-26,
            // fruit-24 and fruit-word cases break its form and get BadRequest.
            case "fruit": body["users_fruit"] = "1" + body["users_fruit"][1..]; break;
            case "clock": body["ball_lifestamp"] = (long.Parse(body["ball_lifestamp"]) - 3000).ToString(); break;
            case "extra": body["ball_extra"] = "1"; break;
            // The claim is just 0.01 above the model's money, so even the smallest excess must be
            // refused.
            case "money": body["money_change"] = "{\"" + end + "\":\"" + (m.Money + 0.01m) + "\"}"; break;
            case "chips": body["chips_change"] = "{\"" + end + "\":\"" + (m.Chips + 1) + "\"}"; break;
            case "garbled": body["command"] = "9" + body["command"][1..] + ",x"; break;
            case "missing": body.Remove("users_fruit"); break;
            case "fruit-26": body["users_fruit"] += ",0"; break;
            // Cuts up to and including the first comma, which removes one whole entry and leaves
            // the rest well formed.
            case "fruit-24": body["users_fruit"] = body["users_fruit"][(body["users_fruit"].IndexOf(',') + 1)..]; break;
            case "fruit-word": body["users_fruit"] = "x" + body["users_fruit"][1..]; break;
        }
        // The state is read after the model has played but before the body is sent, so the later
        // comparison covers the refused sync alone.
        var before = await p.ServerStateAsync();
        var reply = await p.SyncAsync(body);
        Assert.Equal(expected, ServerHarness.Code(reply));
        Assert.Null(reply["data"]);
        Assert.NotEmpty(reply["errors"]![0]!.GetValue<string>());
        Assert.Equal(before, await p.ServerStateAsync());

        // The untampered body still applies afterwards, where the model has one.
        if (kind is "queue" or "fruit" or "clock" or "extra" or "money" or "chips" or "missing" or "garbled" or "count" or "gap"
            or "fruit-26" or "fruit-24" or "fruit-word")
            await p.SyncAcceptedAsync();
    }

    [Fact]
    public async Task A_restart_keeps_the_synced_state_and_money_is_stored_as_decimal_text()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        p.Model.Play(50, h.Clock.Now, new Random(7));
        var reply = await p.SyncAcceptedAsync();
        await h.RestartAsync();

        // This login carries no sync_data, so the balance and queues can come only from what the
        // server stored.
        var login = await h.LoginAsync("user/auto_login", p.Token);
        Assert.Equal(Money(reply), Money(login));
        Assert.Equal(Chips(reply), Chips(login));
        Assert.Equal(reply["data"]!["game_info"]!.ToJsonString(), login["data"]!["game_info"]!.ToJsonString());
        // SQLite's typeof tells how the value is really held: a number stored as REAL would fail
        // here even if it printed the same.
        Assert.Equal(1, h.Scalar($"SELECT COUNT(*) FROM player_state WHERE typeof(money)='text' AND money='{Money(reply)}'"));

        // Playing on without an Acknowledge shows that the restored state still accepts the
        // model's next body.
        p.Model.Play(20, h.Clock.Now, new Random(8));
        var after = await p.SyncAcceptedAsync();
        Assert.Equal(p.Model.Chips, Chips(after));
    }

    /// <summary>
    /// Uses a real child process, since a kill must leave the server no chance to write anything on
    /// its way out. An answer sent before its commit would show up as lost play after the restart.
    /// </summary>
    [Fact]
    public async Task A_sync_answered_after_waiting_for_a_busy_database_outlives_a_kill_of_the_server()
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the child process is stopped before the finally block
            // deletes its folder.
            using var server = await ServerProcess.StartAsync(dir);
            await using var h = ServerHarness.For(server);
            var p = await PlayerSession.StartAsync(h);
            p.Model.HitBrick(coin: true);
            p.Model.Play(50, h.Clock.Now, new Random(7));
            JsonObject reply;
            // Another connection holds the database's write lock: the sync cannot be committed, so it is
            // not answered. Once the lock is given back the answer follows the commit, and the process
            // dies right after it.
            using (var holder = new SqliteConnection($"Data Source={Path.Combine(dir, GameStore.FileName)};Pooling=False"))
            {
                holder.Open();
                using var begin = holder.CreateCommand();
                // IMMEDIATE takes the write lock at once; a plain BEGIN would wait for the first
                // write and hold nothing back.
                begin.CommandText = "BEGIN IMMEDIATE;";
                begin.ExecuteNonQuery();
                // The task is started but not awaited, because it cannot finish until this same
                // method releases the lock.
                var answer = p.SyncAcceptedAsync();
                // Gives an answer that does not wait for the commit time to arrive, so that the
                // check below can catch it.
                await Task.Delay(300);
                Assert.False(answer.IsCompleted);
                begin.CommandText = "ROLLBACK;";
                begin.ExecuteNonQuery();
                reply = await answer;
                server.Kill();
            }
            // The harness and session stay in use, although the restarted server answers at a new
            // ApiUrl.
            await server.StartAgainAsync();

            var login = await h.LoginAsync("user/auto_login", p.Token);
            // A lost balance of zero must not pass as equal, so there has to be money to lose.
            Assert.True(Money(reply) > 0);
            Assert.Equal((Money(reply), Chips(reply)), (Money(login), Chips(login)));
            Assert.Equal(reply["data"]!["game_info"]!.ToJsonString(), login["data"]!["game_info"]!.ToJsonString());
        }
        finally
        {
            // Pooled connections can keep the database file open, so they are closed before the
            // folder is deleted.
            SqliteConnection.ClearAllPools();
            // A folder that cannot be deleted, or was never created, must not hide the test's own
            // result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
