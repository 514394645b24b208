using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The back key (Escape on the desktop): it closes the topmost open panel as that panel's own close button does,
/// and on the bare board it asks whether to quit. A panel showing no close button (one waiting for the player's
/// choice, or the loading shade) stays as it is.
/// </summary>
public class BackKeyController : Component
{
    public const string CloseButton = "btn_close";
    /// <summary>The full screens' way out, at their top left.</summary>
    public const string BackButton = "btn_back";

    public override void Update()
    {
        while (Scene.TakeBackRequest()) Back();
    }

    /// <summary>One press of the back key.</summary>
    public void Back()
    {
        var panels = UIPanelManager.Instance;
        UIPanelBase? top = TopPanel(panels);
        if (top == null)
        {
            panels.ShowUI(UIPanelName.UI_PANEL_QUIT);
            return;
        }
        if (top is AdPlayerController player)
        {
            // The ad's own way out: skip while a video may be skipped, close once its count-down is over.
            if (player.skip is { ActiveInHierarchy: true }) player.OnSkipClick();
            else player.OnCloseClick();
            return;
        }
        if ((top.GetTrigger(CloseButton) ?? top.GetTrigger(BackButton)) is { } close && close.Node.ActiveInHierarchy) close.OnPointerClick();
    }

    /// <summary>The open panel drawn last, over every other; null when none is open.</summary>
    public static UIPanelBase? TopPanel(UIPanelManager panels)
    {
        UIPanelBase? top = null;
        foreach (var (name, panel) in panels.uiPanels)
        {
            if (name == UIPanelName.ADAPTER_UI || panel == null || panel.IsDestroyed || !panel.Node.ActiveInHierarchy) continue;
            if (top == null || DrawnAfter(panel.Node, top.Node)) top = panel;
        }
        return top;
    }

    // Nodes are drawn in tree order: compare the sibling indexes from where the two paths part.
    static bool DrawnAfter(Node a, Node b)
    {
        int da = Depth(a), db = Depth(b);
        Node? x = a, y = b;
        while (da > db) { x = x!.Parent; da--; }
        while (db > da) { y = y!.Parent; db--; }
        if (x == y) return Depth(a) > Depth(b);
        while (x!.Parent != y!.Parent)
        {
            x = x.Parent;
            y = y.Parent;
        }
        return x.SiblingIndex > y.SiblingIndex;
    }

    static int Depth(Node n)
    {
        int d = 0;
        for (Node? p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
