namespace Balldrop;

/// <summary>Where the game keeps its prefs, server database and caches.</summary>
public static class DataFolder
{
    /// <summary>
    /// The folder chosen by <paramref name="option"/>, else <c>$XDG_DATA_HOME/balldrop</c>, else
    /// <c>~/.local/share/balldrop</c>. A relative XDG_DATA_HOME is ignored, as the XDG rules ask.
    /// </summary>
    public static string Resolve(string? option, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrEmpty(option))
            return Path.GetFullPath(option);
        var xdg = environment("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "balldrop");
    }

    /// <summary>
    /// Resolves the folder for this process and creates it. It holds the login token and the server's
    /// key, so a folder made here is readable by its owner only.
    /// </summary>
    public static string Prepare(string? option)
    {
        var path = Resolve(option, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
