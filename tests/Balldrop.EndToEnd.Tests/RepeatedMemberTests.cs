/*
 * Covers what the client does with an answer whose first member is repeated: it has to count as no
 * answer, at login and at sync alike. Each test starts its own PlayWorld, lets the gate pass one
 * endpoint's replies through RepeatCode, waits for the lost-connection dialog, then removes the
 * rewrite and sends retry. The rewrite has to go before the retry, or the new attempt would meet
 * the same unreadable reply.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Balldrop.EndToEnd.Tests;

/// <summary>The server's own answers with their "code" given twice: unreadable, so they must fail their requests.</summary>
public class RepeatedMemberTests
{
    static bool Home(JsonObject s) => (int)s["home"]! >= 1 && (bool)s["login"]!;
    static string? Dialog(JsonObject s) => (string?)s["dialog"];
    static decimal Total(JsonObject s, string name) => decimal.Parse((string)s[name]!, CultureInfo.InvariantCulture);

    static string RepeatCode(string answer)
    {
        // The splice below only gives the intended text if "code" comes first with the value 0, so
        // a reply in another shape fails here.
        Assert.StartsWith("{\"code\":0,", answer);
        // Dropping the opening brace turns {"code":0,"data":… into {"code":0,"code":0,"data":…;
        // both copies agree, so only the repetition can make the answer fail.
        return "{\"code\":0," + answer[1..];
    }

    [Fact]
    public async Task A_login_answer_with_a_repeated_member_opens_the_lost_connection_dialog_and_retry_logs_in()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        world.Gate.Rewrite("user/guest", RepeatCode);
        using ClientProcess client = world.StartClient();
        JsonObject s = client.WaitUntil(x => Dialog(x) == "网络异常", "the lost-connection dialog");
        Assert.False((bool)s["login"]!);
        // The configuration is requested after a login, so a count of zero shows that the client
        // went no further.
        Assert.Equal(0, world.Gate.Count("configs"));
        world.Gate.Rewrite("user/guest", null);
        client.Send("retry");
        s = client.WaitUntil(Home, "the home screen after retry");
        Assert.Null(Dialog(s));
    }

    [Fact]
    public async Task A_sync_answer_with_a_repeated_member_fails_the_sync_and_the_new_login_keeps_every_win()
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        using ClientProcess client = world.StartClient();
        client.WaitUntil(Home, "the home screen");
        world.Gate.Rewrite("sync/sync", RepeatCode);
        client.Send("play 6");
        JsonObject s = client.Send("sync");
        (decimal coin, decimal token) won = (Total(s, "coinTotal"), Total(s, "tokenTotal"));
        Assert.True(won.coin + won.token > 0, "play must win something for the test to mean anything");
        // The server applied the sync; the client could not read the answer, so it must not count on it.
        s = client.WaitUntil(x => Dialog(x) == "网络异常", "the lost-connection dialog");
        Assert.False((bool)s["syncing"]!);
        Assert.True((int)s["cache"]! > 0, "the unconfirmed winnings must be cached for the next login");
        world.Gate.Rewrite("sync/sync", null);
        client.Send("retry");
        // A home count of 2 marks the second login; without it, a status from before the retry
        // could be taken for the result.
        s = client.WaitUntil(x => (int)x["home"]! == 2 && Dialog(x) == null && (int)x["cache"]! == 0, "the login that carried the cache");
        // Equal totals rule out both a lost win and one paid twice, by the applied sync and again
        // by the cache.
        Assert.Equal(won, (Total(s, "coinTotal"), Total(s, "tokenTotal")));
        Assert.Equal(0, (int)s["unacked"]!);
    }
}
