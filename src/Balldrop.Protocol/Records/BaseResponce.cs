namespace MyJsonData;

/// <summary>Envelope members shared by the replies that carry them.</summary>
public class BaseResponce
{
    /// <summary>Result code; 0 is success.</summary>
    public int code;
    /// <summary>Server time, Unix seconds.</summary>
    public long time;
    public string? message;
    /// <summary>Server-named bus messages to post.</summary>
    public List<BaseNotification>? notification;
}
