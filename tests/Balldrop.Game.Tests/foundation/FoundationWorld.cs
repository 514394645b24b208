using Balldrop.Engine;

namespace Balldrop.Game.Tests;

/// <summary>Tests that drive a scene and the process-wide engine log run one at a time, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FoundationSceneCollection
{
    public const string Name = "foundation scene";
}

/// <summary>A fresh headless scene and loop, with the engine log captured while it lives.</summary>
public sealed class FoundationWorld : IDisposable
{
    private readonly Action<LogLevel, string> previousSink;
    private readonly LogLevel previousLevel;

    public FoundationWorld(float frameTime = 1f / 60f)
    {
        previousSink = EngineLog.Sink;
        previousLevel = EngineLog.MinimumLevel;
        EngineLog.Sink = (_, line) => Log.Add(line);
        EngineLog.MinimumLevel = LogLevel.Info;
        Scene = new Scene { RethrowExceptions = true };
        Scene.Current = Scene;
        Backend = new HeadlessBackend { FrameTime = frameTime };
        Loop = new GameLoop(Scene, Backend);
    }

    public Scene Scene { get; }
    public HeadlessBackend Backend { get; }
    public GameLoop Loop { get; }
    public List<string> Log { get; } = [];

    public void Frames(int count) => Loop.RunFrames(count);

    public void Dispose()
    {
        // Destroy what the test built, so observers it registered on the process-wide bus fall away.
        foreach (var child in Scene.Root.Children.ToArray()) child.Destroy();
        Loop.RunFrame();
        EngineLog.Sink = previousSink;
        EngineLog.MinimumLevel = previousLevel;
    }
}
