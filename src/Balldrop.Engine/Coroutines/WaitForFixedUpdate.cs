namespace Balldrop.Engine;

/// <summary>Resumes right after the next physics step (no step happens while the time scale is 0).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    /// <summary>A shared instance; the instruction has no state.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}
