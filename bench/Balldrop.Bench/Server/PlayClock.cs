namespace Balldrop.Bench;

/// <summary>
/// The load run's server clock: the wall clock, moved ahead whenever a load player's next sync covers more play
/// than the server time since its last sync allows. The server then sees each player play at an honest pace while
/// the run sends syncs as fast as the server takes them; the requests' timestamps stay on the wall clock
/// (<see cref="Balldrop.Server.GameServerOptions.RequestClock"/>).
/// </summary>
public sealed class PlayClock : TimeProvider
{
    private long _aheadTicks;

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow().AddTicks(Volatile.Read(ref _aheadTicks));

    /// <summary>Server time in Unix seconds.</summary>
    public long Now => GetUtcNow().ToUnixTimeSeconds();

    /// <summary>How far the clock runs ahead of the wall.</summary>
    public TimeSpan Ahead => TimeSpan.FromTicks(Volatile.Read(ref _aheadTicks));

    /// <summary>Moves the clock to at least <paramref name="unixSeconds"/>; it never goes back.</summary>
    public void AdvanceTo(long unixSeconds)
    {
        long wanted = DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcTicks - System.GetUtcNow().UtcTicks;
        for (long ahead = Volatile.Read(ref _aheadTicks); wanted > ahead; ahead = Volatile.Read(ref _aheadTicks))
        {
            if (Interlocked.CompareExchange(ref _aheadTicks, wanted, ahead) == ahead) return;
        }
    }
}
