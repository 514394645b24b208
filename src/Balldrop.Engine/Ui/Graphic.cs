using System.Numerics;

namespace Balldrop.Engine;

/// <summary>Something drawn in the node's rectangle with a colour; can be the target of the pointer raycast.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint and opacity (fade tweens change the alpha).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether taps on this graphic are caught by it (and by the button it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The opacity, shortcut for Color.A.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The colour to draw with: <see cref="Color"/> with its alpha multiplied by every enclosing active <see cref="CanvasGroup"/>.</summary>
    public Color DrawColor
    {
        get
        {
            float a = Color.A;
            for (var n = NodeOrNull; n != null; n = n.Parent)
            {
                var comps = n.ComponentList;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled) a *= g.Alpha;
            }
            return Color.WithAlpha(a);
        }
    }

    /// <summary>True when a scene point lies in the node's rectangle (rotation and scale included).</summary>
    public bool Contains(Vector2 scenePoint)
    {
        var size = Node.Size;
        if (size.X <= 0 || size.Y <= 0) return false;
        var local = Node.InverseTransformPoint(scenePoint);
        return MathF.Abs(local.X) <= size.X * 0.5f && MathF.Abs(local.Y) <= size.Y * 0.5f;
    }
}
