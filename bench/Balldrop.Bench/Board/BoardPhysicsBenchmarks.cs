using System.Numerics;
using Balldrop.Engine;
using Balldrop.Game;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Balldrop.Bench.Board;

/// <summary>
/// One physics step of every body of the real home board (bricks, special items, pegs, walls, springs, pots and
/// their triggers, the moving pot, the pooled balls) with 30 balls in flight, through the engine's adapter, against
/// a raw Aether world holding copies of the same bodies: the same shapes, materials, masses and flags, and triggers
/// that touch without pushing as the adapter's do. The game's own components are switched off, so the engine side
/// is the adapter and nothing else; balls that leave the bottom are put back at the top on both sides.
/// </summary>
[MemoryDiagnoser]
public class BoardPhysicsBenchmarks
{
    const int Balls = 30;
    const float Bottom = -1000f;
    static readonly object Trigger = new();

    Scene mScene = null!;
    World mWorld = null!;
    readonly List<Node> mBalls = new();
    readonly List<Body> mRawBalls = new();
    // The raw world has the scene's coordinates: the balls' starts and the bottom in them.
    readonly List<AVector2> mRawStarts = new();
    float mRawBottom;

    static Vector2 StartOf(int i) => new(-450f + (i * 97) % 900, 650f);

    [GlobalSetup]
    public void Setup()
    {
        var play = new BoardPlayFixture(sound: false);
        mScene = play.Scene;
        for (int i = 0; i < Balls; i++)
            mBalls.Add(play.Board.CreateBall(StartOf(i), 3)!.Node);
        foreach (var c in mScene.AllComponents)
            if (c is not Rigidbody and not Collider) c.Enabled = false;
        play.Loop.RunFrame();
        var parent = play.Board.itemBallParent!;
        for (int i = 0; i < Balls; i++) mRawStarts.Add(PhysicsWorld.ToMeters(parent.TransformPoint(StartOf(i))));
        mRawBottom = PhysicsWorld.ToMeters(parent.TransformPoint(new Vector2(0f, Bottom))).Y;

        mWorld = new World(PhysicsWorld.ToMeters(mScene.Physics.Gravity));
        mWorld.ContactManager.PreSolve = (Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold _) =>
        {
            if (contact.FixtureA.Tag == Trigger || contact.FixtureB.Tag == Trigger) contact.Enabled = false;
        };
        foreach (var host in mScene.Physics.Bodies)
        {
            var body = host.Body;
            var copy = body.DeepClone(mWorld);
            if (body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            {
                copy.Mass = body.Mass;
                if (!body.FixedRotation) copy.Inertia = body.Inertia;
            }
            for (int f = 0; f < body.FixtureList.Count; f++)
                copy.FixtureList[f].Tag = body.FixtureList[f].Tag is Collider { IsTrigger: true } ? Trigger : null;
            if (host.Node.GetComponent<BallController>() != null && body.Enabled) mRawBalls.Add(copy);
        }
        if (mRawBalls.Count != Balls) throw new InvalidOperationException($"{mRawBalls.Count} raw balls for {Balls}");
        for (int i = 0; i < 500; i++)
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
            if (body.Position.Y > mRawBottom) continue;
            body.SetTransform(mRawStarts[i], 0f);
            body.LinearVelocity = AVector2.Zero;
        }
    }

    [Benchmark]
    public void BoardStep()
    {
        mScene.Physics.Step(Clock.FixedStep);
        for (int i = 0; i < mBalls.Count; i++)
        {
            var ball = mBalls[i];
            if (ball.LocalPosition.Y > Bottom) continue;
            ball.LocalPosition = StartOf(i);
            ball.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        }
    }
}
