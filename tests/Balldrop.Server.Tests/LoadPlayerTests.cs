using Balldrop.Bench;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server.Tests;

/// <summary>The load run's players against the server the load run starts: honest traffic, which the server accepts.</summary>
public class LoadPlayerTests
{
    private const string Key = ServerHarness.Key;

    [Fact]
    public async Task A_load_player_keeps_to_the_play_bounds_where_the_same_bodies_sent_at_once_are_refused()
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        var clock = new PlayClock();
        var server = await GameServer.StartAsync(LoadTraffic.ServerOptions(dir, Key, 2, clock));
        using var http = new HttpClient { BaseAddress = new Uri(server.ApiUrl) };
        try
        {
            var honest = await LoadTraffic.LoginAsync(http, Key, "load-0", clock);
            var hurried = await LoadTraffic.LoginAsync(http, Key, "load-1", clock);

            // The hurried player plays first, while the clock keeps to the wall: once it has spent the pay budget a new
            // player starts with, the time bounds refuse it.
            int hurriedAccepted = 0;
            string? hurriedRefusal = null;
            while (hurriedAccepted < 1000 && (hurriedRefusal = await LoadTraffic.SyncAsync(http, Key, hurried, 200, clock, hurried: true)) is null)
                hurriedAccepted++;
            Assert.Contains("the time since the last sync allows", hurriedRefusal);
            Assert.Equal(TimeSpan.Zero, clock.Ahead);

            // The same bodies, each sent once the server time covers its play, are accepted well past that point.
            for (int i = 0; i < hurriedAccepted + 50; i++) Assert.Null(await LoadTraffic.SyncAsync(http, Key, honest, 200, clock));
            Assert.True(clock.Ahead > TimeSpan.FromMinutes(15), $"the clock ran {clock.Ahead} ahead");
        }
        finally
        {
            await server.StopAsync();
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
