using System.Collections;
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// One of the three balloons over the top of the board: it patrols between its start and a marker, and a ball
/// that passes through it pops it, which sends trails to the party-time meter of the triangle walls.
/// </summary>
public class BalloonController : Component
{
    public float speed = 120f;
    public Node? mMovePosition;
    public Vector2 mStartPosition;
    public Vector2 mEndPosition;
    public bool mReverse;
    public float mSpeed;
    /// <summary>The balloon may be popped; cleared for a second after it is shown again.</summary>
    public bool can = true;

    bool mStarted;

    public override void Start() => Remember();

    void Remember()
    {
        if (mStarted) return;
        mStarted = true;
        mStartPosition = Node.LocalPosition;
        mEndPosition = new Vector2(mMovePosition?.LocalPosition.X ?? mStartPosition.X, mStartPosition.Y);
        mSpeed = speed;
    }

    public void SetSpeed(float value) => mSpeed = value;

    public override void FixedUpdate()
    {
        PatrolTool.Step(Node, mStartPosition, mEndPosition, mSpeed, ref mReverse);
    }

    /// <summary>Shows the balloon back at its start; it may be popped one second of real time later.</summary>
    public void ResetPosition()
    {
        Remember();
        Node.LocalPosition = mStartPosition;
        mReverse = false;
        Node.SetActive(true);
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        can = false;
        StartCoroutine(AllowPopLater());
    }

    IEnumerator AllowPopLater()
    {
        yield return new WaitForSecondsRealtime(1f);
        can = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!Node.ActiveSelf || !can) return;
        var board = GameCanvasController.Current();
        var machine = GameCanvasController.Machine;
        if (board != null && machine != null)
        {
            var collider = GetComponent<Collider>();
            if (collider != null) collider.Enabled = false;
            long meter = PlayerManager.Shared().mPlayerData.mPartyTimeBall;
            if (machine.BalloonCollision()) board.BoomBalloon(Node, meter);
        }
        Node.SetActive(false);
    }
}
