using System.Diagnostics;
using System.Globalization;
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Bench;

/// <summary>
/// Measures the main thread's time in the frames where play does something for the first time: the first drop,
/// slot spin, special item, dialog and sound, and every frame that first needs a picture or a sound. Each mode
/// runs in a process of its own (the compiled code is per process): "cold" makes everything on first use, "warm"
/// runs the game's warm-up while the login screen counts, as the window does. The run is the headless autoplay,
/// paced at its frame time so the worker threads have the login screen's real time (a small bomb is placed in the
/// middle of the minute when the autoplay has brought no special item by then, and a message dialog opened when
/// none has opened), with a backend that asks for
/// the pictures of every drawn image as the window's texture cache does and an audio that asks for each sound on
/// its first play as the window's audio does (without a GPU or a sound device, whose uploads are left out).
/// </summary>
public static class FirstPlayRunner
{
    private const string Usage = "usage: first-play [BALLS (default 150)]";
    private const long ForcedSpecialFrame = 1500;
    private const long ForcedDialogFrame = 1000;

    public static int Run(string[] args)
    {
        if (args.Length > 1 || (args.Length == 1 && !int.TryParse(args[0], out _)))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        foreach (var mode in new[] { "cold", "warm" })
        {
            var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            info.ArgumentList.Add("first-play-mode");
            info.ArgumentList.Add(mode);
            info.ArgumentList.Add(args.Length == 1 ? args[0] : "150");
            using var process = Process.Start(info)!;
            process.WaitForExit();
            if (process.ExitCode != 0)
                return process.ExitCode;
        }
        return 0;
    }

