namespace Balldrop.Rules;

/// <summary>
/// The key lottery: each rewarded view the server confirms earns one key; a draw spends one key or twenty, and
/// each key draws one prize of <see cref="Prizes"/>, paid in yuan into the piggy bank. The expected prize (about
/// 0.0017 yuan) is less than a tenth of what the view that earned the key pays.
/// </summary>
public static class KeyLotteryRule
{
    public const int Single = 1, Many = 20;

    /// <summary>Keys one confirmed rewarded view earns.</summary>
    public const int KeysPerView = 1;

    // The ring cell 0…7 of each prize order 0…8 (order 0 is none).
    private static readonly int[] CellOfOrder = [-1, 2, 4, 7, 1, 3, 5, 0, 6];

    /// <summary>A prize of one key: its order (1…8), the amount in yuan and its weight.</summary>
    public readonly record struct Prize(int Order, decimal Amount, int Weight);

    public static readonly Prize[] Prizes =
    [
        new(1, 0.0005m, 30),
        new(2, 0.001m, 25),
        new(3, 0.0015m, 15),
        new(4, 0.002m, 12),
        new(5, 0.003m, 8),
        new(6, 0.004m, 5),
        new(7, 0.005m, 3),
        new(8, 0.01m, 2),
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

    /// <summary>Whether <paramref name="keys"/> is a draw the lottery offers.</summary>
    public static bool IsDraw(int keys) => keys is Single or Many;

    /// <summary>Whether a player holding <paramref name="held"/> keys may draw <paramref name="keys"/>.</summary>
    public static bool MayDraw(int held, int keys) => IsDraw(keys) && held >= keys;

    /// <summary>The ring cell a prize order lights, −1 for any other order.</summary>
    public static int GetIndex(int order) => order is >= 0 and < 9 ? CellOfOrder[order] : -1;

    /// <summary>The prize of order <paramref name="order"/> (1…8).</summary>
    public static Prize OfOrder(int order)
    {
        foreach (var p in Prizes)
        {
            if (p.Order == order) return p;
        }
        throw new ArgumentOutOfRangeException(nameof(order), order, "no key prize has this order");
    }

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
}
