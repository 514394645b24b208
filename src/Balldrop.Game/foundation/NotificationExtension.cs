using System.Collections.Concurrent;
using System.Reflection;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The in-process event bus and the message names the game uses. An observer registered for a name offers a
/// method with exactly that name, taking a <see cref="Notification"/> (or nothing), or hands one out through
/// <see cref="INotificationHandlers"/>. Registering for a name without such a handler is a programming error:
/// it is logged as an error and, with <see cref="ThrowOnMissingHandler"/>, thrown. Handlers are bound once, at
/// registration, so a post allocates nothing. Handlers run synchronously, in registration order; a handler may post again, and that post is
/// delivered before the outer one returns. Destroyed observers are dropped after the walk that finds them.
/// </summary>
public static class NotificationExtension
{
    public static readonly string MSGT_UpdateCharge = "UpdateCharge";
    public static readonly string MSGT_UpdateBalance = "UpdateBalance";
    public static readonly string MSGT_UpdatePotSkill = "UpdatePotSkill";
    public static readonly string MSGT_UpdateSevenData = "UpdateSevenData";
    public static readonly string MSGT_UpdatePartyTimes = "UpdatePartyTimes";
    public static readonly string MSGT_UpdateChargeTimes = "UpdateChargeTimes";
    public static readonly string MSGT_UpdateMultipleTimes = "UpdateMultipleTimes";
    public static readonly string MSGT_UpdatePartyTimePress = "UpdatePartyTimePress";
    public static readonly string MSGT_UpdateSuperSlotsTimes = "UpdateSuperSlotsTimes";
    public static readonly string MSGT_WeChatSuccess = "WeChatSuccess";
    public static readonly string MSGT_WeChatFailure = "WeChatFailure";
    public static readonly string MSGT_OnCloseSlots = "OnCloseSlots";
    public static readonly string MSGT_OnSyncCompleted = "OnSyncCompleted";
    public static readonly string MSGT_OnLoginCompleted = "OnLoginCompleted";
    public static readonly string MSGT_OnRewardedVideoClosed = "OnRewardedVideoClosed";
    public static readonly string MSGT_ShowHomeUI = "ShowHomeUI";
    public static readonly string MSGT_ShowChargeExtraUI = "ShowChargeExtraUI";
    public static readonly string MSGT_HideChargeUI = "HideChargeUI";
    public static readonly string MSGT_BeginBagFloat = "BeginBagFloat";
    public static readonly string MSGT_ChangeMultiple = "ChangeMultiple";

    /// <summary>
    /// Whether registering for a name without a handler throws once the call's other names are registered.
    /// On in debug builds, so tests and debug sessions stop at the registration; otherwise only the error is logged.
    /// </summary>
#if DEBUG
    public static bool ThrowOnMissingHandler { get; set; } = true;
#else
    public static bool ThrowOnMissingHandler { get; set; }
#endif

    private readonly struct Entry(Component observer, Action<Notification> handler)
    {
        public readonly Component Observer = observer;
        public readonly Action<Notification> Handler = handler;
    }

    /// <summary>
    /// The registry of one thread. The game posts from its main thread only; keeping the registry per thread,
    /// like the current scene, lets tests with scenes of their own run side by side.
    /// </summary>
    private sealed class Bus
    {
        public readonly Dictionary<string, List<Entry>> Observers = new(StringComparer.Ordinal);

        // Walk buffers and records, one per nesting level of re-entrant posts, reused from post to post.
        public readonly List<Entry[]> WalkBuffers = [];
        public readonly List<Notification> Records = [];
        public int Depth;
    }

    [ThreadStatic] private static Bus? bus;

    // Handler methods by observer type and message name, looked up once per pair.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> HandlerMethods = new();

    private static Bus Current => bus ??= new Bus();

