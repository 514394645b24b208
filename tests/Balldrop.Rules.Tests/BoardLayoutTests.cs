/*
 * Pins the board geometry that the rules share: cell numbers, grid rows and columns, and scene
 * indexes, where -1 stands for no cell. The first test fixes the layout row by row with literal
 * numbers; the others check that the conversions agree with each other and with those edges of the
 * grid. A last test ties the stage values to the kind and strength they decode to.
 */
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Rules.Tests;

public class BoardLayoutTests
{
    // Row: first and last column holding a cell, and the server cell at the first column.
    [Theory]
    [InlineData(0, 1, 6, 0)]
    [InlineData(1, 1, 7, 6)]
    [InlineData(2, 0, 7, 13)]
    [InlineData(3, 1, 7, 21)]
    [InlineData(4, 0, 7, 28)]
    [InlineData(5, 2, 6, 36)]
    [InlineData(6, 0, 7, 41)]
    public void Rows_count_their_cells_left_to_right(int row, int first, int last, int firstCell)
    {
        Assert.Equal(first, BoardLayout.FirstColumn(row));
        Assert.Equal(last, BoardLayout.LastColumn(row));
        Assert.Equal(-1, BoardLayout.CellAt(row, first - 1));
        Assert.Equal(firstCell, BoardLayout.CellAt(row, first));
        // Cells in a row are numbered without gaps, so row 3, with columns 1 to 7 and first cell
        // 21, must end at 21 + 7 - 1 = 27.
        Assert.Equal(firstCell + last - first, BoardLayout.CellAt(row, last));
        Assert.Equal(-1, BoardLayout.CellAt(row, last + 1));
        Assert.True(BoardLayout.IsEdge(firstCell));
        Assert.True(BoardLayout.IsEdge(firstCell + last - first));
        // The shortest row holds five cells, so the second cell is an inner one in every row.
        Assert.False(BoardLayout.IsEdge(firstCell + 1));
    }

    [Fact]
    public void Every_cell_and_scene_index_convert_both_ways()
    {
        Assert.Equal(StageCodec.CellCount, BoardLayout.Cells);
        int walls = 0;
        for (int scene = 0; scene < BoardLayout.GridSize; scene++)
        {
            int cell = BoardLayout.CellAtScene(scene);
            Assert.Equal(cell, BoardLayout.CellAt(BoardLayout.RowOf(scene), BoardLayout.ColumnOf(scene)));
            // A wall has no cell number to convert back, so it is counted and the round trip below
            // is skipped.
            if (cell < 0)
            {
                walls++;
                Assert.Equal(ItemKind.Wall, BoardLayout.EmptyTag(scene));
                continue;
            }
            Assert.Equal(scene, BoardLayout.SceneOf(cell));
            Assert.Equal((BoardLayout.RowOf(scene), BoardLayout.ColumnOf(scene)), BoardLayout.PositionOf(cell));
            Assert.Equal(BoardLayout.IsEdge(cell) ? ItemKind.FreeEdge : ItemKind.None, BoardLayout.EmptyTag(scene));
        }
        // The round trip proves that no two scenes share a cell; this count proves that none of
        // the cells is missing.
        Assert.Equal(BoardLayout.GridSize - BoardLayout.Cells, walls);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(7, 0)]
    [InlineData(0, 8)]
    public void Positions_off_the_grid_hold_no_cell(int row, int column)
    {
        Assert.False(BoardLayout.IsOnGrid(row, column));
        Assert.Equal(-1, BoardLayout.CellAt(row, column));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(BoardLayout.GridSize)]
    public void Scene_indexes_off_the_grid_hold_no_cell(int scene)
    {
        Assert.False(BoardLayout.IsOnGrid(scene));
        Assert.Equal(-1, BoardLayout.CellAtScene(scene));
    }

    [Fact]
    public void Cell_values_decode_to_their_kind_at_full_strength()
    {
        (int kind, int hp)[] full =
        {
            (ItemKind.Coin, ItemStrength.Coin), (ItemKind.Token, ItemStrength.Token), (ItemKind.Obstacle, 1),
            (ItemKind.BagToken, ItemStrength.BagToken), (ItemKind.BagCoin, ItemStrength.BagCoin), (ItemKind.PopCoin, ItemStrength.PopCoin),
            (ItemKind.SmallBomb, ItemStrength.SmallBomb), (ItemKind.SplitBall, ItemStrength.SplitBall),
            (ItemKind.ThornBall, ItemStrength.ThornBall), (ItemKind.BagSuper, ItemStrength.BagSuper),
        };
        // A full value must come back as the same kind with its whole strength, so a change to
        // either direction of the encoding alone fails here.
        foreach (var (kind, hp) in full)
            Assert.Equal((kind, hp), CellRules.Decode(CellRules.FullValue(kind)));
    }
}
