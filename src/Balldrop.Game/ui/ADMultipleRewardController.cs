/*
 * Shows and grants a timed reward multiplier, its level read from the state machine's use counts
 * and its remaining time from mMultipleTimes. Wire finds the nodes once the base class asks for
 * them, and Refresh redraws the panel from the current counts, so it has to run after they change.
 * A click either grants the free use on the spot or goes to the base class for a video, which ends
 * in OnVideoCompleted. Both routes record the use, add the seconds, redraw and post
 * MSGT_ChangeMultiple, which this panel observes too.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The multiplier "panel_ad_multiple_tip": each use today raises the multiple (2 up to 5) and adds 120 s. The
/// first use of the day is free; later ones need a video at "1002". Four level icons and their links light up
/// with the uses taken.
/// </summary>
public class ADMultipleRewardController : AdOfferPanelBase
{
    /// <summary>
    /// Added by the free use and by a watched video alike. The description in Refresh spells out
    /// two minutes, so the two must change together.
    /// </summary>
    public const int SecondsPerUse = RewardTime.Multiple;

    public Label? title;
    public Label? time;
    public Label? desc;
    public Image? line1, line2, line3;
    public Image? icon1, icon2, icon3, icon4;
    public Node? ads_img;

    public override string PanelName => UIPanelName.UI_PANEL_AD_MULTIPLE_TIP;
    public override string AdPosition => AdPos.RewardMultiple;
    protected override string AdText => AdPosDesc.RewardMultiple;
    protected override string WatchButtonPath => "btn_ads";
    protected override string? ClickFunnel => FunnelTool.Multiply_click_AD;
    protected override string? WatchFunnel => FunnelTool.Multiply_AD_watch;
    protected override string? FailFunnel => FunnelTool.Multiply_AD_fail;

    /// <summary>
    /// A reference that is already set is kept, and a node that is not found leaves its field null,
    /// which is why later uses check for null.
    /// </summary>
    protected override void Wire()
    {
        title ??= Node.Find("title")?.GetComponent<Label>();
        time ??= Node.Find("time")?.GetComponent<Label>();
        desc ??= Node.Find("desc")?.GetComponent<Label>();
        line1 ??= Node.Find("levels/line1")?.GetComponent<Image>();
        line2 ??= Node.Find("levels/line2")?.GetComponent<Image>();
        line3 ??= Node.Find("levels/line3")?.GetComponent<Image>();
        icon1 ??= Node.Find("levels/icon1")?.GetComponent<Image>();
        icon2 ??= Node.Find("levels/icon2")?.GetComponent<Image>();
        icon3 ??= Node.Find("levels/icon3")?.GetComponent<Image>();
        icon4 ??= Node.Find("levels/icon4")?.GetComponent<Image>();
        ads_img ??= Node.Find(WatchButtonPath + "/ads_img");
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_UpdateMultipleTimes, NotificationExtension.MSGT_ChangeMultiple);
        UpdateMultipleTimes();
    }

    public override void OnOpenUI() => Refresh();

    public void UpdateMultipleTimes()
    {
        if (time != null) time.Text = PlayerManager.Shared().GetMuitipleTimeDesc();
    }

    public void ChangeMultiple() => Refresh();

    public void Refresh()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        // Without a state machine there are no counts to draw, so the panel keeps its last look.
        if (machine == null) return;
        int n = machine.GetMultipleCount() + machine.GetMultipleFreeCount();
        Image?[] icons = [icon1, icon2, icon3, icon4];
        Image?[] lines = [line1, line2, line3];
        // Everything goes grey first, so a count lower than at the last refresh leaves no icon or
        // link lit.
        foreach (var icon in icons) SetSprite(icon, "home_token_gray");
        foreach (var line in lines) SetSprite(line, "home_multiple_gray");
        if (title != null) title.Text = "2倍奖励";
        ads_img?.SetActive(machine.GetMultipleFreeCount() > 0);
        if (n > 0)
        {
            // Four icons cap the level: n = 2 lights two icons and one link under "3倍奖励", while n
            // = 6 gives level 4, all icons and links, and "5倍奖励".
            int level = System.Math.Min(n, 4);
            for (int i = 0; i < level; i++) SetSprite(icons[i], "com_img_token");
            for (int i = 0; i < level - 1; i++) SetSprite(lines[i], "home_multiple_yellow");
            if (title != null) title.Text = (level + 1) + "倍奖励";
        }
        // From the fourth use on the multiple is at its cap, so the text promises only more time.
        if (desc != null) desc.Text = n > 3 ? "增加2分钟持续时间（可叠加）" : "增强多倍效果，增加2分钟持续时间（可叠加）";
        // Play is paused while the dialog is open, so the tick cannot show the minutes just taken.
        UpdateMultipleTimes();
    }

    static void SetSprite(Image? image, string name)
    {
        if (image != null) image.SpriteName = name;
    }

    /// <summary>Today's free use is taken without a video; afterwards every use plays one.</summary>
    public override void OnWatchClick()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        // A count of zero means the free use is still open; returning early keeps the base class
        // from starting a video.
        if (machine != null && machine.GetMultipleFreeCount() <= 0)
        {
            machine.MultipleFree();
            PlayerManager.Shared().mPlayerData.mMultipleTimes += SecondsPerUse;
            Refresh();
            NotificationExtension.PostNotification(this, NotificationExtension.MSGT_ChangeMultiple);
            return;
        }
        base.OnWatchClick();
    }

    protected override void OnVideoCompleted()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine == null) return;
        // The use and its seconds are recorded before the redraw and the sync, so both work from
        // the new values.
        machine.MultipleAds();
        PlayerManager.Shared().mPlayerData.mMultipleTimes += SecondsPerUse;
        Refresh();
        PlayerManager.Shared().SyncStateToServer(null);
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_ChangeMultiple);
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_ShowChargeExtraUI);
    }
}
