using System.Numerics;
using BenchmarkDotNet.Attributes;
using Balldrop.Engine;
using Balldrop.Game;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Balldrop.Bench.Board;

/// <summary>
/// One physics step of the board (49 brick colliders, pegs, walls and 30 falling balls) through the engine,
/// against a raw Aether world holding the same bodies. Balls that fall out are put back at the top, so every
/// step has 30 balls in flight.
/// </summary>
[MemoryDiagnoser]
public class BoardPhysicsBenchmarks
{
    const int Balls = 30;
    const float Meter = 100f;

    GameLoop mLoop = null!;
    World mWorld = null!;
    readonly List<Body> mRawBalls = new();

    sealed class Recycler : Component
    {
        public int slot;
        Rigidbody? mBody;

        public override void Awake() => mBody = GetComponent<Rigidbody>();

        public override void FixedUpdate()
        {
            if (Node.LocalPosition.Y > -900f) return;
            Node.LocalPosition = StartOf(slot);
            if (mBody != null) mBody.Velocity = Vector2.Zero;
        }
    }

    static Vector2 StartOf(int slot) => new(-450f + slot * 31f, 640f);

    static IEnumerable<Vector2> Cells()
    {
        for (int index = 0; index < GameCanvasController.CellCount; index++)
            if (GameCanvasController.MaskAt(index) != -1)
                yield return GameCanvasController.GetVector2WithIndex(index);
    }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        var backend = new HeadlessBackend { FrameTime = Clock.FixedStep };
        mLoop = new GameLoop(scene, backend);
        var board = scene.CreateNode("board");
        foreach (var cell in Cells())
        {
            var brick = board.CreateChild("brick");
            brick.LocalPosition = cell;
            brick.AddComponent<CircleCollider>().Radius = 40f;
        }
        foreach (float x in new[] { -548f, 548f })
        {
            var wall = board.CreateChild("wall");
            wall.LocalPosition = new Vector2(x, -80f);
            wall.AddComponent<BoxCollider>().Size = new Vector2(28f, 1560f);
        }
        for (int i = 0; i < Balls; i++)
        {
            var ball = board.CreateChild("ball");
            ball.LocalPosition = StartOf(i);
            var body = ball.AddComponent<Rigidbody>();
            body.FixedRotation = true;
            body.SleepingAllowed = false;
            ball.AddComponent<CircleCollider>().Radius = 20f;
            ball.AddComponent<Recycler>().slot = i;
        }

        mWorld = new World(new AVector2(0f, -9.81f));
        // Discrete collision for every body, as the engine does for all but bullets.
        foreach (var cell in Cells())
            mWorld.CreateCircle(0.4f, 1f, new AVector2(cell.X / Meter, cell.Y / Meter), AetherBodyType.Static).IgnoreCCD = true;
        foreach (float x in new[] { -548f, 548f })
            mWorld.CreateRectangle(0.28f, 15.6f, 1f, new AVector2(x / Meter, -0.8f), 0f, AetherBodyType.Static).IgnoreCCD = true;
        for (int i = 0; i < Balls; i++)
        {
            var s = StartOf(i);
            var body = mWorld.CreateCircle(0.2f, 1f, new AVector2(s.X / Meter, s.Y / Meter), AetherBodyType.Dynamic);
            body.FixedRotation = true;
            body.SleepingAllowed = false;
            body.IgnoreCCD = true;
            mRawBalls.Add(body);
        }
        for (int i = 0; i < 200; i++)
        {
            BoardStep();
            RawStep();
        }
    }

    [Benchmark(Baseline = true)]
    public void RawStep()
    {
        mWorld.Step(Clock.FixedStep);
        for (int i = 0; i < mRawBalls.Count; i++)
        {
            var body = mRawBalls[i];
            if (body.Position.Y > -9f) continue;
            var s = StartOf(i);
            body.Position = new AVector2(s.X / Meter, s.Y / Meter);
            body.LinearVelocity = AVector2.Zero;
        }
    }

    [Benchmark]
    public void BoardStep() => mLoop.RunFrame();
}
