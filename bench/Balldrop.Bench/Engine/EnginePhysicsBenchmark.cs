/*
 * Builds the benchmark board twice, as a raw Aether world and as engine nodes, then warms both up
 * and times one fixed step of each, fallen balls being put back at the top before the step on
 * either side.
 */
using Balldrop.Engine;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;

namespace Balldrop.Bench.Engine;

/// <summary>The same 86 bodies stepped by raw Aether (baseline) and through the engine's physics adapter; the ratio is the adapter's overhead.</summary>
[MemoryDiagnoser]
public class EnginePhysicsBenchmark
{
    private World _raw = null!;
    private Body[] _rawBalls = null!;
    private Scene _scene = null!;
    private BallRecycler[] _recyclers = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_raw, _rawBalls) = BenchBoard.BuildRaw();
        _scene = BenchBoard.BuildScene();
        var list = new List<BallRecycler>();
        foreach (var c in _scene.AllComponents)
            if (c is BallRecycler r) list.Add(r);
        _recyclers = list.ToArray();
        for (int i = 0; i < 1200; i++)
        {
            RawStep();
            AdapterStep();
        }
    }

    [Benchmark(Baseline = true)]
    public void RawStep()
    {
        BenchBoard.RecycleRaw(_rawBalls);
        _raw.Step(Clock.FixedStep);
    }

    [Benchmark]
    public void AdapterStep()
    {
        // No game loop drives this scene, so the recyclers are called by hand here instead of
        // through FixedUpdate.
        for (int i = 0; i < _recyclers.Length; i++) _recyclers[i].Recycle();
        _scene.Physics.Step(Clock.FixedStep);
    }
}
