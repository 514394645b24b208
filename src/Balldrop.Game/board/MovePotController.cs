/*
 * Moves a pot back and forth by one PatrolTool step per physics tick, between two ends that Start
 * records.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>Patrols the moving pot between its start and the marker, turning at each end.</summary>
public class MovePotController : Component
{
    public float speed = 160f;
    public Node? mMovePosition;
    public Vector2 mStartPosition;
    public Vector2 mEndPosition;
    public bool mReverse;
    public float mSpeed;

    public override void Start()
    {
        mStartPosition = Node.LocalPosition;
        // Without a marker both ends are the start position.
        mEndPosition = mMovePosition?.LocalPosition ?? mStartPosition;
        mSpeed = speed;
    }

    /// <summary>
    /// Changes only the running speed; Start copies speed over it, so call this after Start.
    /// </summary>
    public void SetSpeed(float sp) => mSpeed = sp;

    public void ResetPatrol()
    {
        Node.LocalPosition = mStartPosition;
        mReverse = false;
    }

    public override void FixedUpdate()
    {
        PatrolTool.Step(Node, mStartPosition, mEndPosition, mSpeed, ref mReverse);
    }
}
