namespace Balldrop.Rules;

/// <summary>
/// The ball clock: one ball regrows every <see cref="Cd"/> seconds up to <see cref="Max"/>; balls
/// granted above the cap are extra balls, held apart and spent first. The count is derived from the
/// clock's anchor (server seconds) and the extra balls, never stored.
/// </summary>
public static class BallClock
{
    public const int Max = 30;
    public const int Cd = 600;

    /// <summary>
    /// Balls held at <paramref name="now"/>: <see cref="Max"/> plus the extra balls when any are held, else one
    /// per <see cref="Cd"/> since the anchor, up to <see cref="Max"/>. An anchor a full period or more in the
    /// future is reset to now (0 balls); <paramref name="anchor"/> is updated then.
    /// </summary>
    public static int Count(ref long anchor, int extra, long now, out bool reset)
    {
        reset = false;
        if (extra > 0) return Max + extra;
        long d = now - anchor;
        if (d <= -Cd)
        {
            anchor = now;
            reset = true;
            return 0;
        }
        return (int)Math.Clamp(d / Cd, 0, Max);
    }

    /// <summary>Balls held at <paramref name="now"/>, without resetting a future anchor.</summary>
    public static int Count(long anchor, int extra, long now) => Count(ref anchor, extra, now, out _);

    /// <summary>Seconds until the next ball for a clock holding <paramref name="count"/>; −1 when full.</summary>
    public static int NextBallTime(long anchor, int count, long now) =>
        count >= Max ? -1 : (int)(Cd - (now - anchor) % Cd);

    /// <summary>Spends one ball: an extra ball first; else the clock, which after a long full spell holds exactly one less than full.</summary>
    public static void Cost(ref long anchor, ref int extra, long now)
    {
        if (extra > 0) extra--;
        else if (anchor < now - (long)Max * Cd) anchor = now - (long)(Max - 1) * Cd;
        else anchor += Cd;
    }

    /// <summary>
    /// How a grant of <paramref name="amount"/> balls to a clock holding <paramref name="count"/> splits:
    /// onto the clock up to the cap, the rest as extra balls.
    /// </summary>
    private static (int Normal, int Extra) Split(int count, int amount) =>
        count >= Max ? (0, amount)
        : count + amount <= Max ? (amount, 0)
        : (Max - count, count + amount - Max);

    /// <summary>
    /// Grants <paramref name="amount"/> balls to a clock holding <paramref name="count"/>: the anchor moves back
    /// for the balls that go onto the clock, the rest become extra balls. Returns the split, for the journal.
    /// </summary>
    public static (int Normal, int Extra) Add(ref long anchor, ref int extra, int count, int amount)
    {
        var split = Split(count, amount);
        anchor -= (long)split.Normal * Cd;
        extra += split.Extra;
        return split;
    }

    /// <summary>
    /// What the clock is worth at <paramref name="now"/> in ball-seconds: extra balls count whole, a
    /// regrowing clock counts the time it has gathered, capped at a full clock.
    /// </summary>
    public static long Worth(long anchor, int extra, long now)
    {
        if (extra > 0) return (long)(Max + extra) * Cd;
        return Math.Clamp(now - anchor, 0, (long)Max * Cd);
    }

    /// <summary>
    /// Most balls an advertised refill may grant while <paramref name="refillsLeft"/> refills are left today: a full
    /// clock's worth, and 5 more for every 5 refills already used.
    /// </summary>
    public static int RefillBalls(int refillsLeft)
    {
        int used = Math.Max(0, DailyLimits.BallRefills - refillsLeft);
        return used - used % 5 + Max;
    }
}
