using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// What the board offers on the home screen: the first-play ball guide, the redeem hint after it, then the piggy
/// bank when it can be claimed or the daily sign-in.
/// </summary>
public sealed class BoardGuides
{
    public const string BallGuideKey = "HasShowBallGuide";

    readonly GameCanvasController mBoard;

    public BoardGuides(GameCanvasController board) => mBoard = board;

    public Node? BallGuide;
    public Node? RedeemGuide;

    /// <summary>The bubbles that point at the token counter: the redeem guide and the counter's own.</summary>
    public readonly Node?[] CounterGuides = new Node?[2];

    /// <summary>True while the ball guide shows.</summary>
    public bool ShowingBallGuide;

    bool mSignInOffered;

    public void LookUp(Node root)
    {
        BallGuide = root.Find("ball_guide");
        BallGuide?.SetActive(false);
        RedeemGuide = root.Find("redeem_guide");
        RedeemGuide?.SetActive(false);
        CounterGuides[0] = RedeemGuide;
        CounterGuides[1] = root.Find("buttons/hud_token_show/tips");
    }

    public void ShowHomeUI()
    {
        if (!ShowBallGuide()) ShowChargeLayer();
    }

    public bool ShowBallGuide()
    {
        if (mBoard.Scene.Prefs.GetInt(BallGuideKey, 0) <= 0)
        {
            ShowingBallGuide = true;
            BallGuide?.SetActive(true);
        }
        return ShowingBallGuide;
    }

    public void HideBallGuide()
    {
        mBoard.Scene.Prefs.SetInt(BallGuideKey, 1);
        ShowingBallGuide = false;
        BallGuide?.SetActive(false);
        RedeemGuide?.SetActive(true);
        mBoard.StartCoroutine(HideRedeemGuideLater());
    }

    System.Collections.IEnumerator HideRedeemGuideLater()
    {
        yield return new WaitForSecondsRealtime(4f);
        RedeemGuide?.SetActive(false);
        ShowChargeLayer();
    }

    /// <summary>Offers the piggy bank when it can be claimed, else the daily sign-in.</summary>
    public void ShowChargeLayer()
    {
        if (PlayerManager.Shared().mCanClaimCharge) UIPanelManager.Instance.ShowUI("panel_charge_tip");
        else TryShowSiginLayer();
    }

    /// <summary>Offers the daily sign-in at most once per run, and not once the player has signed in today.</summary>
    public void TryShowSiginLayer()
    {
        if (PlayerManager.Shared().IsSigned() || mSignInOffered) return;
        mSignInOffered = true;
        UIPanelManager.Instance.ShowUI("panel_ad_signin_tip");
    }
}
