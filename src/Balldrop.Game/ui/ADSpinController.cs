using System;
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// The lucky wheel "panel_ad_spin": nine segments; today's free spin, then spins paid with a video at "1005".
/// The server draws every prize ("ecpm/reward" type 1) and the wheel turns, easing out, to stop exactly on the
/// prize's segment under the pointer; the reward dialog then shows it. Every five spins unlock the accumulated
/// reward, claimed with a video at "1006" (type 2).
/// </summary>
public class ADSpinController : UIPanelBase
{
    public const string NoSpinsToast = "今日转盘次数已用尽，请明日再来";
    public const string SpinFailedToast = "网络错误，请重试";
    public const string ExtraFailedToast = "领取奖励失败，请重试";
    public const string FreeSpinName = "free_spin_name";
    /// <summary>The impression a free spin names: it has no view, and the server knows the spin is free.</summary>
    public const string FreeSpinImpression = "free";
    public const float SpinSeconds = 4.168f;
    public const float AfterSpin = 0.8f;
    public const float ItemRadius = 340f;

    /// <summary>The segments' icons and titles, by segment.</summary>
    public static readonly (string Icon, string Title)[] Items =
    [
        ("spin_2coins", "一些金币"), ("spin_3balls", "大量小球"), ("spin_1money", "少许红包"),
        ("spin_3coins", "大量金币"), ("spin_1balls", "少许小球"), ("spin_2money", "一些红包"),
        ("spin_1coins", "少许金币"), ("spin_2balls", "一些小球"), ("spin_3money", "大量红包"),
    ];

    public Node? back_button, spin_button, spin, spin_video, reward_video;
    public Button? reward_button;
    public Image? press, reward_image;
    public Label? pressText, reward_title;
    public Ease curve = Ease.OutCubic;
    // Words on the grey and the yellow button: the purple of the design would not read in white.
    public Color color1 = AdSceneTool.OnYellow, color2 = AdSceneTool.OnYellow;
    public bool isSpin, isExts, isFree;
    public ECPMRewardResponce? responce_spin;

