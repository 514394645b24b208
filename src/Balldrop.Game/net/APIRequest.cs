using System;
using System.Collections;
using System.Collections.Generic;
using System.Text;
using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Protocol;

namespace Balldrop.Game;

/// <summary>
/// One signed call to the game server: parameters, signature, GET query or JSON body, retries,
/// and one completion handler that receives the raw outcome on the main loop.
/// </summary>
public class APIRequest
{
    /// <summary>The request-signing key shared with the server (a deployment setting).</summary>
    public static string AuthKey = "";

    public HttpTransfer? request;
    public string url;
    public string method;
    public JsonObject forms = new JsonObject();
    public bool useAuth = true;
    public int retryRemain = 3;
    public Action<long, string?, APIRequest>? handler;
    public readonly List<Action<JsonNode?>> successedHandler = new List<Action<JsonNode?>>();
    public readonly List<Action<long, string?, string?>> failedHandler = new List<Action<long, string?, string?>>();
    public readonly List<Action<object?>> successedHandlerObject = new List<Action<object?>>();
    public Coroutine? requestRoutine;

    /// <summary>The path relative to the base address, as given (for logs and the classifier).</summary>
    public readonly string path;

    // Built by BuildParams: the address and body actually sent.
    string mSendUrl = "";
    string? mBody;
    string? mAuthHeader;
    // Why the last transfer failed; its retry (refused before login) reports a text of its own instead.
    string? mTransportError;

    public APIRequest(string url, string method, Action<long, string?, APIRequest>? handler)
    {
        path = url;
        this.url = url.StartsWith("http", StringComparison.Ordinal) ? url : ConstantsTool.ServerURL() + url;
        this.method = method;
        this.handler = handler;
    }

    public APIRequest AddParam(string name, string? value)
    {
        forms[name] = value ?? "";
        return this;
    }

    public APIRequest AddParam(string name, int value) => AddParam(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public APIRequest SetUseAuth(bool use) { useAuth = use; return this; }
    public APIRequest SetRetryTime(int retry) { retryRemain = retry; return this; }
    public APIRequest AddSuccessedHandler(Action<JsonNode?> cb) { successedHandler.Add(cb); return this; }
    public APIRequest AddFailedHandler(Action<long, string?, string?> cb) { failedHandler.Add(cb); return this; }
    public APIRequest AddSuccessedHandlerObject(Action<object?> cb) { successedHandlerObject.Add(cb); return this; }

    public bool IsPost => !string.Equals(method, "get", StringComparison.OrdinalIgnoreCase);

    /// <summary>The address the last signing produced (GET: with the query).</summary>
    public string SendUrl => mSendUrl;
    /// <summary>The JSON body the last signing produced (POST only).</summary>
    public string? Body => mBody;
    /// <summary>The "authorization" header the last signing set, or null.</summary>
    public string? AuthorizationHeader => mAuthHeader;

    public APIRequest Send(int timeout, bool login)
    {
        if (login && !APIManager.Shared().GetLoginSuccess())
        {
            handler?.Invoke(1003, "没有完成登录", this);
            return this;
        }
        BuildParams();
        request = new HttpTransfer(IsPost ? "POST" : "GET", mSendUrl)
        {
            Timeout = TimeSpan.FromSeconds(timeout),
        };
        if (mAuthHeader != null) request.SetHeader("authorization", mAuthHeader);
        if (IsPost)
        {
            request.ContentType = "application/json";
            request.Body = mBody;
        }
        requestRoutine = NativeUtilManager.Shared().StartCoroutine(Request(timeout));
        return this;
    }

    /// <summary>Sorts and signs the parameters and builds the address and body to send.</summary>
    public void BuildParams() => BuildParams(useAuth ? PlayerData.GetAuth() : null);

    /// <summary>Signs with the given login token (null or empty: none) and builds the address and body.</summary>
    public void BuildParams(string? token)
    {
        forms.Remove("signature");
        var values = new List<KeyValuePair<string, string>>(forms.Count);
        foreach (var kv in forms) values.Add(new KeyValuePair<string, string>(kv.Key, kv.Value?.GetValue<string>() ?? ""));
        if (string.IsNullOrEmpty(token)) token = null;
        mAuthHeader = token;
        string signature = RequestSigner.Sign(values, AuthKey, token);
        string paramString = RequestSigner.ParameterString(values);
        Debuger.Log(">>>>>发出请求:" + url + "?" + paramString);
        forms["signature"] = signature;
        if (IsPost)
        {
            mSendUrl = url;
            mBody = forms.ToJsonString();
        }
        else
        {
            var query = new StringBuilder(url).Append('?');
            if (paramString.Length > 0) query.Append(paramString).Append('&');
            query.Append("signature=").Append(signature);
            mSendUrl = query.ToString();
            mBody = null;
        }
    }

    IEnumerator Request(int timeout)
    {
        HttpTransfer transfer = request!;
        NativeUtilManager.Shared().Scene.Http.Send(transfer);
        yield return transfer;
        if (IsFailured(transfer))
        {
            mTransportError = transfer.Error;
            if (retryRemain >= 1)
            {
                Debuger.Log(">>>>>[APIRequest]开始重试请求: " + url);
                request = null;
                retryRemain--;
                Send(timeout, true);
                yield break;
            }
            request = null;
            handler?.Invoke(transfer.StatusCode, transfer.Error, this);
            yield break;
        }
        request = null;
        handler?.Invoke(transfer.StatusCode, transfer.ResponseText, this);
    }

    public bool IsFailured() => request != null && IsFailured(request);

    static bool IsFailured(HttpTransfer t) =>
        t.IsHttpError || t.IsNetworkError || t.StatusCode == 0 || string.IsNullOrEmpty(t.ResponseText);

    public void ExecSuccessHandler(JsonNode? data)
    {
        foreach (var cb in successedHandler) cb(data);
    }

    public void ExecSuccessHandlerObject(object? obj)
    {
        foreach (var cb in successedHandlerObject) cb(obj);
    }

    public void ExecFailedHandler(long code, string? content, string? msg)
    {
        string reason = !string.IsNullOrEmpty(msg) ? msg : !string.IsNullOrEmpty(mTransportError) ? mTransportError : content ?? "";
        APIManager.Shared().LastFailure = new RequestFailure(path, code, reason);
        foreach (var cb in failedHandler) cb(code, content, msg);
    }

    /// <summary>Stops the transfer and drops the handler: nothing is reported for this request any more.</summary>
    public void Clear()
    {
        if (requestRoutine != null) NativeUtilManager.Shared().StopCoroutine(requestRoutine);
        requestRoutine = null;
        request?.Abort();
        handler = null;
    }
}
