using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The one host node "Global" that every service and the host callbacks hang on.</summary>
public static class GlobalObject
{
    public const string Name = "Global";

    /// <summary>The live "Global" node of the current scene, created (under the root) when there is none.</summary>
    public static Node Get()
    {
        var scene = Scene.Current ?? throw new InvalidOperationException("No current scene: services need a scene to live in.");
        // The root is never unloaded, so a node under it lives as long as the process.
        return scene.FindByName(Name, includeInactive: true) ?? scene.CreateNode(Name);
    }
}
