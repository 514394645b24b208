namespace Balldrop.Engine;

/// <summary>Base of the values a coroutine can yield besides null (next frame), a nested IEnumerator or a <see cref="Coroutine"/>.</summary>
public abstract class YieldInstruction
{
}
