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
/// and one completion handler that receives the raw outcome on the main loop: the status and the reply's
/// text, which is null when the reply's bytes are not UTF-8.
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
    public readonly List<Action<long, string?, string?>> failedHandler = new List<Action<long, string?, string?>>();
    public Coroutine? requestRoutine;

    /// <summary>The path relative to the base address, as given (for logs and the classifier).</summary>
    public readonly string path;

    // Built by BuildParams: the address and body actually sent.
    string mSendUrl = "";
    string? mBody;
    string? mAuthHeader;
    // Why the last transfer failed; its retry (refused before login) reports a text of its own instead.
    string? mTransportError;

    Func<JsonNode?, object?>? mDataReader;

    // Both kinds of success callback, in the order they were added: each gets the data and the reader's value.
    readonly List<Action<JsonNode?, object?>> mSuccessHandlers = new List<Action<JsonNode?, object?>>();

    // JSON replies are UTF-8; bytes that are not make the reply unreadable rather than text with holes.
    static readonly UTF8Encoding StrictUtf8 = new UTF8Encoding(false, true);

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
    /// <summary>Adds a success callback that receives the reply's "data".</summary>
    public APIRequest AddSuccessedHandler(Action<JsonNode?> cb) { mSuccessHandlers.Add((data, _) => cb(data)); return this; }
    public APIRequest AddFailedHandler(Action<long, string?, string?> cb) { failedHandler.Add(cb); return this; }
    /// <summary>Adds a success callback that receives what the data reader made of the reply's "data".</summary>
    public APIRequest AddSuccessedHandlerObject(Action<object?> cb) { mSuccessHandlers.Add((_, value) => cb(value)); return this; }

    /// <summary>
    /// Reads (and checks) the reply's "data" into the value the object callbacks receive. A reader that gives nothing
    /// back, or refuses the data, makes the reply unreadable: the failure callbacks run and no success callback does.
    /// </summary>
    public APIRequest ReadDataWith(Func<JsonNode?, object?> reader) { mDataReader = reader; return this; }

    /// <summary>What the object callbacks receive for <paramref name="data"/>: the reader's value, or the data itself without a reader.</summary>
    public object? ReadData(JsonNode? data)
    {
        if (mDataReader == null) return data;
        return mDataReader(data) ?? throw new ReplyCheckException("data", "的内容不符合 " + path + " 的应答");
    }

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

    /// <summary>Sorts and signs the parameters, with the method and the address's path, and builds the address and body to send.</summary>
    public void BuildParams() => BuildParams(useAuth ? PlayerData.GetAuth() : null);

    /// <summary>Signs with the given login token (null or empty: none) and builds the address and body.</summary>
    public void BuildParams(string? token)
    {
        forms.Remove("signature");
        var values = new List<KeyValuePair<string, string>>(forms.Count);
        foreach (var kv in forms) values.Add(new KeyValuePair<string, string>(kv.Key, kv.Value?.GetValue<string>() ?? ""));
        if (string.IsNullOrEmpty(token)) token = null;
        mAuthHeader = token;
        string signature = RequestSigner.Sign(IsPost ? "POST" : "GET", SignedPath(url), values, AuthKey, token);
        string paramString = RequestSigner.ParameterString(values);
        if (DebugLog.EnableLog) DebugLog.Log(">>>>>发出请求:" + url + "?" + RequestSigner.ParameterString(values.Select(Logged)));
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

    /// <summary>Parameters that are secrets show in the log as "***".</summary>
    static KeyValuePair<string, string> Logged(KeyValuePair<string, string> p) =>
        p.Key == "password" ? new KeyValuePair<string, string>(p.Key, "***") : p;

    /// <summary>The path of the address, which the signature binds (an address that is not absolute cannot be sent, and is signed as written).</summary>
    static string SignedPath(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) ? uri.AbsolutePath : address;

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
                DebugLog.Log(">>>>>[APIRequest]开始重试请求: " + url);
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
        handler?.Invoke(transfer.StatusCode, ReplyText(transfer.ResponseData), this);
    }

    /// <summary>The reply's bytes as text (a leading byte-order mark dropped), or null when they are not UTF-8.</summary>
    static string? ReplyText(byte[] data)
    {
        ReadOnlySpan<byte> bytes = data;
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    public bool IsFailured() => request != null && IsFailured(request);

    static bool IsFailured(HttpTransfer t) =>
        t.IsHttpError || t.IsNetworkError || t.StatusCode == 0 || string.IsNullOrEmpty(t.ResponseText);

    /// <summary>Runs the success callbacks in the order they were added; one that throws stops the rest.</summary>
    public void ExecSuccessHandler(JsonNode? data, object? value)
    {
        foreach (var cb in mSuccessHandlers) cb(data, value);
    }

    /// <summary>
    /// Runs the failure callbacks and records the failure. Its reason is <paramref name="msg"/>, else the transfer's
    /// error, else <paramref name="why"/>: never the reply itself, which can be kilobytes long and hold the login token.
    /// </summary>
    public void ExecFailedHandler(long code, string? content, string? msg, string? why = null)
    {
        string reason = !string.IsNullOrEmpty(msg) ? msg : !string.IsNullOrEmpty(mTransportError) ? mTransportError
            : why ?? (content == null ? "没有可读的回复" : "");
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
