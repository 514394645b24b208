namespace Balldrop.Engine;

/// <summary>
/// Schedules frame starts on absolute deadlines, one period apart, so a frame that starts late shortens the
/// wait for the next ones and the average rate is the cap exactly. Once more than <see cref="MaxPeriodsBehind"/>
/// periods behind (a stall, a suspended window), it starts a new schedule instead of a long burst of frames.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How many periods the frames may fall behind their deadlines and still catch up.</summary>
    public const int MaxPeriodsBehind = 4;

    private readonly long _frequency;
    private long _deadline;

    /// <param name="frequency">Clock ticks per second.</param>
    /// <param name="now">The clock's current tick: the first deadline's reference.</param>
    public FramePacer(long frequency, long now)
    {
        _frequency = frequency;
        _deadline = now;
    }

    /// <summary>The tick at which the next frame should start, at <paramref name="cap"/> frames a second (0: now).</summary>
    public long NextStart(long now, int cap)
    {
        if (cap <= 0)
            return _deadline = now;
        long period = _frequency / cap;
        long next = _deadline + period;
        if (now - next > MaxPeriodsBehind * period)
            next = now;
        return _deadline = next;
    }
}
