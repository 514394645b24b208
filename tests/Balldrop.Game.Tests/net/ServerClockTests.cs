/*
 * Drives the client's clock handling with times beyond 32 bits, at three levels. The first two
 * tests load a GameInfoData into a StateMachine and read its ball clock. The next calls a
 * request's handler directly, to see when APIManager takes over a reply's time and when it refuses
 * it. The last sends a real sync through ReplyWorld and follows the reply into the player's data.
 * The clock and player services belong to the current scene, so a scene must be current before
 * they are used.
 */
using System.Text.Json;
using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Protocol;
using MyJsonData;

namespace Balldrop.Game.Tests;

/// <summary>The server clock past 2038: every reply and game state carrying it is read as 64-bit Unix seconds.</summary>
[Collection("Scene")]
public class ServerClockTests
{
    // 2040-01-01T00:00:00Z, beyond what 32 bits hold.
    const long In2040 = 2_208_988_800;

    [Fact]
    public void A_game_state_anchored_in_2040_loads_its_ball_clock()
    {
        var host = new FakeHost { Now = In2040 };
        StateMachine machine = TestConfig.Machine(host);
        // The anchor lies 30 * 600 = 18,000 seconds before now, which still counts as 30 balls.
        Assert.Equal(In2040 - 30 * 600, machine.mMachine.mBallLifeStamp);
        Assert.Equal(30, machine.GetBallCount());
    }

    /// <summary>
    /// The second anchor is negative, -791,011,200. From either one the elapsed time, 2,208,988,795
    /// or 3,000,000,000 seconds, exceeds the 32-bit maximum of 2,147,483,647, so the subtraction
    /// itself must be 64-bit.
    /// </summary>
    [Theory]
    [InlineData(5L)]
    [InlineData(In2040 - 3_000_000_000L)]
    public void A_ball_clock_anchored_decades_before_2040_is_full(long anchor)
    {
        var host = new FakeHost { Now = In2040 };
        GameInfoData info = TestConfig.Info(now: In2040);
        info.ball_lifestamp = anchor.ToString();
        StateMachine machine = TestConfig.Machine(host, info);
        Assert.Equal(30, machine.GetBallCount());
        // The count stops at 30 while the anchor stays as loaded; it is not moved forward to match
        // a full stock.
        Assert.Equal(anchor, machine.mMachine.mBallLifeStamp);
    }

    [Fact]
    public void A_reply_a_day_off_the_clock_held_fails_until_a_new_login_sets_the_clock_afresh()
    {
        Scene.Current = new Scene();
        try
        {
            OffTheClock();
        }
        finally
        {
            // The services of this scene must not serve a later test on this thread.
            Scene.Current = null!;
        }
    }

    static void OffTheClock()
    {
        APIManager api = APIManager.Shared();
        long now = GameTool.GetTimestamp();
        var failures = new List<long>();
        void Reply(long time)
        {
            APIRequest request = api.CreateRequest("configs", "get");
            request.AddFailedHandler((code, _, _) => failures.Add(code));
            // Calling the handler with status 200 runs the reply checks at once, without a
            // transfer or a frame.
            request.handler!(200, "{\"code\":0,\"data\":{},\"time\":" + time + "}", request);
        }

        Reply(now);
        Assert.Empty(failures);
        Reply(now + 2 * 86_400);
        Assert.Equal([1000L], failures);
        // The refused time, 172,800 seconds ahead, must not have moved the clock; the 5 seconds
        // allow for the test's own running time.
        Assert.InRange(api.GetServerTime() - now, 0, 5);
        api.Logout();
        Reply(now + 2 * 86_400);
        // Still the one failure from before the logout: the same time that was refused is now
        // accepted and becomes the clock.
        Assert.Single(failures);
        Assert.InRange(api.GetServerTime() - now, 2 * 86_400, 2 * 86_400 + 5);
    }

    [Fact]
    public void A_sync_reply_dated_2040_merges_moves_the_clock_and_sets_the_balance()
    {
        using var world = new ReplyWorld();
        world.StartLoginScreen();
        world.Loop.RunFrame();
        var host = new FakeHost { Now = In2040 };
        StateMachine machine = TestConfig.Machine(host);
        machine.BalloonCreate();
        machine.SetCoinChange(0.125m);
        PlayerManager player = PlayerManager.Shared();
        player.mStateMachine = machine;
        APIManager api = APIManager.Shared();
        api.bIsLoginSuccess = true;
        // The clock has to be in 2040 before the reply comes, or its time would be refused as too
        // far from the clock held.
        api.SetServerTime(In2040);
        GameInfoData info = TestConfig.Info(now: In2040);
        info.last_change = "1";
        string reply = "{\"code\":0,\"data\":{\"game_info\":" + JsonSerializer.Serialize(info, RecordJson.Options) +
                       ",\"balance\":{\"money\":\"9.5\",\"chips\":\"900\"},\"daily_video_times\":0},\"time\":" + (In2040 + 5) + "}";
        Assert.Equal(In2040 + 5, RecordJson.Deserialize<SyncMsgResponce>(reply)!.time);
        world.Server.Answer(APIManager.MGS_SYNC, reply);
        player.SyncStateToServer(null);
        world.RunUntil(() => player.syncRequest == null, "the sync answer");
        // The request is already cleared here; the extra frames give an error dialog the chance to
        // open before its absence is checked.
        for (int i = 0; i < 10; i++) world.Loop.RunFrame();
        Assert.Null(world.Dialog);
        Assert.Empty(machine.mLastChanges);
        Assert.Equal(9.5m, player.mPlayerData.mCoin);
        Assert.InRange(api.GetServerTime(), In2040 + 5, In2040 + 60);
    }
}
