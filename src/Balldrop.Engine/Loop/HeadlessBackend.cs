namespace Balldrop.Engine;

/// <summary>
/// A backend without a window: every frame lasts <see cref="FrameTime"/> (1/60 s by default) and input comes
/// from <see cref="Enqueue"/>. For tests and autoplay; it draws nothing and cannot take screenshots.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly Queue<InputEvent> _events = new();

    /// <summary>Creates a headless backend with a window of the given pixel size.</summary>
    public HeadlessBackend(int width = 1080, int height = 1920)
    {
        WindowWidth = width;
        WindowHeight = height;
    }

    /// <summary>Seconds each frame lasts.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <inheritdoc />
    public int WindowWidth { get; private set; }

    /// <inheritdoc />
    public int WindowHeight { get; private set; }

    /// <inheritdoc />
    public int FrameCap { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public long DrawCount { get; private set; }

    /// <summary>Queues an event for the next frame (a resize also changes the window size).</summary>
    public void Enqueue(InputEvent e)
    {
        if (e.Kind == InputEventKind.Resized) { WindowWidth = e.Width; WindowHeight = e.Height; }
        _events.Enqueue(e);
    }

    /// <summary>Queues a press and a release at a window pixel.</summary>
    public void Tap(float x, float y)
    {
        Enqueue(InputEvent.Down(x, y));
        Enqueue(InputEvent.Up(x, y));
    }

    /// <summary>Queues the characters of <paramref name="text"/> as typed keys.</summary>
    public void Type(string text)
    {
        foreach (char c in text) Enqueue(InputEvent.Type(c));
    }

    /// <inheritdoc />
    public float BeginFrame() => FrameTime;

    /// <inheritdoc />
    public void PollEvents(List<InputEvent> events)
    {
        while (_events.TryDequeue(out var e)) events.Add(e);
    }

    /// <inheritdoc />
    public void Draw(Scene scene) => DrawCount++;

    /// <inheritdoc />
    public bool Screenshot(string path)
    {
        EngineLog.Warning("The headless backend takes no screenshots.");
        return false;
    }

    /// <inheritdoc />
    public void Dispose() { }
}
