namespace Balldrop.Server;

/// <summary>A player's turn taken with <see cref="GameStore.LockPlayerAsync"/>; disposing it (once or more) gives it back.</summary>
internal sealed class PlayerTurn(SemaphoreSlim gate) : IDisposable
{
    private SemaphoreSlim? _gate = gate;

    public void Dispose() => Interlocked.Exchange(ref _gate, null)?.Release();
}
