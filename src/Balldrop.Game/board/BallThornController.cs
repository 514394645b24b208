using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The thorn ball: one hit; the ball that breaks it becomes a thorn ball, which breaks obstacles.</summary>
public class BallThornController : SpecialItemController
{
    protected override float MaxHp => MAXHP.THORNBALL;

    protected override void OnBreak(GameCanvasController board, Collision? other)
    {
        DisableCollider();
        if (other != null) board.BoomThornBall(other.Node);
        RemoveFromBoard(board);
    }
}
