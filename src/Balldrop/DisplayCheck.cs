namespace Balldrop;

/// <summary>
/// On Linux raylib aborts the process when it cannot reach a display server, so the executable asks
/// first and explains instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when one can be tried.</summary>
    public static string? Problem(bool isLinux, Func<string, string?> environment)
    {
        if (!isLinux)
            return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run in a desktop session, under xvfb-run, or with --headless)";
    }
}
