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
                    // The older files stored text and did not number their rows' writes.
                    cmd.CommandText = kind == "text"
                        ? "UPDATE players SET state = CAST(state AS TEXT); ALTER TABLE players DROP COLUMN seq; SELECT typeof(state) FROM players"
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

    private static async Task<long> NewPlayerAsync(GameStore store, string udid) =>
        await store.RunAsync(s => s.InsertPlayer(new PlayerRecord { Udid = udid, CreatedAt = 1 }));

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
    [InlineData("held in the ring only")]
    [InlineData("a later full write")]
    [InlineData("a damaged record ahead of another")]
    [InlineData("a ring cut short after its first record")]
    public async Task Synced_saves_the_database_has_not_taken_yet_survive_a_crash(string kind)
    {
        string dir = NewDir(), copy = "";
        try
        {
            var store = new GameStore(dir, 1 << 20, Timeout.InfiniteTimeSpan);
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
            if (kind == "a damaged record ahead of another")
            {
                // The first record starts the ring; a byte inside it changes.
                using var ring = File.Open(Path.Combine(copy, SaveRing.FileName), FileMode.Open);
                ring.Position = 40;
                int v = ring.ReadByte();
                ring.Position = 40;
                ring.WriteByte((byte)(v ^ 0xFF));
            }
            if (kind == "a ring cut short after its first record")
            {
                using var ring = File.Open(Path.Combine(copy, SaveRing.FileName), FileMode.Open);
                var header = new byte[8];
                ring.ReadExactly(header);
                ring.SetLength(BitConverter.ToInt32(header, 4) + 10);
            }
            var expected = kind switch
            {
                "a later full write" => (7m, 10),
                "a damaged record ahead of another" => (0m, 0),
                _ => (5m, 10),
            };
            Assert.Equal(expected, await ReadBackAsync(copy, a));
            Assert.Equal(kind == "a ring cut short after its first record" ? (0m, 0) : (6m, 20), await ReadBackAsync(copy, b));
            store.Dispose();
            // A clean stop writes what the ring held into the database itself.
            File.Delete(Path.Combine(dir, SaveRing.FileName));
            Assert.Equal(kind == "a later full write" ? (7m, 10) : (5m, 10), await ReadBackAsync(dir, a));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
            if (copy != "") Directory.Delete(copy, true);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task Saves_go_round_the_ring_or_find_it_full_and_none_is_lost(int flushMs)
    {
        string dir = NewDir(), copy = "";
        try
        {
            // Room for a few records: without flushes most saves find it full and are committed instead;
            // with flushes the records go round it many times over.
            var store = new GameStore(dir, 8192, flushMs == 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromMilliseconds(flushMs));
            long once = await NewPlayerAsync(store, "once");
            long[] ids = [await NewPlayerAsync(store, "a"), await NewPlayerAsync(store, "b")];
            // A player who saves once, early: the others' records must not take that record's room.
            await SyncSaveAsync(store, once, 42m, 1);
            for (int i = 1; i <= 100; i++)
            {
                foreach (long id in ids) await SyncSaveAsync(store, id, i + id, i);
                if (i % 10 == 0) await Task.Delay(2);
            }
            copy = CrashCopy(dir);
            Assert.Equal((42m, 1), await ReadBackAsync(copy, once));
            foreach (long id in ids) Assert.Equal((100m + id, 100), await ReadBackAsync(copy, id));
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
