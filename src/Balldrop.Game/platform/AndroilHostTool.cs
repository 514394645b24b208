using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The host side the game talks to. The executable installs it at start-up on the game's thread; until then
/// (and on any other thread, such as a test's) a desktop host with the current scene's prefs answers.
/// </summary>
public static class AndroilHostTool
{
    [ThreadStatic] private static IAndroilHostTool? current;

    public static IAndroilHostTool Current
    {
        get => current ??= new DesktopHostTool(Scene.Current?.Prefs ?? new MemoryPrefs(), dataDir: null);
        set => current = value;
    }
}
