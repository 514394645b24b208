using Balldrop.Game;
using BenchmarkDotNet.Attributes;

namespace Balldrop.Bench.State;

/// <summary>A full snapshot of the state, against the plain copy of the state record it is built on.</summary>
[MemoryDiagnoser]
public class SnapShotBench
{
    private StateMachine machine = null!;

    [GlobalSetup]
    public void Setup() => machine = new BenchStateHost().Machine();

    [Benchmark(Baseline = true)]
    public StateMachineShot RecordCopy() => machine.mMachine.Copy();

    [Benchmark]
    public StateMachineShot SnapShot() => machine.SnapShot();
}
