/*
 * Exercises the panel manager's bookkeeping: which panels are open, how many of them pause play,
 * and what that does to the scene clock. SceneWith builds a canvas of counting panels and then
 * calls Init, which finds and hides them, so the panels must exist first. The last test uses the
 * real tips dialog to check how its buttons close it and report back.
 */
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

[Collection("Scene")]
public class UIPanelManagerTests
{
    /// <summary>
    /// Counts openings, so that a refused second show can be told from one that opened the panel
    /// again.
    /// </summary>
    sealed class CountingPanel : UIPanelBase
    {
        public int Opened;
        public override void OnOpenUI() => Opened++;
    }

    /// <summary>
    /// Each tuple names a panel and sets the two flags that feed the manager's stop_num and
    /// show_num while it is open.
    /// </summary>
    static (Scene scene, UIPanelManager manager) SceneWith(params (string name, bool stop, bool adps)[] panels)
    {
        var scene = new Scene();
        Scene.Current = scene;
        Node ui = scene.CreateNode("UICanvas");
        foreach (var (name, stop, adps) in panels)
        {
            CountingPanel panel = ui.CreateChild(name).AddComponent<CountingPanel>();
            panel.stop_game = stop;
            panel.show_adps = adps;
        }
        UIPanelManager manager = scene.CreateNode("UIMananger").AddComponent<UIPanelManager>();
        manager.Init();
        return (scene, manager);
    }

    [Fact]
    public void Init_registers_and_hides_panels_and_a_second_show_changes_nothing()
    {
        var (scene, manager) = SceneWith(("panel_a", true, true));
        Node node = scene.Find("UICanvas/panel_a")!;
        Assert.False(node.ActiveSelf);

        Assert.Same(node, manager.ShowUI("panel_a"));
        // A repeated show returns null, as an unknown name does, and neither opens the panel again
        // nor raises the counters.
        Assert.Null(manager.ShowUI("panel_a"));
        Assert.Equal(1, node.GetComponent<CountingPanel>()!.Opened);
        Assert.Equal((1, 1), (manager.stop_num, manager.show_num));
        Assert.Null(manager.ShowUI("panel_unknown"));

        manager.HideUI("panel_a");
        // The second hide must not count down again, or the counters would drop to -1 and later
        // pauses would go wrong.
        manager.HideUI("panel_a");
        Assert.Equal((0, 0), (manager.stop_num, manager.show_num));
    }

    [Fact]
    public void Play_stays_paused_until_the_last_pausing_panel_closes()
    {
        var (scene, manager) = SceneWith(("panel_a", true, false), ("panel_b", true, false), ("panel_c", false, false));
        manager.ShowUI("panel_c");
        Assert.Equal(1f, scene.Clock.TimeScale);
        manager.ShowUI("panel_a");
        manager.ShowUI("panel_b");
        manager.HideUI("panel_a");
        // One of the two pausing panels is still open, so closing the first must not resume play.
        Assert.Equal(0f, scene.Clock.TimeScale);
        manager.HideUI("panel_b");
        Assert.Equal(1f, scene.Clock.TimeScale);
        manager.ShowUI("panel_a");
        // Closing everything has to give back the pause as well as hide the panels, or time would
        // stay at 0.
        manager.CloseAllUI();
        Assert.Equal(1f, scene.Clock.TimeScale);
        Assert.False(manager.IsShowUI());
    }

    /// <summary>
    /// ADAPTER_UI counts in neither query, the extra dialog only in IsShowUI, and the menu in both.
    /// </summary>
    [Theory]
    [InlineData(UIPanelName.ADAPTER_UI, false, false)]
    [InlineData(UIPanelName.UI_PANEL_CHARGE_EXTRA, true, false)]
    [InlineData(UIPanelName.UI_PANEL_MENU, true, true)]
    public void IsShowUI_ignores_the_frame_layer_and_optionally_the_extra_dialog(string open, bool shown, bool shownNoExtra)
    {
        var (_, manager) = SceneWith((UIPanelName.ADAPTER_UI, false, false), (UIPanelName.UI_PANEL_CHARGE_EXTRA, false, false),
            (UIPanelName.UI_PANEL_MENU, false, false));
        manager.ShowUI(open);
        Assert.Equal(shown, manager.IsShowUI());
        Assert.Equal(shownNoExtra, manager.IsShowUINoChargeExtra());
    }

    [Fact]
    public void Tips_confirm_closes_only_with_auto_close_and_the_close_button_always_closes_reporting_zero()
    {
        var scene = new Scene();
        Scene.Current = scene;
        LoginSceneTool.BuildTips(scene.CreateNode("TopCanvas"));
        UIPanelManager manager = UIPanelManager.Instance;
        manager.Init();
        TipsController tips = manager.GetUIPanel<TipsController>(UIPanelName.UI_PANEL_TIPS)!;
        var results = new List<int>();

        // The fourth argument decides whether the close button shows, the last whether confirming
        // closes the dialog. Here confirming reports 1 and leaves it open, and closing reports 0.
        TipsController.ShowContent("t", "d", "b", true, results.Add, false);
        Assert.Equal("t", tips.text!.Text);
        Assert.True(tips.close!.ActiveSelf);
        tips.OnSureClick();
        Assert.True(tips.Node.ActiveSelf);
        tips.OnCloseClick();
        Assert.False(tips.Node.ActiveSelf);

        TipsController.ShowContent("t", "d", "b", false, results.Add, true);
        Assert.False(tips.close!.ActiveSelf);
        tips.OnSureClick();
        Assert.False(tips.Node.ActiveSelf);
        // Confirm, close, confirm: each click reports once, even the one that left the dialog
        // open.
        Assert.Equal(new[] { 1, 0, 1 }, results);
    }
}
