using System;
using System.Globalization;
using System.Numerics;
using Balldrop.Engine;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// "panel_reward_tip", the one dialog of every server-paid reward: an "ecpm/reward" answer, the key lottery's
/// winnings and the piggy-bank claim. It shows the amount and the balance after it, asks for the interstitial that
/// follows a reward, and on confirm takes the server's balances and game state over and flies the reward to its
/// HUD counter. Closing it takes them over too, without the flight: what the server paid is never left behind.
/// </summary>
public class RewardTipController : UIPanelBase
{
    public const int TypeReward = 0, TypeLottery = 1, TypeClaim = 2;
    public const string OkButton = "btn_ok";
    public const string CloseButton = "btn_close";

    public Image? icon, icon_current;
    public Label? text, text_current, desc_current;
    public Node? current;
    /// <summary>Where the reward flies, in the board's space; zero flies it to its HUD counter.</summary>
    public Vector2 to;
    public bool show_ani;
    public Action? action;
    public ECPMRewardResponce? Responce;
    public BalanceData? Balance;
    public ChargeInfo? Charge;
    public int type;

    /// <summary>The reward's amount fonts: cash in gold, everything else in orange.</summary>
    public static readonly Color coin = new(0.95f, 0.6f, 0.05f);
    public static readonly Color chip = new(0.9f, 0.4f, 0.1f);

