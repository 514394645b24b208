using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Server;

namespace Balldrop.EndToEnd.Tests;

/// <summary>Ctrl+C and SIGTERM end the running executable as closing the window does, last sync included.</summary>
public class QuitTests
{
    public static TheoryData<int, bool> Runs() => new()
    {
        { GameProcess.SigInt, false },
        { GameProcess.SigTerm, false },
        { GameProcess.SigInt, true },
        { GameProcess.SigTerm, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_signal_quits_with_status_0_and_the_play_up_to_it_is_on_the_server(int signal, bool window)
    {
        if (window && !GameProcess.CanRunWindow) return;
        string root = Path.Combine(Path.GetTempPath(), "balldrop-quit-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        string report = Path.Combine(root, "r.json");
        Directory.CreateDirectory(root);
        try
        {
            var args = new List<string> { "--data", data, "--autoplay", "1000", "--seed", "3", "--report", report };
            if (!window) args.Insert(0, "--headless");
            using (var game = GameProcess.Start(args, window))
            {
                // Headless play runs far ahead of real time and is under way once a pot has paid; in the window
                // the first ball drops a second after the home screen and hits bricks on its way down.
                string events = Path.Combine(data, "events.log");
                string started = window ? "Game_enter" : "Reward_get";
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (!(File.Exists(events) && File.ReadAllText(events).Contains(started, StringComparison.Ordinal)))
                {
                    Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "no " + started + ": " + game.Output);
                    Thread.Sleep(20);
                }
                if (window) Thread.Sleep(2500);
                game.Signal(signal);
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(6)), "still running after the signal: " + game.Output);
                Assert.True(game.ExitCode == 0, "exit " + game.ExitCode + ": " + game.Output);
            }

            var played = (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
            Assert.True((bool)played["stopped"]!);
            Assert.True((int)played["balls_dropped"]! > 0);

            // The restart: the same data folder, its server and the stored login.
            await using GameServer server = await GameServer.StartAsync(new GameServerOptions { DataDir = Path.Combine(data, "server") });
            using ClientProcess client = ClientProcess.Start(server.ApiUrl, server.AuthKey, data);
            JsonObject status = client.WaitUntil(s => (int)s["home"]! == 1, "the home screen after the restart");
            Assert.Equal(Money(played["client"]!["money"]), Money(status["coinTotal"]));
            Assert.Equal(Money(played["client"]!["chips"]), Money(status["tokenTotal"]));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static decimal Money(JsonNode? text) => decimal.Parse((string)text!, CultureInfo.InvariantCulture);
}
