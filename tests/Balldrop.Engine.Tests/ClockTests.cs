/*
 * Checks how game time, real time, physics steps, tweens and coroutines advance together as
 * GameLoop runs frames. A headless backend reports a fixed frame time, so elapsed time is the
 * number of frames times that value and no test waits on a real clock. Coroutines append to a
 * shared log as they resume, and the tests compare its order and contents with the scene's Clock.
 */
using System.Collections;
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

public class ClockTests
{
    /// <summary>
    /// Adds nothing to Component; it only gives the coroutines an owner whose node can be
    /// deactivated.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Each frame lasts 0.1 s, and exceptions are rethrown so that a failure inside a frame reaches
    /// the test.
    /// </summary>
    private static (Scene, GameLoop, Host) NewScene()
    {
        var scene = new Scene { RethrowExceptions = true };
        var loop = new GameLoop(scene, new HeadlessBackend { FrameTime = 0.1f });
        var host = scene.CreateNode("host").AddComponent<Host>();
        return (scene, loop, host);
    }

    private static IEnumerator Mark(YieldInstruction wait, List<string> log, string name)
    {
        yield return wait;
        log.Add(name);
    }

    [Fact]
    public void Time_scale_zero_holds_game_time_waits_and_tweens_while_real_time_ones_run_on()
    {
        var (scene, loop, host) = NewScene();
        var log = new List<string>();
        host.StartCoroutine(Mark(new WaitForSeconds(0.5f), log, "game"));
        host.StartCoroutine(Mark(new WaitForSecondsRealtime(0.5f), log, "real"));
        var gameNode = scene.CreateNode("g");
        var realNode = scene.CreateNode("r");
        gameNode.DoLocalMove(new Vector2(100, 0), 0.5f).SetEase(Ease.Linear);
        realNode.DoLocalMove(new Vector2(100, 0), 0.5f).SetEase(Ease.Linear).SetUnscaled();

        scene.Clock.TimeScale = 0;
        // Ten frames make 1 s of real time, twice what the waits and tweens need, so whatever
        // still stands at its start was held by the scale.
        loop.RunFrames(10);

        Assert.Equal(new[] { "real" }, log);
        Assert.Equal(0, scene.Clock.Time);
        Assert.Equal(1.0, scene.Clock.RealTimeSinceStartup, 5);
        Assert.Equal(Vector2.Zero, gameNode.LocalPosition);
        Assert.Equal(new Vector2(100, 0), realNode.LocalPosition);

        scene.Clock.TimeScale = 1;
        // Six frames give 0.6 s, one more than the 0.5 s needed, which leaves room for rounding.
        // Held waits and tweens go on from where they stood.
        loop.RunFrames(6);
        Assert.Equal(new[] { "real", "game" }, log);
        Assert.Equal(new Vector2(100, 0), gameNode.LocalPosition);
    }

    [Fact]
    public void A_half_time_scale_halves_game_time_and_physics_steps()
    {
        var (scene, loop, _) = NewScene();
        scene.Clock.TimeScale = 0.5f;
        // One real second at half scale is 0.5 s of game time, and 25 steps in it make each step
        // 0.02 s.
        loop.RunFrames(10);
        Assert.Equal(0.5, scene.Clock.Time, 4);
        Assert.Equal(25, scene.Clock.StepCount);
    }

    private static IEnumerator Steps(List<string> log, Clock clock)
    {
        log.Add("start@" + clock.FrameCount);
        yield return null;
        log.Add("next@" + clock.FrameCount);
        yield return WaitForFixedUpdate.Instance;
        // InFixedStep is read at the moment of resuming, so the log shows that the wait ends
        // inside a physics step and not merely in the same frame.
        log.Add("step@" + clock.FrameCount + (clock.InFixedStep ? " in step" : ""));
        yield return Nested(log);
        log.Add("after nested");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return null;
    }

    [Fact]
    public void Coroutines_resume_next_frame_after_a_step_and_through_nested_routines()
    {
        var (scene, loop, host) = NewScene();
        var log = new List<string>();
        // The body runs up to its first yield within this call, which is why "start@0" is logged
        // before any frame.
        host.StartCoroutine(Steps(log, scene.Clock));
        Assert.Equal(new[] { "start@0" }, log);
        // The null wait ends in frame 1, and that frame's physics step already ends the next wait,
        // so both entries say 1. The null inside Nested costs a further frame before the outer
        // routine goes on.
        loop.RunFrames(3);
        Assert.Equal(new[] { "start@0", "next@1", "step@1 in step", "nested", "after nested" }, log);
    }

    [Fact]
    public void Coroutines_stop_with_their_node_and_on_request()
    {
        var (scene, loop, host) = NewScene();
        var log = new List<string>();
        host.StartCoroutine(Mark(new WaitForSeconds(0.2f), log, "deactivated"));
        var stopped = host.StartCoroutine(Mark(new WaitForSeconds(0.2f), log, "stopped"));
        // Two ways to stop are tested: one routine by request, the other by deactivating its node.
        // Switching the node back on must not revive it.
        host.StopCoroutine(stopped);
        host.Node.SetActive(false);
        host.Node.SetActive(true);
        // Five frames make 0.5 s, well past the 0.2 s waits, so a surviving routine would have
        // logged.
        loop.RunFrames(5);
        Assert.Empty(log);
        Assert.True(stopped.IsDone);
        Assert.Equal(0, scene.Coroutines.Count);
    }

    [Fact]
    public void A_long_stalled_frame_counts_fully_in_real_time_but_only_capped_in_game_time()
    {
        var scene = new Scene { RethrowExceptions = true };
        var backend = new HeadlessBackend { FrameTime = 5f };
        var loop = new GameLoop(scene, backend);
        loop.RunFrame();
        Assert.Equal(5.0, scene.Clock.RealTimeSinceStartup, 5);
        // The 5 s frame adds only MaximumDeltaTime to game time, and the steps run for it stay
        // within the loop's own limit.
        Assert.Equal(scene.Clock.MaximumDeltaTime, scene.Clock.Time, 5);
        Assert.InRange(scene.Clock.StepCount, 1, loop.MaxStepsPerFrame);
    }

    private static IEnumerator WaitFor(Coroutine other, List<string> log, Clock clock)
    {
        yield return other;
        log.Add("joined@" + clock.Time.ToString("0.0"));
    }

    [Fact]
    public void A_coroutine_yielding_another_resumes_when_that_one_ends()
    {
        var (scene, loop, host) = NewScene();
        var log = new List<string>();
        var inner = host.StartCoroutine(Mark(new WaitForSeconds(0.45f), log, "inner"));
        host.StartCoroutine(WaitFor(inner, log, scene.Clock));
        loop.RunFrames(10);
        Assert.Equal(new[] { "inner", "joined@0.5" }, log);
    }
}
