namespace Balldrop.Rules;

/// <summary>
/// The figures the rules pay from: the value of one hit per item kind and the pot, slot and ad-skill
/// reward tables. The server builds it from its game design, the client from the configuration
/// document the server sent, so both pay from the same figures.
/// </summary>
public sealed class RuleConfig
{
    public decimal HitCoin { get; init; }
    public decimal HitToken { get; init; }
    public decimal HitObstacle { get; init; }
    public decimal HitBagToken { get; init; }
    public decimal HitBagCoin { get; init; }

    public RewardRule[] JarReward { get; init; } = [];
    public RewardRule[] SlotsReward { get; init; } = [];
    public RewardRule[] SkillReward { get; init; } = [];

    /// <summary>No figures at all: every hit pays 0 and no table has an entry.</summary>
    public static readonly RuleConfig Empty = new();

    /// <summary>The first entry of <paramref name="table"/> with <paramref name="order"/>; none when absent.</summary>
    public static RewardRule? Find(RewardRule[] table, int order)
    {
        foreach (var e in table)
        {
            if (e.Order == order) return e;
        }
        return null;
    }
}
