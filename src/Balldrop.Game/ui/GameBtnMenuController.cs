/*
 * Finds the button and icon children once at creation and makes a tap open the menu panel; a
 * missing button child just leaves no listener.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The menu button with the player's avatar.</summary>
public class GameBtnMenuController : Component
{
    public Button? mBtn;
    public Image? icon;

    public override void Awake()
    {
        mBtn = Node.FindChild("button")?.GetComponent<Button>();
        icon = Node.FindChild("icon")?.GetComponent<Image>();
        mBtn?.OnClick.AddListener(() => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_MENU));
    }
}
