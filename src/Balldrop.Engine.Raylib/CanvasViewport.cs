using System.Numerics;

namespace Balldrop.Engine.Raylib;

/// <summary>
/// Places the reference canvas in the window: scaled so its height fills the window's height and
/// centred, so a wide window shows bars at the sides and a narrow one cuts the sides off. Canvas
/// coordinates have their origin at the canvas centre with y up; window coordinates are pixels from
/// the top-left corner with y down.
/// </summary>
public readonly record struct CanvasViewport(Vector2 Reference, int WindowWidth, int WindowHeight)
{
    public float Scale => WindowHeight / Reference.Y;

    /// <summary>The canvas area in window pixels: left, top, width, height.</summary>
    public (float X, float Y, float Width, float Height) Area
    {
        get
        {
            var width = Reference.X * Scale;
            return ((WindowWidth - width) / 2, 0, width, WindowHeight);
        }
    }

    public Vector2 ToWindow(Vector2 canvas) =>
        new(WindowWidth / 2f + canvas.X * Scale, WindowHeight / 2f - canvas.Y * Scale);

    public Vector2 ToCanvas(Vector2 window) =>
        new((window.X - WindowWidth / 2f) / Scale, (WindowHeight / 2f - window.Y) / Scale);

    /// <summary>Whether a window pixel lies on the canvas rather than on a side bar.</summary>
    public bool Contains(Vector2 window)
    {
        var (x, _, width, _) = Area;
        return window.X >= x && window.X < x + width && window.Y >= 0 && window.Y < WindowHeight;
    }
}
