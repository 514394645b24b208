namespace Balldrop.Server.Tests;

/// <summary>A server clock the tests move by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Current { get; set; } = start;

    public long Now => Current.ToUnixTimeSeconds();

    public override DateTimeOffset GetUtcNow() => Current;

    public void Advance(TimeSpan by) => Current += by;
}
