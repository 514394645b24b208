namespace Balldrop.Game;

// Log lines about refusals and odd input: a line is joined only when the host keeps it, so a refused spin or hit
// during play makes no text.
public sealed partial class StateMachine
{
    private void Log(string message, string detail)
    {
        if (mHost.Logging) mHost.Log(message + detail);
    }

    private void LogWarning(string message, string detail)
    {
        if (mHost.Logging) mHost.LogWarning(message + detail);
    }

    private void LogWarning(string message, int value)
    {
        if (mHost.Logging) mHost.LogWarning(message + value);
    }

    private void LogError(string message, string detail)
    {
        if (mHost.Logging) mHost.LogError(message + detail);
    }

    private void LogError(string message, int value)
    {
        if (mHost.Logging) mHost.LogError(message + value);
    }
}
