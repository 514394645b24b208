/*
 * Maps each pool identity to the string under which the pool manager stores its idle nodes, using
 * the enum's number as an index into a table built once.
 */
namespace Balldrop.Game;

/// <summary>Pool identities and their string keys ("0" … "30").</summary>
public static class PoolEnums
{
    public enum PoolId
    {
        None = 0,
        Coin = 1,
        CoinCreateVFX = 2,
        CoinMoneyTip = 3,
        MoneyTip = 4,
        Token = 5,
        RippleVFX = 6,
        StarDustGreen = 7,
        StarDustOrange = 8,
        Ball = 9,
        Obstacle = 10,
        BigCoin = 11,
        BigToken = 12,
        BallSplit = 13,
        BallThorn = 14,
        WordEffect = 15,
        BalloonTrail = 16,
        SmallBomb = 17,
        PopTrail = 18,
        SlotsReward = 19,
        PopCoin = 20,
        MiniBomb = 21,
        BigBoom = 22,
        FloalCoin = 23,
        FloatToken = 24,
        Progress = 25,
        StarFloat = 26,
        Mission = 27,
        Gem = 28,
        BagSuper = 29,
    }

    /// <summary>
    /// Position and text must agree: BagSuper, 29, reads entry 29 and gets "29".
    /// </summary>
    public static readonly string[] PoolKey = BuildKeys();

    public static string GetPoolKey(PoolId id) => PoolKey[(int)id];

    static string[] BuildKeys()
    {
        // The length bounds the identities: 0 to 30 have a key, and a larger enum value would make
        // GetPoolKey throw until this grows.
        var keys = new string[31];
        for (int i = 0; i < keys.Length; i++) keys[i] = i.ToString();
        return keys;
    }
}
