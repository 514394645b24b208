/*
 * Draws the sign-in calendar and turns a watched video into today's reward. Init wires the buttons
 * and the video notification once, and Refresh sets the buttons and day cells from the login data
 * each time the panel opens. A click only starts the video; the claim itself is requested in
 * OnRewardedVideoClosed, and its answer closes the panel and opens the reward dialog.
 */
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// "panel_ad_signin_tip": the seven-day sign-in calendar from "sign_info" and the configuration's sign-in table.
/// Today's sign-in is claimed with a rewarded video at "1009", paid by the server through "ecpm/reward" (type 3);
/// a day signed already only says so.
/// </summary>
public class ADSiginPanelController : UIPanelBase
{
    public const string SignedToast = "您已经领取了今日签到奖励";

    public Button? button_received;
    public Button? button_receive;
    /// <summary>
    /// Index 0 is day 1; a slot stays null when its node or component is missing, and Refresh skips
    /// it.
    /// </summary>
    public readonly SiginItemController?[] btn_list = new SiginItemController?[SignInRules.Days];
    public OnTriggerEvent? mbtnClose;
    bool mWired;

    public bool IsOpen => Node.ActiveSelf;

    public override void Init()
    {
        base.Init();
        // Init may run again, and a second pass would add the click listeners twice.
        if (mWired) return;
        mWired = true;
        button_receive ??= Node.Find("btn_receive")?.GetComponent<Button>();
        button_received ??= Node.Find("btn_received")?.GetComponent<Button>();
        for (int i = 0; i < btn_list.Length; i++) btn_list[i] ??= Node.Find("days/day_" + (i + 1))?.GetComponent<SiginItemController>();
        // Both buttons share one handler, which tells the two cases apart by IsSigned.
        button_receive?.OnClick.AddListener(OnSigninClick);
        button_received?.OnClick.AddListener(OnSigninClick);
        mbtnClose = GetTrigger("btn_close");
        mbtnClose?.onPointerClick.Add(OnClose);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnRewardedVideoClosed);
    }

    /// <summary>A cell's state for day index <paramref name="i"/> (0-6) with today's calendar day <paramref name="signDays"/>.</summary>
    public static int CellState(int i, int signDays, bool signedToday) =>
        i < signDays - 1 ? SiginItemController.Claimed
        : i == signDays - 1 ? (signedToday ? SiginItemController.Claimed : SiginItemController.Today)
        : SiginItemController.Future;

    public override void OnOpenUI() => Refresh();

    public void Refresh()
    {
        var player = PlayerManager.Shared();
        // This check has to come first, because sign_days is read below without null checks.
        if (!player.IsSiginDataSucc()) return;
        bool signed = player.IsSigned();
        button_receive?.Node.SetActive(!signed);
        button_received?.Node.SetActive(signed);
        int s = player.mLoginData!.sign_info!.sign_days;
        for (int i = 0; i < btn_list.Length; i++)
        {
            // The configuration counts days from 1. A day without a cell or an entry is left as it
            // was.
            if (btn_list[i] is not { } cell || ConfigManager.Shared().GetSignInItemWithDay(i + 1) is not { } entry) continue;
            // With sign_days 3 and today unsigned, cells 0 and 1 are claimed, cell 2 is today's
            // and 3 to 6 are future; once signed, cell 2 is claimed as well.
            cell.SetState(CellState(i, s, signed));
            if (cell.amount != null)
                cell.amount.Text = entry.type == RewardKind.Coin ? MoneyText.Cash((decimal)entry.amount) : MoneyText.Token((decimal)entry.amount);
        }
    }

    public void OnSigninClick()
    {
        if (PlayerManager.Shared().IsSigned())
        {
            GameTool.ShowTip(SignedToast, 1.5f);
            return;
        }
        if (button_receive != null) GameTool.PreventMultipleClicks(button_receive, 1.2f);
        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardSigin, AdPosDesc.RewardSigin);
    }

    public void OnRewardedVideoClosed(Notification notification)
    {
        // Other panels listen to the same notification, so the ad position must match, or a video
        // watched elsewhere would claim the sign-in.
        if (notification.data is not true || AdsManager.Shared().RewardAdPos != AdPos.RewardSigin || !IsOpen) return;
        ScreenRewardTool.Request(AdRewardRules.Sigin, 1, answer =>
        {
            // The panel is hidden directly rather than through OnClose, so a claim does not bring
            // up the ball guide.
            UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
            UIPanelManager.Instance.ShowRewardTips(answer, Vector2.Zero, AdPos.IntersSigin, true, () => GameTool.ShowChargeAnimation(false, true));
        });
    }

    public void OnClose()
    {
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        GameCanvasController.Current()?.ShowBallGuide();
    }
}
