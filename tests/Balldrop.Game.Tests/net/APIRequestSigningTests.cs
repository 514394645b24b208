/*
 * Pins down how APIRequest signs its parameters and where it puts them. Build makes an unsigned
 * request, BuildParams then signs it for a given token, and the tests read the resulting URL, body
 * and header. GET carries sorted parameters in the address, while POST leaves the address bare and
 * sends a JSON object.
 */
using System.Text.Json.Nodes;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

public class APIRequestSigningTests
{
    const string Key = "K3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3";

    static APIRequest Build(string method)
    {
        // The key is static on APIRequest, so it is set here, before BuildParams computes a digest
        // with it.
        APIRequest.AuthKey = Key;
        // Added out of name order on purpose: the signature sorts them.
        return new APIRequest("http://127.0.0.1:1/api/cash/apply/cashApplyChina", method, null)
            .AddParam("udid", "kv_cn_tzoabc")
            .AddParam("bundle_id", "com.balldrop.game")
            .AddParam("version", "7")
            .AddParam("timestamp", "1700000000")
            .AddParam("cash_id", 7);
    }

    // Expected digests computed independently: SHA-1 of token + method + " " + the address's path + "\n"
    // + sorted "name=value" joined by "&" + key.
    [Theory]
    [InlineData("tok123", "c5bff3fec8cabd1b9b6df8661655396c0eeead4a", "a7ffee95e518db872eb045ade4415f53e298586f")]
    [InlineData("", "663588fb26b7aa1741baab73f8533c078c4b1ec2", "f144fe8f4baccf0d36508e44938168dd4d398725")]
    [InlineData(null, "663588fb26b7aa1741baab73f8533c078c4b1ec2", "f144fe8f4baccf0d36508e44938168dd4d398725")]
    public void Signature_matches_fixed_vectors(string? token, string expected, string expectedPost)
    {
        // The method is given in lower case here and upper case below. It is part of the signed
        // text, which is why the two digests of a row differ.
        APIRequest get = Build("get");
        get.BuildParams(token);
        Assert.Equal(expected, get.forms["signature"]!.GetValue<string>());
        // Query parameters come in name order, and the signature goes last because it is not part
        // of what it signs.
        Assert.Equal(
            "http://127.0.0.1:1/api/cash/apply/cashApplyChina?bundle_id=com.balldrop.game&cash_id=7&timestamp=1700000000&udid=kv_cn_tzoabc&version=7&signature=" + expected,
            get.SendUrl);
        Assert.Null(get.Body);
        // A null and an empty token behave alike: both give the same digest and no authorization
        // header.
        Assert.Equal(string.IsNullOrEmpty(token) ? null : token, get.AuthorizationHeader);

        APIRequest post = Build("POST");
        post.BuildParams(token);
        Assert.Equal("http://127.0.0.1:1/api/cash/apply/cashApplyChina", post.SendUrl);
        var body = (JsonObject)JsonNode.Parse(post.Body!)!;
        var names = new List<string>();
        foreach (var kv in body) names.Add(kv.Key);
        // Sorting affects just the signed text; the body keeps the order of the AddParam calls,
        // with the signature appended.
        Assert.Equal(new[] { "udid", "bundle_id", "version", "timestamp", "cash_id", "signature" }, names);
        Assert.Equal(expectedPost, body["signature"]!.GetValue<string>());
        // Values travel as JSON strings, including cash_id, which was added as the integer 7.
        Assert.All(body, kv => Assert.Equal(System.Text.Json.JsonValueKind.String, kv.Value!.GetValueKind()));
    }

    [Fact]
    public void Signing_again_gives_the_same_parameters_and_signature()
    {
        APIRequest request = Build("post");
        request.BuildParams("tok123");
        string first = request.Body!;
        // The signature left by the first call must not be signed as a parameter or added twice,
        // or the body would change.
        request.BuildParams("tok123");
        Assert.Equal(first, request.Body);
    }

    [Fact]
    public void A_replaced_parameter_keeps_its_place_and_takes_the_new_value()
    {
        // Build has already added udid as its first parameter, so this call replaces a value
        // instead of appending a second entry.
        APIRequest request = Build("post").AddParam("udid", "other");
        request.BuildParams(null);
        var body = (JsonObject)JsonNode.Parse(request.Body!)!;
        Assert.Equal("udid", body.First().Key);
        Assert.Equal("other", body["udid"]!.GetValue<string>());
    }
}
