using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

// Ball launches and the first-play guide.
public partial class GameCanvasController
{
    public const string BallGuideKey = "HasShowBallGuide";

    /// <summary>A tap on the board: pays one ball and drops it at the tap's x, or offers more balls when none is left.</summary>
    public void StartGame(Vector2 pos)
    {
        var machine = Machine;
        if (machine == null || machine.GetBallCount() <= 0)
        {
            SendFunnel("Ball_add_open");
            ShowPanel("panel_ad_tip");
            return;
        }
        machine.CostBall();
        CreateBall(new Vector2(pos.X, pos.Y), -1);
        PostUpdateBalance(this);
    }

    /// <summary>A free ball at a random x.</summary>
    public void StartGameRandom() => CreateBall(new Vector2(mRandom.Next(-500, 500), 0f), -1);

    /// <summary>Free balls spread across the top; drops past the right edge land at a random x instead.</summary>
    public void StartMultiBall(int count)
    {
        for (int i = 0; i < count; i++)
        {
            int x = MultiBallX(i, count);
            if (x > 450) x = mRandom.Next(-300, 300);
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
        var start = forceIndex < 0 ? new Vector2(pos.X, topObj?.LocalPosition.Y ?? 700f) : pos;
        if (node == null) return null;
        var ball = node.GetComponent<BallController>();
        node.Name = "ball";
        if (itemBallParent != null) node.SetParent(itemBallParent);
        node.LocalScale = Vector2.One;
        node.LocalPosition = start;
        node.LocalRotation = 0f;
        node.SiblingIndex = 10;
        if (ball == null) return null;
        ball.ChangeBallType(TakeBouncyCredit() ? BallType.Hight : BallType.Normal);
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
    public int GetBallsInPlay()
    {
        if (itemBallParent == null) return 0;
        int count = 0;
        for (int i = 0; i < itemBallParent.ChildCount; i++)
            if (itemBallParent.GetChild(i).ActiveSelf) count++;
        return count;
    }

    public void ShowHomeUI()
    {
        if (!ShowBallGuide()) ShowChargeLayer();
    }

    public bool ShowBallGuide()
    {
        if (Scene.Prefs.GetInt(BallGuideKey, 0) <= 0)
        {
            bShowBallGuide = true;
            ball_guide?.SetActive(true);
        }
        return bShowBallGuide;
    }

    public bool IsShowBallGuide() => bShowBallGuide;

    public void HideBallGuide()
    {
        Scene.Prefs.SetInt(BallGuideKey, 1);
        bShowBallGuide = false;
        ball_guide?.SetActive(false);
        redeem_guide?.SetActive(true);
        StartCoroutine(HideRedeemGuideLater());
    }

    System.Collections.IEnumerator HideRedeemGuideLater()
    {
        yield return new WaitForSecondsRealtime(4f);
        redeem_guide?.SetActive(false);
        ShowChargeLayer();
    }

    /// <summary>Offers the piggy bank when it can be claimed, else the daily sign-in.</summary>
    public void ShowChargeLayer()
    {
        if (PlayerManager.Shared().mCanCliamCharge) ShowPanel("panel_charge_tip");
        else TryShowSiginLayer();
    }

    /// <summary>Offers the daily sign-in at most once per run, and not once the player has signed in today.</summary>
    public void TryShowSiginLayer()
    {
        if (PlayerManager.Shared().IsSigned() || bShowSiginLayer) return;
        bShowSiginLayer = true;
        ShowPanel("panel_ad_signin_tip");
    }

    public void HideChargeUI() => TryShowSiginLayer();
}
