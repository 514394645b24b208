using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Keeps the floating tips and words of the board's effects layer apart, and off what the player reads above
/// the board. A new tip pushes the rising tips it would cover (its own spot's and its neighbours') a line up,
/// and after every frame's moves whatever still overlaps gives way: a tip or word that reaches a banner or a
/// slot machine goes, and so does a tip that reaches a HUD button, a bubble or the moving pot (the bubbles
/// and the moving pot's own word make way for the words themselves); a tip under a word goes; and of two tips
/// or two words the older goes.
/// </summary>
public sealed class EffectsLayout : Component
{
    // The effects layer holds the pools' tips (90) and words (4) at most.
    const int Most = 128;

    readonly MoneyTipController?[] mTips = new MoneyTipController?[Most];
    readonly WordEffectController?[] mWords = new WordEffectController?[Most];
    readonly MoneyTipController?[] mSettled = new MoneyTipController?[Most];
    // Each frame's boxes and each placement's extents, taken once: a tip's box measures its text.
    readonly LayoutBox[] mTipBoxes = new LayoutBox[Most];
    readonly LayoutBox[] mWordBoxes = new LayoutBox[Most];
    readonly Vector2[] mHalf = new Vector2[Most];
    readonly Vector2[] mSettledHalf = new Vector2[Most];

    // What floats must keep off, by path from the board: the banners and the machines, then, for tips only,
    // the moving pot, the bubbles and the HUD's buttons beside the board.
    static readonly string[] BlockerPaths =
    [
        "big_reward_ani/body", "party/party_time", "slots/slots", "slots/slots_super", "pot_move/pot",
        "redeem_guide", "buttons/hud_token_show/tips", "buttons/btn_charge", "buttons/btn_charge/tips",
        "buttons/btn_double", "buttons/btn_menu/button", "buttons/ad_skill/pre_state/ring", "buttons/ad_skill/pre_state/title",
        "buttons/ad_skill/using_state/ring", "buttons/ad_skill/using_state/title",
    ];

    readonly Node?[] mBlockers = new Node?[BlockerPaths.Length];
    const int WordBlockers = 4;
    readonly LayoutBox[] mBlocked = new LayoutBox[BlockerPaths.Length];
    int mBlockingWords;
    bool mLookedUp;

    /// <summary>
    /// Makes room for <paramref name="placed"/>: every rising tip at or above it that it would cover, once both have
    /// grown full, is lifted above it, lowest first, each clear of those already placed. A lifted tip that is
    /// already fading, or would be lifted past the end of its rise, goes at once instead.
    /// </summary>
    public void MakeRoom(MoneyTipController placed)
    {
        int tips = CollectTips(placed);
        var settled = mSettled;
        var settledHalf = mSettledHalf;
        settled[0] = placed;
        settledHalf[0] = new Vector2(placed.FullHalfWidth, placed.FullHalfHeight);
        int count = 1;
        for (int k = 0; k < tips; k++)
        {
            var tip = mTips[k]!;
            mTips[k] = null;
            var half = mHalf[k];
            var p = tip.Node.LocalPosition;
            float y = p.Y;
            for (int s = 0; s < count; s++)
            {
                var o = settled[s]!.Node.LocalPosition;
                float clear = half.Y + settledHalf[s].Y;
                if (MathF.Abs(p.X - o.X) < half.X + settledHalf[s].X && MathF.Abs(y - o.Y) < clear) y = o.Y + clear;
            }
            if (y != p.Y)
            {
                if (tip.mRemoving || y - tip.mOriginalPos.Y > MoneyTipController.RiseLimit + 2f * half.Y)
                {
                    tip.ReturnNow();
                    continue;
                }
                tip.Node.LocalPosition = new Vector2(p.X, y);
            }
            int at = count++;
            while (at > 0 && settled[at - 1]!.Node.LocalPosition.Y > y)
            {
                settled[at] = settled[at - 1];
                settledHalf[at] = settledHalf[at - 1];
                at--;
            }
            settled[at] = tip;
            settledHalf[at] = half;
        }
        Array.Clear(settled, 0, count);
    }

