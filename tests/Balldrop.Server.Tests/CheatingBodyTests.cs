using System.Text;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server.Tests;

/// <summary>
/// Signed bodies that a client holding the key could send, each journaling what honest play cannot: every one is
/// refused over HTTP and no balance moves.
/// </summary>
public class CheatingBodyTests
{
    /// <summary><paramref name="cycle"/> repeated <paramref name="times"/> times, as one journal.</summary>
    private static string Repeat(string cycle, int times) => string.Join(",", Enumerable.Repeat(cycle, times));

    public static TheoryData<string, string, int, string> Bodies => new()
    {
        { "party-time fills outside party time, then kills", Repeat("pav,5a", 200), ApiCode.SyncBadCommand, "outside party time" },
        { "free multipliers past today's one", "la,la,la,la", ApiCode.SyncBadCommand, "free multiplier" },
        { "forged fills that are not the board's draws", Repeat("2a6,1a", 301), ApiCode.SyncBadCommand, "fill" },
        { "an ad fruit without a rewarded view", "j3", ApiCode.SyncBadCommand, "rewarded view" },
        { "ad ball refills without a rewarded view", "dD,fa", ApiCode.SyncBadCommand, "rewarded view" },
        { "a bought multiplier without a rewarded view", "l", ApiCode.SyncBadCommand, "rewarded view" },
        { "token-brick conversions nothing paid for", "babcd", ApiCode.SyncBadCommand, "token brick conversion" },
        { "coin-brick conversions nothing paid for", "cabcd", ApiCode.SyncBadCommand, "coin brick conversion" },
        { "party-time fills after a ball that leaves the meter short of full", "9E,pav", ApiCode.SyncBadCommand, "outside party time" },
        { "super slot spins without a tenth slot spin's hand-over", "fii", ApiCode.SyncBadCommand, "outside super-slot time" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_cheating_body_is_refused_and_pays_nothing(string what, string journal, int code, string reason)
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await PlayerSession.StartAsync(h);
        await AssertRefusedAsync(player, what, journal, code, reason);
    }

    /// <summary>
    /// A cheat that knows the board's seed (it comes with the game state) and so refills exactly as the board
    /// would, hitting all the while without spending a ball: only the contact budget of the balls spent stops it.
    /// </summary>
    [Fact]
    public async Task Hits_that_follow_the_board_draws_without_balls_are_refused_beyond_the_contact_budget()
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await PlayerSession.StartAsync(h);
        var info = (await h.LoginAsync("user/auto_login", player.Token))["data"]!["game_info"]!;
        var s = new RuleState
        {
            BoardSeed = ulong.Parse(info["board_seed"]!.GetValue<string>()),
            BoardDraws = int.Parse(info["board_draws"]!.GetValue<string>()),
            DailyOutput = info["daily_output"]!.GetValue<int>(),
        };
        StageCodec.Decode(info["desktop_stage"]!.GetValue<string>(), s.Stage);
        var rules = new GameRules(GameDesign.Rules);
        var journal = new StringBuilder();
        char type = '?';
        var pay = new RulePay();
        int cell = 0;
        for (int contacts = 0; contacts <= PlayBounds.ContactsFull;)
        {
            RuleCommand command;
            if (RefillRules.Next(s, new RefillTerms(1, pay.Money), out int fillCell, out int value))
            {
                Assert.Null(GameRules.Fill(s, fillCell, value, false, new RefillTerms(1, pay.Money), out command));
            }
            else
            {
                while (s.Stage[cell] == 0) cell = (cell + 1) % RuleState.Cells;
                Assert.Null(rules.Hit(s, cell, 1, ref pay, out command));
                contacts++;
            }
            if (command.Type != type || !JournalAlphabet.IsMerge(command.Type))
            {
                if (journal.Length > 0) journal.Append(',');
                journal.Append(command.Type);
                type = command.Type;
            }
            command.AppendValueTo(journal);
        }
        await AssertRefusedAsync(player, "hits without balls", journal.ToString(), ApiCode.SyncBeyondBounds, "contacts");
    }

