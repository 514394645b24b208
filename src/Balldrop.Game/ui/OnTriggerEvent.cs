using System;
using System.Collections.Generic;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>Relays pointer events of its node to listener lists; an empty list is not invoked.</summary>
public class OnTriggerEvent : Component
{
    public readonly List<Action> onBeginDrag = new List<Action>();
    public readonly List<Action> onDrag = new List<Action>();
    public readonly List<Action> onEndDrag = new List<Action>();
    public readonly List<Action> onPointerClick = new List<Action>();
    public readonly List<Action> onPointerUp = new List<Action>();

    public void OnBeginDrag() => Invoke(onBeginDrag);
    public void OnDrag() => Invoke(onDrag);
    public void OnEndDrag() => Invoke(onEndDrag);
    public void OnPointerClick() => Invoke(onPointerClick);
    public void OnPointerUp() => Invoke(onPointerUp);

    static void Invoke(List<Action> listeners)
    {
        if (listeners.Count == 0) return;
        // A listener may add or remove listeners (a panel closing itself); walk a copy.
        foreach (Action a in listeners.ToArray()) a();
    }
}
