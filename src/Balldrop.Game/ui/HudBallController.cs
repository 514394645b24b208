/*
 * Shows the machine's ball count, or 0 while there is no machine, formatting it again only when it
 * differs from the last one.
 */
using System.Globalization;

namespace Balldrop.Game;

/// <summary>The ball counter; its button offers more balls for a video.</summary>
public class HudBallController : HudCounterController
{
    /// <summary>
    /// Starts at a value no real count has, so the first UpdateBalance formats even a count of 0.
    /// </summary>
    int mShown = int.MinValue;
    int mLength;

    protected override void OnButton()
    {
        FunnelTool.Send(FunnelTool.Ball_add_open);
        FunnelTool.Send(FunnelTool.Ball_add_click_open);
        UIPanelManager.Instance.ShowUI("panel_ad_tip");
    }

    public override void UpdateBalance()
    {
        int balls = GameCanvasController.Machine?.GetBallCount() ?? 0;
        if (balls != mShown)
        {
            mShown = balls;
            balls.TryFormat(mFormatted, out mLength, default, CultureInfo.InvariantCulture);
        }
        SetAmountText(mFormatted.AsSpan(0, mLength));
    }
}
