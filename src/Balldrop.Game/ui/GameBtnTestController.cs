using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The debug button that opens the test screen; there only when the installation's debug-tips switch is on.</summary>
public class GameBtnTestController : Component
{
    public override void Awake() =>
        Node.GetComponent<Button>()?.OnClick.AddListener(() => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_TEST));

    // The installation's switches are read once the scene is built, so the button decides on its first frame.
    public override void Start() => Node.SetActive(ConstantsTool.isShowDebugTips);
}
