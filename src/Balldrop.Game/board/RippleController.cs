using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The ring shown on a brick hit: grows from 100 to 235 and fades from 0.3, then goes back to its pool (about 38 physics steps).</summary>
public class RippleController : Component
{
    Image? mImage;

    public override void Awake() => mImage = GetComponent<Image>();

    public void Init(Node parent, Vector2 pos)
    {
        Node.Name = "ripple";
        Node.SetParent(parent);
        Node.LocalScale = new Vector2(100f, 100f);
        Node.LocalPosition = pos;
        if (mImage != null) mImage.Color = Color.White.WithAlpha(0.3f);
    }

    public override void FixedUpdate()
    {
        if (mImage == null) return;
        float alpha = mImage.Alpha - 0.008f;
        mImage.Color = Color.White.WithAlpha(alpha);
        if (Node.LocalScale.X <= 230f) Node.LocalScale += new Vector2(5f, 5f);
        if (alpha <= 0.000001f) PoolExtension.SetPool(PoolEnums.PoolId.RippleVFX, Node);
    }
}
