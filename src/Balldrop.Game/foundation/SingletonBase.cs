using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Base of every long-lived service: one instance per type, created on first use as a component of the
/// "Global" node, then kept for the life of the process. Creation order is therefore the order of first use.
/// A service belongs to the scene it was made in, which like <see cref="Scene.Current"/> is kept per thread:
/// the game has one scene on its main thread for its whole run, and when another scene becomes current (a
/// test's fresh scene) the next use makes a fresh service there.
/// </summary>
public abstract class SingletonBase<T> : Component where T : SingletonBase<T>, new()
{
    [ThreadStatic] private static T? mInstance;
    [ThreadStatic] private static Scene? mScene;
    [ThreadStatic] private static Node? global;

    /// <summary>The host node the instance is attached to.</summary>
    public static Node? mGlobal
    {
        get => global;
        set => global = value;
    }

    /// <summary>The instance; created on the first call, a plain read afterwards.</summary>
    public static T Shared() => mInstance is not null && ReferenceEquals(mScene, Scene.Current) ? mInstance : Create();

    /// <summary>One-time set-up, run right after the instance is stored (so it may call <see cref="Shared"/> itself).</summary>
    public virtual void SuperInit()
    {
    }

    private static T Create()
    {
        var host = GlobalObject.Get();
        // Stored before it is attached, so an Awake that asks for the service gets this instance too.
        var instance = new T();
        mInstance = instance;
        mScene = host.Scene;
        host.AddComponent(instance);
        mGlobal = host;
        instance.SuperInit();
        return instance;
    }
}
