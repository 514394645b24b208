using System;
using System.Collections.Generic;
using System.Globalization;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The game's one ad facade: hands the unit ids to the host, asks it for rewarded videos and interstitials at a
/// named position, takes the host's callbacks and works them off on the next frame (reward, splash,
/// interstitial), turns a completed rewarded video into the bus message "OnRewardedVideoClosed" that the
/// offering dialog answers, and reports every ad's value to both backends.
/// </summary>
public class AdsManager : SingletonBase<AdsManager>
{
    public const string AllowanceUsedToast = "今天看了太多视频了，休息下吧";
    public const string LoadingToast = "广告加载中，请稍后重试";
    public const string FailedToast = "由于网络错误，广告播放失败，请重新观看领取奖励";
    /// <summary>A video closed before its end: skipped, so nothing was paid.</summary>
    public const string SkippedToast = "已跳过广告，未获得奖励";
    /// <summary>The network name reported for firm id 12, the game engine vendor's own network.</summary>
    public const string EngineVendorNetwork = "UnityAds";

    static readonly Dictionary<string, string> TopOnNetworks = new()
    {
        ["1"] = "Facebook", ["2"] = "Admob", ["3"] = "Inmobi", ["5"] = "Applovin", ["6"] = "Mintegral", ["7"] = "Mopub",
        ["8"] = "GDT", ["9"] = "Chartboost", ["10"] = "Tapjoy", ["11"] = "Ironsource", ["12"] = EngineVendorNetwork,
        ["13"] = "Vungle", ["14"] = "AdColony", ["15"] = "TouTiao", ["21"] = "AppNext", ["22"] = "Baidu", ["23"] = "Nend",
        ["24"] = "Maio", ["25"] = "StartApp", ["28"] = "KuaiShou", ["29"] = "Sigmob", ["33"] = "Google Ad Manger",
        ["36"] = "Ogury", ["37"] = "Fyber", ["39"] = "Huawei",
    };

    static readonly Dictionary<string, string> PangleNetworks = new() { ["1"] = "Pangle", ["3"] = "GDT", ["7"] = "KS" };

    public bool IsInited;
    public bool IsSplashClosed;
    public bool IsRewardClosed;
    public bool IsIntersClosed;
    public bool IsRewarded;
    public ATAdInfo? RewardAdsInfo;
    public ATAdInfo? IntersAdsInfo;
    public ATAdInfo? SplashAdsInfo;
    public string RewardAdPos = "";
    public string IntersAdPos = "";
    public string network_id = "";
    public string network_name = "";
    public double network_ecpm;
    public decimal network_value;
    public decimal network_charge;

    /// <summary>Called when an interstitial closes, with or without a record (the idle timer restarts then).</summary>
    public event Action? IntersClosed;

    /// <summary>Called when a rewarded video ends in any way: watched, skipped or failed.</summary>
    public event Action? RewardedVideoEnded;

    /// <summary>
    /// Called with the position of every rewarded video watched to the end, before the dialogs hear of it: the
    /// super-bag countdown restarts after a super-bag video ("1011") and may spawn a super bag after any other.
    /// </summary>
    public event Action<string>? RewardedVideoCounted;

    /// <summary>Rewarded videos that closed with their reward, and interstitials that closed, in this run.</summary>
    public int RewardedCount { get; private set; }

    /// <summary>Rewards "ecpm/reward" paid in this run.</summary>
    public int ServerRewardCount { get; private set; }
    public int IntersCount { get; private set; }

    /// <summary>From a video's start until its end has been worked off.</summary>
    public bool IsRewardPlaying { get; private set; }

    /// <summary>The impression id of the last completed rewarded video, which "ecpm/reward" claims.</summary>
    public string RewardImpressionId => RewardAdsInfo?.id ?? "";

    static IAndroilHostTool Host => AndroilHostTool.Current;

