/*
 * Drives a simulated slots scene through its board events: party time, the big bomb and the
 * turning of bricks into coin bricks. A test builds a SlotsWorld with a chosen stage or meter,
 * triggers an event on the board or machine, then steps the scene with Frames or RunUntil, since
 * the effects spread over many frames. It then compares the board, the rules' state and the
 * journal. Where ServerReplay is called, a null result means the replay accepted the journal, and
 * the stage it returns must match the machine's own.
 */
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Game.Tests.Board;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Game.Tests.Slots;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because these tests write
/// to the shared PlayerManager.
/// </summary>
[Collection("Scene")]
public class BoardEventsTests
{
    /// <summary>
    /// Durations multiply before they divide, because this is integer arithmetic: FramesPerSecond *
    /// 11 / 10 is 66 frames, while 11 / 10 on its own would give 1.
    /// </summary>
    const int FramesPerSecond = 60;

    /// <summary>
    /// Looked up on each use rather than kept, so it follows whatever mPlayerData the shared
    /// manager holds at that moment.
    /// </summary>
    static PlayerData Data => PlayerManager.Shared().mPlayerData;

    static int SpecialsOnBoard(SlotsWorld w) =>
        Enumerable.Range(0, BoardLayout.GridSize).Count(i => ItemKind.IsSpecial(w.Board.GetItemsDataWithIndex(i)));

    [Fact]
    public void A_full_meter_starts_party_time_whose_rain_the_server_accepts_only_after_the_meter_filled()
    {
        // The meter starts one ball short: the paid ball and the notification after it bring it
        // from 59 to 60.
        var w = new SlotsWorld(partyMeter: 59);
        w.Board.mRecoverBrickEnable = false;
        Assert.Equal(59L, Data.mPartyTimeBall);
        w.Machine.CostBall();
        NotificationExtension.PostNotification(null, NotificationExtension.MSGT_UpdatePartyTimePress);
        Assert.Equal(60L, Data.mPartyTimeBall);
        Assert.Equal(100, w.Machine.mMachine.mRules.PartyFillsLeft);

        // After 60 frames the meter is back at 0 and the start is counted, yet the party_time
        // object is still inactive. It shows within the next 66 frames, so the two steps are
        // checked apart.
        w.Frames(FramesPerSecond);
        Assert.Equal((0L, 1), (Data.mPartyTimeBall, Data.mPartyTotalTimes));
        Assert.False(w.Board.party_time!.ActiveSelf);
        w.Frames(FramesPerSecond * 11 / 10);
        Assert.True(w.Board.party_time.ActiveSelf);
        Assert.True(w.Board.rewardMoved);
        // The countdown is already running, so up to two seconds may have gone.
        Assert.InRange(Data.mPartyTimeTimes, RewardTime.PartyTime - 2, RewardTime.PartyTime);
        Assert.Equal(1, w.Board.mSlotsTally.PartyTimes);
        Assert.Equal(Data.mPartyTimeTimes + "s", w.Board.party_time.Find("times/time")!.GetComponent<Label>()!.Text);

        // The first rain comes at once, the next five seconds later: a token bag and three other special items each
        // time, recorded as party fills as they set off from the walls' gems and shown on their cells when they land.
        Assert.Equal(BoardEventRules.PartyFills - 4, w.Machine.mMachine.mRules.PartyFillsLeft);
        Assert.Equal(4, SpecialsOnBoard(w));
        Assert.Equal(0, Data.mBagTokenCount);
        w.Frames(FramesPerSecond * 2);
        Assert.Equal(1, Data.mBagTokenCount);
        w.Frames(FramesPerSecond * 5);
        Assert.InRange(Data.mBagTokenCount, 1, 2);
        Assert.Equal(BoardEventRules.PartyFills - 8, w.Machine.mMachine.mRules.PartyFillsLeft);
        Assert.Null(w.ServerReplay(out var state));
        Assert.Equal(w.Machine.mDesktopStage, state.Stage);

        // The same rain without the ball that filled the meter is refused.
        var refused = new SlotsWorld(partyMeter: 58);
        // The rules are set by hand to allow one fill with no ball paid. The local machine then
        // accepts it, as both True checks show, so the refusal can come only from the replay.
        refused.Machine.mMachine.mRules.PartyStarts = 1;
        refused.Machine.mMachine.mRules.PartyFillsLeft = 1;
        Assert.True(refused.Machine.NextPartyFill(out int cell, out int kind));
        Assert.True(refused.Machine.FillAtPartyTime(BoardLayout.RowOf(cell), BoardLayout.ColumnOf(cell), kind));
        Assert.NotNull(refused.ServerReplay(out _));
    }

