/*
 * Plays through what happens when the server does not take the client's commands. One test has a
 * running sync refused, which must end in a fresh login on the server's state. The other logs in
 * with a cached body and compares its last change with the last_change in the reply. Both use
 * ReplyWorld for the server, the log and the frame loop, and read the files written to
 * RefusedBodyTool.Folder through Kept.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Game;
using Balldrop.Protocol;
using MyJsonData;

namespace Balldrop.Game.Tests;

/// <summary>A body the server refuses is never silent: it is logged, kept in the data folder, and the client takes the server's state.</summary>
[Collection("Scene")]
public class RefusedSyncTests
{
    const long Now = 1_700_000_000;
    static readonly string UpgradeReply = "{\"code\":0,\"data\":{\"upgrade\":0,\"url\":\"\",\"version\":\"7\"},\"time\":" + Now + "}";

    /// <summary>
    /// Builds a successful login answer around the standard game state. Only last_change varies: it
    /// tells the client up to which change the server has applied its commands.
    /// </summary>
    static string LoginReply(string lastChange)
    {
        GameInfoData info = TestConfig.Info(now: Now);
        info.last_change = lastChange;
        return "{\"code\":0,\"data\":{\"authorization\":\"0123456789abcdef0123456789abcdef\",\"user_id\":5,\"login_days\":1,\"game_info\":" +
               JsonSerializer.Serialize(info, RecordJson.Options) + ",\"balance\":{\"money\":\"1.5\",\"chips\":\"300\"}},\"time\":" + Now + "}";
    }

    /// <summary>
    /// A missing folder counts as no kept bodies, since the client may have had no reason to create
    /// it.
    /// </summary>
    static JsonObject[] Kept() =>
        Directory.Exists(RefusedBodyTool.Folder)
            ? Directory.GetFiles(RefusedBodyTool.Folder).Select(f => (JsonObject)JsonNode.Parse(File.ReadAllText(f))!).ToArray()
            : [];

    [Theory]
    [InlineData(2002, "第1条命令无法重放")]
    [InlineData(2005, "金额不符")]
    [InlineData(1001, "缺少参数")]
    public void A_refused_sync_is_logged_kept_in_a_file_and_the_server_balances_are_taken_by_a_new_login(int code, string reason)
    {
        using var world = new ReplyWorld();
        // The login screen's own first request stays unanswered; play goes on as if logged in.
        world.StartLoginScreen();
        // The request must have arrived before the answer for this path is set below; otherwise
        // the login screen would be answered and log in by itself.
        world.RunUntil(() => world.Server.Received("upgrade/check").Count == 1, "the first upgrade check");
        StateMachine machine = TestConfig.Machine(new FakeHost { Now = Now });
        machine.BalloonCreate();
        machine.SetCoinChange(0.125m);
        PlayerManager player = PlayerManager.Shared();
        player.mStateMachine = machine;
        APIManager.Shared().bIsLoginSuccess = true;
        Assert.True(player.GetPlayerCoin() > 0m);

        // All three answers are in place before the sync starts, because its refusal leads
        // straight into the upgrade check and guest login.
        world.Server.Answer(APIManager.MGS_SYNC, "{\"code\":" + code + ",\"data\":null,\"errors\":[\"" + reason + "\"],\"time\":" + Now + "}");
        world.Server.Answer("upgrade/check", UpgradeReply);
        world.Server.Answer("user/guest", LoginReply("0"));
        player.SyncStateToServer(null);
        // Played while the refused body is on its way: it follows the refused commands, so it is kept with them.
        machine.BalloonCreate();
        // A state machine other than the one played on shows that the new login has been applied.
        world.RunUntil(() => PlayerManager.Shared().mStateMachine is { } m && m != machine, "the new login");

        Assert.Null(world.Dialog);
        JsonObject kept = Assert.Single(Kept());
        Assert.Equal(code, (long)kept["code"]!);
        Assert.Equal(reason, (string)kept["reason"]!);
        Assert.Equal(APIManager.MGS_SYNC, (string)kept["path"]!);
        string sent = world.Server.Received(APIManager.MGS_SYNC)[0];
        // The kept body must equal the posted one character for character, so that the refused
        // commands can be examined later.
        Assert.Equal(sent, (string)kept["body"]!);
        Assert.Contains("\"command\"", sent);
        // played_since is itself a JSON document stored as text, so it is parsed a second time
        // before its change range can be read.
        var since = (JsonObject)JsonNode.Parse((string)kept["played_since"]!)!;
        Assert.Equal(("1", "2"), ((string?)since["change_begin"], (string?)since["change_end"]));
        Assert.Contains(world.Log, line => line.Contains("code " + code) && line.Contains(reason));
        // The refused body is sent no more: the new login carries no cache, and play starts from the server's state.
        Assert.Single(world.Server.Received(APIManager.MGS_SYNC));
        Assert.DoesNotContain("sync_data", Assert.Single(world.Server.Received("user/guest")));
        // These are the figures of LoginReply, so the coins changed locally before the sync are
        // gone. No pending changes may remain either, or they would be sent on top of the new
        // state.
        Assert.Equal((1.5m, 300m), (player.GetPlayerCoin(), player.GetPlayerToken()));
        Assert.Empty(player.mStateMachine!.mLastChanges);
    }

    /// <summary>
    /// The cached body below ends at change 4. A last_change of 0 or 3 leaves part of it unapplied,
    /// so it is kept as refused; 4 or 9 covers it, and no file is written.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("3", true)]
    [InlineData("4", false)]
    [InlineData("9", false)]
    public void A_cached_body_the_login_state_does_not_include_is_kept(string lastChange, bool refused)
    {
        using var world = new ReplyWorld();
        world.Server.Answer("upgrade/check", UpgradeReply);
        world.Server.Answer("user/auto_login", LoginReply(lastChange));
        world.StartLoginScreen();
        // With a stored token the login goes through user/auto_login, which carries the cached
        // body as sync_data.
        PlayerData.SetAuth("0123456789abcdef0123456789abcdef");
        const string cache = "{\"change_begin\":\"1\",\"change_end\":\"4\",\"command\":\"7a\"}";
        PlayerData.SetStateCache(cache);
        // Waiting for a dialog too ends the wait early on a failed login, and the assertion below
        // then reports it.
        world.RunUntil(() => APIManager.Shared().GetLoginSuccess() || world.Dialog != null, "the login");

        Assert.Null(world.Dialog);
        Assert.Contains("sync_data", world.Server.Received("user/auto_login").Single());
        JsonObject[] kept = Kept();
        if (!refused)
        {
            Assert.Empty(kept);
            return;
        }
        Assert.Equal(cache, (string)Assert.Single(kept)["body"]!);
        Assert.Equal("user/auto_login sync_data", (string)kept[0]["path"]!);
        Assert.Contains(world.Log, line => line.Contains("服务器拒绝了同步数据"));
    }
}
