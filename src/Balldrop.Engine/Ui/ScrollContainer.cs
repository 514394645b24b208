using System.Numerics;

namespace Balldrop.Engine;

/// <summary>
/// A viewport (this node's rectangle, clipped) over a larger <see cref="Content"/> node that the pointer drags.
/// At offset 0 the content's top-left corner sits at the viewport's top-left corner; the offset grows as the
/// content scrolls up (vertical) or left (horizontal), clamped to the content's overhang.
/// </summary>
public sealed class ScrollContainer : Component
{
    private Vector2 _offset;

    /// <summary>The scrolled child; its Size is the scrollable extent.</summary>
    public Node? Content { get; set; }

    /// <summary>Scrolls along x.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Scrolls along y.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>True while the pointer drags this container.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>How far the content is scrolled, canvas units (clamped to the overhang).</summary>
    public Vector2 ContentOffset
    {
        get => _offset;
        set
        {
            _offset = Clamp(value);
            ApplyLayout();
        }
    }

    /// <summary>The largest offset on each axis.</summary>
    public Vector2 MaxOffset
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var view = Node.Size;
            var content = Content.Size;
            return new Vector2(Math.Max(0, content.X - view.X), Math.Max(0, content.Y - view.Y));
        }
    }

    /// <summary>Scroll position as 0..1 from the top (vertical) — 0 at the top, 1 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset.Y <= 0 ? 0 : _offset.Y / MaxOffset.Y;
        set => ContentOffset = new Vector2(_offset.X, value * MaxOffset.Y);
    }

    /// <inheritdoc />
    public override void Awake() => Node.ClipChildren = true;

    /// <inheritdoc />
    public override void LateUpdate()
    {
        _offset = Clamp(_offset);
        ApplyLayout();
    }

    internal void Drag(Vector2 delta)
    {
        var d = new Vector2(Horizontal ? -delta.X : 0, Vertical ? delta.Y : 0);
        ContentOffset = _offset + d;
    }

    private Vector2 Clamp(Vector2 v)
    {
        var max = MaxOffset;
        return new Vector2(Math.Clamp(v.X, 0, max.X), Math.Clamp(v.Y, 0, max.Y));
    }

    private void ApplyLayout()
    {
        if (Content == null || NodeOrNull == null) return;
        var view = Node.Size;
        var size = Content.Size;
        var p = Content.LocalPosition;
        if (Horizontal) p.X = -view.X * 0.5f + size.X * 0.5f - _offset.X;
        if (Vertical) p.Y = view.Y * 0.5f - size.Y * 0.5f + _offset.Y;
        Content.LocalPosition = p;
    }
}
