using System.Collections;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The waiting panel: shown only when a request takes longer than a quarter of a second.</summary>
public class LoadDataController : UIPanelBase
{
    public const float ShowDelay = 0.25f;

    public Coroutine? sequence;

    // The panel's own node is inactive until shown, so the delay runs on the always-active panel manager.
    Component? mHost;

    public void ShowUI()
    {
        CancelPending();
        mHost = UIPanelManager.Instance;
        sequence = mHost.StartCoroutine(DelayedShow());
    }

    IEnumerator DelayedShow()
    {
        yield return new WaitForSecondsRealtime(ShowDelay);
        sequence = null;
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_LOADING);
    }

    public void HideUI()
    {
        CancelPending();
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_LOADING);
    }

    void CancelPending()
    {
        mHost?.StopCoroutine(sequence);
        sequence = null;
    }
}
