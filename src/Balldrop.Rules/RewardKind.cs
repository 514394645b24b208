/*
 * Gives each payment kind a distinct integer from 1 to 17; being constants, the values are
 * compiled into every assembly that uses them, so a changed number needs those rebuilt.
 */
namespace Balldrop.Rules;

/// <summary>Payment kinds of the reward tables.</summary>
public static class RewardKind
{
    public const int Coin = 1;
    public const int Token = 2;
    /// <summary>
    /// Board kind 3 in RefillRules.ChooseKind is an obstacle, so the two numberings are not
    /// interchangeable.
    /// </summary>
    public const int Ball = 3;
    public const int Fruit = 4;
    public const int CoinBlock = 5;
    public const int TokenBlock = 6;
    public const int BallFallInstant = 7;
    public const int BallFallFollow = 8;
    public const int TokenDouble = 9;
    public const int StoneVoidFill = 10;
    public const int Slots = 11;
    public const int SlotsSlow = 12;
    public const int BallJump = 13;
    public const int NoneStone = 14;
    public const int StoneBomb = 15;
    public const int PopCoin = 16;
    public const int ElasticPlate = 17;
}
