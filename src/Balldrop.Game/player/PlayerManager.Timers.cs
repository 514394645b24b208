using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

// The clock of play: the one-second tick with its count-downs and spawns, the rules on every ball spent, every
// token won and every rewarded video, and the idle timer of the interstitial advertisement. All on game time.
public partial class PlayerManager
{
    /// <summary>Seconds of bare board without a touch after which an interstitial is shown.</summary>
    public const float InterstitialIdle = 30f;

    /// <summary>No idle interstitial within this many seconds of the start of play or of the end of any ad.</summary>
    public const float InterstitialGap = 60f;

    /// <summary>Game time after which the next coin bag, token bag or thorn ball may appear.</summary>
    public double mRefresh_time_coin_bag;
    public double mRefresh_time_token_bag;
    public double mRefresh_time_thorn_ball;
    /// <summary>Rewarded videos watched from which the next blocking red bag may appear.</summary>
    public int mRefresh_time_bag_super;
    /// <summary>Balls spent after which the pop-up red-bag dialog may show.</summary>
    public int mRefresh_time_bag_dialog;

    /// <summary>Party time, the super slot machine and the interstitials.</summary>
    public IPlayFeatures mPlayFeatures = new BoardPlayFeatures();

    Random mCoolDowns = Random.Shared;
    double mTickElapsed;
    bool mTickDue;
    bool mInBackground;
    double mInterstitialQuietUntil;
    UIPanelManager? mPanels;

    public override void OnApplicationPause(bool paused) => mInBackground = paused;

    /// <summary>
    /// Starts the clock of play afresh: cool-downs drawn from <paramref name="coolDowns"/>, the idle timer from now,
    /// and the first tick at once.
    /// </summary>
    public void InitPlayTimers(Random coolDowns)
    {
        mCoolDowns = coolDowns;
        double now = Scene.Current?.Clock.Time ?? 0;
        GameSceneController.mShow_inters_time = now;
        mInterstitialQuietUntil = now + InterstitialGap;
        mRefresh_time_coin_bag = now + RewardCD.GetBagCoinCD(coolDowns);
        mRefresh_time_token_bag = now + RewardCD.GetBagTokenCD(coolDowns);
        mRefresh_time_thorn_ball = now + RewardCD.GetThornBallCD(coolDowns);
        mRefresh_time_bag_super = mPlayerData.mAdsTotalTimes + RewardCD.GetBagSuperCD(coolDowns);
        mRefresh_time_bag_dialog = mPlayerData.mBallConsumption + RewardCD.GetBagDialogCD(coolDowns);
        mTickElapsed = 0;
        mTickDue = true;
    }

    public override void Update()
    {
        CheckInterstitial();
        if (Clock.TimeScale <= 0f) return;
        mTickElapsed += Clock.DeltaTime;
        if (!mTickDue && mTickElapsed < 1.0) return;
        if (!mTickDue) mTickElapsed -= 1.0;
        mTickDue = false;
        StartStopWatchTimer();
    }

    /// <summary>
    /// After 30 s of game time on the bare board without a touch, one interstitial; the next waits until it has
    /// closed. Only bare-board time counts: while anything else is on screen the idle time starts again, so a
    /// player reading a dialog, watching a video or enjoying party time is never counted as idle. None comes in
    /// the first minute of play or within a minute after another ad.
    /// </summary>
    void CheckInterstitial()
    {
        double now = Clock.Time;
        if (!IsBoardBare())
        {
            if (GameSceneController.mShow_inters_time < now) GameSceneController.mShow_inters_time = now;
            return;
        }
        if (now - GameSceneController.mShow_inters_time <= InterstitialIdle || now < mInterstitialQuietUntil || mInBackground) return;
        GameSceneController.mShow_inters_time = now + 99999;
        mPlayFeatures.ShowInterstitial("4013");
    }

    /// <summary>Nothing but the board is on screen: no panel, no ad on its way, no board event and no login screen.</summary>
    public bool IsBoardBare()
    {
        if (mPanels == null || mPanels.IsDestroyed) mPanels = UIPanelManager.Instance;
        if (mPanels.IsShowUI() || AdsManager.Shared().IsRewardPlaying) return false;
        var d = mPlayerData;
        if (d.mPartyTimeTimes > 0 || d.mSuperSlotsTimes > 0) return false;
        return LoginManager.Instance is not { } login || !login.IsCanvasEnable();
    }

    /// <summary>An interstitial closed: the idle timer starts again.</summary>
    public void OnInterstitialClosed() => OnAdEnded();

    /// <summary>Any ad ended, watched or not: the idle timer starts again and the next idle interstitial waits a minute.</summary>
    public void OnAdEnded()
    {
        double now = Clock.Time;
        GameSceneController.mShow_inters_time = now;
        mInterstitialQuietUntil = now + InterstitialGap;
    }

    /// <summary>The ad manager's closes reach the idle timer and the blocking red bag's count of videos.</summary>
    void ListenToAds()
    {
        var ads = AdsManager.Shared();
        ads.IntersClosed += OnInterstitialClosed;
        ads.RewardedVideoEnded += OnAdEnded;
        ads.RewardedVideoCounted += OnRewardedVideo;
    }

    /// <summary>A rewarded video was watched to the end at <paramref name="adPos"/>.</summary>
    public void OnRewardedVideo(string adPos)
    {
        if (adPos == AdPos.RewardBagSuper) ResetBagSuperCD();
        else ShowBagSuper();
    }

