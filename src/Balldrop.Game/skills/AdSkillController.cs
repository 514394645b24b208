using System.Collections;
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// Applies a started ad skill to the board: ten free balls, a slower slot pot, obstacles turned to tokens, a slot
/// spin, bouncy balls, and the board events of the fill, the big bomb and the rainbow bridge.
/// </summary>
public class AdSkillController : Component
{
    public const float SlowPotSpeed = 150f;
    public const float NormalPotSpeed = 300f;

    public static AdSkillController? Instance;

    /// <summary>Bouncy balls still to launch; the launcher uses one per ball while it is positive.</summary>
    public int BouncinessBallCount;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Applies the skill in effect, by its kind.</summary>
    public void UseADSkill()
    {
        if (PlayerManager.Shared().mStateMachine?.GetAdSkill() is not { } skill) return;
        switch (skill.rewardType)
        {
            case ITEM_ID.BALL_FALL_FOLLOW: ContinuousStartBall(BallRules.SkillFollowSeconds, BallRules.SkillFollowSeconds / (float)BallRules.SkillFollowBalls); break;
            case ITEM_ID.STONE_VOID_FILL: ChangeNotMoneyToMoney(); break;
            case ITEM_ID.SLOTS: StartSlots(); break;
            case ITEM_ID.SLOTS_SLOW: ChangeMovePotSpeed(60f); break;
            case ITEM_ID.BALL_JUMP: BouncinessBallCount += 10; break;
            case ITEM_ID.NONE_STONE: DontRecoverObstacle(); break;
            case ITEM_ID.STONE_BOMB: Bomb(); break;
            case ITEM_ID.ELASTIC_PLATE: ElasticPlate(); break;
            case ITEM_ID.TOKEN_DOUBLE: TokenEarningsDouble(); break;
        }
    }

    /// <summary>duration / interval balls (rounded), the first at once, dropped at (500, 0) with no pot.</summary>
    public void ContinuousStartBall(float durationSec, float intervalSec) =>
        StartCoroutine(DropBalls((int)System.MathF.Round(durationSec / intervalSec), intervalSec));

    IEnumerator DropBalls(int count, float interval)
    {
        for (int i = 0; i < count; i++)
        {
            GameCanvasController.Current()?.CreateBall(new Vector2(500f, 0f), -1);
            if (i + 1 < count) yield return new WaitForSeconds(interval);
        }
    }

    public void ChangeMovePotSpeed(float sec)
    {
        GameCanvasController.Current()?.SetMovePotSpeed(SlowPotSpeed);
        StartCoroutine(GameTool.DelayToInvoke(() => GameCanvasController.Current()?.SetMovePotSpeed(NormalPotSpeed), sec));
    }

    /// <summary>
    /// Obstacles become token bricks and every token brick is restored; the refill then makes no obstacles until
    /// the skill ends, which the state machine keeps (the rest of the refill goes on).
    /// </summary>
    public void DontRecoverObstacle() => GameCanvasController.Current()?.ObstacleToTokenAndRecover();

    public void StartSlots() => GameCanvasController.Current()?.StartSlotsOrSuperSlots(again: false, skill: true);

    public void Bomb() => GameCanvasController.Current()?.BombAllItems();

    public void ElasticPlate() => GameCanvasController.Current()?.StartRainBow();

    public void ChangeNotMoneyToMoney() => GameCanvasController.Current()?.ChangeNotMoneyToMoney();

    /// <summary>No rule doubles token rewards for this skill; it is offered and counted down like the others.</summary>
    public void TokenEarningsDouble() { }
}
