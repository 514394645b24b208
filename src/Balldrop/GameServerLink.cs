using Balldrop.Rules;
using Balldrop.Server;

namespace Balldrop;

/// <summary>The game server cannot be reached or started as asked.</summary>
public sealed class GameServerLinkException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Where the client plays: the server given by --server, or an embedded one started on loopback with its
/// database in the data folder (its signing key is made and kept there on the first run).
/// </summary>
public sealed class GameServerLink : IDisposable
{
    public const string AuthKeyVariable = "BALLDROP_AUTH_KEY";

    private readonly GameServer? _embedded;

    private GameServerLink(string apiUrl, string authKey, GameServer? embedded)
    {
        ApiUrl = apiUrl;
        AuthKey = authKey;
        _embedded = embedded;
        ReportUrl = apiUrl[..^(GameServer.ApiBasePath.Length + 1)] + GameServer.ReportBasePath + "/";
        ReportAppKey = embedded?.ReportAppKey;
        ReportSecret = embedded?.ReportSecret;
    }

    /// <summary>The game server's base address, ending in "api/".</summary>
    public string ApiUrl { get; }

    public string AuthKey { get; }

    /// <summary>The reporting backend the same server hosts, ending in "report/".</summary>
    public string ReportUrl { get; }

    /// <summary>The embedded server's report keys; null with --server, where they are deployment settings.</summary>
    public string? ReportAppKey { get; }

    public string? ReportSecret { get; }

    public static GameServerLink Connect(LaunchOptions options, string dataDir)
    {
        if (options.ServerUrl is { } url)
        {
            var key = options.AuthKey ?? Environment.GetEnvironmentVariable(AuthKeyVariable);
            if (string.IsNullOrEmpty(key))
                throw new GameServerLinkException($"--server needs the server's signing key: --auth-key KEY or ${AuthKeyVariable}");
            return new GameServerLink(url, key, null);
        }
        try
        {
            var server = GameServer.StartAsync(new GameServerOptions
            {
                DataDir = Path.Combine(dataDir, "server"),
                AuthKey = options.AuthKey,
                // An autoplay run replays the same boards and queues for its seed, and a new player holds the balls it drops.
                Seed = options.Autoplay is null ? null : (ulong)options.Seed,
                StartBalls = options.Autoplay is int balls ? Math.Max(balls, BallClock.Max) : null,
            }).GetAwaiter().GetResult();
            return new GameServerLink(server.ApiUrl, server.AuthKey, server);
        }
        catch (IOException e)
        {
            // Another game (or server) plays on this data folder, or a folder used before has lost its database.
            throw new GameServerLinkException(e.Message, e);
        }
    }

    public void Dispose() => _embedded?.StopAsync().GetAwaiter().GetResult();
}
