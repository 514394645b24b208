namespace MyJsonData;

/// <summary>One cash-out option of the remote configuration; every member is text.</summary>
public class CashItem
{
    /// <summary>The <see cref="name"/> of the wallet option.</summary>
    public static readonly string HyperWallet = "Hyper Wallet";

    public string? id;
    public string? name;
    public string? out_type;
    public string? out_amount;
    /// <summary>1 when paid from the cash balance, 2 when paid in tokens.</summary>
    public string? in_type;
    public string? in_amount;
    public string? amount;
    public string? rank;
    public string? currency;
    public string? exchange_all;
    public string? icon;

    public bool IsHyperWallet() => name == HyperWallet;
}
