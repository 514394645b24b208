using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>Full strength (hits to break) of each board kind, as the cell values count it.</summary>
public static class ItemStrength
{
    public const int Coin = 1;
    public const int Token = StageCodec.TokenFull;
    public const int BagToken = StageCodec.BagTokenFull - StageCodec.BagTokenMin + 1;
    public const int BagCoin = StageCodec.BagCoinFull - StageCodec.BagCoinMin + 1;
    public const int PopCoin = StageCodec.PopCoinFull - StageCodec.PopCoinMin + 1;
    public const int SmallBomb = StageCodec.SmallBombFull - StageCodec.SmallBombMin + 1;
    public const int SplitBall = StageCodec.SplitBallFull - StageCodec.SplitBallMin + 1;
    public const int ThornBall = 1;
    public const int BagSuper = 1;
}
