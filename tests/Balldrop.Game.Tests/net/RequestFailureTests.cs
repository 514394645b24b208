/*
 * Builds a RequestFailure from an endpoint, a code and a reason, and checks only the text ToString
 * gives. The theory feeds it long or secret-bearing reasons, and the fact pins the exact format
 * for a short reason and an empty one.
 */
using Balldrop.Game;

namespace Balldrop.Game.Tests;

/// <summary>A failure's text is one short line with tokens and signatures masked, whatever its reason held.</summary>
public class RequestFailureTests
{
    const string Token = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The token sits in a different syntax in each reason: compact JSON, JSON with spaces around
    /// the colon, a query string, a bare header line. The 5000 and 3000 character fillers push the
    /// first two past any short limit.
    /// </summary>
    public static TheoryData<string> Reasons() => new()
    {
        "{\"code\":0,\"data\":{\"authorization\":\"" + Token + "\",\"game_info\":{" + new string('x', 5000) + "}}}",
        "{\"code\" : 0, \"data\" : {\"authorization\" : \"" + Token + "\"}}\n<html>\r\n" + new string('y', 3000),
        "GET http://127.0.0.1:5000/api/configs?timestamp=1&signature=" + Token + "&udid=3 failed",
        "authorization: " + Token + "\nserver said no",
        "{\"signature\":\"" + Token + "\",\"token\":\"" + Token + "\"}",
    };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void The_failure_line_is_short_one_line_and_masks_secrets(string reason)
    {
        string line = new RequestFailure("user/auto_login", 1000, reason).ToString();
        Assert.StartsWith("user/auto_login: code 1000: ", line);
        Assert.True(line.Length <= RequestFailure.MaxText, line.Length + ": " + line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.DoesNotContain(Token, line);
        // Half the token must be gone too, so cutting the line in the middle of a token does not
        // count as masking it.
        Assert.DoesNotContain(Token[..16], line);
    }

    [Fact]
    public void A_short_reason_is_kept_as_it_is()
    {
        Assert.Equal("sync/sync: code 2002: 第1条命令无法重放", new RequestFailure("sync/sync", 2002, "第1条命令无法重放").ToString());
        // With an empty reason the second colon goes as well, leaving no dangling separator.
        Assert.Equal("configs: code 1000", new RequestFailure("configs", 1000, "").ToString());
    }
}
