using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// A rainbow spring: three hits wear it yellow → green → purple → gone. While a wear animation runs further
/// hits do not wear it; a slow ball that touches it gets its motion doubled. The hit points are saved at every change.
/// </summary>
public class SpringController : Component
{
    public const float ClipLength = 0.4f;

    public int index;
    public int hp;
    public bool isAnimation;

    Collider? mCollider;
    Image? mImage;
    float mAnimationLeft = -1f;

    public override void Awake()
    {
        mCollider = GetComponent<Collider>();
        mImage = GetComponent<Image>();
    }

    public void ResetSpring(int value)
    {
        hp = value;
        SetupUI();
    }

    public void SetupUI()
    {
        if (mCollider != null) mCollider.Enabled = true;
        if (mImage != null)
        {
            mImage.Enabled = hp > 0;
            switch (hp)
            {
                case 1: mImage.SpriteName = "rainbow_purple_0"; break;
                case 2: mImage.SpriteName = "rainbow_green_0"; break;
                case 3: mImage.SpriteName = "rainbow_yellow_0"; break;
            }
        }
        if (hp < 1 || hp > 3)
            if (mCollider != null) mCollider.Enabled = false;
        GameCanvasController.SaveSpringHp(index, hp);
    }

    public override void OnCollisionEnter(Collision collision) => OnHit(collision.Node.GetComponent<BallController>());

    /// <summary>A body touched the spring: wear it unless it is animating, and boost a slow ball.</summary>
    public void OnHit(BallController? ball)
    {
        if (!isAnimation)
        {
            int h = hp;
            hp = h - 1;
            if (h <= 1 && mCollider != null) mCollider.Enabled = false;
            PlayAnimation();
        }
        // Callbacks run after the contact is solved: a ball that bounced off is already rising and keeps its
        // bounce; only one that leaves the spring slowly is pushed.
        var body = ball?.Body;
        if (body != null && body.Velocity.Y < 2f)
            ball!.AddImpulseForceWithV3(body.Velocity, 2f);
    }

    void PlayAnimation()
    {
        isAnimation = true;
        mAnimationLeft = ClipLength;
    }

    public override void Update()
    {
        if (mAnimationLeft < 0f) return;
        mAnimationLeft -= Clock.DeltaTime;
        float wobble = 1f + 0.15f * MathF.Sin(Math.Max(mAnimationLeft, 0f) / ClipLength * MathF.PI * 3f);
        Node.LocalScale = new Vector2(wobble, 1f / wobble);
        if (mAnimationLeft >= 0f) return;
        Node.LocalScale = Vector2.One;
        isAnimation = false;
        SetupUI();
        var star = PoolExtension.GetPool(PoolEnums.PoolId.StarFloat, true);
        star?.GetComponent<VFXController>()?.Play(Node, Vector2.Zero, 1f);
    }
}
