using System.Numerics;

namespace Balldrop.Engine;

/// <summary>
/// The pointer (mouse or touch) in canvas units, the interface raycast, and tap routing: a press goes to the
/// topmost active raycast target under the pointer (draw order), and a press that no target claims is passed on
/// through <see cref="UnclaimedTap"/> (the board drops a ball there).
/// </summary>
public sealed class PointerInput
{
    private readonly Scene _scene;
    private IPointerHandler? _pressedHandler;
    private ScrollContainer? _scroll;
    private Vector2 _pressPosition;
    private bool _dragging;

    internal PointerInput(Scene scene) => _scene = scene;

    /// <summary>Distance in canvas units the pointer must move before a press turns into a scroll drag.</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>Last known pointer position, canvas units.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool IsDown { get; private set; }

    /// <summary>True during the frame in which the pointer went down.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>True during the frame in which the pointer was released.</summary>
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>True when this frame's press was claimed by an interface target.</summary>
    public bool PressClaimed { get; private set; }

    /// <summary>A press that no raycast target claimed, with its position in canvas units.</summary>
    public event Action<Vector2>? UnclaimedTap;

    /// <summary>The topmost active raycast target containing the point (canvas units), or null.</summary>
    public Graphic? Raycast(Vector2 point) => RaycastNode(_scene.Root, point);

    /// <summary>True when an interface target lies under the point.</summary>
    public bool IsOverUi(Vector2 point) => Raycast(point) != null;

    internal void BeginFrame()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        PressClaimed = false;
    }

    /// <summary>Feeds a press (canvas units); the loop calls this from the backend's events.</summary>
    public void Down(Vector2 point)
    {
        Position = point;
        IsDown = true;
        PressedThisFrame = true;
        _pressPosition = point;
        _dragging = false;
        var target = Raycast(point);
        if (target == null)
        {
            _pressedHandler = null;
            _scroll = null;
            var handler = UnclaimedTap;
            if (handler != null)
            {
                try { handler(point); }
                catch (Exception ex) { _scene.ReportException(ex, "UnclaimedTap"); }
            }
            return;
        }
        PressClaimed = true;
        _pressedHandler = FindHandler(target.Node);
        _scroll = target.Node.GetComponentInParent<ScrollContainer>();
        Dispatch(_pressedHandler, point, 0);
    }

    /// <summary>Feeds a pointer move (canvas units).</summary>
    public void Move(Vector2 point)
    {
        var delta = point - Position;
        Position = point;
        if (!IsDown || _scroll == null || _scroll.IsDestroyed) return;
        if (!_dragging && Vector2.Distance(point, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            _scroll.IsDragging = true;
            Dispatch(_pressedHandler, point, 1);
            _pressedHandler = null;
            delta = point - _pressPosition;
        }
        if (_dragging) _scroll.Drag(delta);
    }

    /// <summary>Feeds a release (canvas units).</summary>
    public void Up(Vector2 point)
    {
        Position = point;
        if (!IsDown) return;
        IsDown = false;
        ReleasedThisFrame = true;
        if (_scroll != null) _scroll.IsDragging = false;
        var pressed = _pressedHandler;
        _pressedHandler = null;
        _scroll = null;
        if (pressed == null) return;
        Dispatch(pressed, point, 1);
        var target = Raycast(point);
        if (target != null && FindHandler(target.Node) == pressed) Dispatch(pressed, point, 2);
    }

    private void Dispatch(IPointerHandler? handler, Vector2 point, int kind)
    {
        if (handler == null || (handler is Component c && (c.IsDestroyed || !c.IsActiveAndEnabled))) return;
        try
        {
            if (kind == 0) handler.OnPointerDown(point);
            else if (kind == 1) handler.OnPointerUp(point);
            else handler.OnPointerClick(point);
        }
        catch (Exception ex) { _scene.ReportException(ex, handler); }
    }

    private static IPointerHandler? FindHandler(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var c in n.ComponentList)
                if (c is IPointerHandler h && c.IsActiveAndEnabled) return h;
        }
        return null;
    }

    private static Graphic? RaycastNode(Node node, Vector2 point)
    {
        if (!node.ActiveSelf || node.IsDestroyed || BlocksNoRaycasts(node)) return null;
        if (node.ClipChildren && !RectContains(node, point))
            return OwnTarget(node, point);
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], point);
            if (hit != null) return hit;
        }
        return OwnTarget(node, point);
    }

    private static Graphic? OwnTarget(Node node, Vector2 point)
    {
        var comps = node.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.Contains(point)) return g;
        return null;
    }

    private static bool BlocksNoRaycasts(Node node)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { BlocksRaycasts: false } g && g.IsActiveAndEnabled) return true;
        return false;
    }

    private static bool RectContains(Node node, Vector2 point)
    {
        var size = node.Size;
        var local = node.InverseTransformPoint(point);
        return MathF.Abs(local.X) <= size.X * 0.5f && MathF.Abs(local.Y) <= size.Y * 0.5f;
    }
}
