using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// The daily fruit exchange: each day one fruit is on offer; with <see cref="Exchange"/> of it collected, a
/// rewarded video at the claim position trades them for <see cref="Amount"/> tokens. A video at the free-fruit
/// position tops that fruit up to the number needed at once. Every free fruit's reward and every exchange uses one
/// of the day's fruit chances (<see cref="RuleState.OpportunityEcpmFruit"/>); with none left, the offer is tomorrow's.
/// </summary>
public static class FruitExchange
{
    /// <summary>Fruits of the day's kind an exchange takes.</summary>
    public const int Exchange = 10;

    /// <summary>What an exchange pays, in tokens: about what a rewarded view earns, like the bags.</summary>
    public const int Amount = 3000;

    public const int Kind = RewardKind.Token;

    /// <summary>The fruit (1–25) on offer on game day <paramref name="day"/>: the fruits take their turns, one a day.</summary>
    public static int FruitOf(long day) => (int)(((day % FruitCodec.Count) + FruitCodec.Count) % FruitCodec.Count) + 1;

    /// <summary>
    /// The count a rewarded fruit leaves fruit <paramref name="fruit"/> at: one more, and at least the number an
    /// exchange needs, so that a single video completes the offer.
    /// </summary>
    public static int AfterAdFruit(int count) => Math.Max(count + 1, Exchange);

    /// <summary>Whether <paramref name="count"/> of the day's fruit is enough for an exchange.</summary>
    public static bool Enough(int count) => count >= Exchange;

    /// <summary>
    /// Trades <see cref="Exchange"/> of fruit <paramref name="fruit"/> for the exchange's tokens, using one of the
    /// day's fruit chances; the reason when it cannot be made, else null (and nothing changes).
    /// </summary>
    public static string? Take(RuleState s, int fruit)
    {
        if (fruit < 1 || fruit > FruitCodec.Count) return $"no fruit {fruit}";
        if (s.OpportunityEcpmFruit <= 0) return "no fruit exchange is left today";
        if (!Enough(s.Fruit[fruit - 1])) return "not enough of the fruit on offer";
        s.Fruit[fruit - 1] -= Exchange;
        s.OpportunityEcpmFruit--;
        return null;
    }
}
