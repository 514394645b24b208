namespace Balldrop.Game;

/// <summary>A registered panel that only tells something: its confirm and close buttons both close it.</summary>
public abstract class NoticePanelBase : UIPanelBase
{
    bool mWired;

    public abstract string PanelName { get; }

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        GetTrigger("btn_close")?.onPointerClick.Add(OnClose);
        GetTrigger("btn_ok")?.onPointerClick.Add(OnClose);
    }

    public void OnClose() => UIPanelManager.Instance.HideUI(PanelName);
}
