/*
 * Checks the engine's HTTP transfers end to end against a LoopbackServer on this machine. Each
 * test builds a Scene and a GameLoop, hands an HttpTransfer to scene.Http.Send and then runs
 * frames, because completion is delivered while a frame runs. RunUntilDone does that pumping; the
 * frame-holding test also calls RunFrame itself, since the number of frames is what it measures.
 * The asserts then read the finished transfer, keeping apart HTTP error replies, timeouts and
 * other network errors.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

public class HttpTests
{
    /// <summary>
    /// Runs frames on the calling thread until the transfer reports done. The one-millisecond sleep
    /// gives the server and network threads time to work instead of spinning a core.
    /// </summary>
    private static void RunUntilDone(GameLoop loop, HttpTransfer t)
    {
        // A safety limit only, so a broken transfer fails the test instead of hanging it.
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!t.IsDone && DateTime.UtcNow < limit)
        {
            loop.RunFrame();
            Thread.Sleep(1);
        }
        Assert.True(t.IsDone, "the transfer never completed");
    }

    [Fact]
    public void A_transfer_carries_method_headers_and_body_and_completes_on_the_main_loop()
    {
        // The handler echoes what arrived, joined by bars, so one comparison of the response text
        // covers method, header, content type and body. Status 201 instead of 200 shows that the
        // server's own code is passed through.
        using var server = new LoopbackServer((requestLine, headers, body) =>
            (201, $"{requestLine.Split(' ')[0]}|{headers.GetValueOrDefault("X-Sign")}|{headers.GetValueOrDefault("Content-Type")}|{body}"));
        var scene = new Scene();
        var loop = new GameLoop(scene, new HeadlessBackend());
        int mainThread = Environment.CurrentManagedThreadId;
        int callbackThread = -1;
        var t = new HttpTransfer("POST", server.Url + "api/sync") { Body = "{\"a\":\"中\"}" }.SetHeader("X-Sign", "abc");

        scene.Http.Send(t, done => callbackThread = Environment.CurrentManagedThreadId);
        Assert.False(t.IsDone);
        RunUntilDone(loop, t);

        Assert.Equal(mainThread, callbackThread);
        Assert.Equal(201, t.StatusCode);
        Assert.True(t.Succeeded);
        Assert.Null(t.Error);
        Assert.Equal("POST|abc|application/json; charset=utf-8|{\"a\":\"中\"}", t.ResponseText);
        // 中 takes three bytes in UTF-8, so this fails if the raw data is kept in another encoding.
        Assert.Equal(Encoding.UTF8.GetBytes(t.ResponseText), t.ResponseData);
        Assert.Equal(0, scene.Http.PendingCount);
    }

    [Fact]
    public void An_error_status_is_a_reply_not_a_network_error()
    {
        using var server = new LoopbackServer((_, _, _) => (500, "boom"));
        var scene = new Scene();
        var loop = new GameLoop(scene, new HeadlessBackend());
        var t = scene.Http.Send(new HttpTransfer("GET", server.Url));
        RunUntilDone(loop, t);
        Assert.Equal(500, t.StatusCode);
        Assert.True(t.IsHttpError);
        Assert.False(t.IsNetworkError);
        Assert.Equal("boom", t.ResponseText);
    }

    [Fact]
    public void A_server_that_never_answers_ends_in_a_timeout()
    {
        using var server = new LoopbackServer((_, _, _) => null);
        var scene = new Scene();
        var loop = new GameLoop(scene, new HeadlessBackend());
        HttpTransfer? completed = null;
        // The null reply leaves the connection open and silent, so the 300 ms timeout is what ends
        // the transfer, long before the 30 s limit in RunUntilDone.
        var t = scene.Http.Send(new HttpTransfer("GET", server.Url) { Timeout = TimeSpan.FromMilliseconds(300) }, d => completed = d);
        RunUntilDone(loop, t);
        Assert.Same(t, completed);
        Assert.True(t.IsTimeout);
        Assert.True(t.IsNetworkError);
        Assert.Equal(0, t.StatusCode);
        Assert.False(t.Succeeded);
    }

    [Fact]
    public void A_loop_that_holds_frames_for_the_network_sees_each_answer_on_the_next_frame_however_slow()
    {
        using var server = new LoopbackServer((_, _, _) =>
        {
            Thread.Sleep(300);
            return (200, "late");
        });
        var scene = new Scene();
        var loop = new GameLoop(scene, new HeadlessBackend()) { HoldsFramesForNetwork = true };
        var t = scene.Http.Send(new HttpTransfer("GET", server.Url));
        // One frame has to be enough: it waits out the 300 ms the handler sleeps, and the frame
        // counter still reads 1 afterwards.
        loop.RunFrame();
        Assert.True(t.IsDone);
        Assert.Equal("late", t.ResponseText);
        Assert.Equal(0, scene.Http.PendingCount);
        Assert.Equal(1, scene.Clock.FrameCount);

        // A transfer that outlasts the hold lets the frame run without it.
        loop.NetworkHold = TimeSpan.FromMilliseconds(50);
        var slow = scene.Http.Send(new HttpTransfer("GET", server.Url));
        loop.RunFrame();
        Assert.False(slow.IsDone);
        RunUntilDone(loop, slow);
    }

    [Fact]
    public void A_refused_connection_or_bad_url_is_a_network_error_without_timeout()
    {
        // Binding to port 0 makes the system pick a free port; stopping the listener frees it, so
        // the connection below finds nobody listening.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var scene = new Scene();
        var loop = new GameLoop(scene, new HeadlessBackend());
        var refused = scene.Http.Send(new HttpTransfer("GET", $"http://127.0.0.1:{port}/"));
        var bad = scene.Http.Send(new HttpTransfer("GET", "not a url"));
        RunUntilDone(loop, refused);
        RunUntilDone(loop, bad);
        Assert.True(refused.IsNetworkError);
        Assert.False(refused.IsTimeout);
        Assert.True(bad.IsNetworkError);
    }
}
