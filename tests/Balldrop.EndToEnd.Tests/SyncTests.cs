/*
 * Checks that winnings reach the server exactly once, whatever interrupts the sync. Most tests
 * play, disturb the sync through the gate, end the client, and let AssertPaidOnRestart compare a
 * new client's totals with those noted before. The data folder links the two clients: unconfirmed
 * winnings stay in the cache there until a login or sync confirms them. The first client must
 * therefore have ended before the second starts. The monitor test instead moves the server clock
 * to check when a sync is sent without being asked for.
 */
using System.Text.Json.Nodes;

namespace Balldrop.EndToEnd.Tests;

public class SyncTests
{
    /// <summary>
    /// Also true after a second login, so tests that must tell the two apart add a condition on the
    /// home count or the cache.
    /// </summary>
    static bool Home(JsonObject s) => (int)s["home"]! >= 1 && (bool)s["login"]!;
    static string? Dialog(JsonObject s) => (string?)s["dialog"];
    static decimal Coin(JsonObject s) => decimal.Parse((string)s["coinTotal"]!, System.Globalization.CultureInfo.InvariantCulture);
    static decimal Token(JsonObject s) => decimal.Parse((string)s["tokenTotal"]!, System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// Nothing is left to confirm, to send or to record: no section awaits an answer, no request is
    /// under way and none is open.
    /// </summary>
    static bool Settled(JsonObject s) => (int)s["unacked"]! == 0 && !(bool)s["syncing"]! && !(bool)s["open"]!;

    /// <summary>Plays a few rounds and starts a sync; returns the totals the player must end up with.</summary>
    static (decimal coin, decimal token) PlayAndSync(ClientProcess client, int rounds)
    {
        client.Send("play " + rounds);
        // The totals come from the status returned by this command, so they are what the client
        // itself shows, whatever becomes of the request.
        JsonObject s = client.Send("sync");
        // With nothing won, later comparisons would hold at zero even if every reward were lost.
        Assert.True(Coin(s) + Token(s) > 0, "play must win something for the test to mean anything");
        return (Coin(s), Token(s));
    }

    /// <summary>
    /// Starts a new client on the same data folder. Totals that are too low mean a lost reward, too
    /// high one paid twice, and an empty cache shows that the server has confirmed them.
    /// </summary>
    static void AssertPaidOnRestart(PlayWorld world, (decimal coin, decimal token) expected)
    {
        using ClientProcess again = world.StartClient();
        JsonObject s = again.WaitUntil(Home, "the home screen after the restart");
        Assert.Equal(expected.coin, Coin(s));
        Assert.Equal(expected.token, Token(s));
        Assert.Equal(0, (int)s["cache"]!);
    }

    [Fact]
    public async Task Killed_before_the_sync_answer_the_restart_pays_every_reward_once()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        // Lives outside the client's block because the comparison runs after that client is gone.
        var expected = default((decimal, decimal));
        using (ClientProcess client = world.StartClient())
        {
            client.WaitUntil(Home, "the home screen");
            // Must be in place before the sync is sent, or the answer could arrive before the
            // kill.
            world.Gate.Hold("sync/sync");
            expected = PlayAndSync(client, 6);
            // Waits for both the cached winnings and the request at the gate; a kill before either
            // would test a different moment.
            client.WaitUntil(s => (int)s["cache"]! > 0 && world.Gate.Count("sync/sync") >= 1, "the sync in flight");
            client.Kill();
        }
        // The hold is still on, so the payment has to come through the restart's login and not
        // through a new sync.
        AssertPaidOnRestart(world, expected);
    }

