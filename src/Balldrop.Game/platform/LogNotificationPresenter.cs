using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>Where no notification service is reachable: a reminder that fires is only logged.</summary>
public sealed class LogNotificationPresenter : INotificationPresenter
{
    public void Show(LocalNotification notification) =>
        EngineLog.Info($"notification {notification.Id}: {notification.Title} / {notification.Text}");
}
