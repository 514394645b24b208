/*
 * Runs the two requests that bind an account: AuthorizeAccount turns an account name and password
 * into a code, and LoginWeChat posts that code to the bind endpoint. The ReplyWorld's server holds
 * the prepared answers and the bodies it received, so the test compares both the parsed results
 * and what was sent. Logging is on meanwhile to show the password masked.
 */
using System.Text.Json.Nodes;
using Balldrop.Game;
using MyJsonData;

namespace Balldrop.Game.Tests;

/// <summary>The cash-out screens' requests to the account provider and the bind endpoint, as they go out and come back.</summary>
[Collection("Scene")]
public class AccountRequestTests
{
    const long Now = 1_700_000_000;

    [Fact]
    public void The_consent_step_goes_beside_the_api_with_its_password_out_of_the_log_and_its_code_is_exchanged()
    {
        using var world = new ReplyWorld();
        world.StartLoginScreen();
        world.RunUntil(() => world.Server.Received("upgrade/check").Count == 1, "the first upgrade check");
        APIManager.Shared().bIsLoginSuccess = true;
        bool logging = DebugLog.EnableLog;
        // The log assertions at the end need this: with nothing logged, the check that the
        // password is absent would pass without proving anything, and the one for the masked form
        // would fail.
        DebugLog.EnableLog = true;
        Balldrop.Engine.EngineLog.MinimumLevel = Balldrop.Engine.LogLevel.Info;
        try
        {
            world.Server.Answer("account/authorize", "{\"code\":0,\"data\":{\"code\":\"abc.def\",\"expires_in\":300},\"time\":" + Now + "}");
            // The types are mixed on purpose of the check: user_id arrives as text and is read as
            // the number 42, while money arrives as the number 1.5 and is read as text.
            world.Server.Answer("user/bind/wechat", "{\"code\":0,\"data\":{\"bind\":0,\"exist\":{\"user_id\":\"42\",\"authorization\":\"tok\"," +
                "\"info\":{\"nickname\":\"n\",\"headimgurl\":\"http://127.0.0.1/a.png\"},\"balance\":{\"money\":1.5,\"chips\":\"300\"}}},\"time\":" + Now + "}");
            string? code = null;
            WeChatBindResponse? bound = null;
            APIManager.Shared().AuthorizeAccount("desk_user", "secret password", c => code = c);
            world.RunUntil(() => code is not null, "the consent step's code");
            // The code received in the first step is passed on unchanged, so the body posted to
            // the bind endpoint must hold "abc.def" again.
            APIManager.Shared().LoginWeChat(code!, r => bound = r);
            world.RunUntil(() => bound is not null, "the bind answer");

            Assert.Equal("abc.def", code);
            var sent = (JsonObject)JsonNode.Parse(Assert.Single(world.Server.Received("account/authorize")))!;
            Assert.Equal(("desk_user", "secret password", 40), ((string?)sent["account"], (string?)sent["password"], ((string)sent["signature"]!).Length));
            Assert.Equal("abc.def", (string?)JsonNode.Parse(Assert.Single(world.Server.Received("user/bind/wechat")))!["code"]);
            Assert.Equal((0, 42, "tok", "1.5", "n"), (bound!.bind, bound.exist!.user_id, bound.exist.authorization, bound.exist.balance!.money, bound.exist.info!.nickname));
            Assert.DoesNotContain(world.Log, l => l.Contains("secret password"));
            Assert.Contains(world.Log, l => l.Contains("password=***"));
        }
        finally
        {
            // EnableLog is static, so it is put back even when an assertion throws; otherwise
            // later tests would inherit it.
            DebugLog.EnableLog = logging;
        }
    }
}
