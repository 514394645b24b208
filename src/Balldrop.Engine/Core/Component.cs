using System.Collections;

namespace Balldrop.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. The engine calls, in this order: <see cref="Awake"/> (once, when the
/// node is first active), <see cref="OnEnable"/>, <see cref="Start"/> (once, before the first update), then per
/// physics step <see cref="FixedUpdate"/> and per frame <see cref="Update"/> and <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> when it stops being active and enabled, <see cref="OnDestroy"/> when destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal Node? NodeOrNull;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledInEffect;
    internal bool DestroyQueued;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => NodeOrNull ?? throw new InvalidOperationException("The component is not attached to a node.");

    /// <summary>The scene of the node.</summary>
    public Scene Scene => Node.Scene;

    /// <summary>The clock of the scene (time scale, game time, real time).</summary>
    public Clock Clock => Node.Scene.Clock;

    /// <summary>Whether the component wants to run; it runs while this is set and its node is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshState();
        }
    }

    /// <summary>True while the component is enabled, its node active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => EnabledInEffect;

    /// <summary>True once the component (or its node) has been destroyed; event buses drop such listeners.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once OnEnable has run and Start has run (the component takes part in updates).</summary>
    internal bool Updating => EnabledInEffect && Started;

    /// <summary>Called once when the component first finds its node active (even while disabled).</summary>
    public virtual void Awake() { }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    public virtual void OnEnable() { }

    /// <summary>Called once, before the component's first update or physics step.</summary>
    public virtual void Start() { }

    /// <summary>Called every physics step (0.02 s of game time), before the world step.</summary>
    public virtual void FixedUpdate() { }

    /// <summary>Called every frame after input.</summary>
    public virtual void Update() { }

    /// <summary>Called every frame after the physics steps, before drawing.</summary>
    public virtual void LateUpdate() { }

    /// <summary>Called each time the component stops being active and enabled (also before destruction).</summary>
    public virtual void OnDisable() { }

    /// <summary>Called once when the component is destroyed.</summary>
    public virtual void OnDestroy() { }

    /// <summary>Called with true when the application goes to the background (minimised, focus lost) and false when it returns.</summary>
    public virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called once when the application is about to quit.</summary>
    public virtual void OnApplicationQuit() { }

    /// <summary>A contact with another collider began (during the physics step; set <see cref="Collision.Enabled"/> false to ignore it this step).</summary>
    public virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A contact continues, called every physics step while touching.</summary>
    public virtual void OnCollisionStay(Collision collision) { }

    /// <summary>A contact ended.</summary>
    public virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Another collider started overlapping a trigger (this one or the other is a trigger).</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Another collider stopped overlapping a trigger.</summary>
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a coroutine owned by this component. It stops when the node is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scene.Coroutines.Start(this, routine);

    /// <summary>
    /// Starts a coroutine that no caller holds: it cannot be stopped on its own (it stops with the node or with
    /// <see cref="StopAllCoroutines"/>), and its record is reused once it has ended, so a stream of short effects
    /// allocates nothing in the scheduler.
    /// </summary>
    public void RunCoroutine(IEnumerator routine) => Scene.Coroutines.Run(this, routine);

    /// <summary>Stops a coroutine started by this component.</summary>
    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null && coroutine.Owner == this) coroutine.Stop();
    }

    /// <summary>Stops every coroutine of this component.</summary>
    public void StopAllCoroutines() => Scene.Coroutines.StopAll(this);

    /// <summary>Shortcut for Node.GetComponent.</summary>
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Shortcut for Node.GetComponentInChildren.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Node.Scene.Destroy(this);

    internal void RefreshState()
    {
        var node = NodeOrNull;
        if (node == null || IsDestroyed) return;
        bool nodeActive = node.ActiveInHierarchy && !DestroyQueued;
        var scene = node.Scene;
        if (nodeActive && !Awoken)
        {
            Awoken = true;
            try { Awake(); }
            catch (Exception ex) { scene.ReportException(ex, this); }
            if (IsDestroyed) return;
            nodeActive = node.ActiveInHierarchy && !DestroyQueued;
        }
        bool should = nodeActive && _enabled;
        if (should == EnabledInEffect) return;
        EnabledInEffect = should;
        if (should)
        {
            try { OnEnable(); }
            catch (Exception ex) { scene.ReportException(ex, this); }
            if (!Started && !StartQueued)
            {
                StartQueued = true;
                scene.QueueStart(this);
            }
        }
        else
        {
            scene.Coroutines.StopAllIfInactive(this);
            try { OnDisable(); }
            catch (Exception ex) { scene.ReportException(ex, this); }
        }
    }

    /// <inheritdoc />
    public override string ToString() => GetType().Name + " on " + (NodeOrNull?.Path ?? "(detached)");
}
