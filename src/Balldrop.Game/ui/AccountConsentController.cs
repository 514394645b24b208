using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// "panel_account_consent": the desktop's stand-in for the messaging app's authorisation screen. The player
/// names an account of the game server's account provider and its password; allowing asks the provider for a
/// one-time code, which goes on to the bind exactly as the app's code would. Refusing is the app's cancel.
/// A refused password keeps the step open with the provider's reason, so the player can try again.
/// </summary>
public class AccountConsentController : UIPanelBase
{
    /// <summary>The code the host reports when the player cancels the authorisation.</summary>
    public const string CancelCode = "-2";
    public const string EmptyTip = "请输入账号和密码";

    public TextField? account, password;
    public Label? error;
    public Button? allow;

    bool mWired;
    bool mAsking;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        account = Node.FindChild("account")?.GetComponent<TextField>();
        password = Node.FindChild("password")?.GetComponent<TextField>();
        if (account != null) account.Accepts = static c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '.' or '_' or '-';
        if (account != null) account.MaxLength = 32;
        if (password != null) password.MaxLength = 128;
        error = Node.FindChild("error")?.GetComponent<Label>();
        allow = Node.FindChild("btn_allow")?.GetComponent<Button>();
        GetTrigger("btn_allow")?.onPointerClick.Add(OnAllow);
        GetTrigger(BackKeyController.CloseButton)?.onPointerClick.Add(OnRefuse);
    }

    public override void OnOpenUI()
    {
        mAsking = false;
        if (account != null) account.Text = "";
        if (password != null) password.Text = "";
        if (error != null) error.Text = "";
        account?.Focus();
    }

    public void OnAllow()
    {
        if (mAsking) return;
        string name = account?.Text ?? "", secret = password?.Text ?? "";
        if (name.Length == 0 || secret.Length == 0)
        {
            if (error != null) error.Text = EmptyTip;
            return;
        }
        mAsking = true;
        if (error != null) error.Text = "";
        APIManager.Shared().AuthorizeAccount(name, secret, code =>
            {
                mAsking = false;
                if (password != null) password.Text = "";
                UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_ACCOUNT_CONSENT);
                if (code == null) NativeUtilManager.Shared().OnAndroidWeChatLoginFail("");
                else NativeUtilManager.Shared().OnAndroidWeChatLoginSucc(code);
            })
            .AddFailedHandler((_, _, message) =>
            {
                mAsking = false;
                if (error != null) error.Text = string.IsNullOrEmpty(message) ? NativeUtilManager.BindFailTip : message;
            });
    }

    public void OnRefuse()
    {
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_ACCOUNT_CONSENT);
        NativeUtilManager.Shared().OnAndroidWeChatLoginFail(CancelCode);
    }
}