    public override void SuperInit() =>
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_ShowHomeUI, NotificationExtension.MSGT_OnLoginCompleted);

    /// <summary>A new login starts with no video on its way: a lost connection dropped the one that was.</summary>
    public void OnLoginCompleted() => IsRewardPlaying = false;

    /// <summary>The first home screen after a login hands the unit ids over, once, then reports a splash that closed before.</summary>
    public void ShowHomeUI()
    {
        if (IsInited) return;
        var config = ConfigManager.Shared();
        string[] reward = config.GetRewardVideoADID(), inters = config.GetIntersVideoADID();
        LoadTopOnAds(reward.Length > 0 ? reward[0] : "", inters.Length > 0 ? inters[0] : "", PlayerManager.Shared().mPlayerData.mUserID ?? "");
        SplashAdsClosed();
    }

    public void LoadTopOnAds(string reward_id, string inters_id, string user_id)
    {
        IsInited = true;
        Host.SetRewardUnitId(reward_id, user_id);
        Host.SetIntersUnitId(inters_id);
    }

    public bool IsRewardReaday() => Host.IsRewardReaday();

    /// <summary>0: the day's allowance is used up; 1: a video plays; 2: no video could start.</summary>
    public int ShowRewardVideoWithADPos(string adPos, string toast)
    {
        if ((PlayerManager.Shared().mStateMachine?.GetTotalAdCountSurplus() ?? 0) <= 0)
        {
            GameTool.ShowTip(AllowanceUsedToast, 1.5f);
            return 0;
        }
        RewardAdPos = adPos;
        if (Host.ShowReward(toast))
        {
            IsRewardPlaying = true;
            return 1;
        }
        GameTool.ShowTip(LoadingToast, 1.5f);
        return 2;
    }

    public void ShowIntersVideoWithADPos(string adPos)
    {
        IntersAdPos = adPos;
        Host.ShowInters();
    }

    // ---- host callbacks ------------------------------------------------------------------------

    public void OnAndroidSplashClosed(string json)
    {
        SplashAdsInfo = Parse(json);
        IsSplashClosed = true;
    }

    public void OnAndroidRewardAdsPlayFailed(string json) => RewardEnded(json, false, false);

    /// <summary>The player closed the video before its end: it was skipped, not lost to a fault.</summary>
    public void OnAndroidRewardAdsClosedFailed(string json) => RewardEnded(json, false, true);

    public void OnAndroidRewardAdsClosedReward(string json) => RewardEnded(json, true, false);

    public void OnAndroidIntersAdsClosed(string json)
    {
        IntersAdsInfo = Parse(json);
        IsIntersClosed = true;
    }

    public void OnAndroidSplashAdsClicked(string json) => Click(json, AdPos.Splash);

    public void OnAndroidIntersAdsClicked(string json) => Click(json, IntersAdPos);

    public void OnAndroidRewardAdsClicked(string json) => Click(json, RewardAdPos);

    void RewardEnded(string json, bool rewarded, bool skipped)
    {
        RewardAdsInfo = Parse(json);
        IsRewarded = rewarded;
        mRewardSkipped = skipped;
        IsRewardClosed = true;
    }

    bool mRewardSkipped;

    void Click(string json, string position)
    {
        if (Parse(json) is not { } info) return;
        var (id, name, _, value) = GetAdsInfo(info);
        NetworkManager.Shared().SendAdClick(id, name, value, position);
    }

    static ATAdInfo? Parse(string json) => string.IsNullOrEmpty(json) ? null : GameTool.JsonToObject<ATAdInfo>(json);

    // ---- per-frame processing -----------------------------------------------------------------

    public override void Update()
    {
        if (IsRewardClosed)
        {
            IsRewardClosed = false;
            RewardAdsClosed();
        }
        if (IsSplashClosed)
        {
            IsSplashClosed = false;
            SplashAdsClosed();
        }
        if (IsIntersClosed)
        {
            IsIntersClosed = false;
            IntersAdsClosed();
        }
    }

    void RewardAdsClosed()
    {
        IsRewardPlaying = false;
        RewardedVideoEnded?.Invoke();
        if (RewardAdsInfo == null || !IsRewarded)
        {
            GameTool.ShowTip(mRewardSkipped && RewardAdsInfo != null ? SkippedToast : FailedToast, 1.5f);
            return;
        }
        RewardedCount++;
        var player = PlayerManager.Shared();
        player.mPlayerData.mAdsTotalTimes++;
        player.mStateMachine?.AdsFinish();
        FunnelTool.FinishRewardVideo();
        (network_id, network_name, network_ecpm, network_value) = GetAdsInfo(RewardAdsInfo);
        RewardedVideoRecord.Last = new RewardedVideoRecord(network_id, network_name, network_ecpm, network_value);
        network_charge = ConfigManager.Shared().GetChargeValue((decimal)network_ecpm);
        RewardedVideoCounted?.Invoke(RewardAdPos);
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_OnRewardedVideoClosed, IsRewarded);
        NetworkManager.Shared().SendWorth(network_id, network_name, network_value, RewardAdPos);
    }

    void IntersAdsClosed()
    {
        if (IntersAdsInfo != null)
        {
            IntersCount++;
            var (id, name, _, value) = GetAdsInfo(IntersAdsInfo);
            NetworkManager.Shared().SendWorth(id, name, value, IntersAdPos);
            APIManager.Shared().PostAdsInfo(id, name, value, IntersAdPos);
            IntersAdsInfo = null;
        }
        IntersClosed?.Invoke();
    }

    void SplashAdsClosed()
    {
        if (SplashAdsInfo == null || !APIManager.Shared().GetLoginSuccess()) return;
        var (id, name, _, value) = GetAdsInfo(SplashAdsInfo);
        NetworkManager.Shared().SendWorth(id, name, value, AdPos.Splash);
        APIManager.Shared().PostAdsInfo(id, name, value, AdPos.Splash);
        SplashAdsInfo = null;
    }

    // ---- figures -------------------------------------------------------------------------------

    /// <summary>(source id, network name, eCPM, value of the impression) as the build's mediation SDK reports them.</summary>
    public static (string id, string name, double ecpm, decimal value) GetAdsInfo(ATAdInfo info)
    {
        string name = GetAdsSource(info.network_firm_id.ToString(CultureInfo.InvariantCulture));
        if (ConstantsTool.adsType == LibAdsType.Pangle)
            return (info.network_id, name, info.network_ecpm / 100, (decimal)(info.network_ecpm / 1000 / 100));
        return (info.adsource_id, name, info.adsource_price, (decimal)info.publisher_revenue);
    }

    public static string GetAdsSource(string id)
    {
        var table = ConstantsTool.adsType == LibAdsType.Pangle ? PangleNetworks : TopOnNetworks;
        return table.TryGetValue(id, out string? name) ? name : "UNKONWN_" + id;
    }

    /// <summary>The server's reward for the last completed rewarded video ("ecpm/reward"), with its impression.</summary>
    public APIRequest RequestReward(int type, int task_id, int fruit_id) => RequestReward(type, task_id, fruit_id, RewardImpressionId);

    /// <summary>The same claim naming <paramref name="impression"/> instead of the last video's (a reward no video paid for).</summary>
    public APIRequest RequestReward(int type, int task_id, int fruit_id, string impression)
    {
        APIRequest request = APIManager.Shared().GetECPMReward(network_id, network_name, network_ecpm.ToString(CultureInfo.InvariantCulture),
            type.ToString(CultureInfo.InvariantCulture), task_id, fruit_id, impression);
        request.AddSuccessedHandler(_ => ServerRewardCount++);
        return request;
    }
}
