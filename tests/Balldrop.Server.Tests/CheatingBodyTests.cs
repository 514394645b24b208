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
        { "a balloon popped while none is owed", "ob", ApiCode.SyncBadCommand, "balloon popped" },
        { "balloons no 30th ball owes, made and popped for party time", Repeat("oa,ob", 6), ApiCode.SyncBadCommand, "before the ball that owes one" },
        { "a split ball no 60th ball owes", "9E,2fq", ApiCode.SyncBadCommand, "split ball" },
        { "a small bomb on the top row", "2ac", ApiCode.SyncBadCommand, "cannot stand" },
        { "a pop coin no slot result paid for", "2ak", ApiCode.SyncBadCommand, "pop coin" },
        { "party-time fills after a ball that leaves the meter short of full", "9E,pav", ApiCode.SyncBadCommand, "outside party time" },
        { "super slot spins without a tenth slot spin's hand-over", "fii", ApiCode.SyncBadCommand, "outside super-slot time" },
        { "a pot paid without a ball in play", "31a", ApiCode.SyncBadCommand, "without a ball in play" },
        { "a slot spin without a ball that passed the machine", "fd", ApiCode.SyncBadCommand, "passed the machine" },
        { "a pass of the machine with no ball in play", "fc", ApiCode.SyncBadCommand, "no ball in play" },
        { "two passes of one ball", "9E,fcc", ApiCode.SyncBadCommand, "no ball in play" },
    };

    /// <summary>A special item's break claimed on a cell where the board holds no such item, and an obstacle broken without a thorn ball.</summary>
    [Theory]
    [InlineData("a coin bag killed where none stands", StageCodec.Empty, JournalAlphabet.Kill, "kill on cell")]
    [InlineData("a split ball's free balls claimed without the split ball", StageCodec.Empty, JournalAlphabet.Hit, "hit on cell")]
    [InlineData("an obstacle broken without a thorn ball", StageCodec.Obstacle, JournalAlphabet.Hit, "without a thorn ball")]
    public async Task A_break_without_its_item_is_refused(string what, int holding, char type, string reason)
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await PlayerSession.StartAsync(h);
        int cell = Array.IndexOf(player.Model.Stage, holding);
        Assert.True(cell >= 0, "the dealt board has no cell holding " + holding);
        char c = IndexCodec.IndexToChar(cell);
        await AssertRefusedAsync(player, what, $"{type}{c}{c}{c}{c}{c}", ApiCode.SyncBadCommand, reason);
    }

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
        var board = await DrawFollowingJournal.StartAsync(h, player);
        for (int contacts = 0; contacts <= PlayBounds.ContactsFull; contacts++) board.Hit(1);
        await AssertRefusedAsync(player, "hits without balls", board.Text, ApiCode.SyncBeyondBounds, "contacts");
    }

    /// <summary>
    /// A cheat that takes today's free multiplier and goes on hitting under it long after it ran out, spending a
    /// ball for every 50 contacts so that no ball's share is exceeded: the multiplier's running time stops it.
    /// </summary>
    [Fact]
    public async Task Hits_under_a_multiplier_past_its_running_time_are_refused()
    {
        await using var h = await ServerHarness.StartAsync(startBalls: 1000);
        var player = await PlayerSession.StartAsync(h);
        var board = await DrawFollowingJournal.StartAsync(h, player);
        board.FreeMultiplier();
        // A stored state starts with one multiplier's running time in hand; the one taken adds another.
        int allowed = new RuleState().MultipliedLeft + PlayBounds.MultipliedPerMultiplier;
        for (int contacts = 0; board.Multiplied <= allowed; contacts++)
        {
            if (contacts % 50 == 0) board.SpendBall();
            board.Hit(Multiplier.Of(board.State));
        }
        await AssertRefusedAsync(player, "multiplied hits past the running time", board.Text, ApiCode.SyncBeyondBounds, "running time");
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
            body["slots_common_reserve"] = player.Model.Queue(SyncBodyMembers.SlotsCommonReserve)[1..];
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
    public async Task A_special_item_on_a_cell_the_draw_did_not_choose_is_refused()
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await PlayerSession.StartAsync(h);
        var board = (await DrawFollowingJournal.StartAsync(h, player)).State;
        // A thorn ball has no daily allowance; the dealt board may hold one already, a split ball then.
        int kind = SpecialRules.IsOnBoard(board, 9) ? 8 : 9;
        Assert.False(SpecialRules.IsOnBoard(board, kind));
        int drawn = SpecialRules.NextCell(board, kind);
        int other = Enumerable.Range(0, BoardLayout.Cells).First(c =>
            c != drawn && SpecialRules.MayPlace(kind, BoardLayout.PositionOf(c).Row, BoardLayout.PositionOf(c).Column, SpecialRules.TagAt(board, c)));
        int value = kind == 9 ? StageCodec.ThornBall : StageCodec.SplitBallFull;
        await AssertRefusedAsync(player, "a special item on a cell it may take that the draw did not choose",
            $"2{IndexCodec.IndexToChar(other)}{StageCodec.ValueToChar(value)}", ApiCode.SyncBadCommand, "next draw places it");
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

    /// <summary>
    /// Moves that need a player further into the game than a new one, who is put there in the database while the
    /// server is stopped: each is refused over HTTP and no balance moves.
    /// </summary>
    [Theory]
    [InlineData("a to-token conversion of a special item")]
    [InlineData("a super bag after today's super bags were claimed")]
    [InlineData("thorn balls beyond their time budget")]
    [InlineData("a pot's coin brick on a cell its result did not pick")]
    [InlineData("a small bomb that no 10,000 tokens owe")]
    [InlineData("a coin bag while the player holds 90 or more")]
    public async Task A_move_past_a_trigger_or_allowance_is_refused(string what)
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await PlayerSession.StartAsync(h);
        long id = (await h.LoginAsync("user/auto_login", player.Token))["data"]!["game_info"]!["id"]!.GetValue<long>();
        string journal = "";
        (int code, string reason) expected = (0, "");
        decimal? money = what == "a coin bag while the player holds 90 or more" ? SpecialRules.CoinBagsBelow : null;
        await EditStateAsync(h, id, money, s =>
        {
            switch (what)
            {
                case "a to-token conversion of a special item":
                    s.PendingTokenCells = 5;
                    int special = Array.FindIndex(s.Stage, v => ItemKind.IsSpecial(SpecialRules.KindOf(v)));
                    journal = "b" + IndexCodec.IndexToChar(special);
                    expected = (ApiCode.SyncBadCommand, "token brick conversion of the special item");
                    break;
                case "a super bag after today's super bags were claimed":
                    s.OpportunitySpecialRedBag = 0;
                    journal = Placed(s, ItemKind.BagSuper);
                    expected = (ApiCode.SyncBadCommand, "super bag");
                    break;
                case "a pot's coin brick on a cell its result did not pick":
                    // Pot 1 shows a coin-block reward and a ball is in play to pay it: the honest pot cast, then a
                    // conversion of a cell the result left alone.
                    s.JarStage = IndexCodec.IndexToChar(GameDesign.Rules.JarReward.First(r => r.Type == RewardKind.CoinBlock).Order - 1) + s.JarStage[1..];
                    s.BallsInPlay = 1;
                    var paid = s.Clone();
                    var pay = new RulePay();
                    Assert.Null(new GameRules(GameDesign.Rules).PotCast(paid, 1, ref pay, out var cast));
                    int other = Enumerable.Range(0, BoardLayout.Cells).First(c =>
                        (paid.CoinTargets & (1UL << c)) == 0 && !ItemKind.IsSpecial(SpecialRules.KindOf(paid.Stage[c])));
                    journal = $"{cast},c{IndexCodec.IndexToChar(other)}";
                    expected = (ApiCode.SyncBadCommand, "which no result picked");
                    break;
                case "a small bomb that no 10,000 tokens owe":
                    s.SmallBombsDue = 0;
                    s.DailyBoom = 1;
                    for (int c = 0; c < BoardLayout.Cells; c++)
                        if (SpecialRules.KindOf(s.Stage[c]) == ItemKind.SmallBomb) s.Stage[c] = StageCodec.Empty;
                    journal = Placed(s, ItemKind.SmallBomb);
                    expected = (ApiCode.SyncBadCommand, "small bomb before");
                    break;
                case "a coin bag while the player holds 90 or more":
                    s.DailyBigDollar = 1;
                    for (int c = 0; c < BoardLayout.Cells; c++)
                        if (SpecialRules.KindOf(s.Stage[c]) == ItemKind.BagCoin) s.Stage[c] = StageCodec.Empty;
                    journal = Placed(s, ItemKind.BagCoin);
                    expected = (ApiCode.SyncBadCommand, "coin bag while the balance");
                    break;
                default:
                    // As after three hours' worth of thorn balls with no time between them.
                    s.ThornBallSecondsUsed = PlayBounds.ThornBallBudgetSeconds;
                    s.ContactsTimeAt = h.Clock.Now;
                    journal = Placed(s, ItemKind.ThornBall);
                    expected = (ApiCode.SyncBeyondBounds, "thorn balls");
                    break;
            }
        });
        await AssertRefusedAsync(player, what, journal, expected.code, expected.reason);
    }

    /// <summary>The fill that places a new item of <paramref name="kind"/> on the cell the board's next draw gives it.</summary>
    private static string Placed(RuleState s, int kind) =>
        $"2{IndexCodec.IndexToChar(SpecialRules.NextCell(s, kind))}{StageCodec.ValueToChar(CellRules.FullValue(kind))}";

    /// <summary>Edits the player's stored state, and sets the balance to <paramref name="money"/> when given, while the server is stopped.</summary>
    private static Task EditStateAsync(ServerHarness h, long playerId, decimal? money, Action<PlayerState> edit) => h.RestartAsync(() =>
    {
        using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(h.DataDir, GameStore.FileName)};Pooling=False");
        conn.Open();
        using var read = conn.CreateCommand();
        read.CommandText = "SELECT state FROM player_state WHERE player_id = $id";
        read.Parameters.AddWithValue("$id", playerId);
        var state = StoredStateTool.Decode((byte[])read.ExecuteScalar()!);
        edit(state);
        using var write = conn.CreateCommand();
        write.CommandText = "UPDATE player_state SET state = $s, money = coalesce($m, money) WHERE player_id = $id";
        write.Parameters.AddWithValue("$s", StoredStateTool.Encode(state));
        write.Parameters.AddWithValue("$m", money is { } m ? m.ToString(System.Globalization.CultureInfo.InvariantCulture) : DBNull.Value);
        write.Parameters.AddWithValue("$id", playerId);
        Assert.Equal(1, write.ExecuteNonQuery());
    });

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
