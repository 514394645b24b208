using System.Numerics;
using Balldrop.Bench.State;
using Balldrop.Engine;
using Balldrop.Game;
using BenchmarkDotNet.Attributes;

namespace Balldrop.Bench.Board;

/// <summary>
/// One headless frame of the home board during a board event, with 30 balls among the bricks: party time (rows
/// sliding, the rain every five seconds, a free ball a second, the banner's count-down) or a super-slot spin (six
/// reels lapping, the machine's time counting down). Balls past the pot row go back to the top and balls above 30
/// back to their pool, so every frame does the same work; each iteration restarts the timers, whose labels are
/// texts built once.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class BoardEventFrameBenchmarks
{
    const int FramesPerIteration = 2000;
    const int Balls = 30;
    const float RecycleBelow = -640f;
    const int TimerSeconds = 100;

    [Params("party", "super_slots")]
    public string Event = "party";

    GameLoop mLoop = null!;
    GameCanvasController mBoard = null!;
    StateMachine mMachine = null!;
    Node mBallParent = null!;
    int mNext;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        Scene.Current = scene;
        mLoop = new GameLoop(scene, new HeadlessBackend { FrameTime = 1f / 60f });
        var host = new BenchStateHost();
        mMachine = host.Machine();
        ConfigManager.Shared().mHit = host.ConfigManager.mHit;
        PlayerManager.Shared().mStateMachine = mMachine;
        mBoard = BoardSceneTool.Build(scene);
        mBoard.SetRandomSeed(1);
        SoundManager.Shared().SetActive(false);
        mLoop.RunFrame();
        mBoard.Init();
        mBallParent = mBoard.itemBallParent!;
        if (Event == "party")
        {
            // The rain lands for as long as the benchmark runs.
            mMachine.mMachine.mRules.PartyFillsLeft = int.MaxValue;
            mBoard.StartPartyTime(false);
        }
        else
        {
            mBoard.ChangeSlots(2, false, false);
            mMachine.mMachine.mRules.SuperSpinsLeft = int.MaxValue;
            mBoard.StartSlotsOrSuperSlots(false, false);
        }
        // Long enough for the pools of the rain's items, tips and effects to reach their working size.
        for (int i = 0; i < 30000; i++)
        {
            if (i % FramesPerIteration == 0) IterationSetup();
            Frame();
        }
    }

    [IterationSetup]
    public void IterationSetup()
    {
        mMachine.NextSection();
        mMachine.mLastChanges.Clear();
        var data = PlayerManager.Shared().mPlayerData;
        if (Event == "party") data.mPartyTimeTimes = TimerSeconds;
        else
        {
            data.mSuperSlotsTimes = TimerSeconds;
            // The reels lap for as long as the benchmark runs.
            var super = mBoard.SuperSlotsMachine!;
            for (int i = 0; i < 6; i++) super.Reel(i).mRound = int.MaxValue;
        }
    }

    [Benchmark]
    public void Frame()
    {
        mLoop.RunFrame();
        int inPlay = 0;
        // From the last ball, since a ball given back to its pool leaves the parent.
        for (int i = mBallParent.ChildCount - 1; i >= 0; i--)
        {
            var node = mBallParent.GetChild(i);
            if (!node.ActiveSelf) continue;
            var ball = node.GetComponent<BallController>()!;
            if (inPlay >= Balls)
            {
                ball.RemoveBall();
                continue;
            }
            if (node.LocalPosition.Y < RecycleBelow) Relaunch(ball);
            inPlay++;
        }
        for (; inPlay < Balls; inPlay++) mBoard.CreateBall(new Vector2(StartX(), 0f), -1);
    }

    float StartX() => -450f + (mNext++ * 97) % 900;

    void Relaunch(BallController ball)
    {
        ball.Node.LocalPosition = new Vector2(StartX(), 650f);
        ball.StartDown();
    }
}
