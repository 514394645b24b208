namespace Balldrop.Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    /// <summary>Informational line.</summary>
    Info,
    /// <summary>Something unexpected that the engine recovered from.</summary>
    Warning,
    /// <summary>A failure.</summary>
    Error,
}

/// <summary>The engine's log. Lines go to <see cref="Sink"/>, which writes to the console unless the executable replaces it.</summary>
public static class EngineLog
{
    /// <summary>Receives every line; set by the executable (file, test capture, ...). Never null.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = ConsoleSink;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Logs an informational line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Receives every exception the engine caught only to keep running (a component's update, an HTTP completion),
    /// after it was logged as an error; the error lines themselves also carry failures that are no exceptions.
    /// </summary>
    public static event Action<string, Exception>? ExceptionCaught;

    /// <summary>Logs an exception caught to keep running as an error, and passes it to <see cref="ExceptionCaught"/>.</summary>
    public static void Exception(string context, Exception ex)
    {
        Error($"{context}: {ex}");
        ExceptionCaught?.Invoke(context, ex);
    }

    /// <summary>Logs a line at the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        Sink(level, message);
    }

    /// <summary>The default sink: errors and warnings to standard error, the rest to standard output.</summary>
    public static void ConsoleSink(LogLevel level, string message)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(message);
        else Console.Error.WriteLine((level == LogLevel.Error ? "error: " : "warning: ") + message);
    }
}
