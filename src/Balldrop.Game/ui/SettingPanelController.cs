/*
 * Runs the settings dialog: Init finds the nodes by path and wires the taps once, and each opening
 * shows the stored mute setting again. A tap on the knob or the track goes through OnSoundClick,
 * which stores the flipped setting before ShowMute redraws the switch from it.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Settings "panel_setting_tip": the sound switch (kept across runs in the player's settings), the terms of service,
/// the privacy policy and the contact mail.
/// </summary>
public class SettingPanelController : UIPanelBase
{
    /// <summary>The knob's x on its track: left when muted, right when the sound is on.</summary>
    public const float KnobMuted = 406f, KnobOn = 515f;
    public const float SwitchSeconds = 0.15f;

    public OnTriggerEvent? mbtnClose;
    public Node? mAudioButton;
    public Node? mSound_on;
    public Node? mSound_off;

    bool mWired;

    public override void Init()
    {
        base.Init();
        // Listeners add up, so wiring twice would flip the sound twice per tap and leave it
        // unchanged.
        if (mWired) return;
        mWired = true;
        mbtnClose = GetTrigger("btn_close");
        mbtnClose?.onPointerClick.Add(() => UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_SETTING));
        mAudioButton = Node.Find("Image/Sound/Button");
        mSound_on = Node.Find("Image/Sound/Image_on");
        mSound_off = Node.Find("Image/Sound/Image_off");
        Wire("Image/Sound/Button", OnSoundClick);
        Wire("Image/Sound/track", OnSoundClick);
        Wire("Image/Button_1", () => NativeUtilManager.Shared().OpenURL(ConstantsTool.TermsURL()));
        Wire("Image/Button_2", () => NativeUtilManager.Shared().OpenURL(ConstantsTool.PrivacyURL()));
        Wire("Image/Button_3", () => NativeUtilManager.Shared().OnContactUS());
        ShowMute(PlayerManager.Shared().GetPlayerMute(), animate: false);
    }

    /// <summary>
    /// A missing node or Button is passed over silently, so a mistyped path shows up only as a dead
    /// button.
    /// </summary>
    void Wire(string path, Action action) => Node.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(action);

    public override void OnOpenUI() => ShowMute(PlayerManager.Shared().GetPlayerMute(), animate: false);

    public void OnSoundClick()
    {
        bool mute = !PlayerManager.Shared().GetPlayerMute();
        PlayerManager.Shared().SetPlayerMute(mute);
        ShowMute(mute, animate: true);
    }

    void ShowMute(bool mute, bool animate)
    {
        mSound_off?.SetActive(mute);
        mSound_on?.SetActive(!mute);
        if (mAudioButton == null) return;
        var to = new Vector2(mute ? KnobMuted : KnobOn, mAudioButton.LocalPosition.Y);
        // Ends a slide still under way, so that after quick taps two moves don't pull the knob to
        // different ends.
        mAudioButton.DoKill();
        // Without animation the same move runs in 0.001 seconds, so both cases share one path.
        mAudioButton.DoLocalMove(to, animate ? SwitchSeconds : 0.001f).SetUnscaled();
    }
}
