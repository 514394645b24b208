using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// A bubble that steps aside (it is not drawn, and comes back as it was) while something it must not hide is
/// under it: with <see cref="Reels"/>, while either slot machine's reels run, so it never hides the symbols a
/// spin stops on; with <see cref="Words"/>, while a floating word passes over it; with <see cref="Guides"/>,
/// while a counter's guide bubble shows over it.
/// </summary>
public class StepAsideBubble : Component
{
    public bool Reels = true;
    public bool Words;
    public bool Guides;

    bool mHidden;
    float mAlpha = 1f;
    float mTextAlpha = 1f;

    /// <summary>True while the bubble is drawn.</summary>
    public bool Shown => Node.ActiveInHierarchy && !mHidden;

    public override void Update()
    {
        bool aside = GameCanvasController.Current() is { } board && MustStepAside(board);
        if (aside == mHidden) return;
        mHidden = aside;
        if (GetComponent<Image>() is { } image)
        {
            if (aside) mAlpha = image.Color.A;
            image.Color = image.Color with { A = aside ? 0f : mAlpha };
        }
        if (Node.FindChild("Text")?.GetComponent<Label>() is { } text)
        {
            if (aside) mTextAlpha = text.Color.A;
            text.Color = text.Color with { A = aside ? 0f : mTextAlpha };
        }
    }

    bool MustStepAside(GameCanvasController board)
    {
        if (Reels && (Spinning(board.SlotsMachine) || Spinning(board.SuperSlotsMachine))) return true;
        var box = WorldBox(Node);
        if (Words && board.Effects.AnimationParent is { } layer)
            for (int i = 0; i < layer.ChildCount; i++)
            {
                var child = layer.GetChild(i);
                if (child.ActiveSelf && child.GetComponent<WordEffectController>() != null && WorldBox(child).Overlaps(box)) return true;
            }
        if (Guides)
            foreach (var guide in board.Guides.CounterGuides)
                if (guide != null && guide != Node && guide.GetComponent<StepAsideBubble>() is { Shown: true } && WorldBox(guide).Overlaps(box)) return true;
        return false;
    }

    /// <summary>A node's picture as drawn, in scene units.</summary>
    public static LayoutBox WorldBox(Node node)
    {
        var scale = node.WorldScale;
        return LayoutBox.Around(node.Position, node.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / 2f);
    }

    static bool Spinning(SlotsMachineController? machine) =>
        machine != null && machine.Node.ActiveInHierarchy && machine.IsMoving();
}
