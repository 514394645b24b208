namespace MyJsonData;

/// <summary>Reply of a cash-out application.</summary>
public class RedeemResponce : BaseResponce
{
    public BalanceData? balance;
    public List<NewUserCash>? new_user_cash;
}
