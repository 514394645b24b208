using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>A short burst on a node of its own: shown, it swells from half size and fades out, then hides again.</summary>
public class BurstController : Component
{
    public float duration = 0.5f;

    Image? mImage;
    Vector2 mScale = Vector2.One;
    float mLeft;

    public override void Awake() => mImage = GetComponent<Image>();

    /// <summary>Starts the burst at the node's scale now, which it gets back when the burst ends.</summary>
    public void Play()
    {
        if (mLeft > 0f) Node.LocalScale = mScale;
        mScale = Node.LocalScale;
        mLeft = duration;
        Node.SetActive(true);
        Apply(0f);
    }

    public override void Update()
    {
        if (mLeft <= 0f) return;
        mLeft -= Clock.DeltaTime;
        if (mLeft > 0f)
        {
            Apply(1f - mLeft / duration);
            return;
        }
        Node.LocalScale = mScale;
        Node.SetActive(false);
    }

    void Apply(float t)
    {
        Node.LocalScale = mScale * (0.5f + t);
        if (mImage != null) mImage.Alpha = 1f - t;
    }
}
