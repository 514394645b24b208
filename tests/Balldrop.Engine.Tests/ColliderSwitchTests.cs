/*
 * Checks that a static box collider can be switched off and on, or refreshed after a scale change,
 * while the physics runs. Balls dropped onto the box show the result by the height at which they
 * rest or by falling through. Both tests then repeat the operation and require that it allocates
 * nothing.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

public class ColliderSwitchTests
{
    static (Scene scene, GameLoop loop) NewWorld()
    {
        var scene = new Scene { RethrowExceptions = true };
        // A frame of 0.02 s makes 60 frames 1.2 s of falling and 120 frames 2.4 s.
        var loop = new GameLoop(scene, new HeadlessBackend { FrameTime = 0.02f });
        return (scene, loop);
    }

    static Node Ball(Scene scene, Vector2 at)
    {
        var node = scene.CreateNode("ball");
        node.LocalPosition = at;
        node.AddComponent<Rigidbody>();
        node.AddComponent<CircleCollider>().Radius = 20;
        return node;
    }

    // A pooled item switches its collider off when it breaks and on when it is used again.
    [Fact]
    public void A_static_collider_switched_off_lets_balls_through_and_switched_on_stops_them_and_switching_allocates_nothing()
    {
        var (scene, loop) = NewWorld();
        var floor = scene.CreateNode("floor");
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector2(1000, 40);
        // Running a frame first means the box is switched off after it has taken part in the
        // physics, not before.
        loop.RunFrame();
        box.Enabled = false;
        var first = Ball(scene, new Vector2(0, 100));
        loop.RunFrames(60);
        Assert.True(first.Position.Y < -100, $"the ball stopped at {first.Position.Y}");
        first.Destroy();
        box.Enabled = true;
        var second = Ball(scene, new Vector2(0, 100));
        loop.RunFrames(120);
        // The box is 40 high, so its top is at 20; the ball's radius of 20 puts its centre at 40,
        // with 2 units of tolerance.
        Assert.InRange(second.Position.Y, 38, 42);
        second.Destroy();
        // Lets the removal of the ball finish before allocations are measured.
        loop.RunFrames(2);

        // The first rounds may allocate for compilation or growing buffers, so they run before the
        // count starts.
        for (int warm = 0; warm < 3; warm++) Switch(box, loop);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Switch(box, loop);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A pooled item is scaled for its cell and refreshed each time it is placed.
    [Fact]
    public void A_refresh_after_a_scale_change_resizes_the_shape_and_one_without_a_change_allocates_nothing()
    {
        var (scene, loop) = NewWorld();
        var floor = scene.CreateNode("floor");
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector2(1000, 40);
        loop.RunFrame();
        floor.LocalScale = new Vector2(1, 2);
        // Scaling by 2 makes the box 80 high with its top at 40, so the ball must now rest at 40 +
        // 20 = 60; at the old size it would rest at 40.
        box.Refresh();
        var ball = Ball(scene, new Vector2(0, 150));
        loop.RunFrames(120);
        Assert.InRange(ball.Position.Y, 58, 62);

        box.Refresh();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) box.Refresh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        loop.RunFrames(10);
        // The ball still rests at the same height, so the repeated refreshes did not drop the
        // shape.
        Assert.InRange(ball.Position.Y, 58, 62);
    }

    /// <summary>
    /// A frame follows each change so that work put off until the next frame also falls inside the
    /// measured span.
    /// </summary>
    static void Switch(Collider c, GameLoop loop)
    {
        c.Enabled = false;
        loop.RunFrame();
        c.Enabled = true;
        loop.RunFrame();
    }
}
