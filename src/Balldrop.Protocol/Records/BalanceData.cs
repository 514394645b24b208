namespace MyJsonData;

/// <summary>Confirmed balances as plain decimal text.</summary>
public class BalanceData
{
    /// <summary>Cash balance.</summary>
    public string? money;
    /// <summary>Token balance.</summary>
    public string? chips;
}
