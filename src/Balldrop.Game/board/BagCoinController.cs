/*
 * Fills in the sound, tip tag, dust pool and hit value for MoneyBagController, holding no state or
 * logic itself.
 */
namespace Balldrop.Game;

/// <summary>The coin bag: five hits of cash.</summary>
public class BagCoinController : MoneyBagController
{
    protected override string ContactSound => AudioName.AUDIO_COIN_EFFECT;
    protected override int TipTag => 1;
    protected override PoolEnums.PoolId StarDust => PoolEnums.PoolId.StarDustGreen;
    protected override double HitValue => RewardValue.BAGCOIN;
}
