/*
 * Checks that ShowLoadUI waits before it shows the panel, so quick requests do not flash it, and
 * that showing it leaves play running.
 */
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

[Collection("Scene")]
public class LoadingPanelTests
{
    [Fact]
    public void The_loading_panel_shows_only_for_requests_slower_than_a_quarter_second()
    {
        var scene = new Scene();
        var loop = new GameLoop(scene, new HeadlessBackend());
        LoginSceneTool.BuildLoading(scene.CreateNode("TopCanvas"));
        UIPanelManager manager = UIPanelManager.Instance;
        manager.Init();
        Node panel = scene.Find("TopCanvas/" + UIPanelName.UI_PANEL_LOADING)!;

        manager.ShowLoadUI();
        // About 0.17 s at 60 frames per second, under the quarter second. The 30 frames after
        // hiding prove that the pending show was cancelled.
        loop.RunFrames(10);
        manager.HideLoadUI();
        loop.RunFrames(30);
        Assert.False(panel.ActiveSelf);

        manager.ShowLoadUI();
        // About 0.33 s, past the delay.
        loop.RunFrames(20);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, scene.Clock.TimeScale);
        manager.HideLoadUI();
        Assert.False(panel.ActiveSelf);
    }
}
