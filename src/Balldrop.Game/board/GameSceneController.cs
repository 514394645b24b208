using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Turns a tap on the free part of the screen into a ball drop: every press that no interface element claims
/// drops its ball, also when several arrive within one frame, and never while a panel or the login screen is up.
/// </summary>
public class GameSceneController : Component
{
    public const string NodeName = "GameSceneNode";

    /// <summary>Game time of the last touch, read by the idle check of the interstitial ads.</summary>
    public static double mShow_inters_time;

    private Action<Vector2>? mOnTap;

    public override void OnEnable()
    {
        mOnTap ??= OnUnclaimedTap;
        Scene.Pointer.UnclaimedTap += mOnTap;
    }

    public override void OnDisable() => Scene.Pointer.UnclaimedTap -= mOnTap;

    public override void Update()
    {
        if (Scene.Pointer.PressedThisFrame) mShow_inters_time = Clock.Time;
    }

    private void OnUnclaimedTap(Vector2 position)
    {
        mShow_inters_time = Clock.Time;
        if (CheckGuiRaycastObjects()) return;
        StartBall(Scene.Canvas.CanvasToWindow(position));
    }

    public bool CheckGuiRaycastObjects()
    {
        if (CanvasController.Instance == null) return false;
        if (UIPanelManager.Instance.IsShowUI()) return true;
        var login = LoginManager.Instance;
        if (login != null && login.IsCanvasEnable()) return true;
        return Scene.Pointer.PressClaimed || Scene.Pointer.IsOverUi(Scene.Pointer.Position);
    }

    public float GetFitScale() => Scene.Canvas.WindowHeight / 1920f;

    /// <summary>
    /// Converts a window pixel to board units through the canvas's own scale, so the ball drops under the
    /// finger also on screens narrower than 9:16, where the canvas matches the width, and drops a ball there.
    /// </summary>
    public void StartBall(Vector2 pos)
    {
        var board = GameCanvasController.Current();
        if (board == null)
        {
            DebugLog.Log(">>>>>>没有获取到canvasController");
            return;
        }
        if (board.bShowBallGuide) board.HideBallGuide();
        board.StartGame(board.Node.InverseTransformPoint(Scene.Canvas.WindowToCanvas(pos)));
    }
}
