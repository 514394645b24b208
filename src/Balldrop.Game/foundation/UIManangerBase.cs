using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Accessor of the panel manager. Every read searches the scene for the live manager, creating one on a new
/// "UIMananger" node when there is none; callers that need it often should keep the result.
/// </summary>
public abstract class UIManangerBase<T> : Component where T : UIManangerBase<T>, new()
{
    private static T? target;

    public static T Instance
    {
        get
        {
            var scene = Scene.Current ?? throw new InvalidOperationException("No current scene for the panel manager.");
            target = scene.FindObjectOfType<T>(includeInactive: true);
            if (target is null) target = scene.CreateNode("UIMananger").AddComponent<T>();
            return target;
        }
    }
}
