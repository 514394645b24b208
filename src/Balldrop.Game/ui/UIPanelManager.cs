using System;
using System.Numerics;
using System.Collections.Generic;
using Balldrop.Engine;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// The panel registry: shows and hides panels by name, pauses play while a pausing panel is open and
/// raises the frame decorations while a decorated one is. The counters move only when a panel's node
/// really changes state, so unmatched calls cannot drive them apart.
/// </summary>
public class UIPanelManager : UIManangerBase<UIPanelManager>
{
    public int stop_num;
    public int show_num;
    public readonly Dictionary<string, UIPanelBase> uiPanels = new Dictionary<string, UIPanelBase>();

    /// <summary>Registers every panel present and active in the scene, then hides it.</summary>
    public void Init()
    {
        var found = new List<UIPanelBase>();
        Node.Scene.Root.GetComponentsInChildren(found, includeInactive: false);
        foreach (UIPanelBase panel in found)
        {
            if (uiPanels.TryAdd(panel.Node.Name, panel)) panel.Node.SetActive(false);
        }
    }

    bool TryGet(string name, out UIPanelBase panel) =>
        uiPanels.TryGetValue(name, out panel!) && panel != null && !panel.IsDestroyed;

    public Node? ShowUI(string name)
    {
        if (!TryGet(name, out UIPanelBase panel) || panel.Node.ActiveSelf) return null;
        panel.Node.SetActive(true);
        panel.OnOpenUI();
        if (panel.show_tops) panel.Node.SetAsLastSibling();
        if (panel.show_adps) show_num++;
        if (panel.stop_game) stop_num++;
        if (show_num > 0) AdapterController.Instance?.BringMiddleToFront();
        if (stop_num > 0) Clock.TimeScale = 0f;
        return panel.Node;
    }

    public void HideUI(string name)
    {
        if (!TryGet(name, out UIPanelBase panel) || !panel.Node.ActiveSelf) return;
        panel.Node.SetActive(false);
        if (panel.show_adps) show_num--;
        if (panel.stop_game) stop_num--;
        if (show_num <= 0) AdapterController.Instance?.BringMiddleToBack();
        if (stop_num <= 0) Clock.TimeScale = 1f;
    }

    public void CloseAllUI()
    {
        foreach (UIPanelBase panel in new List<UIPanelBase>(uiPanels.Values))
        {
            if (panel != null && !panel.IsDestroyed && panel.Node.ActiveSelf) HideUI(panel.Node.Name);
        }
    }

    public T? GetUIPanel<T>(string name) where T : class =>
        TryGet(name, out UIPanelBase panel) ? panel.GetComponent<T>() : null;

    public bool IsShowUI() => AnyOpen(null);

    public bool IsShowUINoChargeExtra() => AnyOpen(UIPanelName.UI_PANEL_CHARGE_EXTRA);

    bool AnyOpen(string? ignored)
    {
        foreach (var (name, panel) in uiPanels)
        {
            if (name == UIPanelName.ADAPTER_UI || name == ignored) continue;
            if (panel != null && !panel.IsDestroyed && panel.Node.ActiveSelf) return true;
        }
        return false;
    }

    /// <summary>Shows an "ecpm/reward" answer in the reward dialog (<see cref="RewardTipController.ShowContent"/>).</summary>
    public void ShowRewardTips(ECPMRewardResponce responce, Vector2 to, string? adpos, bool show_ani, Action? action) =>
        GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD)?.ShowContent(responce, to, adpos, show_ani, action);

    public void ShowLoadUI() => GetUIPanel<LoadDataController>(UIPanelName.UI_PANEL_LOADING)?.ShowUI();

    public void HideLoadUI() => GetUIPanel<LoadDataController>(UIPanelName.UI_PANEL_LOADING)?.HideUI();
}
