/*
 * Checks how RecordJson maps server JSON onto records whose fields may arrive as numbers or as
 * text. A small Sample record covers the conversion rules type by type, including the input they
 * refuse. Larger replies then show the same rules at work in nested records, lists and free-form
 * values. The remaining tests cover writing a record back out, registering the converters on other
 * options, and helpers on the records themselves.
 */
using System.Text.Json;
using Balldrop.Protocol;
using MyJsonData;

namespace Balldrop.Protocol.Tests;

public class RecordJsonTests
{
    /// <summary>
    /// Has a field for each conversion rule. These are public fields, not properties, which
    /// System.Text.Json skips unless IncludeFields is on.
    /// </summary>
    public class Sample
    {
        public string? text;
        public int number;
        public double real;
        public float single;
        public bool flag;
        public List<SiginDataItem>? items;
    }

    /// <summary>
    /// Numbers become plain decimal text: 1.5e3 gives 1500. The 20-digit integer keeps all its
    /// digits, which it would lose on the way through a double.
    /// </summary>
    [Theory]
    [InlineData("""{"text":"abc"}""", "abc")]
    [InlineData("""{"text":1234}""", "1234")]
    [InlineData("""{"text":-12345678901234567890}""", "-12345678901234567890")]
    [InlineData("""{"text":12.5}""", "12.5")]
    [InlineData("""{"text":1.5e3}""", "1500")]
    [InlineData("""{"text":null}""", null)]
    [InlineData("""{}""", null)]
    public void TextFieldTakesStringsAndNumbers(string json, string? expected) =>
        Assert.Equal(expected, RecordJson.Deserialize<Sample>(json)!.text);

    /// <summary>
    /// A null or a missing member leaves the int at 0, so the two cannot be told apart afterwards.
    /// </summary>
    [Theory]
    [InlineData("""{"number":7}""", 7)]
    [InlineData("""{"number":"1234"}""", 1234)]
    [InlineData("""{"number":"-7"}""", -7)]
    [InlineData("""{"number":null}""", 0)]
    [InlineData("""{"other":5}""", 0)]
    public void IntFieldTakesIntegersAndDecimalText(string json, int expected) =>
        Assert.Equal(expected, RecordJson.Deserialize<Sample>(json)!.number);

    [Theory]
    [InlineData("""{"real":2}""", 2.0)]
    [InlineData("""{"real":0.25}""", 0.25)]
    [InlineData("""{"real":"2.5"}""", 2.5)]
    [InlineData("""{"real":"-3"}""", -3.0)]
    public void DoubleFieldTakesNumbersAndDecimalText(string json, double expected) =>
        Assert.Equal(expected, RecordJson.Deserialize<Sample>(json)!.real);

    /// <summary>
    /// The value is read as a double and then narrowed, and has to equal the float literal exactly.
    /// </summary>
    [Fact]
    public void FloatFieldTakesADoubleNarrowed() =>
        Assert.Equal(0.1f, RecordJson.Deserialize<Sample>("""{"single":0.1}""")!.single);

    /// <summary>
    /// No value is rounded, cut or wrapped to make it fit: "12.9" and 2.5 are not integers, and
    /// 4294967296 is 2 to the power 32, which would wrap to 0. Float fields take no text, unlike
    /// double fields.
    /// </summary>
    [Theory]
    [InlineData("""{"number":"12.9"}""")]
    [InlineData("""{"number":"abc"}""")]
    [InlineData("""{"number":2.5}""")]
    [InlineData("""{"number":4294967296}""")]
    [InlineData("""{"number":{}}""")]
    [InlineData("""{"real":"x"}""")]
    [InlineData("""{"text":[1]}""")]
    [InlineData("""{"text":true}""")]
    [InlineData("""{"single":"1"}""")]
    public void ValueThatFitsNoRuleFailsTheMapping(string json)
    {
        Assert.Throws<JsonException>(() => RecordJson.Deserialize<Sample>(json));
        Assert.False(RecordJson.TryDeserialize<Sample>(json, out _, out string? error));
        Assert.NotNull(error);
    }

    /// <summary>
    /// The text null is valid JSON, but yields no record, so it is refused like broken input.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    public void TryDeserializeRefusesNonRecords(string json) =>
        Assert.False(RecordJson.TryDeserialize<Sample>(json, out _, out _));

    [Fact]
    public void ListFieldMapsEveryElementAndNamesAreExact()
    {
        // Flag differs from flag only in case and is therefore ignored, leaving false. The second
        // item has no amount and gets 0.
        var s = RecordJson.Deserialize<Sample>("""{"Flag":true,"items":[{"type":"2","amount":"0.5"},{"type":3}]}""")!;
        Assert.False(s.flag);
        Assert.Equal(2, s.items!.Count);
        Assert.Equal((2, 0.5), (s.items[0].type, s.items[0].amount));
        Assert.Equal((3, 0.0), (s.items[1].type, s.items[1].amount));
    }

