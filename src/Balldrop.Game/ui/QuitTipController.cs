namespace Balldrop.Game;

/// <summary>
/// "panel_quit_tip": asks before Escape ends the game. Quitting goes the way every quit goes (the scene's quit
/// request, whose handlers send the last sync); staying, the close button and Escape again close the dialog.
/// </summary>
public class QuitTipController : UIPanelBase
{
    public const string Title = "退出游戏？";
    public const string Body = "已获得的奖励都已保存";
    public const string QuitButton = "btn_quit";
    public const string StayButton = "btn_stay";
    public const string CloseButton = "btn_close";

    bool mWired;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        GetTrigger(QuitButton)?.onPointerClick.Add(OnQuitClick);
        GetTrigger(StayButton)?.onPointerClick.Add(OnStayClick);
        GetTrigger(CloseButton)?.onPointerClick.Add(OnStayClick);
    }

    public void OnQuitClick()
    {
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_QUIT);
        Node.Scene.RequestQuit();
    }

    public void OnStayClick() => UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_QUIT);
}
