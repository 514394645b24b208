/*
 * Answers real HTTP requests for the transfer tests from background tasks. The constructor starts
 * listening and launches AcceptLoop, which hands each connection to its own Serve task; Serve
 * reads one request, asks the handler for a reply, writes it and closes. A null reply parks the
 * open connection in _held until Dispose. The handler runs on a pool thread, so it may sleep
 * without stalling the test's frame loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Balldrop.Engine.Tests;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 (a free port) that answers each request with a handler's reply, or never.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, Dictionary<string, string>, string, (int Status, string Body)?> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = new();

    public LoopbackServer(Func<string, Dictionary<string, string>, string, (int Status, string Body)?> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// The port is real only once the listener has started, which the constructor does before a
    /// caller can read this.
    /// </summary>
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        var stream = client.GetStream();
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd;
        // A read can end anywhere, even inside the blank line that closes the headers, so the
        // whole buffer is searched again after each chunk.
        while ((headerEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray())) < 0)
        {
            int n = await stream.ReadAsync(chunk);
            if (n == 0) return;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        var head = Encoding.ASCII.GetString(buffer.ToArray(), 0, headerEnd).Split("\r\n");
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in head.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0;
        // headerEnd points at the four bytes that end the headers; the body starts after them.
        // Part of it may already have arrived with the headers, so only the remainder is read.
        while (buffer.Count < headerEnd + 4 + length)
        {
            int n = await stream.ReadAsync(chunk);
            if (n == 0) return;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        string body = Encoding.UTF8.GetString(buffer.ToArray(), headerEnd + 4, length);
        var reply = _handler(head[0], headers, body);
        if (reply == null)
        {
            // Holding the client keeps the socket open, so the caller sees silence and not a
            // closed connection. Serve tasks can run in parallel, hence the lock.
            lock (_held) _held.Add(client);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(reply.Value.Body);
        // Content-Length counts encoded bytes, not characters: 中 is one character but three bytes.
        var response = $"HTTP/1.1 {reply.Value.Status} X\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(response));
        await stream.WriteAsync(bytes);
        client.Dispose();
    }

    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            int j = 0;
            while (j < pattern.Length && data[i + j] == pattern[j]) j++;
            if (j == pattern.Length) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
