using System.Collections;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>Delayed one-shot tasks on game time: the wait stands still while the time scale is 0.</summary>
public static class Timer
{
    /// <summary>The component that runs the latest scheduled delay; the delay ends with it.</summary>
    public static Component? behaviour;

    public static void Schedule(Component behaviour, float delay, Action task)
    {
        Timer.behaviour = behaviour;
        behaviour.StartCoroutine(Wait(delay, task));
    }

    private static IEnumerator Wait(float delay, Action task)
    {
        yield return new WaitForSeconds(delay);
        task();
    }
}
