using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>The lucky-wheel button on the home screen: a badge while today's free spin is open; a tap opens the wheel.</summary>
public class GameBtnSpinController : Component
{
    public Node? freeImage;
    public Button? btnSpin;

    public override void Awake()
    {
        btnSpin = GetComponent<Button>();
        freeImage = Node.FindChild("free");
        btnSpin?.OnClick.AddListener(OnClick);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnLoginCompleted, NotificationExtension.MSGT_OnSyncCompleted,
            NotificationExtension.MSGT_UpdateBalance);
        Refresh();
    }

    void OnClick()
    {
        FunnelTool.Send(FunnelTool.Spin_click_open);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SPIN);
    }

    public void OnLoginCompleted() => Refresh();

    public void OnSyncCompleted() => Refresh();

    // A reward taken over from the server (the free spin's) also changes the badge.
    public void UpdateBalance() => Refresh();

    public void Refresh()
    {
        var machine = GameCanvasController.Machine;
        freeImage?.SetActive(machine != null && WheelRule.HasFreeSpin(machine.GetRules()));
    }
}