    public static int RunMode(string[] args)
    {
        bool warm = args[0] == "warm";
        int balls = int.Parse(args[1], CultureInfo.InvariantCulture);
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-first-play-" + Guid.NewGuid().ToString("N"));
        EngineLog.Sink = (_, _) => { };
        try
        {
            var options = LaunchOptions.Parse(["--headless", "--autoplay", balls.ToString(CultureInfo.InvariantCulture), "--seed", "7", "--data", dir]);
            string data = DataFolder.Prepare(dir);
            using var server = GameServerLink.Connect(options, data);
            var art = new ArtProvider();
            var resources = new ResourceCache { Sprites = art, Sounds = art };
            var audio = new FirstUseAudio(resources);
            var scene = new Scene { Resources = resources, Prefs = new FilePrefs(Path.Combine(data, "prefs.json")), Audio = audio };
            Scene.Current = scene;
            BoardSceneTool.Build(scene);
            var login = GameStartTool.Start(scene, data, server.ApiUrl, server.AuthKey,
                new ReportBackendLink(server.ReportUrl, server.ReportAppKey, server.ReportSecret), AdProviderMode.Instant);
            var backend = new FirstUseBackend(resources) { FrameTime = Clock.FixedStep };
            var loop = new GameLoop(scene, backend) { HoldsFramesForNetwork = true };
            var autoplay = scene.CreateNode("autoplay").AddComponent<AutoplayController>();
            autoplay.BallCount = balls;
            autoplay.Seed = 7;
            autoplay.Finished = _ => loop.RequestQuit();

            bool warming = false;
            var firsts = new Dictionary<string, (long Frame, double Ms)>();
            var slow = new List<(long Frame, double Ms, string What)>();
            var times = new List<double>();
            long homeFrame = -1;
            bool dialogWas = false;
            // Time spent placing a special item or opening a dialog between frames counts toward the next frame.
            double forced = 0;
            while (!loop.QuitRequested)
            {
                long start = Stopwatch.GetTimestamp();
                loop.RunFrame();
                long frame = scene.Clock.FrameCount;
                if (warm && !warming && login.fillCount > 0)
                {
                    warming = true;
                    WarmUp.Prefetch(resources, withSounds: true);
                    WarmUp.StartCompiling();
                }
                double ms = loop.LastFrameWork * 1000 + forced;
                forced = 0;
                string news = backend.TakeNew() + audio.TakeNew();
                if (homeFrame < 0 && login.HomeShownCount > 0)
                    homeFrame = frame;
                long sinceHome = homeFrame < 0 ? -1 : frame - homeFrame;
                var board = GameCanvasController.Current();
                void First(string name, bool now)
                {
                    if (now && !firsts.ContainsKey(name))
                        firsts[name] = (sinceHome, ms);
                }
                First("drop", autoplay.Dropped > 0);
                First("spin", audio.Played("Audio/spin") || audio.Played("Audio/s06"));
                First("special item", board != null && board.mSpecialSpawned.Sum() > 0);
                bool dialog = UIPanelManager.Instance.IsShowUI();
                First("dialog", homeFrame >= 0 && dialog && !dialogWas);
                dialogWas = dialog;
                First("sound", audio.AnyPlayed);
                // Autoplay may not bring a special item or open a dialog in its first minute: then they come in its middle.
                long forcedStart = Stopwatch.GetTimestamp();
                if (sinceHome >= ForcedSpecialFrame && board != null && board.mSpecialSpawned.Sum() == 0)
                    foreach (var place in new Action<int>[] { board.StartSmallBomb, board.StartBagCoin, board.StartSplitBall, board.StartBagToken, board.StartThornBall })
                        if (board.mSpecialSpawned.Sum() == 0)
                            place(1);
                if (sinceHome == ForcedDialogFrame && !firsts.ContainsKey("dialog"))
                    TipsController.ShowContent("提示", "first dialog", "确定", false, null, true);
                forced = Stopwatch.GetElapsedTime(forcedStart).TotalMilliseconds;
                if (homeFrame >= 0)
                {
                    times.Add(ms);
                    if (ms > 8 || news.Length > 0)
                        slow.Add((sinceHome, ms, news));
                    // A minute of play at 50 frames a second of game time.
                    if (sinceHome >= 3000)
                        break;
                }
                // The window's pace: the warm-up's threads get the real time the login screen takes.
                double left = Clock.FixedStep * 1000 - Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (left > 0)
                    Thread.Sleep(TimeSpan.FromMilliseconds(left));
            }
            loop.Shutdown();
            scene.Http.WaitAll(TimeSpan.FromSeconds(5));

            times.Sort();
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(warm ? "warm" : "cold")}: {times.Count} frames of play, median {times[times.Count / 2]:F2} ms, p99 {times[(int)(times.Count * 0.99)]:F2} ms, max {times[^1]:F2} ms, over 8 ms: {times.Count(t => t > 8)}"));
            foreach (var name in new[] { "drop", "spin", "special item", "dialog", "sound" })
                Console.Out.WriteLine(firsts.TryGetValue(name, out var f)
                    ? string.Create(CultureInfo.InvariantCulture, $"  first {name}: frame {f.Frame} after the home screen (-1: before it), {f.Ms:F2} ms")
                    : $"  first {name}: did not happen");
            foreach (var (frame, ms, what) in slow.OrderByDescending(s => s.Ms).Take(8))
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {frame}: {ms:F2} ms{(what.Length > 0 ? ", first needs:" + what : "")}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A headless backend that asks for the picture of every drawn image the first time it is drawn.</summary>
    private sealed class FirstUseBackend(ResourceCache resources) : IBackend
    {
        private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
        private readonly List<string> _new = [];

        public float FrameTime { get; init; }
        public int WindowWidth => 540;
        public int WindowHeight => 960;
        public int FrameCap { get; set; }
        public float BeginFrame() => FrameTime;
        public void PollEvents(List<InputEvent> events) { }
        public bool Screenshot(string path) => false;
        public void Dispose() { }

        public void Draw(Scene scene) => Visit(scene.Root);

        public string TakeNew()
        {
            var text = _new.Count == 0 ? "" : " " + string.Join(' ', _new);
            _new.Clear();
            return text;
        }

        private void Visit(Node node)
        {
            if (!node.ActiveSelf)
                return;
            foreach (var component in node.Components)
                if (component is Image { IsActiveAndEnabled: true, SpriteName: { Length: > 0 } name } && _asked.Add(name))
                {
                    resources.GetSprite(name);
                    _new.Add(name);
                }
            for (int i = 0; i < node.ChildCount; i++)
                Visit(node.GetChild(i));
        }
    }

    /// <summary>An audio that asks for each sound on its first play and remembers what was played.</summary>
    private sealed class FirstUseAudio(ResourceCache resources) : IAudio
    {
        private readonly HashSet<string> _played = new(StringComparer.Ordinal);
        private readonly List<string> _new = [];

        public float Volume { get; set; } = 1f;
        public bool Muted { get; set; }
        public bool AnyPlayed => _played.Count > 0;
        public bool Played(string name) => _played.Contains(name);
        public void Stop(int voice) { }
        public void StopAll() { }

        public int Play(string name, bool loop = false, float volume = 1f)
        {
            if (_played.Add(name))
            {
                resources.GetSound(name);
                _new.Add("sound:" + name);
            }
            return 0;
        }

        public string TakeNew()
        {
            var text = _new.Count == 0 ? "" : " " + string.Join(' ', _new);
            _new.Clear();
            return text;
        }
    }
}
