using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// The game-server facade: creates signed requests with the common parameters, runs the common
/// processing of every reply, owns the login flag and the server clock, and offers one operation
/// per endpoint. Screens add their own callbacks to the request an operation returns.
/// </summary>
public class APIManager : SingletonBase<APIManager>
{
    public const string MGS_SYNC = "sync/sync";

    public readonly Dictionary<string, long> refreshTimes = new Dictionary<string, long>();
    public readonly List<APIRequest> listAPIRequest = new List<APIRequest>();
    public JsonObject deviceInfo = new JsonObject();
    public bool bIsLoginSuccess;
    public bool bIsSendDuidSuccess;
    public bool bIsSendAlidSuccess;
    public long timeDt;
    public long cachedServerTime;

    /// <summary>The last request that failed or was refused, with its code and reason.</summary>
    public RequestFailure? LastFailure { get; set; }

    /// <summary>
    /// Runs once the configuration has been applied, before the message list is fetched: the board,
    /// pot skills, pot badges and ad-skill button initialise themselves here.
    /// </summary>
    public event Action? GameStart;

    Balldrop.Engine.Coroutine? mRefreshRoutine;
    // Set by the first reply of a login that carried a clock; later ones are held against it.
    bool mHoldsServerClock;

    public override void SuperInit()
    {
        deviceInfo = new JsonObject
        {
            ["name"] = Environment.MachineName,
            ["os"] = RuntimeInformation.OSDescription,
        };
    }

    // ---- requests ----------------------------------------------------------------------------

    public APIRequest CreateRequest(string url, string method)
    {
        var request = new APIRequest(url, method, (code, content, req) => OnRequestCompleted(code, content, req, url));
        request.AddParam("udid", NativeUtilManager.Shared().GetUDID());
        request.AddParam("bundle_id", GameTool.GetBundleId());
        request.AddParam("version", ConstantsTool.ServerVersion());
        request.AddParam("timestamp", GameTool.GetTimestamp().ToString(CultureInfo.InvariantCulture));
        listAPIRequest.Add(request);
        return request;
    }

    public void AddLoginParams(APIRequest request)
    {
        NativeUtilManager native = NativeUtilManager.Shared();
        request.AddParam("timezone", native.GetTimezone());
        request.AddParam("language", native.GetLanguage());
        request.AddParam("device_info", deviceInfo.ToJsonString());
        string cache = PlayerData.GetStateCache();
        if (!string.IsNullOrEmpty(cache))
        {
            DebugLog.Log("Cache数据不为空，同步给服务器。");
            request.AddParam("sync_data", cache);
        }
    }

