using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// A coin bag or a token bag: five counted contacts, each paying the bag's hit value with a tip and star dust,
/// the bag fading with its strength (to about half at most).
/// </summary>
public abstract class MoneyBagController : SpecialItemController
{
    Image? mImage;
    Image? mGlow;

    protected override float MaxHp => MAXHP.BAGCOIN;

    /// <summary>The tip's kind: 1 cash, 2 tokens.</summary>
    protected abstract int TipTag { get; }

    protected abstract PoolEnums.PoolId StarDust { get; }

    /// <summary>One hit's value of the remote configuration.</summary>
    protected abstract double HitValue { get; }

    public override void Awake()
    {
        mImage = GetComponent<Image>();
        mGlow = Node.FindChild("PowerupGlow2")?.GetComponent<Image>();
    }

    public override void SetHp(float value)
    {
        hp = value;
        var colour = Color.White.WithAlpha(StrengthAlpha(value / MaxHp));
        if (mImage != null) mImage.Color = colour;
        if (mGlow != null) mGlow.Color = colour;
    }

    protected override void OnContact(GameCanvasController board)
    {
        var holder = board.GetItemHolder(index);
        if (holder == null) return;
        var dust = PoolExtension.GetPool(StarDust, true)?.GetComponent<VFXController>();
        dust?.Init(holder.LocalPosition, 2f);
    }

    protected override void OnStrengthLost(GameCanvasController board, float amount) =>
        board.PlayMoneyTip(Vector2.Zero, HitValue * Math.Abs(amount), board.GetItemHolder(index), TipTag, 0.4f, 18, Color.Clear, false);

    protected override void AfterContact(GameCanvasController board, float amount) => GameCanvasController.PostUpdateBalance(this);

    protected override void OnBreak(GameCanvasController board, Collision? other)
    {
        DisableCollider();
        RemoveFromBoard(board);
    }
}
