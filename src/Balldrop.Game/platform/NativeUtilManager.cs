using System;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Engine;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// Wraps the host side for everything except ads: the device identifiers both backends want, time zone and
/// language for the login, analytics forwarding and the splash flag. It also hosts the request routines.
/// </summary>
public class NativeUtilManager : SingletonBase<NativeUtilManager>
{
    public const string ZeroId = "00000000-0000-0000-0000-000000000000";
    public const string UdidPrefix = "kv_cn_tzo";
    /// <summary>The ALID is asked for a moment after start, as the security service needs time to come up.</summary>
    public const float AlidDelay = 3f;

    public string? UDID;
    public string? AFID;
    public string? IMEI;
    public string? ANDROIDID;
    public string? MACADDRESS;
    public string? OAID;
    /// <summary>Source of the stored OAID: 0 none, 1 device-id service, 2 OAID SDK, 3 analytics SDK.</summary>
    public int OAID_TYPE;
    public string? IDFA;
    public string? DUID;
    public string? ALID;

    /// <summary>Runs when a better-ranked OAID has been stored, after its device report went out.</summary>
    public event Action<string>? OAIDChanged;

    static IAndroilHostTool Host => AndroilHostTool.Current;

    public override void SuperInit()
    {
        string device = Host is DesktopHostTool desktop ? desktop.InstallId : Environment.MachineName;
        UDID = UdidPrefix + device;
        AFID = UDID;
        IMEI = Host.GetIMEI();
        ANDROIDID = Host.GetAndroidId();
        MACADDRESS = Host.GetMacAddress();
        Host.GetOAID();
        // The desktop's advertising identifier is the installation's own id.
        IDFA = device;
        DebugLog.Log(">>>>>IDFA:" + IDFA);
        Host.GetDUID();
        StartCoroutine(AskAlidLater());
    }

    IEnumerator AskAlidLater()
    {
        yield return new WaitForSecondsRealtime(AlidDelay);
        Host.GetALID();
    }

    public string GetUDID() => string.IsNullOrEmpty(UDID) ? ZeroId : UDID;
    public string GetAFID() => string.IsNullOrEmpty(AFID) ? ZeroId : AFID;
    public string GetOAID() => string.IsNullOrEmpty(OAID) ? ZeroId : OAID;
    public string GetIDFA() => string.IsNullOrEmpty(IDFA) ? ZeroId : IDFA;
    public string GetANDROIDID() => ANDROIDID ?? "";
    public string GetIMEI() => IMEI ?? "";
    public string GetMACADDRESS() => MACADDRESS ?? "";
    public string GetDUID() => DUID ?? "";
    public string GetALID() => ALID ?? "";

    public string GetTimezone() => Host.GetTimeZone();
    public string GetLanguage() => Host.GetLanguage();
    public void SetIsHideSplash(bool hide) => Host.SetIsHideSplash(hide);
    public void SendRangersAppEvent(string name) => Host.SendRangersAppEvent(name);
    public void AddJPushTags(string json) { }
    public bool IsWXAppInstalled() => Host.IsWXAppInstalled();

    // ---- messaging-app binding -------------------------------------------------------------------

    public const string CancelTip = "您取消了绑定";
    public const string BindFailTip = "绑定失败";
    public const string BindSuccTip = "绑定成功";

