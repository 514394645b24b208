/*
 * Drives iterator-based coroutines by calling MoveNext and turning each yielded value into a wait
 * stored on the Coroutine record. Start and Run both pass through Begin, which lists the record
 * and advances it at once to its first wait. From then on RunFrame resumes records whose wait is
 * over, and RunAfterStep resumes those waiting for a physics step. Stopping only marks a record as
 * done; Compact removes it at the end of RunFrame, so list positions hold while a pass is running.
 */
using System.Collections;

namespace Balldrop.Engine;

/// <summary>Runs the scene's coroutines: once per frame after Update, and after each physics step for those waiting on one.</summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private readonly Stack<Coroutine> _pool = new();
    private readonly Scene _scene;
    /// <summary>
    /// Tells Compact that a finished record may be in the list, so frames without one skip the
    /// sweep.
    /// </summary>
    private bool _anyDone;

    internal CoroutineScheduler(Scene scene) => _scene = scene;

    /// <summary>Number of coroutines still running.</summary>
    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        Begin(co);
        return co;
    }

    /// <summary>Starts a coroutine on a record of the pool; the record returns to the pool once the coroutine has ended.</summary>
    internal void Run(Component owner, IEnumerator routine)
    {
        // Returns nothing on purpose: a caller holding the record could see IsDone turn false
        // again once Restart reuses it.
        ArgumentNullException.ThrowIfNull(routine);
        Coroutine co;
        if (_pool.TryPop(out var free))
        {
            co = free;
            co.Restart(owner, routine);
        }
        else co = new Coroutine(owner, routine) { Pooled = true };
        // A refused record never entered _running, so Compact would not find it; it goes back to
        // the pool here.
        if (!Begin(co)) _pool.Push(co);
    }

    private bool Begin(Coroutine co)
    {
        var owner = co.Owner;
        if (!owner.Node.ActiveInHierarchy || owner.IsDestroyed)
        {
            EngineLog.Warning($"Coroutine not started: {owner} is inactive.");
            co.Stop();
            return false;
        }
        _running.Add(co);
        Advance(co);
        return true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) { co.Stop(); _anyDone = true; }
    }

    internal void StopAllIfInactive(Component owner)
    {
        var node = owner.NodeOrNull;
        if (node == null || !node.ActiveInHierarchy || owner.IsDestroyed || owner.DestroyQueued) StopAll(owner);
    }

    /// <summary>Resumes every coroutine whose wait is over (frame phase).</summary>
    internal void RunFrame()
    {
        var clock = _scene.Clock;
        // Coroutines started during this pass land beyond count and are first considered in the
        // next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) { _anyDone = true; continue; }
            // Prevents a second resume in one frame: a coroutine begun in frame 10 has
            // LastRunFrame 10, is skipped here and can resume in frame 11.
            if (co.LastRunFrame >= clock.FrameCount) continue;
            bool ready = co.Wait switch
            {
                Coroutine.WaitKind.NextFrame => true,
                Coroutine.WaitKind.GameTime => clock.Time >= co.WakeTime,
                Coroutine.WaitKind.RealTime => clock.RealTimeSinceStartup >= co.WakeTime,
                Coroutine.WaitKind.Condition => !co.Condition!.KeepWaiting,
                Coroutine.WaitKind.Coroutine => co.Awaited!.IsDone,
                _ => false,
            };
            if (ready) Advance(co);
        }
        Compact();
    }

    /// <summary>Resumes coroutines that wait for a physics step.</summary>
    internal void RunAfterStep()
    {
        // There is no frame check here, so a coroutine can resume once per step when a frame has
        // several.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.Wait == Coroutine.WaitKind.FixedStep) Advance(co);
        }
    }

    private void Advance(Coroutine co)
    {
        var clock = _scene.Clock;
        co.LastRunFrame = clock.FrameCount;
        while (!co.IsDone)
        {
            var top = co.Routines.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                _scene.ReportException(ex, co.Owner);
                co.Stop();
                break;
            }
            // MoveNext may have stopped this very coroutine, which empties Routines, so Pop below
            // would throw.
            if (co.IsDone) break;
            if (!more)
            {
                co.Routines.Pop();
                // When a nested routine ends, the loop goes on with the one that yielded it,
                // without losing a frame.
                if (co.Routines.Count == 0) { co.Stop(); break; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.GameTime;
                    // An absolute time: at Time 5.0 with Seconds 0.5 it resumes in the first later
                    // frame whose Time is at least 5.5.
                    co.WakeTime = clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Wait = Coroutine.WaitKind.RealTime;
                    co.WakeTime = clock.RealTimeSinceStartup + r.Seconds;
                    return;
                case WaitForFixedUpdate:
                    co.Wait = Coroutine.WaitKind.FixedStep;
                    return;
                case CustomYieldInstruction c:
                    // A condition already met costs no frame; the routine continues immediately.
                    if (!c.KeepWaiting) continue;
                    co.Wait = Coroutine.WaitKind.Condition;
                    co.Condition = c;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.Wait = Coroutine.WaitKind.Coroutine;
                    co.Awaited = other;
                    return;
                case IEnumerator nested:
                    co.Routines.Push(nested);
                    continue;
                default:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
        // Reached only when the coroutine has ended, since each wait returns from inside the loop.
        _anyDone = true;
    }

    private void Compact()
    {
        if (!_anyDone) return;
        _anyDone = false;
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            // Survivors shift forward in order: with A, C live and B done, C moves to index 1,
            // kept is 2 and the last slot is cut.
            if (!co.IsDone) _running[kept++] = co;
            else if (co.Pooled) _pool.Push(co);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}
