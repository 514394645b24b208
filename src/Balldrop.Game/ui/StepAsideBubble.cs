using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// A bubble that steps aside (it is not drawn, and comes back as it was) while something that shares its band
/// under the slot machines is over it: with <see cref="Words"/>, a floating word passing by; with
/// <see cref="MovingPot"/>, the moving pot on its patrol, a target the player must see; with
/// <see cref="Guides"/>, one of the token counter's guide bubbles.
/// </summary>
public class StepAsideBubble : Component
{
    public bool Words;
    public bool MovingPot;
    public bool Guides;

    Node? mPot;
    bool mHidden;
    // The bubble's picture and its texts (its own and its children's), with their opacities while it steps aside.
    Graphic[] mGraphics = [];
    float[] mAlphas = [];

    /// <summary>True while the bubble is drawn.</summary>
    public bool Shown => Node.ActiveInHierarchy && !mHidden;

    public override void Awake()
    {
        var graphics = new List<Graphic>();
        void Add(Node n)
        {
            if (n.GetComponent<Image>() is { } image) graphics.Add(image);
            if (n.GetComponent<Label>() is { } label) graphics.Add(label);
        }
        Add(Node);
        foreach (var child in Node.Children) Add(child);
        mGraphics = graphics.ToArray();
        mAlphas = new float[mGraphics.Length];
    }

    // After the frame's moves, so that what is drawn this frame is what was looked at.
    public override void LateUpdate()
    {
        bool aside = GameCanvasController.Current() is { } board && MustStepAside(board);
        if (aside == mHidden) return;
        mHidden = aside;
        for (int i = 0; i < mGraphics.Length; i++)
        {
            var graphic = mGraphics[i];
            if (aside) mAlphas[i] = graphic.Color.A;
            graphic.Color = graphic.Color with { A = aside ? 0f : mAlphas[i] };
        }
    }

    bool MustStepAside(GameCanvasController board)
    {
        var box = WorldBox(Node);
        if (Words && board.Effects.AnimationParent is { } layer)
            for (int i = 0; i < layer.ChildCount; i++)
            {
                var child = layer.GetChild(i);
                if (child.ActiveSelf && child.GetComponent<WordEffectController>() != null && WorldBox(child).Overlaps(box)) return true;
            }
        if (MovingPot && (mPot ??= board.Node.Find("pot_move/pot")) is { } pot && pot.ActiveInHierarchy && WorldBox(pot).Overlaps(box)) return true;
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
}
