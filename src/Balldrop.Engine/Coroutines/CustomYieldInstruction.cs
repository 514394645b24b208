namespace Balldrop.Engine;

/// <summary>A wait that lasts while <see cref="KeepWaiting"/> is true; checked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    /// <summary>True while the coroutine should stay suspended.</summary>
    public abstract bool KeepWaiting { get; }
}
