/*
 * Steps a simulated scene frame by frame to pin down when repeating timers and delayed actions
 * run. Tests build a FoundationWorld, usually with a fixed frame length, start a RealTimer or
 * schedule a delay, call Frames, then compare run counts or recorded times. Two clocks matter: a
 * TimeScale of 0 holds back Timer.Schedule and DelayNoUpdateAction, while RealTimer and
 * DelayAction carry on in real time.
 */
using Balldrop.Engine;

namespace Balldrop.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because
/// Timer.behaviour and the pause made through GameTool are static state.
/// </summary>
[Collection(FoundationSceneCollection.Name)]
public class TimerTests
{
    [Fact]
    public void RealTimer_runs_on_the_next_frame_then_at_most_once_per_frame_even_when_paused()
    {
        using var world = new FoundationWorld(frameTime: 0.1f);
        var timer = world.Scene.CreateNode("t").AddComponent<RealTimer>();
        var runs = 0;
        timer.InvokeRepeat(0.012f, () => runs++);
        world.Scene.Clock.TimeScale = 0f;
        world.Frames(1);
        Assert.Equal(1, runs);
        // Each 0.1 s frame covers eight periods, yet the task runs once per frame: no catching up.
        world.Frames(4);
        Assert.Equal(5, runs);
    }

    [Fact]
    public void RealTimer_catching_up_runs_every_period_owed_and_owes_nothing_for_time_stopped()
    {
        using var world = new FoundationWorld(frameTime: 0.05f);
        var timer = world.Scene.CreateNode("t").AddComponent<RealTimer>();
        timer.catchUp = true;
        world.Frames(10); // 0.5 s before the timer starts: not owed
        var runs = 0;
        // The task cancels its own timer from inside a catch-up pass, so the fourth run owed in
        // that frame must be dropped. The remainder test lets the same delegate serve the restart:
        // it next cancels at run 16, beyond the 13 reached here.
        Action task = () => { if (++runs % 8 == 0) timer.CancelRepeat(); };
        timer.InvokeRepeat(0.012f, task);
        world.Frames(1); // due at 0.5, 0.512, 0.524, 0.536, 0.548
        Assert.Equal(5, runs);
        world.Frames(1); // the task stops the timer at its eighth run, the third of this frame's four
        Assert.Equal(8, runs);
        world.Frames(4);
        Assert.Equal(8, runs);
        timer.InvokeRepeat(0.012f, task);
        world.Frames(1); // stopped 0.2 s: again five periods, from its restart on
        Assert.Equal(13, runs);
    }

    [Fact]
    public void RealTimer_resumed_with_the_same_period_waits_out_the_rest_of_it()
    {
        using var world = new FoundationWorld(frameTime: 0.25f);
        var timer = world.Scene.CreateNode("t").AddComponent<RealTimer>();
        var times = new List<double>();
        Action task = () => times.Add(Math.Round(world.Scene.Clock.RealTimeSinceStartup, 3));
        timer.InvokeRepeat(1f, task);
        world.Frames(5); // runs at 1.0
        timer.CancelRepeat();
        world.Frames(1);
        // Restarted at 1.5 with the same period, the timer keeps the phase begun at 1.0 and runs
        // at 2.0; a period counted from the restart would end at 2.5.
        timer.InvokeRepeat(1f, task);
        world.Frames(1); // 1.75: still inside the period begun at 1.0
        Assert.Equal([1.0], times);
        world.Frames(1);
        Assert.Equal([1.0, 2.0], times);
    }

    [Fact]
    public void RealTimer_does_nothing_while_stopped_or_without_a_task()
    {
        using var world = new FoundationWorld();
        var timer = world.Scene.CreateNode("t").AddComponent<RealTimer>();
        var runs = 0;
        timer.task = () => runs++;
        world.Frames(3);
        // A negative period must leave the timer idle although a task is given, just as a task
        // without a started period did above.
        timer.InvokeRepeat(-1f, () => runs++);
        world.Frames(3);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void Timer_delay_counts_game_time_only_and_fires_once()
    {
        using var world = new FoundationWorld(frameTime: 0.1f);
        var owner = world.Scene.CreateNode("owner").AddComponent<RealTimer>();
        var fired = 0;
        world.Scene.Clock.TimeScale = 0f;
        Timer.Schedule(owner, 0.5f, () => fired++);
        Assert.Same(owner, Timer.behaviour);
        world.Frames(20);
        Assert.Equal(0, fired);
        world.Scene.Clock.TimeScale = 1f;
        // Three frames make 0.3 s of game time, short of 0.5, and four more make 0.7. Both stops
        // lie well away from the due time, so rounding of the 0.1 s steps cannot change the
        // result.
        world.Frames(3);
        Assert.Equal(0, fired);
        world.Frames(4);
        Assert.Equal(1, fired);
        world.Frames(10);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Delays_on_the_real_clock_run_while_paused_and_game_clock_delays_wait()
    {
        using var world = new FoundationWorld(frameTime: 0.1f);
        var real = 0;
        var game = 0;
        GameTool.PauseGame();
        GameTool.DelayAction(() => real++, 0.3f);
        GameTool.DelayNoUpdateAction(() => game++, 0.3f);
        // Six frames are 0.6 s, twice the delay, so a zero for the game-clock action comes from
        // the pause and not from too short a wait.
        world.Frames(6);
        Assert.Equal((1, 0), (real, game));
        GameTool.RestartGame();
        world.Frames(6);
        Assert.Equal((1, 1), (real, game));
    }
}
