namespace Balldrop.Engine;

/// <summary>Waits for seconds of game time: does not advance while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>Seconds of game time to wait.</summary>
    public float Seconds { get; } = seconds;
}
