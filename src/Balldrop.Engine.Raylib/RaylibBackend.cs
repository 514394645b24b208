using System.Diagnostics;
using System.Numerics;

namespace Balldrop.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// The desktop backend: a resizable portrait window, mouse input as pointer events, window focus,
/// minimising and closing as lifecycle events, Escape as the scene's back request, drawing of the node tree,
/// sound and screenshots.
/// Each frame is drawn into an off-screen target first and then shown, so a screenshot can copy the
/// last finished frame at any time.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly ResourceCache _resources;
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;
    private readonly SceneRenderer _renderer;
    private RenderTexture2D _frame;
    private readonly PointerSampler _pointer = new();
    private readonly RawButtonWatch? _rawButtons;
    private readonly List<InputEvent> _pending = new();
    private readonly Queue<string> _preloadSprites = new();
    private readonly Queue<string> _preloadSounds = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FramePacer _pacer;
    private long _frameStart;
    private bool _focused;
    private bool _minimized;
    private bool _closeSent;
    private bool _closeRequested;
    private int _backPresses;
    private int _width;
    private int _height;
    private int _frameCap = 60;
    private bool _disposed;

    /// <summary>
    /// Opens the window and builds the font atlas from <paramref name="glyphs"/>; the font is read, checked and
    /// rasterised on a worker thread while the window opens. A font that cannot show them throws
    /// <see cref="FontLoadException"/> (the window closed again).
    /// </summary>
    public RaylibBackend(string title, ResourceCache resources, string fontPath, GlyphSet glyphs,
        int width = DefaultWidth, int height = DefaultHeight)
    {
        var font = Task.Run(() =>
        {
            var data = FontAtlas.CheckCoverage(fontPath, glyphs);
            return (Data: data, Raster: FontAtlas.Rasterize(data, glyphs));
        });
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Always running: a minimised window would otherwise block in the event wait, deaf to quit signals.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        InitWindow(width, height, title);
        if (!IsWindowReady())
        {
            font.ContinueWith(done => done.Result.Raster?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw new InvalidOperationException("the window could not be opened");
        }
        // Only an open window can tell which monitor it is on; one taller or wider than it is shrunk to fit.
        int monitor = GetCurrentMonitor();
        var (fitWidth, fitHeight) = WindowFit.Fit(width, height, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (fitWidth != width || fitHeight != height)
        {
            EngineLog.Info($"window: {width}x{height} does not fit the {GetMonitorWidth(monitor)}x{GetMonitorHeight(monitor)} screen, opening at {fitWidth}x{fitHeight}");
            SetWindowSize(fitWidth, fitHeight);
            SetWindowPosition(Math.Max(0, (GetMonitorWidth(monitor) - fitWidth) / 2), Math.Max(0, (GetMonitorHeight(monitor) - fitHeight) / 2));
        }
        _rawButtons = RawButtonWatch.TryOpen();
        SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        SetExitKey(KeyboardKey.Null); // Escape is the game's back key, read in TakeEvents
        // The backend paces frames itself, polling the window's events while it waits (see BeginFrame).
        SetTargetFPS(0);
        try
        {
            var (fontData, raster) = font.GetAwaiter().GetResult();
            _font = FontAtlas.Load(fontData, fontPath, glyphs, EngineLog.Warning, raster);
        }
        catch
        {
            CloseWindow();
            throw;
        }
        _resources = resources;
        _textures = new TextureCache(resources);
        _renderer = new SceneRenderer(_textures, _font);
        Audio = new RaylibAudio(resources);
        _focused = IsWindowFocused();
        _width = GetScreenWidth();
        _height = GetScreenHeight();
        _frame = LoadRenderTexture(_width, _height);
        _frameStart = _clock.ElapsedTicks;
        _pacer = new FramePacer(Stopwatch.Frequency, _frameStart);
    }

    /// <summary>Sound through this window's audio device (silent without one).</summary>
    public RaylibAudio Audio { get; }

    public int WindowWidth => GetScreenWidth();

    public int WindowHeight => GetScreenHeight();

    /// <summary>Colour of the bars beside the canvas when the window is wider than it.</summary>
    public Color BarColor { get; set; } = new(16, 16, 24, 255);

    public int FrameCap
    {
        get => _frameCap;
        set => _frameCap = Math.Max(0, value);
    }

    /// <summary>
    /// Waits for the next frame's deadline under the frame cap, polling the window's events every millisecond
    /// meanwhile, so presses and releases are seen one by one even when frames are long; returns the seconds
    /// since the previous frame began.
    /// </summary>
    public float BeginFrame()
    {
        TakeEvents();
        long start = _pacer.NextStart(_clock.ElapsedTicks, _frameCap);
        // A sleep can overshoot by a fraction of a millisecond: the last stretch is waited out by yielding.
        long yieldWindow = Stopwatch.Frequency * 3 / 2000;
        long left;
        while ((left = start - _clock.ElapsedTicks) > 0)
        {
            if (left > yieldWindow)
            {
                Thread.Sleep(1);
                PollInputEvents();
                TakeEvents();
            }
            else
                Thread.Yield();
        }
        long now = _clock.ElapsedTicks;
        float delta = (float)(now - _frameStart) / Stopwatch.Frequency;
        _frameStart = now;
        Audio.Update();
        return delta;
    }

    public void PollEvents(List<InputEvent> events)
    {
        int width = GetScreenWidth(), height = GetScreenHeight();
        if (width != _width || height != _height)
            events.Add(InputEvent.Resize(width, height));
        _width = width;
        _height = height;

        var focused = IsWindowFocused();
        if (focused != _focused)
            events.Add(new InputEvent(focused ? InputEventKind.FocusGained : InputEventKind.FocusLost));
        _focused = focused;

        var minimized = IsWindowMinimized();
        if (minimized != _minimized)
            events.Add(new InputEvent(minimized ? InputEventKind.Minimized : InputEventKind.Restored));
        _minimized = minimized;

        events.AddRange(_pending);
        _pending.Clear();

        if (_closeRequested && !_closeSent)
        {
            _closeSent = true;
            events.Add(new InputEvent(InputEventKind.CloseRequested));
        }
    }

    // Reads what the last poll left: pointer events in order, the window's close as a close request (raylib
    // keeps a close only until its next poll), and Escape presses for the scene's back requests.
    private void TakeEvents()
    {
        if (WindowShouldClose())
            _closeRequested = true;
        // On the desktop, raylib reports a touch screen's primary touch as the mouse.
        // The X server reports presses anywhere on the screen: only those over this focused window count.
        int reported = _rawButtons?.TakePresses() ?? 0;
        if (!IsWindowFocused() || !IsCursorOnScreen())
            reported = 0;
        _pointer.Sample(GetMousePosition(), IsMouseButtonDown(MouseButton.Left), GetGestureDragVector(), _pending, reported);
        int key;
        while ((key = GetKeyPressed()) != 0)
        {
            if (key == (int)KeyboardKey.Escape)
                _backPresses++;
            else if (key == (int)KeyboardKey.Backspace)
                _pending.Add(InputEvent.Type('\b'));
        }
        int typed;
        while ((typed = GetCharPressed()) != 0)
            if (typed is > 31 and < 0xD800)
                _pending.Add(InputEvent.Type((char)typed));
    }

    /// <summary>Adds the characters of <paramref name="more"/> to the font once gathered, rasterised off this thread.</summary>
    public void AddGlyphs(Task<GlyphSet> more) => _font.Grow(more);

    /// <summary>Longest time a frame spends making textures and sounds queued by <see cref="Preload"/>.</summary>
    public TimeSpan PreloadBudget { get; set; } = TimeSpan.FromMilliseconds(2);

    /// <summary>
    /// Queues textures and sounds to be made ahead of their first use, a few a frame within
    /// <see cref="PreloadBudget"/>, each once its picture or samples are ready (see <see cref="ResourceCache.Prefetch(IEnumerable{string}, TaskScheduler)"/>).
    /// </summary>
    public void Preload(IEnumerable<string> sprites, IEnumerable<string> sounds)
    {
        foreach (var name in sprites)
            _preloadSprites.Enqueue(name);
        foreach (var name in sounds)
            _preloadSounds.Enqueue(name);
    }

    // Makes queued textures and sounds whose sources are ready; one not ready yet goes to the back of its queue.
    private void RunPreloads()
    {
        if (_preloadSprites.Count == 0 && _preloadSounds.Count == 0)
            return;
        long end = _clock.ElapsedTicks + (long)(PreloadBudget.TotalSeconds * Stopwatch.Frequency);
        for (int tries = _preloadSprites.Count; tries > 0 && _clock.ElapsedTicks < end; tries--)
        {
            var name = _preloadSprites.Dequeue();
            if (_textures.Has(name))
                continue;
            if (_resources.IsSpriteReady(name))
                _textures.Get(name);
            else
                _preloadSprites.Enqueue(name);
        }
        for (int tries = _preloadSounds.Count; tries > 0 && _clock.ElapsedTicks < end; tries--)
        {
            var name = _preloadSounds.Dequeue();
            if (_resources.IsSoundReady(name))
                Audio.Preload(name);
            else
                _preloadSounds.Enqueue(name);
        }
    }

    public void Draw(Scene scene) => Draw(scene, null);

    /// <summary>Draws and presents only <paramref name="layer"/>'s subtree of the scene (all of it when null).</summary>
    public void Draw(Scene scene, Node? layer)
    {
        _font.TakeGrown();
        RunPreloads();
        // Handed over here, the one place the backend meets the scene: the game takes them on the next frame.
        for (; _backPresses > 0; _backPresses--)
            scene.RequestBack();
        if (_font.NeedsRebuild)
            _font.Rebuild();
        int width = GetScreenWidth(), height = GetScreenHeight();
        if (width <= 0 || height <= 0)
        {
            // Minimised to nothing: keep presenting so raylib goes on gathering events.
            BeginDrawing();
            EndDrawing();
            return;
        }
        if (_frame.Texture.Width != width || _frame.Texture.Height != height)
        {
            UnloadRenderTexture(_frame);
            _frame = LoadRenderTexture(width, height);
        }

        BeginTextureMode(_frame);
        ClearBackground(BarColor);
        // Plain alpha blending would also scale the target's own alpha by the source alpha, leaving
        // the frame see-through wherever something translucent was drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        _renderer.Draw(scene, width, height, layer);
        EndBlendMode();
        EndTextureMode();

        BeginDrawing();
        ClearBackground(BarColor);
        // Render targets are stored bottom-up: a negative source height turns them upright.
        DrawTextureRec(_frame.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        // EndDrawing polls the window's events once the frame is shown.
        EndDrawing();
    }

    public bool Screenshot(string path)
    {
        var image = LoadImageFromTexture(_frame.Texture);
        try
        {
            ImageFlipVertical(ref image);
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (ExportImage(image, path))
                return true;
            EngineLog.Error($"screenshot could not be written to '{path}'");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Audio.Dispose();
        _rawButtons?.Dispose();
        _textures.Dispose();
        _font.Dispose();
        UnloadRenderTexture(_frame);
        CloseWindow();
    }
}
