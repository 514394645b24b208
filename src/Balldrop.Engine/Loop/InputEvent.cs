namespace Balldrop.Engine;

/// <summary>One backend event; pointer positions are window pixels (origin top-left, y down).</summary>
public readonly record struct InputEvent(InputEventKind Kind, float X = 0, float Y = 0, int Width = 0, int Height = 0)
{
    /// <summary>A press at a window pixel.</summary>
    public static InputEvent Down(float x, float y) => new(InputEventKind.PointerDown, x, y);

    /// <summary>A release at a window pixel.</summary>
    public static InputEvent Up(float x, float y) => new(InputEventKind.PointerUp, x, y);

    /// <summary>A move to a window pixel.</summary>
    public static InputEvent Move(float x, float y) => new(InputEventKind.PointerMove, x, y);

    /// <summary>A character typed on the keyboard ('\b' erases one).</summary>
    public static InputEvent Type(char c) => new(InputEventKind.Typed, Width: c);

    /// <summary>A new window size.</summary>
    public static InputEvent Resize(int width, int height) => new(InputEventKind.Resized, Width: width, Height: height);
}
