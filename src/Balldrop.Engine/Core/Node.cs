using System.Numerics;

namespace Balldrop.Engine;

/// <summary>
/// A named object of the scene tree. Positions are in reference-canvas units (x right, y up, origin at the
/// centre of the parent); rotation is in degrees, counter-clockwise. Children draw after (on top of) their
/// parent and later siblings draw on top of earlier ones.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    internal readonly List<Component> ComponentList = new();
    private Node? _parent;
    private bool _activeSelf = true;

    internal Node(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    /// <summary>The scene this node belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>The node's name, used by <see cref="Find"/> paths and <see cref="Scene.FindByName(string, bool)"/>.</summary>
    public string Name { get; set; }

    /// <summary>Free slot for the owner's own data.</summary>
    public object? Tag { get; set; }

    /// <summary>The parent, or null for the scene root.</summary>
    public Node? Parent => _parent;

    /// <summary>The children in sibling (draw) order.</summary>
    public IReadOnlyList<Node> Children => _children;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at a sibling index.</summary>
    public Node GetChild(int index) => _children[index];

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    private Vector2 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;

    /// <summary>Position relative to the parent's centre, in canvas units.</summary>
    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; TransformVersion++; }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; TransformVersion++; }
    }

    /// <summary>Rotation relative to the parent, degrees counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; TransformVersion++; }
    }

    /// <summary>Counts changes of the local transform and of the parent; lets physics notice moved nodes cheaply.</summary>
    internal int TransformVersion;

    /// <summary>A value that changes whenever this node's or any ancestor's transform (or parent) changes.</summary>
    internal long ChainVersion
    {
        get
        {
            long v = 0;
            for (var n = this; n != null; n = n._parent) v += n.TransformVersion;
            return v;
        }
    }

    /// <summary>Width and height of the node's rectangle (images, labels, tap areas), centred on its position.</summary>
    public Vector2 Size { get; set; }

    /// <summary>When set, the backend clips the drawing of the children to this node's rectangle.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and all its ancestors are active and the node is not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (!n._activeSelf || n.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>True once the node has been destroyed (at the end of the frame in which Destroy was called).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call of Destroy until the node is destroyed.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Index among the parent's children; 0 draws first (at the back).</summary>
    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (_parent == null) return;
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    /// <summary>Moves the node to the end of its siblings (drawn on top).</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Moves the node to the start of its siblings (drawn at the back).</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Activates or deactivates the node; components get OnEnable/OnDisable as their effective state changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshSubtree();
    }

    /// <summary>The node's transform relative to the scene root.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = _parent; p != null; p = p._parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>The node's transform relative to its parent.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (_localRotation == 0f)
                return new Matrix3x2(_localScale.X, 0, 0, _localScale.Y, _localPosition.X, _localPosition.Y);
            var (sin, cos) = MathF.SinCos(_localRotation * (MathF.PI / 180f));
            return new Matrix3x2(cos * _localScale.X, sin * _localScale.X, -sin * _localScale.Y, cos * _localScale.Y, _localPosition.X, _localPosition.Y);
        }
    }

    /// <summary>Position in scene (canvas) coordinates.</summary>
    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in scene coordinates, degrees counter-clockwise.</summary>
    public float Rotation
    {
        get
        {
            float r = LocalRotation;
            for (var p = _parent; p != null; p = p._parent) r += p.LocalRotation;
            return r;
        }
        set => LocalRotation = value - (_parent?.Rotation ?? 0f);
    }

    /// <summary>Scale in scene coordinates (product of the scales up the tree, rotation ignored).</summary>
    public Vector2 WorldScale
    {
        get
        {
            var s = LocalScale;
            for (var p = _parent; p != null; p = p._parent) s *= p.LocalScale;
            return s;
        }
    }

    /// <summary>Converts a point from this node's local space to scene coordinates.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>Converts a point from scene coordinates to this node's local space.</summary>
    public Vector2 InverseTransformPoint(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;

    /// <summary>
    /// Moves the node under another parent (null = scene root), as the last sibling. With
    /// <paramref name="keepWorldPosition"/> the node keeps its scene position, rotation and scale.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        parent ??= Scene.Root;
        if (parent == _parent || parent == this) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        Vector2 pos = default, scale = default;
        float rot = 0;
        if (keepWorldPosition) { pos = Position; rot = Rotation; scale = WorldScale; }
        _parent?._children.Remove(this);
        _parent = parent;
        parent._children.Add(this);
        // A large step so that the chain sum cannot come back to a previous value by coincidence.
        TransformVersion += 1 << 20;
        if (keepWorldPosition)
        {
            var ps = parent.WorldScale;
            LocalScale = new Vector2(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y);
            Rotation = rot;
            Position = pos;
        }
        RefreshSubtree();
    }

    /// <summary>Creates a child node.</summary>
    public Node CreateChild(string name) => Scene.CreateNode(name, this);

    /// <summary>
    /// Finds a descendant by a slash-separated path of names ("a/b/c"), inactive nodes included.
    /// Returns null when any step is missing.
    /// </summary>
    public Node? Find(string path)
    {
        var node = this;
        int start = 0;
        while (node != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            if (end > start)
            {
                var segment = path.AsSpan(start, end - start);
                Node? next = null;
                foreach (var child in node._children)
                    if (!child.IsDestroyed && segment.SequenceEqual(child.Name)) { next = child; break; }
                node = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return node;
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public Node? FindChild(string name)
    {
        foreach (var child in _children)
            if (!child.IsDestroyed && child.Name == name) return child;
        return null;
    }

    /// <summary>Adds a component of type T (Awake and OnEnable run at once when the node is active).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.NodeOrNull != null) throw new InvalidOperationException("The component is already attached to a node.");
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        c.NodeOrNull = this;
        ComponentList.Add(c);
        Scene.Register(c);
        c.RefreshState();
    }

    internal void RemoveComponent(Component c) => ComponentList.Remove(c);

    /// <summary>The first live component of type T on this node, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>True when a live component of type T is on this node.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every live component of type T on this node to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of type T on this node or its descendants (depth first), active ones only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type T on this node and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in _children)
            if (includeInactive || child._activeSelf) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of type T on this node or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys this node and its subtree at the end of the frame (physics bodies leave the world at once, or at the end of the current step).</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <summary>The slash-separated path from the scene root, for log lines.</summary>
    public string Path => _parent == null || _parent._parent == null ? Name : _parent.Path + "/" + Name;

    internal void RefreshSubtree()
    {
        for (int i = 0; i < ComponentList.Count; i++) ComponentList[i].RefreshState();
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshSubtree();
    }

    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void AttachTo(Node parent)
    {
        _parent = parent;
        parent._children.Add(this);
    }

    /// <inheritdoc />
    public override string ToString() => Path;
}
