using System.Numerics;

namespace Balldrop.Engine;

/// <summary>
/// Calls its click listeners when a tap is pressed and released on a raycast target of its node or its children.
/// A button that is not interactable still claims the tap but does nothing.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    /// <summary>Listeners called on a click.</summary>
    public ClickEvent OnClick { get; } = new();

    /// <summary>Whether clicks reach the listeners.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while a pointer is held down on the button.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Clicks the button as a tap would (when interactable and active).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    void IPointerHandler.OnPointerDown(Vector2 position) => IsPressed = true;

    void IPointerHandler.OnPointerUp(Vector2 position) => IsPressed = false;

    void IPointerHandler.OnPointerClick(Vector2 position) => Click();
}
