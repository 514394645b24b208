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
        AddInterface(scene);
        _loop = new GameLoop(scene, new HeadlessBackend()) { FrameCap = 0 };
        // Let the balls spread over the board and every pool and list reach its working size.
        _loop.RunFrames(1200);
        int hits = 0;
        foreach (var c in scene.AllComponents)
            if (c is HitCounter h) hits += h.Hits;
        if (hits == 0) throw new InvalidOperationException("The benchmark board produced no contacts.");
    }

    /// <summary>A HUD's worth of running tweens and a per-frame coroutine, so the frame covers them too.</summary>
    private static void AddInterface(Scene scene)
    {
        var hud = scene.CreateNode("hud");
        for (int i = 0; i < 10; i++)
        {
            var icon = hud.CreateChild("icon");
            icon.Size = new System.Numerics.Vector2(80, 80);
            var image = icon.AddComponent<Image>();
            icon.DoRotate(-360f, 1.2f).SetEase(Ease.Linear).SetLoops(-1);
            scene.Tweens.Sequence()
                .Append(icon.DoScale(1.1f, 0.25f)).Join(image.DoFade(0.5f, 0.25f))
                .AppendInterval(0.1f)
                .Append(icon.DoScale(1f, 0.25f))
                .SetLoops(-1, LoopType.Yoyo)
                .SetUnscaled();
        }
        hud.AddComponent<Ticker>();
    }

    private sealed class Ticker : Component
    {
        public int Ticks;

        public override void Start() => StartCoroutine(Tick());

        private System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Benchmark]
    public void HeadlessFrame() => _loop.RunFrame();
}
