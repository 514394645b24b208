namespace Balldrop.Rules;

/// <summary>
/// The board's seeded random sequence: the value at a position is a mix of the player's board seed, the
/// position and the draw's kind, so neither side keeps a generator, only <see cref="RuleState.BoardDraws"/>.
/// The server deals the seed; a draw that is not the value at the next position is refused.
/// </summary>
public static class BoardRandom
{
    /// <summary>The value of a draw of <paramref name="kind"/> at <paramref name="position"/> of <paramref name="seed"/>'s sequence.</summary>
    public static ulong At(ulong seed, int position, BoardDraw kind)
    {
        ulong z = seed + ((ulong)position + 1) * 0x9E3779B97F4A7C15UL + (ulong)kind * 0xD1B54A32D192ED03UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// The <paramref name="step"/>-th value of a stream that one draw <paramref name="value"/> opens: shuffles and
    /// other multi-value choices take one draw and as many values from its stream as they need.
    /// </summary>
    public static ulong Then(ulong value, int step)
    {
        ulong z = value + ((ulong)step + 1) * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Shuffles <paramref name="items"/> with the stream of <paramref name="value"/> (Fisher–Yates).</summary>
    public static void Shuffle(Span<int> items, ulong value)
    {
        for (int i = items.Length - 1; i > 0; i--)
        {
            int j = (int)(Then(value, i) % (ulong)(i + 1));
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>The next draw of <paramref name="kind"/>, not taken.</summary>
    public static ulong Peek(RuleState s, BoardDraw kind) => At(s.BoardSeed, s.BoardDraws, kind);

    /// <summary>Takes the draw <see cref="Peek"/> gave.</summary>
    public static void Take(RuleState s) => s.BoardDraws++;
}
