namespace Balldrop.Game;

/// <summary>One local notification to schedule: what it shows, when it fires first and how often it repeats.</summary>
public sealed class LocalNotification
{
    public int Id;
    public string Title = "";
    public string Text = "";
    /// <summary>Local wall-clock time of the first firing.</summary>
    public DateTime FireTime;
    public string SmallIcon = "";
    public string LargeIcon = "";
    public bool ShouldAutoCancel;
    public bool ShowTimestamp;
    /// <summary>Time between firings; null fires once.</summary>
    public TimeSpan? RepeatInterval;
    public string Channel = "";
}
