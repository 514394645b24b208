using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

/// <summary>Tests that read the static engine log run alone, so other tests' lines do not mix in.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineLogCollection
{
    public const string Name = "engine log";
}

/// <summary>Collects engine log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> _previous;

    public LogCapture()
    {
        _previous = EngineLog.Sink;
        EngineLog.Sink = (level, line) => { lock (Lines) Lines.Add((level, line)); };
    }

    public List<(LogLevel Level, string Line)> Lines { get; } = new();

    public void Dispose() => EngineLog.Sink = _previous;
}
