using Balldrop.Engine;

namespace Balldrop.Tests;

public class DemoSceneTests
{
    [Fact]
    public void ButtonClickDropsABallAndCountsAndBoardTapsDropToo()
    {
        var scene = new Scene { RethrowExceptions = true };
        var backend = new HeadlessBackend(540, 960);
        var loop = new GameLoop(scene, backend);
        var demo = DemoScene.Build(scene);
        loop.RunFrames(5);
        var before = demo.LiveBalls;

        backend.Tap(270, 895);      // the button, near the bottom edge
        loop.RunFrames(2);
        Assert.Equal(1, demo.Clicks);

        backend.Tap(100, 700);      // the empty board above the floor
        loop.RunFrames(2);
        Assert.Equal(1, demo.Clicks);
        Assert.Equal(before + 2, demo.LiveBalls);
    }

    [Fact]
    public void BallsFallThroughTheGridAndStayCapped()
    {
        var scene = new Scene { RethrowExceptions = true };
        var loop = new GameLoop(scene, new HeadlessBackend(540, 960));
        var demo = DemoScene.Build(scene);

        loop.RunFrames(60 * 20);

        var balls = scene.Find("Demo/Balls")!;
        Assert.InRange(demo.LiveBalls, 1, DemoController.MaxBalls);
        // Over twenty seconds most balls have passed the lowest row of boxes instead of piling on top.
        var low = 0;
        for (var i = 0; i < balls.ChildCount; i++)
            if (!balls.GetChild(i).IsDestroyed && balls.GetChild(i).Position.Y < -500)
                low++;
        Assert.True(low > demo.LiveBalls / 2, $"{low} of {demo.LiveBalls} balls reached the floor");
    }
}