    bool mWired;
    bool mPending;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        icon ??= Node.Find("icon")?.GetComponent<Image>();
        text ??= Node.Find("text")?.GetComponent<Label>();
        current ??= Node.Find("current");
        icon_current ??= Node.Find("current/icon")?.GetComponent<Image>();
        text_current ??= Node.Find("current/text")?.GetComponent<Label>();
        desc_current ??= Node.Find("current/desc")?.GetComponent<Label>();
        GetTrigger(OkButton)?.onPointerClick.Add(OnButtonClick);
        GetTrigger(CloseButton)?.onPointerClick.Add(OnClose);
    }

    public bool IsOpen => Node.ActiveSelf;

    /// <summary>The open dialog's amount as shown.</summary>
    public string AmountText => text?.Text ?? "";

    /// <summary>The balance line as shown: its caption and the balance, empty when it is hidden.</summary>
    public string CurrentText => current is { ActiveSelf: true } ? (desc_current?.Text ?? "") + " " + (text_current?.Text ?? "") : "";

    /// <summary>Shows an "ecpm/reward" answer; <paramref name="adpos"/> names the interstitial that follows, when there is one.</summary>
    public void ShowContent(ECPMRewardResponce responce, Vector2 to, string? adpos, bool show_ani, Action? action)
    {
        type = TypeReward;
        this.to = to;
        this.action = action;
        this.show_ani = show_ani;
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REWARD);
        Responce = responce;
        Balance = null;
        Charge = null;
        mPending = true;
        var player = PlayerManager.Shared();
        if (responce.sign_info != null && player.mLoginData != null) player.mLoginData.sign_info = responce.sign_info;
        SetIcons(IconOf(responce.reward_type));
        SetAmount(AmountOf(responce), responce.reward_type == 1 ? coin : chip);
        switch (responce.reward_type)
        {
            case 2:
                decimal after = responce.GetToken(player.GetPlayerToken());
                SetCurrent("当前金币", responce.GetTokenString(player.GetPlayerToken()) + MoneyText.TokenWorth(after));
                break;
            case 1:
                SetCurrent("当前现金", responce.GetCoinString(player.GetPlayerCoin()));
                break;
            default:
                current?.SetActive(false);
                break;
        }
        if (!string.IsNullOrEmpty(adpos)) AdsManager.Shared().ShowIntersVideoWithADPos(adpos);
    }

    /// <summary>Shows the piggy-bank claim: the tokens it paid and the token balance after it.</summary>
    public void ShowChargeReward(decimal money, BalanceData? balance, ChargeInfo? info, Action? action)
    {
        type = TypeClaim;
        Responce = null;
        Balance = balance;
        Charge = info;
        this.action = action;
        mPending = true;
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REWARD);
        SetIcons("com_token_l");
        SetAmount(MoneyText.Token(money), chip);
        decimal chips = balance != null && PlayerManager.TryParseMoney(balance.chips, out decimal c) ? c : PlayerManager.Shared().GetPlayerToken() + money;
        SetCurrent("当前金币", MoneyText.Token(chips));
    }

    /// <summary>Shows the key lottery's winnings, which went into the piggy bank, and the bank after them.</summary>
    public void ShowCharge(decimal amount, Action? action)
    {
        type = TypeLottery;
        Responce = null;
        Balance = null;
        Charge = null;
        this.action = action;
        mPending = false;
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REWARD);
        SetIcons("com_dollar_l");
        SetAmount(BankText(amount), coin);
        SetCurrent("当前存钱", BankText(PlayerManager.Shared().GetPlayerCharge() + amount));
    }

    /// <summary>
    /// A piggy-bank amount as it reads: yuan with the cents it holds, down to a tenth of a cent, since one key
    /// draw or one video adds less than a cent.
    /// </summary>
    public static string BankText(decimal yuan)
    {
        decimal tenth = decimal.Round(yuan, 3, MidpointRounding.ToEven);
        return decimal.Round(tenth, 2) == tenth ? MoneyText.Cash(tenth) : MoneyText.CashSign + tenth.ToString("0.000", CultureInfo.InvariantCulture);
    }

    static string IconOf(int rewardType) => rewardType switch
    {
        1 => "com_dollar_l",
        2 => "com_token_l",
        3 => "home_ball_20",
        _ => "",
    };

    /// <summary>The amount as it reads: cash with its sign and cents, tokens whole, balls and others plainly.</summary>
    public static string AmountOf(ECPMRewardResponce r) => r.reward_type switch
    {
        1 => MoneyText.Cash((decimal)r.reward_amount),
        2 => MoneyText.Token((decimal)r.reward_amount),
        _ => r.GetAmount(),
    };

    void SetIcons(string sprite)
    {
        if (icon != null) icon.SpriteName = sprite;
        if (icon_current != null) icon_current.SpriteName = sprite;
    }

    void SetAmount(string amount, Color font)
    {
        if (text == null) return;
        text.Text = "+" + amount;
        text.Color = font;
    }

    void SetCurrent(string caption, string balance)
    {
        current?.SetActive(true);
        if (desc_current != null) desc_current.Text = caption;
        if (text_current != null) text_current.Text = balance;
    }

    /// <summary>Confirm: takes the reward over, flies it to its counter when asked to, then runs the dialog's action.</summary>
    public void OnButtonClick()
    {
        var board = GameCanvasController.Current();
        int shown = type;
        Action? then = action;
        action = null;
        Take();
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_REWARD);
        if (board == null) return;
        switch (shown)
        {
            case TypeClaim:
                then?.Invoke();
                board.PlayFloatMoneyAnimation(2, board.GetHudTokenPos(), false, null);
                break;
            case TypeLottery:
                then?.Invoke();
                break;
            case TypeReward when show_ani && Responce != null:
                var target = to != Vector2.Zero ? to : Responce.reward_type == 1 ? board.GetHudCoinPos() : board.GetHudTokenPos();
                board.PlayFloatMoneyAnimation(Responce.reward_type, target, false, then);
                break;
            default:
                then?.Invoke();
                break;
        }
    }

    /// <summary>Close: the reward is taken over all the same, without the flight and without the action.</summary>
    public void OnClose()
    {
        action = null;
        Take();
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_REWARD);
    }

    // The server's answer replaces the client's state once, whichever way the dialog is left.
    void Take()
    {
        if (!mPending) return;
        mPending = false;
        var player = PlayerManager.Shared();
        if (type == TypeClaim)
        {
            player.SetCharge(Charge);
            player.SetBalance(Balance);
        }
        else if (type == TypeReward && Responce != null)
        {
            player.TakeServerReward(Responce);
        }
        GameCanvasController.PostUpdateBalance(this);
    }
}
