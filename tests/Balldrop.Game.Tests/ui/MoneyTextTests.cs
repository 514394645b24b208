/*
 * Checks how money is written out, first as bare token and cash amounts, then as the prize and
 * balance lines of a bag dialog. Amounts come in as strings or doubles because attributes cannot
 * hold decimals, and strings are parsed with the invariant culture so the point reads alike on
 * each machine.
 */
using MyJsonData;

namespace Balldrop.Game.Tests.Ui;

public class MoneyTextTests
{
    // tokens or cash, amount → as the HUD and the dialogs show it
    [Theory]
    [InlineData(true, "0", "0")]
    [InlineData(true, "40", "40")]
    [InlineData(true, "183714", "183,714")]
    [InlineData(true, "1000000", "1,000,000")]
    [InlineData(false, "0", "¥0.00")]
    [InlineData(false, "0.03", "¥0.03")]
    [InlineData(false, "12.5", "¥12.50")]
    public void Tokens_read_whole_with_separators_and_cash_always_carries_its_sign(bool tokens, string amount, string shown)
    {
        decimal value = decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture);
        Span<char> into = stackalloc char[32];
        // The return value is the number of characters written; the rest of the buffer is not part
        // of the text.
        int written = tokens ? MoneyText.FormatToken(value, into) : MoneyText.FormatCash(value, into);
        Assert.Equal(shown, new string(into[..written]));
        Assert.Equal(shown, tokens ? MoneyText.Token(value) : MoneyText.Cash(value));
    }

    // reward kind, amount, cash held, tokens held → the prize line and the balance line of a bag dialog
    [Theory]
    [InlineData(1, 0.03, "0.50", "8112", "¥0.03", "当前现金 ¥0.53")]
    [InlineData(2, 300, "0.50", "7812", "300", "当前金币 8,112≈0.08元")]
    [InlineData(2, 50, "0", "0", "50", "当前金币 50≈0.01元")]
    public void A_bag_dialog_shows_the_prize_and_after_it_the_balance_it_went_to(int kind, double amount, string coin, string token, string prize, string balance)
    {
        var answer = new ECPMRewardResponce { reward_type = kind, reward_amount = amount };
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(prize, AdBagTipPanelBase.AmountText(answer));
        // The balances passed in are those before the prize: 0.50 + 0.03 gives ¥0.53, and 7812 +
        // 300 gives 8,112.
        Assert.Equal(balance, AdBagTipPanelBase.BalanceText(answer, decimal.Parse(coin, inv), decimal.Parse(token, inv)));
    }
}
