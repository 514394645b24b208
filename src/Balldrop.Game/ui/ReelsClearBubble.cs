using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// A guide bubble that hangs over the slot machines: while either machine's reels run it steps aside (it is
/// not drawn, and comes back as it was when they stop), so it never hides the symbols a spin stops on.
/// </summary>
public class ReelsClearBubble : Component
{
    bool mHidden;
    float mAlpha = 1f;
    float mTextAlpha = 1f;

    public override void Update()
    {
        bool spinning = GameCanvasController.Current() is { } board
            && (Spinning(board.SlotsMachine) || Spinning(board.SuperSlotsMachine));
        if (spinning == mHidden) return;
        mHidden = spinning;
        if (GetComponent<Image>() is { } image)
        {
            if (spinning) mAlpha = image.Color.A;
            image.Color = image.Color with { A = spinning ? 0f : mAlpha };
        }
        if (Node.FindChild("Text")?.GetComponent<Label>() is { } text)
        {
            if (spinning) mTextAlpha = text.Color.A;
            text.Color = text.Color with { A = spinning ? 0f : mTextAlpha };
        }
    }

    static bool Spinning(SlotsMachineController? machine) =>
        machine != null && machine.Node.ActiveInHierarchy && machine.IsMoving();
}
