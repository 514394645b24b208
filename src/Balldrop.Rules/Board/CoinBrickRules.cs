using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// Which cells a result that pays coin bricks turns into them. The cells are picked when the result is paid and
/// kept in <see cref="RuleState.CoinTargets"/>, so the server replays which cells change and not only how many;
/// the board converts exactly those. Special items are never picked, and a special item placed on a picked cell
/// takes the cell out.
/// </summary>
public static class CoinBrickRules
{
    /// <summary>
    /// A result of <paramref name="count"/> coin bricks: the free cells first, in cell order, then the weakest
    /// token bricks (the earlier cell first among equals); cells already picked are not picked twice.
    /// </summary>
    public static void Pick(RuleState s, int count)
    {
        ulong picked = s.CoinTargets;
        for (int c = 0; c < BoardLayout.Cells && count > 0; c++)
        {
            if (s.Stage[c] != StageCodec.Empty || (picked & (1UL << c)) != 0) continue;
            picked |= 1UL << c;
            count--;
        }
        for (int strength = 1; strength <= StageCodec.TokenFull && count > 0; strength++)
        {
            for (int c = 0; c < BoardLayout.Cells && count > 0; c++)
            {
                if (s.Stage[c] != strength || (picked & (1UL << c)) != 0) continue;
                picked |= 1UL << c;
                count--;
            }
        }
        s.CoinTargets = picked;
    }

    /// <summary>The all-to-coin result: every free cell, obstacle and token brick.</summary>
    public static void PickAll(RuleState s) => PickWhere(s, tokens: true);

    /// <summary>The fill-the-gaps skill's coin bricks: every free cell and obstacle.</summary>
    public static void PickGaps(RuleState s) => PickWhere(s, tokens: false);

    private static void PickWhere(RuleState s, bool tokens)
    {
        for (int c = 0; c < BoardLayout.Cells; c++)
        {
            int v = s.Stage[c];
            if (v is StageCodec.Empty or StageCodec.Obstacle || (tokens && v is >= 1 and <= StageCodec.TokenFull))
                s.CoinTargets |= 1UL << c;
        }
    }

    /// <summary>Whether a result picked <paramref name="cell"/> for a coin brick; takes it when it did.</summary>
    public static bool Take(RuleState s, int cell)
    {
        ulong bit = 1UL << cell;
        if ((s.CoinTargets & bit) == 0) return false;
        s.CoinTargets &= ~bit;
        return true;
    }
}
