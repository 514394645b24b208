/*
 * Feeds valid and damaged server replies to ReplyCheckTool, which must accept them or throw a
 * ReplyCheckException naming the offending member by its path. The first class damages a valid
 * sync reply through Defect and checks it with Sync and Login, then turns to configurations and
 * the reply's clock. The second pairs each reply shape with a builder of a valid reply, changes
 * one member with Set and runs Check. Replies are built anew for each case, so damage done in one
 * cannot reach another.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Game;
using Balldrop.Protocol;

namespace Balldrop.Game.Tests;

/// <summary>The check a login, sync or configuration reply passes before any of it is applied.</summary>
public class ReplyCheckToolTests
{
    const long Now = 1_700_000_000;

    /// <summary>
    /// Builds a reply that passes as it stands and applies the change last, so a test can overwrite
    /// or remove any member. The game state goes through the serializer with RecordJson.Options,
    /// which gives it the member names and forms used in the JSON.
    /// </summary>
    static JsonObject SyncData(Action<JsonObject> change)
    {
        var data = new JsonObject
        {
            ["game_info"] = JsonNode.Parse(JsonSerializer.Serialize(TestConfig.Info(now: Now), RecordJson.Options)),
            ["balance"] = new JsonObject { ["money"] = "1.50", ["chips"] = "300" },
            ["daily_video_times"] = 0,
            ["authorization"] = "0123456789abcdef0123456789abcdef",
        };
        change(data);
        return data;
    }

    /// <summary>
    /// Returns the node inside the reply and not a copy, so edits made through it change the reply
    /// under test.
    /// </summary>
    static JsonObject Info(JsonObject data) => (JsonObject)data["game_info"]!;

    /// <summary>
    /// Each row holds the member the exception must name and the defect that Defect looks up by its
    /// exact text. One member can appear with several defects, such as a wrong length and a wrong
    /// character.
    /// </summary>
    public static TheoryData<string, string> RefusedStates() => new()
    {
        { "game_info", "{\"game_info\":[]}" },
        { "game_info.desktop_stage", "48 cells" },
        { "game_info.desktop_stage", "a cell out of the alphabet" },
        { "game_info.jar_reserve", "a queue entry out of the alphabet" },
        { "game_info.jar_fruit_stage", "a pot fruit out of the alphabet" },
        { "game_info.users_fruit", "24 fruits" },
        { "game_info.users_fruit", "a negative fruit" },
        { "game_info.daily_output", "a negative counter" },
        { "game_info.daily_boom", "a counter beyond its range" },
        { "game_info.daily_big_coin", "a fractional counter" },
        { "game_info.ball_lifestamp", "a clock that is no number" },
        { "game_info.ball_extra", "negative extra balls" },
        { "game_info.last_change", "a change index as a word" },
        { "balance", "no balance" },
        { "balance.money", "a negative balance" },
        { "balance.chips", "a balance in exponent form" },
        { "balance.money", "a balance that is no number" },
        { "daily_video_times", "a negative video count" },
    };

    /// <summary>
    /// Turns a defect's name into one change to a valid reply. A name without a case changes
    /// nothing, so the reply passes and the test fails for want of an exception; a new row above
    /// needs a new case here.
    /// </summary>
    static JsonObject Defect(string name) => SyncData(d =>
    {
        JsonObject g = Info(d);
        string stage = (string)g["desktop_stage"]!;
        switch (name)
        {
            case "{\"game_info\":[]}": d["game_info"] = new JsonArray(); break;
            // Dropping one cell leaves 48, so a full board has 49; the remaining cells are still
            // valid and only the length can be refused.
            case "48 cells": g["desktop_stage"] = stage[1..]; break;
            // One cell is exchanged and the length kept, so only the alphabet rule can refuse it.
            case "a cell out of the alphabet": g["desktop_stage"] = "~" + stage[1..]; break;
            case "a queue entry out of the alphabet": g["jar_reserve"] = "ab#"; break;
            case "a pot fruit out of the alphabet": g["jar_fruit_stage"] = "00-0"; break;
            case "24 fruits": g["users_fruit"] = string.Join(",", Enumerable.Repeat("0", 24)); break;
            // The negative entry is followed by 24 zeros, which makes the correct 25 fruits, so
            // the refusal is due to the sign and not the count.
            case "a negative fruit": g["users_fruit"] = "-1" + string.Concat(Enumerable.Repeat(",0", 24)); break;
            case "a negative counter": g["daily_output"] = -5; break;
            // This still fits a 32-bit integer, so it is the counter's own upper limit that has to
            // refuse it, not a failed conversion.
            case "a counter beyond its range": g["daily_boom"] = 2_000_000_000; break;
            case "a fractional counter": g["daily_big_coin"] = 1.5; break;
            case "a clock that is no number": g["ball_lifestamp"] = "noon"; break;
            case "negative extra balls": g["ball_extra"] = "-1"; break;
            case "a change index as a word": g["last_change"] = "x"; break;
            case "no balance": d.Remove("balance"); break;
            case "a negative balance": d["balance"]!["money"] = "-1.00"; break;
            case "a balance in exponent form": d["balance"]!["chips"] = "1e30"; break;
            case "a balance that is no number": d["balance"]!["money"] = "lots"; break;
            case "a negative video count": d["daily_video_times"] = -1; break;
        }
    });

    [Theory]
    [MemberData(nameof(RefusedStates))]
    public void A_state_that_cannot_be_played_on_is_refused_naming_the_member(string member, string defect)
    {
        JsonObject data = Defect(defect);
        // The sent end of 0 causes no refusal by itself: an undamaged reply passes with it, as the
        // test of lenient forms shows. Sync and Login must both name the same member.
        Assert.Equal(member, Assert.Throws<ReplyCheckException>(() => ReplyCheckTool.Sync(data, 0)).Member);
        Assert.Equal(member, Assert.Throws<ReplyCheckException>(() => ReplyCheckTool.Login(data)).Member);
    }

    /// <summary>
    /// The limit is inclusive: with changes up to 7 sent, an acknowledgement of 7 or an earlier 3
    /// passes and 8 is refused.
    /// </summary>
    [Theory]
    [InlineData("7", 7, true)]
    [InlineData("3", 7, true)]
    [InlineData("8", 7, false)]
    [InlineData("99999", 7, false)]
    public void A_sync_reply_acknowledges_no_change_beyond_the_body_sent(string lastChange, int sentEnd, bool accepted)
    {
        JsonObject data = SyncData(d => Info(d)["last_change"] = lastChange);
        if (accepted) ReplyCheckTool.Sync(data, sentEnd);
        else Assert.Equal("game_info.last_change", Assert.Throws<ReplyCheckException>(() => ReplyCheckTool.Sync(data, sentEnd)).Member);
        // A login has no sent body to compare with, so the same reply passes here even with a last
        // change of 99999.
        ReplyCheckTool.Login(data);
    }

    [Fact]
    public void Lenient_forms_pass()
    {
        JsonObject data = SyncData(d =>
        {
            JsonObject g = Info(d);
            g["fix_slots"] = 0;
            g["last_change"] = 12;
            g["daily_split_ball"] = "3";
            // The clock is larger than a 32-bit integer can hold, so it has to be read as a 64-bit
            // one.
            g["ball_lifestamp"] = 2_208_988_800L;
            d["balance"] = new JsonObject { ["money"] = 2.5, ["chips"] = 300 };
        });
        // The last change, 12, is given as a number and equals the sent end, which is the highest
        // value allowed.
        ReplyCheckTool.Sync(data, 12);
        // The unchanged reply has to pass, or the refusals above would not prove that the defect
        // caused them.
        ReplyCheckTool.Sync(SyncData(_ => { }), 0);
    }

    /// <summary>
    /// The first text in each row is the full path expected, with the index of a list entry:
    /// skill_reward[1] names the entry itself because 2 is no object. Of the two oversized coins,
    /// 1e30 is still a finite double, while 1e400 is beyond the range of one.
    /// </summary>
    public static TheoryData<string, string> RefusedConfigs() => new()
    {
        { "hit_configs.coin", "{\"hit_configs\":{\"coin\":1e30}}" },
        { "hit_configs.coin", "{\"hit_configs\":{\"coin\":1e400}}" },
        { "hit_configs.token", "{\"hit_configs\":{\"token\":-100}}" },
        { "hit_configs.obstacle", "{\"hit_configs\":{\"obstacle\":\"lots\"}}" },
        { "hit_configs", "{\"hit_configs\":[1]}" },
        { "reward_configs.jar_reward[0].amount", "{\"reward_configs\":{\"jar_reward\":[{\"order\":1,\"type\":1,\"amount\":1e30}]}}" },
        { "reward_configs.jar_reward[0].type", "{\"reward_configs\":{\"jar_reward\":[{\"order\":1,\"type\":\"coin\",\"amount\":1}]}}" },
        { "reward_configs.slots_reward[0].order", "{\"reward_configs\":{\"slots_reward\":[{\"order\":0,\"type\":1,\"amount\":1}]}}" },
        { "reward_configs.skill_reward[1]", "{\"reward_configs\":{\"skill_reward\":[{\"order\":1,\"type\":7,\"amount\":30},2]}}" },
        { "reward_configs.slots_reward", "{\"reward_configs\":{\"slots_reward\":\"none\"}}" },
    };

    [Theory]
    [MemberData(nameof(RefusedConfigs))]
    public void A_configuration_with_figures_the_rules_cannot_pay_from_is_refused(string member, string config)
    {
        // The change goes over the standard document, member by member at the top.
        var data = (JsonObject)TestConfig.Document();
        foreach (var (name, value) in (JsonObject)JsonNode.Parse(config)!)
        {
            // Objects are merged one level deep: a changed "coin" leaves the other hit figures
            // standing, and a changed "jar_reward" replaces that whole list. Anything else, such
            // as hit_configs given as [1], replaces the top member. The clones are needed because
            // a JsonNode can have only one parent, and assigning one still attached to the parsed
            // text would throw.
            if (value is JsonObject changes && data[name] is JsonObject held)
                foreach (var (inner, changed) in changes) held[inner] = changed?.DeepClone();
            else data[name] = value?.DeepClone();
        }
        Assert.Equal(member, Assert.Throws<ReplyCheckException>(() => ReplyCheckTool.Configs(data)).Member);
    }

    [Fact]
    public void The_standard_configuration_and_lenient_figures_pass()
    {
        ReplyCheckTool.Configs((JsonObject)TestConfig.Document());
        // Figures written as text pass, and so does zero, in both "0.0" and plain form; the
        // refused cases above are negative, too large, of the wrong type or an order of 0.
        ReplyCheckTool.Configs((JsonObject)JsonNode.Parse("{\"hit_configs\":{\"coin\":\"0.01\",\"token\":100,\"obstacle\":\"50\",\"bagtoken\":0,\"bagcoin\":\"0.0\"},\"reward_configs\":{\"jar_reward\":[{\"order\":\"2\",\"type\":2,\"amount\":\"500\"}]}}")!);
    }

    /// <summary>
    /// With no clock held, only the fixed range counts: its lower bound is accepted and its upper
    /// bound refused. With one held, the reply may differ by up to 86,400 seconds, one day, in
    /// either direction, and one second more is refused.
    /// </summary>
    [Theory]
    [InlineData(0L, null, false)]
    [InlineData(1_577_836_799L, null, false)]
    [InlineData(1_577_836_800L, null, true)]
    [InlineData(2_208_988_800L, null, true)]
    [InlineData(4_102_444_799L, null, true)]
    [InlineData(4_102_444_800L, null, false)]
    [InlineData(Now + 86_400, Now, true)]
    [InlineData(Now - 86_400, Now, true)]
    [InlineData(Now + 86_401, Now, false)]
    [InlineData(Now - 86_401, Now, false)]
    public void The_reply_clock_is_plausible_and_within_a_day_of_the_clock_held(long time, long? held, bool accepted)
    {
        if (accepted) Assert.Equal(time, ReplyCheckTool.Time(JsonValue.Create(time), held));
        else Assert.Equal("time", Assert.Throws<ReplyCheckException>(() => ReplyCheckTool.Time(JsonValue.Create(time), held)).Member);
    }

    [Fact]
    public void A_reply_without_a_clock_passes_and_one_as_text_is_read_leniently()
    {
        // A missing clock gives null and no exception, even when a clock is held to compare with.
        Assert.Null(ReplyCheckTool.Time(null, Now));
        Assert.Equal(Now, ReplyCheckTool.Time(JsonValue.Create(Now.ToString()), null));
        Assert.Throws<ReplyCheckException>(() => ReplyCheckTool.Time(JsonValue.Create("soon"), null));
        // Half a second is exact in a double at this size, so the value really reaches the check
        // as a fraction, and it must be refused, not rounded.
        Assert.Throws<ReplyCheckException>(() => ReplyCheckTool.Time(JsonValue.Create(1.7e9 + 0.5), null));
    }
}

/// <summary>The members the first check did not know, and the ad service's and the ad reward's replies.</summary>
public class ReplyShapeTests
{
    /// <summary>
    /// Each call serializes and parses again, giving a separate tree: a test may damage it freely,
    /// and it can be attached to a new parent, which a shared node could not.
    /// </summary>
    static JsonObject State() => (JsonObject)JsonNode.Parse(JsonSerializer.Serialize(TestConfig.Info(), RecordJson.Options))!;

    static JsonObject Login() => new()
    {
        ["authorization"] = "0123456789abcdef0123456789abcdef",
        ["balance"] = new JsonObject { ["money"] = "1.50", ["chips"] = "300" },
        ["game_info"] = State(),
    };

    /// <summary>
    /// Mixes numbers with numbers written as text, as in the two balances, so the valid reply
    /// already uses both forms the shape accepts.
    /// </summary>
    static JsonObject Reward() => new()
    {
        ["reward_type"] = 2,
        ["reward_order"] = 1,
        ["daily_video_times"] = 3,
        ["reward_amount"] = 500,
        ["sign_info"] = new JsonObject { ["can_sign"] = 1, ["sign_days"] = 0 },
        ["balance"] = new JsonObject { ["money"] = "1.50", ["chips"] = "800" },
        ["game_info"] = State(),
        ["money_box_info"] = new JsonObject { ["key"] = 0, ["claim"] = 0, ["money"] = "0.02" },
    };

    static JsonObject Served() => new()
    {
        ["impression_id"] = "9f86d081884c7d659a2feaa0c55ad015",
        ["network_firm_id"] = 8,
        ["network_name"] = "Pangle",
        ["unit_id"] = "b5f0e3a0c1",
        ["ecpm"] = "35.5",
    };

    static JsonObject Completed() => new() { ["impression_id"] = "9f86d081884c7d659a2feaa0c55ad015", ["rewarded"] = true };

    /// <summary>
    /// Pairs each shape with a function that builds its valid reply, not with a finished one: Set
    /// edits in place, so a shared reply would carry the damage of one case into the next.
    /// </summary>
    static readonly Dictionary<string, (ReplyBound Shape, Func<JsonObject> Good)> Replies = new()
    {
        ["login"] = (ReplyShapes.Login, Login),
        ["reward"] = (ReplyShapes.EcpmReward, Reward),
        ["serve"] = (ReplyShapes.AdServe, Served),
        ["complete"] = (ReplyShapes.AdComplete, Completed),
        ["upgrade"] = (ReplyShapes.UpgradeCheck, () => new JsonObject { ["upgrade"] = 0, ["url"] = "", ["version"] = "7" }),
        ["mark"] = (ReplyShapes.BalanceAfter, () => new JsonObject { ["balance"] = new JsonObject { ["money"] = "1.50", ["chips"] = "300" } }),
        ["box"] = (ReplyShapes.BoxClaim, () => new JsonObject
        {
            ["total_money"] = 2500, ["balance"] = new JsonObject { ["money"] = "1.50", ["chips"] = "2800" },
            ["money_box_info"] = new JsonObject { ["key"] = 0, ["claim"] = 0, ["money"] = "0" },
        }),
        ["keys"] = (ReplyShapes.KeyDraw, () => new JsonObject
        {
            ["total_money"] = 0.001, ["this_time_reward"] = new JsonArray(new JsonObject { ["order"] = 2, ["type"] = 1, ["amount"] = 0.001 }),
            ["info"] = new JsonObject { ["key"] = 0, ["claim"] = 0, ["money"] = "0.021" },
        }),
        ["bind"] = (ReplyShapes.BindAccount, () => new JsonObject
        {
            ["bind"] = 0,
            ["exist"] = new JsonObject
            {
                ["user_id"] = 7, ["authorization"] = "0123456789abcdef0123456789abcdef",
                ["info"] = new JsonObject { ["nickname"] = "alice", ["headimgurl"] = "http://127.0.0.1/account/avatar/7.png" },
                ["balance"] = new JsonObject { ["money"] = "0", ["chips"] = "300" },
            },
        }),
    };

    /// <summary>
    /// Puts a value at a dotted path: it walks to the parent of the last step, then adds, replaces
    /// or removes the member there. The steps before the last must already exist as objects, as
    /// "exist" and "balance" do in "exist.balance.money".
    /// </summary>
    static void Set(JsonObject data, string path, JsonNode? value)
    {
        string[] steps = path.Split('.');
        JsonObject at = data;
        foreach (string step in steps[..^1]) at = (JsonObject)at[step]!;
        // The text "<absent>" means removal. A JSON null arrives as a null reference, fails this
        // test and is stored as a null member, so a missing member and a null one stay separate
        // cases.
        if (value is JsonValue v && v.TryGetValue(out string? text) && text == "<absent>") at.Remove(steps[^1]);
        else at[steps[^1]] = value;
    }

    /// <summary>Each value the rules cannot play, or that the server's replay would refuse, in the reply that carries it.</summary>
    public static TheoryData<string, string, string> Refused() => new()
    {
        { "login", "game_info.board_seed", "<absent>" },
        { "login", "game_info.board_seed", "null" },
        { "login", "game_info.board_seed", "\"-1\"" },
        { "login", "game_info.board_seed", "\"12ab\"" },
        { "login", "game_info.board_seed", "\"18446744073709551616\"" },
        { "login", "game_info.board_seed", "1.5" },
        { "login", "game_info.board_draws", "<absent>" },
        { "login", "game_info.board_draws", "null" },
        { "login", "game_info.board_draws", "\"-1\"" },
        { "login", "game_info.board_draws", "\"2147483648\"" },
        { "login", "game_info.board_draws", "{}" },
        { "login", "game_info.ball_extra", "null" },
        { "login", "game_info.ball_lifestamp", "\"5\"" },
        { "login", "game_info.ball_lifestamp", "null" },
        { "login", "game_info.jar_reserve", "null" },
        { "login", "game_info.super_slots_reserve", "<absent>" },
        { "login", "game_info.jar_fruit_stage", "null" },
        { "login", "game_info.last_change", "<absent>" },
        { "login", "game_info.party_fills", "null" },
        { "login", "authorization", "12345" },
        { "login", "authorization", "<absent>" },
        { "login", "authorization", "\"\"" },
        { "login", "authorization", "[\"abc\"]" },
        { "login", "game_info.seven_days_task_info", "[]" },
        { "reward", "reward_amount", "\"NaN\"" },
        { "reward", "reward_amount", "\"Infinity\"" },
        { "reward", "reward_amount", "-5" },
        { "reward", "reward_amount", "<absent>" },
        { "reward", "reward_type", "\"cash\"" },
        { "reward", "game_info", "<absent>" },
        { "reward", "game_info.board_seed", "null" },
        { "reward", "game_info.board_draws", "\"-3\"" },
        { "reward", "game_info.ball_extra", "null" },
        { "reward", "game_info.desktop_stage", "\"555\"" },
        { "reward", "game_info.jar_reserve", "\"ab#\"" },
        { "reward", "game_info.daily_output", "-1" },
        { "reward", "balance.chips", "\"lots\"" },
        { "reward", "money_box_info.money", "\"-1\"" },
        { "serve", "impression_id", "\"\"" },
        { "serve", "impression_id", "42" },
        { "serve", "ecpm", "\"NaN\"" },
        { "serve", "network_firm_id", "\"x\"" },
        { "complete", "rewarded", "\"true\"" },
        { "complete", "rewarded", "<absent>" },
        { "complete", "impression_id", "null" },
        { "upgrade", "upgrade", "\"soon\"" },
        { "upgrade", "url", "{}" },
        { "mark", "balance.money", "\"-1\"" },
        { "mark", "balance", "[]" },
        { "box", "total_money", "-1" },
        { "box", "balance", "<absent>" },
        { "box", "money_box_info.money", "\"-1\"" },
        { "keys", "total_money", "\"NaN\"" },
        { "keys", "this_time_reward", "<absent>" },
        { "keys", "this_time_reward", "[" + string.Join(",", Enumerable.Repeat("{\"order\":1,\"type\":1,\"amount\":0.0005}", 21)) + "]" },
        { "bind", "bind", "2" },
        { "bind", "exist.authorization", "\"\"" },
        { "bind", "exist.balance.money", "\"-1\"" },
    };

    /// <summary>
    /// Several rows sit one step past a limit: the seed 18446744073709551616 is one more than an
    /// unsigned 64-bit integer holds, and 2147483648 draws are one more than a signed 32-bit one
    /// holds. The list of 21 rewards consists of valid entries, so its length alone is what gets
    /// refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_member_the_rules_cannot_play_is_refused_naming_it(string reply, string member, string json)
    {
        var (shape, good) = Replies[reply];
        JsonObject data = good();
        // The marker is not JSON and would make Parse throw, so it is wrapped as a string value
        // for Set to recognise.
        Set(data, member, json == "<absent>" ? JsonValue.Create("<absent>") : JsonNode.Parse(json));
        // The path used to do the damage is also the expected name, so the check has to report
        // nested members with the same dotted form.
        Assert.Equal(member, Assert.Throws<ReplyCheckException>(() => ReplyCheckTool.Check(shape, data)).Member);
    }

    /// <summary>
    /// The root of a reply has no member name and is reported as "data". The text "null" parses to
    /// a null reference, so that row also covers a reply with no data at all.
    /// </summary>
    [Theory]
    [InlineData("login", "[]")]
    [InlineData("reward", "\"ok\"")]
    [InlineData("serve", "null")]
    [InlineData("complete", "[{\"rewarded\":true}]")]
    [InlineData("complete", "7")]
    public void Data_that_is_no_object_is_refused(string reply, string json)
    {
        Assert.Equal("data", Assert.Throws<ReplyCheckException>(() => ReplyCheckTool.Check(Replies[reply].Shape, JsonNode.Parse(json))).Member);
    }

    /// <summary>
    /// The counterpart to the refusals: the largest seed and draw count still pass, and so does a
    /// ball clock of 0 where 5 is refused. Null is a matter of the member: float_reserve may be
    /// null, jar_reserve may not. The users_theme row adds a member that the built login does not
    /// have.
    /// </summary>
    [Theory]
    [InlineData("login", "game_info.board_seed", "\"18446744073709551615\"")]
    [InlineData("login", "game_info.board_seed", "\"0\"")]
    [InlineData("login", "game_info.board_draws", "2147483647")]
    [InlineData("login", "game_info.ball_lifestamp", "\"0\"")]
    [InlineData("login", "game_info.float_reserve", "null")]
    [InlineData("login", "game_info.seven_days_task_info", "null")]
    [InlineData("login", "users_theme", "null")]
    [InlineData("reward", "reward_amount", "\"0.3\"")]
    [InlineData("reward", "sign_info", "<absent>")]
    [InlineData("serve", "ecpm", "12")]
    [InlineData("complete", "rewarded", "false")]
    [InlineData("upgrade", "upgrade", "<absent>")]
    [InlineData("mark", "balance", "<absent>")]
    [InlineData("box", "money_box_info", "<absent>")]
    [InlineData("keys", "this_time_reward", "[]")]
    [InlineData("bind", "exist", "<absent>")]
    public void The_documented_and_lenient_forms_pass(string reply, string member, string json)
    {
        var (shape, good) = Replies[reply];
        JsonObject data = good();
        // The unchanged reply is checked first, so a failure after Set can only come from the
        // changed member. The rows reach all nine shapes, which also shows that the builders used
        // by the refusal tests start from accepted replies.
        ReplyCheckTool.Check(shape, data);
        Set(data, member, json == "<absent>" ? JsonValue.Create("<absent>") : JsonNode.Parse(json));
        ReplyCheckTool.Check(shape, data);
    }
}
