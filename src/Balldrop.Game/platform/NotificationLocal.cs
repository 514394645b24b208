using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Three daily reminders, scheduled while the game is out of focus (or minimised) and cancelled when the
/// player comes back. Each fires at its hour and minute plus the second the game lost focus at, then every
/// 24 hours.
/// </summary>
public class NotificationLocal : Component
{
    public const string ChannelId = "channel_id";
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";
    public const int TestId = 20004;

    public static readonly NotificationChannel Channel =
        new(ChannelId, "Default Channel", "Generic notifications", NotificationChannel.ImportanceHigh);

    public static readonly (int Id, int Hour, int Minute, string Title, string Text)[] Reminders =
    [
        (20001, 10, 0, "嗨~你来啦！", "弹个开心球，获得大奖励！开启一天小幸运！"),
        (20002, 15, 0, "一起领奖一起玩", "球球好寂寞，想跟你一起玩~~~"),
        (20003, 19, 0, "大奖等着你！", "呦呦，好多奖励在排队，快来领取呀！"),
    ];

    static readonly TimeSpan Daily = TimeSpan.FromHours(24);

    /// <summary>The notification being filled.</summary>
    public LocalNotification notification = new();

    /// <summary>The platform service; set before the component is first enabled.</summary>
    public ILocalNotificationService? Service;

    /// <summary>Local time of day for the fire times.</summary>
    public TimeProvider Time = TimeProvider.System;

    bool started;

    public override void OnEnable()
    {
        if (started || Service is null) return;
        started = true;
        Service.CancelAll();
        Service.RegisterChannel(Channel);
        NotificationImmortal.StartNotification();
    }

    public override void Update()
    {
        if (Service is null) return;
        while (Service.TryTakeReceived(out LocalNotification n))
            DebugLog.Log(">>>>>收到推送: " + n.Id + "\n" + "\n .Title: " + n.Title + "\n .Body: " + n.Text + "\n .Channel: " + n.Channel);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (Service is null) return;
        if (paused)
        {
            DebugLog.Log(">>>>>设置本地推送发送");
            foreach (var r in Reminders) SendMyNotification(r.Hour, r.Minute, r.Id, r.Title, r.Text);
        }
        else
        {
            DebugLog.Log(">>>>>取消本地推送发送");
            foreach (var r in Reminders) Service.Cancel(r.Id);
        }
    }

    /// <summary>Schedules the reminder <paramref name="channel_id"/> for the next <paramref name="hour"/>:<paramref name="minute"/>, repeating daily.</summary>
    public void SendMyNotification(int hour, int minute, int channel_id, string desc1, string desc2)
    {
        notification = new LocalNotification
        {
            Id = channel_id,
            Title = desc1,
            Text = desc2,
            FireTime = FireTime(Time.GetLocalNow().DateTime, hour, minute),
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            ShouldAutoCancel = false,
            ShowTimestamp = false,
            RepeatInterval = Daily,
            Channel = ChannelId,
        };
        Service?.Schedule(notification);
    }

    /// <summary>A test reminder 10 s from now, repeating every 30 s.</summary>
    public void OnTestPush()
    {
        DebugLog.Log(">>>>>10s后开始本地测试推送");
        notification = new LocalNotification
        {
            Id = TestId,
            Title = "测试通知",
            Text = Reminders[0].Text,
            FireTime = Time.GetLocalNow().DateTime.AddSeconds(10),
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            RepeatInterval = TimeSpan.FromSeconds(30),
            Channel = ChannelId,
        };
        Service?.Schedule(notification);
    }

    /// <summary>
    /// Today at <paramref name="hour"/>:<paramref name="minute"/> when that is later than now's minute, else tomorrow;
    /// the seconds of <paramref name="now"/> are kept.
    /// </summary>
    public static DateTime FireTime(DateTime now, int hour, int minute)
    {
        DateTime day = now.Hour * 100 + now.Minute < hour * 100 + minute ? now : now.AddDays(1);
        return day.AddHours(hour - now.Hour).AddMinutes(minute - now.Minute);
    }
}
