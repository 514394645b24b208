using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Server;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// A headless client scene in this process, logged in as a new player against an in-process game server (with
/// its ad service) on loopback, playing advertisements in the given mode. Taps go through the window's pointer
/// like a player's; the toasts shown are recorded.
/// </summary>
public sealed class AdWorld : IDisposable
{
    const string Key = "AdsKeyAdsKeyAdsKeyAdsKeyAdsKey12";

    readonly string _root = Path.Combine(Path.GetTempPath(), "balldrop-ads-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessBackend _backend = new();

    /// <param name="gate">Whether the client reaches the server through a <see cref="GateProxy"/> (<see cref="Gate"/>).</param>
    /// <param name="serverClock">The server's clock, when a test moves it (requests are still stamped and checked by the wall clock).</param>
    public AdWorld(AdProviderMode mode, int? fillPercent = null, bool gate = false, TimeProvider? serverClock = null)
    {
        Server = GameServer.StartAsync(new GameServerOptions
        {
            DataDir = Path.Combine(_root, "server"),
            AuthKey = Key,
            Seed = 7,
            AdFillPercent = fillPercent,
            Time = serverClock ?? TimeProvider.System,
            RequestClock = TimeProvider.System,
        }).GetAwaiter().GetResult();
        Scene = new Scene();
        Scene.Current = Scene;
        Loop = new GameLoop(Scene, _backend);
        BoardSceneTool.Build(Scene);
        if (gate) Gate = GateProxy.StartAsync(Server.ApiUrl).GetAwaiter().GetResult();
        GameStartTool.Start(Scene, Path.Combine(_root, "client"), Gate?.ApiUrl ?? Server.ApiUrl, Key, ads: mode);
        RunUntil(() => GameCanvasController.Current() is { initCompleted: true } && Machine != null
            && LoginManager.Instance?.IsCanvasEnable() == false, "the home screen");
    }

    public GameServer Server { get; }
    public GateProxy? Gate { get; }
    public Scene Scene { get; }
    public GameLoop Loop { get; }
    public List<string> Toasts { get; } = [];

    public StateMachine? Machine => PlayerManager.Shared().mStateMachine;

    public T Panel<T>(string name) where T : class => UIPanelManager.Instance.GetUIPanel<T>(name)!;

    public bool IsOpen(string name) => UIPanelManager.Instance.uiPanels.TryGetValue(name, out var p) && p.Node.ActiveSelf;

    /// <summary>Opens the ball refill and taps its watch button; returns once the ad player plays its video.</summary>
    public (ADTipDynamicController Dialog, AdPlayerController Player) StartRefillVideo()
    {
        var dialog = Panel<ADTipDynamicController>(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC);
        var player = Panel<AdPlayerController>(AdPlayerController.PanelName);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC);
        Tap(dialog.button!);
        RunUntil(() => player.IsPlaying, "the ad player");
        return (dialog, player);
    }

    /// <summary>Taps the middle of a node through the pointer, as a player's finger would.</summary>
    public void Tap(Node node)
    {
        var p = node.Position;
        _backend.Tap(540f + p.X, 960f - p.Y);
        Frames(2);
    }

    public void Tap(Component c) => Tap(c.Node);

    /// <summary>Types <paramref name="text"/> on the keyboard, into whichever field has it.</summary>
    public void Type(string text)
    {
        _backend.Type(text);
        Frames(2);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    void Frame()
    {
        Loop.RunFrame();
        if (Toast.Instance is { isShowing: true, messageTransform: { } label } && (Toasts.Count == 0 || Toasts[^1] != label.Text))
            Toasts.Add(label.Text);
    }

    /// <summary>Runs frames, giving replies time to arrive, until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        DateTime limit = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > limit) throw new Xunit.Sdk.XunitException("gave up waiting for " + what);
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until no transfer is in flight and the ad callbacks have been worked off.</summary>
    public void Settle()
    {
        RunUntil(() => Scene.Http.PendingCount == 0 && !AdsManager.Shared().IsRewardPlaying, "the transfers in flight");
        Frames(10);
    }

    /// <summary>Syncs what is left to sync and checks that the server took it: no lost connection, the journal acknowledged.</summary>
    public void AssertSyncAccepted()
    {
        PlayerManager.Shared().SyncStateToServer(null);
        Settle();
        RunUntil(() => PlayerManager.Shared().syncRequest == null && Machine!.mLastChanges.Count == 0, "the sync's answer");
        Xunit.Assert.Null(LoginManager.Instance!.LostConnectFailure);
    }

    /// <summary>The node of that name anywhere in the scene, shown or not.</summary>
    public Node Find(string name) => Scene.FindByName(name, includeInactive: true)!;

    public void Dispose()
    {
        foreach (Node child in Scene.Root.Children.ToArray()) child.Destroy();
        Loop.RunFrame();
        if (Scene.Current == Scene) Scene.Current = null!;
        Gate?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Server.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
