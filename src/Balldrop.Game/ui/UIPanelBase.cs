using System.Collections.Generic;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Base of every full screen and dialog. The node exists from the start and is only switched on and off
/// by <see cref="UIPanelManager"/>; the three flags come from the scene data.
/// </summary>
public class UIPanelBase : Component
{
    /// <summary>While open, play is paused (time scale 0).</summary>
    public bool stop_game = true;
    /// <summary>While open, the frame decorations are drawn in front.</summary>
    public bool show_adps = true;
    /// <summary>On opening, the panel moves to the last sibling place, above the other panels.</summary>
    public bool show_tops = true;

    public readonly Dictionary<string, OnTriggerEvent> items = new Dictionary<string, OnTriggerEvent>();

    public override void Awake() => Init();

    /// <summary>Registers every pointer-event relay of the subtree by node name; the first one of a name wins.</summary>
    public virtual void Init() => Collect(Node);

    void Collect(Node node)
    {
        OnTriggerEvent? trigger = node.GetComponent<OnTriggerEvent>();
        if (trigger != null) items.TryAdd(node.Name, trigger);
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i));
    }

    public OnTriggerEvent? GetTrigger(string name) => items.TryGetValue(name, out var t) ? t : null;

    /// <summary>Called each time the panel is shown.</summary>
    public virtual void OnOpenUI() { }
}
