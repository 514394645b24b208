using Balldrop.Game;
using Balldrop.Protocol;
using Balldrop.Rules;
using BenchmarkDotNet.Attributes;

namespace Balldrop.Bench.State;

/// <summary>
/// One hit with its journal append, over sections of 10,000 commands: each iteration opens a new
/// section (reusing the grown builder) and runs 10,000 hits into it. The baseline is the journal
/// append alone. Allocation per call must be 0.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(SectionCommands)]
public class HitAtBench
{
    public const int SectionCommands = 10_000;

    private BenchStateHost host = null!;
    private StateMachine machine = null!;
    private StateChange section = null!;
    private int call;

    /// <summary>Every hit journaled as one merging type, or alternating plain and doubled hits (a new segment each).</summary>
    [Params(false, true)]
    public bool Alternating;

    [GlobalSetup]
    public void GlobalSetup()
    {
        host = new BenchStateHost();
        machine = host.Machine();
        // Grow the builder once to a full section.
        for (int i = 0; i < SectionCommands; i++)
            HitAt();
        IterationSetup();
    }

    [IterationSetup]
    public void IterationSetup()
    {
        machine.NextSection();
        machine.mLastChanges.Clear();
        section = machine.GetStateChange();
        call = 0;
    }

    [Benchmark(Baseline = true)]
    public void JournalAppend()
    {
        int s = call++ % BoardLayout.Cells;
        char type = Alternating && (call & 1) == 0 ? JournalAlphabet.HitDouble : JournalAlphabet.Hit;
        section.Push(RuleCommand.Cell(type, s));
    }

    [Benchmark]
    public void HitAt()
    {
        int scene = call++ % 56;
        int s = machine.SceneIndexToServerIndex(scene);
        if (s < 0)
            s = machine.SceneIndexToServerIndex(scene = 1);
        machine.mDesktopStage[s] = 5;
        host.Multiple = Alternating && (call & 1) == 0 ? 60 : 0;
        machine.HitAt(scene);
    }
}
