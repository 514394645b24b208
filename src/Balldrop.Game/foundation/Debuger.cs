namespace Balldrop.Game;

/// <summary>The debug log: forwards to the engine log only while <see cref="EnableLog"/> is set.</summary>
public static class Debuger
{
    public static bool EnableLog;

    public static void Log(string message, object? context = null)
    {
        if (EnableLog) Console.WriteLine(message);
    }

    public static void LogWarning(string message, object? context = null)
    {
        if (EnableLog) Console.WriteLine(message);
    }

    public static void LogError(string message, object? context = null)
    {
        if (EnableLog) Console.Error.WriteLine(message);
    }
}
