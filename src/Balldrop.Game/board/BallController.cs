using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// One ball: a free physics body from launch until a pot or the floor gives it back to the pool. A ball that has
/// stood still for 2 s of game time gets a small sideways nudge towards the board's middle, which rolls a ball
/// balanced on a peg's top off it. A ball still stuck 2 s later is wedged (between a side wall and an obstacle,
/// say): each further nudge is twice as strong, up to <see cref="MaxNudgeSpeed"/>, and lifts it twice as much as
/// it pushes it, so no ball stays on the board for ever. A ball that has got away from where it was nudged starts
/// again with a small nudge. A ball that has left the board (beyond the side walls or below the floor, where no
/// trigger takes it back) goes back to the pool.
/// </summary>
public class BallController : Component
{
    public const float StillSpeed = 5f;
    public const float StillTime = 2f;
    public const float NudgeSpeed = 40f;
    public const float MaxNudgeSpeed = 320f;
    public const float GotAway = 40f;
    /// <summary>Board-local bounds beyond which a ball is off the board: past the side walls, below the floor.</summary>
    public const float OffBoardX = 700f;
    public const float OffBoardY = -1000f;

    public BallType ballType;
    public PhysicsMaterial normal = new() { Friction = 0.1f, Bounciness = 0.45f };
    public PhysicsMaterial high = new() { Friction = 0.05f, Bounciness = 0.8f };
    public Vector2[] direction = [new(-50f, 40f), new(0f, 50f), new(50f, 40f)];
    public float force = 6f;
    public float thrust = -10f;
    public float giavityScale = 1f;

    Rigidbody? mBody;
    Collider? mCollider;
    Image? mImage;
    float mStillFor;
    int mNudges;
    Vector2 mNudgedAt;

    public Rigidbody? Body => mBody;

    /// <summary>The ball has passed the slot machine's channel; a ball owes at most one spin.</summary>
    public bool PassedSlots { get; set; }

    /// <summary>The ball has ended in a pot; the other pots' triggers in the same step ignore it.</summary>
    public bool Ended { get; set; }

    public override void Awake()
    {
        mBody = GetComponent<Rigidbody>();
        mCollider = GetComponent<Collider>();
        mImage = GetComponent<Image>();
    }

    /// <summary>Starts the fall: a one-step push along the ball's up axis and gravity.</summary>
    public void StartDown()
    {
        if (mBody == null) return;
        mBody.Velocity = Vector2.Zero;
        mBody.AngularVelocity = 0f;
        mStillFor = 0f;
        mNudges = 0;
        PassedSlots = false;
        Ended = false;
        mBody.AddForce(Up() * thrust, ForceMode.Force);
        mBody.GravityScale = giavityScale;
        mBody.WakeUp();
    }

    public override void FixedUpdate()
    {
        if (mBody == null) return;
        var at = Node.LocalPosition;
        if (at.Y < OffBoardY || MathF.Abs(at.X) > OffBoardX)
        {
            RemoveBall();
            return;
        }
        if (mBody.Velocity.LengthSquared() > StillSpeed * StillSpeed)
        {
            mStillFor = 0f;
            if (mNudges > 0 && Vector2.DistanceSquared(Node.LocalPosition, mNudgedAt) > GotAway * GotAway) mNudges = 0;
            return;
        }
        mStillFor += Clock.FixedStep;
        if (mStillFor < StillTime) return;
        mStillFor = 0f;
        float side = Node.LocalPosition.X > 0f ? -1f : 1f;
        var push = mNudges == 0
            ? new Vector2(side * NudgeSpeed, 0f)
            : Vector2.Normalize(new Vector2(side, 2f)) * MathF.Min(NudgeSpeed * MathF.Pow(2f, mNudges), MaxNudgeSpeed);
        mNudges++;
        mNudgedAt = Node.LocalPosition;
        mBody.AddForce(push * mBody.Mass, ForceMode.Impulse);
    }

    Vector2 Up()
    {
        float r = Node.Rotation * (MathF.PI / 180f);
        return new Vector2(-MathF.Sin(r), MathF.Cos(r));
    }

    public void ChangeBallType(BallType type)
    {
        ballType = type;
        switch (type)
        {
            case BallType.Normal: SetLook("home_ball", normal); break;
            case BallType.High: SetLook("home_ball_purple", high); break;
            case BallType.Thorn: SetLook("home_ball_spike", normal); break;
        }
    }

    void SetLook(string sprite, PhysicsMaterial material)
    {
        if (mImage != null) mImage.SpriteName = sprite;
        if (mCollider != null) mCollider.Material = material;
    }

    public void AddIndexForce(int index)
    {
        if (index < 0 || index >= direction.Length) return;
        AddImpulseForceWithV3(direction[index], force);
    }

    public void AddImpulseForceWithV3(Vector2 dir, float amount) => mBody?.AddForce(dir * amount, ForceMode.Impulse);

    public float GetBounciness() => mCollider?.Material?.Bounciness ?? 0f;

    public float GetFriction() => mCollider?.Material?.Friction ?? 0f;

    public void ChangeBounciness(float b)
    {
        if (mCollider == null) return;
        mCollider.Material = new PhysicsMaterial { Friction = GetFriction(), Bounciness = b };
    }

    public void ChangeFriction(float f)
    {
        if (mCollider == null) return;
        mCollider.Material = new PhysicsMaterial { Friction = f, Bounciness = GetBounciness() };
    }

    /// <summary>The ball has left the board: back to the pool.</summary>
    public void RemoveBall()
    {
        if (!Node.ActiveSelf) return;
        PoolExtension.SetPool(PoolEnums.PoolId.Ball, Node);
    }
}
