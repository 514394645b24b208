namespace Balldrop.Engine;

/// <summary>
/// The node tree and the engine services around it: clock, coroutines, physics, tweens, canvas and pointer input,
/// resources, audio, prefs and HTTP. The most recently created scene is <see cref="Current"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> _components = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Node> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private bool _componentsRemoved;

    /// <summary>Creates an empty scene and makes it <see cref="Current"/>.</summary>
    public Scene()
    {
        Root = new Node(this, "");
        Coroutines = new CoroutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Pointer = new PointerInput(this);
        Current = this;
    }

    [ThreadStatic] private static Scene? _current;

    /// <summary>
    /// The scene being run on this thread (the latest one created or run here). Game singletons find or create
    /// their "Global" host node here. Per thread, so that tests running side by side each see their own scene;
    /// null on a thread that has none.
    /// </summary>
    public static Scene Current
    {
        get => _current!;
        set => _current = value;
    }

    /// <summary>True when <see cref="Current"/> is set on this thread.</summary>
    public static bool HasCurrent => _current != null;

    /// <summary>The root of the tree; its children are the top-level nodes. Its position is the canvas centre.</summary>
    public Node Root { get; }

    /// <summary>Time scale, game time and real time.</summary>
    public Clock Clock { get; } = new();

    /// <summary>The coroutines of all components.</summary>
    public CoroutineScheduler Coroutines { get; }

    /// <summary>The physics world (Aether.Physics2D behind it).</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Running tweens and sequences.</summary>
    public TweenManager Tweens { get; }

    /// <summary>Reference resolution and the window-to-canvas mapping.</summary>
    public Canvas Canvas { get; } = new();

    /// <summary>Pointer state, the interface raycast and the taps that no interface element claimed.</summary>
    public PointerInput Pointer { get; }

    /// <summary>Sprites and sounds by name, from the game's providers, cached (one made before the scene, for a window that opens first).</summary>
    public ResourceCache Resources { get; init; } = new();

    /// <summary>Sound playback; silent unless the backend installs a device.</summary>
    public IAudio Audio { get; set; } = new NullAudio();

    /// <summary>Durable key-value settings; in memory unless the executable installs a file store.</summary>
    public IPrefs Prefs { get; set; } = new MemoryPrefs();

    /// <summary>HTTP transfers whose completions run on the main loop.</summary>
    public HttpService Http { get; } = new();

    /// <summary>When set, exceptions thrown by components propagate instead of being logged (for tests).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>True once game code asked the application to quit; the loop stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the application to quit (the loop stops after the current frame and sends OnApplicationQuit).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The text field that takes typed characters, if any: the one tapped last, while it is active.</summary>
    public TextField? FocusedField { get; internal set; }

    private int _backRequests;

    /// <summary>
    /// The player asked to go back (Escape on the desktop): the request waits until game code takes it. Only
    /// presses count, so a key held down goes back once.
    /// </summary>
    public void RequestBack() => _backRequests++;

    /// <summary>Takes one waiting back request; false when there is none.</summary>
    public bool TakeBackRequest()
    {
        if (_backRequests == 0) return false;
        _backRequests--;
        return true;
    }

    /// <summary>All components of the scene, in order of creation.</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    /// <summary>Creates a node under <paramref name="parent"/> (the root when null), as the last sibling.</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(this, name);
        node.AttachTo(parent ?? Root);
        return node;
    }

    /// <summary>Finds a node by a path from the root ("canvas/board/walls"), inactive nodes included.</summary>
    public Node? Find(string path) => Root.Find(path);

    /// <summary>The first node with this name anywhere in the tree (depth first, sibling order); active nodes only unless asked.</summary>
    public Node? FindByName(string name, bool includeInactive = false) => FindByName(Root, name, includeInactive);

    private static Node? FindByName(Node node, string name, bool includeInactive)
    {
        foreach (var child in node.Children)
        {
            if (child.IsDestroyed || child.IsDestroyPending) continue;
            if (!includeInactive && !child.ActiveSelf) continue;
            if (child.Name == name) return child;
            var found = FindByName(child, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first live component of type T in the scene (active nodes only unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && !c.DestroyQueued && (includeInactive || c.IsActiveAndEnabled)) return t;
        return null;
    }

    /// <summary>Destroys a node and its subtree at the end of the frame; its physics bodies leave the world at once (or when the current step ends).</summary>
    public void Destroy(Node node)
    {
        if (node.IsDestroyed || node.IsDestroyPending || node == Root) return;
        MarkPending(node);
        _destroyQueue.Add(node);
        Physics.DetachSubtree(node);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyQueued) return;
        component.DestroyQueued = true;
        _componentDestroyQueue.Add(component);
        if (component is Collider or Rigidbody) Physics.Reconcile(component);
    }

    private static void MarkPending(Node node)
    {
        node.IsDestroyPending = true;
        foreach (var c in node.ComponentList) c.DestroyQueued = true;
        foreach (var child in node.Children) MarkPending(child);
    }

    internal void Register(Component c) => _components.Add(c);

    internal void QueueStart(Component c) => _startQueue.Add(c);

    internal void ReportException(Exception ex, object? context)
    {
        if (RethrowExceptions) throw new InvalidOperationException($"Exception in {context}", ex);
        EngineLog.Exception($"{context}", ex);
    }

    /// <summary>Runs Start for components enabled since the last call.</summary>
    internal void RunStarts()
    {
        // Start may enable further components; they join the queue and start in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try { c.Start(); }
            catch (Exception ex) { ReportException(ex, c); }
        }
        _startQueue.Clear();
    }

    internal void RunFixedUpdate()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c.Updating) continue;
            try { c.FixedUpdate(); }
            catch (Exception ex) { ReportException(ex, c); }
        }
    }

    internal void RunUpdate()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c.Updating) continue;
            try { c.Update(); }
            catch (Exception ex) { ReportException(ex, c); }
        }
    }

    internal void RunLateUpdate()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c.Updating) continue;
            try { c.LateUpdate(); }
            catch (Exception ex) { ReportException(ex, c); }
        }
    }

    internal void BroadcastPause(bool paused)
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnApplicationPause(paused); }
            catch (Exception ex) { ReportException(ex, c); }
        }
    }

    internal void BroadcastQuit()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnApplicationQuit(); }
            catch (Exception ex) { ReportException(ex, c); }
        }
    }

    /// <summary>Carries out the destructions requested during the frame: OnDisable, then OnDestroy, then removal.</summary>
    internal void ProcessDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                if (c.IsDestroyed) continue;
                DestroyComponentNow(c);
                c.NodeOrNull?.RemoveComponent(c);
            }
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var node = _destroyQueue[i];
                if (node.IsDestroyed) continue;
                DestroySubtree(node);
                node.DetachFromParent();
            }
            _destroyQueue.Clear();
        }
        if (_componentsRemoved)
        {
            _componentsRemoved = false;
            _components.RemoveAll(static c => c.IsDestroyed);
        }
    }

    private void DestroySubtree(Node node)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i]);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DestroySubtree(children[i]);
        node.IsDestroyed = true;
        node.IsDestroyPending = false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.DestroyQueued = true;
        Coroutines.StopAll(c);
        if (c.EnabledInEffect)
        {
            c.EnabledInEffect = false;
            try { c.OnDisable(); }
            catch (Exception ex) { ReportException(ex, c); }
        }
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { ReportException(ex, c); }
        }
        c.IsDestroyed = true;
        _componentsRemoved = true;
    }
}
