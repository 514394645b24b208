using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Balldrop.Bench.Engine;

/// <summary>
/// The benchmark board: 56 static boxes on the staggered 7 x 8 grid and 30 balls that fall through it and are put
/// back at the top when they leave the bottom, so the work per frame stays the same forever.
/// </summary>
internal static class BenchBoard
{
    public const int Rows = BoardLayout.Rows;
    public const int Columns = BoardLayout.Columns;
    public const int Balls = 30;
    public const float BoxSide = 60f;
    public const float BallRadius = 25f;
    public const float Bottom = -960f;
    public const float Friction = 0.2f;
    public const float Bounciness = 0.5f;

    public static Vector2 BoxPosition(int row, int column)
    {
        var (x, y) = BoardLayout.Centre(row, column);
        return new Vector2(x, y);
    }

    public static Vector2 BallStart(int i) => new(-435f + i * 30f, 700f + (i % 5) * 45f);

    public static Vector2 BallVelocity(int i) => new((i % 7 - 3) * 40f, 0f);

    /// <summary>Builds the board as nodes with colliders and rigid bodies.</summary>
    public static Scene BuildScene()
    {
        var scene = new Scene();
        var board = scene.CreateNode("board");
        var material = new PhysicsMaterial { Friction = Friction, Bounciness = Bounciness };
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            var box = board.CreateChild("box");
            box.LocalPosition = BoxPosition(r, c);
            var col = box.AddComponent<BoxCollider>();
            col.Size = new Vector2(BoxSide, BoxSide);
            col.Material = material;
            box.AddComponent<HitCounter>();
        }
        for (int i = 0; i < Balls; i++)
        {
            var ball = board.CreateChild("ball");
            ball.LocalPosition = BallStart(i);
            var rb = ball.AddComponent<Rigidbody>();
            rb.Velocity = BallVelocity(i);
            var col = ball.AddComponent<CircleCollider>();
            col.Radius = BallRadius;
            col.Material = material;
            ball.AddComponent<BallRecycler>().Index = i;
        }
        return scene;
    }

    /// <summary>Builds the same bodies directly in an Aether world.</summary>
    public static (World World, Body[] Balls) BuildRaw()
    {
        var world = new World(new AVector2(0, -9.81f));
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            var p = BoxPosition(r, c) / 100f;
            var body = world.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Static);
            // Discrete collision, as the engine uses for everything but bullets.
            body.IgnoreCCD = true;
            var f = body.CreateRectangle(BoxSide / 100f, BoxSide / 100f, 1f, AVector2.Zero);
            f.Friction = Friction;
            f.Restitution = Bounciness;
        }
        var balls = new Body[Balls];
        for (int i = 0; i < Balls; i++)
        {
            var p = BallStart(i) / 100f;
            var body = world.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Dynamic);
            body.IgnoreCCD = true;
            var f = body.CreateCircle(BallRadius / 100f, 1f);
            f.Friction = Friction;
            f.Restitution = Bounciness;
            body.Mass = 1f;
            body.AngularDamping = 0.05f;
            var v = BallVelocity(i) / 100f;
            body.LinearVelocity = new AVector2(v.X, v.Y);
            balls[i] = body;
        }
        return (world, balls);
    }

    /// <summary>Puts raw balls that left the board back at the top.</summary>
    public static void RecycleRaw(Body[] balls)
    {
        for (int i = 0; i < balls.Length; i++)
        {
            var b = balls[i];
            if (b.Position.Y * 100f >= Bottom) continue;
            var p = BallStart(i) / 100f;
            var v = BallVelocity(i) / 100f;
            b.SetTransform(new AVector2(p.X, p.Y), 0);
            b.LinearVelocity = new AVector2(v.X, v.Y);
        }
    }
}

/// <summary>Counts contacts on a box, as a brick's contact gate would look at them.</summary>
internal sealed class HitCounter : Component
{
    public int Hits;

    public override void OnCollisionEnter(Collision collision) => Hits++;

    public override void OnCollisionStay(Collision collision) => Hits++;
}

/// <summary>Puts its ball back at the top when it leaves the bottom.</summary>
internal sealed class BallRecycler : Component
{
    public int Index;
    private Rigidbody? _body;

    public override void Awake() => _body = Node.GetComponent<Rigidbody>();

    public override void FixedUpdate() => Recycle();

    public void Recycle()
    {
        if (Node.LocalPosition.Y >= BenchBoard.Bottom) return;
        Node.LocalPosition = BenchBoard.BallStart(Index);
        _body!.Velocity = BenchBoard.BallVelocity(Index);
    }
}
