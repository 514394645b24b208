namespace Balldrop.Engine.Raylib;

/// <summary>
/// The window's opening size on a given monitor: the asked-for size when it fits, else that size scaled down,
/// keeping its shape, until it fits with room left for the window's title bar, so the whole board is in view.
/// </summary>
public static class WindowFit
{
    /// <summary>Pixels kept free above and below the window for its title bar and a panel.</summary>
    public const int Margin = 48;

    /// <summary>The size to open at; the asked-for size when the monitor's size is unknown (0 or less).</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        int roomWidth = monitorWidth, roomHeight = Math.Max(1, monitorHeight - Margin);
        if (width <= roomWidth && height <= roomHeight) return (width, height);
        double scale = Math.Min((double)roomWidth / width, (double)roomHeight / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }
}
