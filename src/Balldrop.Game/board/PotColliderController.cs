using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The trigger of a pot. Pot 0 is the moving pot at the top (a pass, and a slot chance); pots 1..4 sit at
/// the bottom, fire their pot skill and swallow the ball.
/// </summary>
public class PotColliderController : Component
{
    public int PotIndex;
    public int mPotIndex;

    public override void Start() => mPotIndex = PotIndex;

    public override void OnTriggerEnter(Collider other)
    {
        var machine = GameCanvasController.Machine;
        if (machine != null && machine.CheckNetworkLostConnect()) return;
        // Only balls count, each once: a ball passes the slot machine's channel at most once and ends in one pot,
        // as the server counts them.
        var ball = other.Node.GetComponent<BallController>();
        if (ball == null || ball.Ended) return;
        if (PotIndex == 0)
        {
            if (ball.PassedSlots) return;
            ball.PassedSlots = true;
            if (machine != null && !machine.BallThroughSlots()) return;
            OnHitMovePot();
            return;
        }
        if (PotIndex < 1 || PotIndex > 4) return;
        ball.Ended = true;
        OnHitBottomPot();
        ball.RemoveBall();
    }

    void OnHitMovePot()
    {
        var board = GameCanvasController.Current();
        if (board == null || !board.StartSlotsOrSuperSlots(false, false)) return;
        var pot = Node.Parent?.GetComponent<PotController>();
        pot?.PlayPotLight();
        pot?.PlayPotParticle();
        pot?.PlayRewardEffect();
        // Under the moving pot, so that it rises clear of the slot machine above, and in from the board's sides,
        // clear of the buttons there.
        if (Node.Parent?.Parent is { } potNode)
            board.PlayFloatWordEffect("effect_slots_chance", new System.Numerics.Vector2(Math.Clamp(potNode.LocalPosition.X, -225f, 225f), potNode.LocalPosition.Y - 100f), null);
    }

    void OnHitBottomPot()
    {
        PotSkillController.Instance?.UseSkillWithPotIndex(mPotIndex);
        var pot = Node.Parent?.GetComponent<BottomPotController>();
        pot?.PlayPotAnimation();
        pot?.PlayRewardEffect();
        GameCanvasController.SendFunnel("Reward_get");
    }
}
