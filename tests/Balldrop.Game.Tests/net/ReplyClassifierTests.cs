/*
 * Tests how a raw reply becomes either a success or a failure callback. Request creates a request
 * on the shared APIManager and records what its callbacks receive; the tests then call
 * request.handler directly with a transport code and a body, so nothing is sent. The pending list
 * and the server clock belong to the shared manager, which is why results are compared with values
 * read in the same test.
 */
using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

[Collection("Scene")]
public class ReplyClassifierTests
{
    /// <summary>
    /// A body that cannot be parsed gives code 1000 with a null message, while parsed JSON without
    /// a code gives 1000 with an empty one. A code in the body is passed on with its first error.
    /// Transport codes 500 and 1100 win over the body, but 1003 is turned into 1000.
    /// </summary>
    [Theory]
    [InlineData(0L, null, 1000L, null)]
    [InlineData(200L, "", 1000L, null)]
    [InlineData(200L, "not json", 1000L, null)]
    [InlineData(200L, "{\"code\":0,\"data\":{\"a\":1}", 1000L, null)]
    [InlineData(1003L, "没有完成登录", 1000L, null)]
    [InlineData(200L, "{\"code\":0,\"time\":5}", 0L, "")]
    [InlineData(200L, "{\"data\":{}}", 1000L, "")]
    [InlineData(200L, "{\"code\":7,\"errors\":[\"bad\"],\"data\":null}", 7L, "bad")]
    [InlineData(200L, "{\"code\":7,\"errors\":[]}", 7L, "")]
    [InlineData(200L, "{\"code\":1100,\"errors\":[\"expired\"]}", 1100L, "expired")]
    [InlineData(200L, "[1,2]", 1000L, "")]
    [InlineData(1100L, "{}", 1100L, null)]
    [InlineData(500L, "{\"code\":0,\"data\":{}}", 500L, null)]
    public void Failed_replies_reach_the_failure_callbacks_with_their_code(long transport, string? content, long code, string? msg)
    {
        var (request, successes, failures) = Request();
        request.handler!(transport, content, request);
        Assert.Empty(successes);
        var failure = Assert.Single(failures);
        Assert.Equal(code, failure.code);
        Assert.Equal(msg, failure.msg);
    }

    [Fact]
    public void A_success_runs_the_success_callbacks_with_the_data_and_leaves_the_pending_list()
    {
        var (request, successes, failures) = Request();
        // Creating the request already lists it as pending, so its absence at the end shows that
        // the handler removed it.
        Assert.Contains(request, APIManager.Shared().listAPIRequest);
        request.handler!(200, "{\"code\":0,\"data\":{\"k\":1},\"time\":" + GameTool.GetTimestamp() + "}", request);
        Assert.Empty(failures);
        Assert.Equal("{\"k\":1}", Assert.Single(successes)!.ToJsonString());
        Assert.DoesNotContain(request, APIManager.Shared().listAPIRequest);
    }

    [Fact]
    public void The_server_clock_follows_replies_that_carry_a_time_and_stands_still_in_the_background()
    {
        var (request, _, _) = Request();
        APIManager api = APIManager.Shared();
        long local = GameTool.GetTimestamp();
        request.handler!(200, "{\"code\":0,\"data\":{},\"time\":" + (local + 120) + "}", request);
        // The reply sets the clock 120 seconds ahead; the margin of one second allows for a tick
        // between the readings.
        Assert.InRange(api.GetServerTime() - GameTool.GetTimestamp(), 119, 121);
        long before = api.GetServerTime();
        var (second, _, _) = Request();
        second.handler!(200, "{\"code\":0,\"data\":{}}", second);
        // A reply without a time must leave the offset alone. If it were reset, the clock would
        // fall back by about 120 seconds.
        Assert.InRange(api.GetServerTime() - before, 0, 1);
        api.AppLeave();
        Assert.Equal(api.cachedServerTime, api.GetServerTime());
    }

    [Fact]
    public void A_reply_that_cannot_be_applied_takes_the_failure_path()
    {
        var (request, _, failures) = Request();
        // The exception comes from a success callback, after the reply itself was found good. It
        // must not escape the handler but arrive as a single failure with code 1000.
        request.AddSuccessedHandler(_ => throw new FormatException("bad fruit text"));
        request.handler!(200, "{\"code\":0,\"data\":{}}", request);
        Assert.Equal(1000L, Assert.Single(failures).code);
    }

    [Fact]
    public void Logged_replies_do_not_carry_the_login_token()
    {
        // The spaces around the colon are intentional: masking must not depend on compact JSON,
        // and the other fields must stay readable.
        string masked = APIManager.MaskToken("{\"code\":0,\"data\":{\"authorization\" : \"secret-token\",\"user_id\":3}}");
        Assert.DoesNotContain("secret-token", masked);
        Assert.Contains("\"user_id\":3", masked);
    }

    /// <summary>
    /// The returned lists fill as the handler runs, so they have to be read after it is called.
    /// </summary>
    static (APIRequest, List<JsonNode?>, List<(long code, string? content, string? msg)>) Request()
    {
        Scene.Current ??= new Scene();
        var successes = new List<JsonNode?>();
        var failures = new List<(long, string?, string?)>();
        APIRequest request = APIManager.Shared().CreateRequest("configs", "get");
        request.AddSuccessedHandler(successes.Add);
        request.AddFailedHandler((c, t, m) => failures.Add((c, t, m)));
        return (request, successes, failures);
    }
}
