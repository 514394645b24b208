using System.Runtime.InteropServices;
using Balldrop.Engine;

namespace Balldrop;

/// <summary>
/// Turns SIGINT (Ctrl+C) and SIGTERM into a quit request of the game loop, so that they end the game as
/// closing the window does: quit handlers, the last sync, the server stopped, a normal exit. A signal that
/// arrives before the loop exists is kept and ends the loop as soon as it is attached.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;
    private volatile GameLoop? _loop;
    private volatile bool _received;

    public QuitSignals()
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    /// <summary>True once a quit signal arrived.</summary>
    public bool Received => _received;

    /// <summary>Sends this and every later signal to <paramref name="loop"/>.</summary>
    public void Attach(GameLoop loop)
    {
        _loop = loop;
        if (_received)
            loop.RequestQuit();
    }

    // Runs on a thread of its own: the loop picks the request up at the end of its frame.
    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _received = true;
        _loop?.RequestQuit();
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }
}
