using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>Owner of the delays that belong to no particular component; it lives on the "Global" node.</summary>
internal sealed class DelayRunner : Component
{
    [ThreadStatic] private static DelayRunner? current;

    public static DelayRunner Get()
    {
        if (current is { IsDestroyed: false } && current.Node.Scene == Scene.Current) return current;
        var global = GlobalObject.Get();
        current = global.GetComponent<DelayRunner>() ?? global.AddComponent<DelayRunner>();
        return current;
    }
}
