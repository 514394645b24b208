using System.Numerics;
using System.Text.Json.Nodes;
using Balldrop.Bench.State;
using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Protocol;
using MyJsonData;

namespace Balldrop.Bench.Board;

/// <summary>
/// The real home board played as a player plays it: the scene the game builds, laid out from a stage that holds
/// every kind of item a stage can hold, with paid balls (each launch spends one) that fall through the bricks and
/// leave by the pots, which pay from the jar queue, or by the floor. Syncs answered by <see cref="SyncStandIn"/>
/// keep the queues stocked.
/// </summary>
internal sealed class BoardPlayFixture
{
    // Token and coin bricks, obstacles, and one of each special item (small bomb, token bag, pop coin, thorn
    // ball, split ball, coin bag, super bag) at full strength in the top rows.
    const string Stage = "55656" + "5c" + "hklqvw" + "5577" + "65556555655565556555655565556555";

    public readonly Scene Scene = new();
    public readonly GameLoop Loop;
    public readonly GameCanvasController Board;
    public readonly StateMachine Machine;
    public readonly SyncStandIn Server = new();
    readonly Node mBallParent;
    int mNext;

    public BoardPlayFixture(bool sound)
    {
        Scene.Current = Scene;
        Loop = new GameLoop(Scene, new HeadlessBackend { FrameTime = 1f / 60f });
        var config = ConfigManager.Shared();
        config.Init(ConfigDocument());
        var host = new BenchStateHost { ConfigManager = config };
        Machine = new StateMachine(Info(host.Now), 0, host);
        PlayerManager.Shared().mStateMachine = Machine;
        Board = BoardSceneTool.Build(Scene);
        Board.SetRandomSeed(1);
        SoundManager.Shared().SetActive(sound);
        Loop.RunFrame();
        Board.Init();
        PotSkillController.Instance?.Init();
        PotRewardController.InitAllPots();
        mBallParent = Board.itemBallParent!;
    }

    /// <summary>Runs one frame, then tops the balls in play up to <paramref name="balls"/> with paid launches.</summary>
    public void Frame(int balls)
    {
        Loop.RunFrame();
        int inPlay = 0;
        for (int i = 0; i < mBallParent.ChildCount; i++)
            if (mBallParent.GetChild(i).ActiveSelf) inPlay++;
        for (; inPlay < balls; inPlay++) Board.StartGame(new Vector2(-450f + (mNext++ * 97) % 900, 0f));
    }

    /// <summary>Plays <paramref name="frames"/> frames with a sync every <paramref name="syncEvery"/> frames.</summary>
    public void Play(int frames, int balls, int syncEvery)
    {
        for (int i = 1; i <= frames; i++)
        {
            Frame(balls);
            if (i % syncEvery == 0) Server.Sync(Machine);
        }
    }

    static GameInfoData Info(long now) => new()
    {
        desktop_stage = Stage,
        users_fruit = string.Join(",", Enumerable.Repeat("0", FruitCodec.Count)),
        // A stock no run of the benchmark spends.
        ball_lifestamp = (now - 18000).ToString(),
        ball_extra = "10000000",
        last_change = "0",
        fix_slots = "0",
        jar_reserve = SyncStandIn.Fresh,
        jar_fruit_reserve = SyncStandIn.Fresh,
        skill_reserve = SyncStandIn.Fresh,
        slots_common_reserve = SyncStandIn.Fresh,
        slots_ad_reserve = SyncStandIn.Fresh,
        fruit_1_reserve = SyncStandIn.Fresh,
        fruit_2_reserve = SyncStandIn.Fresh,
        super_slots_reserve = SyncStandIn.Fresh,
        jar_stage = "abcd",
        jar_fruit_stage = "0000",
        daily_output = 1000,
        daily_boom = 3,
        daily_big_dollar = 3,
        daily_big_coin = 3,
        daily_split_ball = 3,
        daily_ad_multiple = 2,
        balloon_num = 3,
    };

    static JsonNode ConfigDocument()
    {
        var fruits = new JsonObject();
        for (int i = 1; i <= 25; i++)
            fruits[i.ToString()] = new JsonObject { ["level"] = i <= 12 ? 1 : i <= 23 ? 2 : 3, ["name"] = "f" + i };
        return JsonNode.Parse($$"""
        {
          "hit_configs": {"coin": 0.01, "token": 100, "obstacle": 50, "bagtoken": 300, "bagcoin": 0.05},
          "reward_configs": {
            "jar_reward": [
              {"order": 1, "type": 1, "amount": 0.1},
              {"order": 2, "type": 2, "amount": 500},
              {"order": 3, "type": 3, "amount": 2},
              {"order": 4, "type": 4, "amount": 2}
            ],
            "slots_reward": [
              {"order": 1, "type": 1, "amount": 0.2},
              {"order": 2, "type": 4, "amount": 1},
              {"order": 3, "type": 4, "amount": 2},
              {"order": 4, "type": 2, "amount": 1000}
            ],
            "skill_reward": [
              {"order": 1, "type": 7, "amount": 30},
              {"order": 2, "type": 9, "amount": 60.5}
            ]
          },
          "fruit_configs": {{fruits.ToJsonString()}},
          "screen_configs": {"show": 1},
          "cash": []
        }
        """)!;
    }
}
