using System.Collections.Concurrent;
using System.Reflection;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Delivers a host callback by name: every component of the target node that has an instance method with that
/// name taking one text argument is called with it. Method look-ups are cached per component type.
/// </summary>
public static class HostMessenger
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>Calls <paramref name="method"/>(<paramref name="argument"/>) on the node's components; returns how many took it.</summary>
    public static int Send(Node target, string method, string argument)
    {
        var delivered = 0;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            var m = Find(component.GetType(), method);
            if (m is null) continue;
            m.Invoke(component, [argument]);
            delivered++;
        }

        if (delivered == 0) EngineLog.Warning("Host callback " + method + " found no receiver on " + target.Name + ".");
        return delivered;
    }

    private static MethodInfo? Find(Type type, string method)
    {
        return Methods.GetOrAdd((type, method), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(string)]));
    }
}
