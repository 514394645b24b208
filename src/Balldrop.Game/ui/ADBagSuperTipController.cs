namespace Balldrop.Game;

/// <summary>The super bag "panel_ad_bag_super_tip", opened by a super bag bursting on the board; the video plays at "1011".</summary>
public class ADBagSuperTipController : AdBagTipPanelBase
{
    public override string PanelName => UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP;
    public override string AdPosition => AdPos.RewardBagSuper;
    protected override string AdText => AdPosDesc.RewardBagSuper;
    protected override int RewardType => ECPMRewardType.BagSupper;
    protected override string IntersPosition => AdPos.IntersBagSuper;
    protected override string? WatchFunnel => FunnelTool.Block_token_AD_watch;
    protected override string? FailFunnel => FunnelTool.Block_token_AD_fail;
    protected override string? CloseFunnel => FunnelTool.Block_token_click_close;
}
