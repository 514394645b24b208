namespace Balldrop.Game;

/// <summary>The pop-up bag "panel_ad_bag_dialog_tip": cash or tokens from the server for a video at "1013".</summary>
public class ADBagDialogTipController : AdBagTipPanelBase
{
    public override string PanelName => UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP;
    public override string AdPosition => AdPos.RewardBagDialog;
    protected override string AdText => AdPosDesc.RewardBagDialog;
    protected override int RewardType => ECPMRewardType.BagDialog;
    protected override string IntersPosition => AdPos.IntersBagDialog;
    protected override string? WatchFunnel => FunnelTool.Popup_token_AD_watch;
    protected override string? FailFunnel => FunnelTool.Popup_token_AD_fail;
    protected override string? CloseFunnel => FunnelTool.Popup_token_click_close;
}
