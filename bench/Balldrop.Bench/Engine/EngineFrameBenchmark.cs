using Balldrop.Engine;
using BenchmarkDotNet.Attributes;

namespace Balldrop.Bench.Engine;

/// <summary>One headless frame (input, updates, tweens, physics steps with contact callbacks, draw) of the benchmark board.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private GameLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = BenchBoard.BuildScene();
        _loop = new GameLoop(scene, new HeadlessBackend()) { FrameCap = 0 };
        // Let the balls spread over the board and every pool and list reach its working size.
        _loop.RunFrames(1200);
        int hits = 0;
        foreach (var c in scene.AllComponents)
            if (c is HitCounter h) hits += h.Hits;
        if (hits == 0) throw new InvalidOperationException("The benchmark board produced no contacts.");
    }

    [Benchmark]
    public void HeadlessFrame() => _loop.RunFrame();
}
