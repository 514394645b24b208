using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The balls on the board: the launches (a tap, a random drop, a spread, a stream from the right, a split ball's
/// three) and the one-second countdown to the next free ball under the ball counter.
/// </summary>
public sealed class BoardBalls
{
    readonly GameCanvasController mBoard;

    public BoardBalls(GameCanvasController board) => mBoard = board;

    /// <summary>The parent of every ball node.</summary>
    public Node? BallParent;

    /// <summary>The marker whose height a dropped ball starts at.</summary>
    public Node? TopMarker;

    Node? mTimerNode;
    Label? mTimerLabel;

    // The countdown runs on game time, a tick each second; it remembers whether it showed a time at the last tick
    // so the balance is refreshed once more when the balls are full again.
    bool mClockRunning;
    float mClockElapsed;
    bool mCountingDown;

    public void LookUp(Node root)
    {
        BallParent = root.Find("ball_parent");
        TopMarker = root.Find("point/top_y");
        mTimerNode = root.Find("buttons/hud_ball_show/ball_timer_down");
        mTimerLabel = mTimerNode?.GetComponent<Label>();
    }

    public void StopClock() => mClockRunning = false;

    /// <summary>Starts the countdown afresh and shows it at once.</summary>
    public void StartClock()
    {
        mClockRunning = true;
        mClockElapsed = 0f;
        TickClock();
    }

    /// <summary>Advances the countdown by a frame of game time; a paused game stops it.</summary>
    public void Update()
    {
        if (!mClockRunning || mBoard.Clock.TimeScale <= 0f) return;
        mClockElapsed += mBoard.Clock.DeltaTime;
        if (mClockElapsed < 1f) return;
        mClockElapsed -= 1f;
        TickClock();
    }

    /// <summary>Refreshes the next-ball countdown under the ball counter and shows the balloons owed.</summary>
    void TickClock()
    {
        var machine = GameCanvasController.Machine;
        int t = machine?.GetNextBallTime() ?? -1;
        if (t < 0)
        {
            if (mCountingDown)
            {
                mCountingDown = false;
                GameCanvasController.PostUpdateBalance(mBoard);
            }
            mTimerNode?.SetActive(false);
            mBoard.Specials.RespawnBalloons();
            return;
        }
        if (mTimerNode != null)
        {
            mTimerNode.SetActive(true);
            if (mTimerLabel != null) mTimerLabel.Text = GameCanvasController.FormatNextBallTime(t);
        }
        mCountingDown = true;
        GameCanvasController.PostUpdateBalance(mBoard);
        mBoard.Specials.RespawnBalloons();
    }

    /// <summary>A tap on the board: pays one ball and drops it at the tap's x, or offers more balls when none is left.</summary>
    public void StartGame(Vector2 pos)
    {
        var machine = GameCanvasController.Machine;
        if (machine == null || machine.GetBallCount() <= 0)
        {
            GameCanvasController.SendFunnel("Ball_add_open");
            UIPanelManager.Instance.ShowUI("panel_ad_tip");
            return;
        }
        machine.CostBall();
        CreateBall(new Vector2(pos.X, pos.Y), -1);
        GameCanvasController.PostUpdateBalance(mBoard);
    }

    /// <summary>A free ball at a random x.</summary>
    public void StartGameRandom() => CreateBall(new Vector2(mBoard.mRandom.Next(-500, 500), 0f), -1);

    /// <summary>Free balls spread across the top; drops past the right edge land at a random x instead.</summary>
    public void StartMultiBall(int count)
    {
        for (int i = 0; i < count; i++)
        {
            int x = GameCanvasController.MultiBallX(i, count);
            if (x > 450) x = mBoard.mRandom.Next(-300, 300);
            CreateBall(new Vector2(x, 0f), -1);
        }
    }

    /// <summary>
    /// Creates one ball. A negative <paramref name="forceIndex"/> drops it from the top marker at pos.x;
    /// 0..2 start it at pos and push it along that launch direction.
    /// </summary>
    public BallController? CreateBall(Vector2 pos, int forceIndex)
    {
        var node = PoolExtension.GetPool(PoolEnums.PoolId.Ball, true);
        var start = forceIndex < 0 ? new Vector2(pos.X, TopMarker?.LocalPosition.Y ?? 700f) : pos;
        if (node == null) return null;
        var ball = node.GetComponent<BallController>();
        node.Name = "ball";
        if (BallParent != null) node.SetParent(BallParent);
        node.LocalScale = Vector2.One;
        node.LocalPosition = start;
        node.LocalRotation = 0f;
        node.SiblingIndex = 10;
        if (ball == null) return null;
        ball.ChangeBallType(TakeBouncyCredit() ? BallType.High : BallType.Normal);
        ball.StartDown();
        if (forceIndex >= 0 && forceIndex <= 2) ball.AddIndexForce(forceIndex);
        return ball;
    }

    // Each bouncy ball the ad skill still owes goes to the next ball created, by whatever path.
    static bool TakeBouncyCredit()
    {
        if (AdSkillController.Instance is not { BouncinessBallCount: > 0 } skill) return false;
        skill.BouncinessBallCount--;
        return true;
    }

    /// <summary>Number of balls on the board.</summary>
    public int CountInPlay()
    {
        if (BallParent == null) return 0;
        int count = 0;
        for (int i = 0; i < BallParent.ChildCount; i++)
            if (BallParent.GetChild(i).ActiveSelf) count++;
        return count;
    }

    /// <summary>Fifteen free balls from the right, the first at once and then one every 0.67 s.</summary>
    public void ContinuousStartBall() => mBoard.StartCoroutine(ContinuousBalls());

    System.Collections.IEnumerator ContinuousBalls()
    {
        for (int i = 0; i < Balldrop.Rules.GameRules.FollowBalls; i++)
        {
            if (i > 0) yield return new WaitForSeconds(0.67f);
            CreateBall(new Vector2(500f, 0f), -1);
        }
    }
}
