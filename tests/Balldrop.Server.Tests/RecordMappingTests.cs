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
