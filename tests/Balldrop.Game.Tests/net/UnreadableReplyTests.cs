/*
 * Feeds spoiled server replies to a bare request, to the login screen's first two requests and to
 * the state sync, and checks that the failure path alone runs. Helper methods build a readable
 * reply, `Defects` spoils it in one named way, and the theories carry just the name, from which
 * `Body` rebuilds the bytes inside the test. A test opens a ReplyWorld, sets the server's answer
 * before the request under test goes out, runs the loop until a callback or dialog appears, and
 * then settles so that a late second effect would still be seen. Two control tests show that the
 * unspoiled replies succeed. APIManager and PlayerManager are reached through shared instances,
 * and the "Scene" collection keeps its test classes from running in parallel.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Game;
using Balldrop.Protocol;
using MyJsonData;

namespace Balldrop.Game.Tests;

/// <summary>
/// Replies that cannot be read, sent through the real request layer and HTTP service from a loopback server:
/// each must run the failure callbacks and nothing else, whatever is wrong with it.
/// </summary>
[Collection("Scene")]
public class UnreadableReplyTests
{
    /// <summary>
    /// Used for the reply's time, the game state and the fake host alike, so a case fails from its
    /// defect and not from a clock difference.
    /// </summary>
    const long Now = 1_700_000_000;

    // Readable replies of three endpoints; every unreadable case is one of these with one thing wrong.
    static readonly string ConfigsReply = "{\"code\":0,\"data\":{\"hit_configs\":{\"coin\":0.01}},\"time\":" + Now + "}";
    /// <summary>
    /// The login screen accepts this reply and goes on to user/guest, which the cases for that
    /// second path depend on.
    /// </summary>
    static readonly string UpgradeReply = "{\"code\":0,\"data\":{\"upgrade\":0,\"url\":\"\",\"version\":\"7\"},\"time\":" + Now + "}";

    /// <summary>
    /// Splices `data` in as raw JSON text, so the caller must pass a complete JSON value: "null"
    /// gives {"code":0,"data":null,"time":1700000000}. The code member has to stay first, because
    /// `Defects` cuts the reply at that prefix.
    /// </summary>
    static string Envelope(string data) => "{\"code\":0,\"data\":" + data + ",\"time\":" + Now + "}";

    static string GameInfo(GameInfoData info) => JsonSerializer.Serialize(info, RecordJson.Options);

    /// <summary>
    /// The authorization value is also what the login test searches for in the failure line, so the
    /// two must change together.
    /// </summary>
    static string LoginReply(GameInfoData info) =>
        Envelope("{\"authorization\":\"0123456789abcdef0123456789abcdef\",\"user_id\":5,\"login_days\":1,\"game_info\":" + GameInfo(info) +
                 ",\"balance\":{\"money\":\"1.5\",\"chips\":\"300\"}}");

    // The first section the client sends ends at change 1.
    static string SyncReply(GameInfoData info) =>
        Envelope("{\"game_info\":" + GameInfo(info) + ",\"balance\":{\"money\":\"9.5\",\"chips\":\"900\"},\"daily_video_times\":0}");

    /// <summary>
    /// Confirms the client's first section by setting last_change to "1". The fruit list is the
    /// part that varies: "1,2" is refused when applied, while TestConfig.Zeros25 is accepted.
    /// </summary>
    static GameInfoData Acknowledging(string usersFruit)
    {
        GameInfoData info = TestConfig.Info(now: Now);
        info.last_change = "1";
        info.users_fruit = usersFruit;
        return info;
    }

    /// <summary>
    /// Changes the object it is given and returns that same object, so a field can be altered
    /// inside a switch expression.
    /// </summary>
    static GameInfoData Changed(GameInfoData info, Action<GameInfoData> change)
    {
        change(info);
        return info;
    }

    /// <summary>What can be wrong with any reply, as (name, body) made from a readable one.</summary>
    static IEnumerable<(string name, byte[] body)> Defects(string readable)
    {
        // The next line cuts by the length of this prefix, so a reply that began otherwise would
        // be spoiled in an unplanned way. As an iterator, the check runs when the cases are
        // enumerated, not when the method is called.
        Assert.StartsWith("{\"code\":0,", readable);
        string rest = readable["{\"code\":0,".Length..];
        yield return ("a repeated member", Utf8("{\"code\":0,\"code\":0," + rest));
        // Puts k twice behind data's opening brace, one level below the top. It needs data to have
        // a member of its own, or the inserted trailing comma would turn this into a plain syntax
        // error.
        yield return ("a member repeated inside data", Utf8(readable.Replace("\"data\":{", "\"data\":{\"k\":1,\"k\":1,")));
        yield return ("an empty body", []);
        yield return ("no JSON", Utf8("<html>502 Bad Gateway</html>"));
        // Half the length always leaves the outer brace open. The configs reply has 65 characters
        // and is cut after 32, right behind "hit_configs": with its value missing.
        yield return ("truncated JSON", Utf8(readable[..(readable.Length / 2)]));
        yield return ("an array", Utf8("[" + readable + "]"));
        yield return ("a string", Utf8(JsonSerializer.Serialize(readable)));
        // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF never occurs in
        // UTF-8. The bad bytes sit inside a string value, so the JSON structure around them is
        // intact and the encoding alone is at fault.
        yield return ("bad UTF-8", [.. Utf8("{\"note\":\""), 0xC3, 0x28, 0xFF, .. Utf8("\"," + readable[1..])]);
        yield return ("code as text", Utf8("{\"code\":\"0\"," + rest));
        // From the text case to the null case the syntax is right and the type of code is wrong. A
        // lenient reader could take them for the success code: 0.5 truncates to 0, and false or
        // null may convert to 0.
        yield return ("code as a fraction", Utf8("{\"code\":0.5," + rest));
        yield return ("code as a boolean", Utf8("{\"code\":false," + rest));
        yield return ("code null", Utf8("{\"code\":null," + rest));
        // The three data cases replace the whole data member, so their bytes are the same
        // whichever readable reply was passed in.
        yield return ("data an array", Utf8(Envelope("[1,2]")));
        yield return ("data a string", Utf8(Envelope("\"ok\"")));
        yield return ("data null", Utf8(Envelope("null")));
    }

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// `Single` throws when a name is unknown or occurs twice, so a mistyped case name fails its
    /// test instead of quietly testing something else.
    /// </summary>
    static byte[] Body(string readable, string name) =>
        name == "readable" ? Utf8(readable) : Defects(readable).Single(d => d.name == name).body;

    /// <summary>
    /// The names do not depend on the reply, so the configs reply serves here just to enumerate
    /// them; the test applies the defect to its own endpoint's reply.
    /// </summary>
    public static TheoryData<string> DefectNames()
    {
        var names = new TheoryData<string>();
        foreach (var (name, _) in Defects(ConfigsReply)) names.Add(name);
        return names;
    }

    /// <summary>
    /// Yields 32 cases: the 15 defects for both paths, plus two for user/guest alone, since the
    /// upgrade reply carries no game state.
    /// </summary>
    public static TheoryData<string, string> LoginPhaseCases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var (name, _) in Defects(ConfigsReply))
        {
            cases.Add("upgrade/check", name);
            cases.Add("user/guest", name);
        }
        cases.Add("user/guest", "no game state");
        cases.Add("user/guest", "a game state that does not apply");
        return cases;
    }

    /// <summary>
    /// The five names added to the 15 defects are handled by the switch in the sync test. One
    /// missing there would fall through to `Body` and throw.
    /// </summary>
    public static TheoryData<string> SyncCases()
    {
        TheoryData<string> cases = DefectNames();
        cases.Add("no game state");
        cases.Add("a game state that does not map");
        cases.Add("a game state that does not apply");
        cases.Add("a queue shorter than the one sent");
        cases.Add("a change never sent acknowledged");
        return cases;
    }

    sealed class Outcome
    {
        public int Successes;
        public readonly List<long> Failures = [];

        public void Watch(APIRequest request)
        {
            // Success is counted through both kinds of handler, so one successful reply gives 2,
            // the number the control tests expect.
            request.AddSuccessedHandler(_ => Successes++);
            request.AddSuccessedHandlerObject(_ => Successes++);
            request.AddFailedHandler((code, _, _) => Failures.Add(code));
        }
    }

    /// <summary>A request shaped like the configuration fetch: its data must be an object.</summary>
    static (APIRequest request, Outcome outcome) ConfigsLike(ReplyWorld world, Action<JsonNode?>? firstSuccess = null)
    {
        // The `as` cast turns an array, a string or a null into null, and the request must then
        // fail although the envelope itself was readable.
        APIRequest request = APIManager.Shared().CreateRequest(world.Server.ApiUrl + "configs", "get")
            .ReadDataWith(static data => data as JsonObject);
        // Order matters: this handler goes in ahead of the counting ones, and the throwing case
        // expects both counts to stay at 0.
        if (firstSuccess != null) request.AddSuccessedHandler(firstSuccess);
        var outcome = new Outcome();
        outcome.Watch(request);
        return (request, outcome);
    }

    /// <summary>
    /// Control for the theory below: if the base reply were itself unreadable, the spoiled cases
    /// would pass without proving anything.
    /// </summary>
    [Fact]
    public void The_readable_reply_the_cases_start_from_succeeds()
    {
        using var world = new ReplyWorld();
        world.Server.Answer("configs", ConfigsReply);
        var (request, outcome) = ConfigsLike(world);
        request.Send(10, false);
        world.Settle();
        Assert.Equal((2, 0), (outcome.Successes, outcome.Failures.Count));
    }

    [Theory]
    [MemberData(nameof(DefectNames))]
    [InlineData("a success callback that throws while mapping")]
    public void An_unreadable_reply_runs_the_failure_callbacks_once_and_no_success_callback(string name)
    {
        using var world = new ReplyWorld();
        bool throwing = name == "a success callback that throws while mapping";
        world.Server.Answer("configs", 200, Body(ConfigsReply, throwing ? "readable" : name));
        // Reading the configs object as an int throws a JsonException, which gives a mapping error
        // after the reply itself was read without trouble.
        var (request, outcome) = ConfigsLike(world, throwing ? data => JsonSerializer.Deserialize<int>(data!.ToJsonString()) : null);
        request.Send(10, false);
        // Waits for either kind of callback, so a wrong success ends the wait and is reported by
        // the asserts rather than by a timeout.
        world.RunUntil(() => outcome.Failures.Count > 0 || outcome.Successes > 0, "a callback");
        world.Settle();
        Assert.Equal(0, outcome.Successes);
        Assert.Equal(1000L, Assert.Single(outcome.Failures));
        // A failed request must also leave the manager's list.
        Assert.DoesNotContain(request, APIManager.Shared().listAPIRequest);
    }

    [Theory]
    [MemberData(nameof(LoginPhaseCases))]
    public void An_unreadable_login_phase_reply_opens_the_lost_connection_dialog_and_goes_no_further(string path, string name)
    {
        using var world = new ReplyWorld();
        // The two named cases are well-formed envelopes that fail later: one lacks game_info, the
        // other has a two-entry fruit list. Other names are looked up among the defects of the
        // path's own reply.
        byte[] body = name switch
        {
            "no game state" => Utf8(Envelope("{\"authorization\":\"0123456789abcdef0123456789abcdef\",\"user_id\":5}")),
            "a game state that does not apply" => Utf8(LoginReply(Acknowledging("1,2"))),
            _ => Body(path == "upgrade/check" ? UpgradeReply : LoginReply(TestConfig.Info(now: Now)), name),
        };
        // user/guest is requested only after upgrade/check has succeeded, so that first step gets
        // a readable answer.
        if (path == "user/guest") world.Server.Answer("upgrade/check", UpgradeReply);
        world.Server.Answer(path, 200, body);
        world.StartLoginScreen();
        world.RunUntil(() => world.Dialog != null, "the dialog");
        world.Settle();
        Assert.Equal("网络异常", world.Dialog);
        Assert.False(APIManager.Shared().GetLoginSuccess());
        Assert.Equal(0, world.Login!.HomeShownCount);
        Assert.Null(PlayerManager.Shared().mStateMachine);
        // The success path would have gone on to the next request.
        Assert.Empty(world.Server.Received(path == "upgrade/check" ? "user/guest" : "configs"));
        // Exactly one request arrived, so the failure did not lead to an automatic second try.
        Assert.Single(world.Server.Received(path));
        // The failure line names the request and its code on one short line, and never holds the reply's token.
        string line = world.Login.LostConnectFailure!.ToString();
        Assert.StartsWith(path + ": code ", line);
        Assert.True(line.Length <= RequestFailure.MaxText && !line.Contains('\n') && !line.Contains('\r'), line);
        // Searches for the first half of the token, so a line that held it cut short would be
        // caught as well.
        Assert.DoesNotContain("0123456789abcdef", line);
    }

    [Theory]
    [MemberData(nameof(SyncCases))]
    public void An_unreadable_sync_reply_fails_the_sync_and_keeps_every_unconfirmed_win(string name)
    {
        using var world = new ReplyWorld();
        // The login screen's own first request stays unanswered; play goes on as if logged in.
        world.StartLoginScreen();
        world.Loop.RunFrame();
        var host = new FakeHost { Now = Now };
        StateMachine machine = TestConfig.Machine(host);
        machine.BalloonCreate();
        machine.SetCoinChange(0.125m);
        machine.SetTokenChange(10.25m, false);
        PlayerManager player = PlayerManager.Shared();
        player.mStateMachine = machine;
        // Set by hand, because the unanswered first request keeps the login screen from ever
        // reaching the point of success.
        APIManager.Shared().bIsLoginSuccess = true;
        Assert.False(machine.CheckNetworkLostConnect());
        (decimal coin, decimal token) won = (player.GetPlayerCoin(), player.GetPlayerToken());
        Assert.True(won.coin > 0 && won.token > 0);

        // The client sends one section, ending at change 1, so last_change "2" acknowledges
        // something it never sent. The shorter queue is jar_reserve "abc". Both start from a state
        // that would otherwise apply, which leaves the changed field as the sole cause of failure.
        byte[] body = name switch
        {
            "no game state" => Utf8(Envelope("{\"balance\":{\"money\":\"9.5\",\"chips\":\"900\"}}")),
            "a game state that does not map" => Utf8(Envelope("{\"game_info\":{\"users_fruit\":[1,2]}}")),
            "a game state that does not apply" => Utf8(SyncReply(Acknowledging("1,2"))),
            "a queue shorter than the one sent" => Utf8(SyncReply(Changed(Acknowledging(TestConfig.Zeros25), i => i.jar_reserve = "abc"))),
            "a change never sent acknowledged" => Utf8(SyncReply(Changed(Acknowledging(TestConfig.Zeros25), i => i.last_change = "2"))),
            _ => Body(SyncReply(Acknowledging(TestConfig.Zeros25)), name),
        };
        world.Server.Answer(APIManager.MGS_SYNC, 200, body);
        player.SyncStateToServer(null);
        // The sync leaves its request in `syncRequest`. The counters are attached before the loop
        // runs again, so they are in place for the reply.
        APIRequest sync = Assert.IsType<APIRequest>(player.syncRequest);
        var outcome = new Outcome();
        outcome.Watch(sync);
        world.RunUntil(() => world.Dialog != null, "the dialog");
        world.Settle();

        Assert.Equal("网络异常", world.Dialog);
        Assert.Equal(0, outcome.Successes);
        Assert.Single(outcome.Failures);
        Assert.Null(player.syncRequest);
        // Nothing the server has not confirmed is dropped: the section stays unacknowledged, the totals stand,
        // and the stored cache that the next login sends carries what the sync carried.
        Assert.Single(machine.mLastChanges);
        Assert.Equal(won, (player.GetPlayerCoin(), player.GetPlayerToken()));
        var sent = (JsonObject)JsonNode.Parse(world.Server.Received(APIManager.MGS_SYNC)[0])!;
        var cache = (JsonObject)JsonNode.Parse(PlayerData.GetStateCache()!)!;
        // Compared member by member, as the cache and the request need to agree on the section's
        // range, commands and amounts, not on their whole text.
        foreach (string key in new[] { "change_begin", "change_end", "command", "money_change", "chips_change" })
            Assert.Equal(JsonTool.GetString(sent, key), JsonTool.GetString(cache, key));
        Assert.Equal("1", JsonTool.GetString(cache, "change_end"));
        // Holds for 0.125 written in full and for 0.12 cut to two decimals, but not for 0.13.
        Assert.Contains("0.12", JsonTool.GetString(cache, "money_change"));
        // The fruit list "1,2" would leave a nonzero entry here if it were copied in before being
        // refused.
        Assert.All(machine.mFruit, n => Assert.Equal(0, n));
    }

    /// <summary>
    /// Control for the sync theory: the same kind of win and the same base reply, unspoiled, must
    /// merge.
    /// </summary>
    [Fact]
    public void A_readable_sync_reply_merges_and_takes_no_failure_path()
    {
        using var world = new ReplyWorld();
        world.StartLoginScreen();
        world.Loop.RunFrame();
        var host = new FakeHost { Now = Now };
        StateMachine machine = TestConfig.Machine(host);
        machine.BalloonCreate();
        machine.SetCoinChange(0.125m);
        PlayerManager player = PlayerManager.Shared();
        player.mStateMachine = machine;
        APIManager.Shared().bIsLoginSuccess = true;
        world.Server.Answer(APIManager.MGS_SYNC, SyncReply(Acknowledging(TestConfig.Zeros25)));
        player.SyncStateToServer(null);
        var outcome = new Outcome();
        outcome.Watch(player.syncRequest!);
        world.RunUntil(() => outcome.Successes > 0 || outcome.Failures.Count > 0, "a callback");
        // The extra frames give a late failure callback or dialog time to show before the asserts.
        for (int i = 0; i < 10; i++) world.Loop.RunFrame();
        Assert.Equal((2, 0), (outcome.Successes, outcome.Failures.Count));
        Assert.Null(world.Dialog);
        Assert.Empty(machine.mLastChanges);
        // The balance is the reply's 9.5 with no local 0.125 on top, because last_change "1"
        // confirmed the section that held it.
        Assert.Equal(9.5m, player.mPlayerData.mCoin);
    }
}
