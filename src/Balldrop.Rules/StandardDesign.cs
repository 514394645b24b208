namespace Balldrop.Rules;

/// <summary>
/// The game server's design figures: what one hit of each item pays and the reward tables with their draw
/// weights. The server deals and replays from it and sends it in the configuration document; the client
/// pays from the document it receives.
/// </summary>
public static class StandardDesign
{
    public static readonly RuleConfig Config = new()
    {
        HitCoin = 0.01m,
        HitToken = 10m,
        HitBagToken = 50m,
        HitBagCoin = 0.05m,
        HitObstacle = 2m,
        JarReward =
        [
            new(1, RewardKind.Coin, 0.03125m, 10),
            new(2, RewardKind.Coin, 0.0625m, 4),
            new(3, RewardKind.Token, 200m, 20),
            new(4, RewardKind.Token, 1000m, 6),
            new(5, RewardKind.Ball, 5m, 10),
            new(6, RewardKind.Fruit, 1m, 10),
            new(7, RewardKind.CoinBlock, 0.05m, 4),
            new(8, RewardKind.TokenBlock, 1m, 3),
        ],
        // A fruit's amount names its level (1, else 2).
        SlotsReward =
        [
            new(1, RewardKind.Coin, 0.125m, 10),
            new(2, RewardKind.Coin, 0.25m, 3),
            new(3, RewardKind.Ball, 5m, 10),
            new(4, RewardKind.Fruit, 1m, 10),
            new(5, RewardKind.Fruit, 2m, 6),
            new(6, RewardKind.CoinBlock, 0.1m, 5),
            new(7, RewardKind.CoinBlock, 0.49m, 2),
            new(8, RewardKind.BallFallInstant, 20m, 4),
            new(9, RewardKind.BallFallFollow, 15m, 4),
            new(10, RewardKind.PopCoin, 1m, 4),
        ],
        // The amount is the skill's running time in seconds (0 = instant).
        SkillReward =
        [
            new(1, RewardKind.BallFallFollow, 0m, 1),
            new(2, RewardKind.TokenDouble, 60m, 1),
            new(3, RewardKind.StoneVoidFill, 0m, 1),
            new(4, RewardKind.Slots, 0m, 1),
            new(5, RewardKind.SlotsSlow, 60m, 1),
            new(6, RewardKind.BallJump, 0m, 1),
            new(7, RewardKind.NoneStone, 60m, 1),
            new(8, RewardKind.StoneBomb, 0m, 1),
            new(9, RewardKind.ElasticPlate, 30m, 1),
        ],
    };
}
