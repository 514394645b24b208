namespace MyJsonData;

/// <summary>Keys and type names used to read the raw server message objects.</summary>
public class RewardItem
{
    public const string id = "id";
    public const string text = "text";
    public const string type = "type";
    public const string items = "items";

    public const string coupon = "coupon";
    public const string web_cash = "web_cash";
    public const string ironsource_task = "ironsource_task";
    public const string hyper_validate_email = "hyper_validate_email";
    public const string wechat_cash_fail = "wechat_cash_fail";
}
