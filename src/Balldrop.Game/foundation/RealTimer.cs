using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Runs a task every <see cref="repeat"/> seconds of real time (it keeps going while the game is paused).
/// At most one run per frame; runs missed by slow frames are not caught up.
/// </summary>
public sealed class RealTimer : Component
{
    /// <summary>Period in seconds; 0 or less means stopped.</summary>
    public float repeat;

    public Action? task;

    /// <summary>Real time since start-up of the last run.</summary>
    public float last_task_time;

    /// <summary>Sets the period and task (replacing any earlier task), without resetting the time of the last run.</summary>
    public void InvokeRepeat(float repeat, Action task)
    {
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
        last_task_time = now;
        task();
    }
}
