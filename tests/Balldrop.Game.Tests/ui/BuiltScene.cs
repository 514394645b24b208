using Balldrop.Engine;

namespace Balldrop.Game.Tests;

/// <summary>
/// The whole scene as the game builds it (login screen, dialogs and board), not run. Disposing destroys it, so
/// the singletons it registered (the login manager, the widgets) do not outlive the test.
/// </summary>
public sealed class BuiltScene : IDisposable
{
    readonly bool _logging = DebugLog.EnableLog;
    readonly LogLevel _level = EngineLog.MinimumLevel;

    public BuiltScene()
    {
        Scene = new Scene();
        Scene.Current = Scene;
        LoginSceneTool.Build(Scene);
        BoardSceneTool.Build(Scene);
        // The login screen sets the logging of the run; the other tests of this process keep theirs.
        DebugLog.EnableLog = _logging;
        EngineLog.MinimumLevel = _level;
    }

    public Scene Scene { get; }

    public void Dispose()
    {
        foreach (Node child in Scene.Root.Children.ToArray()) child.Destroy();
        new GameLoop(Scene, new HeadlessBackend()).RunFrame();
        DebugLog.EnableLog = _logging;
        EngineLog.MinimumLevel = _level;
        if (Scene.Current == Scene) Scene.Current = null!;
    }
}
