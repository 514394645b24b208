using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>"panel_redeem_fail_tip": a payout refused after review, with the server's reason; its button closes it.</summary>
public class RedeemFailTipContriller : UIPanelBase
{
    bool mWired;

    public Label? Text => Node.Find("panel_tips_bg/text_description")?.GetComponent<Label>();

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        GetTrigger(BackKeyController.CloseButton)?.onPointerClick.Add(() => UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_REDEEM_FAIL));
    }

    public static void ShowContent(string desc)
    {
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REDEEM_FAIL);
        if (UIPanelManager.Instance.GetUIPanel<RedeemFailTipContriller>(UIPanelName.UI_PANEL_REDEEM_FAIL)?.Text is { } label) label.Text = desc;
    }
}