    readonly Random mTurns = new();
    bool mWired;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        back_button ??= Node.Find("btn_back");
        spin_button ??= Node.Find("btn_spin");
        spin ??= Node.Find("wheel/spin");
        spin_video ??= Node.Find("btn_spin/ads_img");
        press ??= Node.Find("progress/fill")?.GetComponent<Image>();
        pressText ??= Node.Find("progress/text")?.GetComponent<Label>();
        reward_button ??= Node.Find("btn_extra")?.GetComponent<Button>();
        reward_image ??= reward_button?.Node.GetComponent<Image>();
        reward_title ??= Node.Find("btn_extra/text")?.GetComponent<Label>();
        reward_video ??= Node.Find("btn_extra/ads_img");
        GetTrigger("btn_back")?.onPointerClick.Add(BackButtonClicked);
        GetTrigger("btn_spin")?.onPointerClick.Add(ButtonClicked);
        GetTrigger("btn_extra")?.onPointerClick.Add(OkButtonClicked);
        BuildItems();
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnRewardedVideoClosed, NotificationExtension.MSGT_OnSyncCompleted);
    }

    // Segment k sits at (40k + 40)° round the wheel from its bottom, turned to face the middle.
    void BuildItems()
    {
        if (spin == null || spin.FindChild("item_0") != null) return;
        for (int k = 0; k < Items.Length; k++)
        {
            float theta = (40f * k + 40f) * MathF.PI / 180f;
            var item = spin.CreateChild("item_" + k);
            item.LocalPosition = new Vector2(-MathF.Sin(theta) * ItemRadius, -MathF.Cos(theta) * ItemRadius);
            item.LocalRotation = -(40f * k + 40f) + 180f;
            // The icon toward the rim, the title inside it, clear of the pointer over the top segment.
            BoardSceneTool.Sprite(item, "icon", Items[k].Icon, new Vector2(100f, 100f), new Vector2(0f, 28f));
            var title = BoardSceneTool.Text(item, "title", Items[k].Title, 34f, new Vector2(170f, 44f), new Vector2(0f, -56f), Color.White);
            title.GetComponent<Label>()!.OutlineColor = new Color(0.35f, 0.1f, 0.3f, 1f);
        }
    }

    /// <summary>The title of segment <paramref name="k"/>; empty outside the wheel.</summary>
    public static string TitleOf(int k) => k >= 0 && k < Items.Length ? Items[k].Title : "";

    /// <summary>
    /// The wheel's rotation (degrees, counter-clockwise) that brings segment <paramref name="k"/> under the pointer
    /// at the top, in [0, 360).
    /// </summary>
    public static float StopAngle(int k) => (220f + 40f * k) % 360f;

    public bool IsOpen => Node.ActiveSelf;

    public override void OnOpenUI()
    {
        PlayerManager.Shared().SyncStateToServer(null);
        Refresh();
    }

    public void OnSyncCompleted() => Refresh();

    public void Refresh()
    {
        spin_button?.SetActive(!isSpin);
        back_button?.SetActive(!isSpin);
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_UpdateBalance);
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine == null) return;
        int e = machine.GetSpinExtCount();
        bool ready = WheelRule.MayClaimExtra(machine.GetRules());
        reward_video?.SetActive(ready);
        if (reward_title != null)
        {
            reward_title.Text = ready ? "领取奖励" : "待领取";
            reward_title.Color = ready ? color2 : color1;
        }
        if (reward_button != null) reward_button.Interactable = ready;
        if (reward_image != null) reward_image.SpriteName = ready ? "com_btn_yellow" : "com_btn_gray";
        if (pressText != null) pressText.Text = "(" + e + "/" + WheelRule.SpinsPerExtra + ")";
        if (press != null) press.FillAmount = Math.Min(WheelRule.SpinsPerExtra, e) / (float)WheelRule.SpinsPerExtra;
        spin_video?.SetActive(!WheelRule.HasFreeSpin(machine.GetRules()));
    }

    public void BackButtonClicked()
    {
        if (isSpin) return;
        Refresh();
        FunnelTool.Send(FunnelTool.Spin_click_close);
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_AD_SPIN);
    }

    /// <summary>The spin button: the free spin goes straight to the server; a paid one plays its video first.</summary>
    public void ButtonClicked()
    {
        if (isSpin) return;
        if (spin_button?.GetComponent<Button>() is { } button) GameTool.PreventMultipleClicks(button, 1.2f);
        FunnelTool.Send(FunnelTool.Spin_click_AD);
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine == null || !WheelRule.MaySpin(machine.GetRules()))
        {
            GameTool.ShowTip(NoSpinsToast, 1.5f);
            return;
        }
        isExts = false;
        if (WheelRule.HasFreeSpin(machine.GetRules()))
        {
            isFree = true;
            var ads = AdsManager.Shared();
            ads.network_id = FreeSpinName;
            ads.network_name = FreeSpinName;
            ads.network_ecpm = -1;
            ads.network_value = 0;
            ads.RewardAdPos = AdPos.RewardSpin;
            NotificationExtension.PostNotification(this, NotificationExtension.MSGT_OnRewardedVideoClosed, true);
            return;
        }
        isFree = false;
        switch (AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardSpin, AdPosDesc.RewardSpin))
        {
            case 1:
                PlayerManager.Shared().SyncStateToServer(null);
                FunnelTool.Send(FunnelTool.Spin_AD_watch);
                break;
            case 2:
                FunnelTool.Send(FunnelTool.Spin_AD_fail);
                break;
        }
    }

    /// <summary>The accumulated-reward button: its video at "1006".</summary>
    public void OkButtonClicked()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        if (isSpin || machine == null || !WheelRule.MayClaimExtra(machine.GetRules())) return;
        isExts = true;
        if (reward_button != null) GameTool.PreventMultipleClicks(reward_button, 1.2f);
        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardSpinAll, AdPosDesc.RewardSpinAll);
    }

    public void OnRewardedVideoClosed(Notification notification)
    {
        if (notification.data is not true || !IsOpen) return;
        var ads = AdsManager.Shared();
        if (isExts && ads.RewardAdPos == AdPos.RewardSpinAll)
        {
            isExts = false;
            var request = ads.RequestReward(ECPMRewardType.SpinExt, 1, 1);
            request.AddSuccessedHandler(data =>
            {
                var answer = data == null ? null : GameTool.JsonToObject<ECPMRewardResponce>(data.ToJsonString());
                if (answer == null)
                {
                    GameTool.ShowTip(ExtraFailedToast, 1.5f);
                    return;
                }
                UIPanelManager.Instance.ShowRewardTips(answer, Vector2.Zero, AdPos.IntersSpinAll, true, () =>
                {
                    Refresh();
                    NotificationExtension.PostNotification(this, NotificationExtension.MSGT_ShowChargeExtraUI);
                });
            });
            request.AddFailedHandler((code, content, msg) => GameTool.ShowTip(ExtraFailedToast, 1.5f));
        }
        else if (ads.RewardAdPos == AdPos.RewardSpin)
        {
            var request = isFree ? ads.RequestReward(ECPMRewardType.Spin, 1, 1, FreeSpinImpression) : ads.RequestReward(ECPMRewardType.Spin, 1, 1);
            request.AddSuccessedHandler(data =>
            {
                var answer = data == null ? null : GameTool.JsonToObject<ECPMRewardResponce>(data.ToJsonString());
                if (answer == null || WheelRule.SegmentOf(answer.reward_order) < 0)
                {
                    GameTool.ShowTip(SpinFailedToast, 1.5f);
                    return;
                }
                responce_spin = answer;
                BeginSpin();
            });
            request.AddFailedHandler((code, content, msg) => GameTool.ShowTip(SpinFailedToast, 1.5f));
        }
    }

    /// <summary>Turns the wheel six or seven times round and on to the prize's segment, on the unscaled clock.</summary>
    public void BeginSpin()
    {
        if (isSpin || spin == null || responce_spin == null) return;
        isSpin = true;
        spin_button?.SetActive(false);
        back_button?.SetActive(false);
        int turns = 6 + mTurns.Next(2);
        int segment = WheelRule.SegmentOf(responce_spin.reward_order);
        spin.LocalRotation %= 360f;
        spin.DoRotate(StopAngle(segment) - 360f * turns, SpinSeconds).SetEase(curve).SetUnscaled().OnComplete(SpinEnded);
        SoundManager.Shared().PlayAudio(AudioName.AUDIO_SPIN_EFFECT);
    }

    void SpinEnded()
    {
        FunnelTool.FinishSpin();
        GameTool.DelayAction(() =>
        {
            isSpin = false;
            SoundManager.Shared().PlayAudio(AudioName.AUDIO_REWARD_EFFECT);
            FunnelTool.Send(FunnelTool.Spin_reward);
            var answer = responce_spin!;
            bool free = isFree;
            isFree = false;
            Refresh();
            UIPanelManager.Instance.ShowRewardTips(answer, Vector2.Zero, AdPos.IntersSpin, answer.reward_type != RewardKind.Ball, () =>
            {
                Refresh();
                if (!free) NotificationExtension.PostNotification(this, NotificationExtension.MSGT_ShowChargeExtraUI);
            });
        }, AfterSpin);
    }

    /// <summary>The segment under the pointer now (for a wheel at rest).</summary>
    public int SegmentAtPointer()
    {
        if (spin == null) return -1;
        float r = ((spin.LocalRotation % 360f) + 360f) % 360f;
        for (int k = 0; k < Items.Length; k++)
        {
            float d = MathF.Abs(r - StopAngle(k));
            if (MathF.Min(d, 360f - d) < 20f) return k;
        }
        return -1;
    }
}
