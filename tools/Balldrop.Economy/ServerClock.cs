using System.Diagnostics;

namespace Balldrop.Economy;

/// <summary>
/// The simulation server's clock: from a fixed start it runs <see cref="Factor"/> times as fast as the wall, so that the
/// server time between a player's syncs keeps up with the game time a headless player plays in it. Timers and
/// timestamps stay on the wall.
/// </summary>
public sealed class ServerClock(DateTimeOffset start, double factor) : TimeProvider
{
    private readonly long _started = Stopwatch.GetTimestamp();

    public DateTimeOffset Start => start;
    public double Factor => factor;

    public override DateTimeOffset GetUtcNow() => start + Stopwatch.GetElapsedTime(_started) * factor;
}
