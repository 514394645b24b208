using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Keeps its node as far below the top edge of the visible canvas as the layout puts it below the top of
/// the 1080 × 1920 reference: on a window narrower than 9:16 the canvas shows more above the board, and the
/// HUD goes up with the edge instead of floating below it.
/// </summary>
public class TopAnchorController : Component
{
    Vector2 mBase;
    float mTop = float.NaN;

    public override void Awake() => mBase = Node.LocalPosition;

    public override void OnEnable() => Apply();

    public override void Update() => Apply();

    void Apply()
    {
        float top = Scene.Canvas.VisibleSize.Y / 2f;
        if (top == mTop) return;
        mTop = top;
        Node.LocalPosition = mBase + new Vector2(0f, top - UICanvasController.ReferenceHeight / 2f);
    }
}
