using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Keeps its node as far below the top edge of the visible canvas as the layout puts it below the top of
/// the 1080 × 1920 reference: on a window narrower than 9:16 the canvas shows more above the board, and the
/// HUD goes up with the edge instead of floating below it. With <see cref="bottom"/> it keeps to the bottom edge
/// the same way.
/// </summary>
public class TopAnchorController : Component
{
    public bool bottom;

    Vector2 mBase;
    float mTop = float.NaN;
    bool mBottom;

    public override void Awake() => mBase = Node.LocalPosition;

    public override void OnEnable() => Apply();

    public override void Update() => Apply();

    void Apply()
    {
        float top = Scene.Canvas.VisibleSize.Y / 2f;
        if (top == mTop && bottom == mBottom) return;
        mTop = top;
        mBottom = bottom;
        float shift = top - UICanvasController.ReferenceHeight / 2f;
        Node.LocalPosition = mBase + new Vector2(0f, bottom ? -shift : shift);
    }
}
