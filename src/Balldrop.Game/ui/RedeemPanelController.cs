using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Balldrop.Engine;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// "panel_redeem", the cash-out screen: both balances and their worth in yuan, the account paid to, the cash
/// option and the token options with their tries left today, the bind prompt, and the payout request.
/// </summary>
public class RedeemPanelController : UIPanelBase
{
    public const string NoTriesTip = "您今日提现次数已用完，明天再来吧";
    public const string NoCashTip = "现金金额不足";
    public const string NoTokenTip = "金币数量不足";
    public const string NoAppTip = "你没有安装微信";
    public const string NotBoundName = "未绑定微信";
    public const string SubmittedText = "{0}元提现申请已提交，审核通过后将转入你的微信";
    public const string RuleText =
        "1. 提现前需先绑定微信账号，款项转入该账号。\n" +
        "2. 金币按 100000 金币 = 1 元兑换。\n" +
        "3. 每个档位每天可提现的次数见档位上方，\n    新人档位仅限一次。\n" +
        "4. 提交申请后立即扣除余额，审核通过后到账；\n    审核未通过时余额退回。\n" +
        "5. 提现进度请在提现记录中查看。";
    /// <summary>How long the payout button stays blocked after a tap, so a double tap asks once.</summary>
    public const float RedeemBlock = 1.2f;
    /// <summary>How long the bind button waits for the account step before it can be tapped again.</summary>
    public const float BindWait = 10f;

    public Image? mIcon;
    public Label? mName, mId, mToken, mCoin, mTokenOutput, mCoinOutput, mCoinOutputAmount;
    public Node? mCashSelect;
    public Button? mCashButton, mCashRuleBtn, mRedeem, mTransactions;
    public readonly List<Button> mTokenButtons = new();
    public Node? mTip, mSuccTip, mRuleTip;
    public Button? mLoginBtn, mCloseWeChatBtn, mCloseSuccBtn, mToHistoryBtn, mCloseRuleBtn;
    public Node? mLoginText, mLoading;
    public Label? mSuccText;
    public OnTriggerEvent? mbtnBack;
    public int selected;

