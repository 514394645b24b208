/*
 * Drives the piggy-bank dialog. Opening it syncs the player's state and calls RefreshUI, which
 * sets the button, texts and close button from the player's claim flag. A claim goes to the
 * server, and its answer is handed to the reward dialog together with OnCloseClick, so this dialog
 * closes through that callback. The key lottery calls RefreshUI when it closes, because its
 * winnings change what is shown here.
 */
using Balldrop.Engine;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// The piggy-bank dialog "panel_charge_tip": the bank, the lottery chances (keys), and the claim that empties the
/// bank into the tokens through "money_box/claim" when the server says it may be claimed today. A claimable bank
/// must be claimed: the dialog then has no close button. The lottery button opens the key lottery.
/// </summary>
public class ChargeTipController : UIPanelBase
{
    public const string ClaimNow = "立即领取";
    public const string ClaimTomorrow = "明日可领";
    public const string ClaimFailedToast = "领取失败，请稍后重试";

    public Button? btn;
    public Image? btn_image;
    public Node? desc;
    public Label? btn_txt, changes, values;
    public Node? close;

    bool mWired;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        // Keeps a repeated Init from adding the click handlers and the observer a second time.
        mWired = true;
        btn ??= Node.Find("img_content/Button")?.GetComponent<Button>();
        // The picture sits on the button's own node, so this lookup has to follow the button's.
        btn_image ??= btn?.Node.GetComponent<Image>();
        desc ??= Node.Find("img_content/Button/Desc");
        btn_txt ??= Node.Find("img_content/Button/Text")?.GetComponent<Label>();
        changes ??= Node.Find("bottom/Changes")?.GetComponent<Label>();
        values ??= Node.Find("img_content/Img_value/Text")?.GetComponent<Label>();
        close ??= Node.Find("btn_close");
        GetTrigger("Button")?.onPointerClick.Add(OnClaimClick);
        GetTrigger("btn_lottery")?.onPointerClick.Add(OnLotteryClick);
        GetTrigger("btn_close")?.onPointerClick.Add(OnCloseClick);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_UpdateCharge);
    }

    public bool IsOpen => Node.ActiveSelf;

    public override void OnOpenUI()
    {
        PlayerManager.Shared().SyncStateToServer(null);
        RefreshUI();
    }

    public void RefreshUI()
    {
        UpdateCharge();
        // One flag drives the whole state: if claimable, the button is yellow and active, and both
        // the hint and the close button are hidden; otherwise the reverse.
        bool claimable = PlayerManager.Shared().mCanClaimCharge;
        if (btn != null) btn.Interactable = claimable;
        if (btn_txt != null) btn_txt.Text = claimable ? ClaimNow : ClaimTomorrow;
        if (btn_image != null) btn_image.SpriteName = claimable ? "com_btn_yellow" : "com_btn_gray";
        desc?.SetActive(!claimable);
        close?.SetActive(!claimable);
    }

    public void UpdateCharge()
    {
        var player = PlayerManager.Shared();
        // Uses the same formatter as the lottery's bubble, so both show the bank alike.
        if (values != null) values.Text = RewardTipController.BankText(player.GetPlayerCharge());
        if (changes != null) changes.Text = "抽奖机会：" + player.GetPlayerKey();
    }

    /// <summary>
    /// This dialog is not hidden here; it is still there to be refreshed when the lottery closes.
    /// </summary>
    public void OnLotteryClick() => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_CHARGE_SPIN);

    /// <summary>Claims the bank; the reward dialog shows the tokens and closes this dialog when it is collected.</summary>
    public void OnClaimClick()
    {
        // Checks the player's flag itself, so a call that does not depend on the button's state
        // sends no request either.
        if (!PlayerManager.Shared().mCanClaimCharge) return;
        UIPanelManager.Instance.ShowLoadUI();
        var request = APIManager.Shared().GetBoxReward();
        request.AddSuccessedHandler(data =>
        {
            UIPanelManager.Instance.HideLoadUI();
            var answer = data == null ? null : GameTool.JsonToObject<ChargeRewardResponce>(data.ToJsonString());
            // An answer that cannot be read ends here with the dialog unchanged, so the claim can
            // be tried again.
            if (answer == null) return;
            // Nothing is credited in this method: the new balance and bank state travel with the
            // call to the reward dialog.
            UIPanelManager.Instance.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD)
                ?.ShowChargeReward((decimal)answer.total_money, answer.balance, answer.money_box_info, OnCloseClick);
        });
        request.AddFailedHandler((code, content, msg) =>
        {
            UIPanelManager.Instance.HideLoadUI();
            // A message from the server is preferred and stays longer, 3 s against 1.5 s.
            GameTool.ShowTip(string.IsNullOrEmpty(msg) ? ClaimFailedToast : msg, string.IsNullOrEmpty(msg) ? 1.5f : 3f);
        });
    }

    public void OnCloseClick()
    {
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_CHARGE);
        // Sent after hiding, both for a tap on the close button and for the callback after a
        // claim.
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_HideChargeUI);
    }
}
