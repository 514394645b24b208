using System.Text.Json.Nodes;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

/// <summary>
/// A fault in the client while it applies a good reply is reported as a fault, not passed off as a bad reply: the
/// exception goes whole to crash.log, while a refused reply is an error of the game's log and leaves crash.log alone.
/// </summary>
[Collection("Scene")]
public class ReplyFaultTests
{
    [Theory]
    [InlineData("fault")]
    [InlineData("refusal")]
    public void A_fault_while_applying_goes_whole_to_crash_log_and_a_refusal_only_names_its_member_in_the_log(string kind)
    {
        using var world = new ReplyWorld();
        world.StartLoginScreen();
        world.Server.Answer("configs", "{\"code\":0,\"data\":{\"hit_configs\":{\"coin\":0.01}},\"time\":" + GameTool.GetTimestamp() + "}");
        var failures = new List<long>();
        APIRequest request = APIManager.Shared().CreateRequest(world.Server.ApiUrl + "configs", "get")
            .ReadDataWith(data => kind == "refusal" ? throw new ReplyCheckException("hit_configs.coin", "不在范围之内") : data as JsonObject);
        request.AddSuccessedHandler(data => _ = ((string?)null)!.Length);
        request.AddFailedHandler((code, _, _) => failures.Add(code));
        request.Send(10, false);
        world.RunUntil(() => failures.Count > 0, "the failure path");

        Assert.Equal(1000L, Assert.Single(failures));
        string log = string.Join("\n", world.Log);
        if (kind == "fault")
        {
            Assert.Contains("NullReferenceException", world.CrashLog);
            Assert.Contains(" at ", world.CrashLog);
            Assert.Contains("NullReferenceException", log);
            Assert.Equal("configs: code 1000: NullReferenceException: " + new NullReferenceException().Message, APIManager.Shared().LastFailure!.ToString().Replace(world.Server.ApiUrl, ""));
        }
        else
        {
            Assert.Contains("\"hit_configs.coin\" 不在范围之内", log);
            Assert.DoesNotContain("Exception", log);
            Assert.Equal("", world.CrashLog);
        }
    }
}
