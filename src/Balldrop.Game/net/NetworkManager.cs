using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Net;
using System.Text;
using Balldrop.Engine;
using Balldrop.Protocol;

namespace Balldrop.Game;

/// <summary>
/// Reports to the reporting backend: the login and device reports of a run and one report per ad impression
/// closed or clicked. Each is a form signed with the deployment's application key and secret, carrying a fresh
/// nonce (the backend takes each form once) and the MAC of its exact body in a header; nothing waits for the
/// answers, which are only logged.
/// </summary>
public class NetworkManager : SingletonBase<NetworkManager>
{
    public const string SendOAIDKey = "SendOAID";
    public const string AppKeyField = "app_key";
    public const string SignatureField = "signature";
    public const string FormContentType = "application/x-www-form-urlencoded";
    public const string NoneSource = "NONE";

    /// <summary>A transfer that never answers would keep the quit waiting; the backend answers at once or not at all.</summary>
    static readonly TimeSpan TransferLimit = TimeSpan.FromSeconds(60);

    public string baseURL = "";
    public string mVersion = "";
    public string signature = "";
    public List<KeyValuePair<string, string>> dic_forms = new List<KeyValuePair<string, string>>();
    /// <summary>The device report was answered in this run.</summary>
    public bool isSendDeviceInfo;

    public override void SuperInit()
    {
        baseURL = ConstantsTool.GeneralBaseUrl();
        mVersion = ConstantsTool.GeneralVersion();
    }

    static string AppKey => ConstantsTool.Settings.ReportAppKey;

    static string Secret => ConstantsTool.Settings.ReportSecret;

    static string UserId => PlayerManager.Shared().mPlayerData.mUserID ?? "";

    static string Timestamp => GameTool.GetTimestamp().ToString(CultureInfo.InvariantCulture);

    public void SendLogin()
    {
        NativeUtilManager native = NativeUtilManager.Shared();
        dic_forms.Clear();
        Add("af_id", native.GetUDID());
        Add("user_id", UserId);
        Add("bundle_id", GameTool.GetBundleId());
        Add("idfa", native.GetUDID());
        Add("udid", native.GetUDID());
        Add("oaid", native.GetOAID());
        Add("version", mVersion);
        Add("timestamp", Timestamp);
        Post("api/login", reply => DebugLog.Log(">>>>>登录通用后台返回: " + reply));
    }

    public void SendDeviceInfo()
    {
        NativeUtilManager native = NativeUtilManager.Shared();
        string oaid = native.GetOAID();
        if (isSendDeviceInfo && DataManager.GetString(SendOAIDKey, null) == oaid)
        {
            DebugLog.Log(">>>>>已完成本次登录的设备信息上传");
            return;
        }
        if (string.IsNullOrEmpty(PlayerManager.Shared().mPlayerData.mUserID))
        {
            DebugLog.Log(">>>>>没有完成登录，暂不上传设备信息");
            return;
        }
        dic_forms.Clear();
        Add("af_id", native.GetUDID());
        Add("user_id", UserId);
        Add("bundle_id", GameTool.GetBundleId());
        Add("android_id", native.GetANDROIDID());
        Add("mac", native.GetMACADDRESS());
        Add("udid", native.GetUDID());
        Add("idfa", native.GetIDFA());
        Add("imei", native.GetIMEI());
        Add("oaid", oaid);
        Add("version", mVersion);
        Add("timestamp", Timestamp);
        DataManager.SetString(SendOAIDKey, oaid);
        Post("api/device", reply =>
        {
            DebugLog.Log(">>>>>上传设备信息返回: " + reply);
            isSendDeviceInfo = true;
        });
    }

    /// <summary>The value of an ad impression that closed (rewarded video, interstitial or splash).</summary>
    public void SendWorth(string? networkId, string? adSource, decimal revenue, string type) =>
        SendAdReport("api/ad_worth", networkId, adSource, revenue, type);

    /// <summary>The value of an ad impression that was clicked.</summary>
    public void SendAdClick(string? networkId, string? adSource, decimal revenue, string type) =>
        SendAdReport("api/ad_click", networkId, adSource, revenue, type);