    [Fact]
    public void Party_time_started_with_thirty_seconds_left_runs_on_for_a_hundred_and_fifty()
    {
        var w = new SlotsWorld();
        // The one-second tick stands still, so only the start adds to the counter.
        PlayerManager.Shared().Enabled = false;
        Data.mPartyTimeTimes = 30;
        w.Board.StartPartyTime(true);
        // 78 frames are enough for the start to add its 120 seconds to the 30 left.
        w.Frames(FramesPerSecond * 13 / 10);
        Assert.Equal(150, Data.mPartyTimeTimes);
    }

    [Fact]
    public void The_rows_slide_while_party_time_runs_and_snap_back_to_the_grid_once_it_is_over()
    {
        var w = new SlotsWorld();
        w.Board.mRecoverBrickEnable = false;
        // The counter is set by hand and must stay this short, since the party has to run out
        // within the 300 frames allowed below.
        Data.mPartyTimeTimes = 3;
        w.Board.StartPartyTime(false);
        var even = w.Board.items[0, 3]!;
        var odd = w.Board.items[1, 3]!;
        float evenX = even.LocalPosition.X, oddX = odd.LocalPosition.X;
        w.Frames(FramesPerSecond / 2);
        // Row 0 moves right and row 1 left, so the second subtraction is turned round to give a
        // positive distance. About 80 units in 30 frames is the expected pace, and the height must
        // not change.
        Assert.InRange(even.LocalPosition.X - evenX, 70f, 90f);
        Assert.InRange(oddX - odd.LocalPosition.X, 70f, 90f);
        Assert.Equal(GameCanvasController.GetVector2WithXY(0, 3).Y, even.LocalPosition.Y);

        w.RunUntil(() => Data.mPartyTimeTimes == 0, FramesPerSecond * 5);
        Assert.False(w.Board.party_time!.ActiveSelf);
        Assert.False(BoardEventTimerController.Of(w.Board)!.PartyRefreshRunning);
        // The end of the countdown does not put the rows back at once: rewardMoved stays true for
        // a while, and the exact grid positions hold only after it clears.
        Assert.True(w.Board.rewardMoved);
        w.RunUntil(() => !w.Board.rewardMoved, FramesPerSecond * 12);
        Assert.False(w.Board.rewardMoved);
        for (int r = 0; r < GameCanvasController.ROW; r++)
            for (int c = 0; c < GameCanvasController.COL; c++)
                Assert.Equal(GameCanvasController.GetVector2WithXY(r, c), w.Board.items[r, c]!.LocalPosition);
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(50, true)]
    public void The_party_rain_brings_a_token_bag_and_three_others_and_money_items_only_to_a_poor_player(int coins, bool money)
    {
        // Five pop coins stand on the board, which is more than the rain adds to; each refresh starts from that board.
        var w = new SlotsWorld(stage: "iiiii" + new string('0', 44));
        w.World.Host.ConfirmedCoin = coins;
        var rules = w.Machine.mMachine.mRules;
        // A copy is needed because the refresh changes rules.Stage; CopyTo later restores the
        // contents without replacing the array.
        var board = (int[])rules.Stage.Clone();
        rules.PartyStarts = 1;
        rules.PartyFillsLeft = BoardEventRules.PartyFills;
        var kinds = new List<int>();
        for (int refresh = 0; refresh < BoardEventRules.PartyFills / BoardEventRules.PartyItemsPerRefresh; refresh++)
        {
            board.CopyTo(rules.Stage, 0);
            w.Board.PartyTimeRefreshRewards();
            kinds.AddRange(w.Board.PartyKinds);
            Assert.Equal(4, w.Board.PartyKinds.Count);
            Assert.Single(w.Board.PartyKinds, (int)RewardTag.BAGTOKEN);
        }
        Assert.DoesNotContain((int)RewardTag.POPCOIN, kinds);
        // Kinds are gathered over all refreshes, as a single rain brings just three items besides
        // the bag and could lack a money item even for a poor player.
        Assert.Equal(money, kinds.Contains((int)RewardTag.BAGCOIN));
    }

