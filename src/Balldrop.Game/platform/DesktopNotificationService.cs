namespace Balldrop.Game;

/// <summary>
/// Local notifications kept by the game process itself: one timer per pending id, on the given clock, that
/// hands the notification to the presenter when it fires and starts again for its repeat interval. The timers
/// run off the game's thread, so a reminder fires while the game is minimised or paused.
/// </summary>
public sealed class DesktopNotificationService(INotificationPresenter presenter, TimeProvider time) : ILocalNotificationService, IDisposable
{
    private readonly object gate = new();
    private readonly SortedDictionary<int, Pending> pending = new();
    private readonly Queue<LocalNotification> received = new();
    private readonly List<NotificationChannel> channels = [];

    public INotificationPresenter Presenter { get; } = presenter;

    public IReadOnlyList<NotificationChannel> Channels
    {
        get { lock (gate) return channels.ToArray(); }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (gate)
        {
            channels.RemoveAll(c => c.Id == channel.Id);
            channels.Add(channel);
        }
    }

    public void Schedule(LocalNotification notification)
    {
        var due = notification.FireTime - time.GetLocalNow().DateTime;
        if (due < TimeSpan.Zero) due = TimeSpan.Zero;
        var period = notification.RepeatInterval ?? Timeout.InfiniteTimeSpan;
        lock (gate)
        {
            if (pending.Remove(notification.Id, out var old)) old.Timer?.Dispose();
            var entry = new Pending(notification);
            pending[notification.Id] = entry;
            entry.Timer = time.CreateTimer(_ => Fire(entry), null, due, period);
        }
    }

    public void Cancel(int id)
    {
        lock (gate)
        {
            if (pending.Remove(id, out var entry)) entry.Timer?.Dispose();
        }
    }

    public void CancelAll()
    {
        lock (gate)
        {
            foreach (var entry in pending.Values) entry.Timer?.Dispose();
            pending.Clear();
        }
    }

    public IReadOnlyList<int> PendingIds
    {
        get { lock (gate) return pending.Keys.ToArray(); }
    }

    public bool TryTakeReceived(out LocalNotification notification)
    {
        lock (gate) return received.TryDequeue(out notification!);
    }

    private void Fire(Pending entry)
    {
        var notification = entry.Notification;
        lock (gate)
        {
            // A timer cancelled or replaced while its callback was already on its way does not fire any more.
            if (!pending.TryGetValue(notification.Id, out var current) || !ReferenceEquals(current, entry)) return;
            if (notification.RepeatInterval is null) pending.Remove(notification.Id);
            received.Enqueue(notification);
        }

        Presenter.Show(notification);
    }

    private sealed class Pending(LocalNotification notification)
    {
        public LocalNotification Notification { get; } = notification;
        public ITimer? Timer { get; set; }
    }

    public void Dispose() => CancelAll();
}
