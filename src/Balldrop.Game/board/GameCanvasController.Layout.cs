using System.Numerics;
using Balldrop.Rules;

namespace Balldrop.Game;

// Board geometry, the live tag grid and the cell choice for new special items.
// Everything here is pure data on the 7 x 8 staggered grid; scene work lives in the other parts.
public partial class GameCanvasController
{
    public const int ROW = BoardLayout.Rows;
    public const int COL = BoardLayout.Columns;
    public const int CellCount = BoardLayout.GridSize;

    // The empty board's tags: -1 wall (no cell), -2 edge cell (no refilled obstacles), 0 free interior cell.
    static readonly int[,] BoardMask = EmptyBoard();

    static int[,] EmptyBoard()
    {
        var mask = new int[ROW, COL];
        for (int i = 0; i < CellCount; i++)
            mask[BoardLayout.RowOf(i), BoardLayout.ColumnOf(i)] = BoardLayout.EmptyTag(i);
        return mask;
    }

    public readonly int[,] mOriginalItemsArray = (int[,])BoardMask.Clone();
    public readonly int[,] mItemsArray = (int[,])BoardMask.Clone();

    // Scratch lists reused by the cell choice and the board events so no list is allocated per call.
    readonly List<int> list1 = new(CellCount);
    readonly List<int> list2 = new(CellCount);
    readonly List<int> list3 = new(CellCount);
    readonly List<int> list4 = new(CellCount);

    // Tag sets of the per-step queries, kept in fields: a span literal would be rebuilt from metadata on every call.
    static readonly int[] FreeTags = [ItemKind.None, ItemKind.FreeEdge];
    static readonly int[] TokenTags = [ItemKind.Token];
    static readonly int[] ObstacleTags = [ItemKind.Obstacle];

    /// <summary>The board's own random source for the drops and cell choices the server does not replay; seeding it makes them repeatable.</summary>
    public Random mRandom = new();

    public void SetRandomSeed(int seed)
    {
        mRandom = new Random(seed);
        // The reels' resting positions decide how long the next spins run, so they come from the seed too.
        SlotsMachine?.InitSlotItems();
        SuperSlotsMachine?.InitSlotItems();
    }

    public static Vector2 GetVector2WithXY(int x, int y)
    {
        var (cx, cy) = BoardLayout.Centre(x, y);
        return new Vector2(cx, cy);
    }

    public static Vector2 GetVector2WithIndex(int index) => GetVector2WithXY(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index));

    public static int GetIndexWithXY(int x, int y) => BoardLayout.SceneIndex(x, y);

    public static ItemPos ConvertIndexToPos(int index) => new(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index));

    public void SetItemsDataWithIndex(int index, int tag) => mItemsArray[BoardLayout.RowOf(index), BoardLayout.ColumnOf(index)] = tag;

    public int GetItemsDataWithIndex(int index) => mItemsArray[BoardLayout.RowOf(index), BoardLayout.ColumnOf(index)];

    /// <summary>Restores one cell from the mask, or the whole grid for -1.</summary>
    public void ResetItemsData(int index)
    {
        if (index != -1)
        {
            SetItemsDataWithIndex(index, GetOriginalItemIndexValue(index));
            return;
        }
        Array.Copy(mOriginalItemsArray, mItemsArray, CellCount);
    }

    public int GetOriginalItemIndexValue(int index) => mOriginalItemsArray[BoardLayout.RowOf(index), BoardLayout.ColumnOf(index)];

    /// <summary>The mask value of a cell: -1 wall, -2 edge cell, 0 interior cell.</summary>
    public static int MaskAt(int index) => BoardLayout.EmptyTag(index);

    public List<int> GetIndexListWithTag(ReadOnlySpan<int> tags)
    {
        var result = new List<int>();
        GetIndexListWithTag(result, tags);
        return result;
    }

    public void GetIndexListWithTag(List<int> result, ReadOnlySpan<int> tags)
    {
        result.Clear();
        for (int i = 0; i < ROW; i++)
            for (int j = 0; j < COL; j++)
                if (tags.Contains(mItemsArray[i, j]))
                    result.Add(BoardLayout.SceneIndex(i, j));
    }

    public int GetItemCountWithTag(int tag)
    {
        int count = 0;
        for (int i = 0; i < ROW; i++)
            for (int j = 0; j < COL; j++)
                if (mItemsArray[i, j] == tag)
                    count++;
        return count;
    }
}