    public void OnAndroidWeChatLoginFail(string code)
    {
        GameTool.ShowTip(code == "-2" ? CancelTip : BindFailTip, 1.5f);
        if (code != "-2") GameTool.ShowDebugTip("bind code " + code);
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_WeChatFailure);
    }

    public void OnAndroidWeChatLoginSucc(string code)
    {
        APIManager.Shared().LoginWeChat(code, OnBindAnswer)
            .AddFailedHandler((_, _, message) =>
            {
                GameTool.ShowTip(string.IsNullOrEmpty(message) ? BindFailTip : message, 1.5f);
                NotificationExtension.PostNotification(this, NotificationExtension.MSGT_WeChatFailure);
            });
    }

    /// <summary>
    /// The bind's answer: bound, the account goes into the login data; owned by another player, the switch
    /// dialog opens with that player.
    /// </summary>
    public void OnBindAnswer(WeChatBindResponse? answer)
    {
        if (answer == null)
        {
            GameTool.ShowTip(BindFailTip, 1.5f);
            NotificationExtension.PostNotification(this, NotificationExtension.MSGT_WeChatFailure);
            return;
        }
        if (answer.bind != 0)
        {
            GameTool.ShowTip(BindSuccTip, 1.5f);
            if (PlayerManager.Shared().mLoginData is { } login)
                login.wechat_info = new WeChatInfo { nickname = answer.info?.nickname, headimgurl = answer.info?.headimgurl };
            NotificationExtension.PostNotification(this, NotificationExtension.MSGT_WeChatSuccess);
            return;
        }
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_WECHAT_BIND);
        UIPanelManager.Instance.GetUIPanel<WeChatBindTipController>(UIPanelName.UI_PANEL_WECHAT_BIND)?.SetupWeChatInfo(answer.exist);
    }

    // Host callbacks, delivered by name.

    public void OnAndroidDidDUID(string duid)
    {
        DebugLog.Log(">>>>>DUID:" + duid);
        DUID = duid;
        APIManager.Shared().SendDUID(duid);
    }

    public void OnAndroidDidALID(string alid)
    {
        DebugLog.Log(">>>>>ALID:" + alid);
        ALID = alid;
        APIManager.Shared().SendALID(alid);
    }

    public void OnAndroidOAIDUpdaterDU(string oaid)
    {
        DebugLog.Log(">>>>>OAID DU:" + oaid);
        SetOAID(oaid, 1);
    }

    public void OnAndroidOAIDUpdaterSDK(string json)
    {
        DebugLog.Log(">>>>>OAID YDLM:" + json);
        JsonNode? data = GameTool.IsJson(json) ? JsonNode.Parse(json) : null;
        SetOAID(JsonTool.GetString(data, "OAID", "") ?? "", 2);
    }

    public void OnAndroidOAIDUpdaterRangers(string oaid)
    {
        DebugLog.Log(">>>>>OAID Rangers:" + oaid);
        SetOAID(oaid, 3);
    }

    /// <summary>Keeps the best-ranked OAID: the device-id service outranks the SDK, which outranks analytics.</summary>
    public void SetOAID(string id, int type)
    {
        if (string.IsNullOrEmpty(id) || id == ZeroId)
        {
            DebugLog.Log(">>>>>获得的OAID是空: " + id);
            return;
        }
        if (id == OAID)
        {
            DebugLog.Log(">>>>>已经获得了OAID: " + id);
            return;
        }
        if (OAID_TYPE != 0 && OAID_TYPE < type) return;
        OAID = id;
        OAID_TYPE = type;
        NetworkManager.Shared().SendDeviceInfo();
        OAIDChanged?.Invoke(id);
    }

    /// <summary>Opens an address from the server in the system browser; only plain web addresses are opened.</summary>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            DebugLog.LogWarning(">>>>>打开链接失败: " + url);
            return false;
        }
        return OpenExternal(uri);
    }

    public const string ContactSubject = "联系我们";
    public const string ContactTitle = "联系我们";
    public const string OpenAppFirstToast = "请先打开微信，再返回游戏内进行绑定";

    /// <summary>
    /// Hands an absolute address to the desktop (the browser, the mail program); false when nothing took it. Tests put
    /// their own here to see what would be opened.
    /// </summary>
    public Func<Uri, bool> OpenExternal = StartHandler;

    /// <summary>Asks the host to open the messaging app's authorisation; a refusal is told in a toast.</summary>
    public bool LoginWeChat()
    {
        if (Host.LoginWeChat()) return true;
        GameTool.ShowTip(OpenAppFirstToast, 1.5f);
        return false;
    }

    /// <summary>
    /// A support address as the configuration gives it, when it is a plain address (letters, digits and ". _ % + -"
    /// before one "@", a dotted host name after it) that a mail link cannot turn into anything else; else null.
    /// </summary>
    public static string? PlainMailAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 254) return null;
        int at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1) return null;
        foreach (char c in address.AsSpan(0, at))
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or '%' or '+' or '-')) return null;
        }
        string[] labels = address[(at + 1)..].Split('.');
        if (labels.Length < 2 || address[0] is '-' or '.') return null;
        foreach (string label in labels)
        {
            if (label.Length == 0 || label[0] == '-' || label[^1] == '-') return null;
            foreach (char c in label)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c != '-') return null;
            }
        }
        return address;
    }

    /// <summary>The mail link of the contact mail: the support address, the subject and the body with the player's facts.</summary>
    public static Uri ContactMailUri(string address, string? userId, string deviceName, string os, string version)
    {
        string body = "--------------------------------\nID: " + userId + "\n机型: " + deviceName + " (" + os + ")\n版本: " + version
            + "\n--------------------------------\n请输入您的问题：";
        return new Uri(string.Format(CultureInfo.InvariantCulture, "mailto:{0}?subject={1}&body={2}", address,
            Uri.EscapeDataString(ContactSubject), Uri.EscapeDataString(body)));
    }

    /// <summary>
    /// Opens the contact mail in the desktop's mail program; without one (or with an unusable support address) the
    /// address is shown in a dialog instead, so the player can still write.
    /// </summary>
    public void OnContactUS()
    {
        string configured = ConstantsTool.Settings.ContactMail;
        string? address = PlainMailAddress(configured);
        if (address == null)
        {
            DebugLog.LogWarning(">>>>>客服邮箱不可用");
            TipsController.ShowContent(ContactTitle, "客服邮箱暂不可用，请稍后再试", "确定", false, null, true);
            return;
        }
        var device = APIManager.Shared().deviceInfo;
        Uri mail = ContactMailUri(address, PlayerManager.Shared().GetUserID(), JsonTool.GetString(device, "name", ""),
            JsonTool.GetString(device, "os", ""), GameStartTool.GetAppVersion());
        if (OpenExternal(mail)) return;
        TipsController.ShowContent(ContactTitle, "请发送邮件至\n" + address, "确定", false, null, true);
    }

    // A mail link opens only where the desktop names a mail program for it; a browser link always has a handler.
    static bool StartHandler(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeMailto && OperatingSystem.IsLinux() && !HasMailHandler()) return false;
        try
        {
            var info = new ProcessStartInfo(OperatingSystem.IsWindows() ? uri.AbsoluteUri : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = OperatingSystem.IsWindows(),
            };
            if (!OperatingSystem.IsWindows()) info.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(info)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            DebugLog.LogWarning(">>>>>打开链接失败: " + e.Message);
            return false;
        }
    }

    static bool HasMailHandler()
    {
        try
        {
            var info = new ProcessStartInfo("xdg-mime") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string arg in (string[])["query", "default", "x-scheme-handler/mailto"]) info.ArgumentList.Add(arg);
            using var query = Process.Start(info);
            if (query == null) return false;
            // A moment at most: the question is asked on a button press.
            string answer = query.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(1)).GetAwaiter().GetResult();
            return answer.Trim().Length > 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or TimeoutException)
        {
            return false;
        }
    }
}
