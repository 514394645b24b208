using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// One reel: its strip "item_container" shows positions 1 to 13, position p at <see cref="mInterval"/> × (p − 1).
/// A spin runs <see cref="mRound"/> laps of ten positions, then runs on to the steered position, overshoots it a
/// little and settles back on it. While it runs fast the symbols are drawn stretched and faded, as a blur.
/// </summary>
public class SlotsItemController : Component
{
    public const int Positions = 13;
    public const int Laps = 3;
    public const int SpinSpeed = 1188;
    /// <summary>How far a reel runs past its result before it settles back on it.</summary>
    public const float Overshoot = 26f;
    const float SettleSpeed = 260f;

    public int mRound = Laps;
    public Vector2 mEndPosition;
    public bool mMove;
    public int mInterval = -108;
    public Vector2 mLapEndPosition;
    public int mSpeed = SpinSpeed;

    Node? mContainer;
    readonly Image?[] mImages = new Image?[Positions + 1];
    Image? mWrap;
    bool mSettling;
    bool mBlurred;

    public override void Awake()
    {
        mContainer = Node.Find("item_container");
        mLapEndPosition = new Vector2(0f, 10 * mInterval);
        for (int p = 1; p <= Positions; p++)
            mImages[p] = mContainer?.Find("Image_" + p)?.GetComponent<Image>();
        mWrap = mContainer?.Find("wrap")?.GetComponent<Image>();
    }

    /// <summary>The strip's local position that shows <paramref name="index"/> in the reel's window.</summary>
    public Vector2 GetPositionWithIndex(int index) => new(0f, mInterval * (index - 1));

    /// <summary>The position the strip shows now (1–13), by its nearest symbol.</summary>
    public int GetIndex()
    {
        float y = mContainer?.LocalPosition.Y ?? 0f;
        int p = (int)MathF.Round(y / mInterval) + 1;
        return (p - 1 + Positions) % Positions + 1;
    }

    public void StartScroll(int endIndex)
    {
        mEndPosition = GetPositionWithIndex(endIndex);
        mRound = Laps;
        mSpeed = SpinSpeed;
        mSettling = false;
        mMove = true;
        SetBlur(true);
    }

    public void SetToIndex(int index)
    {
        mMove = false;
        mSettling = false;
        SetBlur(false);
        if (mContainer != null) mContainer.LocalPosition = GetPositionWithIndex(index);
    }

    public void ResetItemPosition() => SetToIndex(1);

    public bool GetMovingState() => mMove;

    public void ChangeImageWithIndex(int index, string name)
    {
        if (index < 1 || index > Positions || mImages[index] is not { } image) return;
        image.SpriteName = name;
        // The copy below the first position shows the last one, so a lap's seam is not seen.
        if (index == Positions && mWrap != null) mWrap.SpriteName = name;
    }

    public override void FixedUpdate()
    {
        if (!mMove || mContainer == null) return;
        var pos = mContainer.LocalPosition;
        float step = mSpeed * Clock.FixedStep;
        if (mRound > 0)
        {
            pos = MoveTowards(pos, mLapEndPosition, step);
            if (pos == mLapEndPosition)
            {
                pos = Vector2.Zero;
                mRound--;
            }
            mContainer.LocalPosition = pos;
            return;
        }
        if (!mSettling)
        {
            // The strip runs down: past the result is further down.
            var past = mEndPosition - new Vector2(0f, Overshoot);
            mContainer.LocalPosition = MoveTowards(pos, past, step);
            if (mContainer.LocalPosition != past) return;
            mSettling = true;
            SetBlur(false);
            return;
        }
        if (pos == mEndPosition)
        {
            mMove = false;
            return;
        }
        mContainer.LocalPosition = MoveTowards(pos, mEndPosition, SettleSpeed * Clock.FixedStep);
    }

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var delta = to - from;
        float dist = delta.Length();
        return dist <= step ? to : from + delta / dist * step;
    }

    void SetBlur(bool blurred)
    {
        if (mBlurred == blurred) return;
        mBlurred = blurred;
        var scale = blurred ? new Vector2(0.92f, 1.45f) : Vector2.One;
        var color = blurred ? new Color(1f, 1f, 1f, 0.7f) : Color.White;
        for (int p = 0; p <= Positions; p++)
        {
            if ((p == 0 ? mWrap : mImages[p]) is not { } image) continue;
            image.Node.LocalScale = scale;
            image.Color = color;
        }
    }
}
