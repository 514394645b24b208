/*
 * Shows fired notifications as desktop pop-ups over D-Bus. Create connects, checks that a
 * notification service is running or can be started, and otherwise returns a presenter that only
 * logs. Show sends one Notify call, blocks until the reply, and stores the id the service
 * returned, so the next Show for the same notification can replace the earlier pop-up. The lock
 * guards only that id map, since Show runs off the game's thread.
 */
using Balldrop.Engine;
using Tmds.DBus.Protocol;

namespace Balldrop.Game;

/// <summary>
/// Shows notifications through the desktop's notification service (org.freedesktop.Notifications on the
/// session bus). A reminder that fires again replaces the one it showed before, so each id shows once.
/// </summary>
public sealed class FreedesktopNotificationPresenter : INotificationPresenter, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Balldrop";

    private readonly DBusConnection connection;
    /// <summary>
    /// Maps the game's notification id to the id the service last returned for it.
    /// </summary>
    private readonly Dictionary<int, uint> shown = new();
    private readonly object gate = new();

    private FreedesktopNotificationPresenter(DBusConnection connection) => this.connection = connection;

    /// <summary>
    /// The presenter on the session bus at <paramref name="address"/> when it answers and runs a notification
    /// service; else a presenter that only logs. Never throws: a desktop without a bus still plays.
    /// </summary>
    public static INotificationPresenter Create(string? address)
    {
        if (string.IsNullOrEmpty(address)) return new LogNotificationPresenter();
        DBusConnection? connection = null;
        try
        {
            connection = new DBusConnection(address);
            var connect = connection.ConnectAsync().AsTask();
            // Blocks the caller for up to two seconds; a failed connection surfaces here as an
            // AggregateException, which the catch below turns into the logging presenter.
            if (!connect.Wait(TimeSpan.FromSeconds(2))) throw new TimeoutException("the session bus did not answer");
            var names = connection.ListServicesAsync();
            // Since && binds tighter than ||, this throws when the name list times out, or when
            // the service is neither running nor activatable.
            if (!names.Wait(TimeSpan.FromSeconds(2)) || !names.Result.Contains(Service) && !Activatable(connection))
                throw new InvalidOperationException("no notification service on the session bus");
            return new FreedesktopNotificationPresenter(connection);
        }
        catch (Exception e) when (e is AggregateException or DBusExceptionBase or DBusConnectFailedException or TimeoutException or InvalidOperationException
                                      or ArgumentException or IOException or System.Net.Sockets.SocketException)
        {
            connection?.Dispose();
            EngineLog.Info("notifications: no desktop notification service (" + e.GetBaseException().Message + "); reminders are logged");
            return new LogNotificationPresenter();
        }
    }

    /// <summary>
    /// A service that is not running yet still counts if the bus can start it on the first call; a
    /// timeout counts as no.
    /// </summary>
    private static bool Activatable(DBusConnection connection)
    {
        var names = connection.CallMethodAsync(ListActivatable(connection), static (m, _) => m.GetBodyReader().ReadArrayOfString());
        return names.Wait(TimeSpan.FromSeconds(2)) && names.Result.Contains(Service);
    }

    private static MessageBuffer ListActivatable(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus",
            @interface: "org.freedesktop.DBus", member: "ListActivatableNames");
        return writer.CreateMessage();
    }

    public void Show(LocalNotification notification)
    {
        uint replaces;
        // An id not shown before leaves replaces at 0, which asks for a new pop-up. If the service
        // answers 7, the next Show of that id sends 7.
        lock (gate) shown.TryGetValue(notification.Id, out replaces);
        try
        {
            var call = connection.CallMethodAsync(Notify(notification, replaces), static (m, _) => m.GetBodyReader().ReadUInt32());
            // Waits outside the lock, so a slow service does not hold up another Show at the map.
            if (!call.Wait(TimeSpan.FromSeconds(5))) throw new TimeoutException("the notification service did not answer");
            lock (gate) shown[notification.Id] = call.Result;
        }
        catch (Exception e) when (e is AggregateException or DBusExceptionBase or TimeoutException or ObjectDisposedException)
        {
            // A failed call keeps the previously stored id for the next attempt.
            EngineLog.Warning($"notifications: {notification.Id} could not be shown ({e.GetBaseException().Message})");
        }
    }

    private MessageBuffer Notify(LocalNotification n, uint replaces)
    {
        using var writer = connection.GetMessageWriter();
        // The writes below must follow this signature in order: name, replaced id, icon, title,
        // body, actions, hints, timeout.
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(AppName);
        writer.WriteUInt32(replaces);
        writer.WriteString("");
        writer.WriteString(n.Title);
        writer.WriteString(n.Text);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        // Urgency 2 is the critical level.
        writer.WriteVariantByte(2);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("resident");
        writer.WriteVariantBool(!n.ShouldAutoCancel);
        writer.WriteDictionaryEnd(hints);
        // A timeout of -1 leaves the expiry to the service.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    public void Dispose() => connection.Dispose();
}
