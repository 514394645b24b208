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
                    // The older files stored text, which their migration keeps as it is.
                    cmd.CommandText = kind == "text"
                        ? "UPDATE player_state SET state = CAST(state AS TEXT); SELECT typeof(state) FROM player_state"
                        : "SELECT typeof(state) FROM player_state";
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

    [Fact]
    public async Task Work_queued_from_many_threads_at_once_is_each_answered_after_its_commit_and_closing_answers_what_was_queued()
    {
        string dir = NewDir();
        try
        {
            var store = new GameStore(dir);
            const int callers = 16, each = 300;
            int closed = 0;
            var answered = new int[callers];
            var runs = Enumerable.Range(0, callers).Select(c => Task.Run(async () =>
            {
                for (int i = 0; i < each; i++)
                {
                    Task<int> unit;
                    try
                    {
                        unit = store.RunAsync(s =>
                        {
                            s.AddReport("n", "{}", c);
                            return 1;
                        });
                    }
                    catch (ObjectDisposedException)
                    {
                        Interlocked.Increment(ref closed);
                        return;
                    }
                    // A unit left behind in the queue would never be answered.
                    answered[c] += await unit.WaitAsync(TimeSpan.FromSeconds(30));
                }
            })).ToArray();
            // Closing while the callers still queue work: what was queued is answered, the rest refused.
            while (answered.Sum() < callers * each / 2) await Task.Delay(1);
            store.Dispose();
            await Task.WhenAll(runs);
            Assert.Equal(callers, answered.Count(n => n == each) + closed);
            using var reopened = new GameStore(dir);
            Assert.Equal(answered.Sum(), await reopened.RunAsync(s => s.CountReports("n")));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    private static string NewDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// The data folder as a crash of the process would leave it: the files as they are, without the
    /// shared-memory index (the next opener rebuilds it from the log).
    /// </summary>
    private static string CrashCopy(string dir)
    {
        string copy = NewDir();
        foreach (string f in Directory.GetFiles(dir))
        {
            if (!f.EndsWith("-shm", StringComparison.Ordinal)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        }
        return copy;
    }

    /// <param name="queue">Length of a queue in the state: a state about a page long makes each save a page of the log.</param>
    private static async Task<long> NewPlayerAsync(GameStore store, string udid, int queue = 0) =>
        await store.RunAsync(s => s.InsertPlayer(new PlayerRecord { Udid = udid, CreatedAt = 1, State = new PlayerState { JarReserve = new string('1', queue) } }));

    private static async Task SyncSaveAsync(GameStore store, long id, decimal money, int lastChange)
    {
        var p = (await store.SnapshotAsync(id))!;
        p.Money = money;
        p.State.LastChange = lastChange;
        await store.SaveSyncAsync(p, GameStore.StateJson(p.State));
    }

    private static async Task<(decimal Money, int LastChange)> ReadBackAsync(string dir, long id)
    {
        using var store = new GameStore(dir);
        var p = (await store.RunAsync(s => s.LoadPlayer(id)))!;
        return (p.Money, p.State.LastChange);
    }

    [Theory]
    [InlineData("a synced save")]
    [InlineData("a later full write")]
    public async Task An_answered_save_is_in_the_database_files_when_the_process_dies(string kind)
    {
        string dir = NewDir(), copy = "";
        try
        {
            var store = new GameStore(dir);
            long a = await NewPlayerAsync(store, "a"), b = await NewPlayerAsync(store, "b");
            await SyncSaveAsync(store, a, 5m, 10);
            await SyncSaveAsync(store, b, 6m, 20);
            if (kind == "a later full write")
            {
                await store.RunAsync(s =>
                {
                    var p = s.LoadPlayer(a)!;
                    p.Money = 7m;
                    s.SavePlayer(p);
                    return 0;
                });
            }
            copy = CrashCopy(dir);
            Assert.Equal(kind == "a later full write" ? (7m, 10) : (5m, 10), await ReadBackAsync(copy, a));
            Assert.Equal((6m, 20), await ReadBackAsync(copy, b));
            store.Dispose();
            Assert.Equal(kind == "a later full write" ? (7m, 10) : (5m, 10), await ReadBackAsync(dir, a));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
            if (copy != "") Directory.Delete(copy, true);
        }
    }

    [Fact]
    public async Task Saves_sharing_commits_outlast_the_log_starting_over_and_none_is_lost()
    {
        string dir = NewDir(), copy = "";
        try
        {
            var store = new GameStore(dir);
            long once = await NewPlayerAsync(store, "once");
            long[] ids = [await NewPlayerAsync(store, "a", 3000), await NewPlayerAsync(store, "b", 3000), await NewPlayerAsync(store, "c", 3000)];
            // A player who saves once, early: the log starting over must not lose that save.
            await SyncSaveAsync(store, once, 42m, 1);
            // Players saving at once share commits; together they write more than the log may hold several times over.
            const int saves = 12000;
            await Task.WhenAll(ids.Select(async id =>
            {
                for (int i = 1; i <= saves; i++) await SyncSaveAsync(store, id, i + id, i);
            }));
            copy = CrashCopy(dir);
            // The log may pass its checkpoint size by the commit that finds it there, never by more.
            long bound = StoreSchema.CheckpointPages * (4096L + 24) + (1 << 20);
            Assert.InRange(new FileInfo(Path.Combine(dir, GameStore.FileName + "-wal")).Length, 1, bound);
            Assert.Equal((42m, 1), await ReadBackAsync(copy, once));
            foreach (long id in ids) Assert.Equal((saves + id, saves), await ReadBackAsync(copy, id));
            store.Dispose();
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
            if (copy != "") Directory.Delete(copy, true);
        }
    }
}
