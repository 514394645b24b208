using Balldrop.Server;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// One game server on loopback with a real SQLite file, a gate in front of it, and a data folder for the
/// client; clients started from here talk to the gate.
/// </summary>
public sealed class PlayWorld : IAsyncDisposable
{
    public const string Key = "E2eKeyE2eKeyE2eKeyE2eKeyE2eKey12";

    readonly string _root;
    public GameServer Server { get; }
    public GateProxy Gate { get; }
    public string ClientData { get; }

    PlayWorld(string root, GameServer server, GateProxy gate)
    {
        _root = root;
        Server = server;
        Gate = gate;
        ClientData = Path.Combine(root, "client");
    }

    public static async Task<PlayWorld> StartAsync()
    {
        string root = Path.Combine(Path.GetTempPath(), "balldrop-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        GameServer server = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = Path.Combine(root, "server"),
            AuthKey = Key,
            Seed = 7,
        });
        GateProxy gate = await GateProxy.StartAsync(server.ApiUrl);
        return new PlayWorld(root, server, gate);
    }

    /// <summary>
    /// Waits until the identity reports that follow the home screen have been answered: every answer sets the
    /// server clock, so tests that move the clock start after the last one. <paramref name="run"/> counts the
    /// client runs in this world so far, each of which reports once.
    /// </summary>
    public void AwaitQuiet(ClientProcess client, int run = 1)
    {
        client.WaitUntil(_ => Gate.Count("ddi") == run && Gate.Count("ali/security") == run, "the identity reports");
        long frame = (long)client.Status()["frame"]!;
        client.WaitUntil(s => (long)s["frame"]! > frame + 30, "their answers");
    }

    public ClientProcess StartClient() => ClientProcess.Start(Gate.ApiUrl, Key, ClientData);

    public async ValueTask DisposeAsync()
    {
        await Gate.DisposeAsync();
        await Server.StopAsync();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
