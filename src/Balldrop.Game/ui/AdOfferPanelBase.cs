using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// What every ad-offer dialog shares: the watch button asks for a rewarded video at the dialog's position, and
/// the completed-video message is answered only when it is for that position. A video that fails or is skipped
/// leaves the dialog open as it was (the ad manager says why).
/// </summary>
public abstract class AdOfferPanelBase : UIPanelBase
{
    public Button? button;
    bool mWired;

    /// <summary>The panel's registry name.</summary>
    public abstract string PanelName { get; }

    /// <summary>The ad position of its rewarded video.</summary>
    public abstract string AdPosition { get; }

    protected abstract string AdText { get; }

    /// <summary>Path of the watch button under the panel.</summary>
    protected virtual string WatchButtonPath => "btn_ad";

    protected virtual string? ClickFunnel => null;
    protected virtual string? WatchFunnel => null;
    protected virtual string? FailFunnel => null;
    protected virtual string? CloseFunnel => null;

    /// <summary>Whether a video started at result 1 also starts a state sync.</summary>
    protected virtual bool SyncOnWatch => false;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        button ??= Node.Find(WatchButtonPath)?.GetComponent<Button>();
        button?.OnClick.AddListener(OnWatchClick);
        GetTrigger("btn_close")?.onPointerClick.Add(OnCloseClick);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnRewardedVideoClosed);
        Wire();
    }

    /// <summary>Finds the dialog's own nodes, once.</summary>
    protected virtual void Wire() { }

    public bool IsOpen => Node.ActiveSelf;

    public virtual void OnWatchClick()
    {
        if (button != null) GameTool.PreventMultipleClicks(button, 1.2f);
        if (ClickFunnel != null) FunnelTool.Send(ClickFunnel);
        if (!BeforeWatch()) return;
        switch (AdsManager.Shared().ShowRewardVideoWithADPos(AdPosition, AdText))
        {
            case 1:
                if (SyncOnWatch) PlayerManager.Shared().SyncStateToServer(null);
                if (WatchFunnel != null) FunnelTool.Send(WatchFunnel);
                break;
            case 2:
                if (FailFunnel != null) FunnelTool.Send(FailFunnel);
                break;
        }
    }

    /// <summary>A check before the video is asked for; false stops the watch.</summary>
    protected virtual bool BeforeWatch() => true;

    public void OnRewardedVideoClosed(Notification notification)
    {
        if (notification.data is not true || AdsManager.Shared().RewardAdPos != AdPosition || !IsOpen) return;
        OnVideoCompleted();
    }

    /// <summary>Pays the reward of a video completed for this dialog.</summary>
    protected abstract void OnVideoCompleted();

    public virtual void OnCloseClick()
    {
        if (CloseFunnel != null) FunnelTool.Send(CloseFunnel);
        Close();
    }

    public void Close() => UIPanelManager.Instance.HideUI(PanelName);
}
