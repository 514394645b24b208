/*
 * Pins down the arithmetic of the board grid and the mask behind it: cell positions, the
 * conversion between index and row with column, and the starting values. The grid has seven rows
 * of eight cells, numbered row by row. The last two tests use a controller created directly,
 * without a scene, and change or reset its cells.
 */
using System.Numerics;
using Balldrop.Game;

namespace Balldrop.Game.Tests.Board;

public class BoardLayoutTests
{
    /// <summary>
    /// Columns are 132 apart and rows 171. Odd rows start 66 further left: row 3, column 4 gives x
    /// = -528 + 4 * 132 = 0 and y = 453 - 3 * 171 = -60.
    /// </summary>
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
        // Index 13 is 1 * 8 + 5, so row 1, column 5.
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
        // 14 + 35 + 7 = 56 cells. Free cells hold -2 or 0 and walls -1, so a search for free cells
        // has to ask for both values.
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
        // An index resets that cell alone, which is why cell 20 keeps its 3; -1 resets the whole
        // grid.
        board.ResetItemsData(1);
        Assert.Equal(-2, board.GetItemsDataWithIndex(1));
        Assert.Equal(3, board.GetItemsDataWithIndex(20));
        board.ResetItemsData(-1);
        Assert.Equal(0, board.GetItemsDataWithIndex(20));
        Assert.Equal(-2, board.GetOriginalItemIndexValue(1));
        board.SetItemsDataWithIndex(1, 5);
        // The mask is kept apart from the current items, so overwriting a cell does not change its
        // original value.
        Assert.Equal(-2, board.GetOriginalItemIndexValue(1));
    }
}
