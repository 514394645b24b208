/*
 * Runs the built game headless with a wrong signing key, first against a live server and then
 * against a port where nothing listens. Each run must end by itself with exit status 1 and print
 * the failed request with its code: 1002 when the server answers, 1000 when no connection is made.
 */
using Balldrop.Server;

namespace Balldrop.EndToEnd.Tests;

/// <summary>An autoplay that cannot log in ends at once with the failed request's code and reason.</summary>
public class FailFastTests
{
    [Fact]
    public async Task A_wrong_signing_key_or_no_server_ends_the_autoplay_with_status_1_and_the_reason()
    {
        string root = Path.Combine(Path.GetTempPath(), "balldrop-failfast-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using GameServer server = await GameServer.StartAsync(new GameServerOptions
            {
                DataDir = Path.Combine(root, "server"), AuthKey = "RightKeyRightKeyRightKeyRightKey",
            });
            // A port that was just free: nothing listens there.
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            // Port 0 lets the system pick a free port, which is read while the listener is still
            // open.
            probe.Start();
            int closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();

            var cases = new (string Server, string Expected)[]
            {
                (server.ApiUrl, "upgrade/check: code 1002: "),
                ("http://127.0.0.1:" + closedPort + "/", "upgrade/check: code 1000: "),
            };
            foreach (var (url, expected) in cases)
            {
                using var game = GameProcess.Start(["--headless", "--data", Path.Combine(root, "client"), "--autoplay", "3",
                    "--server", url, "--auth-key", "WrongKeyWrongKeyWrongKeyWrongKey"]);
                // The short limit is part of the test: a client that kept retrying would still be
                // running.
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(5)), url + ": still running: " + game.Output);
                Assert.Equal(1, game.ExitCode);
                Assert.Contains(expected, game.Output);
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
