using System.Numerics;
using Balldrop.Bench.State;
using Balldrop.Engine;
using Balldrop.Game;
using BenchmarkDotNet.Attributes;

namespace Balldrop.Bench.Board;

/// <summary>
/// One headless frame of the full home board (bricks, pegs, walls, pots, HUD, pools, tips, ripples and the
/// refill, on a state machine that journals every hit) with 30 balls in flight. Balls that reach the pot row
/// are put back at the top, so every frame has 30 balls among the bricks. Each iteration opens a fresh journal
/// section that reuses the grown builder, so what a frame allocates is the steady-state cost.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class BoardFrameBenchmarks
{
    const int FramesPerIteration = 2000;
    const int Balls = 30;
    const float RecycleBelow = -640f;

    /// <summary>With sound off the figure leaves out the sound manager's per-hit work.</summary>
    [Params(true, false)]
    public bool Sound;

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
        SoundManager.Shared().SetActive(Sound);
        mLoop.RunFrame();
        mBoard.Init();
        mBallParent = mBoard.itemBallParent!;
        for (int i = 0; i < 3000; i++) Frame();
        IterationSetup();
    }

    [IterationSetup]
    public void IterationSetup()
    {
        mMachine.NextSection();
        mMachine.mLastChanges.Clear();
    }

    [Benchmark]
    public void Frame()
    {
        mLoop.RunFrame();
        int inPlay = 0;
        for (int i = 0; i < mBallParent.ChildCount; i++)
        {
            var ball = mBallParent.GetChild(i);
            if (!ball.ActiveSelf) continue;
            if (ball.LocalPosition.Y < RecycleBelow) Relaunch(ball.GetComponent<BallController>()!);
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
