/*
 * Formats the token balance for the base counter and raises the cash-out bubble, whose dismissal
 * is kept in the preferences so that it does not return.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The token counter (whole tokens, "183,714"); once the tokens are worth 0.3 yuan a bubble points at cash-out until the player taps it.</summary>
public class HudTokenController : HudCounterController
{
    public const string RedeemGuideKey = "HasShowRedeemGuide";

    public Button? mRedeemBtn;
    public Node? mTips;
    decimal mShown = decimal.MinValue;
    int mLength;

    protected override void FindChildren()
    {
        mRedeemBtn = Node.FindChild("btn")?.GetComponent<Button>();
        mTips = Node.FindChild("tips");
    }

    protected override void OnButton()
    {
        // The guide is marked done only if the bubble was up, so a tap before the threshold does
        // not use it up.
        if (mTips != null && mTips.ActiveSelf)
        {
            mTips.SetActive(false);
            Scene.Prefs.SetInt(RedeemGuideKey, 1);
        }
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REDEEM);
    }

    public override void UpdateBalance()
    {
        decimal token = PlayerManager.Shared().GetPlayerToken();
        if (token != mShown)
        {
            mShown = token;
            mLength = MoneyText.FormatToken(token, mFormatted);
        }
        SetAmountText(mFormatted.AsSpan(0, mLength));
        // Checked on every update, even with an unchanged balance; a later drop below 0.3 does not
        // hide the bubble.
        if (mTips != null && Scene.Prefs.GetInt(RedeemGuideKey, 0) == 0 && GameTool.RedeemToken(token) >= 0.3m)
            mTips.SetActive(true);
    }
}
