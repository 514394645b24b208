namespace Balldrop.Protocol;

/// <summary>
/// The board as text: one character per server cell 0–48, its code being the cell value plus 48.
/// Cell values: 0 empty, 1–5 token brick (hp = value), 6 coin brick, 7 obstacle, 49–51 small bomb,
/// 52–56 token bag, 57–59 pop coin, 60 thorn ball, 61–65 split ball, 66–70 coin bag,
/// 71 blocking red bag.
/// </summary>
public static class StageCodec
{
    public const int CellCount = 49;

    public const int Empty = 0;
    public const int TokenFull = 5;
    public const int Coin = 6;
    public const int Obstacle = 7;
    public const int SmallBombMin = 49;
    public const int SmallBombFull = 51;
    public const int BagTokenMin = 52;
    public const int BagTokenFull = 56;
    public const int PopCoinMin = 57;
    public const int PopCoinFull = 59;
    public const int ThornBall = 60;
    public const int SplitBallMin = 61;
    public const int SplitBallFull = 65;
    public const int BagCoinMin = 66;
    public const int BagCoinFull = 70;
    public const int BagSuper = 71;

    public static char ValueToChar(int value) => (char)(value + 48);

    public static int CharToValue(char c) => c - 48;

    /// <summary>True for the values that name an item kind (0–7 and 49–71).</summary>
    public static bool IsKnownValue(int value) => (value >= Empty && value <= Obstacle) || (value >= SmallBombMin && value <= BagSuper);

    /// <summary>Writes cells as a stage string.</summary>
    public static string Encode(ReadOnlySpan<int> cells)
    {
        Span<char> text = cells.Length <= 256 ? stackalloc char[cells.Length] : new char[cells.Length];
        Encode(cells, text);
        return new string(text);
    }

    /// <summary>Writes cells as stage characters into <paramref name="text"/>, one per cell.</summary>
    public static void Encode(ReadOnlySpan<int> cells, Span<char> text)
    {
        for (int i = 0; i < cells.Length; i++)
            text[i] = ValueToChar(cells[i]);
    }

    /// <summary>
    /// Reads a stage string into <paramref name="cells"/>. A shorter string leaves the remaining cells
    /// empty; characters past the end of <paramref name="cells"/> are ignored.
    /// </summary>
    public static void Decode(string? stage, Span<int> cells)
    {
        cells.Clear();
        if (stage is null)
            return;
        int n = Math.Min(stage.Length, cells.Length);
        for (int i = 0; i < n; i++)
            cells[i] = CharToValue(stage[i]);
    }
}
