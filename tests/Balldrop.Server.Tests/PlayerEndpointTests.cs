/*
 * Tests three groups of endpoints over HTTP: messages that carry money, records about the device
 * and where the player came from, and ad reports. The first two act with a guest's token, whereas
 * reports carry no player token and are signed with an app key and secret of their own. Each test
 * checks the reply code and then what was stored, as a balance or a row count, so that a refused
 * request is also seen to leave nothing behind.
 */
using System.Net;
using System.Text.Json.Nodes;
using Balldrop.Protocol;

namespace Balldrop.Server.Tests;

public class PlayerEndpointTests
{
    [Fact]
    public async Task A_marked_message_credits_its_money_once()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, data) = await h.GuestAsync();
        long user = data["user_id"]!.GetValue<long>();
        var (other, _) = await h.GuestAsync();
        // Put in on the server side, not over HTTP. The money is only credited when the player
        // marks the message.
        long id = await h.Server.AddMessageAsync(user, "web_cash", "提现成功", 1.25m);

        var list = await h.GetAsync("message/list", token);
        var message = list["data"]!.AsArray().Single()!;
        Assert.Equal(id, message["id"]!.GetValue<long>());
        Assert.Equal("web_cash", message["type"]!.GetValue<string>());
        Assert.NotEmpty(message["items"]!.AsArray());
        Assert.Empty((await h.GetAsync("message/list", other))["data"]!.AsArray());

        // Another player's message is answered as if it did not exist. This is tried while the
        // message is still unmarked, so the refusal is due to the player and not to an earlier
        // mark.
        Assert.Equal(ApiCode.NotFound, ServerHarness.Code(await h.PostAsync("message/mark", other, [new("message_id", id.ToString())])));
        var mark = await h.PostAsync("message/mark", token, [new("message_id", id.ToString())]);
        Assert.Equal("1.25", mark["data"]!["balance"]!["money"]!.GetValue<string>());
        // Once marked, the message can no longer be found, which is what stops a second payment. A
        // negative id, in contrast, is refused as malformed.
        Assert.Equal(ApiCode.NotFound, ServerHarness.Code(await h.PostAsync("message/mark", token, [new("message_id", id.ToString())])));
        Assert.Equal(ApiCode.BadRequest, ServerHarness.Code(await h.PostAsync("message/mark", token, [new("message_id", "-1")])));
        Assert.Empty((await h.GetAsync("message/list", token))["data"]!.AsArray());
        // Read through a new login: the stored balance still holds one credit after the repeated
        // mark.
        Assert.Equal("1.25", (await h.LoginAsync("user/auto_login", token))["data"]!["balance"]!["money"]!.GetValue<string>());
    }

    /// <summary>
    /// Each case is a path, its fields as a flat list of name, value, name, value, and the expected
    /// code. The refused ones have a flag outside its range, a revenue that is no number, or fields
    /// left out.
    /// </summary>
    public static TheoryData<string, string[], int> Records => new()
    {
        { "support/idfa_appsflyer_id", ["idfa", "0000"], 0 },
        { "support/set_user_organic", ["is_organic", "1", "organic_media_source", "store"], 0 },
        { "support/set_user_organic", ["is_organic", "7", "organic_media_source", "store"], ApiCode.BadRequest },
        { "sync/screen", ["network_id", "n", "network_name", "m", "revenue", "0.0123", "type", "1002"], 0 },
        { "sync/screen", ["network_id", "n", "network_name", "m", "revenue", "lots", "type", "1002"], ApiCode.BadRequest },
        { "sync/screen", ["network_id", "n"], ApiCode.BadRequest },
        { "ddi", ["protocol", "2", "did", "d", "pkg", "com.balldrop.game", "ver", "1.0"], 0 },
        { "ali/security", ["token", "t"], 0 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public async Task Device_and_attribution_records_are_kept_or_refused(string path, string[] fields, int expected)
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        var ps = new List<KeyValuePair<string, string>>();
        // Takes two entries at a time, so a case with an odd number of them would run past the end
        // of the array.
        for (int i = 0; i < fields.Length; i += 2) ps.Add(new(fields[i], fields[i + 1]));
        var reply = await h.PostAsync(path, token, ps);
        Assert.Equal(expected, ServerHarness.Code(reply));
        Assert.Equal(expected == 0, reply["data"] is JsonObject);
        // An accepted record shows up in one of two places: the organic flag on the player's row,
        // the others as a row of support_records. The sum is therefore 1 when accepted and 0 when
        // refused.
        long kept = h.Scalar("SELECT COUNT(*) FROM support_records") + h.Scalar("SELECT COUNT(*) FROM players WHERE is_organic = 1");
        Assert.Equal(expected == 0 ? 1 : 0, kept);
    }

    [Fact]
    public async Task Reports_need_the_app_key_and_the_signature_of_their_fields()
    {
        await using var h = await ServerHarness.StartAsync();
        // The space in user_id has to come through the form encoding unchanged, or the signature
        // would not match.
        var fields = new List<KeyValuePair<string, string>>
        {
            new("af_id", "u"), new("network_id", "NONE"), new("ad_source", "NONE"), new("bundle_id", "com.balldrop.game"),
            new("timestamp", h.Clock.Now.ToString()), new("revenue", "0.01"), new("type", "1001"), new("user_id", "7 7"),
        };
        // With tamper set, the first entry of the form is replaced by another af_id, so the fields
        // no longer fit the signature.
        async Task<int> Post(string path, List<KeyValuePair<string, string>> f, string appKey, string secret, bool tamper = false) =>
            ServerHarness.Code(await h.ReportAsync(path, f, appKey: appKey, secret: secret,
                tamper: tamper ? form => [new("af_id", "other"), .. form.Skip(1)] : null));
        string key = h.Server.ReportAppKey, secret = h.Server.ReportSecret;
        Assert.Equal(0, await Post("api/ad_worth", fields, key, secret));
        Assert.Equal(0, await Post("api/ad_click", fields, key, secret));
        Assert.Equal(ApiCode.BadSignature, await Post("api/ad_worth", fields, key, secret, tamper: true));
        // An unknown app key gets the same code as a wrong secret, so the reply does not tell
        // which of the two was wrong.
        Assert.Equal(ApiCode.BadSignature, await Post("api/ad_worth", fields, "OtherAppKey00000", secret));
        Assert.Equal(ApiCode.BadSignature, await Post("api/ad_worth", fields, key, "wrong"));
        // Properly signed, but these are the fields of an ad report and not of a login. A field
        // too many, as in the next call, is refused in the same way.
        Assert.Equal(ApiCode.BadRequest, await Post("api/login", fields, key, secret));
        Assert.Equal(ApiCode.BadRequest, await Post("api/ad_worth", [.. fields, new("coins", "9")], key, secret));
        Assert.Equal(ApiCode.UnknownEndpoint, await Post("api/nothing", fields, key, secret));
        // Only the two accepted reports were stored; none of the refused ones left a row.
        Assert.Equal(2, h.Scalar("SELECT COUNT(*) FROM reports"));
        // The signature is taken over the lower-cased text, so the letter case of a value does not matter.
        Assert.Equal(ReportSigner.Sign([new("a", "X Y")], "K", "S"), ReportSigner.Sign([new("a", "x y")], "K", "S"));
    }
}