    /// <summary>The one-second tick: spawns on their cool-downs, the count-downs, and their saving.</summary>
    public void StartStopWatchTimer()
    {
        var machine = mStateMachine;
        if (machine == null) return;
        var board = GameCanvasController.Current();
        var d = mPlayerData;
        double now = Clock.Time;
        if (now > mRefresh_time_coin_bag)
        {
            mRefresh_time_coin_bag += RewardCD.GetBagCoinCD(mCoolDowns);
            if (d.mBagCoinCount <= 0 && machine.GetTodayBagCoinCount() > 0 && SpecialRules.IsCoinBagAllowed(GetPlayerCoin())
                && ABTestTool.GetV12SkillIsOpen() && board != null)
                board.StartBagCoin(MAXHP.BAGCOIN);
        }
        if (now > mRefresh_time_token_bag)
        {
            mRefresh_time_token_bag += RewardCD.GetBagTokenCD(mCoolDowns);
            if (machine.GetTodayBagTokenCount() > 0 && d.mBagTokenCount <= 0 && board != null && ABTestTool.GetV12SkillIsOpen())
                board.StartBagToken(MAXHP.BAGTOKEN);
        }
        if (now > mRefresh_time_thorn_ball)
        {
            mRefresh_time_thorn_ball += RewardCD.GetThornBallCD(mCoolDowns);
            if (d.mThornBallCount <= 0 && board != null) board.StartThornBall(MAXHP.THORNBALL);
        }
        if (d.mMultipleTimes > 0)
        {
            d.mMultipleTimes--;
            NotificationExtension.PostNotification(this, NotificationExtension.MSGT_UpdateMultipleTimes);
        }
        if (d.mSuperSlotsTimes > 0)
        {
            d.mSuperSlotsTimes--;
            NotificationExtension.PostNotification(this, NotificationExtension.MSGT_UpdateSuperSlotsTimes);
        }
        if (d.mSuperSlotsTimes <= 0 && ABTestTool.IsOpenSuperSlots() && board != null && mPlayFeatures.IsSuperSlotsEnded())
            mPlayFeatures.ChangeToNormalSlots();
        if (d.mPartyTimeTimes > 0 && board != null)
        {
            d.mPartyTimeTimes--;
            NotificationExtension.PostNotification(this, NotificationExtension.MSGT_UpdatePartyTimes);
            mPlayFeatures.PartyTimeDrop();
            if (d.mPartyTimeTimes == 0) mPlayFeatures.StopPartyTime();
        }
        d.SaveCountDown();
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_UpdateChargeTimes);
    }

    /// <summary>
    /// A ball was spent: the ball funnel, the walls' redraw of the party meter (which the state machine has moved),
    /// split balls, balloons and the red-bag dialog.
    /// </summary>
    public void BallConsumption()
    {
        FunnelTool.FinishBall(mPlayerData);
        int n = mPlayerData.mBallConsumption;
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_UpdatePartyTimePress);
        var machine = mStateMachine;
        var board = GameCanvasController.Current();
        if (machine == null || board == null) return;
        // The rules count the balls spent and owe the items, as the server does.
        if (machine.GetSplitBallsDue() > 0 && machine.GetSplitBallCount() > 0 && mPlayerData.mSplitBallCount <= 0)
            board.StartSplitBall(MAXHP.SPLITBALL);
        if (machine.GetBalloonsDue() > 0 && ABTestTool.IsOpenPartyTime() && machine.GetBalloonCount() < SpecialRules.MaxBalloons)
            board.StartBalloon();
        if (machine.GetTodayBagDialogCount() > 0 && mRefresh_time_bag_dialog < n)
        {
            mPlayerData.mBagDialogTotalTimes++;
            mRefresh_time_bag_dialog = n + RewardCD.GetBagDialogCD(mCoolDowns);
            if (UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP) == null)
                DebugLog.Log(">>>>>没有红包弹窗面板: " + UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP);
            GameTool.SendEvent("Popup_token_open");
        }
    }

    /// <summary>The party meter the triangle walls show and the party times their capacity counts, as the rules keep them.</summary>
    public void SetPartyMeter(int meter, int partyStarts)
    {
        mPlayerData.mPartyTimeBall = meter;
        mPlayerData.mPartyTotalTimes = partyStarts;
    }

    /// <summary>
    /// Tokens won from the board: the rules count them toward the next small bomb, as the server does, and one owed
    /// is placed while today's allowance lasts and none stands on the board.
    /// </summary>
    public void ChangeToken(decimal value, bool block)
    {
        if (value <= 0 || !block || !ABTestTool.GetV12SkillIsOpen())
            return;
        var board = GameCanvasController.Current();
        if (mStateMachine is { } machine && machine.GetSmallBombsDue() > 0 && machine.GetTodaySmallBoomCount() > 0
            && mPlayerData.mSmallBombCount <= 0 && board != null)
            board.StartSmallBomb(MAXHP.SMALLBOMB);
    }

    /// <summary>After a rewarded video: a blocking red bag once its cool-down of videos has passed and today's allowance lasts.</summary>
    public void ShowBagSuper()
    {
        var board = GameCanvasController.Current();
        if (mPlayerData.mAdsTotalTimes < mRefresh_time_bag_super || mStateMachine is not { } machine
            || machine.GetTodayBagSuperCount() <= 0 || board == null || mPlayerData.mBagSuperCount > 0)
            return;
        mRefresh_time_bag_super = mPlayerData.mAdsTotalTimes + RewardCD.GetBagSuperCD(mCoolDowns);
        board.StartBagSuper(MAXHP.BAGSUPER);
        DebugLog.Log(">>>>>>生成阻挡红包:" + mPlayerData.mAdsTotalTimes);
    }

    /// <summary>After a rewarded video at ad position "1011": the blocking red bag's cool-down starts again.</summary>
    public void ResetBagSuperCD() => mRefresh_time_bag_super = mPlayerData.mAdsTotalTimes + RewardCD.GetBagSuperCD(mCoolDowns);
}
