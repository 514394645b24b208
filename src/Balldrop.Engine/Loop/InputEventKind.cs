namespace Balldrop.Engine;

/// <summary>What a backend reports between frames.</summary>
public enum InputEventKind
{
    /// <summary>Pointer pressed at (X, Y) window pixels.</summary>
    PointerDown,
    /// <summary>Pointer released at (X, Y).</summary>
    PointerUp,
    /// <summary>Pointer moved to (X, Y).</summary>
    PointerMove,
    /// <summary>The window lost the keyboard/input focus.</summary>
    FocusLost,
    /// <summary>The window got the focus back.</summary>
    FocusGained,
    /// <summary>The window was minimised.</summary>
    Minimized,
    /// <summary>The window was restored from minimised.</summary>
    Restored,
    /// <summary>The user asked to close the window.</summary>
    CloseRequested,
    /// <summary>The window now has size (Width, Height) pixels.</summary>
    Resized,
    /// <summary>A character typed on the keyboard, its code in Width; '\b' for the erase key.</summary>
    Typed,
}
