using System.Collections;

namespace Balldrop.Engine;

/// <summary>
/// A coroutine written as numbered steps that can be run again: each resumption calls the step function with the
/// next number, and the step does its work and returns what to wait for before the following one, or null to end.
/// Kept by its owner and restarted for every run, it replaces an iterator method that would be allocated per run;
/// a restart must wait until the previous run has ended or stopped, as both would step the one routine.
/// </summary>
public sealed class StepRoutine(Func<int, YieldInstruction?> step) : IEnumerator
{
    private int _next;

    /// <summary>What the last step yielded: the instruction the scheduler waits on before the next step.</summary>
    public object? Current { get; private set; }

    /// <summary>Rewinds to step 0 and returns this routine, ready to be started.</summary>
    public StepRoutine Restart()
    {
        _next = 0;
        Current = null;
        return this;
    }

    /// <summary>Runs the next step; false once a step yields nothing, which ends the routine.</summary>
    public bool MoveNext()
    {
        Current = step(_next++);
        return Current != null;
    }

    /// <summary>Rewinds to step 0, as <see cref="Restart"/> does.</summary>
    public void Reset() => Restart();
}
