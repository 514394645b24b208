namespace Balldrop.Rules;

/// <summary>The daily allowances of items the board creates.</summary>
public enum Allowance
{
    None,
    Coin,
    BagCoin,
    BagToken,
    SmallBomb,
    SplitBall,
}
