using System.Numerics;
using Balldrop.Game;

namespace Balldrop.Game.Tests.Board;

public class BoardLayoutTests
{
    [Theory]
    [InlineData(0, 0, -462, 453)]
    [InlineData(1, 0, -528, 282)]
    [InlineData(6, 7, 462, -573)]
    [InlineData(3, 4, 0, -60)]
    public void Cell_positions_follow_the_staggered_grid(int row, int col, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), GameCanvasController.GetVector2WithXY(row, col));
    }

    [Fact]
    public void Index_and_row_column_convert_both_ways()
    {
        Assert.Equal(new ItemPos(1, 5), GameCanvasController.ConvertIndexToPos(13));
        Assert.Equal(13, GameCanvasController.GetIndexWithXY(1, 5));
        for (int i = 0; i < GameCanvasController.CellCount; i++)
        {
            var p = GameCanvasController.ConvertIndexToPos(i);
            Assert.Equal(i, GameCanvasController.GetIndexWithXY(p.x, p.y));
        }
    }

    [Fact]
    public void Fresh_mask_has_49_cells_and_7_walls()
    {
        var board = new GameCanvasController();
        Assert.Equal(14, board.GetItemCountWithTag(-2));
        Assert.Equal(35, board.GetItemCountWithTag(0));
        Assert.Equal(7, board.GetItemCountWithTag(-1));
        var free = board.GetIndexListWithTag([0, -2]);
        Assert.Equal(49, free.Count);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 9, 10 }, free.Take(8));
        Assert.DoesNotContain(0, free);
        Assert.DoesNotContain(40, free);
    }

    [Fact]
    public void Reset_restores_a_cell_or_the_whole_grid_from_the_mask()
    {
        var board = new GameCanvasController();
        board.SetItemsDataWithIndex(1, 2);
        board.SetItemsDataWithIndex(20, 3);
        board.ResetItemsData(1);
        Assert.Equal(-2, board.GetItemsDataWithIndex(1));
        Assert.Equal(3, board.GetItemsDataWithIndex(20));
        board.ResetItemsData(-1);
        Assert.Equal(0, board.GetItemsDataWithIndex(20));
        Assert.Equal(-2, board.GetOriginalItemIndexValue(1));
        board.SetItemsDataWithIndex(1, 5);
        Assert.Equal(-2, board.GetOriginalItemIndexValue(1));
    }

    public static TheoryData<int, int, int> SpecialRowLimits => new()
    {
        { 9, 0, 15 },
        { 8, 0, 23 },
        { 4, 16, 55 },
        { 5, 16, 55 },
        { 6, 0, 55 },
        { 10, 0, 55 },
    };

    [Theory]
    [MemberData(nameof(SpecialRowLimits))]
    public void Special_items_stay_inside_their_rows(int reward, int lowest, int highest)
    {
        var board = new GameCanvasController();
        board.SetRandomSeed(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            int index = board.GetCanRewardListIndex(reward, false);
            Assert.InRange(index, lowest, highest);
            Assert.NotEqual(-1, board.mOriginalItemsArray[index / 8, index % 8]);
            seen.Add(index);
        }
        Assert.True(seen.Count > 5, "the choice should spread over the allowed cells");
    }

    [Fact]
    public void Special_items_prefer_free_then_obstacle_then_token_then_coin_and_never_displace_specials()
    {
        var board = new GameCanvasController();
        foreach (int i in board.GetIndexListWithTag([0, -2]))
            board.SetItemsDataWithIndex(i, 6);
        Assert.Equal(-1, board.GetCanRewardListIndex(4, false));

        board.SetItemsDataWithIndex(40, 1);
        board.SetItemsDataWithIndex(41, 2);
        Assert.Equal(41, board.GetCanRewardListIndex(4, false));
        board.SetItemsDataWithIndex(42, 3);
        Assert.Equal(42, board.GetCanRewardListIndex(4, false));
        board.SetItemsDataWithIndex(43, -2);
        Assert.Equal(43, board.GetCanRewardListIndex(4, false));
        Assert.Equal(-1, board.GetCanRewardListIndex(11, false));
    }

    [Fact]
    public void Small_bomb_only_takes_interior_cells()
    {
        var board = new GameCanvasController();
        for (int row = 1; row <= 5; row++)
            for (int col = 1; col <= 6; col++)
                board.SetItemsDataWithIndex(row * 8 + col, 8);
        Assert.True(board.GetItemCountWithTag(-2) > 0);
        Assert.Equal(-1, board.GetCanRewardListIndex(7, false));
        board.SetItemsDataWithIndex(3 * 8 + 2, 1);
        Assert.Equal(26, board.GetCanRewardListIndex(7, false));
    }

    [Fact]
    public void Party_placement_takes_any_cell_but_a_super_bag_or_wall()
    {
        var board = new GameCanvasController();
        foreach (int i in board.GetIndexListWithTag([0, -2]))
            board.SetItemsDataWithIndex(i, 10);
        Assert.Equal(-1, board.GetCanRewardListIndex(5, true));
        board.SetItemsDataWithIndex(9, 7);
        Assert.Equal(9, board.GetCanRewardListIndex(5, true));
        board.SetItemsDataWithIndex(50, 0);
        Assert.Equal(50, board.GetCanRewardListIndex(5, true));
    }
}