    /// <summary>
    /// The reply classifier: decides which of the request's callback lists runs. Only a readable reply with an
    /// integer "code" of 0 and a "data" that fits the endpoint succeeds; a reply that cannot be read, or whose
    /// success path fails on its content, reaches the failure callbacks with 1000.
    /// </summary>
    void OnRequestCompleted(long code, string? content, APIRequest request, string url)
    {
        // The request's own address: the ad service's paths are absolute already.
        string where = request.url;
        listAPIRequest.Remove(request);
        if (content == null)
        {
            GameTool.ShowDebugTip(where + "~>");
            DebugLog.Log(">>>>>请求返回内容为空: " + where + " code:" + code);
            request.ExecFailedHandler(1000, null, null);
            return;
        }
        // The whole reply goes to the debug log only, masked; the failure's reason says why it could not be read.
        string masked = MaskToken(content);
        JsonNode? envelope;
        try
        {
            envelope = JsonNode.Parse(content, null, StrictJson);
        }
        catch (JsonException e)
        {
            GameTool.ShowDebugTip(where + "~>" + masked);
            DebugLog.Log(">>>>>请求返回内容不是Json: " + where + " code:" + code + " content:" + masked + " " + e.Message);
            request.ExecFailedHandler(1000, content, null, "HTTP " + code + ", 回复不是可读的 JSON: " + e.Message);
            return;
        }
        DebugLog.Log(">>>>>请求完成: " + where + "->" + masked);
        if (code == 1100)
        {
            request.ExecFailedHandler(1100, content, null);
            return;
        }
        if (code != 200)
        {
            GameTool.ShowDebugTip(where + "~>" + masked);
            request.ExecFailedHandler(code, content, null, "HTTP " + code);
            return;
        }
        JsonObject? obj = envelope as JsonObject;
        // Only an integer "code" counts; any other kind leaves the reply unreadable.
        int envelopeCode = obj?["code"] is JsonNode member && JsonTool.GetKind(member) == JsonKind.Int ? member.GetValue<int>() : 1000;
        if (obj != null && obj.ContainsKey("data") && envelopeCode == 0)
        {
            try
            {
                RequestSuccess(request, obj);
            }
            catch (ReplyCheckException e)
            {
                // A reply its check refuses is a failed reply, and nothing of it was applied: an error of the game's
                // log, not a crash.
                Balldrop.Engine.EngineLog.Error(">>>>>请求返回内容无法处理: " + where + " " + SecretMask.OneLine(e.Message, RequestFailure.MaxText));
                request.ExecFailedHandler(1000, content, e.Message);
            }
            catch (Exception e)
            {
                // Anything else is a fault in the client, written whole to crash.log. The request still ends in its
                // failure path rather than a stuck screen; success callbacks added before the one that threw have run.
                Balldrop.Engine.EngineLog.Error(">>>>>处理请求返回内容时出错: " + where + " " + e.GetType().Name);
                CrashReportTool.Write(e);
                request.ExecFailedHandler(1000, content, e.GetType().Name + ": " + e.Message);
            }
            return;
        }
        string message = "";
        if (obj?["errors"] is JsonArray errors && errors.Count > 0)
            message = errors[0] is JsonValue first ? JsonTool.TextOf(first) : "";
        string why = obj == null ? "回复不是对象" : envelopeCode == 1000 ? "回复的 code 不是整数" : !obj.ContainsKey("data") ? "回复没有 data" : "";
        if (envelopeCode != 1100) GameTool.ShowDebugTip(where + "~>" + masked);
        request.ExecFailedHandler(envelopeCode, envelope?.ToJsonString(), message, why);
    }

    /// <summary>Replies are read whole and strictly: a member given twice, at any depth, makes the text unreadable.</summary>
    static readonly JsonDocumentOptions StrictJson = new JsonDocumentOptions { AllowDuplicateProperties = false };

    /// <summary>The reply text with login tokens and signatures blanked out, for the log.</summary>
    public static string MaskToken(string content) => SecretMask.Mask(content);

    /// <summary>
    /// Common processing of a successful reply, ending with the request's success callbacks. The data is read
    /// first, so a reply whose data does not fit the endpoint throws before anything has changed.
    /// </summary>
    public void RequestSuccess(APIRequest request, JsonObject envelope)
    {
        JsonNode? data = envelope["data"];
        // The clock only follows replies that carry one, and only a plausible one: a wrong clock moves the ball
        // clock, and the server then refuses the bodies played on it.
        // The live clock, not the one frozen while the game was in the background.
        long? time = ReplyCheckTool.Time(envelope["time"], mHoldsServerClock ? GameTool.GetTimestamp() + timeDt : null);
        object? value = request.ReadData(data);
        if (time is { } t) SetServerTime(t);
        if (envelope["event"] is JsonArray events)
        {
            foreach (JsonNode? e in events) GameTool.SendEvent(e == null ? "" : JsonTool.TextOf(e));
        }
        if (envelope["tag"] is JsonObject tag && tag.ContainsKey("register_time"))
            PlayerManager.Shared().mPlayerData.mRegisterTime = JsonTool.GetLong(tag, "register_time", 0);
        if (envelope["notification"] is JsonArray notifications)
        {
            foreach (JsonNode? n in notifications)
                NotificationExtension.PostNotification(this, JsonTool.GetString(n, "name", ""), n?["value"]);
        }
        request.ExecSuccessHandler(data, value);
    }

    // ---- clock and login state ---------------------------------------------------------------

    public void SetServerTime(long time)
    {
        mHoldsServerClock = true;
        timeDt = time - GameTool.GetTimestamp();
        cachedServerTime = 0;
    }

    public long GetServerTime() => cachedServerTime > 0 ? cachedServerTime : GameTool.GetTimestamp() + timeDt;

