using System.Collections;

namespace Balldrop.Engine;

/// <summary>A running coroutine; yield it from another coroutine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Routines = new(2);
    internal WaitKind Wait;
    internal double WakeTime;
    internal long LastRunFrame;
    internal CustomYieldInstruction? Condition;
    internal Coroutine? Awaited;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routines.Push(routine);
    }

    /// <summary>True for a record the scheduler takes back when it ends: no caller holds it.</summary>
    internal bool Pooled;

    /// <summary>Makes an ended pooled record run <paramref name="routine"/> for <paramref name="owner"/> from the start.</summary>
    internal void Restart(Component owner, IEnumerator routine)
    {
        Owner = owner;
        IsDone = false;
        Wait = WaitKind.NextFrame;
        WakeTime = 0;
        LastRunFrame = 0;
        Routines.Push(routine);
    }

    /// <summary>The component that started the coroutine.</summary>
    public Component Owner { get; private set; }

    /// <summary>True once the coroutine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the coroutine; it does not resume again.</summary>
    public void Stop()
    {
        IsDone = true;
        Routines.Clear();
        Condition = null;
        Awaited = null;
    }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        FixedStep,
        Condition,
        Coroutine,
    }
}
