using System.Diagnostics;
using System.Numerics;

namespace Balldrop.Engine;

/// <summary>
/// Drives a scene with a backend. Each frame: input (and HTTP completions) → Start/Update → coroutines and
/// tweens → as many fixed physics steps as game time allows (FixedUpdate, world step with contact callbacks,
/// queued removals) → LateUpdate → destructions → draw.
/// </summary>
public sealed class GameLoop
{
    private readonly List<InputEvent> _events = new();
    private bool _minimized;
    private bool _focusLost;
    private bool _paused;
    private bool _quitSent;

    /// <summary>Creates a loop for a scene and makes the scene <see cref="Scene.Current"/>.</summary>
    public GameLoop(Scene scene, IBackend backend)
    {
        Scene = scene;
        Backend = backend;
        Scene.Current = scene;
        scene.Canvas.SetWindowSize(backend.WindowWidth, backend.WindowHeight);
    }

    /// <summary>The scene being run.</summary>
    public Scene Scene { get; }

    /// <summary>The platform.</summary>
    public IBackend Backend { get; }

    /// <summary>Frames per second the backend holds to; 0 runs as fast as possible.</summary>
    public int FrameCap
    {
        get => Backend.FrameCap;
        set => Backend.FrameCap = Math.Max(0, value);
    }

    /// <summary>Whether losing the window focus counts as going to the background (OnApplicationPause(true)).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>
    /// When true, a frame that starts while transfers are in flight first waits (at most <see cref="NetworkHold"/>)
    /// until all of them have finished, so every answer lands on the same frame whatever the network's latency: a
    /// headless run then plays the same frames the same way on a busy machine as on an idle one.
    /// </summary>
    public bool HoldsFramesForNetwork { get; set; }

    /// <summary>Longest wait of one frame for its transfers (see <see cref="HoldsFramesForNetwork"/>).</summary>
    public TimeSpan NetworkHold { get; set; } = TimeSpan.FromSeconds(30);


    /// <summary>Runs after each frame has been drawn.</summary>
    public Action? FrameEnded { get; set; }

    /// <summary>Seconds the last frame took on this thread, from the end of the backend's wait to the end of drawing.</summary>
    public double LastFrameWork { get; private set; }

    /// <summary>Most physics steps taken in one frame; the rest of a long frame's game time is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 17;

    /// <summary>True once a close was requested, or <see cref="RequestQuit"/> or <see cref="Scene.RequestQuit"/> called.</summary>
    public bool QuitRequested
    {
        get => _quitRequested || Scene.QuitRequested;
        private set => _quitRequested = value;
    }

    // Written by signal handlers on other threads as well.
    private volatile bool _quitRequested;

    /// <summary>True while the application counts as in the background.</summary>
    public bool IsPaused => _paused;

    /// <summary>Asks the loop to stop after the current frame; safe to call from any thread.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs frames until a quit is requested or <paramref name="maxFrames"/> frames ran (negative: no limit), then sends OnApplicationQuit.</summary>
    public long Run(long maxFrames = -1)
    {
        long frames = 0;
        while (!QuitRequested && (maxFrames < 0 || frames < maxFrames))
        {
            RunFrame();
            frames++;
        }
        Shutdown();
        return frames;
    }

    /// <summary>Sends OnApplicationQuit to every active component (once).</summary>
    public void Shutdown()
    {
        if (_quitSent) return;
        _quitSent = true;
        Scene.Current = Scene;
        Scene.BroadcastQuit();
        Scene.ProcessDestroys();
    }

    /// <summary>Runs <paramref name="count"/> frames (stops early on a quit request).</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        var scene = Scene;
        Scene.Current = scene;
        if (HoldsFramesForNetwork && scene.Http.PendingCount > 0)
            scene.Http.WaitForAllFinished(NetworkHold);
        var clock = scene.Clock;
        clock.BeginFrame(Backend.BeginFrame());
        long workStart = Stopwatch.GetTimestamp();

        scene.Pointer.BeginFrame();
        _events.Clear();
        Backend.PollEvents(_events);
        for (int i = 0; i < _events.Count; i++) Handle(_events[i]);
        scene.Http.DrainCompletions();

        scene.RunStarts();
        scene.RunUpdate();

        scene.Coroutines.RunFrame();
        scene.Tweens.Update(clock.ScaledFrameDelta, clock.UnscaledDeltaTime);

        int steps = 0;
        while (clock.TryTakeStep())
        {
            clock.InFixedStep = true;
            try
            {
                scene.RunStarts();
                scene.RunFixedUpdate();
                scene.Physics.Step(Clock.FixedStep);
                scene.Coroutines.RunAfterStep();
            }
            finally
            {
                clock.InFixedStep = false;
            }
            if (++steps >= MaxStepsPerFrame)
            {
                clock.DropPendingSteps();
                break;
            }
        }

        scene.RunLateUpdate();
        scene.ProcessDestroys();
        Backend.Draw(scene);
        LastFrameWork = Stopwatch.GetElapsedTime(workStart).TotalSeconds;
        FrameEnded?.Invoke();
    }

    /// <summary>Saves the last frame as a PNG through the backend.</summary>
    public bool Screenshot(string path) => Backend.Screenshot(path);

    private void Handle(InputEvent e)
    {
        var scene = Scene;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                scene.Pointer.Down(scene.Canvas.WindowToCanvas(new Vector2(e.X, e.Y)));
                break;
            case InputEventKind.PointerUp:
                scene.Pointer.Up(scene.Canvas.WindowToCanvas(new Vector2(e.X, e.Y)));
                break;
            case InputEventKind.PointerMove:
                scene.Pointer.Move(scene.Canvas.WindowToCanvas(new Vector2(e.X, e.Y)));
                break;
            case InputEventKind.FocusLost:
                _focusLost = true;
                UpdatePause();
                break;
            case InputEventKind.FocusGained:
                _focusLost = false;
                UpdatePause();
                break;
            case InputEventKind.Minimized:
                _minimized = true;
                UpdatePause();
                break;
            case InputEventKind.Restored:
                _minimized = false;
                UpdatePause();
                break;
            case InputEventKind.CloseRequested:
                QuitRequested = true;
                break;
            case InputEventKind.Resized:
                scene.Canvas.SetWindowSize(e.Width, e.Height);
                break;
            case InputEventKind.Typed:
                scene.FocusedField?.Type((char)e.Width);
                break;
        }
    }

    private void UpdatePause()
    {
        bool paused = _minimized || (PauseOnFocusLoss && _focusLost);
        if (paused == _paused) return;
        _paused = paused;
        Scene.BroadcastPause(paused);
    }
}
