using Balldrop.Engine;
using Balldrop.Engine.Raylib;
using Balldrop.Game;

namespace Balldrop;

public static class Program
{
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        // Messages carry Chinese texts; a Windows console defaults to a legacy code page.
        if (OperatingSystem.IsWindows())
            Console.OutputEncoding = System.Text.Encoding.UTF8;

        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchOptionsException e)
        {
            Console.Error.WriteLine($"balldrop: {e.Message} (see --help)");
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.Out.Write(LaunchOptions.Usage());
            return 0;
        }

        try
        {
            return Run(options);
        }
        catch (GameServerLinkException e)
        {
            Console.Error.WriteLine($"balldrop: {e.Message}");
            return ExitFailure;
        }
        catch (FontLoadException e)
        {
            Console.Error.WriteLine($"balldrop: {e.Message}");
            return ExitFailure;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"balldrop: unexpected failure: {e.Message}");
            Console.Error.WriteLine(e);
            return ExitFailure;
        }
    }

    private static int Run(LaunchOptions options)
    {
        if (!options.Headless && DisplayCheck.Problem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable) is { } problem)
        {
            Console.Error.WriteLine($"balldrop: {problem}");
            return ExitFailure;
        }

        var timings = new StartupTimings(options.Timings);
        using var signals = new QuitSignals();
        var data = DataFolder.Prepare(options.DataDir);
        // The embedded server starts while the scene is built; the login needs the server's address.
        var serverStart = Task.Run(() => GameServerLink.Connect(options, data));
        var art = new ArtProvider();
        var resources = new ResourceCache { Sprites = art, Sounds = art };

        var (width, height) = options.WindowSize ?? (RaylibBackend.DefaultWidth, RaylibBackend.DefaultHeight);
        IBackend backend;
        RaylibBackend? window = null;
        Task<GlyphSet>? glyphs = null;
        if (options.Headless)
            // Autoplay takes one physics step per frame so that a seed replays exactly.
            backend = new HeadlessBackend(width, height)
            {
                FrameTime = options.Autoplay is null ? 1f / 60f : Clock.FixedStep,
            };
        else
        {
            // The window opens first, with a font of the login screen's few characters, while the characters the
            // game can show are gathered (and rasterised later) and the server starts.
            glyphs = Task.Run(GameGlyphs.Collect);
            // The login screen's pictures are painted while the window opens.
            resources.Prefetch([SceneArtName.LoginBackground, SceneArtName.ProgressBack, SceneArtName.ProgressFill]);
            var first = new GlyphSet();
            first.Add(LoginSceneTool.ScreenCharacters);
            window = new RaylibBackend("Balldrop", resources, GameGlyphs.FontPath, first, width, height);
            timings.Mark("window");
            backend = window;
        }

        using (backend)
        {
            var scene = new Scene { Resources = resources, Prefs = new FilePrefs(Path.Combine(data, "prefs.json")) };
            Scene.Current = scene;
            scene.Canvas.SetWindowSize(backend.WindowWidth, backend.WindowHeight);
            Node? screen = null;
            if (window is not null)
            {
                scene.Audio = window.Audio;
                window.AddGlyphs(glyphs!);
                screen = LoginSceneTool.BuildScreen(scene);
                resources.Prefetch(ShownSprites(screen, []));
                Present(window, scene, screen);
                timings.Mark("first-frame");
            }
            BoardSceneTool.Build(scene);
            if (window is not null)
            {
                // The board's pictures are painted while the server finishes starting.
                scene.Resources.Prefetch(ShownSprites(scene.Root, []));
                do
                    Present(window, scene, screen!);
                while (!serverStart.Wait(0));
            }
            using var server = serverStart.GetAwaiter().GetResult();
            var login = GameStartTool.Start(scene, data, server.ApiUrl, server.AuthKey,
                new ReportBackendLink(server.ReportUrl, server.ReportAppKey, server.ReportSecret), options.Ads);
            if (window is not null)
                scene.Resources.Prefetch(ShownSprites(scene.Root, []));
            return RunGame(options, scene, backend, window, signals, login, timings);
        }
    }

    private static int RunGame(LaunchOptions options, Scene scene, IBackend backend, RaylibBackend? window, QuitSignals signals,
        LoginManager login, StartupTimings timings)
    {
        var loop = new GameLoop(scene, backend);
        bool warming = window is null;
        loop.FrameEnded = () =>
        {
            // Once the login screen counts, its time is certain: what play needs is made meanwhile. Earlier, the
            // warm-up would slow the login's own first frames.
            if (!warming && login.fillCount > 0)
            {
                warming = true;
                WarmUp.Start(scene, window!);
            }
            timings.Mark("first-frame");
            if (APIManager.Shared().GetLoginSuccess())
                timings.Mark("login");
            if (login.HomeShownCount > 0)
                timings.Mark("home");
            timings.Frame(loop.LastFrameWork);
        };
        signals.Attach(loop);
        AutoplayController? autoplay = null;
        bool autoplayOk = true;
        if (options.Autoplay is { } balls)
        {
            autoplay = scene.CreateNode("autoplay").AddComponent<AutoplayController>();
            autoplay.BallCount = balls;
            autoplay.Seed = options.Seed;
            autoplay.ReportPath = options.ReportPath;
            autoplay.VisitScreens = options.AutoplayScreens;
            autoplay.Finished = ok => { autoplayOk = ok; loop.RequestQuit(); };
            // Headless, each answer lands on the frame after its request, so a seed replays the same journal
            // however long the server takes to answer.
            loop.HoldsFramesForNetwork = options.Headless;
        }
        loop.Run(options.Frames ?? -1);
        // The quit handler's last sync is in flight: let it reach the server before the process ends.
        scene.Http.WaitAll(TimeSpan.FromSeconds(5));
        if (options.ScreenshotPath is { } path)
        {
            if (!loop.Screenshot(path))
                return ExitFailure;
            Console.Out.WriteLine($"screenshot written to {Path.GetFullPath(path)}");
        }
        if (autoplay is not null && !autoplayOk)
        {
            Console.Error.WriteLine($"balldrop: autoplay failed: {autoplay.Error}");
            return ExitFailure;
        }
        return 0;
    }

    /// <summary>Draws the login screen as it stands, between the steps that make the rest of the scene.</summary>
    private static void Present(RaylibBackend window, Scene scene, Node screen)
    {
        window.BeginFrame();
        window.Draw(scene, screen);
    }

    /// <summary>Adds the characters of the labels that the next frame draws.</summary>
    private static GlyphSet ShownGlyphs(Node node, GlyphSet glyphs)
    {
        if (!node.ActiveSelf)
            return glyphs;
        foreach (var component in node.Components)
            if (component is Label { Text: { Length: > 0 } text })
                glyphs.Add(text);
        foreach (var child in node.Children)
            ShownGlyphs(child, glyphs);
        return glyphs;
    }

    /// <summary>The sprite names of the images that the next frame draws.</summary>
    private static List<string> ShownSprites(Node node, List<string> names)
    {
        if (!node.ActiveSelf)
            return names;
        foreach (var component in node.Components)
            if (component is Image { SpriteName: { Length: > 0 } name })
                names.Add(name);
        foreach (var child in node.Children)
            ShownSprites(child, names);
        return names;
    }
}
