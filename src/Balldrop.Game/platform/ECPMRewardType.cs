namespace Balldrop.Game;

/// <summary>The "type" of a server reward request after a rewarded video.</summary>
public static class ECPMRewardType
{
    public const int Spin = 1;
    public const int SpinExt = 2;
    public const int Sigin = 3;
    public const int Mission = 4;
    public const int Fruit = 5;
    public const int BagFloat = 6;
    public const int BagDialog = 7;
    public const int BagSupper = 8;
    public const int RewardFruit = 9;
}
