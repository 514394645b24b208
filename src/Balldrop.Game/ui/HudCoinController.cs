/*
 * Supplies the cash text and the button's target to the base counter, which calls UpdateBalance at
 * creation and on balance messages.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The cash counter, "¥" and two decimals; its button opens the cash-out screen.</summary>
public class HudCoinController : HudCounterController
{
    public Button? mRedeemBtn;
    /// <summary>
    /// Starts at a value no real balance should have, so even a first balance of 0 gets formatted.
    /// </summary>
    decimal mShown = decimal.MinValue;
    int mLength;

    protected override void FindChildren() => mRedeemBtn = Node.FindChild("btn")?.GetComponent<Button>();

    protected override void OnButton() => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REDEEM);

    public override void UpdateBalance()
    {
        if (amount == null) return;
        decimal coin = PlayerManager.Shared().GetPlayerCoin();
        if (coin != mShown)
        {
            mShown = coin;
            mLength = MoneyText.FormatCash(coin, mFormatted);
        }
        SetAmountText(mFormatted.AsSpan(0, mLength));
    }
}
