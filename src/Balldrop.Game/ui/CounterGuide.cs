using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Hangs a guide bubble under the HUD counter it explains, its pointer in line with the counter's middle: just
/// under the counter, or, while a slot machine stands under the counter, just under the machine, so that the
/// bubble never covers the reels.
/// </summary>
public class CounterGuide : Component
{
    /// <summary>The counter's path from the board.</summary>
    public string CounterPath = "";

    Node? mCounter;

    public override void OnEnable() => Place();

    public override void Update() => Place();

    void Place()
    {
        if (GameCanvasController.Current() is not { } board) return;
        mCounter ??= board.Node.Find(CounterPath);
        if (mCounter == null) return;
        var pill = StepAsideBubble.WorldBox(mCounter);
        float unit = MathF.Abs(board.Node.WorldScale.Y);
        var size = Node.Size * new Vector2(MathF.Abs(Node.WorldScale.X), MathF.Abs(Node.WorldScale.Y));
        float x = (pill.MinX + pill.MaxX) / 2f;
        float tip = pill.MinY - 2f * unit;
        tip = Under(board.SlotsMachine, x, size, tip, unit);
        tip = Under(board.SuperSlotsMachine, x, size, tip, unit);
        var at = new Vector2(x, tip - size.Y / 2f);
        if (Node.Position != at) Node.Position = at;
    }

    // The pointer's height under a machine the bubble would reach, hanging from tip.
    static float Under(SlotsMachineController? machine, float x, Vector2 size, float tip, float unit)
    {
        if (machine == null || !machine.Node.ActiveInHierarchy) return tip;
        var frame = StepAsideBubble.WorldBox(machine.Node);
        bool reached = frame.MinX < x + size.X / 2f && x - size.X / 2f < frame.MaxX && frame.MaxY > tip - size.Y && frame.MinY < tip;
        return reached ? MathF.Min(tip, frame.MinY - 4f * unit) : tip;
    }
}
