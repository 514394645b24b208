using System;
using System.Collections;
using System.Collections.Generic;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The login screen: checks for an upgrade, logs in, loads the configuration, counts its label up
/// to 100 % and fades out to the home screen. It returns with the network-error dialog whenever a
/// login-phase request fails.
/// </summary>
public class LoginManager : Component
{
    public static LoginManager? Instance { get; private set; }

    /// <summary>Runs when the board must drop every reward item (lost connection, restart).</summary>
    public static event Action? ClearBoard;

    public LoginBallController? ballController;
    public Label? fillText;
    public Label? version;
    /// <summary>The progress bar beside the percentage, filled to the same number.</summary>
    public Image? fillBar;
    public RealTimer? timer;
    public Node? canvas;
    /// <summary>The login screen's opacity, 0–1, applied to every graphic of the layer.</summary>
    public float cg = 1f;
    public int fillCount;
    public int endedCount;
    public bool isFadeOut;

    /// <summary>How many times the home screen has been shown in this run.</summary>
    public int HomeShownCount { get; private set; }

    /// <summary>Why the lost-connection dialog is up (the request that failed last), or null while it is not.</summary>
    public RequestFailure? LostConnectFailure { get; private set; }

    bool mFirstEnabled;

    public override void Awake()
    {
        SetupSDK();
        Instance = this;
        fillCount = 0;
        canvas = Node;
        CollectGraphics(Node);
        timer = GetComponent<RealTimer>() ?? Node.AddComponent<RealTimer>();
        // The counter keeps its real-time rate on slow or capped frames: a frame runs every step it owes.
        timer.catchUp = true;
        fillText ??= Node.Find("fill_text")?.GetComponent<Label>();
        version ??= Node.Find("version")?.GetComponent<Label>();
        fillBar ??= Node.Find("fill")?.GetComponent<Image>();
        ballController ??= Node.GetComponentInChildren<LoginBallController>(true);
        ballController?.StopBallAnimation();
        if (fillText != null) fillText.Text = "0%";
        if (version != null) version.Text = LoginSceneTool.VersionText;
    }

    readonly List<(Graphic graphic, float alpha)> mGraphics = new List<(Graphic, float)>();

    void CollectGraphics(Node node)
    {
        foreach (Component c in node.Components)
        {
            if (c is Graphic g) mGraphics.Add((g, g.Alpha));
        }
        for (int i = 0; i < node.ChildCount; i++) CollectGraphics(node.GetChild(i));
    }

    void SetOpacity(float value)
    {
        cg = value;
        foreach (var (graphic, alpha) in mGraphics) graphic.Alpha = alpha * value;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    void SetupSDK()
    {
        DebugLog.EnableLog = ConstantsTool.IsDebug;
        EngineLog.MinimumLevel = ConstantsTool.IsDebug ? LogLevel.Info : LogLevel.Warning;
        FunnelTool.Send(FunnelTool.Game_start);
        CrashReportTool.Init(ConstantsTool.CrashReportAppId(), GameStartTool.DataFolder);
    }

    public override void OnEnable()
    {
        if (mFirstEnabled) return;
        mFirstEnabled = true;
        RequestLogin();
        StartCoroutine(PlayBallNextFrame());
    }

    IEnumerator PlayBallNextFrame()
    {
        yield return null;
        ballController?.PlayBallAnimation();
    }

    public void RequestLogin() => APIManager.Shared().UpgradeCheck();

    public void SetFillCount(int offset)
    {
        fillCount = Math.Clamp(fillCount + offset, 0, 100);
        UpdateLoginProcess();
    }

    public void UpdateLoginProcess()
    {
        timer?.CancelRepeat();
        endedCount = fillCount;
        if (fillCount > 0) timer?.InvokeRepeat(0.012f, CounterStep);
        else if (fillText != null) fillText.Text = fillCount + "%";
    }

    /// <summary>One percent per step toward the latest target; the screen leaves only after showing 100 %.</summary>
    void CounterStep()
    {
        if (fillText == null) return;
        if (string.IsNullOrEmpty(fillText.Text)) fillText.Text = "0%";
        int a = int.TryParse(fillText.Text.TrimEnd('%'), out int shown) ? shown : 0;
        int shownNow = endedCount - a <= 0 ? a : a + 1;
        if (shownNow == a) timer?.CancelRepeat();
        fillText.Text = shownNow + "%";
        if (fillBar != null) fillBar.FillAmount = Math.Clamp(shownNow, 0, 100) / 100f;
        if (a >= 100)
        {
            ballController?.StopBallAnimation();
            FadeOut();
        }
    }

    /// <summary>Opacity the fade-out takes away per second of real time (0.03 a frame at 60 frames a second).</summary>
    public const float FadeRate = 0.03f * 60f;

    public void FadeOut() => isFadeOut = true;

    public override void Update()
    {
        if (!isFadeOut) return;
        SetOpacity(Math.Max(cg - FadeRate * Clock.UnscaledDeltaTime, 0f));
        if (cg > 0.03f) return;
        isFadeOut = false;
        canvas?.SetActive(false);
        SetOpacity(1f);
        ShowHomeUI();
    }

    /// <summary>Whether the login layer is visible; the board ignores taps while it is.</summary>
    public bool IsCanvasEnable() => canvas == null || canvas.ActiveSelf;

    public void ShowHomeUI()
    {
        HomeShownCount++;
        NetworkManager reports = NetworkManager.Shared();
        reports.SendLogin();
        reports.SendDeviceInfo();
        NativeUtilManager native = NativeUtilManager.Shared();
        APIManager.Shared().SendDUID(native.GetDUID());
        APIManager.Shared().SendALID(native.GetALID());
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_ShowHomeUI, null);
    }

    /// <summary>
    /// Stops play, tries a last sync, logs out and offers "重试". The failure shown is <paramref name="failure"/>, else
    /// the last request that failed.
    /// </summary>
    public void OpenLostConnect(RequestFailure? failure = null)
    {
        LostConnectFailure = failure ?? APIManager.Shared().LastFailure ?? new RequestFailure("(no request)", 1000, "connection lost");
        Clock.TimeScale = 0f;
        PlayerManager.Shared().SyncStateToServer(null);
        APIManager api = APIManager.Shared();
        api.Logout();
        api.ClearAllRequest();
        ClearBoard?.Invoke();
        ballController?.StopBallAnimation();
        isFadeOut = false;
        SetOpacity(1f);
        canvas?.SetActive(true);
        UIPanelManager.Instance.CloseAllUI();
        TipsController.ShowContent("网络异常", "请检查您的网络，重新链接", "重试", false, _ => Retry(), true);
    }

    public void Retry()
    {
        LostConnectFailure = null;
        if (fillText != null) fillText.Text = "0%";
        if (fillBar != null) fillBar.FillAmount = 0f;
        fillCount = 10;
        RequestLogin();
        Clock.TimeScale = 1f;
        ballController?.PlayBallAnimation();
    }

    /// <summary>A full restart of the login, used after switching accounts.</summary>
    public void Restart()
    {
        PlayerManager.Shared().SyncStateToServer(null);
        APIManager api = APIManager.Shared();
        api.Logout();
        api.ClearAllRequest();
        UIPanelManager.Instance.CloseAllUI();
        ClearBoard?.Invoke();
        canvas?.SetActive(true);
        Retry();
    }
}
