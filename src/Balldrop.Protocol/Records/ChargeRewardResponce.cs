namespace MyJsonData;

/// <summary>Reply of claiming the piggy bank.</summary>
public class ChargeRewardResponce
{
    public double total_money;
    public BalanceData? balance;
    public ChargeInfo? money_box_info;
}
