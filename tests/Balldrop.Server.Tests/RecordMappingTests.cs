using System.Text.Json.Nodes;
using Balldrop.Protocol;
using MyJsonData;

namespace Balldrop.Server.Tests;

/// <summary>The answers map onto the records the client reads them into.</summary>
public class RecordMappingTests
{
    [Fact]
    public async Task Login_sync_and_config_answers_map_onto_the_client_records()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        var login = (await h.LoginAsync("user/auto_login", p.Token))["data"]!.ToJsonString();
        var l = RecordJson.Deserialize<LoginResponce>(login)!;
        Assert.Equal(p.Token, l.authorization);
        Assert.True(l.user_id > 0);
        Assert.Equal("0", l.balance!.money);
        Assert.Equal(49, l.game_info!.desktop_stage!.Length);
        Assert.NotEmpty(l.game_info.seven_days_task_info!.day_1!);
        Assert.NotEmpty(l.game_info.seven_days_task_info.day_7!);
        Assert.NotEmpty(l.game_info.daily_task_info!);
        Assert.NotEmpty(l.new_user_cash!);
        Assert.NotNull(l.sign_info);
        Assert.NotNull(l.abtest_tags!.video);

        p.Model.HitBrick();
        var reply = await p.SyncAcceptedAsync();
        var sync = RecordJson.Deserialize<SyncMsgResponce>(reply.ToJsonString())!;
        Assert.Equal(0, sync.code);
        Assert.Equal("10", sync.data!.balance!.chips);
        // The ball that made the hit, and the hit.
        Assert.Equal("2", sync.data.game_info!.last_change);
        Assert.NotNull(sync.data.money_box_info);

        var config = p.Config;
        Assert.Equal(10, RecordJson.Deserialize<HitConfg>(config["hit_configs"]!.ToJsonString())!.token);
        Assert.Equal(3, RecordJson.Deserialize<List<BoxConfig>>(config["money_box_configs"]!.ToJsonString())!.Count);
        Assert.NotNull(RecordJson.Deserialize<SiginData>(config["sign_reward_configs"]!.ToJsonString())!.day_7);
        Assert.All(RecordJson.Deserialize<List<CashItem>>(config["cash"]!.ToJsonString())!, c => Assert.NotNull(c.out_amount));
    }
}

/// <summary>
/// The sync reply is written by hand for speed; it must say exactly what its record says, member for member, and the
/// replies written from records carry only their data.
/// </summary>
public class ReplyRecordTests
{
    private static JsonNode Written(Action<System.Text.Json.Utf8JsonWriter> data)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer)) data(w);
        return JsonNode.Parse(buffer.WrittenSpan)!;
    }

    /// <summary>A played state: every counter of the rules' state a different number, so a member written from the wrong one shows.</summary>
    private static PlayerState Played()
    {
        var design = new GameDesign();
        var s = design.NewPlayer(42, 1_767_225_600, 30);
        int n = 1;
        foreach (var prop in typeof(Balldrop.Rules.RuleState).GetProperties())
        {
            if (prop.PropertyType == typeof(int) && prop.CanWrite) prop.SetValue(s, n++);
        }
        s.BallLifeStamp = 1_767_225_000;
        s.BoardSeed = ulong.MaxValue - 3;
        s.LastChange = 987;
        s.Fruit[24] = 31;
        s.Stage[48] = 6;
        s.JarStage = "abcd";
        s.JarFruitStage = "0a0b";
        s.SetQueue(Balldrop.Rules.RuleQueue.Skill, "");
        return s;
    }

    [Theory]
    [InlineData("new", "0", "0")]
    [InlineData("played", "0.10", "0.005")]
    public void The_hand_written_sync_reply_says_what_its_record_says(string which, string chips, string boxMoney)
    {
        var p = which == "new"
            ? new PlayerRecord { Id = 1, CreatedAt = 1_767_225_600, State = new GameDesign().NewPlayer(7, 1_767_225_600, 30) }
            : new PlayerRecord
            {
                Id = int.MaxValue, CreatedAt = 1_767_000_000, LastLoginDay = 20_460, Money = 123_456_789.123456m, Chips = 0.10m,
                BoxMoney = 0.005m, BoxKey = 4, BoxFilledDay = 20_459, DailyVideoTimes = 17, State = Played(),
            };
        // A day on which the played bank may be claimed, so the claim flag is written as set.
        long now = 20_460 * 86_400L;
        var tasks = TaskView.Fresh(p, now);
        var byHand = Written(w => ReplyWriter.Sync(w, p, now, tasks));
        var fromRecord = Written(Reply.Of(ReplyRecords.Sync(p, now, tasks)).Data);
        Assert.True(JsonNode.DeepEquals(byHand, fromRecord), byHand.ToJsonString() + "\n" + fromRecord.ToJsonString());
        // Amounts keep their decimal text, trailing zeros included.
        Assert.Equal(chips, fromRecord["balance"]!["chips"]!.GetValue<string>());
        Assert.Equal(boxMoney, fromRecord["money_box_info"]!["money"]!.GetValue<string>());
    }

    /// <summary>A record of the generated replies and one written by reflection (a record no reply listed yet) follow the same rules.</summary>
    [Fact]
    public void A_record_reply_holds_its_data_without_the_envelope_or_unset_members()
    {
        var reward = Written(Reply.Of(new MyJsonData.ECPMRewardResponce { code = 5, time = 9, reward_type = 1, reward_amount = 0.03, balance = new() { money = "1.50", chips = "0" } }).Data);
        Assert.Equal("""{"reward_type":1,"reward_order":0,"daily_video_times":0,"reward_amount":0.03,"balance":{"money":"1.50","chips":"0"}}""", reward.ToJsonString());
        var redeem = Written(Reply.Of(new MyJsonData.RedeemResponce { code = 5, message = "m", new_user_cash = [new() { id = 2, is_cash = true, times = 1 }] }).Data);
        Assert.Equal("""{"new_user_cash":[{"id":2,"is_cash":true,"times":1}]}""", redeem.ToJsonString());
    }
}