    bool mWired;
    int mBindRound;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        mIcon = Node.Find("card/icon")?.GetComponent<Image>();
        mName = Node.Find("card/name")?.GetComponent<Label>();
        mId = Node.Find("card/id")?.GetComponent<Label>();
        mToken = Node.Find("token_box/token")?.GetComponent<Label>();
        mTokenOutput = Node.Find("token_box/token_output")?.GetComponent<Label>();
        mCoin = Node.Find("coin_box/coin")?.GetComponent<Label>();
        mCoinOutput = Node.Find("coin_box/coin_output")?.GetComponent<Label>();
        mCoinOutputAmount = Node.Find("btn_cash/amount")?.GetComponent<Label>();
        mCashSelect = Node.Find("btn_cash/image_select");
        mCashButton = Wire("btn_cash", OnClickCashButton);
        mCashRuleBtn = Wire("btn_rule", OnClickShowRule);
        mRedeem = Wire("btn_redeem", OnClickRedeem);
        mTransactions = Wire("btn_transactions", OnTransactions);
        for (int i = 0; i < RedeemSceneTool.TokenButtons; i++)
        {
            int index = i;
            if (Wire("btn_token_" + i, () => OnClickTokenButton(index)) is { } b) mTokenButtons.Add(b);
        }
        mTip = Node.FindChild("tip");
        mSuccTip = Node.FindChild("succ_tip");
        mRuleTip = Node.FindChild("rule_tip");
        mLoginBtn = Wire("btn_login", OnClickBindWeChat);
        mLoginText = Node.Find("tip/btn_login/login_text");
        mLoading = Node.Find("tip/btn_login/loading");
        mCloseWeChatBtn = Wire("btn_close_wechat", OnClickCloseWeChat);
        mSuccText = Node.Find("succ_tip/text")?.GetComponent<Label>();
        mCloseSuccBtn = Wire("btn_close_succ", OnClickCloseSucc);
        mToHistoryBtn = Wire("btn_to_history", OnTransactions);
        mCloseRuleBtn = Wire("btn_close_rule", OnClickCloseRule);
        mbtnBack = GetTrigger("btn_back");
        mbtnBack?.onPointerClick.Add(() => UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_REDEEM));
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_WeChatSuccess, NotificationExtension.MSGT_WeChatFailure, NotificationExtension.MSGT_UpdateBalance);
    }

    Button? Wire(string name, System.Action action)
    {
        GetTrigger(name)?.onPointerClick.Add(action);
        return GetTrigger(name)?.Node.GetComponent<Button>();
    }

    public bool IsOpen => Node.ActiveSelf;

    public override void OnOpenUI()
    {
        PlayerManager.Shared().SyncStateToServer(null);
        OnUpdateUI();
    }

    public void UpdateBalance()
    {
        if (IsOpen) OnUpdateUI();
    }

    static List<CashItem> TokenOptions() => ConfigManager.Shared().GetCashList(2);

    static int TriesOf(CashItem item) => PlayerManager.Shared().GetUserCashTimes(item.id ?? "");

    public void OnUpdateUI()
    {
        var player = PlayerManager.Shared();
        decimal token = player.GetPlayerToken(), coin = player.GetPlayerCoin();
        if (mToken != null) mToken.Text = MoneyText.Token(token);
        if (mCoin != null) mCoin.Text = coin.ToString(MoneyText.CashFormat, CultureInfo.InvariantCulture);
        if (mTokenOutput != null) mTokenOutput.Text = "约" + System.Math.Max(0.01m, GameTool.RedeemToken(token)).ToString(MoneyText.CashFormat, CultureInfo.InvariantCulture) + "元";
        if (mCoinOutput != null) mCoinOutput.Text = coin.ToString(MoneyText.CashFormat, CultureInfo.InvariantCulture) + "元";
        if (mId != null) mId.Text = "ID：" + player.GetUserID();
        var account = player.mLoginData?.wechat_info;
        if (player.IsBindWeChat())
        {
            if (mName != null) mName.Text = account!.nickname ?? "";
            if (!string.IsNullOrEmpty(account!.headimgurl))
                ImageLoadManager.Shared().SetUrlSprite(mIcon, account.headimgurl, SceneArtName.Avatar, SpriteCachingStratege.memoryDisk);
        }
        else if (mName != null)
        {
            mName.Text = NotBoundName;
        }
        mCashSelect?.SetActive(selected == -1);
        var cash = ConfigManager.Shared().GetCashList(1);
        // Without a cash option the cash button has no amount to show, and is left out.
        mCashButton?.Node.SetActive(cash.Count > 0);
        if (mCoinOutputAmount != null && cash.Count > 0) mCoinOutputAmount.Text = cash[0].out_amount + "元";
        var options = TokenOptions();
        for (int i = 0; i < mTokenButtons.Count; i++)
        {
            bool shown = i < options.Count;
            mTokenButtons[i].Node.SetActive(shown);
            if (shown) mTokenButtons[i].GetComponent<RedeemItemController>()?.SetContent(i == selected, options[i]);
        }
    }

    public void OnClickCashButton()
    {
        selected = -1;
        OnUpdateUI();
    }

    public void OnClickTokenButton(int index)
    {
        var options = TokenOptions();
        if (index >= 0 && index < options.Count)
        {
            int t = TriesOf(options[index]);
            if (t <= 0 && t != -1)
            {
                GameTool.ShowTip(NoTriesTip, 1.5f);
                return;
            }
        }
        selected = index;
        OnUpdateUI();
    }

    public void OnClickRedeem()
    {
        var player = PlayerManager.Shared();
        if (!player.IsBindWeChat())
        {
            mTip?.SetActive(true);
            return;
        }
        if (selected == -1)
        {
            GameTool.ShowTip(NoCashTip, 1.5f);
            return;
        }
        StartCoroutine(Block(mRedeem, RedeemBlock));
        var options = TokenOptions();
        if (selected < 0 || selected >= options.Count) return;
        var item = options[selected];
        if (!decimal.TryParse(item.in_amount, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal price) || price > player.GetPlayerToken())
        {
            GameTool.ShowTip(NoTokenTip, 1.5f);
            return;
        }
        int t = TriesOf(item);
        if (!(t > 0 || t == -1))
        {
            GameTool.ShowTip(NoTriesTip, 1.5f);
            return;
        }
        APIManager.Shared().SubmitCashChina(item.id ?? "")
            .AddSuccessedHandler(data =>
            {
                var answer = data == null ? null : GameTool.JsonToObject<RedeemResponce>(data.ToJsonString());
                if (answer?.new_user_cash != null && player.mLoginData != null) player.mLoginData.new_user_cash = answer.new_user_cash;
                OnUpdateUI();
                if (mSuccText != null) mSuccText.Text = string.Format(CultureInfo.InvariantCulture, SubmittedText, item.out_amount);
                mSuccTip?.SetActive(true);
                AdsManager.Shared().ShowIntersVideoWithADPos(AdPos.IntersRedeem);
            })
            .AddFailedHandler((_, body, message) => GameTool.ShowTip(!string.IsNullOrEmpty(message) ? message : body ?? "", 3f));
    }

    static IEnumerator Block(Button? button, float seconds)
    {
        if (button == null) yield break;
        button.Interactable = false;
        yield return new WaitForSecondsRealtime(seconds);
        button.Interactable = true;
    }

    public void OnTransactions()
    {
        mSuccTip?.SetActive(false);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REDEEM_HISTORY);
    }

    public void OnClickBindWeChat()
    {
        var native = NativeUtilManager.Shared();
        if (!native.IsWXAppInstalled())
        {
            GameTool.ShowTip(NoAppTip, 1.5f);
            return;
        }
        if (mLoginBtn != null) mLoginBtn.Interactable = false;
        mLoading?.SetActive(true);
        mLoginText?.SetActive(false);
        native.LoginWeChat();
        StartCoroutine(ResetBindLater(++mBindRound));
    }

    IEnumerator ResetBindLater(int round)
    {
        yield return new WaitForSeconds(BindWait);
        if (round == mBindRound) ResetBind();
    }

    void ResetBind()
    {
        mBindRound++;
        if (mLoginBtn != null) mLoginBtn.Interactable = true;
        mLoading?.SetActive(false);
        mLoginText?.SetActive(true);
    }

    public void OnClickCloseWeChat()
    {
        ResetBind();
        mTip?.SetActive(false);
    }

    public void WeChatFailure() => ResetBind();

    public void WeChatSuccess()
    {
        ResetBind();
        mTip?.SetActive(false);
        if (IsOpen) OnUpdateUI();
    }

    public override void OnApplicationPause(bool paused)
    {
        if (!paused) ResetBind();
    }

    public void OnClickShowRule() => mRuleTip?.SetActive(true);

    public void OnClickCloseSucc() => mSuccTip?.SetActive(false);

    public void OnClickCloseRule() => mRuleTip?.SetActive(false);
}