    [Fact]
    public void The_big_bomb_kills_every_brick_and_obstacle_half_a_second_later_and_pauses_the_refill()
    {
        // Token bricks, coin bricks and obstacles, with a split ball at server cell 5.
        var w = new SlotsWorld(stage: "56756q" + new string('0', 43));
        // Board indexes and server cells are numbered differently, so the index is found by
        // converting each one's row and column.
        int special = Enumerable.Range(0, 56).First(i => BoardLayout.CellAt(BoardLayout.RowOf(i), BoardLayout.ColumnOf(i)) == 5);
        // New '2' entries in the journal show the refill at work. Counted from the bomb, the
        // bricks still stand at 0.4 seconds and are gone at 0.6; the count is unchanged at 1.3 and
        // has grown by 1.5.
        int before = w.Journal.Count(c => c == '2');
        w.Board.BombAllItems();
        w.Frames(FramesPerSecond * 4 / 10);
        Assert.NotEmpty(w.Board.GetIndexListWithTag([1, 2, 3]));
        w.Frames(FramesPerSecond * 2 / 10);
        Assert.Empty(w.Board.GetIndexListWithTag([1, 2, 3]));
        Assert.Equal((int)RewardTag.SPLITBALL, w.Board.GetItemsDataWithIndex(special));
        Assert.Equal(before, w.Journal.Count(c => c == '2'));
        w.Frames(FramesPerSecond * 7 / 10);
        Assert.Equal(before, w.Journal.Count(c => c == '2'));
        w.Frames(FramesPerSecond * 2 / 10);
        Assert.True(w.Journal.Count(c => c == '2') > before);
        Assert.Null(w.ServerReplay(out _));
    }

    [Fact]
    public void A_booster_result_turns_a_full_board_into_coin_bricks_one_cell_after_another()
    {
        // Every third cell gets '7', making 17 of them against 32 of '5', so both kinds must be
        // converted.
        var stage = string.Concat(Enumerable.Range(0, 49).Select(i => i % 3 == 0 ? '7' : '5'));
        var w = new SlotsWorld(stage: stage, common: "kkkk");
        Assert.True(w.Board.StartSlotsOrSuperSlots(false, false));
        w.Settle(w.Slots);
        w.Frames(FramesPerSecond * 2);
        Assert.Equal(49, w.Board.GetIndexListWithTag([1]).Count);
        Assert.All(w.Machine.mDesktopStage, v => Assert.Equal(StageCodec.Coin, v));
        Assert.Null(w.ServerReplay(out var state));
        Assert.Equal(w.Machine.mDesktopStage, state.Stage);
    }

    [Fact]
    public void All_to_coin_turns_only_the_cells_a_result_paid_for_and_the_others_keep_their_bricks()
    {
        var w = new SlotsWorld(stage: new string('5', 49));
        w.Board.mRecoverBrickEnable = false;
        // Three set bits pay for three cells, which leaves 49 - 3 = 46 bricks unchanged.
        w.Machine.mMachine.mRules.CoinTargets = 0b111;
        w.Board.ChangeAllToCoinBrick();
        // The picked cells are taken at once, and only they.
        Assert.Equal((3, 46), (w.Board.GetItemCountWithTag(1), w.Board.GetItemCountWithTag(2)));
        w.Frames(FramesPerSecond * 2);
        Assert.Equal((3, 46), (w.Board.GetItemCountWithTag(1), w.Board.GetItemCountWithTag(2)));
        // Counts live reward objects as well as board data, so a brick destroyed on screen but
        // kept in the data would be noticed.
        Assert.Equal(46, w.Board.CacheReward.Values.Count(r => r.reward_tag == 2 && !r.IsDestroyed));
        Assert.Equal(3, JournalParser.Parse(w.Journal, 0).Count(c => c.Type == JournalAlphabet.ToCoin));
    }

    [Fact]
    public void A_special_item_placed_while_all_to_coin_runs_keeps_its_cell_on_the_board_and_in_the_state()
    {
        var w = new SlotsWorld(stage: new string('5', 49));
        w.Board.mRecoverBrickEnable = false;
        Balldrop.Rules.CoinBrickRules.PickAll(w.Machine.mMachine.mRules);
        w.Board.ChangeAllToCoinBrick();
        // The cell is asked for after the conversion has begun with every cell picked, so the bag
        // lands on one still due to turn. It must survive, leaving 48 coin bricks.
        int last = w.Machine.NextSpecialCell((int)RewardTag.BAGTOKEN);
        w.Board.CreateBagToken(last, 5, false, Vector2.Zero, false, true);
        w.Frames(FramesPerSecond * 2);
        Assert.Equal((int)RewardTag.BAGTOKEN, w.Board.GetItemsDataWithIndex(last));
        Assert.Equal(48, w.Board.GetItemCountWithTag(1));
        int server = BoardLayout.CellAt(BoardLayout.RowOf(last), BoardLayout.ColumnOf(last));
        Assert.Equal((int)RewardTag.BAGTOKEN, Balldrop.Rules.SpecialRules.KindOf(w.Machine.mDesktopStage[server]));
    }
}
