namespace Balldrop.Engine;

/// <summary>Waits until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    /// <inheritdoc />
    public override bool KeepWaiting => !condition();
}
