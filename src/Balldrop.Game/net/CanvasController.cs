using System.Collections.Generic;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Holds the three top-level screens (UI, board, login) and turns the application's background,
/// foreground and quit events into saves and syncs.
/// </summary>
public class CanvasController : Component
{
    public const string LoginCanvas = "LoginCanvas";
    public const string UICanvas = "UICanvas";
    public const string GameCanvas = "GameCanvas";

    /// <summary>A return after this long in the background forces a new login.</summary>
    public const long LongAbsenceSeconds = 1800;

    public static CanvasController? Instance { get; private set; }
    public static bool is_active = true;

    public Node? uiCanvas;
    public Node? gameCanvas;
    public Node? loginCanvas;
    public readonly Dictionary<string, Node> canvas = new Dictionary<string, Node>();
    /// <summary>Local Unix time of the last move to the background; 0 = never.</summary>
    public long app_leave_time;

    bool mPanelsReady;

    public override void Awake()
    {
        Instance = this;
        uiCanvas ??= Node.Scene.FindByName(UICanvas, includeInactive: true);
        gameCanvas ??= Node.Scene.FindByName(GameCanvas, includeInactive: true);
        loginCanvas ??= Node.Scene.FindByName(LoginCanvas, includeInactive: true);
        if (uiCanvas != null) AddCanvas(UICanvas, uiCanvas);
        if (gameCanvas != null) AddCanvas(GameCanvas, gameCanvas);
        if (loginCanvas != null) AddCanvas(LoginCanvas, loginCanvas);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void OnEnable()
    {
        if (mPanelsReady) return;
        mPanelsReady = true;
        UIPanelManager.Instance.Init();
        // The frame layer is registered like a panel, but shows from the start and never covers the board.
        UIPanelManager.Instance.ShowUI(UIPanelName.ADAPTER_UI);
    }

    public void AddCanvas(string name, Node obj) => canvas[name] = obj;

    public Node? GetCanvas(string name) => canvas.TryGetValue(name, out var n) ? n : null;

    public LoginManager? GetLoginCanvas() => GetCanvas(LoginCanvas)?.GetComponent<LoginManager>();

    public override void OnApplicationPause(bool paused)
    {
        if (paused) GoBackground();
        else ComeForeground();
    }

    public void GoBackground()
    {
        is_active = false;
        DebugLog.Log(">>>>>程序进入后台~");
        PlayerManager player = PlayerManager.Shared();
        player.mPlayerData.SynchronousData();
        player.SyncStateToServer(null);
        APIManager.Shared().AppLeave();
        app_leave_time = GameTool.GetTimestamp();
    }

    // The unsent-sync cache is kept here: if the last sync before the background failed, it is the only
    // copy of those winnings. It goes once a sync or a login that carried it has been acknowledged.
    public void ComeForeground()
    {
        is_active = true;
        DebugLog.Log(">>>>>程序回到前台~");
        APIManager.Shared().AppEnter();
        long now = GameTool.GetTimestamp();
        if (app_leave_time > 0 && now - app_leave_time >= LongAbsenceSeconds)
        {
            LoginManager.Instance?.OpenLostConnect();
            app_leave_time = now;
        }
    }

    public override void OnApplicationQuit()
    {
        DebugLog.Log(">>>>>程序即将退出~");
        PlayerManager player = PlayerManager.Shared();
        player.mPlayerData.SynchronousData();
        player.SyncStateToServer(null);
    }
}
