using System.Globalization;

namespace Balldrop.Game;

/// <summary>The ball counter; its button offers more balls for a video.</summary>
public class HudBallController : HudCounterController
{
    int mShown = int.MinValue;
    string mText = "";

    protected override void OnButton()
    {
        GameTool.SendEvent("Ball_add_open");
        GameTool.SendEvent("Ball_add_click_open");
        UIPanelManager.Instance.ShowUI("panel_ad_tip");
    }

    public override void UpdateBalance()
    {
        int balls = GameCanvasController.Machine?.GetBallCount() ?? 0;
        if (balls != mShown)
        {
            mShown = balls;
            mText = balls.ToString(CultureInfo.InvariantCulture);
        }
        SetAmountText(mText);
    }
}