    [Fact]
    public async Task Quitting_right_after_play_syncs_on_the_way_out()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        var expected = default((decimal, decimal));
        using (ClientProcess client = world.StartClient())
        {
            client.WaitUntil(Home, "the home screen");
            JsonObject s = client.Send("play 4");
            // No sync command is given here, so sending the winnings is left to the quit.
            expected = (Coin(s), Token(s));
            Assert.Equal(0, client.Quit());
        }
        AssertPaidOnRestart(world, expected);
    }

    [Fact]
    public async Task After_a_lost_answer_the_restart_pays_every_reward_once()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        var expected = default((decimal, decimal));
        using (ClientProcess client = world.StartClient())
        {
            client.WaitUntil(Home, "the home screen");
            // Unlike a held request, this one is applied by the server. The restart then offers
            // rewards that the server already knows, and they must not be added again.
            world.Gate.DropAnswers("sync/sync", true);
            expected = PlayAndSync(client, 6);
            // The server applied the body (and its retries) but no answer came back.
            client.WaitUntil(s => Dialog(s) == "网络异常", "the lost-connection dialog");
            client.Kill();
        }
        world.Gate.DropAnswers("sync/sync", false);
        AssertPaidOnRestart(world, expected);
    }

    [Fact]
    public async Task A_failed_sync_on_the_way_to_the_background_survives_the_foreground_and_is_paid_once()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        var expected = default((decimal, decimal));
        using (ClientProcess client = world.StartClient())
        {
            client.WaitUntil(Home, "the home screen");
            client.Send("play 5");
            // Cut off after the play but before the switch, so that the sync triggered by going to
            // the background is the one that fails.
            world.Gate.Down = true;
            JsonObject s = client.Send("background");
            expected = (Coin(s), Token(s));
            s = client.WaitUntil(x => Dialog(x) == "网络异常", "the lost-connection dialog");
            Assert.Equal(0.0, (double)s["timeScale"]!);
            s = client.Send("foreground");
            // Coming back to the foreground must not clear the cache, since no login has carried
            // it yet.
            Assert.True((int)s["cache"]! > 0, "the unsent winnings must still be cached after coming back");
            world.Gate.Down = false;
            client.Send("retry");
            s = client.WaitUntil(x => Home(x) && Dialog(x) == null && (int)x["cache"]! == 0, "the login that carried the cache");
            Assert.Equal(expected, (Coin(s), Token(s)));
            // Killed rather than quit, so no last sync on the way out can make up for something
            // missing.
            client.Kill();
        }
        AssertPaidOnRestart(world, expected);
    }

    [Fact]
    public async Task Server_down_during_play_stops_the_clock_and_retry_logs_in_with_the_winnings()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        using ClientProcess client = world.StartClient();
        client.WaitUntil(Home, "the home screen");
        world.Gate.Down = true;
        // The expected totals are the client's own, as the server hears nothing of this play until
        // the retry.
        var expected = PlayAndSync(client, 4);
        JsonObject s = client.WaitUntil(x => Dialog(x) == "网络异常", "the lost-connection dialog");
        Assert.Equal(0.0, (double)s["timeScale"]!);
        Assert.False((bool)s["login"]!);
        world.Gate.Down = false;
        client.Send("retry");
        // The home count must reach 2, because the status from before the failure already shows 1.
        s = client.WaitUntil(x => (int)x["home"]! == 2 && Dialog(x) == null, "the home screen after the new login");
        Assert.Equal(1.0, (double)s["timeScale"]!);
        Assert.Equal(expected, (Coin(s), Token(s)));
        Assert.Equal(0, (int)s["cache"]!);
    }

    [Fact]
    public async Task Two_sections_in_flight_a_partial_acknowledgement_keeps_the_second_one_until_it_is_sent()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        var expected = default((decimal, decimal));
        using (ClientProcess client = world.StartClient())
        {
            client.WaitUntil(Home, "the home screen");
            world.Gate.Hold("sync/sync");
            PlayAndSync(client, 2);
            // The first request must have left before play goes on, so that the next rounds form a
            // second section and do not travel with the first.
            client.WaitUntil(_ => world.Gate.Count("sync/sync") == 1, "the first sync at the server gate");
            JsonObject s = client.Send("play 2");
            s = client.Send("sync");
            // The second sync command adds a section but no second request while the first one is
            // still held.
            Assert.Equal(2, (int)s["unacked"]!);
            world.Gate.Release("sync/sync");
            s = client.WaitUntil(x => !(bool)x["syncing"]! && (int)x["unacked"]! == 1, "the first acknowledgement");
            Assert.True((int)s["cache"]! > 0, "the unacknowledged section must stay cached");
            // The acknowledgement alone does not send the rest; the count stays at 1 until the
            // next sync.
            Assert.Equal(1, world.Gate.Count("sync/sync"));
            // The remaining section goes out with the next command, counted from its own begin.
            client.Send("play 1");
            client.Send("sync");
            s = client.WaitUntil(Settled, "both sections acknowledged");
            Assert.Null(Dialog(s));
            Assert.Equal(0, (int)s["cache"]!);
            // Taken only now because the last round of play adds to the totals after both earlier
            // sections.
            expected = (Coin(s), Token(s));
            client.Quit();
        }
        AssertPaidOnRestart(world, expected);
    }

    [Fact]
    public async Task Balls_spent_after_an_answer_set_the_clock_back_are_accepted_and_paid()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        long firstLogin;
        using (ClientProcess client = world.StartClient())
        {
            client.WaitUntil(Home, "the home screen");
            // Read after the home screen appeared, so it is no earlier than the login itself.
            firstLogin = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            world.AwaitQuiet(client);
            Assert.Equal(0, client.Quit());
        }
        // The ball clock has been full since the first login, so the next login's section opens after that.
        SpinWait.SpinUntil(() => DateTimeOffset.UtcNow.ToUnixTimeSeconds() > firstLogin);
        // The wait before this compares whole seconds, so it ends as soon as the next second
        // begins, after about one second at most.
        var expected = default((decimal, decimal));
        using (ClientProcess client = world.StartClient())
        {
            client.WaitUntil(Home, "the home screen again");
            // The gate has counted the first client's reports as well, so two of each are expected
            // now.
            world.AwaitQuiet(client, run: 2);
            // As an answer that took long on its way does: the clock goes back behind the section's opening.
            client.Send("shift -120");
            // The balls are played with the clock two minutes behind the section's opening. The
            // server must still accept them, which the two zero counts below confirm.
            expected = PlayAndSync(client, 3);
            JsonObject s = client.WaitUntil(x => !(bool)x["syncing"]!, "the answer");
            Assert.Null(Dialog(s));
            Assert.Equal(0, (int)s["unacked"]!);
            Assert.Equal(0, (int)s["cache"]!);
            client.Kill();
        }
        AssertPaidOnRestart(world, expected);
    }

    [Fact]
    public async Task The_monitor_syncs_a_pause_after_five_seconds_and_continuous_play_after_thirty()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        using ClientProcess client = world.StartClient();
        client.WaitUntil(Home, "the home screen");
        // A late identity answer would set the clock in the middle of the measured shifts.
        world.AwaitQuiet(client);
        // Far more than a correct monitor needs, far less than the thirty-second rule would take.
        TimeSpan soon = TimeSpan.FromSeconds(10);
        // Later checks compare with this count, so a sync sent earlier does not disturb them.
        int before = world.Gate.Count("sync/sync");

        client.Send("step 1 0");
        // The pause is measured from the moment the monitor sees the change, so the clock must not
        // move before that.
        client.WaitUntil(Noticed, "the monitor noticing the change");
        client.Send("shift 3");
        // Gives the monitor time to sync too early: three seconds plus these frames must stay
        // below the five of the pause. The next shift brings the sum to at least seven.
        RunFrames(client, 150);
        Assert.Equal(before, world.Gate.Count("sync/sync"));
        client.Send("shift 4");
        client.WaitUntil(_ => world.Gate.Count("sync/sync") == before + 1, "the sync after a quiet pause", soon);
        client.WaitUntil(Settled, "the answer");
        // The answer set the server clock back; an idle tick takes the last sync time from the clock again.
        RunFrames(client, 90);

        // A change on every tick never leaves a quiet pause; the thirty-second rule syncs anyway.
        before = world.Gate.Count("sync/sync");
        // Each step of 4 stays under the five-second pause, and six of them make 24, under the
        // thirty-second rule. The 8 after the loop brings the sum to 32, so a sync is due then.
        for (int i = 0; i < 6; i++)
        {
            client.Send("step 1 4");
            client.WaitUntil(Noticed, "the monitor noticing the change");
        }
        Assert.Equal(before, world.Gate.Count("sync/sync"));
        client.Send("step 1 8");
        // Also stops when the monitor has seen the change without syncing, so a missing sync fails
        // at the check below and not by running into the time limit.
        JsonObject s = client.WaitUntil(x => world.Gate.Count("sync/sync") == before + 1 || Noticed(x), "the next tick");
        Assert.Equal(before + 1, world.Gate.Count("sync/sync"));
    }

    /// <summary>
    /// The monitor has caught up when the last change it has seen is the newest one.
    /// </summary>
    static bool Noticed(JsonObject s) => (int)s["changeSeen"]! == (int)s["changeIndex"]!;

    static void RunFrames(ClientProcess client, int frames)
    {
        long start = (long)client.Status()["frame"]!;
        client.WaitUntil(s => (long)s["frame"]! >= start + frames, "frames");
    }

    /// <summary>
    /// The second value says whether the dialog must open. In the false row the JSON is complete
    /// but last_change is an array; there the test waits only for the sync to end and claims
    /// nothing about a dialog.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("<html>", true)]
    [InlineData("{\"code\":0,\"time\":0}", true)]
    [InlineData("{\"code\":0,\"data\":{\"game_info\":{\"last_change\":[1]}}}", false)]
    [InlineData("{\"code\":0,\"data\":{\"game_info\":", true)]
    public async Task A_malformed_sync_answer_merges_nothing_and_keeps_the_winnings(string body, bool opensDialog)
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        using ClientProcess client = world.StartClient();
        client.WaitUntil(Home, "the home screen");
        world.Gate.Answer("sync/sync", 200, body);
        var expected = PlayAndSync(client, 3);
        JsonObject s = client.WaitUntil(x => !(bool)x["syncing"]!, "the answer");
        if (opensDialog) s = client.WaitUntil(x => Dialog(x) == "网络异常", "the lost-connection dialog");
        // The section still counts as unconfirmed, so a later login or sync will offer it again.
        Assert.Equal(1, (int)s["unacked"]!);
        Assert.True((int)s["cache"]! > 0);
        // The bad answer must not have changed the totals, not even in part.
        Assert.Equal(expected, (Coin(s), Token(s)));
        client.Kill();
        // Lifted only after the kill, so this client never sees a good answer and the restart
        // alone has to settle the winnings.
        world.Gate.ClearAnswer("sync/sync");
        AssertPaidOnRestart(world, expected);
    }
}
