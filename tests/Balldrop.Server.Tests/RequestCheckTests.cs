/*
 * Checks how the server judges a request before acting on it: signature, timestamp, token,
 * parameter set and body format. The first two tests call RequestSigner directly; the others start
 * their own server, send one request that must be refused or just accepted, and compare the answer
 * code. Most refusals are followed by a look at the database or a new login, to show that nothing
 * was stored. Where the harness would sign correctly by itself, a test signs and builds the body
 * by hand, so that exactly one thing is wrong.
 */
using System.Text.Json.Nodes;
using Balldrop.Protocol;

namespace Balldrop.Server.Tests;

public class RequestCheckTests
{
    /// <summary>
    /// Pins the text that is hashed: token, method, space, path, line feed, sorted parameters, key.
    /// Client and server must agree on it byte for byte, so a change here locks out clients that
    /// sign the old way.
    /// </summary>
    [Fact]
    public void Parameters_are_signed_sorted_by_name_with_token_method_and_path_before_and_key_after()
    {
        // The list is deliberately out of order and holds a signature entry, which must not appear
        // in the signed text, since the signature cannot cover itself.
        KeyValuePair<string, string>[] ps =
        [
            new("udid", "u"), new("bundle_id", "b"), new("version", "7"), new("timestamp", "100"), new("cash_id", "3"),
            new("signature", "ignored"),
        ];
        const string path = "/api/cash/apply/cashApplyChina";
        Assert.Equal("bundle_id=b&cash_id=3&timestamp=100&udid=u&version=7", RequestSigner.ParameterString(ps));
        // Computed independently (Python hashlib) from the text "tokPOST /api/cash/apply/cashApplyChina\n" + P + "KEY".
        Assert.Equal("6a8e3e8359244b7fabfb1ab7a2bd6b862dc61092", RequestSigner.Sign("POST", path, ps, "KEY", "tok"));
        Assert.Equal(RequestSigner.Sha1Hex("tokPOST " + path + "\nbundle_id=b&cash_id=3&timestamp=100&udid=u&version=7KEY"), RequestSigner.Sign("POST", path, ps, "KEY", "tok"));
        // An empty token adds nothing before the method, and the null token in the next check must
        // also give a signature instead of throwing.
        Assert.Equal(RequestSigner.Sha1Hex("GET " + path + "\nbundle_id=b&cash_id=3&timestamp=100&udid=u&version=7KEY"), RequestSigner.Sign("GET", path, ps, "KEY", ""));
        Assert.Matches("^[0-9a-f]{40}$", RequestSigner.Sign("GET", path, ps, "KEY", null));
        // A name that is a prefix of another sorts first.
        Assert.Equal("a=1&a_b=2&ab=3", RequestSigner.ParameterString([new("ab", "3"), new("a_b", "2"), new("a", "1")]));
    }

    /// <summary>
    /// Compares Sign with a hash over the plainly joined text for long input. The 70 values hold
    /// nearly 1,600 x characters, and every third value and the token are Chinese, where one
    /// character takes three bytes in UTF-8, so a mix-up of character and byte counts would show.
    /// </summary>
    [Fact]
    public void Long_non_ascii_parameter_lists_sign_like_their_parameter_string_and_verify_only_exactly()
    {
        var ps = new List<KeyValuePair<string, string>>();
        for (int i = 0; i < 70; i++) ps.Add(new($"k{i:D2}", i % 3 == 0 ? "金币" + i : new string('x', i)));
        string sig = RequestSigner.Sign("POST", "/api/sync/sync", ps, "KEY", "令牌");
        Assert.Equal(RequestSigner.Sha1Hex("令牌POST /api/sync/sync\n" + RequestSigner.ParameterString(ps) + "KEY"), sig);
        Assert.True(RequestSigner.Verify("POST", "/api/sync/sync", ps, "KEY", "令牌", sig));
        // The first digit becomes 1 if it was 0 and otherwise 0, so the result differs from sig
        // and still looks like a signature.
        string flipped = (sig[0] == '0' ? '1' : '0') + sig[1..];
        // The wrong forms cover another digit, upper case, one character short, one too long, and
        // 40 characters that take more than 40 bytes.
        foreach (string wrong in new[] { flipped, sig.ToUpperInvariant(), sig[..39], sig + "0", "金" + sig[1..] })
        {
            // A hash without any letter is unchanged by upper-casing and would rightly verify, so
            // that case is skipped.
            if (wrong != sig) Assert.False(RequestSigner.Verify("POST", "/api/sync/sync", ps, "KEY", "令牌", wrong));
        }
        // The same parameters and signature must fail as soon as the method or the path is
        // another.
        Assert.False(RequestSigner.Verify("GET", "/api/sync/sync", ps, "KEY", "令牌", sig));
        Assert.False(RequestSigner.Verify("POST", "/api/sync/screen", ps, "KEY", "令牌", sig));
    }

