/*
 * Takes hits on a coin or token brick, whether from a ball's contact or from Kill, through one
 * method, OnCollision. It lowers hp, reports the hit to the state machine, shows the money tip and
 * then either refreshes the look or removes the brick. reward_tag sets the full strength, the
 * sound and the payout, so it must be set before SetHp.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>A coin brick (tag 1, one hit) or a token brick (tag 2, five hits, fading in fifths).</summary>
public class MoneyController : RewardControllerBase
{
    static readonly string[] HpTexts = ["0", "1", "2", "3", "4", "5"];

    Image? mImage;
    Label? mHpText;

    public override void Awake()
    {
        mImage = GetComponent<Image>();
        mHpText = Node.FindChild("hp_text")?.GetComponent<Label>();
    }

    float MaxHp => reward_tag == (int)RewardTag.COIN ? 1f : 5f;

    public override void OnCollisionEnter(Collision collision) => OnCollision(1f, false);

    public override void OnCollisionStay(Collision collision) => OnCollision(1f, false);

    public override void Kill() => OnCollision(hp, true);

    public override float GetHp() => hp;

    public override void SetHp(float value)
    {
        hp = value;
        SetAlpha(StrengthAlpha(hp / MaxHp));
    }

    // The look follows the strength: the image fades in steps and a token brick shows its hits left.
    void SetAlpha(float alpha)
    {
        // Reads hp for the text, so callers store the new hp first. Part strengths round up: 1.2
        // shows "2".
        if (mImage != null) mImage.Color = Color.White.WithAlpha(alpha);
        if (mHpText != null) mHpText.Text = HpTexts[Math.Clamp((int)MathF.Ceiling(hp), 0, 5)];
    }

    /// <summary>
    /// Contacts must pass the gate; a kill skips it and brings the whole remaining hp as the
    /// amount, so hp reaches 0 at once. A token brick at 3 hit once goes to 2 and is drawn for 2/5.
    /// </summary>
    public void OnCollision(float amount, bool kill)
    {
        if (!kill && !PassContactGate()) return;
        GameCanvasController.PlaySound(reward_tag == (int)RewardTag.TOKEN ? "AUDIO_TOKEN_OBSTACLE_EFFECT" : "AUDIO_COIN_EFFECT");
        float max = MaxHp;
        hp = Math.Clamp(hp - amount, 0f, max);
        var board = GameCanvasController.Current();
        if (board == null)
        {
            DebugLog.Log(">>>>>没有获取到 GameCanvasController");
            Node.Destroy();
            return;
        }
        var holder = board.GetItemHolder(index);
        if (holder != null) board.PlayRipple(Vector2.Zero, holder);
        var machine = GameCanvasController.Machine;
        if (kill) machine?.KillAt(index);
        else machine?.HitAt(index);
        board.PlayMoneyTip(Vector2.Zero, TipAmount(machine, amount), holder, reward_tag, 0.3f, 18, Color.Clear, false);
        GameCanvasController.PostUpdateBalance(this);
        if (hp > 0f)
        {
            SetAlpha(StrengthAlpha(hp / max));
            return;
        }
        // The board removes the brick by its index; if it reports failure, the node is destroyed
        // here so no spent brick remains.
        if (!board.DestroyReward(index)) Node.Destroy();
    }

    /// <summary>
    /// Only tokens take the skill multiple, 1 without a machine. Killing a token brick at hp 3
    /// shows three times the single-hit value.
    /// </summary>
    double TipAmount(StateMachine? machine, float amount)
    {
        decimal count = (decimal)Math.Abs(amount);
        return reward_tag switch
        {
            (int)RewardTag.TOKEN => (double)((decimal)RewardValue.TOKEN * (machine?.GetSkillMultiple(false) ?? 1m) * count),
            (int)RewardTag.COIN => (double)((decimal)RewardValue.COIN * count),
            _ => 0d,
        };
    }
}
