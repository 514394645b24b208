/*
 * Posts login, device, ad and event reports to a local server and checks their signatures, fields
 * and timing. The constructor installs test keys, prepares the answers and points the shared
 * NetworkManager at that server; Dispose restores the settings. Signature tests fill dic_forms
 * themselves and call CreateSignature before CreatWWWForm, while the sending tests call the Send
 * methods and read the bodies back with Posted. User id and OAID live in shared singletons, so
 * tests set the ones they depend on first.
 */
using Balldrop.Game;
using Balldrop.Protocol;
using Microsoft.AspNetCore.WebUtilities;

namespace Balldrop.Game.Tests;

/// <summary>The reporting backend's reports: their signature, their fields as posted, and when each one goes out.</summary>
[Collection("Scene")]
public sealed class NetworkManagerTests : IDisposable
{
    const string AppKey = "AppKey0123456789";
    const string Secret = "Secret0123456789Secret0123456789";
    const string Zero = NativeUtilManager.ZeroId;

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings from before
    /// Configure replaces them.
    /// </summary>
    readonly DeploymentSettings _previous = ConstantsTool.Settings;
    readonly ReplyWorld _world = new();
    readonly NetworkManager _reports;

    public NetworkManagerTests()
    {
        ConstantsTool.Configure(new DeploymentSettings { ReportAppKey = AppKey, ReportSecret = Secret });
        // Every report path gets an answer up front, so a request fails only where a test arranges
        // it.
        foreach (string path in new[] { "login", "device", "ad_worth", "ad_click", "event" }) _world.Server.Answer(path, "{\"code\":0}");
        _reports = NetworkManager.Shared();
        // The host's own OAID arrives a frame after the bridge asks; each test then sets the one it needs.
        PlayerManager.Shared().mPlayerData.mUserID = null;
        // With the user id cleared above, no device report can leave during these frames, because
        // SendDeviceInfo refuses until someone is logged in.
        NativeUtilManager.Shared();
        for (int i = 0; i < 3; i++) _world.Loop.RunFrame();
        // The stand-in answers "api/…" under its root, which plays the backend's base address here.
        _reports.baseURL = _world.Server.ApiUrl[..^"api/".Length];
        // Several tests look for the signed text, the refusal and the replies in the log.
        DebugLog.EnableLog = true;
    }

    /// <summary>
    /// xUnit creates one instance per test, so this runs after each of them and the keys and the
    /// logging flag do not leak into the next.
    /// </summary>
    public void Dispose()
    {
        DebugLog.EnableLog = false;
        ConstantsTool.Configure(_previous);
        _world.Dispose();
    }

    /// <summary>
    /// The fields are deliberately out of name order (network_id stands before ad_source), so a
    /// signature made without sorting would not match.
    /// </summary>
    static readonly (string, string)[] AdFields =
    [
        ("af_id", "kv_cn_tzoABC"), ("network_id", "NONE"), ("ad_source", "NONE"), ("bundle_id", "com.balldrop.game"),
        ("timestamp", "1767225600"), ("revenue", "0.0125"), ("type", "reward"), ("user_id", "42"),
    ];

    static readonly (string, string)[] LoginFields =
    [
        ("af_id", "kv_cn_tzoABC"), ("user_id", "42"), ("bundle_id", "com.balldrop.game"), ("idfa", "kv_cn_tzoABC"),
        ("udid", "kv_cn_tzoABC"), ("oaid", Zero), ("version", "7"), ("timestamp", "1767225600"),
    ];

    /// <summary>
    /// Fixed signatures for known fields. A change in sorting, letter case, key placement or
    /// encoding shows up here as a different value.
    /// </summary>
    public static TheoryData<string, (string, string)[], string> Vectors => new()
    {
        { "ad report", AdFields, "8490111DBCC93E3EA7278D6A39CB9B45" },
        { "login report", LoginFields, "8412E0A25F442475DADC69109CB29AF5" },
        { "value with a space and a slash", With(AdFields, "ad_source", "Top On/Mix"), "86D083D4A2ECA89F4FE7CB822EB6C7B3" },
        // The signed text is lower-cased, so the letter case of the values does not matter.
        { "upper-case values", With(With(AdFields, "af_id", "KV_CN_TZOABC"), "type", "REWARD"), "8490111DBCC93E3EA7278D6A39CB9B45" },
    };

