using System.Collections;
using System.Globalization;
using Balldrop.Engine;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// The two bag dialogs: an offer view with the watch button (its close button shows up 2 s after opening), then,
/// after the video, the server's reward ("ecpm/reward") in the result view with the balance it leads to; collecting
/// takes the server's state and balances over and closes. A failed reward request keeps the offer view with a toast.
/// </summary>
public abstract class AdBagTipPanelBase : AdOfferPanelBase
{
    public const string RewardFailedToast = "领取奖励失败，请重试";
    public const float CloseDelay = 2f;

    public Node? bag;
    public Node? close;
    public Node? reward;
    public Image? icon;
    public Label? text;
    public Label? text_current;
    public ECPMRewardResponce? responce;

    protected abstract int RewardType { get; }

    /// <summary>The interstitial requested as the reward is shown.</summary>
    protected abstract string IntersPosition { get; }

    protected override string WatchButtonPath => "bag/btn";
    protected override bool SyncOnWatch => true;

    protected override void Wire()
    {
        bag ??= Node.Find("bag");
        close ??= Node.Find("btn_close");
        reward ??= Node.Find("reward");
        icon ??= Node.Find("reward/icon")?.GetComponent<Image>();
        text ??= Node.Find("reward/text")?.GetComponent<Label>();
        text_current ??= Node.Find("reward/text_current")?.GetComponent<Label>();
        GetTrigger("btn_collect")?.onPointerClick.Add(OnRewardButtonClick);
    }

    public override void OnOpenUI()
    {
        bag?.SetActive(true);
        close?.SetActive(false);
        reward?.SetActive(false);
        StartCoroutine(ShowClose());
    }

    IEnumerator ShowClose()
    {
        yield return new WaitForSecondsRealtime(CloseDelay);
        close?.SetActive(true);
    }

    protected override void OnVideoCompleted()
    {
        APIRequest request = AdsManager.Shared().RequestReward(RewardType, 1, 1);
        request.AddSuccessedHandler(data =>
        {
            ECPMRewardResponce? answer = data == null ? null : GameTool.JsonToObject<ECPMRewardResponce>(data.ToJsonString());
            if (answer == null)
            {
                GameTool.ShowTip(RewardFailedToast, 1.5f);
                return;
            }
            responce = answer;
            ShowReward();
        });
        request.AddFailedHandler((code, content, msg) => GameTool.ShowTip(RewardFailedToast, 1.5f));
    }

    public void ShowReward()
    {
        if (responce == null) return;
        bag?.SetActive(false);
        reward?.SetActive(true);
        if (icon != null) icon.SpriteName = responce.reward_type == 1 ? "com_dollar_l" : "com_token_l";
        if (text != null) text.Text = AmountText(responce);
        if (text_current != null) text_current.Text = BalanceText(responce, PlayerManager.Shared().GetPlayerCoin(), PlayerManager.Shared().GetPlayerToken());
        AdsManager.Shared().ShowIntersVideoWithADPos(IntersPosition);
    }

    /// <summary>The prize as it reads: cash with its sign, tokens whole, anything else as the server's amount.</summary>
    public static string AmountText(ECPMRewardResponce answer) => answer.reward_type switch
    {
        1 => MoneyText.Cash((decimal)answer.reward_amount),
        2 => MoneyText.Token((decimal)answer.reward_amount),
        _ => answer.GetAmount(),
    };

    /// <summary>The balance the prize goes to, named, after it: the cash balance for cash, else the tokens and their worth.</summary>
    public static string BalanceText(ECPMRewardResponce answer, decimal coin, decimal token)
    {
        if (answer.reward_type == 1) return "当前现金 " + MoneyText.Cash(coin + (decimal)answer.reward_amount);
        decimal after = answer.GetToken(token);
        return "当前金币 " + MoneyText.Token(after) + MoneyText.TokenWorth(after);
    }

    /// <summary>
    /// Takes the reward: the server's state and balances replace the client's at once (the flight to the counter is
    /// only its picture, so a board without the flight's nodes still gets the reward), and the dialog closes. When
    /// the reward has reached its counter the video's piggy-bank increment flies to the piggy bank.
    /// </summary>
    public void OnRewardButtonClick()
    {
        ECPMRewardResponce? answer = responce;
        Close();
        if (answer == null) return;
        PlayerManager.Shared().TakeServerReward(answer);
        GameCanvasController.PostUpdateBalance(this);
        if (GameCanvasController.Current() is { } board)
        {
            var to = answer.reward_type == 1 ? board.GetHudCoinPos() : board.GetHudTokenPos();
            board.PlayFloatMoneyAnimation(answer.reward_type, to, false, () => GameTool.ShowChargeAnimation(false, true));
        }
    }
}
