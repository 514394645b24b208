using System;
using System.Collections.Generic;
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The desktop's full-window ad player "panel_ad_player": plays the house advertisement (balls raining into a pot
/// full of coins, drawn with the game's own art) with a count-down. A rewarded video can be skipped at any time,
/// which forfeits its reward; when the count-down ends the close button appears and closing counts as watched.
/// A tap on the advertisement itself is a click. The count-down runs on real time, as play is paused.
/// </summary>
public class AdPlayerController : UIPanelBase
{
    public const string PanelName = "panel_ad_player";
    public const string CloseButton = "btn_close";
    public const string SkipButton = "btn_skip";
    public const string AdArea = "ad_area";
    /// <summary>Seconds a rewarded video plays before it may be closed.</summary>
    public const float RewardSeconds = 15f;
    public const float IntersSeconds = 5f;

    public Label? countDown;
    public Label? desc;
    public Label? network;
    public Node? close;
    public Node? skip;
    public Image? progress;
    public readonly List<Node> balls = new List<Node>();
    public Node? coin;

    int mShownSecond = -1;
    float mDuration;
    float mRemaining;
    float mElapsed;
    Action<string>? mClosed;
    Action? mClicked;
    bool mWired;
    bool mReward;

    /// <summary>Seconds of the count-down left; 0 once the ad may be closed.</summary>
    public float Remaining => mRemaining;

    public bool IsPlaying => Node.ActiveSelf && mClosed != null;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        countDown ??= Node.Find("count_down")?.GetComponent<Label>();
        desc ??= Node.Find("desc")?.GetComponent<Label>();
        network ??= Node.Find("network")?.GetComponent<Label>();
        close ??= Node.Find(CloseButton);
        skip ??= Node.Find(SkipButton);
        progress ??= Node.Find("progress/fill")?.GetComponent<Image>();
        coin ??= Node.Find(AdArea + "/coin");
        Node? rain = Node.Find(AdArea + "/rain");
        if (rain != null)
        {
            for (int i = 0; i < rain.ChildCount; i++) balls.Add(rain.GetChild(i));
        }
        GetTrigger(CloseButton)?.onPointerClick.Add(OnCloseClick);
        GetTrigger(SkipButton)?.onPointerClick.Add(OnSkipClick);
        GetTrigger(AdArea)?.onPointerClick.Add(OnAdClick);
    }

    /// <summary>Opens the registered ad player; null when the scene has none.</summary>
    public static AdPlayerController? Open()
    {
        var player = UIPanelManager.Instance.GetUIPanel<AdPlayerController>(PanelName);
        if (player == null || player.IsPlaying) return null;
        UIPanelManager.Instance.ShowUI(PanelName);
        return player;
    }

    /// <summary>Starts the advertisement; <paramref name="closed"/> gets "rewarded", "skipped" or "failed".</summary>
    public void Play(string text, ATAdInfo info, bool reward, Action<string> closed, Action clicked)
    {
        mReward = reward;
        mDuration = reward ? RewardSeconds : IntersSeconds;
        mRemaining = mDuration;
        mElapsed = 0f;
        mShownSecond = -1;
        mClosed = closed;
        mClicked = clicked;
        if (desc != null) desc.Text = text.Length > 0 ? text : "精彩内容，马上回来";
        if (network != null) network.Text = "广告 · " + AdsManager.GetAdsSource(info.network_firm_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        close?.SetActive(false);
        skip?.SetActive(reward);
        ShowCount();
    }

    public override void Update()
    {
        if (mClosed == null) return;
        float dt = Clock.UnscaledDeltaTime;
        mElapsed += dt;
        Animate();
        if (mRemaining <= 0f) return;
        mRemaining = MathF.Max(0f, mRemaining - dt);
        ShowCount();
        if (mRemaining > 0f) return;
        close?.SetActive(true);
        skip?.SetActive(false);
    }

    // The label changes once a second; the bar moves every frame.
    void ShowCount()
    {
        if (progress != null) progress.FillAmount = mDuration <= 0f ? 1f : 1f - mRemaining / mDuration;
        int second = (int)MathF.Ceiling(mRemaining);
        if (second == mShownSecond || countDown == null) return;
        mShownSecond = second;
        countDown.Text = second > 0 ? second.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s" : mReward ? "奖励已获得" : "广告结束";
    }

    // Balls fall in staggered lanes and bounce once on the pot; the coin pile pulses as they land.
    void Animate()
    {
        for (int i = 0; i < balls.Count; i++)
        {
            float phase = (mElapsed * 0.6f + i * 0.37f) % 1f;
            float x = -330f + 660f * ((i * 0.61803f) % 1f);
            float y = 380f - 640f * phase * phase;
            balls[i].LocalPosition = new Vector2(x + 40f * MathF.Sin(mElapsed * 2f + i), y);
        }
        if (coin != null)
        {
            float s = 1f + 0.08f * MathF.Sin(mElapsed * 6f);
            coin.LocalScale = new Vector2(s, s);
        }
    }

    /// <summary>A player closed from outside (every panel closes on a lost connection) ends its ad as failed.</summary>
    public override void OnDisable()
    {
        if (mClosed != null) Finish(DesktopAdProvider.OutcomeFailed);
    }

    public void OnCloseClick()
    {
        if (mRemaining > 0f) return;
        Finish(DesktopAdProvider.OutcomeRewarded);
    }

    public void OnSkipClick() => Finish(DesktopAdProvider.OutcomeSkipped);

    public void OnAdClick() => mClicked?.Invoke();

    void Finish(string outcome)
    {
        Action<string>? closed = mClosed;
        mClosed = null;
        mClicked = null;
        UIPanelManager.Instance.HideUI(PanelName);
        closed?.Invoke(outcome);
    }
}
