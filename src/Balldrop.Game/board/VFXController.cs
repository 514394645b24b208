using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>A pooled one-shot effect: it swells and fades for its life time, then gives itself back to its pool.</summary>
public class VFXController : Component
{
    public PoolEnums.PoolId poolId;
    public Node? parent;
    public float maxLiftTime = 0.6f;
    public float liftTime;

    Image? mImage;
    float mScale = 1f;

    public override void Awake() => mImage = GetComponent<Image>();

    /// <summary>Starts the effect under the board's effect parent at <paramref name="pos"/>, at 100 × <paramref name="scale"/>.</summary>
    public void Init(Vector2 pos, float scale)
    {
        parent ??= GameCanvasController.Current()?.itemAnimationParent;
        Play(parent, pos, 100f * scale);
    }

    /// <summary>Starts the effect under <paramref name="under"/> at a local position and scale.</summary>
    public void Play(Node? under, Vector2 pos, float scale)
    {
        if (under != null) Node.SetParent(under);
        mScale = scale;
        Node.LocalScale = new Vector2(scale, scale);
        Node.LocalPosition = pos;
        liftTime = maxLiftTime;
        if (mImage != null) mImage.Alpha = 1f;
    }

    public override void Update()
    {
        if (liftTime > 0f)
        {
            liftTime -= Clock.DeltaTime;
            float t = 1f - Math.Max(liftTime, 0f) / maxLiftTime;
            float s = mScale * (0.7f + 0.6f * t);
            Node.LocalScale = new Vector2(s, s);
            if (mImage != null) mImage.Alpha = 1f - t;
            return;
        }
        PoolExtension.SetPool(poolId, Node);
    }
}
