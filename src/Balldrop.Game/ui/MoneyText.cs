using System.Globalization;

namespace Balldrop.Game;

/// <summary>
/// How amounts read on screen, the same in the HUD and in every dialog: tokens as whole numbers with thousands
/// separators ("0", "183,714"), cash with its sign and two decimals ("¥0.03").
/// </summary>
public static class MoneyText
{
    public const string TokenFormat = "#,##0";
    public const string CashFormat = "0.00";
    public const char CashSign = '¥';

    /// <summary>Writes <paramref name="token"/> in the token form; the length written.</summary>
    public static int FormatToken(decimal token, Span<char> into)
    {
        token.TryFormat(into, out int written, TokenFormat, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>Writes "¥" and <paramref name="cash"/> with two decimals; the length written.</summary>
    public static int FormatCash(decimal cash, Span<char> into)
    {
        into[0] = CashSign;
        cash.TryFormat(into[1..], out int written, CashFormat, CultureInfo.InvariantCulture);
        return written + 1;
    }

    public static string Token(decimal token) => token.ToString(TokenFormat, CultureInfo.InvariantCulture);

    public static string Cash(decimal cash) => CashSign + cash.ToString(CashFormat, CultureInfo.InvariantCulture);

    /// <summary>What a token balance is worth in yuan, as the cash-out counts it: "≈0.08元", at least 0.01.</summary>
    public static string TokenWorth(decimal token) =>
        "≈" + System.Math.Max(GameTool.RedeemToken(token), 0.01m).ToString(CashFormat, CultureInfo.InvariantCulture) + "元";
}
