namespace Balldrop.Game;

/// <summary>"panel_rate_tip": asks for a rating. Registered for the flows that will open it.</summary>
public class RatePanelController : NoticePanelBase
{
    public override string PanelName => UIPanelName.UI_PANEL_RATE;
}
