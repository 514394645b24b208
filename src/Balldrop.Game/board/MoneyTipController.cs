using System.Globalization;
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The floating "+amount" tip. In rising mode it climbs 120 units per second and goes back to its pool
/// 0.4 s (real time) after it has risen 80 units; in stay-in-place mode it grows where it is and goes
/// back 1.2 s later.
/// </summary>
public class MoneyTipController : Component
{
    public const float RiseSpeed = 120f;
    public const float RiseLimit = 80f;

    public int rewardTag;
    public Vector2 mOriginalPos;
    public bool mRemoving;
    public bool mUpdate;
    public bool mTimer;

    Label? mAmount;
    Node? mAmountNode;
    double mReturnAt = -1;

    // Tip texts repeat (a handful of hit values), so each distinct text is built once.
    static readonly Dictionary<(double, string?), string> TextCache = new();

    public override void Awake()
    {
        mAmountNode = Node.FindChild("Amount");
        mAmount = mAmountNode?.GetComponent<Label>();
    }

    public static string FormatAmount(double amount, string? pre)
    {
        if (TextCache.TryGetValue((amount, pre), out var text)) return text;
        text = "+" + pre + amount.ToString("G15", CultureInfo.InvariantCulture);
        if (TextCache.Count < 4096) TextCache[(amount, pre)] = text;
        return text;
    }

    public void SetAmount(double amount, string? pre, Color color, bool update)
    {
        mUpdate = update;
        if (update) mTimer = true;
        if (mAmount == null) return;
        mAmount.Text = FormatAmount(amount, pre);
        if (color != Color.Clear) mAmount.Color = color;
    }

    public void Init(int tag)
    {
        mOriginalPos = Node.LocalPosition;
        if (mAmountNode != null) mAmountNode.LocalScale = new Vector2(0.7f, 0.7f);
        mRemoving = false;
        mReturnAt = -1;
        rewardTag = tag;
    }

    public void SetAmountSize(float size)
    {
        if (mAmount != null) mAmount.FontSize = size;
    }

    public float GetAmountSize() => mAmount?.FontSize ?? 0f;

    public override void FixedUpdate()
    {
        if (mUpdate || mRemoving) return;
        if (Node.LocalPosition.Y - mOriginalPos.Y > RiseLimit)
        {
            StartReturn(0.4);
            return;
        }
        Node.LocalPosition += new Vector2(0f, Clock.FixedStep * RiseSpeed);
        Grow();
    }

    public override void Update()
    {
        if (mReturnAt >= 0 && Clock.RealTimeSinceStartup >= mReturnAt)
        {
            mReturnAt = -1;
            PoolExtension.SetPool(rewardTag == 1 ? PoolEnums.PoolId.CoinMoneyTip : PoolEnums.PoolId.MoneyTip, Node);
            return;
        }
        if (!mUpdate || mRemoving) return;
        Grow();
        if (mTimer)
        {
            mTimer = false;
            StartReturn(1.2);
        }
    }

    void StartReturn(double delay)
    {
        mRemoving = true;
        mReturnAt = Clock.RealTimeSinceStartup + delay;
    }

    void Grow()
    {
        if (mAmountNode != null) mAmountNode.LocalScale += new Vector2(0.01f, 0.01f);
    }
}
