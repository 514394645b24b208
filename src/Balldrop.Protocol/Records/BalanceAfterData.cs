namespace MyJsonData;

/// <summary>The "data" of "message/mark" and of a cash-out: the balances after it.</summary>
public class BalanceAfterData
{
    public BalanceData? balance;
}
