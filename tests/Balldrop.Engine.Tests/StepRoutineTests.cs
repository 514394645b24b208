/*
 * Compares StepRoutine, a reusable coroutine driven by a step number, with an ordinary iterator
 * that makes the same waits. Both log the frame in which each step runs, so equal logs mean equal
 * timing. The loop advances by 0.1 seconds a frame, which makes the resume frames predictable. The
 * other tests cover stopping with the node, restarting from step 0 and running without allocation,
 * for which one routine object is restarted instead of being created anew.
 */
using System.Collections;
using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

public class StepRoutineTests
{
    private sealed class Host : Component
    {
    }

    private static (Scene, GameLoop, Host) NewScene()
    {
        var scene = new Scene { RethrowExceptions = true };
        var loop = new GameLoop(scene, new HeadlessBackend { FrameTime = 0.1f });
        var host = scene.CreateNode("host").AddComponent<Host>();
        return (scene, loop, host);
    }

    /// <summary>
    /// The wait objects are static and shared between runs, so yielding them costs no allocation
    /// and they must carry no state from one run to the next.
    /// </summary>
    private static readonly WaitForSeconds Quarter = new(0.25f);
    private static readonly WaitForSecondsRealtime Tenth = new(0.1f);

    private static IEnumerator Iterated(List<string> log, Clock clock)
    {
        log.Add("0@" + clock.FrameCount);
        yield return Quarter;
        log.Add("1@" + clock.FrameCount);
        yield return WaitForFixedUpdate.Instance;
        log.Add("2@" + clock.FrameCount + (clock.InFixedStep ? " in step" : ""));
        yield return Tenth;
        log.Add("3@" + clock.FrameCount);
    }

    /// <summary>
    /// The delegate receives the step number and returns what to wait for before the next step;
    /// null ends the run. Its waits must match those of Iterated one for one, or the comparison
    /// means nothing.
    /// </summary>
    private static StepRoutine Stepped(List<string> log, Clock clock) => new(step =>
    {
        log.Add(step + "@" + clock.FrameCount + (clock.InFixedStep ? " in step" : ""));
        return step switch
        {
            0 => Quarter,
            1 => WaitForFixedUpdate.Instance,
            2 => Tenth,
            _ => null,
        };
    });

    [Fact]
    public void A_step_routine_run_again_and_again_resumes_when_the_iterator_it_replaces_does()
    {
        var (scene, loop, host) = NewScene();
        var iterated = new List<string>();
        var stepped = new List<string>();
        var routine = Stepped(stepped, scene.Clock);
        for (int run = 0; run < 3; run++)
        {
            host.StartCoroutine(Iterated(iterated, scene.Clock));
            host.RunCoroutine(routine.Restart());
            loop.RunFrames(8);
        }
        // Three runs of four steps each.
        Assert.Equal(12, stepped.Count);
        Assert.Equal(iterated, stepped);
        Assert.Equal(0, scene.Coroutines.Count);
    }

    [Fact]
    public void A_run_stops_with_its_node_and_a_restart_begins_at_the_first_step()
    {
        var (scene, loop, host) = NewScene();
        var log = new List<string>();
        var routine = Stepped(log, scene.Clock);
        host.RunCoroutine(routine.Restart());
        // Switching the node off ends the run for good: switching it on again does not resume it,
        // so only step 0 is in the log after eight frames.
        host.Node.SetActive(false);
        host.Node.SetActive(true);
        loop.RunFrames(8);
        Assert.Equal(new[] { "0@0" }, log);
        host.RunCoroutine(routine.Restart());
        loop.RunFrames(8);
        // The restart happens at frame 8. 0.25 seconds takes three frames of 0.1, giving frame 11;
        // the fixed step comes within that same frame; 0.1 seconds more gives frame 12.
        Assert.Equal(new[] { "0@0", "0@8", "1@11", "2@11 in step", "3@12" }, log);
    }

    [Fact]
    public void Runs_after_the_first_allocate_nothing()
    {
        var (scene, loop, host) = NewScene();
        int steps = 0;
        var routine = new StepRoutine(step =>
        {
            steps++;
            return step == 0 ? Quarter : null;
        });
        // The first run is left out of the measurement, since buffers and compiled code may be set
        // up during it.
        host.RunCoroutine(routine.Restart());
        loop.RunFrames(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int run = 0; run < 20; run++)
        {
            host.RunCoroutine(routine.Restart());
            loop.RunFrames(4);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 21 runs, the unmeasured one included, of two steps each. This proves that the measured
        // runs really took place.
        Assert.Equal(42, steps);
        Assert.Equal(0, scene.Coroutines.Count);
    }
}
