/*
 * Starts a dbus-daemon on a socket in a new temporary directory and claims the desktop
 * notification name on it, so that a presenter can be tested over a real connection. The
 * constructor blocks until the name is requested, after which a client can connect to Address.
 * Calls to the notification path arrive in HandleMethodAsync, which fills Notified and replies
 * with an id. The dbus-daemon program must be installed, and Dispose stops it.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Balldrop.Game.Tests;

/// <summary>
/// A private session bus (its own dbus-daemon) with a stand-in desktop notification service on it that
/// records every Notify call and answers with a fresh id.
/// </summary>
public sealed class SessionBus : IDisposable, IPathMethodHandler
{
    readonly string _dir = Directory.CreateTempSubdirectory("balldrop-bus-").FullName;
    readonly Process _daemon;
    readonly DBusConnection _service;
    /// <summary>
    /// Incremented before use, so the first id handed out is 101.
    /// </summary>
    uint _nextId = 100;

    public SessionBus()
    {
        Address = "unix:path=" + Path.Combine(_dir, "bus");
        var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { "--session", "--nofork", "--nopidfile", "--address=" + Address, "--print-address=1" }) info.ArgumentList.Add(a);
        _daemon = Process.Start(info)!;
        // Blocks until the daemon prints its address, which it does once it is listening;
        // connecting earlier could find no socket.
        _daemon.StandardOutput.ReadLine();
        _service = new DBusConnection(Address);
        _service.ConnectAsync().AsTask().Wait();
        // The handler is added before the name is requested, so a caller that finds the name also
        // finds something to answer it.
        _service.AddMethodHandler(this);
        _service.RequestNameAsync(FreedesktopNotificationPresenter.Service, RequestNameOptions.Default).Wait();
    }

    public string Address { get; }

    /// <summary>Each Notify call: the id it replaces, its summary and its body.</summary>
    public List<(uint Replaces, string Summary, string Body)> Notified { get; } = [];

    string IPathMethodHandler.Path => FreedesktopNotificationPresenter.ObjectPath;

    bool IPathMethodHandler.HandlesChildPaths => false;

    ValueTask IPathMethodHandler.HandleMethodAsync(MethodContext context)
    {
        if (context.Request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        var reader = context.Request.GetBodyReader();
        // The reader only moves forward, so the application name here and the icon further down
        // are read just to reach the fields behind them.
        reader.ReadString();
        uint replaces = reader.ReadUInt32();
        reader.ReadString();
        string summary = reader.ReadString();
        string body = reader.ReadString();
        uint id;
        lock (Notified)
        {
            Notified.Add((replaces, summary, body));
            // A nonzero id is echoed, so replacing 101 answers 101 and the notification keeps its
            // id; only 0 draws a new one.
            id = replaces != 0 ? replaces : ++_nextId;
        }
        using var writer = context.CreateReplyWriter("u");
        writer.WriteUInt32(id);
        context.Reply(writer.CreateMessage());
        return ValueTask.CompletedTask;
    }

    public void Dispose()
    {
        _service.Dispose();
        _daemon.Kill();
        // The daemon must be gone before its socket directory is deleted.
        _daemon.WaitForExit();
        _daemon.Dispose();
        Directory.Delete(_dir, true);
    }
}
