namespace Balldrop.Game;

/// <summary>The token bag: five hits of tokens.</summary>
public class BagTokenController : MoneyBagController
{
    protected override int TipTag => 2;
    protected override PoolEnums.PoolId StarDust => PoolEnums.PoolId.StarDustOrange;
    protected override double HitValue => RewardValue.BAGTOKEN;
}
