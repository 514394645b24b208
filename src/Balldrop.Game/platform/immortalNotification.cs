namespace Balldrop.Game;

/// <summary>
/// The host's local-notification class: one instance, initialised with the host activity, then started once
/// when local notifications start. The desktop records both steps; scheduling is done by the game's own layer.
/// </summary>
public sealed class immortalNotification
{
    private static immortalNotification? instance;

    public static immortalNotification GetInstance() => instance ??= new immortalNotification();

    public object? Activity { get; private set; }

    public bool Initialized { get; private set; }

    public bool Started { get; private set; }

    public void initialization(object? activity)
    {
        Activity = activity;
        Initialized = true;
    }

    public void startSentNotification() => Started = true;
}
