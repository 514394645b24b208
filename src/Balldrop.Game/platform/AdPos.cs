namespace Balldrop.Game;

/// <summary>Ad position codes. They travel to both backends as the "type" of a revenue or click report.</summary>
public static class AdPos
{
    public const string Splash = "200";
    public const string RewardBall = "1001";
    public const string RewardMultiple = "1002";
    public const string RewardSlots = "1003";
    public const string RewardSkill = "1004";
    public const string RewardSpin = "1005";
    public const string RewardSpinAll = "1006";
    public const string RewardFruit = "1007";
    public const string RewardFruitClaim = "1008";
    public const string RewardSigin = "1009";
    public const string RewardMission = "1010";
    public const string RewardBagSuper = "1011";
    public const string RewardBagFloat = "1012";
    public const string RewardBagDialog = "1013";
    public const string IntersSpin = "4002";
    public const string IntersSpinAll = "4003";
    public const string IntersFruitClaim = "4007";
    public const string IntersSigin = "4008";
    public const string IntersMission = "4009";
    public const string IntersBagFloat = "4010";
    public const string IntersBagSuper = "4011";
    public const string IntersBagDialog = "4012";
    public const string IntersTimeout = "4013";
    public const string IntersRedeem = "4014";
}
