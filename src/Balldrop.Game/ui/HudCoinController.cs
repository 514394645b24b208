using System.Globalization;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The cash counter, "¥" and two decimals; its button opens the cash-out screen.</summary>
public class HudCoinController : HudCounterController
{
    public Button? mRedeemBtn;
    decimal mShown = decimal.MinValue;
    int mLength;

    protected override void FindChildren() => mRedeemBtn = Node.FindChild("btn")?.GetComponent<Button>();

    protected override void OnButton() => UIPanelManager.Instance.ShowUI("panel_redeem");

    /// <summary>Writes "¥" and the cash with two decimals; the length written.</summary>
    public static int FormatCoin(decimal coin, Span<char> into)
    {
        into[0] = '¥';
        coin.TryFormat(into[1..], out int written, "0.00", CultureInfo.InvariantCulture);
        return written + 1;
    }

    public override void UpdateBalance()
    {
        if (amount == null) return;
        decimal coin = PlayerManager.Shared().GetPlayerCoin();
        if (coin != mShown)
        {
            mShown = coin;
            mLength = FormatCoin(coin, mFormatted);
        }
        SetAmountText(mFormatted.AsSpan(0, mLength));
    }
}
