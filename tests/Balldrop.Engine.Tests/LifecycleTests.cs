/*
 * Pins down when a component's callbacks run as nodes are created, switched, paused and destroyed,
 * and how nodes are found and placed in the tree. Recorder appends an entry to Calls for each
 * callback, and tests compare that list with the expected order after driving the GameLoop. On an
 * active node, waking and enabling happen at once, starting waits for the next frame, and
 * destruction waits until that frame's updates are over. The last test runs no frames and checks
 * only lookups and transforms.
 */
using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public override void Awake() => Calls.Add("Awake");
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void Start() => Calls.Add("Start");
        public override void FixedUpdate() => Calls.Add("FixedUpdate");
        public override void Update() => Calls.Add("Update");
        public override void LateUpdate() => Calls.Add("LateUpdate");
        public override void OnDisable() => Calls.Add("OnDisable");
        public override void OnDestroy() => Calls.Add("OnDestroy");
        public override void OnApplicationPause(bool paused) => Calls.Add("Pause:" + paused);
        public override void OnApplicationQuit() => Calls.Add("Quit");
    }

    [Fact]
    public void A_component_sees_its_callbacks_in_lifecycle_order()
    {
        var scene = new Scene { RethrowExceptions = true };
        var backend = new HeadlessBackend { FrameTime = 0.02f };
        var loop = new GameLoop(scene, backend);
        var rec = scene.CreateNode("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, rec.Calls);

        loop.RunFrame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "FixedUpdate", "LateUpdate" }, rec.Calls);

        rec.Calls.Clear();
        rec.Node.Destroy();
        Assert.False(rec.IsDestroyed);
        loop.RunFrame();
        Assert.True(rec.IsDestroyed);
        Assert.Equal(new[] { "Update", "FixedUpdate", "LateUpdate", "OnDisable", "OnDestroy" }, rec.Calls);
    }

    [Fact]
    public void A_component_on_an_inactive_node_wakes_on_activation_and_starts_once()
    {
        var scene = new Scene { RethrowExceptions = true };
        var loop = new GameLoop(scene, new HeadlessBackend { FrameTime = 0.02f });
        var parent = scene.CreateNode("parent");
        // The parent is switched off before the child exists, so the component is added under an
        // inactive ancestor. The child itself stays ActiveSelf, yet nothing wakes until the parent
        // is on.
        parent.SetActive(false);
        var rec = parent.CreateChild("child").AddComponent<Recorder>();
        loop.RunFrame();
        Assert.Empty(rec.Calls);
        Assert.False(rec.Node.ActiveInHierarchy);
        Assert.True(rec.Node.ActiveSelf);

        parent.SetActive(true);
        loop.RunFrame();
        rec.Enabled = false;
        loop.RunFrame();
        rec.Enabled = true;
        loop.RunFrame();
        parent.SetActive(false);

        // Traced: activation and the frame after it give the six calls of the first row. Switching
        // Enabled off adds OnDisable and its frame adds nothing; switching it on adds OnEnable and
        // one frame of updates without a second Start. Switching off the parent adds the last
        // OnDisable at once, as no frame follows.
        Assert.Equal(new[]
        {
            "Awake", "OnEnable", "Start", "Update", "FixedUpdate", "LateUpdate",
            "OnDisable", "OnEnable", "Update", "FixedUpdate", "LateUpdate", "OnDisable",
        }, rec.Calls);

        // A node that never woke is destroyed without OnDestroy.
        var sleeper = scene.CreateNode("never");
        sleeper.SetActive(false);
        var quiet = sleeper.AddComponent<Recorder>();
        sleeper.Destroy();
        loop.RunFrame();
        Assert.True(quiet.IsDestroyed);
        Assert.Empty(quiet.Calls);
    }

    [Fact]
    public void Focus_minimise_and_close_events_become_pause_resume_and_quit()
    {
        var scene = new Scene { RethrowExceptions = true };
        var backend = new HeadlessBackend();
        var loop = new GameLoop(scene, backend);
        var rec = scene.CreateNode("a").AddComponent<Recorder>();
        loop.RunFrame();
        rec.Calls.Clear();

        // Focus loss and minimising overlap within one frame, and focus returns in the next. One
        // True and one False are expected in all, so the second cause of a pause must not be
        // reported again.
        backend.Enqueue(new InputEvent(InputEventKind.FocusLost));
        backend.Enqueue(new InputEvent(InputEventKind.Minimized));
        backend.Enqueue(new InputEvent(InputEventKind.Restored));
        loop.RunFrame();
        backend.Enqueue(new InputEvent(InputEventKind.FocusGained));
        loop.RunFrame();
        backend.Enqueue(new InputEvent(InputEventKind.CloseRequested));
        // The queued close request ends Run after one frame instead of 100. Shutdown follows, and
        // Quit must still appear once in total.
        long frames = loop.Run(maxFrames: 100);
        loop.Shutdown();

        Assert.Equal(1, frames);
        rec.Calls.RemoveAll(c => c is "Update" or "FixedUpdate" or "LateUpdate");
        Assert.Equal(new[] { "Pause:True", "Pause:False", "Quit" }, rec.Calls);
    }

    private sealed class Killer : Component
    {
        public Node? Victim;
        public override void Update() => Victim?.Destroy();
    }

    [Fact]
    public void A_node_destroyed_during_update_runs_out_the_frame_then_is_gone_from_lookups()
    {
        var scene = new Scene { RethrowExceptions = true };
        var loop = new GameLoop(scene, new HeadlessBackend());
        var killer = scene.CreateNode("killer").AddComponent<Killer>();
        var victim = scene.CreateNode("victim");
        var rec = victim.CreateChild("inner").AddComponent<Recorder>();
        killer.Victim = victim;
        // Killer was created first and destroys the victim in its Update, yet the Recorder under
        // the victim must still get its own Update in this frame. The teardown reaches children,
        // so the Recorder's list ends with OnDisable and OnDestroy.
        loop.RunFrame();

        Assert.Contains("Update", rec.Calls);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, rec.Calls.TakeLast(2));
        Assert.True(victim.IsDestroyed);
        Assert.True(rec.IsDestroyed);
        Assert.Null(scene.Find("victim/inner"));
        Assert.Null(scene.FindByName("inner", includeInactive: true));
        Assert.Null(victim.Parent);
    }

    [Fact]
    public void Paths_names_and_world_transforms_resolve_through_the_tree()
    {
        var scene = new Scene();
        var canvas = scene.CreateNode("canvas");
        canvas.LocalScale = new System.Numerics.Vector2(2, 2);
        var board = canvas.CreateChild("board");
        board.LocalPosition = new System.Numerics.Vector2(10, 0);
        board.LocalRotation = 90;
        var cell = board.CreateChild("cell");
        cell.LocalPosition = new System.Numerics.Vector2(5, 0);
        var hidden = canvas.CreateChild("hidden");
        hidden.SetActive(false);
        hidden.CreateChild("Global");

        Assert.Same(cell, scene.Find("canvas/board/cell"));
        Assert.Same(cell, canvas.Find("board/cell"));
        Assert.Null(scene.Find("canvas/cell"));
        Assert.Null(scene.FindByName("Global"));
        Assert.NotNull(scene.FindByName("Global", includeInactive: true));
        Assert.Same(cell, scene.FindByName("cell"));
        // From the inside out: (5, 0) turned by 90 degrees is (0, 5), plus the board's (10, 0) is
        // (10, 5), and the canvas scale of 2 makes (20, 10). The canvas has no rotation, so the
        // cell's world angle is 90.
        Assert.Equal(20, cell.Position.X, 4);
        Assert.Equal(10, cell.Position.Y, 4);
        Assert.Equal(90, cell.Rotation, 4);

        // World position and rotation must survive the move, so the local values have to change:
        // under hidden, which adds no offset, the cell's local position becomes (10, 5). The cell
        // also takes on hidden's inactive state.
        cell.SetParent(hidden, keepWorldPosition: true);
        Assert.Equal(20, cell.Position.X, 4);
        Assert.Equal(10, cell.Position.Y, 4);
        Assert.Equal(90, cell.Rotation, 4);
        Assert.False(cell.ActiveInHierarchy);
        Assert.Same(canvas, scene.Root.GetChild(0));
        Assert.Same(scene, Scene.Current);
    }
}
