using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>Full strength of each item kind, as the rule core defines it.</summary>
public static class MAXHP
{
    public const int COIN = ItemStrength.Coin;
    public const int TOKEN = ItemStrength.Token;
    public const int BAGTOKEN = ItemStrength.BagToken;
    public const int BAGCOIN = ItemStrength.BagCoin;
    public const int POPCOIN = ItemStrength.PopCoin;
    public const int SMALLBOMB = ItemStrength.SmallBomb;
    public const int SPLITBALL = ItemStrength.SplitBall;
    public const int THORNBALL = ItemStrength.ThornBall;
    public const int BAGSUPER = ItemStrength.BagSuper;
}
