using System.Collections.Concurrent;
using System.Net.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// Sits between the client and the game server on loopback: forwards requests, records their paths, and on
/// demand answers a path with a canned reply, cuts every connection (server down), holds a path's replies,
/// forwards a request and then drops its answer, or forwards it and passes on a rewritten answer.
/// </summary>
public sealed class GateProxy : IAsyncDisposable
{
    static readonly HttpClient Forwarder = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };

    readonly WebApplication _app;
    readonly string _target;
    readonly ConcurrentQueue<string> _paths = new ConcurrentQueue<string>();
    readonly ConcurrentDictionary<string, (int status, string body)> _canned = new ConcurrentDictionary<string, (int, string)>();
    readonly ConcurrentDictionary<string, TaskCompletionSource> _held = new ConcurrentDictionary<string, TaskCompletionSource>();
    readonly ConcurrentDictionary<string, bool> _dropAnswer = new ConcurrentDictionary<string, bool>();
    readonly ConcurrentDictionary<string, int> _dropNext = new ConcurrentDictionary<string, int>();
    readonly ConcurrentDictionary<string, int> _arrived = new ConcurrentDictionary<string, int>();
    readonly ConcurrentDictionary<string, Func<string, string>> _rewrite = new ConcurrentDictionary<string, Func<string, string>>();

    /// <summary>While set, every request's connection is cut without an answer.</summary>
    public volatile bool Down;

    public string ApiUrl { get; }

    GateProxy(WebApplication app, string target, string apiUrl)
    {
        _app = app;
        _target = target;
        ApiUrl = apiUrl;
    }

    /// <summary>Starts a proxy on a free loopback port in front of <paramref name="targetApiUrl"/> (ending in "api/").</summary>
    public static async Task<GateProxy> StartAsync(string targetApiUrl)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        WebApplication app = builder.Build();
        GateProxy? proxy = null;
        app.Run(ctx => proxy!.HandleAsync(ctx));
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        proxy = new GateProxy(app, targetApiUrl, address.TrimEnd('/') + "/api/");
        return proxy;
    }

    /// <summary>Paths (relative to "api/") of every request that reached the proxy, in order.</summary>
    public IReadOnlyList<string> Paths => _paths.ToArray();

    public int Count(string path) => _arrived.TryGetValue(path, out int n) ? n : 0;

    public void Answer(string path, int status, string body) => _canned[path] = (status, body);

    public void ClearAnswer(string path) => _canned.TryRemove(path, out _);

    /// <summary>Replies for <paramref name="path"/> wait (before reaching the server) until <see cref="Release"/>.</summary>
    public void Hold(string path) => _held[path] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string path)
    {
        if (_held.TryRemove(path, out var gate)) gate.TrySetResult();
    }

    /// <summary>Requests for <paramref name="path"/> reach the server, but their answers are cut.</summary>
    public void DropAnswers(string path, bool drop) => _dropAnswer[path] = drop;

    /// <summary>The next answer for <paramref name="path"/> is cut after the server has handled its request; later ones pass.</summary>
    public void DropNextAnswer(string path) => _dropNext.AddOrUpdate(path, 1, (_, n) => n + 1);

    /// <summary>Requests for <paramref name="path"/> reach the server, and the client gets <paramref name="rewrite"/> of its answer (null: the answer itself).</summary>
    public void Rewrite(string path, Func<string, string>? rewrite)
    {
        if (rewrite == null) _rewrite.TryRemove(path, out _);
        else _rewrite[path] = rewrite;
    }

    async Task HandleAsync(HttpContext ctx)
    {
        string path = (ctx.Request.Path.Value ?? "").TrimStart('/');
        if (path.StartsWith("api/", StringComparison.Ordinal)) path = path[4..];
        // The ad service sits beside "api/" on the same server, so its paths keep their own base.
        string target = path.StartsWith("ads/", StringComparison.Ordinal) ? _target[..^"api/".Length] : _target;
        _paths.Enqueue(path);
        _arrived.AddOrUpdate(path, 1, (_, n) => n + 1);
        if (Down)
        {
            ctx.Abort();
            return;
        }
        if (_canned.TryGetValue(path, out var canned))
        {
            ctx.Response.StatusCode = canned.status;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync(canned.body);
            return;
        }
        if (_held.TryGetValue(path, out var gate))
        {
            await gate.Task;
            if (Down)
            {
                ctx.Abort();
                return;
            }
        }
        using var request = new HttpRequestMessage(new HttpMethod(ctx.Request.Method), target + path + ctx.Request.QueryString);
        var body = new MemoryStream();
        await ctx.Request.Body.CopyToAsync(body);
        if (body.Length > 0)
        {
            request.Content = new ByteArrayContent(body.ToArray());
            request.Content.Headers.TryAddWithoutValidation("Content-Type", ctx.Request.ContentType ?? "application/json");
        }
        if (ctx.Request.Headers.TryGetValue("authorization", out var auth))
            request.Headers.TryAddWithoutValidation("authorization", auth.ToString());
        using HttpResponseMessage response = await Forwarder.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        bool dropOnce = false;
        while (_dropNext.TryGetValue(path, out int left) && left > 0 && !(dropOnce = _dropNext.TryUpdate(path, left - 1, left))) { }
        if (dropOnce || _dropAnswer.TryGetValue(path, out bool drop) && drop)
        {
            ctx.Abort();
            return;
        }
        if (_rewrite.TryGetValue(path, out var rewrite)) text = rewrite(text);
        ctx.Response.StatusCode = (int)response.StatusCode;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(text);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var gate in _held.Values) gate.TrySetResult();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
