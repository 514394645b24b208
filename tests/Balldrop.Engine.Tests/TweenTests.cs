/*
 * Checks the easing curves on their own, then tweens and sequences played in a headless scene.
 * NewScene fixes the frame time at 0.1 seconds, so a frame count converts directly into elapsed
 * time and the expected values can be worked out by hand. Most playback tests use linear easing
 * for the same reason. The last tests cover the ways a tween ends early: by a kill, by a kill that
 * completes it, and by the loss of its target.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

public class TweenTests
{
    private static (Scene, GameLoop) NewScene()
    {
        var scene = new Scene { RethrowExceptions = true };
        return (scene, new GameLoop(scene, new HeadlessBackend { FrameTime = 0.1f }));
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InElastic)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InBounce)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    public void Every_ease_starts_at_0_ends_at_1_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, EaseTool.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseTool.Evaluate(ease, 1f));
        // Just inside the ends the curve must already be near 0 and 1. This catches a formula that
        // is wrong at its ends but hidden by a special case for exactly 0 or 1.
        Assert.Equal(0f, EaseTool.Evaluate(ease, 1e-5f), 2);
        Assert.Equal(1f, EaseTool.Evaluate(ease, 1f - 1e-5f), 2);
        float prev = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = EaseTool.Evaluate(ease, i / 1000f);
            // A change of 0.05 over a step of 0.001 allows a slope of 50, enough for the steep
            // elastic curves, while a real break between two pieces of a curve fails.
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps at {i / 1000f}: {prev} -> {v}");
            prev = v;
        }
    }

    [Fact]
    public void Eases_have_their_known_midpoints()
    {
        // 0.5 squared is 0.25, and the Out form mirrors it: 1 - 0.25 = 0.75.
        Assert.Equal(0.25f, EaseTool.Evaluate(Ease.InQuad, 0.5f), 5);
        Assert.Equal(0.75f, EaseTool.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.5f, EaseTool.Evaluate(Ease.InOutCubic, 0.5f), 5);
        // The Back eases leave the range 0 to 1 on purpose, so callers must not assume a clamped
        // result.
        Assert.True(EaseTool.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(EaseTool.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Fact]
    public void A_sequence_plays_appends_in_turn_joins_together_and_runs_callbacks_at_their_place()
    {
        var (scene, loop) = NewScene();
        var a = scene.CreateNode("a");
        var img = a.AddComponent<Image>();
        var log = new List<string>();
        // Timeline: move, fade and fill share 0 to 0.5 seconds, the callback sits at 0.5, the
        // interval lasts until 0.8, and the scale runs from 0.8 to 1.0. Join starts with the tween
        // appended before it and does not lengthen the sequence here.
        scene.Tweens.Sequence()
            .Append(a.DoLocalMove(new Vector2(100, 0), 0.5f).SetEase(Ease.Linear))
            .Join(img.DoFade(0f, 0.5f).SetEase(Ease.Linear))
            .Join(img.DoFill(0.5f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("cb@" + a.LocalPosition.X))
            .AppendInterval(0.3f)
            .Append(a.DoScale(2f, 0.2f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));

        // 0.3 of 0.5 seconds is 60%: x is 60, alpha 1 - 0.6 = 0.4, and fill goes from 1 towards
        // 0.5, giving 0.7.
        loop.RunFrames(3);
        Assert.Equal(60f, a.LocalPosition.X, 3);
        Assert.Equal(0.4f, img.Alpha, 3);
        Assert.Equal(0.7f, img.FillAmount, 3);
        Assert.Empty(log);
        // At 0.7 seconds the sequence is inside the interval: the callback has run, having seen
        // the finished move, and the scale has not begun.
        loop.RunFrames(4);
        Assert.Equal(new[] { "cb@100" }, log);
        Assert.Equal(Vector2.One, a.LocalScale);
        // 1.1 seconds in total, one frame past the end, so rounding in the summed frame times
        // cannot leave the sequence unfinished.
        loop.RunFrames(4);
        Assert.Equal(new Vector2(2, 2), a.LocalScale);
        Assert.Equal(new[] { "cb@100", "done" }, log);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Loops_restart_or_go_back_and_forth_and_endless_loops_keep_running()
    {
        var (scene, loop) = NewScene();
        var restart = scene.CreateNode("r");
        var yoyo = scene.CreateNode("y");
        var endless = scene.CreateNode("e");
        int completions = 0;
        restart.DoLocalMove(new Vector2(10, 0), 0.4f).SetEase(Ease.Linear).SetLoops(2).OnComplete(() => completions++);
        yoyo.DoLocalMove(new Vector2(10, 0), 0.4f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        var spin = endless.DoRotate(-360f, 0.4f).SetEase(Ease.Linear).SetLoops(-1);

        // 0.5 seconds is one loop of 0.4 plus a quarter of the second: restart is at 10 * 0.25 =
        // 2.5, while yoyo is on its way back at 10 - 2.5 = 7.5.
        loop.RunFrames(5);
        Assert.Equal(2.5f, restart.LocalPosition.X, 3);
        Assert.Equal(7.5f, yoyo.LocalPosition.X, 3);
        // At 0.8 seconds both loops are over. Restart rests at its end value and yoyo at its
        // start, and OnComplete has run once for the whole tween, not once per loop.
        loop.RunFrames(3);
        Assert.Equal(10f, restart.LocalPosition.X, 3);
        Assert.Equal(0f, yoyo.LocalPosition.X, 3);
        Assert.Equal(1, completions);
        loop.RunFrames(100);
        Assert.True(spin.IsActive);
        Assert.InRange(endless.LocalRotation, -360f, 0f);
    }

    [Fact]
    public void Killing_stops_a_tween_without_completing_it_and_old_handles_stay_inert_after_reuse()
    {
        var (scene, loop) = NewScene();
        var a = scene.CreateNode("a");
        bool completed = false;
        var t = a.DoLocalMove(new Vector2(100, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        loop.RunFrames(2);
        t.Kill();
        loop.RunFrames(20);
        Assert.False(completed);
        // Two frames of a one-second move give 20, and a plain kill leaves the node there.
        Assert.Equal(20f, a.LocalPosition.X, 3);
        Assert.False(t.IsActive);

        var b = scene.CreateNode("b");
        // A tween started after the kill may take over the storage that t referred to. If the old
        // handle still reached it, Kill would leave b short of 50 and SetLoops(-1) would keep it
        // active.
        var reused = b.DoLocalMove(new Vector2(50, 0), 0.2f).SetEase(Ease.Linear);
        t.Kill();
        t.SetLoops(-1);
        loop.RunFrames(3);
        Assert.Equal(50f, b.LocalPosition.X, 3);
        Assert.False(reused.IsActive);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_a_destroyed_target_ends_its_tweens_quietly()
    {
        var (scene, loop) = NewScene();
        var a = scene.CreateNode("a");
        int completed = 0;
        a.DoScale(3f, 1f).OnComplete(() => completed++);
        // Completing takes effect inside the call: scale and callback are checked without running
        // a frame. The result, 1, is the number of tweens ended.
        Assert.Equal(1, a.DoKill(complete: true));
        Assert.Equal(new Vector2(3, 3), a.LocalScale);
        Assert.Equal(1, completed);

        var b = scene.CreateNode("b");
        var fill = b.AddComponent<Image>();
        fill.DoFill(0f, 1f).OnComplete(() => completed++);
        b.Destroy();
        loop.RunFrames(20);
        // Still 1 from the first tween: losing the target removes the fill tween without running
        // its OnComplete.
        Assert.Equal(1, completed);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }
}
