using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The sparkle of a newly created brick: a short burst that swells and fades, after which the board gives it back to its pool.</summary>
public class CoinCreateController : Component
{
    /// <summary>Length of the sparkle, after which the board returns it to its pool.</summary>
    public const float ClipLength = 0.5f;

    Image? mImage;
    float mAge;
    bool mPlaying;

    public override void Awake() => mImage = GetComponent<Image>();

    public void Play()
    {
        mAge = 0f;
        mPlaying = true;
    }

    public override void Update()
    {
        if (!mPlaying) return;
        mAge += Clock.DeltaTime;
        float t = Math.Clamp(mAge / ClipLength, 0f, 1f);
        float s = 100f * (0.6f + 0.8f * t);
        Node.LocalScale = new Vector2(s, s);
        if (mImage != null) mImage.Alpha = 1f - t;
        if (t >= 1f)
        {
            mPlaying = false;
            PoolExtension.SetPool(PoolEnums.PoolId.CoinCreateVFX, Node);
        }
    }
}