    public void AppLeave() => cachedServerTime = GetServerTime();

    public void AppEnter() => GetMessage();

    public bool GetLoginSuccess() => bIsLoginSuccess;

    /// <summary>Ends the login. The next login's first reply sets the server clock afresh, so one wrong clock never locks the player out.</summary>
    public void Logout()
    {
        bIsLoginSuccess = false;
        mHoldsServerClock = false;
    }

    public void ClearAllRequest()
    {
        foreach (APIRequest request in listAPIRequest) request.Clear();
        listAPIRequest.Clear();
        PlayerManager.Shared().syncRequest = null;
    }

    static void LostConnect() => LoginManager.Instance?.OpenLostConnect();

    static void Progress(int offset) => LoginManager.Instance?.SetFillCount(offset);

    // ---- login -------------------------------------------------------------------------------

    public APIRequest UpgradeCheck()
    {
        bIsLoginSuccess = false;
        APIRequest request = CreateRequest("upgrade/check", "get").SetUseAuth(false)
            .ReadDataWith(static data => ReplyCheckTool.Check(ReplyShapes.UpgradeCheck, data));
        request.AddSuccessedHandler(data =>
        {
            UpgradeExtension.ParseUpgradeData(data);
            Progress(30);
        });
        request.AddFailedHandler((code, content, msg) =>
        {
            DebugLog.Log(">>>>>检测更新失败，提示用户重登: " + code + ":" + content);
            LostConnect();
        });
        return request.Send(10, false);
    }

    /// <summary>Auto login with the stored token, or a guest login when there is none or it cannot be sent.</summary>
    public APIRequest Login()
    {
        bIsLoginSuccess = false;
        string token = PlayerData.GetAuth();
        if (LoginTokenTool.IsSendable(token)) return UserAutoLogin();
        // A token that cannot be sent would fail every request before it leaves: it is as good as an expired one.
        if (token.Length > 0) DebugLog.LogWarning(">>>>>存储的登录令牌无法发送, 直接转游客登录");
        return UserGuestLogin();
    }

    public APIRequest UserGuestLogin()
    {
        APIRequest request = CreateRequest("user/guest", "post").SetUseAuth(false).ReadDataWith(ReadLogin);
        AddLoginParams(request);
        request.AddSuccessedHandlerObject(login => SetLoginData(request, (LoginResponce)login!, false));
        request.AddFailedHandler((code, content, msg) =>
        {
            DebugLog.Log(">>>>>游客登录失败，提示用户重登: " + code + ":" + content);
            LostConnect();
        });
        return request.Send(10, false);
    }

    public APIRequest UserAutoLogin()
    {
        APIRequest request = CreateRequest("user/auto_login", "post").SetRetryTime(0).ReadDataWith(ReadLogin);
        AddLoginParams(request);
        request.AddSuccessedHandlerObject(login => SetLoginData(request, (LoginResponce)login!, false));
        request.AddFailedHandler((code, content, msg) =>
        {
            if (code == 1100)
            {
                DebugLog.Log(">>>>>自动登录失效, 直接转游客登录");
                UserGuestLogin();
            }
            else
            {
                DebugLog.Log(">>>>>自动登录失效, 弹出断网提示");
                LostConnect();
            }
        });
        return request.Send(10, false);
    }

    public APIRequest UserPassDayLogin()
    {
        APIRequest request = CreateRequest("user/auto_login_passday", "post").ReadDataWith(ReadLogin);
        AddLoginParams(request);
        request.AddSuccessedHandlerObject(login => SetLoginData(request, (LoginResponce)login!, true));
        request.AddFailedHandler((code, content, msg) =>
        {
            if (code == 1100)
            {
                DebugLog.Log(">>>>>跨天登录失效, 直接转游客登录");
                UserGuestLogin();
            }
            else
            {
                DebugLog.Log(">>>>>跨天登录失败, 弹出断网提示");
                LostConnect();
            }
        });
        return request.Send(10, true);
    }

    /// <summary>A login reply's data as a login, or nothing when it carries no game state to start play with.</summary>
    static object? ReadLogin(JsonNode? data)
    {
        if (data is not JsonObject obj) return null;
        ReplyCheckTool.Login(obj);
        return GameTool.JsonToObject<LoginResponce>(obj.ToJsonString()) is { game_info: not null } login ? login : null;
    }