    /// <summary>One funnel event; the desktop's analytics (the phone's host has its own service).</summary>
    public void SendEvent(string name)
    {
        dic_forms.Clear();
        Add("af_id", NativeUtilManager.Shared().GetUDID());
        Add("user_id", UserId);
        Add("bundle_id", GameTool.GetBundleId());
        Add("event", name);
        Add("timestamp", Timestamp);
        Post("api/event", reply => DebugLog.Log(">>>>>上报事件返回: " + reply));
    }

    void SendAdReport(string path, string? networkId, string? adSource, decimal revenue, string type)
    {
        dic_forms.Clear();
        Add("af_id", NativeUtilManager.Shared().GetUDID());
        Add("network_id", string.IsNullOrEmpty(networkId) ? NoneSource : networkId);
        Add("ad_source", string.IsNullOrEmpty(adSource) ? NoneSource : adSource);
        Add("bundle_id", GameTool.GetBundleId());
        Add("timestamp", Timestamp);
        Add("revenue", revenue.ToString(CultureInfo.InvariantCulture));
        Add("type", type);
        Add("user_id", UserId);
        Post(path, reply => DebugLog.Log(">>>>>回传广告价值返回: " + reply));
    }

    void Add(string name, string value) => dic_forms.Add(new KeyValuePair<string, string>(name, value));

    void Post(string path, Action<string> callback)
    {
        Add(ReportSigner.NonceName, ReportSigner.NewNonce());
        string url = baseURL + path;
        CreateSignature(url);
        SendRequest(url, callback, CreatWWWForm());
    }

    /// <summary>
    /// Sorts the fields by name and signs them: name=URL-encoded value joined with "&amp;", the application key
    /// last, lower-cased, the secret appended, MD5 in upper case.
    /// </summary>
    public string CreateSignature(string url)
    {
        dic_forms.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var entries = new StringBuilder();
        foreach (KeyValuePair<string, string> field in dic_forms)
            entries.Append(field.Key).Append('=').Append(WebUtility.UrlEncode(field.Value)).Append('&');
        entries.Append(AppKeyField).Append('=').Append(AppKey);
        string signed = entries.ToString();
        DebugLog.Log(">>>>>通用后台请求: " + url + " forms: " + signed);
        signature = GameTool.EncryptString(signed.ToLowerInvariant() + Secret).ToUpperInvariant();
        return signature;
    }

    /// <summary>The form body: the fields in their sorted order with their raw values, then the key and the signature.</summary>
    public string CreatWWWForm()
    {
        var form = new StringBuilder();
        foreach (KeyValuePair<string, string> field in dic_forms) AppendField(form, field.Key, field.Value);
        AppendField(form, AppKeyField, AppKey);
        AppendField(form, SignatureField, signature);
        return form.ToString();
    }

    static void AppendField(StringBuilder form, string name, string value)
    {
        if (form.Length > 0) form.Append('&');
        form.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value));
    }

    /// <summary>Posts the form (a plain GET without one); the callback gets the error text or the reply body.</summary>
    public void SendRequest(string url, Action<string> callback, string? form)
    {
        var transfer = new HttpTransfer(form == null ? "GET" : "POST", url) { Timeout = TransferLimit };
        if (form != null)
        {
            transfer.ContentType = FormContentType;
            transfer.Body = form;
            transfer.SetHeader(ReportSigner.BodyMacHeader, ReportSigner.BodyMac(Encoding.UTF8.GetBytes(form), Secret));
        }
        StartCoroutine(Transfer(transfer, callback));
    }

    IEnumerator Transfer(HttpTransfer transfer, Action<string> callback)
    {
        Scene.Http.Send(transfer);
        yield return transfer;
        if (transfer.IsNetworkError || transfer.IsHttpError)
            callback(transfer.Error ?? "HTTP " + transfer.StatusCode.ToString(CultureInfo.InvariantCulture));
        else
            callback(transfer.ResponseText ?? "");
    }
}
