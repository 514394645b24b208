using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// The board's shape: 7 staggered rows of up to 8 columns holding 49 cells. Server cells count row by row
/// from the top-left; scene indexes are row × 8 + column over the full 7 × 8 grid, walls included. A cell at
/// either end of its row is an edge cell, every other cell interior. All lookups are table reads, safe for
/// per-step use.
/// </summary>
public static class BoardLayout
{
    public const int Rows = 7;
    public const int Columns = 8;
    /// <summary>Cells on the board; the stage string holds one character per cell.</summary>
    public const int Cells = StageCodec.CellCount;
    /// <summary>Scene indexes: the full grid, walls included.</summary>
    public const int GridSize = Rows * Columns;

    /// <summary>Horizontal and vertical distance between neighbouring cell centres, in board units.</summary>
    public const float IntervalX = 132f;
    public const float IntervalY = 171f;
    /// <summary>Centre of column 0 in even and odd rows, and of row 0, in board units.</summary>
    public const float EvenRowStartX = -462f;
    public const float OddRowStartX = -528f;
    public const float TopRowY = 453f;

    // The first and last column of each row that holds a cell.
    private static readonly int[] RowFirst = [1, 1, 0, 1, 0, 2, 0];
    private static readonly int[] RowLast = [6, 7, 7, 7, 7, 6, 7];
    // Scene index → server cell (−1 for a wall), server cell → scene index, and the edge cells, built from the rows.
    private static readonly int[] CellOfScene = BuildCellOfScene();
    private static readonly int[] SceneOfCell = BuildSceneOfCell();
    private static readonly bool[] Edge = BuildEdge();

    private static int[] BuildCellOfScene()
    {
        var cells = new int[GridSize];
        Array.Fill(cells, -1);
        int cell = 0;
        for (int row = 0; row < Rows; row++)
            for (int column = RowFirst[row]; column <= RowLast[row]; column++)
                cells[SceneIndex(row, column)] = cell++;
        if (cell != Cells) throw new InvalidOperationException($"the rows hold {cell} cells, the stage {Cells}");
        return cells;
    }

    private static int[] BuildSceneOfCell()
    {
        var scenes = new int[Cells];
        for (int scene = 0; scene < GridSize; scene++)
            if (CellOfScene[scene] >= 0) scenes[CellOfScene[scene]] = scene;
        return scenes;
    }

    private static bool[] BuildEdge()
    {
        var edge = new bool[Cells];
        for (int cell = 0; cell < Cells; cell++)
        {
            int row = RowOf(SceneOfCell[cell]), column = ColumnOf(SceneOfCell[cell]);
            edge[cell] = column == RowFirst[row] || column == RowLast[row];
        }
        return edge;
    }

    /// <summary>First column of <paramref name="row"/> that holds a cell.</summary>
    public static int FirstColumn(int row) => RowFirst[row];

    /// <summary>Last column of <paramref name="row"/> that holds a cell.</summary>
    public static int LastColumn(int row) => RowLast[row];

    public static int SceneIndex(int row, int column) => row * Columns + column;

    public static int RowOf(int sceneIndex) => sceneIndex / Columns;

    public static int ColumnOf(int sceneIndex) => sceneIndex % Columns;

    /// <summary>True for a scene index on the grid (walls included).</summary>
    public static bool IsOnGrid(int sceneIndex) => (uint)sceneIndex < GridSize;

    /// <summary>True for a row and column on the grid (walls included).</summary>
    public static bool IsOnGrid(int row, int column) => (uint)row < Rows && (uint)column < Columns;

    /// <summary>Server cell at <paramref name="row"/>, <paramref name="column"/>; −1 for a wall or a position off the grid.</summary>
    public static int CellAt(int row, int column) => IsOnGrid(row, column) ? CellOfScene[SceneIndex(row, column)] : -1;

    /// <summary>Server cell at scene index <paramref name="sceneIndex"/>; −1 for a wall or an index off the grid.</summary>
    public static int CellAtScene(int sceneIndex) => IsOnGrid(sceneIndex) ? CellOfScene[sceneIndex] : -1;

    /// <summary>Scene index of server cell <paramref name="cell"/>.</summary>
    public static int SceneOf(int cell) => SceneOfCell[cell];

    /// <summary>Row and column of server cell <paramref name="cell"/>.</summary>
    public static (int Row, int Column) PositionOf(int cell)
    {
        int scene = SceneOfCell[cell];
        return (RowOf(scene), ColumnOf(scene));
    }

    /// <summary>True for a cell at either end of its row, where no obstacle is refilled.</summary>
    public static bool IsEdge(int cell) => Edge[cell];

    /// <summary>What stands on a scene index of the empty board: <see cref="ItemKind.Wall"/>, <see cref="ItemKind.FreeEdge"/> or <see cref="ItemKind.None"/>.</summary>
    public static int EmptyTag(int sceneIndex)
    {
        int cell = CellOfScene[sceneIndex];
        if (cell < 0) return ItemKind.Wall;
        return IsEdge(cell) ? ItemKind.FreeEdge : ItemKind.None;
    }

    /// <summary>Board-local position of the centre of <paramref name="row"/>, <paramref name="column"/>.</summary>
    public static (float X, float Y) Centre(int row, int column) =>
        (((row & 1) == 0 ? EvenRowStartX : OddRowStartX) + IntervalX * column, TopRowY - IntervalY * row);
}
