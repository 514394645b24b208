using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Every item standing in a board cell. A counted contact makes the item invincible for
/// <see cref="timeInvincible"/>, so a ball resting on it counts once every 0.2 s, not every step.
/// </summary>
public abstract class RewardControllerBase : Component
{
    public bool isInvincible;
    public float invincibleTimer;
    public float timeInvincible = 0.2f;
    public float hp;
    public int index;
    public int reward_tag;

    /// <summary>How see-through an item still standing gets at its last hit point.</summary>
    public const float MinAlpha = 0.45f;

    /// <summary>
    /// The item's opacity at <paramref name="share"/> of its full strength: it fades with each hit, but never so far
    /// that an item still standing (and its hits left) looks like nothing is there.
    /// </summary>
    public static float StrengthAlpha(float share) => MinAlpha + (1f - MinAlpha) * Math.Clamp(share, 0f, 1f);

    /// <summary>Removes the item at once, paying what it still holds.</summary>
    public abstract void Kill();

    public abstract void SetHp(float value);

    public abstract float GetHp();

    /// <summary>The contact gate: false while invincible; otherwise starts a new invincibility and admits the contact.</summary>
    public bool PassContactGate()
    {
        if (isInvincible) return false;
        isInvincible = true;
        invincibleTimer = timeInvincible;
        return true;
    }

    /// <summary>Counts the invincibility down by the elapsed time.</summary>
    public void TickInvincible(float deltaTime)
    {
        if (!isInvincible) return;
        invincibleTimer -= deltaTime;
        if (invincibleTimer < 0f) isInvincible = false;
    }

    public override void Update() => TickInvincible(Clock.DeltaTime);
}