    // The rising tips that could meet the placed one, lowest first.
    int CollectTips(MoneyTipController placed)
    {
        float floor = placed.Node.LocalPosition.Y - placed.FullHalfHeight;
        int count = 0;
        for (int i = 0; i < Node.ChildCount && count < Most; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf || child.GetComponent<MoneyTipController>() is not { mUpdate: false } tip || tip == placed) continue;
            float y = child.LocalPosition.Y;
            if (y <= floor - tip.FullHalfHeight) continue;
            int at = count++;
            while (at > 0 && mTips[at - 1]!.Node.LocalPosition.Y > y)
            {
                mTips[at] = mTips[at - 1];
                mHalf[at] = mHalf[at - 1];
                at--;
            }
            mTips[at] = tip;
            mHalf[at] = new Vector2(tip.FullHalfWidth, tip.FullHalfHeight);
        }
        return count;
    }

    // The blockers drawn this frame, as boxes in this layer's units.
    int CollectBlocked()
    {
        if (!mLookedUp && Node.Parent is { } board)
        {
            mLookedUp = true;
            for (int i = 0; i < BlockerPaths.Length; i++) mBlockers[i] = board.Find(BlockerPaths[i]);
        }
        var scale = Node.WorldScale;
        if (scale.X == 0f || scale.Y == 0f) return 0;
        int count = 0;
        mBlockingWords = 0;
        for (int i = 0; i < mBlockers.Length; i++)
        {
            if (i == WordBlockers) mBlockingWords = count;
            var blocker = mBlockers[i];
            if (blocker == null || !blocker.ActiveInHierarchy || blocker.GetComponent<Image>() is not { } image || image.Color.A <= 0f) continue;
            var world = blocker.WorldScale;
            var half = blocker.Size * new Vector2(MathF.Abs(world.X / scale.X), MathF.Abs(world.Y / scale.Y)) / 2f;
            mBlocked[count++] = LayoutBox.Around(Node.InverseTransformPoint(blocker.Position), half);
        }
        return count;
    }

    bool Blocked(LayoutBox box, int blocked)
    {
        for (int i = 0; i < blocked; i++)
            if (box.Overlaps(mBlocked[i])) return true;
        return false;
    }

    public override void LateUpdate()
    {
        int blocked = CollectBlocked();
        int tips = 0, words = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf) continue;
            if (child.GetComponent<MoneyTipController>() is { } tip)
            {
                if (tips == Most) continue;
                mTipBoxes[tips] = tip.Box;
                mTips[tips++] = tip;
            }
            else if (child.GetComponent<WordEffectController>() is { } word && words < Most)
            {
                mWordBoxes[words] = word.Box;
                mWords[words++] = word;
            }
        }
        for (int a = 0; a < words; a++)
        {
            var word = mWords[a];
            if (word == null) continue;
            var box = mWordBoxes[a];
            if (Blocked(box, mBlockingWords))
            {
                word.ReturnNow();
                mWords[a] = null;
                continue;
            }
            for (int b = a + 1; b < words; b++)
            {
                if (mWords[b] is not { } other || !box.Overlaps(mWordBoxes[b])) continue;
                // The older word is the one that has floated longer.
                var older = other.Age > word.Age ? other : word;
                older.ReturnNow();
                if (older == word)
                {
                    mWords[a] = null;
                    break;
                }
                mWords[b] = null;
            }
        }
        for (int a = 0; a < tips; a++)
        {
            var tip = mTips[a];
            if (tip == null) continue;
            var box = mTipBoxes[a];
            bool gone = Blocked(box, blocked);
            for (int w = 0; w < words && !gone; w++)
                if (mWords[w] != null && box.Overlaps(mWordBoxes[w])) gone = true;
            for (int b = a + 1; b < tips && !gone; b++)
            {
                if (mTips[b] is not { } other || !box.Overlaps(mTipBoxes[b])) continue;
                if (other.Sequence < tip.Sequence)
                {
                    other.ReturnNow();
                    mTips[b] = null;
                }
                else gone = true;
            }
            if (gone) tip.ReturnNow();
            mTips[a] = null;
        }
        Array.Clear(mTips, 0, tips);
        Array.Clear(mWords, 0, words);
    }
}

/// <summary>An upright box in a parent's space.</summary>
public readonly record struct LayoutBox(float MinX, float MinY, float MaxX, float MaxY)
{
    public static LayoutBox Around(Vector2 centre, Vector2 half) => new(centre.X - half.X, centre.Y - half.Y, centre.X + half.X, centre.Y + half.Y);

    public bool Overlaps(LayoutBox o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;
}
