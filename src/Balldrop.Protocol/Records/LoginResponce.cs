namespace MyJsonData;

/// <summary>The "data" object of the guest, auto and next-day login replies.</summary>
public class LoginResponce : BaseResponce
{
    /// <summary>Login token, stored on the device and sent with later requests.</summary>
    public string? authorization;
    /// <summary>Country code; callers assume "US" when absent.</summary>
    public string? country;
    public string? phone;
    public int date;
    public int user_id;
    public int country_code;
    public int login_days;
    /// <summary>Rewarded videos watched today.</summary>
    public int daily_video_times;
    /// <summary>1 organic, 0 non-organic, -1 unknown; anything else leaves attribution unset.</summary>
    public int is_organic;
    public BalanceData? balance;
    public ABtextTag? abtest_tags;
    public GameInfoData? game_info;
    public FruitRedeem? today_fruit_to_chips;
    public FruitRedeem? tomorrow_fruit_to_chips;
    public UserTheme? users_theme;
    public HyperWallet? hyper_wallet;
    public WeChatInfo? wechat_info;
    public SiginInfo? sign_info;
    public ChargeInfo? money_box_info;
    public List<NewUserCash>? new_user_cash;
}
