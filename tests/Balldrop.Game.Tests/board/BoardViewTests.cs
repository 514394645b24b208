/*
 * Checks that what the board reports for a cell agrees with the rule state, and pins the moments
 * when the two may differ. Each test builds a BoardWorld from a 49-character stage, acts on the
 * board's items directly, advances frames and compares both sides. The differences covered are an
 * item still on show while it breaks, cells waiting to become coins, and a board emptied by
 * ClearAllReward. AssertShowsTheRules is the common end check, so it belongs after the animations
 * have run out.
 */
using System.Numerics;
using Balldrop.Game;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Game.Tests.Board;

/// <summary>The board's cells are a view of the rule state: what it shows otherwise, and for how long.</summary>
public class BoardViewTests
{
    static int Scene(int row, int column) => BoardLayout.SceneIndex(row, column);

    /// <summary>
    /// Rounds up so that a wait is not cut short by a fraction of a frame; at 60 frames a second,
    /// 12 s is 720 frames.
    /// </summary>
    static void Seconds(BoardWorld world, float seconds) => world.Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Every cell shows what the rule state holds, and every registered item is the rule state's item.</summary>
    static void AssertShowsTheRules(BoardWorld world)
    {
        for (int index = 0; index < BoardLayout.GridSize; index++)
            Assert.True(world.Machine.TagAt(index) == world.Board.GetItemsDataWithIndex(index), $"cell {index}: the rules hold {world.Machine.TagAt(index)}, the board shows {world.Board.GetItemsDataWithIndex(index)}");
        // Comparing the item's own index with its key catches an item registered under the wrong
        // cell, which the tag alone would miss.
        foreach (var (index, item) in world.Board.CacheReward)
            Assert.Equal((index, world.Machine.TagAt(index)), (item.index, item.reward_tag));
    }

    [Fact]
    public void After_play_with_breaking_special_items_every_cell_shows_what_the_rules_hold()
    {
        var chars = "0756".PadRight(49, '5').ToCharArray();
        chars[BoardLayout.CellAt(2, 3)] = StageCodec.ValueToChar(StageCodec.PopCoinMin);
        chars[BoardLayout.CellAt(1, 4)] = StageCodec.ValueToChar(StageCodec.SplitBallMin);
        chars[BoardLayout.CellAt(3, 3)] = StageCodec.ValueToChar(StageCodec.SmallBombMin);
        var world = new BoardWorld(new string(chars));
        AssertShowsTheRules(world);
        var board = world.Board;
        // The items are hit by direct call, so their breaks do not depend on where the balls below
        // happen to land.
        foreach (var (row, column) in new[] { (2, 3), (1, 4), (3, 3) })
            Assert.IsAssignableFrom<SpecialItemController>(board.GetRewardWithIndex(Scene(row, column))).OnCollision(1f, null, false);
        for (int i = 0; i < 20; i++)
        {
            // The x positions run from -450 to 405 in steps of 45, one ball each quarter second,
            // so hits are spread across the columns.
            board.CreateBall(new Vector2(-450f + 45f * i, 0f), -1);
            world.Frames(15);
        }
        // The balls leave, the breaks end, the trails land and the refill settles.
        Seconds(world, 12f);
        AssertShowsTheRules(world);
        // Proves that cells were turned to coin during play, so the match above is not that of an
        // idle board.
        Assert.Contains(JournalAlphabet.ToCoin, world.Journal);
    }

    [Fact]
    public void A_special_item_shows_while_its_break_plays_though_the_rules_emptied_its_cell()
    {
        int cell = Scene(3, 3);
        var chars = new string('5', 49).ToCharArray();
        chars[BoardLayout.CellAt(3, 3)] = StageCodec.ValueToChar(StageCodec.SmallBombMin);
        var world = new BoardWorld(new string(chars));
        var board = world.Board;
        // With the refill off, the cells emptied by the blast stay empty and can be read as None
        // below.
        board.mRecoverBrickEnable = false;
        Assert.IsType<SmallBombController>(board.GetRewardWithIndex(cell)).OnCollision(1f, null, false);
        // No frame has run since the hit: the rules empty the cell within the call, while the
        // board goes on showing the bomb.
        Assert.Equal(ItemKind.None, world.Machine.TagAt(cell));
        Assert.Equal(ItemKind.SmallBomb, board.GetItemsDataWithIndex(cell));
        Assert.Equal(1, board.GetItemCountWithTag(ItemKind.SmallBomb));
        // The blast at 0.5 s empties the cells around it; the bomb goes at 1.4 s.
        Seconds(world, 1f);
        Assert.Equal(ItemKind.SmallBomb, board.GetItemsDataWithIndex(cell));
        Assert.Equal(ItemKind.None, board.GetItemsDataWithIndex(Scene(3, 4)));
        Seconds(world, 1f);
        Assert.Equal(ItemKind.None, board.GetItemsDataWithIndex(cell));
        AssertShowsTheRules(world);
    }

    [Fact]
    public void All_to_coin_shows_its_waiting_cells_as_coin_bricks_until_the_rules_turn_them()
    {
        var world = new BoardWorld(new string('3', 49));
        var board = world.Board;
        board.mRecoverBrickEnable = false;
        // The rules pick the cells first; the board call that follows then shows those picks as
        // coins.
        CoinBrickRules.PickAll(world.Machine.mMachine.mRules);
        board.ChangeAllToCoinBrick();
        // The last cell is still a token in the rules straight after the call, which makes it the
        // witness for a waiting cell.
        int last = BoardLayout.SceneOf(BoardLayout.Cells - 1);
        Assert.Equal(49, board.GetItemCountWithTag(ItemKind.Coin));
        Assert.Equal(ItemKind.Token, world.Machine.TagAt(last));
        Assert.Empty(board.GetIndexListWithTag(BoardCells.TokenTags));
        // A brick broken while it waits shows its empty cell: the claim ends with the item.
        Assert.IsType<MoneyController>(board.GetRewardWithIndex(last)).Kill();
        Assert.Equal(ItemKind.FreeEdge, board.GetItemsDataWithIndex(last));
        Seconds(world, 2f);
        // The killed cell counts again although the refill is off: its pick still turned the
        // emptied cell into a coin.
        Assert.Equal(49, board.GetItemCountWithTag(ItemKind.Coin));
        AssertShowsTheRules(world);
    }

    [Fact]
    public void An_emptied_board_shows_no_item_the_rules_hold_until_it_is_laid_out_again()
    {
        var world = new BoardWorld(new string('6', 49));
        var board = world.Board;
        board.ClearAllReward();
        Assert.Equal(0, board.GetItemCountWithTag(ItemKind.Coin));
        // This token is known to the board only. The rules keep their coin in the cell, which is
        // why Init brings back 49 coins and not 48.
        board.CreateToken(Scene(2, 3), false, 5f, false);
        Assert.Equal(ItemKind.Token, board.GetItemsDataWithIndex(Scene(2, 3)));
        board.Init();
        Assert.Equal(49, board.GetItemCountWithTag(ItemKind.Coin));
        AssertShowsTheRules(world);
    }
}
