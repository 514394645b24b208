using System.Globalization;
using Balldrop.Engine;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// "panel_wechat_tip": the account being bound already belongs to another player. Shows that player's avatar,
/// nickname and balances beside the current ones; confirming switches to that player by logging in again with
/// the authorization the server gave, cancelling keeps the current player.
/// </summary>
public class WeChatBindTipController : UIPanelBase
{
    public const string CancelTip = "您取消了绑定";

    public Image? icon;
    public Label? nameText, token1, coin1, token2, coin2;
    public string token = "";

    bool mWired;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        icon = Node.FindChild("icon")?.GetComponent<Image>();
        nameText = Node.FindChild("name")?.GetComponent<Label>();
        token1 = Node.Find("row1/token1")?.GetComponent<Label>();
        coin1 = Node.Find("row1/coin1")?.GetComponent<Label>();
        token2 = Node.Find("row2/token2")?.GetComponent<Label>();
        coin2 = Node.Find("row2/coin2")?.GetComponent<Label>();
        GetTrigger("btn_confirm")?.onPointerClick.Add(OnConfirm);
        GetTrigger("btn_cancle")?.onPointerClick.Add(OnCancel);
    }

    public void SetupWeChatInfo(ExistData? exist)
    {
        token = "";
        if (exist?.info != null)
        {
            token = exist.authorization ?? "";
            if (!string.IsNullOrEmpty(exist.info.headimgurl))
                ImageLoadManager.Shared().SetUrlSprite(icon, exist.info.headimgurl, SceneArtName.Avatar, SpriteCachingStratege.memoryDisk);
            if (nameText != null) nameText.Text = exist.info.nickname ?? "";
            if (token1 != null) token1.Text = MoneyText.Token(Parse(exist.balance?.chips));
            if (coin1 != null) coin1.Text = Parse(exist.balance?.money).ToString(MoneyText.CashFormat, CultureInfo.InvariantCulture);
        }
        var player = PlayerManager.Shared();
        if (token2 != null) token2.Text = MoneyText.Token(player.GetPlayerToken());
        if (coin2 != null) coin2.Text = player.GetPlayerCoin().ToString(MoneyText.CashFormat, CultureInfo.InvariantCulture);
    }

    static decimal Parse(string? text) =>
        decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal value) ? value : 0m;

    public void OnConfirm()
    {
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_WeChatSuccess);
        // Without an authorization there is no player to switch to: the dialog only closes.
        if (token.Length == 0)
        {
            UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_WECHAT_BIND);
            return;
        }
        PlayerData.SetAuth(token);
        LoginManager.Instance?.Restart();
    }

    public void OnCancel()
    {
        GameTool.ShowTip(CancelTip, 1.5f);
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_WeChatSuccess);
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_WECHAT_BIND);
    }
}
