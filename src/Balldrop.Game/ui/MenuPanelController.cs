using System.Collections;
using System.Globalization;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The menu "panel_menu": the account card (avatar, name, player id, version, the bind button), the balances with
/// the way to cash out, and the links to fruit redeem, settings and sign-in.
/// </summary>
public class MenuPanelController : UIPanelBase
{
    public const string NoSignInToast = "没有获取到签到数据";
    public const string GuestName = "游客";
    /// <summary>Seconds of game time after which a bind that never answered gives the button back.</summary>
    public const float BindWait = 20f;

    public Image? mIcon;
    public Label? mName;
    public Label? mId;
    public Label? mVersion;
    public Label? mToken;
    public Label? mCoin;
    public Button? mWeChat;
    public Node? mWeChatLogo;
    public Node? mWeChatLoad;
    public OnTriggerEvent? mbtnBack;

    bool mWired;
    Coroutine? mBindWait;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        mIcon = Node.Find("card/icon")?.GetComponent<Image>();
        mName = Node.Find("card/name")?.GetComponent<Label>();
        mId = Node.Find("card/id")?.GetComponent<Label>();
        mVersion = Node.Find("card/version")?.GetComponent<Label>();
        mToken = Node.Find("balance/token")?.GetComponent<Label>();
        mCoin = Node.Find("balance/coin")?.GetComponent<Label>();
        mWeChat = Node.Find("card/btn_wechat")?.GetComponent<Button>();
        mWeChatLogo = Node.Find("card/btn_wechat/logo");
        mWeChatLoad = Node.Find("card/btn_wechat/load");
        mWeChatLoad?.SetActive(false);
        mbtnBack = GetTrigger("btn_back");
        mbtnBack?.onPointerClick.Add(() => UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_MENU));
        Node.Find("list/button_theme")?.SetActive(false);
        Wire("list/button_fruit", () => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_FRUITS));
        Wire("list/button_setting", () => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_SETTING));
        Wire("list/button_signin", OnSignInClick);
        Wire("balance/button_redeem", () => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REDEEM));
        mWeChat?.OnClick.AddListener(OnWeChatClick);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_WeChatSuccess, NotificationExtension.MSGT_WeChatFailure,
            NotificationExtension.MSGT_UpdateBalance);
    }

    void Wire(string path, Action action) => Node.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(action);

    public bool IsOpen => Node.ActiveSelf;

    public override void OnOpenUI() => Refresh();

    public void UpdateBalance() => Refresh();

    public void WeChatSuccess()
    {
        RestoreBind();
        Refresh();
    }

    public void WeChatFailure() => RestoreBind();

    public override void OnApplicationPause(bool paused)
    {
        if (!paused) RestoreBind();
    }

    public void Refresh()
    {
        var player = PlayerManager.Shared();
        if (mVersion != null) mVersion.Text = "当前版本：" + GameStartTool.GetAppVersion();
        if (mToken != null) mToken.Text = player.GetPlayerToken().ToString("###,###.0", CultureInfo.InvariantCulture);
        if (mCoin != null) mCoin.Text = player.GetPlayerCoin().ToString("0.00", CultureInfo.InvariantCulture);
        if (mId != null) mId.Text = "ID：" + player.mPlayerData.mUserID;
        mWeChat?.Node.SetActive(!player.IsBindWeChat());
        var info = player.mLoginData?.wechat_info;
        if (mName != null) mName.Text = string.IsNullOrEmpty(info?.nickname) ? GuestName : info.nickname;
        if (!string.IsNullOrEmpty(info?.headimgurl))
            ImageLoadManager.Shared().SetUrlSprite(mIcon, info.headimgurl, SceneArtName.Avatar, SpriteCachingStratege.memoryDisk);
    }

    public void OnSignInClick()
    {
        if (PlayerManager.Shared().IsSiginDataSucc()) UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        else GameTool.ShowTip(NoSignInToast, 1.5f);
    }

    public void OnWeChatClick()
    {
        var native = NativeUtilManager.Shared();
        if (!native.IsWXAppInstalled())
        {
            GameTool.ShowTip(RedeemPanelController.NoAppTip, 1.5f);
            return;
        }
        mWeChatLogo?.SetActive(false);
        mWeChatLoad?.SetActive(true);
        if (mWeChat != null) mWeChat.Interactable = false;
        native.LoginWeChat();
        if (mBindWait != null) StopCoroutine(mBindWait);
        mBindWait = StartCoroutine(WaitForBind());
    }

    // On the game clock, which stands still while a pausing panel is open.
    IEnumerator WaitForBind()
    {
        yield return new WaitForSeconds(BindWait);
        mBindWait = null;
        RestoreBind();
    }

    /// <summary>The bind button as it was before a bind started: enabled, its logo shown, no spinner.</summary>
    public void RestoreBind()
    {
        if (mWeChat != null) mWeChat.Interactable = true;
        mWeChatLogo?.SetActive(true);
        mWeChatLoad?.SetActive(false);
    }
}
