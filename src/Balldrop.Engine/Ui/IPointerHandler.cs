using System.Numerics;

namespace Balldrop.Engine;

/// <summary>
/// Implemented by components that react to taps. A tap goes to the topmost raycast target under the pointer,
/// then to the nearest handler on that node or its ancestors. Positions are in canvas units.
/// </summary>
public interface IPointerHandler
{
    /// <summary>The pointer went down on this handler's target.</summary>
    void OnPointerDown(Vector2 position);

    /// <summary>The pointer that went down on this handler was released (anywhere) or turned into a scroll drag.</summary>
    void OnPointerUp(Vector2 position);

    /// <summary>Pressed and released on the same handler without dragging.</summary>
    void OnPointerClick(Vector2 position);
}
