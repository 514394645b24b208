/*
 * Drives the daily reminders from scheduling to display on a fake clock, without waiting in real
 * time. The constructor wires a recording presenter, the desktop service and the game's
 * NotificationLocal component to one FakeTimeProvider. Tests then call `OnApplicationPause` to
 * schedule or cancel, and advance the clock to make due reminders fire into the presenter's list.
 * The later tests cover the choice of presenter and the real desktop presenter on a session bus.
 * The log sink and switch are global and are reset in `Dispose`.
 */
using Balldrop.Engine;
using Balldrop.Game;
using Microsoft.Extensions.Time.Testing;

namespace Balldrop.Game.Tests;

/// <summary>The daily reminders: when they fire, that focus changes keep one pending instance of each, and the desktop service.</summary>
[Collection("Scene")]
public sealed class NotificationLocalTests : IDisposable
{
    sealed class RecordingPresenter : INotificationPresenter
    {
        public readonly List<(int Id, DateTimeOffset At)> Shown = [];
        /// <summary>
        /// Has a placeholder until the constructor sets it, since a field initialiser cannot refer
        /// to the `_time` field.
        /// </summary>
        public Func<DateTimeOffset> Clock = () => default;

        public void Show(LocalNotification notification)
        {
            lock (Shown) Shown.Add((notification.Id, Clock()));
        }
    }

