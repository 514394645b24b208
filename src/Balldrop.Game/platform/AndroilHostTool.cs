using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The host side the game talks to. The executable installs it at start-up; until then a desktop host with in-memory prefs answers.</summary>
public static class AndroilHostTool
{
    private static IAndroilHostTool? current;

    public static IAndroilHostTool Current
    {
        get => current ??= new DesktopHostTool(Scene.Current?.Prefs ?? new MemoryPrefs(), dataDir: null);
        set => current = value;
    }
}
