namespace MyJsonData;

/// <summary>An account that already owns the messaging-app identity being bound.</summary>
public class ExistData
{
    public int user_id;
    public WeChatInfoData? info;
    public string? authorization;
    public BalanceData? balance;
}
