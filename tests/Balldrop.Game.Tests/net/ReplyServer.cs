/*
 * Runs a small web application on loopback and passes its requests through one handler, which
 * looks up the answer by path. Tests register answers and read back what arrived while the handler
 * runs on server threads, so both stores are concurrent collections. A request is recorded before
 * its answer is looked up, so a held request shows up in Received too.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Balldrop.Game.Tests;

/// <summary>
/// A game server stand-in on loopback: answers each path under "api/" with the bytes it was given, exactly as
/// given, and holds requests for paths it has no answer for until it stops. Records the bodies it received.
/// </summary>
public sealed class ReplyServer : IDisposable
{
    readonly WebApplication _app;
    /// <summary>
    /// Keyed by the path without its "api/" prefix, whatever the HTTP method; a later answer for
    /// the same path replaces the earlier one.
    /// </summary>
    readonly ConcurrentDictionary<string, (int status, byte[] body)> _answers = new();
    readonly ConcurrentQueue<(string path, string body)> _received = new();
    readonly CancellationTokenSource _stopping = new();

    ReplyServer(WebApplication app, string apiUrl)
    {
        _app = app;
        ApiUrl = apiUrl;
    }

    public string ApiUrl { get; }

    public static ReplyServer Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // application has started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        WebApplication app = builder.Build();
        // The handler captures this variable, not its value: it is filled in below, before Start
        // returns and a caller can learn the address.
        ReplyServer? server = null;
        app.Run(ctx => server!.HandleAsync(ctx));
        app.StartAsync().GetAwaiter().GetResult();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new ReplyServer(app, address.TrimEnd('/') + "/api/");
        return server;
    }

    public void Answer(string path, int status, byte[] body) => _answers[path] = (status, body);

    public void Answer(string path, string body) => Answer(path, 200, System.Text.Encoding.UTF8.GetBytes(body));

    /// <summary>The request bodies (POST) or queries (GET) that arrived for <paramref name="path"/>, in order.</summary>
    public IReadOnlyList<string> Received(string path) => _received.Where(r => r.path == path).Select(r => r.body).ToArray();

    async Task HandleAsync(HttpContext ctx)
    {
        string path = (ctx.Request.Path.Value ?? "").TrimStart('/');
        if (path.StartsWith("api/", StringComparison.Ordinal)) path = path[4..];
        using var reader = new StreamReader(ctx.Request.Body);
        string body = await reader.ReadToEndAsync();
        // A request without a body is recorded by its query string, leading "?" included, or as
        // empty text.
        _received.Enqueue((path, body.Length > 0 ? body : ctx.Request.QueryString.Value ?? ""));
        if (!_answers.TryGetValue(path, out var answer))
        {
            try { await Task.Delay(Timeout.Infinite, _stopping.Token); }
            catch (OperationCanceledException) { }
            // Dropping the connection gives the client a transport failure, where a plain return
            // would send an empty 200 reply.
            ctx.Abort();
            return;
        }
        ctx.Response.StatusCode = answer.status;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.Body.WriteAsync(answer.body);
    }

    public void Dispose()
    {
        // Held requests end only through this token, so it is cancelled before StopAsync, which
        // waits for running requests.
        _stopping.Cancel();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
