namespace Balldrop.Game;

/// <summary>
/// The platform's local notifications: reminders scheduled by id that fire while the game is out of focus.
/// Scheduling an id that is pending replaces it, so an id is never pending twice.
/// </summary>
public interface ILocalNotificationService
{
    void RegisterChannel(NotificationChannel channel);

    void Schedule(LocalNotification notification);

    void Cancel(int id);

    void CancelAll();

    /// <summary>The ids pending now, in ascending order.</summary>
    IReadOnlyList<int> PendingIds { get; }

    /// <summary>Takes the next notification that fired since the last call, if any (read on the game's thread).</summary>
    bool TryTakeReceived(out LocalNotification notification);
}
