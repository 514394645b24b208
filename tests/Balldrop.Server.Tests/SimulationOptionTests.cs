using System.Collections.Concurrent;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server.Tests;

/// <summary>The options an economy simulation runs its server with: another design, a replay observer, a clock of its own.</summary>
public class SimulationOptionTests
{
    [Fact]
    public async Task Another_design_is_served_dealt_and_paid_and_every_replay_is_observed()
    {
        var std = StandardDesign.Config;
        // Coins pay three times as much, and the pots' table holds only its fourth entry.
        var design = new RuleConfig
        {
            HitCoin = std.HitCoin * 3, HitToken = std.HitToken, HitObstacle = std.HitObstacle, HitBagToken = std.HitBagToken,
            HitBagCoin = std.HitBagCoin, JarReward = [std.JarReward[3] with { Weight = 1 }], SlotsReward = std.SlotsReward,
            SkillReward = std.SkillReward,
        };
        var seen = new ConcurrentQueue<SyncReplayed>();
        await using var h = await ServerHarness.StartAsync(rules: design, replayed: seen.Enqueue);
        var p = await PlayerSession.StartAsync(h);
        Assert.Equal((double)(std.HitCoin * 3), p.Config["hit_configs"]!["coin"]!.GetValue<double>());
        Assert.Equal([4], p.Config["reward_configs"]!["jar_reward"]!.AsArray().Select(e => e!["order"]!.GetValue<int>()));

        p.Model.HitBrick(coin: true);
        p.Model.HitBrick(coin: true);
        h.Clock.Advance(TimeSpan.FromSeconds(5));
        var body = p.Model.Body();
        var reply = await p.SyncAsync(body);
        Assert.Equal(0, ServerHarness.Code(reply));

        var r = Assert.Single(seen);
        Assert.Equal(std.HitCoin * 6, r.Replay.Money);
        Assert.Equal(1, r.Replay.Balls);
        Assert.Equal((r.Money, r.Chips, r.Replay.Money), (p.Model.Money, p.Model.Chips, p.Model.Money));
        Assert.True(r.ReplayTime > TimeSpan.Zero);
        // Both coins were bricks; nothing else paid.
        Assert.Equal(r.Replay.Money, r.Sources.Money[(int)PaySource.Bricks]);
        Assert.Equal(r.Replay.Money, r.Sources.Money.Sum());
        Assert.Equal(r.Replay.Chips, r.Sources.Chips.Sum());
        // The queue the answer extended is drawn from the design's own table.
        string jar = reply["data"]!["game_info"]!["jar_reserve"]!.GetValue<string>();
        Assert.Equal(new string(IndexCodec.IndexToChar(3), jar.Length), jar);

        // A body sent again pays nothing and is replayed by no one.
        Assert.Equal(0, ServerHarness.Code(await p.SyncAsync(body)));
        Assert.Single(seen);
    }

    [Fact]
    public async Task Timestamps_are_checked_against_the_request_clock_while_answers_carry_the_server_clock()
    {
        var wall = new ManualClock(new DateTimeOffset(2026, 3, 10, 4, 0, 0, TimeSpan.Zero));
        await using var h = await ServerHarness.StartAsync(requestClock: wall);
        h.Clock.Advance(TimeSpan.FromHours(2));

        foreach (var (stamp, code) in new[] { (wall.Now, 0), (wall.Now + 290, 0), (wall.Now - 290, 0), (h.Clock.Now, 1003), (wall.Now + 400, 1003) })
        {
            var reply = await h.GetSignedAsync("upgrade/check", null, h.Common(stamp));
            Assert.True(ServerHarness.Code(reply) == code, $"stamp {stamp}: {reply.ToJsonString()}");
            Assert.Equal(h.Clock.Now, reply["time"]!.GetValue<long>());
        }
    }
}