    [Fact]
    public void LoginReplyMapsNestedRecordsAndGameState()
    {
        // Mixes both forms on purpose: user_id comes as text for an int, last_change as a number
        // for a string. It also holds unknown_member, which has to be skipped without failing the
        // record.
        const string json = """
        {"authorization":"tok","user_id":"1234","country_code":86,"login_days":3,"daily_video_times":"12",
         "is_organic":-1,"balance":{"money":12.5,"chips":"300000"},
         "abtest_tags":{"video":"B"},"money_box_info":{"key":2,"claim":1,"money":"1.25"},
         "new_user_cash":[{"id":5,"is_cash":true,"times":2}],
         "wechat_info":{"nickname":"n"},
         "game_info":{"desktop_stage":"056","last_change":57,"fix_slots":"2","daily_output":"40",
           "balloon_num":1,"span_reserve":"x","unknown_member":{"a":1},
           "seven_days_task_info":{"day_1":[{"task_id":1,"real_num":"2.5"}],"score":9,"end_timestamp":100},
           "daily_task_info":[{"task_id":4,"task_status":1,"reward_amount":0.3}]}}
        """;
        var login = RecordJson.Deserialize<LoginResponce>(json)!;
        Assert.Equal("tok", login.authorization);
        Assert.Null(login.country);
        Assert.Equal(1234, login.user_id);
        Assert.Equal(86, login.country_code);
        Assert.Equal(12, login.daily_video_times);
        Assert.Equal(-1, login.is_organic);
        // Money is kept as text, so the number 12.5 arrives as the string 12.5.
        Assert.Equal("12.5", login.balance!.money);
        Assert.Equal("300000", login.balance.chips);
        Assert.Equal("B", login.abtest_tags!.video);
        Assert.Equal((2, 1, "1.25"), (login.money_box_info!.key, login.money_box_info.claim, login.money_box_info.money));
        Assert.True(login.new_user_cash![0].is_cash);
        Assert.Null(login.wechat_info!.headimgurl);
        // Members absent from the reply stay null, for whole records as well as for single
        // strings, so readers have to check before use.
        Assert.Null(login.sign_info);

        var info = login.game_info!;
        Assert.Equal("056", info.desktop_stage);
        Assert.Equal("57", info.last_change);
        Assert.Equal("2", info.fix_slots);
        Assert.Equal(40, info.daily_output);
        Assert.Equal(1, info.balloon_num);
        Assert.Null(info.jar_reserve);
        Assert.Equal(2.5, info.seven_days_task_info!.day_1![0].real_num);
        Assert.Null(info.seven_days_task_info.day_2);
        Assert.Equal(100, info.seven_days_task_info.end_timestamp);
        Assert.Equal(1, info.daily_task_info![0].task_status);
    }

    [Fact]
    public void SyncReplyMapsFromTheWholeEnvelope()
    {
        // The record covers the outer envelope, so time and notification are read beside data
        // rather than from inside it.
        var reply = RecordJson.Deserialize<SyncMsgResponce>(
            """{"code":0,"time":1700000000,"message":"ok","notification":[{"name":"N","value":{"x":1}}],"data":{"daily_video_times":3,"game_info":{"last_change":"9"}}}""")!;
        Assert.Equal(1700000000, reply.time);
        Assert.Equal("N", reply.notification![0].name);
        // The notification's value stays a JSON node, so each kind of notification can be read in
        // its own shape.
        Assert.Equal(1, (int)reply.notification[0].value!["x"]!);
        Assert.Equal(3, reply.data!.daily_video_times);
        Assert.Equal("9", reply.data.game_info!.last_change);
    }

    [Fact]
    public void WrittenRecordMapsBack()
    {
        var info = new GameInfoData { desktop_stage = "5", last_change = "3", daily_boom = 2, jar_stage = "abcd" };
        var back = RecordJson.Deserialize<GameInfoData>(RecordJson.Serialize(info))!;
        Assert.Equal(("5", "3", 2, "abcd"), (back.desktop_stage, back.last_change, back.daily_boom, back.jar_stage));
    }

    /// <summary>
    /// Only the matching balance grows: type 1 adds 1.5 to the coins, 1 + 1.5 = 2.50, and type 2
    /// adds to the tokens, 1,234,567 + 10 = 1,234,577.0. Type 3 changes neither.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5, "1.50", "10.0", "2.50")]
    [InlineData(2, 1234567, "1,234,567", "1,234,577.0", "1.00")]
    [InlineData(3, 2, "2", "10.0", "1.00")]
    public void AdRewardDisplayTexts(int type, double amount, string shown, string tokens, string coins)
    {
        var r = new ECPMRewardResponce { reward_type = type, reward_amount = amount };
        Assert.Equal(shown, r.GetAmount());
        Assert.Equal(tokens, r.GetTokenString(10m));
        Assert.Equal(coins, r.GetCoinString(1m));
    }

    [Fact]
    public void ConvertersCanBeAddedToOptionsOfOnesOwnOnce()
    {
        // IncludeFields has to be set by the caller here, or the record's fields would not be read
        // at all.
        var options = new JsonSerializerOptions { IncludeFields = true };
        RecordJson.AddConverters(options);
        RecordJson.AddConverters(options);
        // Still four after two calls, so registering again adds no duplicates.
        Assert.Equal(4, options.Converters.Count);
        Assert.Equal(5, JsonSerializer.Deserialize<Sample>("""{"number":"5"}""", options)!.number);
    }

    /// <summary>
    /// The item is recognised by its name alone; no other field is set here.
    /// </summary>
    [Fact]
    public void CashItemKnowsTheWalletOption()
    {
        Assert.True(new CashItem { name = "Hyper Wallet" }.IsHyperWallet());
        Assert.False(new CashItem { name = "WeChat" }.IsHyperWallet());
    }
}
