using Balldrop.Engine;

namespace Balldrop.Game.Tests;

/// <summary>
/// A headless client scene whose requests go to a <see cref="ReplyServer"/>, on demand with the real login screen
/// and a fresh data folder, and the engine log captured while it lives.
/// </summary>
public sealed class ReplyWorld : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "balldrop-replies-" + Guid.NewGuid().ToString("N"));
    readonly Action<LogLevel, string> _previousSink = EngineLog.Sink;
    readonly LogLevel _previousLevel = EngineLog.MinimumLevel;

    public ReplyWorld()
    {
        EngineLog.Sink = (_, line) => Log.Add(line);
        Server = ReplyServer.Start();
        Scene = new Scene();
        Scene.Current = Scene;
        Loop = new GameLoop(Scene, new HeadlessBackend());
    }

    public ReplyServer Server { get; }
    public Scene Scene { get; }
    public GameLoop Loop { get; }
    public LoginManager? Login { get; private set; }
    public List<string> Log { get; } = [];
    /// <summary>What the game appended to crash.log in its data folder; empty when it wrote nothing there.</summary>
    public string CrashLog => File.Exists(Path.Combine(_data, CrashReportTool.FileName)) ? File.ReadAllText(Path.Combine(_data, CrashReportTool.FileName)) : "";

    /// <summary>Builds the login screen, which sends its first request at once: give the server its answers first.</summary>
    public LoginManager StartLoginScreen() =>
        Login = GameStartTool.Start(Scene, _data, Server.ApiUrl, "ReplyKeyReplyKeyReplyKeyReplyKey");

    /// <summary>The title of the message dialog while it is open, else null.</summary>
    public string? Dialog
    {
        get
        {
            TipsController? tips = UIPanelManager.Instance.GetUIPanel<TipsController>(UIPanelName.UI_PANEL_TIPS);
            return tips != null && tips.Node.ActiveSelf ? tips.text?.Text : null;
        }
    }

    /// <summary>Runs frames, giving replies time to arrive, until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        DateTime limit = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > limit) throw new Xunit.Sdk.XunitException("gave up waiting for " + what);
            Loop.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until no transfer is in flight, then a few frames more, so anything a reply set off has happened.</summary>
    public void Settle()
    {
        RunUntil(() => Scene.Http.PendingCount == 0, "the transfers in flight");
        for (int i = 0; i < 10; i++) Loop.RunFrame();
    }

    public void Dispose()
    {
        foreach (Node child in Scene.Root.Children.ToArray()) child.Destroy();
        Loop.RunFrame();
        Server.Dispose();
        // Services belong to the current scene: a later test on this thread must not find this one's.
        if (Scene.Current == Scene) Scene.Current = null!;
        EngineLog.Sink = _previousSink;
        EngineLog.MinimumLevel = _previousLevel;
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
