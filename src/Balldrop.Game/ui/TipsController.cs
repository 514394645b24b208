/*
 * Fills one shared dialog with the caller's content and reports the answer through a callback, 0
 * for close and 1 for confirm. ShowContent finds the registered panel and calls Show, which opens
 * it and stores the callback; the button handlers wired in Init invoke it later.
 */
using System;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The generic message dialog "panel_tips": title, body, one confirm button and an optional close button.</summary>
public class TipsController : UIPanelBase
{
    public const string CloseButton = "btn_close";
    public const string SureButton = "btn_sure";

    public Node? close;
    public Label? text;
    public Label? desc;
    public Label? btn_text;
    public Action<int>? action;
    public bool auto_close;

    bool mWired;

    public override void Init()
    {
        base.Init();
        // A second pass would add both handlers to the click lists again, and one tap would then
        // answer twice.
        if (mWired) return;
        mWired = true;
        close ??= Node.Find(CloseButton);
        text ??= Node.Find("text")?.GetComponent<Label>();
        desc ??= Node.Find("desc")?.GetComponent<Label>();
        btn_text ??= Node.Find(SureButton + "/btn_text")?.GetComponent<Label>();
        GetTrigger(CloseButton)?.onPointerClick.Add(OnCloseClick);
        GetTrigger(SureButton)?.onPointerClick.Add(OnSureClick);
    }

    /// <summary>Opens the registered "panel_tips" with this content; nothing happens when it is not registered.</summary>
    public static void ShowContent(string title, string desc, string btn, bool show_close, Action<int>? action, bool auto_close) =>
        UIPanelManager.Instance.GetUIPanel<TipsController>(UIPanelName.UI_PANEL_TIPS)
            ?.Show(title, desc, btn, show_close, action, auto_close);

    public void Show(string title, string body, string btn, bool show_close, Action<int>? callback, bool autoClose)
    {
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_TIPS);
        if (text != null) text.Text = title;
        if (desc != null) desc.Text = body;
        if (btn_text != null) btn_text.Text = btn;
        // There is one callback slot, so a new Show replaces a callback that has not been answered
        // yet.
        action = callback;
        auto_close = autoClose;
        close?.SetActive(show_close);
    }

    public void OnCloseClick()
    {
        // Hiding comes before the callback, so a callback that opens this dialog again is not
        // undone by the hide.
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_TIPS);
        action?.Invoke(0);
    }

    public void OnSureClick()
    {
        // Without auto_close the dialog stays open after confirming, and hiding it is left to the
        // callback or the close button.
        if (auto_close) UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_TIPS);
        action?.Invoke(1);
    }
}
