using Balldrop.Game;
using Balldrop.Rules;
using BenchmarkDotNet.Attributes;

namespace Balldrop.Bench.State;

/// <summary>
/// The per-step refill on a board with room: the next draw over the stage, then the fill that checks and takes
/// it and appends its command, over sections of 10,000 commands. Asking with too few free cells (what most physics
/// steps do once the board is stocked) is the other case. Allocation per call must be 0.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(SectionCommands)]
public class RefillBench
{
    public const int SectionCommands = 10_000;

    private BenchStateHost host = null!;
    private StateMachine machine = null!;
    private StateMachine stocked = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        host = new BenchStateHost();
        machine = host.Machine();
        stocked = host.Machine();
        Array.Clear(machine.mDesktopStage);
        for (int i = 0; i < SectionCommands; i++)
            Refill();
        IterationSetup();
    }

    [IterationSetup]
    public void IterationSetup()
    {
        machine.NextSection();
        machine.mLastChanges.Clear();
    }

    [Benchmark(Baseline = true)]
    public bool NoRoom() => stocked.NextRefill(out _, out _);

    /// <summary>One refill; the cell is emptied again so that the board keeps its room.</summary>
    [Benchmark]
    public void Refill()
    {
        machine.NextRefill(out int index, out int kind);
        machine.FillAt(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index), kind);
        machine.mDesktopStage[BoardLayout.CellAtScene(index)] = 0;
    }
}
