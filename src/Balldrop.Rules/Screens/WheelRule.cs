namespace Balldrop.Rules;

/// <summary>
/// The lucky wheel: nine segments, a free spin a day, then spins paid with a video at "1005" while the day's
/// paid spins last; every spin counts toward the accumulated reward, claimed with a video at "1006" once five
/// spins are counted. The server draws every prize from <see cref="Prizes"/>; the client only turns the wheel
/// to the segment of the prize's order.
/// </summary>
public static class WheelRule
{
    public const int Segments = 9;

    /// <summary>Spins counted toward one accumulated reward.</summary>
    public const int SpinsPerExtra = 5;

    /// <summary>What the accumulated reward pays: tokens, below what its video earns.</summary>
    public const int ExtraKind = RewardKind.Token;
    public const decimal ExtraAmount = 3000m;

    // The wheel stop slot (1-based) of each prize order 1…9; the segment under the pointer is the slot less one.
    private static readonly int[] SlotOfOrder = [2, 5, 8, 7, 1, 4, 9, 3, 6];

    /// <summary>A prize the server may draw: its order, kind, amount and weight among the prizes.</summary>
    public readonly record struct Prize(int Order, int Kind, decimal Amount, int Weight);

    /// <summary>
    /// The prizes by order; the segment of each is <see cref="SegmentOf"/>. The ball segments (orders 1–3) are
    /// drawn with weight 0: balls are the board's, kept by the ball clock and the journal, so this server pays the
    /// wheel in tokens and cash only. The expected prize (about 0.013 yuan) stays below a video's revenue.
    /// </summary>
    public static readonly Prize[] Prizes =
    [
        new(1, RewardKind.Ball, 20m, 0),
        new(2, RewardKind.Ball, 5m, 0),
        new(3, RewardKind.Ball, 10m, 0),
        new(4, RewardKind.Token, 500m, 40),
        new(5, RewardKind.Token, 1000m, 25),
        new(6, RewardKind.Token, 3000m, 10),
        new(7, RewardKind.Coin, 0.05m, 5),
        new(8, RewardKind.Coin, 0.01m, 12),
        new(9, RewardKind.Coin, 0.02m, 8),
    ];

    public static int TotalWeight
    {
        get
        {
            int total = 0;
            foreach (var p in Prizes) total += p.Weight;
            return total;
        }
    }

    /// <summary>The stop slot 1…9 of a prize order, 0 for an order the wheel does not have.</summary>
    public static int GetOrder(int order) => order is >= 1 and <= Segments ? SlotOfOrder[order - 1] : 0;

    /// <summary>The segment 0…8 a prize order lands on, −1 for an order the wheel does not have.</summary>
    public static int SegmentOf(int order) => GetOrder(order) - 1;

    /// <summary>The prize that <paramref name="roll"/> (0 ≤ roll &lt; <see cref="TotalWeight"/>) draws.</summary>
    public static Prize Draw(int roll)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(roll);
        foreach (var p in Prizes)
        {
            if (roll < p.Weight) return p;
            roll -= p.Weight;
        }
        throw new ArgumentOutOfRangeException(nameof(roll), "beyond the prizes' total weight");
    }

    /// <summary>Whether today's free spin is still open.</summary>
    public static bool HasFreeSpin(RuleState s) => s.OpportunityEcpmSpanFree > 0;

    /// <summary>Whether a spin can be had now: the free one, or a paid one while the day's paid spins last.</summary>
    public static bool MaySpin(RuleState s) => HasFreeSpin(s) || s.OpportunityEcpmSpan > 0;

    /// <summary>Whether the accumulated reward can be claimed: five spins counted since the last claim.</summary>
    public static bool MayClaimExtra(RuleState s) => s.EcpmSpanRate >= SpinsPerExtra;

    /// <summary>
    /// Takes a spin: the free one when open (<paramref name="free"/> is then true), else a paid one. The spin
    /// counts toward the accumulated reward. False when no spin is left today (and nothing changes).
    /// </summary>
    public static bool TakeSpin(RuleState s, out bool free)
    {
        free = HasFreeSpin(s);
        if (free) s.OpportunityEcpmSpanFree--;
        else if (s.OpportunityEcpmSpan > 0) s.OpportunityEcpmSpan--;
        else return false;
        s.EcpmSpanRate++;
        return true;
    }

    /// <summary>Takes the accumulated reward: five spins leave the count. False when it is not earned yet.</summary>
    public static bool TakeExtra(RuleState s)
    {
        if (!MayClaimExtra(s)) return false;
        s.EcpmSpanRate -= SpinsPerExtra;
        return true;
    }
}
