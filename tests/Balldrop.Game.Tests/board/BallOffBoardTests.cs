using System.Numerics;
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests.Board;

/// <summary>A ball that left the board without touching the floor goes back to the pool, so play never waits on it.</summary>
[Collection("Scene")]
public class BallOffBoardTests
{
    public static TheoryData<float, float, bool> Places => new()
    {
        { 700f, 200f, false },
        { -650f, -300f, false },
        { 0f, -1100f, false },
        { 300f, 200f, true },
        { -500f, -700f, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_ball_past_a_wall_or_below_the_floor_leaves_the_board(float x, float y, bool stays)
    {
        var world = new BoardWorld();
        var ball = world.Board.CreateBall(new Vector2(x, y), 1)!;
        ball.Body!.GravityScale = 0f;
        ball.Body.Velocity = Vector2.Zero;
        world.Frames(2);
        Assert.Equal(stays, ball.Node.ActiveSelf);
        Assert.Equal(stays ? 1 : 0, world.Board.GetBallsInPlay());
    }
}
