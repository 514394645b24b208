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
}
