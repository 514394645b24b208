namespace Balldrop.Engine;

/// <summary>
/// Schedules frame starts on absolute deadlines, one period apart, so a frame that starts a little late
/// shortens the wait for the next and the average rate is the cap exactly. A frame that falls more than a
/// period behind starts a new schedule instead of running a burst of short frames to catch up.
/// </summary>
public sealed class FramePacer
{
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
        if (now - next > period)
            next = now;
        return _deadline = next;
    }
}