    /// <summary>A sync reply's data (for a body ending at change <paramref name="sentEnd"/>), or nothing when it carries no game state to merge.</summary>
    static object? ReadSync(JsonNode? data, int sentEnd)
    {
        if (data is not JsonObject obj) return null;
        ReplyCheckTool.Sync(obj, sentEnd);
        if (GameTool.JsonToObject<SyncData>(obj.ToJsonString()) is not { game_info: not null } sync) return null;
        PlayerManager.Shared().mStateMachine?.CheckAnswer(sync.game_info);
        return sync;
    }

    /// <summary>
    /// An ad reward's data, checked whole: its game state replaces the client's when the reward is collected, so it
    /// is refused here rather than played and then refused with the journal.
    /// </summary>
    static object? ReadReward(JsonNode? data)
    {
        ReplyCheckTool.Check(ReplyShapes.EcpmReward, data);
        return GameTool.JsonToObject<ECPMRewardResponce>(data!.ToJsonString());
    }

    /// <summary>A configuration reply's data, checked; nothing when it is no object.</summary>
    static object? ReadConfigs(JsonNode? data)
    {
        if (data is not JsonObject obj) return null;
        ReplyCheckTool.Configs(obj);
        return obj;
    }

    /// <summary>
    /// Applies a login reply: a fresh login builds a new state machine, a next-day login merges. A game state
    /// that cannot be applied throws a data error before anything has changed, which fails the request.
    /// </summary>
    public void SetLoginData(APIRequest request, LoginResponce login, bool is_pass)
    {
        KeepUnappliedCache(request, login);
        SetLoginData(login, is_pass);
    }

