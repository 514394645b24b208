namespace Balldrop.Game;

/// <summary>Cool-downs between special items: fixed ones, and random ones drawn from the given source with both ends included.</summary>
public static class RewardCD
{
    public const int BagFloat = 120;

    /// <summary>Seconds, 120–240.</summary>
    public static int GetBagCoinCD(Random random) => random.Next(120, 241);

    /// <summary>Seconds, 120–240.</summary>
    public static int GetBagTokenCD(Random random) => random.Next(120, 241);

    /// <summary>Seconds, 60–120.</summary>
    public static int GetThornBallCD(Random random) => random.Next(60, 121);

    /// <summary>Rewarded videos, 3–5.</summary>
    public static int GetBagSuperCD(Random random) => random.Next(3, 6);

    /// <summary>Balls, 20–30.</summary>
    public static int GetBagDialogCD(Random random) => random.Next(20, 31);
}
