using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The debug log: forwards to the engine log only while <see cref="EnableLog"/> is set (off in shipped builds).</summary>
public static class DebugLog
{
    public static bool EnableLog;

    public static void Log(string message, object? context = null)
    {
        if (EnableLog) EngineLog.Info(WithContext(message, context));
    }

    public static void LogWarning(string message, object? context = null)
    {
        if (EnableLog) EngineLog.Warning(WithContext(message, context));
    }

    public static void LogError(string message, object? context = null)
    {
        if (EnableLog) EngineLog.Error(WithContext(message, context));
    }

    private static string WithContext(string message, object? context) =>
        context is null ? message : message + " (" + context + ")";
}
