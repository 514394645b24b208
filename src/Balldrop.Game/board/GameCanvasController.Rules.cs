namespace Balldrop.Game;

// The small decisions of the refill, the launches and the countdown, kept free of the scene so
// the rules can be checked on their own.
public partial class GameCanvasController
{
    /// <summary>The refill acts only while at least this many cells are free.</summary>
    public const int RefillMinFreeCells = 10;

    /// <summary>Obstacles may be refilled only while fewer than this many stand on the board.</summary>
    public const int RefillMaxObstacles = 10;

    /// <summary>
    /// The kind a refill creates for a draw <paramref name="r"/> in 1..100: 1..60 token brick,
    /// 61..80 coin brick while coins are allowed, 81..100 obstacle while obstacles are allowed;
    /// anything disallowed becomes a token brick.
    /// </summary>
    public static int ChooseRefillTag(int r, bool coinAllowed, bool obstaclesAllowed)
    {
        if (r <= 60) return 2;
        if (r <= 80) return coinAllowed ? 1 : 2;
        return obstaclesAllowed ? 3 : 2;
    }

    /// <summary>
    /// Whether the refill may create a coin brick: the daily allowance must be left, and on the
    /// player's first login day the allowance counts as spent once the balance has reached 20.
    /// </summary>
    public static bool IsRefillCoinAllowed(int dailyCoin, int loginDay, decimal playerCoin)
    {
        if (loginDay == 1 && playerCoin >= 20m) return false;
        return dailyCoin > 0;
    }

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
