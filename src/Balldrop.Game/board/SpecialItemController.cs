using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// What every special item does on a contact: the contact gate, its sound, the board check, the state
/// machine's hit or kill, and the removal once its strength is gone. The kinds add their looks and breaks.
/// </summary>
public abstract class SpecialItemController : RewardControllerBase
{
    /// <summary>The strength the kind clamps to.</summary>
    protected abstract float MaxHp { get; }

    /// <summary>The sound of a counted contact.</summary>
    protected virtual string ContactSound => AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT;

    public override void OnCollisionEnter(Collision collision) => OnCollision(1f, collision, false);

    public override void OnCollisionStay(Collision collision) => OnCollision(1f, collision, false);

    public override void Kill()
    {
        DebugLog.Log(">>>>>KILL: " + Node.Name);
        OnCollision(hp, null, true);
    }

    public override float GetHp() => hp;

    public override void SetHp(float value) => hp = value;

    /// <summary>A counted contact or a kill; <paramref name="other"/> is the colliding body's contact, when there is one.</summary>
    public void OnCollision(float amount, Collision? other, bool kill)
    {
        if (!kill && !PassContactGate()) return;
        GameCanvasController.PlaySound(ContactSound);
        var board = GameCanvasController.Current();
        if (board == null)
        {
            DebugLog.Log(">>>>>没有获取到 GameCanvasController");
            Node.Destroy();
            return;
        }
        OnContact(board);
        SetHp(Math.Clamp(hp - amount, 0f, MaxHp));
        OnStrengthLost(board, amount);
        var machine = GameCanvasController.Machine;
        if (kill) machine?.KillAt(index);
        else machine?.HitAt(index);
        AfterContact(board, amount);
        if (hp > 0f) return;
        board.CountBroken(reward_tag);
        OnBreak(board, other);
    }

    /// <summary>Before the strength drops: effects at the cell.</summary>
    protected virtual void OnContact(GameCanvasController board) { }

    /// <summary>After the strength dropped, before the state machine hears of it.</summary>
    protected virtual void OnStrengthLost(GameCanvasController board, float amount) { }

    /// <summary>After the state machine heard of the contact.</summary>
    protected virtual void AfterContact(GameCanvasController board, float amount) { }

    /// <summary>The strength is gone.</summary>
    protected abstract void OnBreak(GameCanvasController board, Collision? other);

    /// <summary>Stops further contacts: the item breaks once.</summary>
    protected void DisableCollider()
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
    }

    /// <summary>
    /// Takes the item off the board; one the registry no longer knows is destroyed and uncounted here. An item
    /// another placement has already replaced (and given back to its pool) is left alone, and so is its successor.
    /// </summary>
    protected void RemoveFromBoard(GameCanvasController board)
    {
        var registered = board.GetRewardWithIndex(index);
        if (registered != null && registered != this) return;
        if (board.DestroyReward(index)) return;
        if (!Node.ActiveSelf) return;
        GameCanvasController.CountSpecial(reward_tag, -1);
        if (!IsDestroyed) Node.Destroy();
    }
}
