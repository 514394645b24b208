using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Runs a task every <see cref="repeat"/> seconds of real time (it keeps going while the game is paused).
/// By default at most one run per frame, and runs missed by slow frames are not caught up; with
/// <see cref="catchUp"/> a frame runs every period that has come due since the last run, so the task keeps
/// its real-time rate however long the frames are.
/// </summary>
public sealed class RealTimer : Component
{
    /// <summary>Period in seconds; 0 or less means stopped.</summary>
    public float repeat;

    public Action? task;

    /// <summary>Whether a frame runs every period owed since the last run rather than one.</summary>
    public bool catchUp;

    /// <summary>Real time since start-up of the last run (with <see cref="catchUp"/>, of the period last run).</summary>
    public float last_task_time;

    /// <summary>Sets the period and task (replacing any earlier task), without resetting the time of the last run.</summary>
    public void InvokeRepeat(float repeat, Action task)
    {
        // A stopped timer owes nothing for the time it stood still: its first period is due now.
        if (catchUp && !(this.repeat > 0) && repeat > 0)
            last_task_time = Math.Max(last_task_time, (float)Clock.RealTimeSinceStartup - repeat);
        this.repeat = repeat;
        this.task = task;
    }

    /// <summary>Stops running; the task stays stored.</summary>
    public void CancelRepeat() => repeat = 0;

    public override void Update()
    {
        if (!(repeat > 0) || task is null) return;
        var now = (float)Clock.RealTimeSinceStartup;
        if (now - last_task_time < repeat) return;
        if (!catchUp)
        {
            last_task_time = now;
            task();
            return;
        }
        // The task may stop the timer or change its period between runs.
        while (repeat > 0 && task is { } run && now - last_task_time >= repeat)
        {
            last_task_time += repeat;
            run();
        }
    }
}
