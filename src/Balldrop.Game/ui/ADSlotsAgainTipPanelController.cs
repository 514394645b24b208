using System;

namespace Balldrop.Game;

/// <summary>
/// "panel_ad_slots_again_tip", offered when a slot round ends: a video at "1003" starts one more round. The slot
/// machine opens it with <see cref="Offer"/> and learns through the callback whether the player took it.
/// </summary>
public class ADSlotsAgainTipPanelController : AdOfferPanelBase
{
    Action<bool>? mDone;

    public override string PanelName => UIPanelName.UI_PANEL_AD_SLOTS_AGAIN;
    public override string AdPosition => AdPos.RewardSlots;
    protected override string AdText => AdPosDesc.RewardSlots;
    protected override string? ClickFunnel => FunnelTool.Slots_turn_more_click_AD;
    protected override string? WatchFunnel => FunnelTool.Slots_turn_more_AD_watch;
    protected override string? FailFunnel => FunnelTool.Slots_turn_more_AD_fail;
    protected override string? CloseFunnel => FunnelTool.Slots_turn_more_click_close;

    /// <summary>
    /// Opens the offer; <paramref name="done"/> gets true once the video is watched and another round started,
    /// false when the player closes the offer. Nothing happens when the dialog is not in the scene or already open.
    /// </summary>
    public static bool Offer(Action<bool>? done)
    {
        var panel = UIPanelManager.Instance.GetUIPanel<ADSlotsAgainTipPanelController>(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN);
        if (panel == null || panel.IsOpen) return false;
        panel.mDone = done;
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN);
        return true;
    }

    protected override void OnVideoCompleted()
    {
        if (GameCanvasController.Current() is not { } board) return;
        bool started = board.StartSlotsOrSuperSlots(again: true, skill: false);
        Close();
        Finish(started);
    }

    public override void OnCloseClick()
    {
        base.OnCloseClick();
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_OnCloseSlots);
        Finish(false);
    }

    void Finish(bool taken)
    {
        Action<bool>? done = mDone;
        mDone = null;
        done?.Invoke(taken);
    }
}