    /// <summary>
    /// A cheat that pays pots from the queues it was dealt without ever dropping a ball: the first bodies live off
    /// the budget a new player starts with (40 balls' worth), then the pay ceiling refuses the rest.
    /// </summary>
    [Fact]
    public async Task Pots_paid_without_balls_are_refused_beyond_the_pay_ceiling()
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await PlayerSession.StartAsync(h);
        for (int body = 0; body < 10; body++)
        {
            for (int i = 0; i < 500; i++) player.Model.PotCast(i % 4 + 1, h.Clock.Now);
            var before = await player.ServerStateAsync();
            var reply = await player.SyncAsync(player.Model.Body());
            int code = ServerHarness.Code(reply);
            if (code == 0)
            {
                player.Model.Acknowledge(reply["data"]!["game_info"]!, h.Clock.Now);
                continue;
            }
            Assert.True(code == ApiCode.SyncBeyondBounds, reply.ToJsonString());
            Assert.Contains("more tokens than the balls spent can win", reply["errors"]![0]!.GetValue<string>());
            Assert.Equal(before, await player.ServerStateAsync());
            Assert.InRange(before.Chips, 1, PlayBounds.ChipsFull);
            return;
        }
        Assert.Fail("ten bodies of pots paid without a ball were all accepted");
    }

    /// <summary>
    /// A spin whose result is not the slot queue's next: the body claims what a better result would have paid, or a
    /// queue that dropped more than the one entry a spin takes.
    /// </summary>
    [Theory]
    [InlineData("money")]
    [InlineData("queue")]
    public async Task A_slot_result_that_is_not_the_queues_next_is_refused(string claim)
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await PlayerSession.StartAsync(h);
        player.Model.SlotCast(h.Clock.Now);
        var body = player.Model.Body().ToDictionary(kv => kv.Key, kv => kv.Value);
        int last = player.Model.ChangeIndex;
        if (claim == "money")
            body["money_change"] = $$"""{"{{last}}":"{{player.Model.Money + 0.25m}}"}""";
        else
            body["slots_common_reserve"] = player.Model.Queues["slots_common_reserve"][1..];
        var before = await player.ServerStateAsync();
        var reply = await player.SyncAsync(body);
        Assert.Equal(claim == "money" ? ApiCode.SyncMoneyMismatch : ApiCode.SyncStateMismatch, ServerHarness.Code(reply));
        Assert.Equal(before, await player.ServerStateAsync());
    }

    [Fact]
    public async Task A_fill_over_an_occupied_cell_is_refused()
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await PlayerSession.StartAsync(h);
        int cell = Array.FindIndex(player.Model.Stage, v => v is >= 1 and <= 5);
        await AssertRefusedAsync(player, "a coin brick over a token brick", $"2{IndexCodec.IndexToChar(cell)}6", ApiCode.SyncBadCommand, "holding");
    }

    [Fact]
    public async Task Fruit_counts_set_by_the_body_are_refused()
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await PlayerSession.StartAsync(h);
        player.Model.HitBrick();
        var body = player.Model.Body().ToDictionary(kv => kv.Key, kv => kv.Value);
        body["users_fruit"] = "9999," + string.Join(",", Enumerable.Repeat("0", 24));
        var before = await player.ServerStateAsync();
        var reply = await player.SyncAsync(body);
        Assert.Equal(ApiCode.SyncStateMismatch, ServerHarness.Code(reply));
        Assert.Equal(before, await player.ServerStateAsync());
    }

    private static async Task AssertRefusedAsync(PlayerSession player, string what, string journal, int code, string reason)
    {
        var before = await player.ServerStateAsync();

        int commands = Balldrop.Protocol.JournalParser.Parse(journal, 0).Count;
        var body = player.Model.Body().ToDictionary(kv => kv.Key, kv => kv.Value);
        body["command"] = journal;
        body["change_end"] = commands.ToString();
        body["money_change"] = $$"""{"{{commands}}":"1000"}""";
        body["chips_change"] = $$"""{"{{commands}}":"1000000"}""";

        var reply = await player.SyncAsync(body);
        Assert.True(code == ServerHarness.Code(reply), $"{what}: {reply.ToJsonString()}");
        Assert.Contains(reason, reply["errors"]![0]!.GetValue<string>());
        Assert.Equal(before, await player.ServerStateAsync());
    }
}
