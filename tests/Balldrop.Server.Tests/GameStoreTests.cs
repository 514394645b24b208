using Microsoft.Data.Sqlite;

namespace Balldrop.Server.Tests;

public class GameStoreTests
{
    private const long Day = 20499 * ReportFigures.SecondsPerDay + 3600;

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
                var first = store.RunAsync(s =>
                {
                    s.AddReport("login", "{\"n\":1}", 1);
                    s.AddReplay(new ReplayReport(1, 10, 0.5m, 2m), Day);
                    return 1;
                });
                var failing = store.RunAsync<int>(s =>
                {
                    s.AddReport("login", "{\"n\":2}", 2);
                    s.AddReplay(new ReplayReport(2, 100, 5m, 20m), Day);
                    throw new InvalidOperationException("refused");
                });
                var third = store.RunAsync(s =>
                {
                    s.AddReport("login", "{\"n\":3}", 3);
                    s.AddReplay(new ReplayReport(3, 1, 0.25m, 1m), Day);
                    s.AddReplay(new ReplayReport(3, 2, 0.125m, 3m), Day + ReportFigures.SecondsPerDay);
                    return s.CountReports("login");
                });
                hold.Set();
                await blocker;
                Assert.Equal(1, await first);
                await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
                Assert.Equal(2, await third);
            }
            using (var reopened = new GameStore(dir))
                Assert.Equal(2, await reopened.RunAsync(s => s.CountReports("login")));
            // The replay figures of the kept units add up by day; the failing unit's are gone with it.
            Assert.Equal("20499:11:75000000:30000|20500:2:12500000:30000", Row(Path.Combine(dir, GameStore.FileName),
                "SELECT group_concat(day || ':' || balls || ':' || money_units || ':' || chips_units, '|') FROM (SELECT * FROM replay_days ORDER BY day)"));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("binary")]
    [InlineData("JSON bytes")]
    [InlineData("JSON text")]
    public async Task A_player_state_loads_back_whole_from_every_form_a_row_holds_and_is_stored_binary_from_its_next_save(string form)
    {
        string dir = NewDir();
        try
        {
            // A new player's state with a sync's marks: queues, board, counters, decimals and 64-bit numbers.
            var state = new GameDesign().NewPlayer(0xFEDCBA9876543210, 1_800_000_000, 30);
            state.LastChange = 7;
            state.SyncMoney = 1.25m;
            state.Marks.Add(new SyncMark(7, 1.25m, 30.5m, [20, 1, 0, 0, 0, 0, 0, 2]));
            byte[] json = StoredStateTool.Json(StoredStateTool.Encode(state));
            long id;
            using (var store = new GameStore(dir))
                id = await store.RunAsync(s => s.InsertPlayer(new PlayerRecord { Udid = "u", CreatedAt = 1, Money = 3m, State = state }));
            string path = Path.Combine(dir, GameStore.FileName);
            // Files written before the binary form hold the plain JSON, older ones as text.
            if (form != "binary") Row(path, "UPDATE player_state SET state = $s", form == "JSON text" ? System.Text.Encoding.UTF8.GetString(json) : json);
            Assert.Equal(form == "JSON text" ? "text" : "blob", Row(path, "SELECT typeof(state) FROM player_state"));

            using (var reopened = new GameStore(dir))
            {
                var p = (await reopened.RunAsync(s => s.LoadPlayer(id)))!;
                Assert.Equal(json, StoredStateTool.Json(StoredStateTool.Encode(p.State)));
                p.Money = 4m;
                await reopened.SaveSyncAsync(p, StoredStateTool.Encode(p.State));
            }
            // The save stored the binary form, under half the JSON, which loads back to the same state.
            Assert.Equal("blob", Row(path, "SELECT typeof(state) FROM player_state"));
            Assert.InRange((long)Row(path, "SELECT length(state) FROM player_state")!, 1, json.Length / 2);
            using var again = new GameStore(dir);
            var back = (await again.RunAsync(s => s.LoadPlayer(id)))!;
            Assert.Equal(4m, back.Money);
            Assert.Equal(json, StoredStateTool.Json(StoredStateTool.Encode(back.State)));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Runs <paramref name="sql"/> on the store's file from a connection of its own.</summary>
    private static object? Row(string path, string sql, object? value = null)
    {
        using var conn = new SqliteConnection($"Data Source={path};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        if (value is not null) cmd.Parameters.AddWithValue("$s", value);
        return cmd.ExecuteScalar();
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
        await store.SaveSyncAsync(p, StoredStateTool.Encode(p.State));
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
