namespace Balldrop.Rules;

/// <summary>The hit multiplier: while its timer runs, 2–5 by the number of multipliers taken today.</summary>
public static class Multiplier
{
    public const int Max = 5;

    /// <summary>The multiplier that <paramref name="taken"/> multipliers give.</summary>
    public static int Ladder(int taken) => taken switch
    {
        <= 0 => 1,
        1 => 2,
        2 => 3,
        3 => 4,
        _ => Max,
    };

    /// <summary>The multiplier the state's counters give.</summary>
    public static int Of(RuleState s) => Ladder(s.DailyAdMultiple + s.DailyAdMultipleFree);

    /// <summary>The multiplier in effect: 1 unless the timer runs (or <paramref name="timerRunning"/> is not asked).</summary>
    public static int InEffect(RuleState s, bool timerRunning) => timerRunning ? Of(s) : 1;
}
