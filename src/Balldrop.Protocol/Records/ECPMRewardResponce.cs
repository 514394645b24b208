using System.Globalization;

namespace MyJsonData;

/// <summary>The "data" of an ad-reward reply.</summary>
public class ECPMRewardResponce : BaseResponce
{
    /// <summary>1 cash, 2 tokens, other kinds as the payment kinds of the reward tables.</summary>
    public int reward_type;
    public int reward_order;
    public int daily_video_times;
    public double reward_amount;
    public SiginInfo? sign_info;
    public BalanceData? balance;
    public GameInfoData? game_info;
    public ChargeInfo? money_box_info;

    /// <summary>The granted amount as shown: cash "0.00", tokens "###,###", anything else plainly.</summary>
    public string GetAmount() => reward_type switch
    {
        1 => reward_amount.ToString("0.00", CultureInfo.InvariantCulture),
        2 => reward_amount.ToString("###,###", CultureInfo.InvariantCulture),
        _ => reward_amount.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The player's tokens after the reward, given the tokens held now.</summary>
    public decimal GetToken(decimal playerToken) =>
        reward_type == 2 ? playerToken + (decimal)reward_amount : playerToken;

    public string GetTokenString(decimal playerToken) =>
        GetToken(playerToken).ToString("###,###.0", CultureInfo.InvariantCulture);

    /// <summary>The player's cash after the reward, given the cash held now, as "0.00".</summary>
    public string GetCoinString(decimal playerCoin) =>
        (reward_type == 1 ? playerCoin + (decimal)reward_amount : playerCoin).ToString("0.00", CultureInfo.InvariantCulture);
}
