namespace Balldrop.Game;

/// <summary>"panel_reward_list_tip": the slot machines' possible rewards, drawn by the scene; it only closes through "btn_close".</summary>
public class RewardListTipController : UIPanelBase
{
    bool mWired;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        GetTrigger("btn_close")?.onPointerClick.Add(OnCloseClick);
    }

    public void OnCloseClick() => UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_REWARD_LIST);
}
