using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// A floating word (a sprite such as "effect_bigwin") with its caption on it: shown at 0.6 scale, it drifts up
/// and fades, then goes back to its pool, since pot payouts and slot results show words all through play. A new
/// word on the spot of an older one takes its place: the older goes at once rather than sit under it.
/// </summary>
public class WordEffectController : Component
{
    public const float Life = 1.2f;

    Image? mImage;
    Label? mCaption;
    float mAge;

    public override void Awake()
    {
        mImage = GetComponent<Image>();
        mCaption = Node.FindChild("Text")?.GetComponent<Label>();
    }

    public void SetWord(string name)
    {
        Node.LocalScale = new Vector2(0.6f, 0.6f);
        mAge = 0f;
        if (mImage != null) mImage.SpriteName = name;
        if (mCaption != null) mCaption.Text = ArtCaption.For(name) ?? "";
    }

    /// <summary>How long the word has floated, in seconds.</summary>
    public float Age => mAge;

    /// <summary>The word's plate as drawn now, in the parent's units.</summary>
    public LayoutBox Box => LayoutBox.Around(Node.LocalPosition, Node.Size * new Vector2(MathF.Abs(Node.LocalScale.X), MathF.Abs(Node.LocalScale.Y)) / 2f);

    /// <summary>Goes back to its pool at once.</summary>
    public void ReturnNow() => PoolExtension.SetPool(PoolEnums.PoolId.WordEffect, Node);

    /// <summary>Sends back at once the other words of this word's parent that it would cover.</summary>
    public void ReplaceOlderHere()
    {
        var parent = Node.Parent;
        if (parent == null) return;
        var size = Node.Size * MathF.Abs(Node.LocalScale.Y);
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var other = parent.GetChild(i);
            if (other == Node || !other.ActiveSelf || other.GetComponent<WordEffectController>() is null) continue;
            var d = other.LocalPosition - Node.LocalPosition;
            if (MathF.Abs(d.X) < size.X && MathF.Abs(d.Y) < size.Y) PoolExtension.SetPool(PoolEnums.PoolId.WordEffect, other);
        }
    }

    public override void Update()
    {
        mAge += Clock.DeltaTime;
        float t = mAge / Life;
        Node.LocalPosition += new Vector2(0f, 60f * Clock.DeltaTime);
        float alpha = t < 0.6f ? 1f : Math.Clamp((1f - t) / 0.4f, 0f, 1f);
        if (mImage != null) mImage.Alpha = alpha;
        if (mCaption != null) mCaption.Alpha = alpha;
        if (t >= 0.95f) PoolExtension.SetPool(PoolEnums.PoolId.WordEffect, Node);
    }
}
