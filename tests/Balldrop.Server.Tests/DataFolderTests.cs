/*
 * Tests how a server claims its data folder and when it refuses to start on one. Each test works
 * in a fresh temporary folder, starts servers on it through `On`, and removes it in a `finally`
 * block. The cases cover a folder already in use, a lock file left by a killed process, a lost
 * database beside existing keys, and a folder without keys.
 */
using Microsoft.Data.Sqlite;

namespace Balldrop.Server.Tests;

public class DataFolderTests
{
    /// <summary>
    /// Only builds a path and creates nothing. The random name keeps tests that run side by side
    /// out of each other's folders.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Options that keep the keys in the folder's key files, as the stand-alone server does by default.</summary>
    private static GameServerOptions On(string dir, string? authKey = null) => new() { DataDir = dir, Seed = 42, AuthKey = authKey };

    /// <summary>
    /// Pooled SQLite connections can keep the database file open after use, which blocks deletion
    /// on Windows, so the pools are cleared first. A failed delete is ignored so that cleanup does
    /// not hide the test's own result.
    /// </summary>
    private static void Remove(string dir)
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_second_server_on_a_folder_in_use_refuses_to_start_and_the_first_keeps_its_folder()
    {
        string dir = NewDir();
        try
        {
            await using (var first = await GameServer.StartAsync(On(dir)))
            {
                var refused = await Assert.ThrowsAsync<IOException>(() => GameServer.StartAsync(On(dir)));
                Assert.Contains("in use by another game server", refused.Message);
                Assert.Contains(dir, refused.Message);
                // The same folder by another spelling is the same folder.
                await Assert.ThrowsAsync<IOException>(() => GameServer.StartAsync(On(Path.Combine(dir, "..", Path.GetFileName(dir)))));

                // A served request after both refusals shows that they left the running server
                // working.
                using var http = new HttpClient();
                using var res = await http.GetAsync(first.ApiUrl + "upgrade/check");
                Assert.Equal(System.Net.HttpStatusCode.OK, res.StatusCode);
            }
            // Disposing the first server must release the folder, so this start has to succeed.
            await using (await GameServer.StartAsync(On(dir)))
            {
            }
        }
        finally
        {
            Remove(dir);
        }
    }

    [Fact]
    public async Task The_lock_of_a_killed_server_does_not_block_the_next_start()
    {
        string dir = NewDir();
        try
        {
            // Runs in its own process because only a killed process ends without the orderly
            // release that disposal gives.
            using (var child = await ServerProcess.StartAsync(dir))
            {
                // Shows that the child really holds the folder; otherwise the later start would
                // prove nothing.
                await Assert.ThrowsAsync<IOException>(() => GameServer.StartAsync(On(dir, ServerHarness.Key)));
                child.Kill();
                // The lock file outlives the kill, so its mere existence must not count as being
                // in use.
                Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FileName)));
                await using (await GameServer.StartAsync(On(dir, ServerHarness.Key)))
                {
                }
            }
        }
        finally
        {
            Remove(dir);
        }
    }

    /// <summary>
    /// These names are matched by the `switch` in the test below; a new one needs its own case
    /// there, or no damage is done.
    /// </summary>
    public static TheoryData<string> LostDatabases => ["deleted", "emptied", "overwritten", "tables dropped"];

    [Theory]
    [MemberData(nameof(LostDatabases))]
    public async Task A_used_folder_whose_database_is_lost_stops_the_start_with_a_message(string damage)
    {
        string dir = NewDir();
        string db = Path.Combine(dir, GameStore.FileName);
        try
        {
            // A first normal run leaves both keys and a database in the folder, the state that
            // makes a later loss detectable.
            await using (var server = await GameServer.StartAsync(On(dir)))
            {
                using var http = new HttpClient();
                (await http.GetAsync(server.ApiUrl + "upgrade/check")).Dispose();
            }
            // Lets go of pooled handles before the file is deleted or rewritten.
            SqliteConnection.ClearAllPools();
            switch (damage)
            {
                case "deleted": File.Delete(db); break;
                case "emptied": File.WriteAllBytes(db, []); break;
                case "overwritten": File.WriteAllBytes(db, new byte[8192]); break;
                // Leaves a valid SQLite file that lacks its tables, unlike the other cases, where
                // the file is missing, empty or not a database.
                case "tables dropped":
                    using (var conn = new SqliteConnection($"Data Source={db};Pooling=False"))
                    {
                        conn.Open();
                        using var drop = conn.CreateCommand();
                        drop.CommandText = "DROP TABLE tokens; DROP TABLE messages; DROP TABLE player_state; DROP TABLE players;";
                        drop.ExecuteNonQuery();
                    }
                    break;
            }
            // -1 stands for a missing file, so even an empty file created by the refused start
            // would show up as 0 in the comparison below.
            long length = File.Exists(db) ? new FileInfo(db).Length : -1;

            var refused = await Assert.ThrowsAsync<LostDatabaseException>(() => GameServer.StartAsync(On(dir)));
            Assert.Contains(db, refused.Message);
            Assert.Contains("its keys exist", refused.Message);
            Assert.Equal(length, File.Exists(db) ? new FileInfo(db).Length : -1);
            // The refused start let the folder go again.
            await Assert.ThrowsAsync<LostDatabaseException>(() => GameServer.StartAsync(On(dir)));
        }
        finally
        {
            Remove(dir);
        }
    }

    [Fact]
    public async Task A_folder_without_keys_starts_a_new_database()
    {
        string dir = NewDir();
        try
        {
            Directory.CreateDirectory(dir);
            // The same empty database file as in the "emptied" case, but with no keys beside it,
            // so the server must treat the folder as new.
            File.WriteAllBytes(Path.Combine(dir, GameStore.FileName), []);
            await using (await GameServer.StartAsync(On(dir)))
            {
            }
            Assert.True(File.Exists(Path.Combine(dir, KeyFileTool.AuthKeyFile)));
        }
        finally
        {
            Remove(dir);
        }
    }
}
