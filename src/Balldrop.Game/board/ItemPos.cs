namespace Balldrop.Game;

/// <summary>A board cell as (row, column): <c>x</c> is the row, <c>y</c> the column.</summary>
public readonly record struct ItemPos(int x, int y);
