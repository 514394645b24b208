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
}