    /// <summary>
    /// The server applies a login's "sync_data" before it answers, and goes on without it when it refuses it: a
    /// state that ends before the body does means the body was refused, and it is kept for support.
    /// </summary>
    static void KeepUnappliedCache(APIRequest request, LoginResponce login)
    {
        if (request.forms["sync_data"] is not JsonNode sent) return;
        string body = JsonTool.TextOf(sent);
        long end;
        try
        {
            end = JsonTool.GetLong(JsonNode.Parse(body, null, StrictJson), "change_end", long.MaxValue);
        }
        catch (JsonException)
        {
            end = long.MaxValue;
        }
        long last = long.TryParse(login.game_info?.last_change, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : 0;
        if (last >= end) return;
        RefusedBodyTool.Keep(request.path + " sync_data", 0, "服务器的状态止于第 " + last + " 条命令, 缓存的同步数据止于第 " + end + " 条", body);
    }

    public void SetLoginData(LoginResponce login, bool is_pass)
    {
        PlayerManager player = PlayerManager.Shared();
        if (is_pass)
        {
            if (player.mStateMachine == null) throw new InvalidOperationException(">>>>>跨天登录时没有状态机");
            player.MergeLoginData(login);
            if (login.money_box_info != null && login.money_box_info.claim == 1)
                UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_CHARGE);
        }
        else
        {
            player.SetLoginData(login);
            PlayerData.SetAuth(login.authorization!);
            bIsLoginSuccess = true;
            player.StartStateMachineMonitor();
            Progress(30);
            GetConfigs();
            PostFlyerID();
        }
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_OnLoginCompleted, null);
    }

    // ---- configuration, messages, refresh ----------------------------------------------------

    public APIRequest GetConfigs()
    {
        APIRequest request = CreateRequest("configs", "get").ReadDataWith(ReadConfigs);
        request.AddSuccessedHandler(data =>
        {
            ConfigManager.Shared().Init(data);
            Progress(40);
            GameStart?.Invoke();
            GetMessage();
            StartRefreshMonitor();
        });
        request.AddFailedHandler((code, content, msg) =>
        {
            DebugLog.Log(">>>>>拉取配置失败，提示用户重登: " + code + ":" + content);
            LostConnect();
        });
        return request.Send(10, true);
    }

    public APIRequest? GetMessage()
    {
        if (!bIsLoginSuccess) return null;
        APIRequest request = CreateRequest("message/list", "get").ReadDataWith(static data => ReplyCheckTool.Check(ReplyShapes.MessageList, data));
        request.AddSuccessedHandler(data => PlayerManager.Shared().RequestMessageSuccess(data));
        request.AddFailedHandler((code, content, msg) =>
        {
            DebugLog.Log(">>>>>获取消息列表失败, 弹出断网提示");
            LostConnect();
        });
        return request.Send(10, true);
    }

    public APIRequest MarkMessage(string offerwallMessageID)
    {
        APIRequest request = CreateRequest("message/mark", "post").AddParam("message_id", offerwallMessageID)
            .ReadDataWith(static data => ReplyCheckTool.Check(ReplyShapes.BalanceAfter, data));
        request.AddSuccessedHandler(data => PlayerManager.Shared().SetBalance(BalanceOf(data)));
        request.AddFailedHandler((code, content, msg) =>
        {
            DebugLog.Log(">>>>>获取用户收益失败, 弹出断网提示");
            LostConnect();
        });
        return request.Send(10, true);
    }

    static BalanceData? BalanceOf(JsonNode? data) =>
        data?["balance"] is JsonObject balance ? GameTool.JsonToObject<BalanceData>(balance.ToJsonString()) : null;

    void StartRefreshMonitor()
    {
        if (mRefreshRoutine != null) StopCoroutine(mRefreshRoutine);
        mRefreshRoutine = StartCoroutine(RefreshLoop());
    }

    IEnumerator RefreshLoop()
    {
        while (true)
        {
            MonitorRefresh();
            yield return new Balldrop.Engine.WaitForSecondsRealtime(5f);
        }
    }

    /// <summary>Starts one next-day login for each configured "login" moment that has passed since the last look.</summary>
    public void MonitorRefresh()
    {
        if (!bIsLoginSuccess) return;
        if (ConfigManager.Shared().ConfigAt("refresh") is not JsonObject refresh) return;
        foreach (var (name, stamps) in refresh)
        {
            if (!refreshTimes.TryGetValue(name, out long last))
            {
                last = GetServerTime();
                refreshTimes[name] = last;
            }
            long now = GetServerTime();
            if (name != "login" || stamps is not JsonArray array) continue;
            foreach (JsonNode? stamp in array)
            {
                long c = JsonTool.ToLong(stamp, 0);
                if (last < c && c <= now)
                {
                    string key = name;
                    UserPassDayLogin().AddSuccessedHandler(_ => refreshTimes[key] = now);
                    break;
                }
            }
        }
    }

    // ---- screens' endpoints ------------------------------------------------------------------

    public APIRequest SubmitCashChina(string cash_id)
    {
        APIRequest request = CreateRequest("cash/apply/cashApplyChina", "post").AddParam("cash_id", cash_id)
            .ReadDataWith(static data => ReplyCheckTool.Check(ReplyShapes.CashApply, data));
        request.AddSuccessedHandler(data => PlayerManager.Shared().SetBalance(BalanceOf(data)));
        return request.Send(10, true);
    }

    public APIRequest GetCashHistory() =>
        CreateRequest("cash/history", "get").ReadDataWith(static data => ReplyCheckTool.Check(ReplyShapes.CashHistory, data)).Send(10, true);

    /// <summary>
    /// The desktop account provider's consent step: the account's name and password for the one-time code that
    /// <see cref="LoginWeChat"/> exchanges; <paramref name="action"/> gets the code, or null when the answer has none.
    /// </summary>
    public APIRequest AuthorizeAccount(string account, string password, Action<string?> action)
    {
        APIRequest request = CreateRequest(BesideApi(ConstantsTool.ServerURL(), "account/") + "authorize", "post")
            .AddParam("account", account).AddParam("password", password);
        request.AddSuccessedHandler(data =>
            action(data is JsonObject o && o["code"] is JsonValue v && v.TryGetValue(out string? code) && code.Length > 0 ? code : null));
        return request.Send(10, true);
    }

    /// <summary>The address of a service that sits beside the game server's "api/" under <paramref name="basePath"/> (ending in "/").</summary>
    public static string BesideApi(string apiUrl, string basePath)
    {
        string root = apiUrl.EndsWith("api/", StringComparison.Ordinal) ? apiUrl[..^4] : apiUrl.TrimEnd('/') + "/";
        return root + basePath;
    }

    public APIRequest LoginWeChat(string code, Action<WeChatBindResponse?> action)
    {
        APIRequest request = CreateRequest("user/bind/wechat", "post").AddParam("code", code)
            .ReadDataWith(static data => ReplyCheckTool.Check(ReplyShapes.BindAccount, data));
        request.AddSuccessedHandler(data => action(data == null ? null : GameTool.JsonToObject<WeChatBindResponse>(data.ToJsonString())));
        return request.Send(10, true);
    }

    public APIRequest? PostFlyerID()
    {
        if (!bIsLoginSuccess) return null;
        return CreateRequest("support/idfa_appsflyer_id", "post")
            .AddParam("idfa", NativeUtilManager.Shared().GetIDFA())
            .Send(10, true);
    }

    public APIRequest? PostAFOrganic()
    {
        if (!bIsLoginSuccess) return null;
        PlayerManager player = PlayerManager.Shared();
        return CreateRequest("support/set_user_organic", "post")
            .AddParam("is_organic", player.IsOrganicLimitRate() ? "1" : "0")
            .AddParam("organic_media_source", player.GetMediaSource())
            .Send(10, true);
    }

    public APIRequest? PostAdsInfo(string? id, string? name, decimal value, string pos)
    {
        if (!bIsLoginSuccess) return null;
        return CreateRequest("sync/screen", "post")
            .AddParam("network_id", string.IsNullOrEmpty(id) ? "network_id_empty" : id)
            .AddParam("network_name", string.IsNullOrEmpty(name) ? "ad_source_empty" : name)
            .AddParam("revenue", value.ToString(CultureInfo.InvariantCulture))
            .AddParam("type", pos)
            .Send(10, true);
    }

    /// <param name="impression_id">The completed rewarded view this reward is claimed for.</param>
    public APIRequest GetECPMReward(string? id, string? name, string ecpm, string type, int task_id, int furit_id, string impression_id)
    {
        UIPanelManager.Instance.ShowLoadUI();
        APIRequest request = CreateRequest("ecpm/reward", "post")
            .AddParam("network_id", string.IsNullOrEmpty(id) ? "network_id_empty" : id)
            .AddParam("network_name", string.IsNullOrEmpty(name) ? "ad_source_empty" : name)
            .AddParam("revenue", ecpm)
            .AddParam("type", type)
            .AddParam("task_id", task_id)
            .AddParam("fruit_id", furit_id)
            .AddParam("impression_id", impression_id)
            .ReadDataWith(ReadReward);
        request.AddFailedHandler((code, content, msg) => UIPanelManager.Instance.HideLoadUI());
        request.AddSuccessedHandlerObject(value =>
        {
            var reward = (ECPMRewardResponce)value!;
            PlayerManager.Shared().SetCharge(reward.money_box_info);
            PlayerManager.Shared().SetSevenData(reward.game_info?.seven_days_task_info);
            UIPanelManager.Instance.HideLoadUI();
        });
        return request.Send(10, true);
    }

    public APIRequest GetBoxReward() =>
        CreateRequest("money_box/claim", "post").ReadDataWith(static data => ReplyCheckTool.Check(ReplyShapes.BoxClaim, data)).Send(10, true);

    public APIRequest GetKeysReward(int number) =>
        CreateRequest("money_box/keys", "post").AddParam("keys", number)
            .ReadDataWith(static data => ReplyCheckTool.Check(ReplyShapes.KeyDraw, data)).Send(10, true);

    public APIRequest GetSevenDayReward(int day, int task_id) =>
        CreateRequest("seven_days/finish", "post").AddParam("days", day).AddParam("task_id", task_id).Send(10, true);

    public APIRequest GetSevenReward() => CreateRequest("seven_days/claim", "post").Send(10, true);

    public APIRequest? SendDUID(string? duid)
    {
        if (!bIsLoginSuccess || bIsSendDuidSuccess || string.IsNullOrEmpty(duid)) return null;
        bIsSendDuidSuccess = true;
        return CreateRequest("ddi", "post")
            .AddParam("protocol", 2)
            .AddParam("did", duid)
            .AddParam("pkg", GameTool.GetBundleId())
            .AddParam("ver", GameStartTool.GetAppVersion())
            .Send(10, true);
    }

    public APIRequest? SendALID(string? alid)
    {
        if (!bIsLoginSuccess || bIsSendAlidSuccess || string.IsNullOrEmpty(alid)) return null;
        bIsSendAlidSuccess = true;
        return CreateRequest("ali/security", "post").AddParam("token", alid).Send(10, true);
    }

    // ---- sync --------------------------------------------------------------------------------

    /// <summary>The sync body of a joined shot; with <paramref name="store"/> it also becomes the state cache.</summary>
    public JsonObject? CacheShot(StateChangeShot? shot, JsonObject moneyChange, JsonObject chipsChange, bool store)
    {
        if (shot?.mBeginShot == null || shot.mEndShot == null) return null;
        StateMachineShot begin = shot.mBeginShot, end = shot.mEndShot;
        var body = new JsonObject
        {
            [SyncBodyMembers.StageBegin] = begin.mDesktopStage,
            [SyncBodyMembers.StageEnd] = end.mDesktopStage,
            [SyncBodyMembers.ChangeBeginTime] = shot.mBeginTime.ToString(CultureInfo.InvariantCulture),
            [SyncBodyMembers.ChangeBegin] = (shot.mBeginIndex + 1).ToString(CultureInfo.InvariantCulture),
            [SyncBodyMembers.ChangeEnd] = shot.mEndIndex.ToString(CultureInfo.InvariantCulture),
            [SyncBodyMembers.FixSlotsBegin] = begin.mFixSlots,
            [SyncBodyMembers.FixSlotsEnd] = end.mFixSlots,
            [SyncBodyMembers.Command] = shot.mCommand,
            [SyncBodyMembers.MoneyChange] = moneyChange.ToJsonString(),
            [SyncBodyMembers.ChipsChange] = chipsChange.ToJsonString(),
            [SyncBodyMembers.JarStage] = end.mJarStage,
            [SyncBodyMembers.JarFruitStage] = end.mJarFruitStage,
            [SyncBodyMembers.JarReserve] = end.mJarReserve,
            [SyncBodyMembers.JarFruitReserve] = end.mJarFruitReserve,
            [SyncBodyMembers.SlotsCommonReserve] = end.mSlotsCommonReserve,
            [SyncBodyMembers.SlotsAdReserve] = end.mSlotsAdReserve,
            [SyncBodyMembers.SkillReserve] = end.mSkillReserve,
            [SyncBodyMembers.Fruit1Reserve] = end.mFruit1Reserve,
            [SyncBodyMembers.Fruit2Reserve] = end.mFruit2Reserve,
            [SyncBodyMembers.SuperSlotsReserve] = end.mSuperSlotsReserve,
            [SyncBodyMembers.BallLifeStamp] = end.mBallLifeStamp.ToString(CultureInfo.InvariantCulture),
            [SyncBodyMembers.BallExtra] = end.mBallExtra.ToString(CultureInfo.InvariantCulture),
            [SyncBodyMembers.AdInfo] = shot.mAds.Count == 0 ? "" : shot.GetAdInfo()?.ToJsonString() ?? "",
            [SyncBodyMembers.UsersFruit] = end.mFruits,
        };
        if (store) PlayerData.SetStateCache(body.ToJsonString());
        return body;
    }

    public APIRequest? SyncState(StateChangeShot shot, JsonObject moneyChange, JsonObject chipsChange)
    {
        JsonObject? body = CacheShot(shot, moneyChange, chipsChange, shot.mBeginIndex < shot.mEndIndex);
        if (body == null) return null;
        int sentEnd = shot.mEndIndex;
        APIRequest request = CreateRequest(MGS_SYNC, "post").ReadDataWith(data => ReadSync(data, sentEnd));
        foreach (var (key, value) in body) request.AddParam(key, value == null ? "" : JsonTool.TextOf(value));
        return request.Send(5, true);
    }

    // Runs after every other component's update of the frame.
    public override void LateUpdate()
    {
        PlayerManager.Shared().CheckLostConnectFrame(Clock.TimeScale != 0f);
    }
}
