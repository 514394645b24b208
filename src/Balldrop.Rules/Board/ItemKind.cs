namespace Balldrop.Rules;

/// <summary>
/// The kinds of board item (the board's tags): what a cell shows. The special items are the kinds
/// <see cref="BagToken"/> to <see cref="BagSuper"/>; the negative kinds mark cells of the empty board.
/// </summary>
public static class ItemKind
{
    /// <summary>A free edge cell, where no obstacle is refilled.</summary>
    public const int FreeEdge = -2;
    /// <summary>A grid position without a cell.</summary>
    public const int Wall = -1;
    /// <summary>A free interior cell.</summary>
    public const int None = 0;
    public const int Coin = 1;
    public const int Token = 2;
    public const int Obstacle = 3;
    public const int BagToken = 4;
    public const int BagCoin = 5;
    public const int PopCoin = 6;
    public const int SmallBomb = 7;
    public const int SplitBall = 8;
    public const int ThornBall = 9;
    public const int BagSuper = 10;

    /// <summary>True for the special items.</summary>
    public static bool IsSpecial(int kind) => kind >= BagToken && kind <= BagSuper;
}
