/*
 * Runs the login screen against a scripted server in a ReplyWorld and checks which tokens are kept
 * or sent. The same set of unsendable tokens is used twice: once arriving in a guest login reply,
 * once already stored. A final test shows that a good stored token goes through user/auto_login
 * without a guest login.
 */
using System.Text.Json;
using Balldrop.Game;
using Balldrop.Protocol;

namespace Balldrop.Game.Tests;

/// <summary>The login token: only one that can be sent is kept, and one kept that cannot be sent costs a guest login, not the account.</summary>
[Collection("Scene")]
public class LoginTokenTests
{
    const long Now = 1_700_000_000;
    const string Good = "0123456789abcdef0123456789abcdef";
    static readonly string UpgradeReply = "{\"code\":0,\"data\":{\"upgrade\":0,\"url\":\"\",\"version\":\"7\"},\"time\":" + Now + "}";

    /// <summary>
    /// A null token leaves the authorization member out altogether, while an empty one is written
    /// as an empty string, so the two cases reach the client as different replies.
    /// </summary>
    static string LoginReply(string? token) =>
        "{\"code\":0,\"data\":{" + (token == null ? "" : "\"authorization\":" + JsonSerializer.Serialize(token) + ",") +
        "\"user_id\":5,\"login_days\":1,\"game_info\":" + JsonSerializer.Serialize(TestConfig.Info(now: Now), RecordJson.Options) +
        ",\"balance\":{\"money\":\"1.5\",\"chips\":\"300\"}},\"time\":" + Now + "}";

    /// <summary>
    /// The first value names the case in the wait message; the last token is one character over
    /// LoginTokenTool.MaxLength.
    /// </summary>
    public static TheoryData<string, string?> Unsendable() => new()
    {
        { "missing", null },
        { "empty", "" },
        { "a space inside", "0123456789abcdef 123456789abcdef" },
        { "a control character", "0123456789abcdef\u0001123456789abcdef" },
        { "a line break", "0123456789abcdef\r\nX-Other: 1" },
        { "non-ASCII", "0123456789abcdef令牌23456789abcdef" },
        { "too long", new string('a', LoginTokenTool.MaxLength + 1) },
    };

    [Theory]
    [MemberData(nameof(Unsendable))]
    public void A_login_reply_with_a_token_that_cannot_be_sent_is_refused_and_nothing_is_stored(string name, string? token)
    {
        using var world = new ReplyWorld();
        world.Server.Answer("upgrade/check", UpgradeReply);
        world.Server.Answer("user/guest", LoginReply(token));
        world.StartLoginScreen();
        world.RunUntil(() => world.Dialog != null, "the dialog (" + name + ")");
        // The refusal shows up as the network error dialog, and the checks below make sure no
        // half-finished login stays behind.
        Assert.Equal("网络异常", world.Dialog);
        Assert.False(APIManager.Shared().GetLoginSuccess());
        Assert.Equal("", PlayerData.GetAuth());
        Assert.Null(PlayerManager.Shared().mStateMachine);
        // In the missing case the reply contains no such member, so the log line has to name the
        // field itself.
        Assert.Contains(world.Log, line => line.Contains("\"authorization\""));
    }

    [Theory]
    [MemberData(nameof(Unsendable))]
    public void A_stored_token_that_cannot_be_sent_falls_back_to_the_guest_login(string name, string? token)
    {
        using var world = new ReplyWorld();
        world.Server.Answer("upgrade/check", UpgradeReply);
        world.Server.Answer("user/guest", LoginReply(Good));
        world.StartLoginScreen();
        // The token is stored before the world runs its frames, in time for the login to look at
        // it. A missing one is stored as empty text.
        PlayerData.SetAuth(token ?? "");
        world.RunUntil(() => APIManager.Shared().GetLoginSuccess() || world.Dialog != null, "the login (" + name + ")");
        Assert.Null(world.Dialog);
        // The bad token must be caught before a request is made, so the server sees no automatic
        // login at all.
        Assert.Empty(world.Server.Received("user/auto_login"));
        Assert.Single(world.Server.Received("user/guest"));
        // The token from the guest reply replaces the bad one, ready for the next login.
        Assert.Equal(Good, PlayerData.GetAuth());
    }

    [Fact]
    public void A_stored_token_that_can_be_sent_logs_in_with_it()
    {
        using var world = new ReplyWorld();
        world.Server.Answer("upgrade/check", UpgradeReply);
        world.Server.Answer("user/auto_login", LoginReply(Good));
        world.StartLoginScreen();
        PlayerData.SetAuth(Good);
        // Waiting for either outcome lets a failed login end the wait, and the next check then
        // shows the dialog text.
        world.RunUntil(() => APIManager.Shared().GetLoginSuccess() || world.Dialog != null, "the login");
        Assert.Null(world.Dialog);
        Assert.Single(world.Server.Received("user/auto_login"));
        Assert.Empty(world.Server.Received("user/guest"));
    }
}
