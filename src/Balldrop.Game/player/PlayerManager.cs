using System.Globalization;
using System.Text.Json.Nodes;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// Owns the player: the persisted profile, the last login answer and the state machine built from
/// it. This part holds the data operations: taking a login answer, balances, the piggy bank,
/// fruits, springs, attribution, missions and the read accessors the screens use.
/// </summary>
public partial class PlayerManager : SingletonBase<PlayerManager>
{
    public const string NONE = "NONE";
    public const string ORGANIC = "Organic";
    public const string NONORGANIC = "Non-organic";

    public PlayerData mPlayerData = new();
    public StateMachine? mStateMachine;
    public LoginResponce? mLoginData;
    /// <summary>The piggy bank can be claimed.</summary>
    public bool mCanClaimCharge;
    /// <summary>Attribution reported by the attribution SDK.</summary>
    public string? AppsFlyerOrganic;
    /// <summary>Attribution reported by the server.</summary>
    public string? ServerOrganic;
    /// <summary>The server's text of the last failed cash-out, shown by the cash-out failure tip.</summary>
    public string mCashFailText = "";

    public override void SuperInit()
    {
        mPlayerData = PlayerData.LoadFromPrefab();
        mPlayerData.mSkillIgnoreTimes = 0;
        SoundManager.PlayerMuted = () => mPlayerData.isMute;
        InitPlayTimers(Random.Shared);
        ListenToAds();
    }

    /// <summary>
    /// Takes a fresh login answer: builds the state machine from its game state and copies the
    /// player's identity, balances and piggy bank. A game state that cannot be read throws
    /// <see cref="FormatException"/> before anything changes.
    /// </summary>
    public void SetLoginData(LoginResponce login)
    {
        if (login.game_info == null)
            throw new FormatException(">>>>>登录数据没有游戏数据");
        var machine = new StateMachine(login.game_info, login.daily_video_times, GameStateMachineHost.Instance);
        PlayerData.SetStateCache("");
        mLoginData = login;
        mStateMachine = machine;
        lastStateMachineChangeIndex = machine.GetStateChange().GetChangeIndex();
        lastStateMachineChangeTime = lastStateMachineSyncTime = APIManager.Shared().GetServerTime();

        var d = mPlayerData;
        SetLoginDay(login.login_days);
        d.mUserID = login.user_id.ToString(CultureInfo.InvariantCulture);
        d.mCountry = string.IsNullOrEmpty(login.country) ? "US" : login.country;
        d.mPhone = login.phone;
        d.mPhoneCountryCode = login.country_code.ToString(CultureInfo.InvariantCulture);

        SetBalance(login.balance);
        SetCharge(login.money_box_info);
        switch (login.is_organic)
        {
            case -1: SetOrganic(2, NONE, null); break;
            case 1: SetOrganic(2, ORGANIC, null); break;
            case 0: SetOrganic(2, NONORGANIC, null); break;
        }
    }

    /// <summary>
    /// Merges a next-day login answer into the running state machine. The login day and the balance are taken
    /// too: the refill's coin condition reads both, and the server counts with the new ones from this answer on.
    /// </summary>
    public void MergeLoginData(LoginResponce login)
    {
        mStateMachine!.SyncSuccess(login.game_info, login.daily_video_times);
        SetLoginDay(login.login_days);
        SetBalance(login.balance);
        // The new day may make the piggy bank claimable; its dialog opens on this state.
        SetCharge(login.money_box_info);
    }

    /// <summary>The server's login-day count; the mission ad counter starts again when it changes.</summary>
    void SetLoginDay(int day)
    {
        if (mPlayerData.mLoginDay != day)
            mPlayerData.mMissionAdsTimes = 0;
        mPlayerData.mLoginDay = day;
    }

    /// <summary>
    /// Takes a server-paid reward: the game state and balances after it replace the client's (the flight to the
    /// counter is only its picture).
    /// </summary>
    public void TakeServerReward(ECPMRewardResponce answer)
    {
        if (answer.game_info != null)
        {
            if (mLoginData != null) mLoginData.game_info = answer.game_info;
            mStateMachine?.CoverGameInfo(answer.game_info, answer.daily_video_times);
        }
        SetBalance(answer.balance);
    }

