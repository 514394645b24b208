namespace Balldrop.Engine;

/// <summary>Waits while the condition is true (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    /// <inheritdoc />
    public override bool KeepWaiting => condition();
}
