using System.Numerics;

namespace Balldrop.Engine;

/// <summary>Shortcuts that start tweens on the node's scene: <c>node.DoMove(p, 0.3f).SetEase(Ease.OutBack)</c>.</summary>
public static class TweenExtensions
{
    /// <summary>Moves to a scene position.</summary>
    public static Tween DoMove(this Node node, Vector2 to, float duration) => node.Scene.Tweens.Move(node, to, duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween DoLocalMove(this Node node, Vector2 to, float duration) => node.Scene.Tweens.LocalMove(node, to, duration);

    /// <summary>Scales uniformly.</summary>
    public static Tween DoScale(this Node node, float to, float duration) => node.Scene.Tweens.Scale(node, new Vector2(to, to), duration);

    /// <summary>Scales to a local scale.</summary>
    public static Tween DoScale(this Node node, Vector2 to, float duration) => node.Scene.Tweens.Scale(node, to, duration);

    /// <summary>Turns to a local rotation in degrees.</summary>
    public static Tween DoRotate(this Node node, float to, float duration) => node.Scene.Tweens.Rotate(node, to, duration);

    /// <summary>Fades the alpha.</summary>
    public static Tween DoFade(this Graphic graphic, float to, float duration) => graphic.Scene.Tweens.Fade(graphic, to, duration);

    /// <summary>Fades a whole subtree.</summary>
    public static Tween DoFade(this CanvasGroup group, float to, float duration) => group.Scene.Tweens.Fade(group, to, duration);

    /// <summary>Animates the colour.</summary>
    public static Tween DoColor(this Graphic graphic, Color to, float duration) => graphic.Scene.Tweens.Color(graphic, to, duration);

    /// <summary>Animates the fill amount.</summary>
    public static Tween DoFill(this Image image, float to, float duration) => image.Scene.Tweens.Fill(image, to, duration);

    /// <summary>Kills the tweens of this node and of the graphics on it.</summary>
    public static int DoKill(this Node node, bool complete = false) => node.Scene.Tweens.KillTweensOf(node, complete);
}
