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

    /// <summary>The component that started the coroutine.</summary>
    public Component Owner { get; }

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
