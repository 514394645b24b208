using System.Numerics;

namespace Balldrop.Engine;

/// <summary>
/// Maps the reference canvas (1080 x 1920 units, origin at the centre, y up) onto the window, scaled by height:
/// one canvas unit is WindowHeight / 1920 pixels and the canvas is centred horizontally.
/// </summary>
public sealed class Canvas
{
    /// <summary>The reference resolution the layout is made for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Window width in pixels (set by the loop from the backend).</summary>
    public int WindowWidth { get; internal set; } = 1080;

    /// <summary>Window height in pixels.</summary>
    public int WindowHeight { get; internal set; } = 1920;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => WindowHeight <= 0 ? 1f : WindowHeight / ReferenceResolution.Y;

    /// <summary>The visible canvas area in canvas units (width follows the window's aspect).</summary>
    public Vector2 VisibleSize => new(WindowWidth / Scale, ReferenceResolution.Y);

    /// <summary>Converts a window pixel (origin top-left, y down) to canvas units (origin centre, y up).</summary>
    public Vector2 WindowToCanvas(Vector2 pixel)
    {
        float s = Scale;
        return new Vector2((pixel.X - WindowWidth * 0.5f) / s, (WindowHeight * 0.5f - pixel.Y) / s);
    }

    /// <summary>Converts canvas units to a window pixel.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas)
    {
        float s = Scale;
        return new Vector2(canvas.X * s + WindowWidth * 0.5f, WindowHeight * 0.5f - canvas.Y * s);
    }

    /// <summary>Sets the window size (the loop does this from the backend's resize events).</summary>
    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
    }
}
