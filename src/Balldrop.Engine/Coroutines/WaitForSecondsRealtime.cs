namespace Balldrop.Engine;

/// <summary>Waits for seconds of real time: runs on while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    /// <summary>Seconds of real time to wait.</summary>
    public float Seconds { get; } = seconds;
}
