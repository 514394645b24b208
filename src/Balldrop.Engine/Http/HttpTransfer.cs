namespace Balldrop.Engine;

/// <summary>
/// One HTTP request and, once done, its outcome. Send it with <see cref="HttpService.Send"/>; the request runs off
/// the main thread and its outcome is applied, and the completion callback called, on the main loop. A coroutine
/// can yield the transfer to wait for it.
/// </summary>
public sealed class HttpTransfer : CustomYieldInstruction
{
    /// <summary>Creates a request.</summary>
    public HttpTransfer(string method, string url)
    {
        Method = method;
        Url = url;
    }

    /// <summary>HTTP method ("GET", "POST", ...).</summary>
    public string Method { get; set; }

    /// <summary>Absolute URL.</summary>
    public string Url { get; set; }

    /// <summary>Request headers, in order.</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = new();

    /// <summary>Request body text (sent as UTF-8), or null for none.</summary>
    public string? Body { get; set; }

    /// <summary>Content type of the body; "charset=utf-8" is added when it names none.</summary>
    public string ContentType { get; set; } = "application/json";

    /// <summary>How long the whole transfer may take before it fails with <see cref="IsTimeout"/>.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Largest reply body kept; a longer one (announced or as it arrives) fails the transfer as soon as it is seen,
    /// so a reply without end costs no more than this. Null: no limit of the transfer's own.
    /// </summary>
    public int? MaxResponseBytes { get; set; }

    /// <summary>Adds a request header; "Content-Type" sets <see cref="ContentType"/> instead.</summary>
    public HttpTransfer SetHeader(string name, string value)
    {
        if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) ContentType = value;
        else Headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    /// <summary>True once the outcome is known (set on the main loop).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>HTTP status of the reply, 0 when there was none.</summary>
    public int StatusCode { get; internal set; }

    /// <summary>Body of the reply as text ("" when there was none), decoded by its charset with bad bytes replaced.</summary>
    public string ResponseText { get; internal set; } = "";

    /// <summary>Body of the reply as it arrived (empty when there was none), for readers that must check the bytes.</summary>
    public byte[] ResponseData { get; internal set; } = [];

    /// <summary>What went wrong when no reply arrived (connection failure, timeout), else null.</summary>
    public string? Error { get; internal set; }

    /// <summary>True when the transfer ran out of time.</summary>
    public bool IsTimeout { get; internal set; }

    /// <summary>True when no reply arrived (includes timeouts).</summary>
    public bool IsNetworkError => Error != null;

    /// <summary>True when a reply arrived with a status of 400 or more.</summary>
    public bool IsHttpError => Error == null && StatusCode >= 400;

    /// <summary>True when a reply with a 2xx status arrived.</summary>
    public bool Succeeded => Error == null && StatusCode is >= 200 and < 300;

    /// <summary>Called on the main loop when the transfer is done.</summary>
    public Action<HttpTransfer>? Completed { get; set; }

    /// <inheritdoc />
    public override bool KeepWaiting => !IsDone;

    internal CancellationTokenSource? Cancel;

    /// <summary>Cancels a running transfer; it completes with an error.</summary>
    public void Abort()
    {
        try { Cancel?.Cancel(); }
        catch (ObjectDisposedException) { }
    }
}
