using Microsoft.Data.Sqlite;

namespace Balldrop.Server.Tests;

public class GameStoreTests
{
    [Fact]
    public async Task A_failing_unit_of_work_drops_only_its_own_changes_even_when_it_shares_a_commit()
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var store = new GameStore(dir))
            {
                // Hold the writer so that the next three wait together and go into one commit.
                using var hold = new ManualResetEventSlim();
                var blocker = store.RunAsync(_ => hold.Wait(TimeSpan.FromSeconds(30)));
                var first = store.RunAsync(s => { s.AddReport("login", "{\"n\":1}", 1); return 1; });
                var failing = store.RunAsync<int>(s =>
                {
                    s.AddReport("login", "{\"n\":2}", 2);
                    throw new InvalidOperationException("refused");
                });
                var third = store.RunAsync(s => { s.AddReport("login", "{\"n\":3}", 3); return s.CountReports("login"); });
                hold.Set();
                await blocker;
                Assert.Equal(1, await first);
                await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
                Assert.Equal(2, await third);
            }
            using (var reopened = new GameStore(dir))
                Assert.Equal(2, await reopened.RunAsync(s => s.CountReports("login")));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task A_player_state_loads_back_whether_stored_as_bytes_or_as_text_from_older_files()
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            long id;
            using (var store = new GameStore(dir))
                id = await store.RunAsync(s => s.InsertPlayer(new PlayerRecord
                {
                    Udid = "u", CreatedAt = 1, State = new PlayerState { JarReserve = "abc", SyncMoney = 1.25m, LastChange = 7 },
                }));
            foreach (string kind in new[] { "blob", "text" })
            {
                using (var conn = new SqliteConnection($"Data Source={Path.Combine(dir, GameStore.FileName)};Pooling=False"))
                {
                    conn.Open();
                    using var cmd = conn.CreateCommand();
                    cmd.CommandText = kind == "text" ? "UPDATE players SET state = CAST(state AS TEXT); SELECT typeof(state) FROM players"
                        : "SELECT typeof(state) FROM players";
                    Assert.Equal(kind, cmd.ExecuteScalar());
                }
                using var reopened = new GameStore(dir);
                var p = await reopened.RunAsync(s => s.LoadPlayer(id));
                Assert.Equal(("abc", 1.25m, 7), (p!.State.JarReserve, p.State.SyncMoney, p.State.LastChange));
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}
