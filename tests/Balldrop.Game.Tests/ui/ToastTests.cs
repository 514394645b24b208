/*
 * Checks that a message is shown only when no toast is up, and that one arriving in the meantime
 * is lost instead of waiting its turn.
 */
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

[Collection("Scene")]
public class ToastTests
{
    [Fact]
    public void A_toast_that_arrives_while_one_shows_or_hides_is_dropped()
    {
        var scene = new Scene();
        var loop = new GameLoop(scene, new HeadlessBackend());
        LoginSceneTool.BuildToast(scene.CreateNode("TopCanvas"));
        Toast toast = Toast.Instance!;
        Label label = toast.messageTransform!;

        GameTool.ShowTip("first", 0.1f);
        GameTool.ShowTip("second", 0.1f);
        Assert.Equal("first", label.Text);
        Assert.True(label.Node.ActiveInHierarchy);

        // About 0.17 s, past the 0.1 s display time, yet isShowing still holds because the toast
        // is hiding.
        loop.RunFrames(10);
        Assert.True(toast.isShowing);
        GameTool.ShowTip("during the hide", 0.1f);
        Assert.Equal("first", label.Text);

        loop.RunFrames(30);
        Assert.False(toast.isShowing);
        Assert.False(label.Node.ActiveInHierarchy);
        GameTool.ShowTip("later", 1.5f);
        Assert.Equal("later", label.Text);
        // An empty queue shows that the refused messages were not kept for later.
        Assert.Empty(toast.queue);
    }
}
