using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Balldrop.Engine;

/// <summary>
/// Runs <see cref="HttpTransfer"/>s over one process-wide HttpClient. Outcomes wait in a queue until the main
/// loop calls <see cref="DrainCompletions"/>, so transfer state and callbacks only change on the main thread.
/// </summary>
public sealed class HttpService
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        // Each transfer has its own timeout; the client's own would cut them all at one length.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly ConcurrentQueue<Outcome> _done = new();
    private readonly ManualResetEventSlim _arrived = new();
    private int _pending;

    /// <summary>Transfers sent and not yet drained.</summary>
    public int PendingCount => Volatile.Read(ref _pending);

    /// <summary>Starts a transfer; <paramref name="onComplete"/> (or the transfer's Completed) runs on the main loop when it is done.</summary>
    public HttpTransfer Send(HttpTransfer transfer, Action<HttpTransfer>? onComplete = null)
    {
        if (transfer.Cancel != null) throw new InvalidOperationException("The transfer is already running.");
        if (onComplete != null) transfer.Completed = onComplete;
        transfer.IsDone = false;
        transfer.Error = null;
        transfer.IsTimeout = false;
        transfer.StatusCode = 0;
        transfer.ResponseText = "";
        transfer.ResponseData = [];
        var cts = new CancellationTokenSource();
        transfer.Cancel = cts;
        Interlocked.Increment(ref _pending);
        HttpRequestMessage request;
        try
        {
            request = BuildRequest(transfer);
        }
        catch (Exception ex) when (ex is UriFormatException or ArgumentException or FormatException or InvalidOperationException)
        {
            Complete(new Outcome(transfer, 0, "", [], "bad request: " + ex.Message, false));
            return transfer;
        }
        var timeout = transfer.Timeout;
        int? limit = transfer.MaxResponseBytes;
        _ = Task.Run(() => RunAsync(transfer, request, cts, timeout, limit));
        return transfer;
    }

    /// <summary>Applies finished transfers and calls their callbacks; the loop calls this once per frame.</summary>
    public void DrainCompletions()
    {
        while (_done.TryDequeue(out var o))
        {
            Interlocked.Decrement(ref _pending);
            var t = o.Transfer;
            t.StatusCode = o.Status;
            t.ResponseText = o.Body;
            t.ResponseData = o.Data;
            t.Error = o.Error;
            t.IsTimeout = o.TimedOut;
            t.IsDone = true;
            t.Cancel?.Dispose();
            t.Cancel = null;
            var cb = t.Completed;
            if (cb == null) continue;
            try { cb(t); }
            catch (Exception ex) { EngineLog.Exception($"HTTP completion for {t.Url} threw", ex); }
        }
    }

    /// <summary>
    /// Blocks until every pending transfer has finished and waits to be drained, or the time is up; true when all
    /// have. A frame that then drains them sees every answer at once, however long the network took.
    /// </summary>
    public bool WaitForAllFinished(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (_done.Count < PendingCount)
        {
            _arrived.Reset();
            // A transfer that finished between the check and the reset set the event before it was reset.
            if (_done.Count >= PendingCount) break;
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_arrived.Wait(left)) return _done.Count >= PendingCount;
        }
        return true;
    }

    /// <summary>Blocks until every pending transfer is done or the time is up, then drains (for shutdown and tests).</summary>
    public bool WaitAll(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (PendingCount > 0)
        {
            if (!_done.IsEmpty) { DrainCompletions(); continue; }
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    private void Complete(Outcome outcome)
    {
        _done.Enqueue(outcome);
        _arrived.Set();
    }

    private static HttpRequestMessage BuildRequest(HttpTransfer t)
    {
        var request = new HttpRequestMessage(new HttpMethod(t.Method), new Uri(t.Url, UriKind.Absolute));
        if (t.Body != null)
        {
            request.Content = new StringContent(t.Body, Encoding.UTF8);
            var type = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(t.ContentType);
            type.CharSet ??= "utf-8";
            request.Content.Headers.ContentType = type;
        }
        foreach (var (name, value) in t.Headers)
        {
            // The body's type comes from ContentType; a header of that name would give the request two.
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) continue;
            if (!request.Headers.TryAddWithoutValidation(name, value))
                request.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    private async Task RunAsync(HttpTransfer t, HttpRequestMessage request, CancellationTokenSource cts, TimeSpan timeout, int? limit)
    {
        Outcome outcome;
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cts.Token, timer.Token);
        try
        {
            if (limit is int max)
            {
                using (request)
                using (var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false))
                {
                    byte[]? data = await ReadAtMostAsync(response.Content, max, linked.Token).ConfigureAwait(false);
                    outcome = data is null
                        ? new Outcome(t, (int)response.StatusCode, "", [], $"reply larger than {max} bytes", false)
                        : new Outcome(t, (int)response.StatusCode, Encoding.UTF8.GetString(data), data, null, false);
                }
                Complete(outcome);
                return;
            }
            using (request)
            using (var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false))
            {
                // The content is buffered, so both reads come from the same bytes.
                byte[] data = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
                string body = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
                outcome = new Outcome(t, (int)response.StatusCode, body, data, null, false);
            }
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            outcome = new Outcome(t, 0, "", [], $"timed out after {timeout.TotalSeconds:0.###} s", true);
        }
        catch (OperationCanceledException)
        {
            outcome = new Outcome(t, 0, "", [], "aborted", false);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            outcome = new Outcome(t, 0, "", [], ex.Message, false);
        }
        Complete(outcome);
    }

    /// <summary>The body when it is at most <paramref name="max"/> bytes, else null, read no further than one byte past the limit.</summary>
    private static async Task<byte[]?> ReadAtMostAsync(HttpContent content, int max, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > max) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > max) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private readonly record struct Outcome(HttpTransfer Transfer, int Status, string Body, byte[] Data, string? Error, bool TimedOut);
}