    public static void AddObserver(Component observer, params string?[] msgs)
    {
        ArgumentNullException.ThrowIfNull(observer);
        var observers = Current.Observers;
        string? missing = null;
        foreach (var msg in msgs)
        {
            if (string.IsNullOrEmpty(msg))
            {
                EngineLog.Warning("Null name specified for notification in AddObserver.");
                continue;
            }

            if (observers.TryGetValue(msg, out var list) && Contains(list, observer)) continue;
            var handler = BindHandler(observer, msg);
            if (handler is null)
            {
                var problem = MissingHandler(observer, msg);
                EngineLog.Error(problem);
                missing ??= problem;
                continue;
            }

            if (list is null)
            {
                list = [];
                observers[msg] = list;
            }

            list.Add(new Entry(observer, handler));
        }

        if (missing is not null && ThrowOnMissingHandler) throw new InvalidOperationException(missing);
    }

    private static string MissingHandler(Component observer, string msg)
    {
        var type = observer.GetType().Name;
        return $"{type} registered for \"{msg}\" but has no handler: no method void {msg}(Notification) or void {msg}() on {type}, and no {nameof(INotificationHandlers)} answer.";
    }

    // The line for a message nobody listens for, built once per message: timers post such messages every second.
    // Shared by every thread's bus, hence concurrent.
    private static readonly ConcurrentDictionary<string, string> UnheardLines = new(StringComparer.Ordinal);

    private static string UnheardLine(string msg) =>
        UnheardLines.GetOrAdd(msg, static m => "Notify list not found in PostNotification." + m);

    public static void PostNotification(Component? sender, string? msg, object? data = null)
    {
        if (string.IsNullOrEmpty(msg))
        {
            EngineLog.Warning("Null name sent to PostNotification.");
            return;
        }

        var state = Current;
        if (!state.Observers.TryGetValue(msg, out var list))
        {
            // Posting a message nobody listens for is routine (many screens are optional), so this
            // line shows only in debug sessions, where the log level is Info.
            if (EngineLog.MinimumLevel <= LogLevel.Info) EngineLog.Info(UnheardLine(msg));
            return;
        }

        var level = state.Depth++;
        try
        {
            // Walk a copy: handlers may register observers or post again while we walk.
            var count = list.Count;
            var walk = WalkBuffer(state, level, count);
            list.CopyTo(walk);
            var record = Record(state, level);
            record.sender = sender;
            record.name = msg;
            record.data = data;
            var sawDestroyed = false;
            for (var i = 0; i < count; i++)
            {
                var entry = walk[i];
                if (entry.Observer.IsDestroyed)
                {
                    sawDestroyed = true;
                    continue;
                }

                entry.Handler(record);
            }

            Array.Clear(walk, 0, count);
            record.sender = null;
            record.data = null;
            if (sawDestroyed) list.RemoveAll(static e => e.Observer.IsDestroyed);
        }
        finally
        {
            state.Depth--;
        }
    }

    /// <summary>How many observers are registered for a name (destroyed ones stay counted until a post drops them).</summary>
    internal static int ObserverCount(string msg) => Current.Observers.TryGetValue(msg, out var list) ? list.Count : 0;

    private static bool Contains(List<Entry> list, Component observer)
    {
        foreach (var e in list)
        {
            if (ReferenceEquals(e.Observer, observer)) return true;
        }

        return false;
    }

    private static Action<Notification>? BindHandler(Component observer, string msg)
    {
        if (observer is INotificationHandlers named && named.GetHandler(msg) is { } handler) return handler;
        var method = HandlerMethods.GetOrAdd((observer.GetType(), msg), static key => FindHandler(key.Item1, key.Item2));

        if (method is null) return null;
        if (method.GetParameters().Length == 1) return method.CreateDelegate<Action<Notification>>(observer);
        var call = method.CreateDelegate<Action>(observer);
        return _ => call();
    }

    private static MethodInfo? FindHandler(Type type, string msg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != msg || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(typeof(Notification)))) return m;
            }
        }

        return null;
    }

    private static Entry[] WalkBuffer(Bus state, int level, int count)
    {
        var buffers = state.WalkBuffers;
        while (buffers.Count <= level) buffers.Add(new Entry[Math.Max(8, count)]);
        var buffer = buffers[level];
        if (buffer.Length < count)
        {
            buffer = new Entry[Math.Max(count, buffer.Length * 2)];
            buffers[level] = buffer;
        }

        return buffer;
    }

    private static Notification Record(Bus state, int level)
    {
        var records = state.Records;
        while (records.Count <= level) records.Add(new Notification());
        return records[level];
    }
}
