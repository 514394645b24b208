using System.Collections;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The waiting panel: shown only when a request takes longer than a quarter of a second.</summary>
public class LoadDataController : UIPanelBase
{
    public const float ShowDelay = 0.25f;

    public Coroutine? sequence;

    public void ShowUI()
    {
        CancelPending();
        sequence = APIManager.Shared().StartCoroutine(DelayedShow());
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
        if (sequence != null) APIManager.Shared().StopCoroutine(sequence);
        sequence = null;
    }
}
