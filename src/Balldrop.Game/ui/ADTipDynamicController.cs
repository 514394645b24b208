using System.Collections.Generic;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The ball refill "panel_ad_tip": a video at "1001" adds balls, 30 for each of the first five refills of the day
/// and five more for each five after; six steps show how far the day's refills have come.
/// </summary>
public class ADTipDynamicController : AdOfferPanelBase
{
    /// <summary>The number of refills a day the dialog is laid out for.</summary>
    public const int DailyRefills = 30;
    public const string UsedUpToast = "今日免费次数已用尽，请明日再来";

    public Label? amount_org;
    public Label? desc_times;
    public readonly List<AdTipItemController> refillItems = new List<AdTipItemController>();

    public override string PanelName => UIPanelName.UI_PANEL_AD_TIP_DYNAMIC;
    public override string AdPosition => AdPos.RewardBall;
    protected override string AdText => AdPosDesc.RewardBall;
    protected override string WatchButtonPath => "bg/ball/btn_ad";
    protected override string? ClickFunnel => FunnelTool.Ball_add_click_AD;
    protected override string? WatchFunnel => FunnelTool.Ball_add_AD_watch;
    protected override string? FailFunnel => FunnelTool.Ball_add_AD_fail;
    protected override string? CloseFunnel => FunnelTool.Ball_add_click_close;

    protected override void Wire()
    {
        amount_org ??= Node.Find("bg/ball/title")?.GetComponent<Label>();
        desc_times ??= Node.Find("bg/ball/desc_times")?.GetComponent<Label>();
        for (int i = 0; i < 6; i++)
        {
            if (Node.Find("bg/ball/progress/item (" + i + ")")?.GetComponent<AdTipItemController>() is { } item) refillItems.Add(item);
        }
    }

    /// <summary>The refills left today, and what each one asks of the player.</summary>
    public static string TimesText(int remaining) => "今日剩余次数: " + remaining + "，每次需看一段视频";

    static int Remaining() => PlayerManager.Shared().mStateMachine?.GetAdBallCount() ?? 0;

    /// <summary>The balls the next refill adds, for <paramref name="remaining"/> refills left today.</summary>
    public static int GetAddNumber(int remaining)
    {
        int used = System.Math.Max(0, DailyRefills - remaining);
        return used - used % 5 + 30;
    }

    public override void OnOpenUI()
    {
        int remaining = Remaining();
        if (desc_times != null) desc_times.Text = TimesText(remaining);
        if (amount_org != null) amount_org.Text = "增加" + GetAddNumber(remaining) + "个小球";
        foreach (var item in refillItems) item.Refresh(remaining);
    }

    protected override bool BeforeWatch()
    {
        if (Remaining() > 0) return true;
        GameTool.ShowTip(UsedUpToast, 1.5f);
        Close();
        return false;
    }

    protected override void OnVideoCompleted()
    {
        int balls = GetAddNumber(Remaining());
        Close();
        PlayerManager.Shared().mStateMachine?.RecoverBall(balls);
        PlayerManager.Shared().SyncStateToServer(() => GameTool.ShowChargeAnimation(false, true));
        GameCanvasController.PostUpdateBalance(this);
    }
}