    /// <summary>
    /// Each name changes one step of building the request in the test below; a name without an arm
    /// in a switch takes that switch's default.
    /// </summary>
    public static TheoryData<string, int> Tampering => new()
    {
        { "tampered", ApiCode.BadSignature },
        { "no-signature", ApiCode.BadSignature },
        { "wrong-key", ApiCode.BadSignature },
        { "old-timestamp", ApiCode.BadTimestamp },
        { "future-timestamp", ApiCode.BadTimestamp },
        { "no-timestamp", ApiCode.BadTimestamp },
        // Stamps whose distance from the clock does not fit in a long.
        { "ancient-timestamp", ApiCode.BadTimestamp },
        { "last-timestamp", ApiCode.BadTimestamp },
        { "unknown-token", ApiCode.BadToken },
        { "no-token", ApiCode.BadToken },
        { "token-not-signed", ApiCode.BadSignature },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public async Task A_refused_request_answers_its_code_and_changes_nothing(string kind, int expected)
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        // Stores known values first, so that a refused request that wrote anyway would show as
        // is_organic 0 or the source "after".
        await h.PostAsync("support/set_user_organic", token, [new("is_organic", "1"), new("organic_media_source", "before")]);

        // One second outside the 300-second window on either side is refused. The two extreme
        // stamps test the arithmetic: now - (now + long.MinValue) is 2^63, which does not fit in a
        // long, and adding anything to long.MaxValue overflows. The call must answer BadTimestamp
        // for these too, not fail.
        var ps = kind switch
        {
            "old-timestamp" => h.Common(h.Clock.Now - 301),
            "future-timestamp" => h.Common(h.Clock.Now + 301),
            "no-timestamp" => h.Common().Where(p => p.Key != "timestamp").ToList(),
            "ancient-timestamp" => h.Common(unchecked(h.Clock.Now + long.MinValue)),
            "last-timestamp" => h.Common(long.MaxValue),
            _ => h.Common(),
        };
        ps.Add(new("is_organic", "0"));
        ps.Add(new("organic_media_source", "after"));
        // The unknown token is also the one signed with, so its signature matches and only the
        // token can be refused. For token-not-signed the real token is sent but the signature is
        // made with an empty one, which must count as a bad signature.
        string? sendToken = kind switch { "unknown-token" => "0123abcd", "no-token" => null, _ => token };
        string signToken = kind == "token-not-signed" ? "" : sendToken ?? "";
        var body = new JsonObject();
        foreach (var p in ps) body[p.Key] = p.Value;
        if (kind != "no-signature")
            body["signature"] = RequestSigner.Sign("POST", h.PathOf("support/set_user_organic"), ps, kind == "wrong-key" ? "OtherKey" : ServerHarness.Key, signToken);
        // The value is changed after signing, so the body no longer matches its signature.
        if (kind == "tampered") body["organic_media_source"] = "evil";

        var reply = await h.PostRawAsync("support/set_user_organic", sendToken, body.ToJsonString());
        Assert.Equal(expected, ServerHarness.Code(reply));
        Assert.Null(reply["data"]);
        Assert.NotEmpty(reply["errors"]!.AsArray());

        // The real token logs in again whatever token the refused request carried, and the answer
        // must still show the values stored at the start.
        var again = await h.LoginAsync("user/auto_login", token);
        Assert.Equal(1, again["data"]!["is_organic"]!.GetValue<int>());
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM players WHERE organic_media_source='before'"));
    }

    /// <summary>
    /// The argument picks the stamp and is not itself added to the clock: 0 sends stamp 0,
    /// long.MinValue sends now + long.MinValue, and long.MaxValue is sent as it is. No token goes
    /// along, so the stamp check must hold for anonymous requests as well.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    [InlineData(0L)]
    public async Task An_anonymous_request_with_a_stamp_at_the_ends_of_a_long_is_refused_as_stale(long offset)
    {
        await using var h = await ServerHarness.StartAsync();
        long stamp = offset == 0 ? 0 : offset == long.MinValue ? unchecked(h.Clock.Now + long.MinValue) : long.MaxValue;
        var reply = await h.GetSignedAsync("upgrade/check", null, h.Common(stamp));
        Assert.Equal(ApiCode.BadTimestamp, ServerHarness.Code(reply));
    }

