/*
 * Presses the back key through the scene's back request and checks which panels stay open, whether
 * the clock is stopped and whether a quit was requested. Each test builds its own AdWorld and
 * disposes it at the end. Panels come either from that world or from the process-wide
 * UIPanelManager, so a test must create its world before it touches the manager. Every press goes
 * through one helper that also runs frames, so the assertions see the state after the client has
 * had time to react.
 */
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The back key (Escape) in a logged-in headless client: it closes the topmost dialog as its close button does,
/// and on the bare board asks "退出游戏？" before quitting through the scene's quit request.
/// </summary>
[Collection(nameof(AdWorld))]
public class BackKeyTests
{
    static void Back(AdWorld w)
    {
        w.Scene.RequestBack();
        w.Frames(2);
    }

    [Fact]
    public void On_the_bare_board_it_asks_before_quitting_and_a_second_press_or_staying_plays_on()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var quit = w.Panel<QuitTipController>(UIPanelName.UI_PANEL_QUIT);
        Back(w);
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_QUIT));
        Assert.Equal(QuitTipController.Title, quit.Node.Find("text")!.GetComponent<Label>()!.Text);
        // The prompt stops the game clock, yet frames still run, so the second press below is
        // handled at time scale 0.
        Assert.Equal(0f, w.Scene.Clock.TimeScale);
        Back(w);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_QUIT));
        Assert.Equal(1f, w.Scene.Clock.TimeScale);

        Back(w);
        w.Tap(quit.Node.Find(QuitTipController.StayButton)!);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_QUIT));
        Assert.False(w.Scene.QuitRequested);

        Back(w);
        w.Tap(quit.Node.Find(QuitTipController.QuitButton)!);
        Assert.True(w.Scene.QuitRequested);
    }

    [Fact]
    public void It_closes_only_the_topmost_dialog_as_its_close_button_does_and_leaves_one_without_a_close_button()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var manager = UIPanelManager.Instance;
        int withClose = 0;
        // Iterates over a copy, so showing and closing panels inside the loop cannot disturb the
        // enumeration.
        foreach (var (name, panel) in manager.uiPanels.ToArray())
        {
            if (name is UIPanelName.ADAPTER_UI or UIPanelName.UI_PANEL_QUIT or AdPlayerController.PanelName) continue;
            manager.ShowUI(name);
            w.Frames(200);
            // Decided before the press, while the dialog is still up. The back button counts only
            // if there is no close trigger at all; a close trigger that is hidden makes the dialog
            // not closable.
            bool closable = (panel.GetTrigger(BackKeyController.CloseButton) ?? panel.GetTrigger(BackKeyController.BackButton)) is { } close
                && close.Node.ActiveInHierarchy;
            Back(w);
            Assert.Equal(!closable, w.IsOpen(name));
            // A dialog that ignores the key must also not let it through to the quit prompt.
            Assert.False(w.IsOpen(UIPanelName.UI_PANEL_QUIT));
            if (closable) withClose++;
            manager.CloseAllUI();
            w.Frames(2);
        }
        // Keeps the loop from passing emptily: if no dialog were closable, its assertions would
        // hold without a single close.
        Assert.True(withClose >= 5, withClose + " dialogs with a close button");

        // Two dialogs: the one opened last is on top and goes first.
        manager.ShowUI(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP);
        manager.ShowUI(UIPanelName.UI_PANEL_AD_SKILL_TIP);
        Assert.Same(manager.uiPanels[UIPanelName.UI_PANEL_AD_SKILL_TIP], BackKeyController.TopPanel(manager));
        Back(w);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_AD_SKILL_TIP));
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP));
        Back(w);
        Assert.False(manager.IsShowUI());
        Assert.False(w.Scene.QuitRequested);
    }

    [Fact]
    public void In_the_ad_player_it_skips_the_video_which_pays_nothing()
    {
        using var w = new AdWorld(AdProviderMode.Normal);
        int balls = w.Machine!.GetBallCount();
        var (dialog, player) = w.StartRefillVideo();
        Back(w);
        w.Settle();
        // Skipping ends only the video: the dialog that offered it stays open and the ball count
        // is the one read before it started.
        Assert.False(player.IsPlaying);
        Assert.True(dialog.IsOpen);
        Assert.Contains(AdsManager.SkippedToast, w.Toasts);
        Assert.Equal(balls, w.Machine.GetBallCount());
    }
}
