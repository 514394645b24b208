namespace Balldrop.Game;

/// <summary>Starts the host's own notification service: initialised with the host once, then started on each call.</summary>
public static class NotificationImmortal
{
    private static immortalNotification? instance;

    /// <summary>The host's notification instance once it was made.</summary>
    public static immortalNotification? Instance => instance;

    public static void StartNotification()
    {
        if (instance is null)
        {
            instance = immortalNotification.GetInstance();
            instance.initialization(AndroilHostTool.Current);
        }

        instance.startSentNotification();
    }
}
