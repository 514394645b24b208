using System.Globalization;
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The floating "+amount" tip. In rising mode it climbs 120 units per second and goes back to its pool
/// 0.4 s (real time) after it has risen 80 units, fading and still climbing meanwhile, so that tips rising one
/// above the other keep their distance; in stay-in-place mode it grows where it is and goes back 1.2 s later.
/// </summary>
public class MoneyTipController : Component
{
    public const float RiseSpeed = 120f;
    public const float RiseLimit = 80f;
    /// <summary>The scale the words have grown to by the end of the rise, from 0.7 at the start.</summary>
    public const float FullGrowth = 1.1f;

    public int rewardTag;
    public Vector2 mOriginalPos;
    public bool mRemoving;
    public bool mUpdate;
    public bool mTimer;
    /// <summary>The tip's draw order: it draws over siblings of a lower or equal order (other nodes count 0).</summary>
    public int mOrder;
    /// <summary>When the tip started, against the others: a later tip has a higher number.</summary>
    public long Sequence;

    static long sStarted;

    Label? mAmount;
    Node? mAmountNode;
    double mReturnAt = -1;
    double mFadeFrom = -1;

    // Tip texts repeat (a handful of hit values), so each distinct text is built once. One cache per thread: the
    // game has one, but scenes run side by side on their own threads in tests and tools.
    [ThreadStatic] static Dictionary<(double, string?), string>? t_textCache;

    public override void Awake()
    {
        mAmountNode = Node.FindChild("Amount");
        mAmount = mAmountNode?.GetComponent<Label>();
    }

    public static string FormatAmount(double amount, string? pre)
    {
        var cache = t_textCache ??= new();
        if (cache.TryGetValue((amount, pre), out var text)) return text;
        text = "+" + pre + amount.ToString("G15", CultureInfo.InvariantCulture);
        if (cache.Count < 4096) cache[(amount, pre)] = text;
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
        mFadeFrom = -1;
        if (mAmount != null) mAmount.Color = mAmount.Color with { A = 1f };
        rewardTag = tag;
        Sequence = ++sStarted;
    }

    float TextWidth => mAmount == null ? 0f : TextMeasureTool.Width(mAmount.TextSpan, mAmount.FontSize);

    /// <summary>Half the width of the words once grown full, in the parent's units.</summary>
    public float FullHalfWidth => TextWidth * FullGrowth * MathF.Abs(Node.LocalScale.X) / 2f;

    /// <summary>Half a line as tall as the words grown full with a little room between, in the parent's units.</summary>
    public float FullHalfHeight => (mAmount?.FontSize ?? 0f) * MathF.Abs(Node.LocalScale.Y) * 1.25f / 2f;

    /// <summary>The words as drawn now, without the line spacing around them, in the parent's units.</summary>
    public LayoutBox Box
    {
        get
        {
            var grown = mAmountNode?.LocalScale ?? Vector2.One;
            var scale = new Vector2(MathF.Abs(Node.LocalScale.X * grown.X), MathF.Abs(Node.LocalScale.Y * grown.Y));
            return LayoutBox.Around(Node.LocalPosition, new Vector2(TextWidth * scale.X / 2f, (mAmount?.FontSize ?? 0f) * scale.Y * 0.4f));
        }
    }

    /// <summary>
    /// Places the tip among its siblings by draw order: after every sibling of a lower or equal order, before the
    /// first tip of a higher one, so a later tip of a lower order never covers it.
    /// </summary>
    public void SetDrawOrder(int order)
    {
        mOrder = order;
        var parent = Node.Parent;
        if (parent == null) return;
        int place = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i);
            if (sibling == Node) continue;
            if (DrawOrderOf(sibling) > order) break;
            place++;
        }
        Node.SiblingIndex = place;
    }

    static int DrawOrderOf(Node node) => node.ActiveSelf && node.GetComponent<MoneyTipController>() is { } tip ? tip.mOrder : 0;

    public void SetAmountSize(float size)
    {
        if (mAmount != null) mAmount.FontSize = size;
    }

    public float GetAmountSize() => mAmount?.FontSize ?? 0f;

    /// <summary>The label with the amount; null before the tip woke.</summary>
    public Label? AmountLabel => mAmount;

    public override void FixedUpdate()
    {
        if (mUpdate) return;
        if (!mRemoving && Node.LocalPosition.Y - mOriginalPos.Y > RiseLimit)
        {
            mRemoving = true;
            ReturnAfter(0.4);
            mFadeFrom = Clock.RealTimeSinceStartup;
        }
        Node.LocalPosition += new Vector2(0f, Clock.FixedStep * RiseSpeed);
        if (!mRemoving) Grow();
    }

    public override void Update()
    {
        if (mReturnAt >= 0 && Clock.RealTimeSinceStartup >= mReturnAt)
        {
            ReturnNow();
            return;
        }
        if (mFadeFrom >= 0 && mAmount != null && mReturnAt > mFadeFrom)
            mAmount.Color = mAmount.Color with { A = (float)Math.Clamp((mReturnAt - Clock.RealTimeSinceStartup) / (mReturnAt - mFadeFrom), 0, 1) };
        if (!mUpdate || mRemoving) return;
        // A staying tip keeps growing every frame until it goes back.
        Grow();
        if (mTimer)
        {
            mTimer = false;
            ReturnAfter(1.2);
        }
    }

    void ReturnAfter(double delay) => mReturnAt = Clock.RealTimeSinceStartup + delay;

    /// <summary>Goes back to its pool at once.</summary>
    public void ReturnNow()
    {
        mReturnAt = -1;
        mFadeFrom = -1;
        PoolExtension.SetPool(rewardTag == 1 ? PoolEnums.PoolId.CoinMoneyTip : PoolEnums.PoolId.MoneyTip, Node);
    }

    void Grow()
    {
        if (mAmountNode != null) mAmountNode.LocalScale += new Vector2(0.01f, 0.01f);
    }
}
