using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// One run of the board's change between the slot machines (see <see cref="BoardSlots.ChangeSlots"/>):
/// what it changes to, and the routine that plays it. The board keeps its runs and starts a free one for each change.
/// </summary>
public sealed class SlotsChangeRun
{
    public SlotsChangeRun(BoardSlots board) => Routine = new StepRoutine(step => board.ChangeSlotsStep(this, step));

    public readonly StepRoutine Routine;

    /// <summary>1 to the slot machine, 2 to the super slot machine.</summary>
    public int Type;

    public Image? Chain;

    /// <summary>True from the start of the run to its last step; a run stopped with the board stays taken.</summary>
    public bool Running;
}
