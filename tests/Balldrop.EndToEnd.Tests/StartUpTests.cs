/*
 * Follows the client from launch to the home screen, and through the events that send it back to a
 * login: a rejected token, a forced upgrade, an unreachable server, unreadable replies, a long
 * absence, a new day and an empty queue. Each test has its own PlayWorld, prepares the gate,
 * steers the client by text commands and polls its status until a condition holds. The gate's
 * request counts show which login was used, which the screen alone cannot tell. Faults are set
 * before the step they should hit and lifted before retry is sent.
 */
using System.Text.Json.Nodes;

namespace Balldrop.EndToEnd.Tests;

public class StartUpTests
{
    /// <summary>
    /// True only for the first arrival at the home screen. Tests that go through a second login
    /// wait for a count of 2 themselves, because this would accept a status from before the retry.
    /// </summary>
    static bool Home(JsonObject s) => (int)s["home"]! == 1;
    static string? Dialog(JsonObject s) => (string?)s["dialog"];
    static int[] Targets(JsonObject s) => s["targets"]!.AsArray().Select(n => (int)n!).ToArray();

    [Fact]
    public async Task First_start_counts_to_100_and_a_second_start_logs_in_with_the_stored_token()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        // Declared outside the first client's block because the second client, which starts after
        // the first has ended, is compared with it.
        string token;
        using (ClientProcess client = world.StartClient())
        {
            JsonObject s = client.WaitUntil(Home, "the home screen");
            Assert.Equal(new[] { 30, 60, 100 }, Targets(s));
            Assert.Equal("100%", (string?)s["label"]);
            Assert.Null(Dialog(s));
            Assert.True((bool)s["login"]!);
            token = (string)s["auth"]!;
            Assert.False(string.IsNullOrEmpty(token));
            // Only the first two requests have a fixed order: the upgrade check must be answered
            // before a login goes out.
            Assert.Equal(new[] { "upgrade/check", "user/guest" }, world.Gate.Paths.Take(2));
            // The configuration and the device report go out together after the login; either may arrive first.
            Assert.Contains("configs", world.Gate.Paths.Skip(2).Take(2));
            // The first client has to be gone before the next one starts, as both use the same
            // data folder.
            Assert.Equal(0, client.Quit());
        }
        using (ClientProcess again = world.StartClient())
        {
            JsonObject s = again.WaitUntil(Home, "the home screen again");
            Assert.Equal(token, (string)s["auth"]!);
        }
        // The counts cover both starts: one guest login in total means that the second start used
        // the stored token alone.
        Assert.Equal(1, world.Gate.Count("user/guest"));
        Assert.Equal(1, world.Gate.Count("user/auto_login"));
    }

    [Fact]
    public async Task A_rejected_token_falls_back_to_a_guest_login_without_a_dialog()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        using (ClientProcess client = world.StartClient())
        {
            client.WaitUntil(Home, "the first home screen");
            client.Quit();
        }
        // A token the server does not know (expired, or from another server).
        string prefs = Path.Combine(world.ClientData, "prefs.json");
        // Edited between the two clients, while none is running that could write the file again.
        // Only the token changes; the other preferences stay as the client saved them.
        var stored = (JsonObject)JsonNode.Parse(File.ReadAllText(prefs))!;
        stored["strings"]!["authorization"] = "0123456789abcdef0123456789abcdef";
        File.WriteAllText(prefs, stored.ToJsonString());
        using ClientProcess again = world.StartClient();
        JsonObject s = again.WaitUntil(Home, "the home screen after the fallback");
        Assert.Null(Dialog(s));
        Assert.Equal(1, world.Gate.Count("user/auto_login"));
        // One from the first start and one from the fallback after the refused auto login.
        Assert.Equal(2, world.Gate.Count("user/guest"));
        Assert.NotEqual("0123456789abcdef0123456789abcdef", (string)s["auth"]!);
    }

    [Fact]
    public async Task A_forced_upgrade_shows_the_update_dialog_and_sends_no_login()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        // Carries the current time, so that a clock far off cannot be what holds the client back.
        world.Gate.Answer("upgrade/check", 200, "{\"code\":0,\"data\":{\"upgrade\":2,\"url\":\"https://example.invalid/app\"},\"time\":" + DateTimeOffset.UtcNow.ToUnixTimeSeconds() + "}");
        using ClientProcess client = world.StartClient();
        client.WaitUntil(s => Dialog(s) == "更新啦", "the update dialog");
        // Let the client run on; a login would have been sent right after the upgrade reply.
        Run(client, 120);
        JsonObject later = client.Status();
        Assert.Equal("更新啦", Dialog(later));
        // A request that never comes cannot be waited for, so the test lets 120 frames pass and
        // then searches all recorded paths for any kind of login.
        Assert.DoesNotContain(world.Gate.Paths, p => p.StartsWith("user/", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Server_down_at_start_opens_the_dialog_and_retry_logs_in_once_it_is_back()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        // Set before the client starts, so that its very first request already fails.
        world.Gate.Down = true;
        using ClientProcess client = world.StartClient();
        JsonObject s = client.WaitUntil(x => Dialog(x) == "网络异常", "the lost-connection dialog");
        // The game clock stands still while the dialog is open and must run again after the retry.
        Assert.Equal(0.0, (double)s["timeScale"]!);
        Assert.False((bool)s["login"]!);
        world.Gate.Down = false;
        client.Send("retry");
        s = client.WaitUntil(Home, "the home screen after retry");
        Assert.Null(Dialog(s));
        Assert.Equal(1.0, (double)s["timeScale"]!);
        Assert.Equal("100%", (string?)s["label"]);
    }

    /// <summary>
    /// Each row names an endpoint and the body it answers with status 200, so only the body can be
    /// at fault. The bodies range from empty or cut-off text to valid JSON with data missing or of
    /// the wrong type.
    /// </summary>
    [Theory]
    [InlineData("upgrade/check", "")]
    [InlineData("user/guest", "not json")]
    [InlineData("user/guest", "{\"code\":0,\"time\":0}")]
    [InlineData("user/guest", "{\"code\":0,\"data\":{\"user_id\":\"abc\",\"game_info\":{}}}")]
    [InlineData("user/guest", "{\"code\":0,\"data\":{\"game_info\":{\"users_fruit\":\"1,2\"}}}")]
    [InlineData("configs", "{\"code\":0,\"data\":{\"hit_co")]
    [InlineData("configs", "{\"code\":0,\"data\":\"configs\"}")]
    [InlineData("message/list", "{\"code\":0,\"data\":{\"list\":1}}")]
    [InlineData("message/list", "[1,2")]
    public async Task A_malformed_login_phase_reply_opens_the_lost_connection_dialog(string path, string body)
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        world.Gate.Answer(path, 200, body);
        using ClientProcess client = world.StartClient();
        JsonObject s = client.WaitUntil(x => Dialog(x) == "网络异常", "the lost-connection dialog");
        // Holds for the later endpoints too: if the configuration or the message list is
        // unreadable, the player does not count as logged in, even though the login itself was
        // answered.
        Assert.False((bool)s["login"]!);
        world.Gate.ClearAnswer(path);
        client.Send("retry");
        client.WaitUntil(Home, "the home screen after retry");
    }

    [Fact]
    public async Task Thirty_minutes_away_force_a_new_login_and_twenty_nine_do_not()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        using ClientProcess client = world.StartClient();
        client.WaitUntil(Home, "the home screen");
        // The product is formed before the text is joined, so this sends "away 1740", a minute
        // short of the 1800-second limit; the second command sends 1860, a minute past it.
        JsonObject s = client.Send("away " + 29 * 60);
        Assert.Null(Dialog(s));
        Assert.True((bool)s["login"]!);
        s = client.Send("away " + 31 * 60);
        Assert.Equal("网络异常", Dialog(s));
        Assert.False((bool)s["login"]!);
        client.Send("retry");
        client.WaitUntil(x => (int)x["home"]! == 2 && Dialog(x) == null, "the home screen after the new login");
    }

    [Fact]
    public async Task A_passing_login_moment_sends_one_next_day_login_that_keeps_the_board()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        using ClientProcess client = world.StartClient();
        client.WaitUntil(Home, "the home screen");
        // Without this, a late identity answer could set the server clock again and undo the shift
        // below. The shift of 86390 seconds is ten short of a full day.
        world.AwaitQuiet(client);
        // The configuration's "login" moment is the next day's start, less than a day ahead: move the server clock
        // past it, yet within the day of the real clock that the server's replies are held against.
        client.Send("shift 86390");
        JsonObject s = client.WaitUntil(_ => world.Gate.Count("user/auto_login_passday") == 1, "the next-day login");
        // The count above rises when the request reaches the gate, so the client may still be
        // waiting for the reply; the state is only worth checking once that has been handled.
        s = client.WaitUntil(x => (bool)x["login"]! && !(bool)x["syncing"]!, "its answer");
        Assert.Null(Dialog(s));
        // Still 1, because this login must not lead through the home screen again.
        Assert.Equal(1, (int)s["home"]!);
        // Later monitor rounds see the moment as handled.
        long frame = (long)s["frame"]!;
        // One request could be followed by another on a later check, so the count is read again
        // after 700 more frames.
        client.WaitUntil(x => (long)x["frame"]! > frame + 700, "more refresh rounds");
        Assert.Equal(1, world.Gate.Count("user/auto_login_passday"));
    }

    [Fact]
    public async Task An_exhausted_queue_forces_a_new_login_once_per_run()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        using ClientProcess client = world.StartClient();
        client.WaitUntil(Home, "the home screen");
        client.Send("drain");
        client.WaitUntil(x => Dialog(x) == "网络异常", "the lost-connection dialog");
        client.Send("retry");
        client.WaitUntil(x => (int)x["home"]! == 2 && Dialog(x) == null, "the home screen after the new login");
        // The second drain happens after the one forced login of this run, so it must leave the
        // player logged in with no dialog.
        client.Send("drain");
        Run(client, 120);
        JsonObject s = client.Status();
        Assert.Null(Dialog(s));
        Assert.True((bool)s["login"]!);
    }

    /// <summary>
    /// Counts from the frame the client is on now, so the wait follows the client's own progress
    /// and not a fixed sleep.
    /// </summary>
    static void Run(ClientProcess client, int frames)
    {
        long start = (long)client.Status()["frame"]!;
        client.WaitUntil(x => (long)x["frame"]! >= start + frames, "frames");
    }
}