    /// <summary>The balances the server confirmed; an answer without them, or with text that is no number, keeps the old ones.</summary>
    public void SetBalance(BalanceData? data)
    {
        if (data == null)
        {
            DebugLog.Log(">>>>>解析用户收益失败");
            return;
        }
        DebugLog.Log(">>>>>美金: " + data.money + " 筹码: " + data.chips);
        if (!TryParseMoney(data.money, out decimal coin) || !TryParseMoney(data.chips, out decimal token))
        {
            DebugLog.LogError(">>>>>解析用户收益失败");
            return;
        }
        mPlayerData.mCoin = coin;
        mPlayerData.mToken = token;
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_UpdateBalance);
    }

    /// <summary>The piggy bank's state; an answer without it, or with an amount that is no number, keeps the old one.</summary>
    public void SetCharge(ChargeInfo? data)
    {
        if (data == null)
        {
            DebugLog.Log(">>>>>解析存钱罐失败");
            return;
        }
        DebugLog.Log(">>>>>存钱: " + data.money + " 状态: " + data.claim);
        if (!TryParseMoney(data.money, out decimal charge))
        {
            DebugLog.LogError(">>>>>解析存钱罐失败");
            return;
        }
        mCanClaimCharge = data.claim == 1;
        mPlayerData.mCharge = charge;
        mPlayerData.mKey = data.key;
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_UpdateCharge);
    }

    internal static bool TryParseMoney(string? text, out decimal value)
    {
        if (string.IsNullOrEmpty(text))
        {
            value = 0;
            return true;
        }
        return decimal.TryParse(text, NumberStyles.Number | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The seven-day task data, kept with the login answer.</summary>
    public void SetSevenData(SevenDaysTaskInfo? info)
    {
        if (mLoginData?.game_info != null)
            mLoginData.game_info.seven_days_task_info = info;
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_UpdateSevenData);
    }

    /// <summary>Adds <paramref name="number"/> of a fruit the player holds, or of a new fruit of the catalogue; other ids are ignored.</summary>
    public void AddFruit(int fruitId, int number)
    {
        var fruits = mPlayerData.mFruits;
        if (fruits.TryGetValue(fruitId, out int held))
            fruits[fruitId] = held + number;
        else if (GameConfig.FRUITS_CONFIG.Contains(fruitId))
            fruits[fruitId] = number;
    }

    public int GetPlayerFruitWithID(int fruitId) => mPlayerData.mFruits.TryGetValue(fruitId, out int n) ? n : 0;

    /// <summary>Strength of spring 1–3; other indexes are ignored.</summary>
    public void SaveSpringHp(int index, int hp)
    {
        switch (index)
        {
            case 1: mPlayerData.mSpring1 = hp; break;
            case 2: mPlayerData.mSpring2 = hp; break;
            case 3: mPlayerData.mSpring3 = hp; break;
        }
    }

    public int GetSpringHp(int index) => index switch
    {
        1 => mPlayerData.mSpring1,
        2 => mPlayerData.mSpring2,
        3 => mPlayerData.mSpring3,
        _ => 0,
    };

    /// <summary>Stops the multiplier.</summary>
    public void ResetMultiple()
    {
        mPlayerData.mMultipleTimes = 0;
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_UpdateMultipleTimes);
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_ChangeMultiple);
    }

    public int GetMultipleTime() => mPlayerData.mMultipleTimes;

    /// <summary>The multiplier's time left as "mm:ss", or "hh:mm:ss" from one hour.</summary>
    public string GetMuitipleTimeDesc()
    {
        int s = mPlayerData.mMultipleTimes;
        string seconds = Pad(s % 60, s % 60 < 10);
        if (s < 3600)
            return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", Pad(s / 60, s < 600), seconds);
        int minutes = s / 60 % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", Pad(s / 3600, s <= 35999), Pad(minutes, minutes <= 9), seconds);
    }

    private static string Pad(int value, bool leadingZero) =>
        (leadingZero ? "0" : "") + value.ToString(CultureInfo.InvariantCulture);

    public int GetSuperSlotsTime() => mPlayerData.mSuperSlotsTimes;

    /// <summary>Cash: confirmed plus won and not yet confirmed.</summary>
    public decimal GetPlayerCoin() => mPlayerData.mCoin + (mStateMachine?.GetCoinNotSync() ?? 0);

    /// <summary>Tokens: confirmed plus won and not yet confirmed.</summary>
    public decimal GetPlayerToken() => mPlayerData.mToken + (mStateMachine?.GetTokenNotSync() ?? 0);

    public decimal GetPlayerCharge() => mPlayerData.mCharge;

    public decimal GetPlayerKey() => mPlayerData.mKey;

    public int GetPlayerBall() => mStateMachine?.GetBallCount() ?? 0;

    /// <summary>True when some daily mission's reward can be claimed.</summary>
    public bool GetCanClaimMission()
    {
        var tasks = mLoginData?.game_info?.daily_task_info;
        if (tasks == null)
            return false;
        foreach (var task in tasks)
            if (task.task_status == 1)
                return true;
        return false;
    }

    /// <summary>Cash-outs left today for option <paramref name="id"/>; −1 when the server named no limit.</summary>
    public int GetUserCashTimes(string id)
    {
        var list = mLoginData?.new_user_cash;
        if (list == null)
            return -1;
        foreach (var cash in list)
            if (cash.id.ToString(CultureInfo.InvariantCulture) == id)
                return cash.times;
        return -1;
    }

    public FruitRedeem? GetTodayFruit() => mLoginData?.today_fruit_to_chips;

    public FruitRedeem? GetTomorrowFruit() => mLoginData?.tomorrow_fruit_to_chips;

    public string? GetUserID() => mPlayerData.mUserID;

    public int GetPalyerLoginDay() => mPlayerData.mLoginDay;

    public bool GetPlayerMute() => mPlayerData.isMute;

    public void SetPlayerMute(bool mute)
    {
        mPlayerData.isMute = mute;
        DataManager.SetBool("isMute", mute);
        SoundManager.Shared().SetAudioMute(mute);
    }

    /// <summary>
    /// Records the attribution of one source (1 the attribution SDK, otherwise the server); once
    /// both are known the player is non-organic when either says so.
    /// </summary>
    public void SetOrganic(int type, string organic, string? source)
    {
        if (string.IsNullOrEmpty(mPlayerData.mOrganic))
            mPlayerData.mOrganic = NONE;
        if (type == 1)
            AppsFlyerOrganic = organic;
        else
            ServerOrganic = organic;
        if (source != null)
            mPlayerData.media_source = source;
        if (AppsFlyerOrganic == null || ServerOrganic == null)
            return;
        DebugLog.Log(">>>>>归因返回: AppsFlyer:" + AppsFlyerOrganic + " 服务器:" + ServerOrganic + " 渠道:" + mPlayerData.media_source);
        mPlayerData.mOrganic = AppsFlyerOrganic == NONORGANIC || ServerOrganic == NONORGANIC ? NONORGANIC : ORGANIC;
        DebugLog.Log(">>>>>归因完成: " + mPlayerData.mOrganic);
        APIManager.Shared().PostAFOrganic();
    }

    public bool IsOrganicLimitRate() =>
        string.IsNullOrEmpty(mPlayerData.mOrganic) || mPlayerData.mOrganic == ORGANIC || mPlayerData.mOrganic == NONE;

    public string GetMediaSource() => mPlayerData.media_source ?? ORGANIC;

    /// <summary>True when the login answer names a linked messaging-app account.</summary>
    public bool IsBindWeChat()
    {
        var info = mLoginData?.wechat_info;
        return info != null && (!string.IsNullOrEmpty(info.headimgurl) || !string.IsNullOrEmpty(info.nickname));
    }

    /// <summary>True when there is sign-in state and the sign-in rewards exist.</summary>
    public bool IsSiginDataSucc() =>
        mLoginData?.sign_info != null && ConfigManager.Shared().GetSignInItemWithDay(1) != null;

    public bool IsSigned() => !IsSiginDataSucc() || mLoginData!.sign_info!.can_sign != 1;

    /// <summary>The server's message list: cash messages with items are marked read, and a failed cash-out is shown.</summary>
    public void RequestMessageSuccess(JsonNode? list)
    {
        if (list is not JsonArray messages || messages.Count == 0)
            return;
        DebugLog.Log(">>>>>服务器奖励下发：" + list.ToJsonString());
        foreach (var message in messages)
        {
            if (!JsonTool.ContainsKey(message, RewardItem.type))
                continue;
            string type = JsonTool.GetString(message, RewardItem.type, "");
            if (type != RewardItem.web_cash && type != RewardItem.wechat_cash_fail)
                continue;
            if (message![RewardItem.items] is not JsonArray { Count: > 0 })
                continue;
            string id = JsonTool.GetString(message, RewardItem.id, "");
            var request = APIManager.Shared().MarkMessage(id);
            if (type == RewardItem.wechat_cash_fail)
            {
                string text = JsonTool.GetString(message, RewardItem.text, "");
                request.AddSuccessedHandler(_ =>
                {
                    mCashFailText = text;
                    RedeemFailTipContriller.ShowContent(text);
                });
            }
        }
    }
}
