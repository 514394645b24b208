namespace Balldrop.Game;

/// <summary>"panel_shop": the shop. Registered for the flows that will open it; for now it says it is being prepared.</summary>
public class ShopPanelController : NoticePanelBase
{
    public override string PanelName => UIPanelName.UI_PANEL_SHOP;
}
