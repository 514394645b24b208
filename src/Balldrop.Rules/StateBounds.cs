namespace Balldrop.Rules;

/// <summary>
/// What a player's state and the figures it is paid from can hold. A state or configuration outside these
/// bounds cannot come from play, and the client refuses to play on it.
/// </summary>
public static class StateBounds
{
    /// <summary>Largest daily limit, opportunity or running total; the standard design's largest is 300 a day.</summary>
    public const int MaxCounter = 1_000_000;

    /// <summary>Largest count of one fruit.</summary>
    public const int MaxFruit = 1_000_000;

    /// <summary>Largest number of extra balls held above the clock's cap.</summary>
    public const int MaxExtraBalls = 1_000_000;

    /// <summary>Longest reward queue; the server keeps them at a few hundred entries.</summary>
    public const int MaxQueueLength = 100_000;

    /// <summary>Largest value of one hit or one reward-table amount (cash or tokens).</summary>
    public const decimal MaxAmount = 1_000_000m;

    /// <summary>Largest reward-table order: queue entries hold order − 1 as a one-letter index.</summary>
    public const int MaxOrder = 52;

    /// <summary>Largest payment kind of a reward table (0 pays nothing).</summary>
    public const int MaxRewardKind = RewardKind.ElasticPlate;
}
