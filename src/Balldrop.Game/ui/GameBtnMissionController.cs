/*
 * Shows the badge from the player's claimable-mission state, read once at creation and again after
 * each login or sync message; a tap logs the event and opens the missions panel.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The missions button on the home screen: a badge while a mission's reward can be claimed.</summary>
public class GameBtnMissionController : Component
{
    public Node? freeImage;

    public override void Awake()
    {
        // A node assigned before Awake is kept; only an empty field is looked up.
        freeImage ??= Node.FindChild("badge");
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnLoginCompleted, NotificationExtension.MSGT_OnSyncCompleted);
        Refresh();
    }

    public void OnLoginCompleted() => Refresh();

    public void OnSyncCompleted() => Refresh();

    public void Refresh() => freeImage?.SetActive(PlayerManager.Shared().GetCanClaimMission());

    public void OnClick()
    {
        FunnelTool.Send(FunnelTool.Mission_click_open);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_MISSION);
    }
}