    /// <summary>
    /// Half a minute before ten, so the first reminder, which keeps the seconds, is due at
    /// 10:00:30, exactly 60 seconds away.
    /// </summary>
    readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 12, 24, 9, 59, 30, TimeSpan.Zero));
    readonly RecordingPresenter _presenter = new();
    readonly DesktopNotificationService _service;
    readonly NotificationLocal _local;
    readonly Scene _scene = new();
    readonly GameLoop _loop;
    readonly List<string> _log = [];
    readonly Action<LogLevel, string> _previousSink = EngineLog.Sink;

    public NotificationLocalTests()
    {
        // With UTC as the local zone, the local fire times can be compared directly with the
        // presenter's UTC times.
        _time.SetLocalTimeZone(TimeZoneInfo.Utc);
        _presenter.Clock = _time.GetUtcNow;
        _service = new DesktopNotificationService(_presenter, _time);
        Scene.Current = _scene;
        _loop = new GameLoop(_scene, new HeadlessBackend());
        EngineLog.Sink = (_, line) => _log.Add(line);
        // Needed for the tests that look for log lines.
        DebugLog.EnableLog = true;
        // Planted before the component is added, so the first test can show that enabling clears
        // what was pending.
        _service.Schedule(new LocalNotification { Id = 7, FireTime = new DateTime(2027, 1, 1) });
        _local = GameStartTool.AddNotifications(_scene, _service);
        // Has to be set before a test calls `OnApplicationPause`, or the fire times would not
        // follow the fake clock.
        _local.Time = _time;
    }

    public void Dispose()
    {
        DebugLog.EnableLog = false;
        EngineLog.Sink = _previousSink;
        _service.Dispose();
    }

    /// <summary>
    /// The reminder falls today if its hour and minute are still ahead, otherwise tomorrow, and
    /// takes over the seconds of now. At 14:59:59 the 15:00 one is due a minute later at 15:00:59;
    /// at 15:00:10 the minute has already come, so it moves to the next day.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24 09:59:30", 10, 0, "2026-12-24 10:00:30")]
    [InlineData("2026-12-24 09:59:30", 15, 0, "2026-12-24 15:00:30")]
    [InlineData("2026-12-24 09:59:30", 19, 0, "2026-12-24 19:00:30")]
    [InlineData("2026-12-24 15:00:10", 15, 0, "2026-12-25 15:00:10")]
    [InlineData("2026-12-24 15:00:10", 19, 0, "2026-12-24 19:00:10")]
    [InlineData("2026-12-24 14:59:59", 15, 0, "2026-12-24 15:00:59")]
    [InlineData("2026-12-24 19:45:00", 10, 0, "2026-12-25 10:00:00")]
    [InlineData("2026-12-31 23:59:59", 10, 0, "2027-01-01 10:00:59")]
    [InlineData("2026-12-24 10:30:00", 10, 15, "2026-12-25 10:15:00")]
    public void A_reminder_fires_at_its_next_hour_and_minute_keeping_the_seconds(string now, int hour, int minute, string expected)
    {
        Assert.Equal(DateTime.Parse(expected), NotificationLocal.FireTime(DateTime.Parse(now), hour, minute));
    }

    [Fact]
    public void The_first_enabling_clears_what_was_pending_registers_the_channel_and_starts_the_host_service()
    {
        Assert.Empty(_service.PendingIds);
        var channel = Assert.Single(_service.Channels);
        Assert.Equal(("channel_id", "Default Channel", "Generic notifications", 4, false), (channel.Id, channel.Name, channel.Description, channel.Importance, channel.CanShowBadge));
        Assert.True(NotificationImmortal.Instance is { Initialized: true, Started: true });
    }

    [Fact]
    public void Focus_loss_schedules_the_three_reminders_and_focus_return_cancels_them()
    {
        _local.OnApplicationPause(true);
        Assert.Equal([20001, 20002, 20003], _service.PendingIds);
        // The field holds the reminder scheduled last, the one for 19:00.
        Assert.Equal(new DateTime(2026, 12, 24, 19, 0, 30), _local.notification.FireTime);
        Assert.Equal((TimeSpan?)TimeSpan.FromHours(24), _local.notification.RepeatInterval);
        Assert.Contains(_log, l => l.Contains(">>>>>设置本地推送发送"));
        _local.OnApplicationPause(false);
        Assert.Empty(_service.PendingIds);
        Assert.Contains(_log, l => l.Contains(">>>>>取消本地推送发送"));
    }

    [Fact]
    public void Losing_focus_again_and_again_leaves_one_pending_instance_of_each_reminder()
    {
        for (int i = 0; i < 4; i++)
        {
            // Two losses in a row without a return between them: the second must replace the
            // pending reminders, not add to them.
            _local.OnApplicationPause(true);
            _local.OnApplicationPause(true);
            _local.OnApplicationPause(false);
        }
        _local.OnApplicationPause(true);
        _local.OnApplicationPause(true);
        Assert.Equal([20001, 20002, 20003], _service.PendingIds);
        // Moves from 09:59:30 to 19:59:30, past 10:00:30, 15:00:30 and 19:00:30. A duplicate would
        // appear as a repeated id in the list.
        _time.Advance(TimeSpan.FromHours(10));
        Assert.Equal([20001, 20002, 20003], _presenter.Shown.Select(s => s.Id));
    }

    [Fact]
    public void A_reminder_fires_while_the_game_is_away_and_again_a_day_later()
    {
        _local.OnApplicationPause(true);
        // Stops at 10:00:29, one second early, to pin the exact moment of firing.
        _time.Advance(TimeSpan.FromSeconds(59));
        Assert.Empty(_presenter.Shown);
        _time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal([(20001, new DateTimeOffset(2026, 12, 24, 10, 0, 30, TimeSpan.Zero))], _presenter.Shown);
        // A day on from 10:00:30 the other two have fired, and the first again through its 24-hour
        // repeat.
        _time.Advance(TimeSpan.FromHours(24));
        Assert.Equal([20001, 20002, 20003, 20001], _presenter.Shown.Select(s => s.Id));
        // The presenter was called without any frame, but the received line is looked for only
        // after the loop has run one.
        _loop.RunFrame();
        Assert.Contains(_log, l => l.StartsWith(">>>>>收到推送: 20001\n\n .Title: 嗨~你来啦！\n .Body: ", StringComparison.Ordinal) && l.EndsWith("\n .Channel: channel_id", StringComparison.Ordinal));
    }

    [Fact]
    public void The_test_reminder_fires_ten_seconds_later_and_every_thirty_seconds()
    {
        _local.OnTestPush();
        // Two steps: the first reaches the initial firing at 10 seconds, the second the repeat 30
        // seconds later.
        _time.Advance(TimeSpan.FromSeconds(10));
        _time.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal([NotificationLocal.TestId, NotificationLocal.TestId], _presenter.Shown.Select(s => s.Id));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/balldrop/bus")]
    [InlineData("tcp:host=127.0.0.1,port=1")]
    [InlineData("not an address")]
    public void Without_a_session_bus_reminders_are_only_logged(string? address)
    {
        // A missing, malformed or unreachable address must not throw; `Create` falls back to the
        // presenter that logs.
        Assert.IsType<LogNotificationPresenter>(FreedesktopNotificationPresenter.Create(address));
    }

    [Fact]
    public void On_a_session_bus_each_reminder_shows_on_the_desktop_and_replaces_its_own_earlier_one()
    {
        using var bus = new SessionBus();
        var presenter = Assert.IsType<FreedesktopNotificationPresenter>(FreedesktopNotificationPresenter.Create(bus.Address));
        using (presenter)
        {
            using var service = new DesktopNotificationService(presenter, _time);
            // Swaps the service before scheduling, so the reminders go to the bus and not to the
            // recording presenter. The using blocks dispose the service first, then the presenter,
            // then the bus they depend on.
            _local.Service = service;
            _local.OnApplicationPause(true);
            _time.Advance(TimeSpan.FromSeconds(60));
            // Four notices have now gone out: three on the first day and the repeat of the first
            // one.
            _time.Advance(TimeSpan.FromHours(24));
            Assert.Equal([(0u, "嗨~你来啦！", "弹个开心球，获得大奖励！开启一天小幸运！")], bus.Notified.Take(1));
            // A different reminder has no earlier notice of its own, so it replaces nothing, which
            // the value 0 stands for.
            Assert.Equal(0u, bus.Notified[1].Replaces);
            // Of the notices with the first reminder's title, just the next day's repeat names an
            // earlier one to replace.
            Assert.Equal(1, bus.Notified.Count(n => n.Summary == "嗨~你来啦！" && n.Replaces != 0));
        }
    }
}
