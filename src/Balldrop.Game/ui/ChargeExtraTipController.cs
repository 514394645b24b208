using System.Globalization;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// "panel_extra_tip", shown once per installation to a new player: the first bonus the piggy bank starts with.
/// OK flies the bonus to the piggy-bank button once no other dialog is open.
/// </summary>
public class ChargeExtraTipController : UIPanelBase
{
    public Label? value, desc;
    bool mWired;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        value ??= Node.Find("Reward_bg/Value")?.GetComponent<Label>();
        desc ??= Node.Find("Reward_bg/desc")?.GetComponent<Label>();
        GetTrigger("btn_ok")?.onPointerClick.Add(OnOkClick);
    }

    public override void OnOpenUI()
    {
        decimal first = ConfigManager.Shared().GetFirstChargeValue();
        string amount = first.ToString("0.##", CultureInfo.InvariantCulture);
        if (value != null) value.Text = "+" + amount;
        if (desc != null) desc.Text = "送" + amount + "金币到您的存钱罐，\n记得明天来领取哦！";
    }

    public void OnOkClick()
    {
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_CHARGE_EXTRA);
        if (!UIPanelManager.Instance.IsShowUINoChargeExtra()) GameTool.ShowChargeAnimation(true, false);
    }
}