    /// <summary>A request signed for one endpoint, sent as it is to another (method, path) that takes the same parameters.</summary>
    public static TheoryData<string, string, string, string> Replays => new()
    {
        { "GET", "configs", "POST", "user/auto_login" },
        { "GET", "message/list", "GET", "configs" },
        { "POST", "user/auto_login", "POST", "user/auto_login_passday" },
        { "POST", "user/auto_login_passday", "POST", "user/auto_login" },
        { "GET", "configs", "GET", "Configs" },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public async Task A_signature_binds_the_method_and_path_it_was_made_for(string signedMethod, string signedPath, string method, string path)
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        var ps = h.Common();
        // Both endpoints of a pair take the same parameters, so the replayed request is complete
        // for its target and only the signature can be at fault.
        if (signedPath.StartsWith("user/")) ps.AddRange(ServerHarness.LoginParameters);
        string signature = RequestSigner.Sign(signedMethod, h.PathOf(signedPath), ps, ServerHarness.Key, token);

        // Sends the one signature made above to any method and path. POST carries the parameters
        // as JSON; GET puts them in the query, where values must be escaped so that the server
        // reads back the text that was signed.
        async Task<JsonObject> SendAsync(string m, string at)
        {
            if (m == "POST")
            {
                var body = new JsonObject();
                foreach (var p in ps) body[p.Key] = p.Value;
                body["signature"] = signature;
                return await h.PostRawAsync(at, token, body.ToJsonString());
            }
            string query = string.Join("&", ps.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value))) + "&signature=" + signature;
            using var req = new HttpRequestMessage(HttpMethod.Get, h.Server.ApiUrl + at + "?" + query);
            // Added without validation because the bare token is sent as the whole header value.
            req.Headers.TryAddWithoutValidation("authorization", token);
            using var res = await h.Http.SendAsync(req);
            return JsonNode.Parse(await res.Content.ReadAsStringAsync())!.AsObject();
        }

        var replayed = await SendAsync(method, path);
        Assert.Equal(ApiCode.BadSignature, ServerHarness.Code(replayed));
        Assert.Null(replayed["data"]);
        // The same signature is then accepted where it belongs, which proves that it was good and
        // that the refusal came from the changed method or path. In the last pair only the case of
        // one letter differs.
        Assert.Equal(ApiCode.Ok, ServerHarness.Code(await SendAsync(signedMethod, signedPath)));
    }

    /// <summary>
    /// A parameter folded into the value of the one sorting before it ("a=1&amp;b=2" sent as a = "1&amp;b=2"):
    /// the signed text, and so the signature, stay the same.
    /// </summary>
    public static TheoryData<string, string, string> Folds => new()
    {
        { "sync/sync", "stage_begin", "stage_end" },
        { "sync/sync", "ball_extra", "ball_lifestamp" },
        { "user/auto_login", "language", "sync_data" },
    };

    /// <summary>
    /// The signed text joins parameters with &amp; and does not escape them, so two different lists
    /// can give the same text. The signature cannot tell them apart; the refusal has to come from
    /// checking the parameters themselves.
    /// </summary>
    [Theory]
    [MemberData(nameof(Folds))]
    public async Task A_parameter_folded_into_another_keeps_the_signature_and_is_refused(string path, string into, string folded)
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        // A fixed seed makes the play repeatable, and its changes give LastChange a value above
        // zero to reach once the proper request is accepted.
        p.Model.Play(10, h.Clock.Now, new Random(3));
        var ps = h.Common();
        ps.AddRange(path == "sync/sync" ? p.Model.Body() : [.. ServerHarness.LoginParameters, new("sync_data", p.Model.CachedBody())]);
        string value = ps.Single(q => q.Key == folded).Value;
        // Drops the folded parameter and appends it to its neighbour: language = L and sync_data =
        // S become language = "L&sync_data=S". The text stays equal only if no other name sorts
        // between the two, so a new row in Folds needs direct neighbours.
        var reshaped = ps.Where(q => q.Key != folded)
            .Select(q => q.Key == into ? KeyValuePair.Create(into, q.Value + "&" + folded + "=" + value) : q).ToList();
        Assert.Equal(RequestSigner.Sign("POST", h.PathOf(path), ps, ServerHarness.Key, p.Token),
            RequestSigner.Sign("POST", h.PathOf(path), reshaped, ServerHarness.Key, p.Token));

        var refused = await h.PostSignedAsync(path, p.Token, reshaped);
        Assert.Equal(ApiCode.BadRequest, ServerHarness.Code(refused));
        // LastChange of 0 shows that no change was applied. The unfolded list then succeeds with
        // the same parameters and reaches the model's index, so the refusal used nothing up.
        Assert.Equal(0, (await p.ServerStateAsync()).LastChange);
        Assert.Equal(ApiCode.Ok, ServerHarness.Code(await h.PostSignedAsync(path, p.Token, ps)));
        Assert.Equal(p.Model.ChangeIndex, (await p.ServerStateAsync()).LastChange);
    }

    /// <summary>Requests outside their endpoint's parameters: one too many, one missing, one out of its format.</summary>
    public static TheoryData<string, string, string?> OutsideTheSet => new()
    {
        { "configs", "extra", "1" },
        { "message/list", "udid", null },
        { "user/auto_login", "sync", "{}" },
        { "user/auto_login", "device_info", null },
        { "user/auto_login", "device_info", "[]" },
        { "user/auto_login", "language", "zh&x=1" },
        { "user/auto_login", "timezone", "Asia/Shanghai\n" },
        { "user/guest", "bundle_id", "com.balldrop game" },
        { "user/guest", "udid", "" },
        { "user/guest", "udid", new string('u', 129) },
        { "user/guest", "version", "7a" },
        { "sync/sync", "stage_begin", null },
        { "sync/sync", "stage_end", "0" },
        { "sync/sync", "stage_end", new string('8', 49) },
        { "sync/sync", "ad_info", "x" },
        { "sync/sync", "change_begin_time", "soon" },
        { "sync/sync", "signatures", "1" },
        { "message/mark", "message_id", "one" },
        { "support/set_user_organic", "organic_media_source", null },
        { "support/idfa_appsflyer_id", "idfa", new string('0', 513) },
        { "ddi", "protocol", "two" },
        { "ecpm/reward", "fruit_id", "apple" },
        { "cash/apply/cashApplyChina", "cash_id", null },
    };

    [Theory]
    [MemberData(nameof(OutsideTheSet))]
    public async Task A_request_outside_its_endpoints_parameters_is_refused_and_changes_nothing(string path, string name, string? value)
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        p.Model.Play(10, h.Clock.Now, new Random(4));
        var ps = h.Common();
        // Builds a complete set for the endpoint, so that the change made below is its only fault.
        // Common names are filtered out because h.Common already supplied them and a second copy
        // would be a fault of its own.
        ps.AddRange(path switch
        {
            "sync/sync" => p.Model.Body(),
            _ when path.StartsWith("user/") => ServerHarness.LoginParameters,
            _ => SetOf(path).All.Where(q => !Array.Exists(EndpointParameters.Common, c => c.Name == q.Name))
                .Select(q => KeyValuePair.Create(q.Name, q.Name == "is_organic" ? "1" : "7")),
        });
        // Remove and add together cover the three kinds of row: a null value leaves the parameter
        // missing, a known name gets the bad value in place of the good one, and an unknown name
        // becomes an extra. Order does not matter, since signing sorts by name.
        ps.RemoveAll(q => q.Key == name);
        if (value is not null) ps.Add(new(name, value));

        var reply = path is "configs" or "message/list" ? await h.GetSignedAsync(path, p.Token, ps) : await h.PostSignedAsync(path, p.Token, ps);
        Assert.Equal(ApiCode.BadRequest, ServerHarness.Code(reply));
        // The first error must name the parameter at fault, which also shows that the request was
        // refused for the intended reason.
        Assert.Contains(name, reply["errors"]![0]!.GetValue<string>());
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM support_records"));
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM players WHERE is_organic = 1"));
        Assert.Equal(0, (await p.ServerStateAsync()).LastChange);
    }

    /// <summary>
    /// Sync and user paths are filled in before this is reached. A row in OutsideTheSet for any
    /// other endpoint needs an arm here, or the test throws.
    /// </summary>
    private static ApiParameters SetOf(string path) => path switch
    {
        "configs" or "message/list" => EndpointParameters.None,
        "message/mark" => EndpointParameters.MessageMark,
        "support/set_user_organic" => EndpointParameters.Organic,
        "support/idfa_appsflyer_id" => EndpointParameters.Idfa,
        "ddi" => EndpointParameters.Ddi,
        "ecpm/reward" => EndpointParameters.EcpmReward,
        "cash/apply/cashApplyChina" => EndpointParameters.CashApply,
        _ => throw new ArgumentOutOfRangeException(nameof(path), path, "no parameter set named for this endpoint"),
    };

    /// <summary>
    /// 300 seconds is the last accepted age; the tampering test refuses 301.
    /// </summary>
    [Fact]
    public async Task Timestamp_just_inside_the_window_is_accepted()
    {
        await using var h = await ServerHarness.StartAsync();
        var ps = h.Common(h.Clock.Now - 300);
        ps.AddRange(ServerHarness.LoginParameters);
        var reply = await h.PostSignedAsync("user/guest", null, ps);
        Assert.Equal(0, ServerHarness.Code(reply));
    }

    /// <summary>
    /// None of these requests is signed, yet they must not answer BadSignature: the body format and
    /// the endpoint are judged first. A name given twice is refused instead of one value winning,
    /// and configs is unknown here because it is sent as a POST.
    /// </summary>
    public static TheoryData<string, string, int> Malformed => new()
    {
        { "user/guest", "not json", ApiCode.BadRequest },
        { "user/guest", "[1,2]", ApiCode.BadRequest },
        { "user/guest", "{\"udid\":{\"a\":1}}", ApiCode.BadRequest },
        { "user/guest", "{\"udid\":\"a\",\"udid\":\"b\"}", ApiCode.BadRequest },
        { "no/such", "{}", ApiCode.UnknownEndpoint },
        { "configs", "{}", ApiCode.UnknownEndpoint },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task Malformed_requests_get_a_clear_code(string path, string body, int expected)
    {
        await using var h = await ServerHarness.StartAsync();
        var reply = await h.PostRawAsync(path, null, body);
        Assert.Equal(expected, ServerHarness.Code(reply));
        Assert.NotEmpty(reply["errors"]![0]!.GetValue<string>());
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM players"));
    }

    /// <summary>Bodies whose texts are not Unicode, as the bytes sent.</summary>
    public static TheoryData<string, byte[]> NotUnicode => new()
    {
        { "escaped lone high surrogate", """{"udid":"\ud800"}"""u8.ToArray() },
        { "escaped lone low surrogate in a name", """{"\udc00":"x"}"""u8.ToArray() },
        { "surrogates in the wrong order", """{"udid":"\udc00\ud800"}"""u8.ToArray() },
        { "byte 0xFF", [.. "{\"udid\":\""u8, 0xFF, .. "\"}"u8] },
        { "sequence cut short", [.. "{\"udid\":\""u8, 0xE4, 0xB8, .. "\"}"u8] },
        { "overlong slash", [.. "{\"udid\":\""u8, 0xC0, 0xAF, .. "\"}"u8] },
        { "encoded surrogate", [.. "{\"udid\":\""u8, 0xED, 0xA0, 0x80, .. "\"}"u8] },
    };

    /// <summary>
    /// The body goes out as raw bytes, because a string would be re-encoded on the way and could
    /// not carry a byte such as 0xFF or a cut sequence. The content type then has to be set by
    /// hand. The case's kind serves as the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotUnicode))]
    public async Task A_text_that_is_not_unicode_is_a_malformed_request_not_a_fault(string kind, byte[] body)
    {
        await using var h = await ServerHarness.StartAsync();
        using var req = new HttpRequestMessage(HttpMethod.Post, h.Server.ApiUrl + "user/guest") { Content = new ByteArrayContent(body) };
        req.Content.Headers.ContentType = new("application/json");
        using var res = await h.Http.SendAsync(req);
        var reply = JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
        Assert.True(ApiCode.BadRequest == reply["code"]!.GetValue<int>(), kind);
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM players"));
    }

    [Fact]
    public async Task An_oversized_body_is_a_bad_request_not_a_fault()
    {
        await using var h = await ServerHarness.StartAsync();
        // The quotes, braces and name add 11 bytes to the x characters, so the body is 21 bytes
        // over the limit.
        string big = "{\"udid\":\"" + new string('x', RequestReader.MaxBodyBytes + 10) + "\"}";
        // Chunked, so that the size is only found while reading.
        using var req = new HttpRequestMessage(HttpMethod.Post, h.Server.ApiUrl + "user/guest") { Content = new StreamContent(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(big))) };
        // Chunked sending leaves out Content-Length, so a check of that header alone would let
        // this body through.
        req.Headers.TransferEncodingChunked = true;
        using var res = await h.Http.SendAsync(req);
        var reply = JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
        Assert.Equal(ApiCode.BadRequest, reply["code"]!.GetValue<int>());
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM players"));
    }
}
