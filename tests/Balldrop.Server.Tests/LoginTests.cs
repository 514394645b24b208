/*
 * Checks guest login, automatic login and the first start of a data folder, mostly against a
 * server that ServerHarness starts for each test. A test takes a token and a first answer from
 * GuestAsync, sends the token back through LoginAsync and compares the answers. Time comes from
 * h.Clock, which stands still until a test advances it, so login days and ball counts can be
 * checked exactly. Two tests restart the server to see what was stored, and the last one starts
 * GameServer directly to watch it make its own key.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Balldrop.Server.Tests;

public class LoginTests
{
    [Fact]
    public async Task Guest_login_creates_a_player_with_a_playable_game()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, data) = await h.GuestAsync();

        Assert.Matches("^[0-9a-f]{64}$", token);
        Assert.True(data["user_id"]!.GetValue<int>() > 0);
        Assert.Equal(1, data["login_days"]!.GetValue<int>());
        Assert.Equal(0, data["daily_video_times"]!.GetValue<int>());
        // Balances travel as text, so this also pins the form: "0.0" would fail.
        Assert.Equal("0", data["balance"]!["money"]!.GetValue<string>());
        Assert.Equal("0", data["balance"]!["chips"]!.GetValue<string>());
        foreach (string m in (string[])["is_organic", "abtest_tags", "money_box_info", "sign_info", "new_user_cash"]) Assert.NotNull(data[m]);

        var g = data["game_info"]!.AsObject();
        string stage = g["desktop_stage"]!.GetValue<string>();
        Assert.Equal(49, stage.Length);
        Assert.Contains(stage, c => c != '0');
        Assert.Equal(25, g["users_fruit"]!.GetValue<string>().Split(',').Length);
        Assert.Equal(4, g["jar_stage"]!.GetValue<string>().Length);
        Assert.Equal("0000", g["jar_fruit_stage"]!.GetValue<string>());
        Assert.Equal("0", g["ball_extra"]!.GetValue<string>());
        long stamp = long.Parse(g["ball_lifestamp"]!.GetValue<string>());
        // 30 * 600 is 18,000 seconds, so the stamp must lie at least five hours before the clock.
        Assert.True(h.Clock.Now - stamp >= 30 * 600, "a new player's ball clock is full");
        // Ten minutes of play at one ball a second: every pot queue holds at least 600 entries.
        Assert.True(g["jar_reserve"]!.GetValue<string>().Length >= 600);
        // The queue name is passed as the assertion message, so a failure tells which queue is
        // short.
        foreach (string q in (string[])["jar_fruit_reserve", "skill_reserve", "slots_common_reserve", "slots_ad_reserve", "fruit_1_reserve", "fruit_2_reserve", "super_slots_reserve"])
            Assert.True(g[q]!.GetValue<string>().Length >= 20, q);
        Assert.Equal(0, g["super_slots_reserve"]!.GetValue<string>().Length % 2);
        Assert.Equal("0", g["last_change"]!.GetValue<string>());
        Assert.True(g["daily_output"]!.GetValue<int>() > 0);

        // The token is kept only as a hash.
        SqliteClear();
        byte[] db = await File.ReadAllBytesAsync(Path.Combine(h.DataDir, GameStore.FileName));
        // Recent writes can still sit in the write-ahead log, so a search of the main file alone
        // could miss the token. A log that does not exist counts as empty.
        byte[] wal = File.Exists(Path.Combine(h.DataDir, GameStore.FileName + "-wal")) ? await File.ReadAllBytesAsync(Path.Combine(h.DataDir, GameStore.FileName + "-wal")) : [];
        // Bytes outside ASCII decode to question marks, which does no harm here because the token
        // is made of plain hex digits.
        Assert.DoesNotContain(token, Encoding.ASCII.GetString(db) + Encoding.ASCII.GetString(wal));
    }

    /// <summary>
    /// Closes the pooled connections of the whole process. Left open, they would hold the database
    /// files, and on Windows a held file cannot be deleted.
    /// </summary>
    private static void SqliteClear() => Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

    /// <summary>
    /// A start of 12 fits in the stamp alone and leaves ball_extra at 0. A start of 45 puts 15 in
    /// ball_extra and leaves the other 30 to the stamp.
    /// </summary>
    [Theory]
    [InlineData(0, "0", 0)]
    [InlineData(12, "0", 12)]
    [InlineData(45, "15", 45)]
    public async Task Start_balls_option_sets_the_new_ball_clock(int startBalls, string extra, int expectedCount)
    {
        await using var h = await ServerHarness.StartAsync(startBalls);
        var (_, data) = await h.GuestAsync();
        var g = data["game_info"]!;
        Assert.Equal(extra, g["ball_extra"]!.GetValue<string>());
        // Only the two values the client receives go into the count, so the test shows that the
        // answer is enough to work out the balls.
        var state = new PlayerState { BallLifeStamp = long.Parse(g["ball_lifestamp"]!.GetValue<string>()), BallExtra = int.Parse(extra) };
        Assert.Equal(expectedCount, Balldrop.Rules.BallClock.Count(state.BallLifeStamp, state.BallExtra, h.Clock.Now));
    }

    [Fact]
    public async Task Auto_login_answers_the_same_player_and_next_day_login_renews_the_day()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, first) = await h.GuestAsync();
        // A second guest must get another id; otherwise the equal ids checked below would prove
        // nothing.
        var (_, other) = await h.GuestAsync();
        Assert.NotEqual(first["user_id"]!.GetValue<int>(), other["user_id"]!.GetValue<int>());

        var auto = await h.LoginAsync("user/auto_login", token);
        Assert.Equal(0, ServerHarness.Code(auto));
        Assert.Equal(first["user_id"]!.GetValue<int>(), auto["data"]!["user_id"]!.GetValue<int>());
        Assert.Equal(first["game_info"]!["desktop_stage"]!.GetValue<string>(), auto["data"]!["game_info"]!["desktop_stage"]!.GetValue<string>());
        Assert.Equal(1, auto["data"]!["login_days"]!.GetValue<int>());

        // The clock has not moved, so a next-day login on the same day must leave the count at 1.
        var same = await h.LoginAsync("user/auto_login_passday", token);
        Assert.Equal(1, same["data"]!["login_days"]!.GetValue<int>());

        // A step of 24 hours lands on the next calendar day whatever hour the clock started at, so
        // exactly one login day is added.
        h.Clock.Advance(TimeSpan.FromDays(1));
        var next = await h.LoginAsync("user/auto_login_passday", token);
        Assert.Equal(0, ServerHarness.Code(next));
        Assert.Equal(2, next["data"]!["login_days"]!.GetValue<int>());
        Assert.Equal(1, next["data"]!["sign_info"]!["can_sign"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_player_stored_without_a_board_seed_is_dealt_one_at_the_next_login_and_keeps_it()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, first) = await h.GuestAsync();
        string dealt = first["game_info"]!["board_seed"]!.GetValue<string>();
        // A seed of "0" means that none has been dealt, so a new guest must already have another
        // value.
        Assert.NotEqual("0", dealt);
        Assert.Equal("0", first["game_info"]!["board_draws"]!.GetValue<string>());

        // A state stored before boards had a seed has neither member, and was stored as plain JSON.
        await h.RestartAsync(() =>
        {
            // Pooling is off so that disposing the connection really closes the file and leaves
            // nothing open beside the restarted server.
            using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(h.DataDir, GameStore.FileName)};Pooling=False");
            conn.Open();
            using var read = conn.CreateCommand();
            read.CommandText = "SELECT state FROM player_state WHERE player_id = $id";
            read.Parameters.AddWithValue("$id", first["user_id"]!.GetValue<long>());
            var state = JsonNode.Parse(StoredStateTool.Json((byte[])read.ExecuteScalar()!))!.AsObject();
            // Remove returns false for a missing name, so this also proves that both members were
            // stored under these names. Without that check a renamed member would stay in the
            // state unnoticed.
            Assert.True(state.Remove("BoardSeed") && state.Remove("BoardDraws"));
            using var write = conn.CreateCommand();
            write.CommandText = "UPDATE player_state SET state = $s WHERE player_id = $id";
            // Bytes keep the column a blob; a string parameter would store text instead.
            write.Parameters.AddWithValue("$s", Encoding.UTF8.GetBytes(state.ToJsonString()));
            write.Parameters.AddWithValue("$id", first["user_id"]!.GetValue<long>());
            Assert.Equal(1, write.ExecuteNonQuery());
        });

        // A next-day login only merges, so it leaves the seed alone; a fresh login deals one.
        var pass = await h.LoginAsync("user/auto_login_passday", token);
        // This login has to come before the automatic one, which deals a seed and would hide the
        // difference. The missing member shows as "0".
        Assert.Equal("0", pass["data"]!["game_info"]!["board_seed"]!.GetValue<string>());
        var auto = await h.LoginAsync("user/auto_login", token);
        string seed = auto["data"]!["game_info"]!["board_seed"]!.GetValue<string>();
        Assert.NotEqual("0", seed);
        // Dealing happens once: a further login must answer the stored seed and not draw a new
        // one.
        var again = await h.LoginAsync("user/auto_login", token);
        Assert.Equal(seed, again["data"]!["game_info"]!["board_seed"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_restart_keeps_players_tokens_and_balances()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, first) = await h.GuestAsync();
        await h.PostAsync("support/set_user_organic", token, [new("is_organic", "0"), new("organic_media_source", "x")]);
        await h.RestartAsync();

        var again = await h.LoginAsync("user/auto_login", token);
        Assert.Equal(0, ServerHarness.Code(again));
        var d = again["data"]!;
        Assert.Equal(first["user_id"]!.GetValue<int>(), d["user_id"]!.GetValue<int>());
        Assert.Equal(0, d["is_organic"]!.GetValue<int>());
        // The whole game is compared as text. That works because nothing was played and the clock
        // did not move between the two logins.
        Assert.Equal(first["game_info"]!.ToJsonString(), d["game_info"]!.ToJsonString());
    }

    [Fact]
    public async Task Upgrade_check_needs_no_login()
    {
        await using var h = await ServerHarness.StartAsync();
        var reply = await h.GetAsync("upgrade/check", null);
        Assert.Equal(0, ServerHarness.Code(reply));
        Assert.Equal(0, reply["data"]!["upgrade"]!.GetValue<int>());
    }

    [Fact]
    public async Task Without_a_key_the_server_creates_one_readable_by_its_owner_only()
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        // A key from the environment would defeat the test, so it stops here if the variable is
        // set.
        Assert.Null(Environment.GetEnvironmentVariable("BALLDROP_AUTH_KEY"));
        // The block disposes the first server before the second one opens the same folder.
        await using (var server = await GameServer.StartAsync(new GameServerOptions { DataDir = dir }))
        {
            string path = Path.Combine(dir, KeyFileTool.AuthKeyFile);
            Assert.Equal(server.AuthKey, File.ReadAllText(path));
            Assert.Matches("^[A-Za-z0-9]{32}$", server.AuthKey);
            // Unix file modes are not supported on Windows, so the check for owner read and write
            // (0600) runs elsewhere only.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.StartsWith("http://127.0.0.1:", server.ApiUrl);
        }
        await using (var again = await GameServer.StartAsync(new GameServerOptions { DataDir = dir }))
            Assert.Equal(File.ReadAllText(Path.Combine(dir, KeyFileTool.AuthKeyFile)), again.AuthKey);
        // The pools must be emptied before the folder can be deleted.
        SqliteClear();
        Directory.Delete(dir, true);
    }
}