    /// <summary>
    /// Swaps the value of one named field and keeps its position. The result is a new array, so the
    /// shared field lists stay as they are; a name that is not in the list changes nothing.
    /// </summary>
    static (string, string)[] With((string, string)[] fields, string name, string value) =>
        fields.Select(f => f.Item1 == name ? (name, value) : f).ToArray();

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Reports_are_signed_over_the_sorted_fields_and_the_server_accepts_the_signature(string what, (string, string)[] fields, string expected)
    {
        _reports.dic_forms = fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).ToList();
        Assert.True(expected == _reports.CreateSignature("u"), what);
        // The body is decoded again and given to ReportSigner, so the posted form, and not just
        // the list it was built from, has to satisfy the verifying side.
        var form = QueryHelpers.ParseQuery(_reports.CreatWWWForm());
        Assert.True(ReportSigner.Verify(form.ToDictionary(kv => kv.Key, kv => kv.Value.ToString()), AppKey, Secret, expected), what);
    }

    [Fact]
    public void Fields_are_signed_in_name_order_then_the_key_and_posted_raw_in_that_order()
    {
        _reports.dic_forms = With(AdFields, "ad_source", "Top On/Mix").Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).ToList();
        _reports.CreateSignature("u");
        // The key comes after the sorted fields and is not sorted among them; by name, app_key
        // would stand between af_id and bundle_id.
        Assert.Contains(_world.Log, l => l.Contains("forms: ad_source=Top+On%2FMix&af_id=kv_cn_tzoABC&bundle_id=com.balldrop.game&network_id=NONE&"
                                                   + "revenue=0.0125&timestamp=1767225600&type=reward&user_id=42&app_key=" + AppKey));
        var form = QueryHelpers.ParseQuery(_reports.CreatWWWForm());
        Assert.Equal(["ad_source", "af_id", "bundle_id", "network_id", "revenue", "timestamp", "type", "user_id", "app_key", "signature"], form.Keys);
        // Decoding once has to give the plain value back; a value encoded twice would come out as
        // "Top+On%2FMix".
        Assert.Equal("Top On/Mix", form["ad_source"]);
    }

    /// <summary>
    /// Settles first, so that requests still under way are counted, then decodes each body received
    /// on the path into its fields. A path that got nothing gives an empty list.
    /// </summary>
    IReadOnlyList<Dictionary<string, string>> Posted(string path)
    {
        _world.Settle();
        return _world.Server.Received(path).Select(b => QueryHelpers.ParseQuery(b).ToDictionary(kv => kv.Key, kv => kv.Value.ToString())).ToList();
    }

    static void LogIn(string userId) => PlayerManager.Shared().mPlayerData.mUserID = userId;

    [Fact]
    public void The_login_report_of_a_device_without_an_oaid_carries_the_zero_id()
    {
        LogIn("42");
        NativeUtilManager.Shared().OAID = null;
        _reports.SendLogin();
        var login = Assert.Single(Posted("login"));
        Assert.Equal(Zero, login["oaid"]);
        Assert.Equal("42", login["user_id"]);
        Assert.Equal(NativeUtilManager.Shared().GetUDID(), login["udid"]);
        Assert.Equal(AppKey, login["app_key"]);
        // The app key travels in the form, but the secret only goes into the signature and must
        // not turn up in the log.
        Assert.DoesNotContain(_world.Log, l => l.Contains(Secret));
    }

    [Fact]
    public void The_device_report_goes_once_per_run_and_again_when_the_oaid_changes()
    {
        NativeUtilManager native = NativeUtilManager.Shared();
        native.OAID = null;
        native.OAID_TYPE = 0;
        PlayerManager.Shared().mPlayerData.mUserID = null;
        _reports.SendDeviceInfo();
        // A refused attempt must not use up the run's one report: the same call goes through after
        // the login below.
        Assert.Empty(Posted("device"));
        Assert.Contains(_world.Log, l => l.Contains("没有完成登录"));

        LogIn("42");
        _reports.SendDeviceInfo();
        // Settling lets the first report be answered before the second call, which then has to
        // send nothing.
        _world.Settle();
        _reports.SendDeviceInfo();
        Assert.Equal([Zero], Posted("device").Select(d => d["oaid"]));
        // The id last reported is stored, with the zero id written for a missing one, so a real id
        // arriving later counts as a change.
        Assert.Equal(Zero, DataManager.GetString(NetworkManager.SendOAIDKey, null));

        native.SetOAID("6f1c2d3e-0000-4000-8000-000000000001", 3);
        // Setting the same id again is no change: one more report is expected in all, not two.
        native.SetOAID("6f1c2d3e-0000-4000-8000-000000000001", 3);
        _world.Settle();
        _reports.SendDeviceInfo();
        Assert.Equal([Zero, "6f1c2d3e-0000-4000-8000-000000000001"], Posted("device").Select(d => d["oaid"]));
        Assert.Equal("6f1c2d3e-0000-4000-8000-000000000001", DataManager.GetString(NetworkManager.SendOAIDKey, null));
    }

    [Fact]
    public void Each_showing_of_the_home_screen_sends_a_login_report_and_the_run_one_device_report()
    {
        // A forced upgrade stops the login flow at its first answer, so only the home screen's own reports follow.
        _world.Server.Answer("upgrade/check", "{\"code\":0,\"data\":{\"upgrade\":2,\"url\":\"https://example.com/\"},\"time\":1767225600}");
        LoginManager login = _world.StartLoginScreen();
        _world.Settle();
        // The user id is set only after the login flow has stopped, so both login reports expected
        // below come from the two ShowHomeUI calls.
        LogIn("42");
        login.ShowHomeUI();
        _world.Settle();
        login.ShowHomeUI();
        Assert.Equal(["42", "42"], Posted("login").Select(l => l["user_id"]));
        Assert.Single(Posted("device"));
        Assert.Contains("Game_start", Posted("event").Select(e => e["event"]));
    }

    [Fact]
    public void A_failed_device_report_still_counts_as_answered()
    {
        LogIn("42");
        NativeUtilManager.Shared().OAID = null;
        // Nothing is expected to listen at this address, so the request fails. The flag must be
        // set and the reply line logged all the same, as after a real answer.
        _reports.baseURL = "http://127.0.0.1:1/";
        _reports.SendDeviceInfo();
        _world.Settle();
        Assert.True(_reports.isSendDeviceInfo);
        Assert.Contains(_world.Log, l => l.Contains(">>>>>上传设备信息返回: "));
    }

    [Fact]
    public void Ad_impressions_report_their_revenue_and_position_with_unknown_sources_as_none()
    {
        LogIn("42");
        // A null network id and an empty source both go out as "NONE". Amounts are posted as plain
        // decimal text, 0.0125 here and 1.5 for the click.
        _reports.SendWorth(null, "", 0.0125m, "reward");
        _reports.SendAdClick("8", "pangle", 1.5m, "inters");
        var worth = Assert.Single(Posted("ad_worth"));
        Assert.Equal(("NONE", "NONE", "0.0125", "reward", "42"), (worth["network_id"], worth["ad_source"], worth["revenue"], worth["type"], worth["user_id"]));
        var click = Assert.Single(Posted("ad_click"));
        Assert.Equal(("8", "pangle", "1.5", "inters"), (click["network_id"], click["ad_source"], click["revenue"], click["type"]));
        Assert.Contains(_world.Log, l => l.Contains(">>>>>回传广告价值返回: {\"code\":0}"));
    }
}
