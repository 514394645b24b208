/*
 * A Play call stores the target, the speed and one kind of callback, and Update then moves the
 * node each frame until it lands. A node target is read again every frame, so the flight follows
 * it, while a point stays fixed. Calling Play in mid-flight replaces the callback, and the earlier
 * one is not run.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Moves its node at constant speed to a node's or a point's local position, then calls back once: an action, or a
/// handler kept by the caller that reads the mover's <see cref="Landing"/>, so a flight needs no closure.
/// </summary>
public class RewardMoveAniController : Component
{
    public Action? Finish;
    public Action<RewardMoveAniController>? Landed;
    public FlightLanding Landing;
    public Node? mTarget;
    public Vector2 vTarget;
    public bool IsAnimation;
    public float Speed = 1000f;

    public void Play(Node target, Action? finish, float speed)
    {
        mTarget = target;
        Start(finish, speed);
    }

    public void Play(Vector2 point, Action? finish, float speed)
    {
        // Update prefers mTarget, so a node left from an earlier flight would win over the point.
        mTarget = null;
        vTarget = point;
        Start(finish, speed);
    }

    public void Play(Node target, Action<RewardMoveAniController> landed, in FlightLanding landing, float speed)
    {
        mTarget = target;
        Start(landed, landing, speed);
    }

    public void Play(Vector2 point, Action<RewardMoveAniController> landed, in FlightLanding landing, float speed)
    {
        mTarget = null;
        vTarget = point;
        Start(landed, landing, speed);
    }

    void Start(Action? finish, float speed)
    {
        Speed = speed;
        Finish = finish;
        Landed = null;
        IsAnimation = true;
    }

    void Start(Action<RewardMoveAniController> landed, in FlightLanding landing, float speed)
    {
        Speed = speed;
        Finish = null;
        Landed = landed;
        Landing = landing;
        IsAnimation = true;
    }

    public override void Update()
    {
        if (!IsAnimation) return;
        var target = mTarget?.LocalPosition ?? vTarget;
        var pos = Node.LocalPosition;
        var delta = target - pos;
        float step = Speed * Clock.DeltaTime;
        float dist = delta.Length();
        // Snapping to the target avoids overshoot and a division by zero distance: at speed 1000
        // and a 0.02 s frame the step is 20, so a node 15 away lands exactly.
        Node.LocalPosition = dist <= step ? target : pos + delta / dist * step;
        if (Node.LocalPosition != target) return;
        // The flag and both callbacks are cleared before the call, so a callback can start the
        // next flight with Play without having it wiped afterwards.
        IsAnimation = false;
        var finish = Finish;
        var landed = Landed;
        Finish = null;
        Landed = null;
        finish?.Invoke();
        landed?.Invoke(this);
    }
}
