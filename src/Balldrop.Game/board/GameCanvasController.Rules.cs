namespace Balldrop.Game;

// The small decisions of the launches and the countdown, kept free of the scene so
// the rules can be checked on their own.
public partial class GameCanvasController
{
    /// <summary>The drop x of ball <paramref name="i"/> of a spread launch of <paramref name="count"/>, before the over-the-edge replacement.</summary>
    public static int MultiBallX(int i, int count) => -450 + i * 2 * (900 / count);

    /// <summary>"下一个球:" + mm:ss for the seconds until the next free ball.</summary>
    public static string FormatNextBallTime(int t)
    {
        int minutes = t / 60;
        int seconds = t % 60;
        string mm = t <= 599 ? "0" + minutes : minutes.ToString();
        string ss = seconds < 10 ? "0" + seconds : seconds.ToString();
        return "下一个球:" + mm + ":" + ss;
    }
}
