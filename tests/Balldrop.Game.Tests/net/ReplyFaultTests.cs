using System.Text.Json.Nodes;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

/// <summary>A fault in the client while it applies a good reply is reported as a fault, not passed off as a bad reply.</summary>
[Collection("Scene")]
public class ReplyFaultTests
{
    [Theory]
    [InlineData("fault")]
    [InlineData("refusal")]
    public void A_fault_while_applying_is_logged_whole_and_a_refusal_only_names_its_member(string kind)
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
        // What is logged at error level is what the game appends to crash.log.
        string crash = string.Join("\n", world.Log);
        if (kind == "fault")
        {
            Assert.Contains("NullReferenceException", crash);
            Assert.Contains(" at ", crash);
            Assert.Equal("configs: code 1000: NullReferenceException: " + new NullReferenceException().Message, APIManager.Shared().LastFailure!.ToString().Replace(world.Server.ApiUrl, ""));
        }
        else
        {
            Assert.Contains("\"hit_configs.coin\" 不在范围之内", crash);
            Assert.DoesNotContain("Exception", crash);
        }
    }
}
