namespace Balldrop.Game;

/// <summary>Shows a notification that fired; called off the game's thread.</summary>
public interface INotificationPresenter
{
    void Show(LocalNotification notification);
}
