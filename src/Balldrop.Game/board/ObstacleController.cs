using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>An obstacle: ordinary balls bounce off it; a thorn ball breaks it and is paid the obstacle value.</summary>
public class ObstacleController : RewardControllerBase
{
    public override void OnCollisionEnter(Collision collision) => OnCollision(collision, false);

    public override void Kill() => OnCollision(null, true);

    public override void SetHp(float value) => hp = value;

    public override float GetHp() => hp;

    public void OnCollision(Collision? other, bool kill)
    {
        if (!kill && !PassContactGate()) return;
        GameCanvasController.PlaySound("AUDIO_TOKEN_OBSTACLE_EFFECT");
        var board = GameCanvasController.Current();
        if (board == null)
        {
            Node.Destroy();
            return;
        }
        if (other != null && !kill)
        {
            var ball = other.Node.GetComponent<BallController>();
            // The obstacle breaks only when the rules let the thorn ball break it, so the board keeps to the stage;
            // with no breaks left the hit is not even tried, as the rules would refuse it.
            var machine = GameCanvasController.Machine;
            if (ball != null && ball.ballType == BallType.Thorn && machine?.CanThornBreak() != false && machine?.HitAt(index) != false)
            {
                board.PlayMoneyTip(Vector2.Zero, RewardValue.OBSTACLE, board.GetItemHolder(index), 3, 0.3f, 18, Color.Clear, false);
                if (!board.DestroyReward(index)) Node.Destroy();
            }
            if (ball != null) GameCanvasController.PostUpdateBalance(this);
            return;
        }
        if (kill)
        {
            GameCanvasController.Machine?.KillAt(index);
            if (!board.DestroyReward(index)) Node.Destroy();
        }
    }
}
