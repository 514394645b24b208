using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The canvas scaling rule: the 1080 × 1920 layout matches the window's height, except on windows narrower
/// than 9:16, where it matches the width so that nothing is cut off at the sides.
/// </summary>
public class UICanvasController : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const float MatchWidthBelow = 0.5625f;

    int mWidth = -1;
    int mHeight = -1;

    public override void Start() => Apply();

    public override void Update() => Apply();

    void Apply()
    {
        var canvas = Scene.Canvas;
        if (canvas.WindowWidth == mWidth && canvas.WindowHeight == mHeight) return;
        mWidth = canvas.WindowWidth;
        mHeight = canvas.WindowHeight;
        canvas.ReferenceResolution = ReferenceFor(mWidth, mHeight);
    }

    /// <summary>The reference size that gives the rule's scale under a canvas that always scales by height.</summary>
    public static Vector2 ReferenceFor(int width, int height)
    {
        float aspect = height <= 0 ? 1f : (float)width / height;
        if (aspect >= MatchWidthBelow) return new Vector2(ReferenceWidth, ReferenceHeight);
        return new Vector2(ReferenceWidth, ReferenceWidth / aspect);
    }
}
