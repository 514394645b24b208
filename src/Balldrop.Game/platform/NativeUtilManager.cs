using System;
using System.Collections;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Balldrop.Engine;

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
}
