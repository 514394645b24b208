using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// What the items on the board are worth: what a hit and a kill of each cell value pay and leave,
/// which values the board creates and which daily allowance each creation uses.
/// </summary>
public static class CellRules
{
    /// <summary>Item kind (<see cref="ItemKind.None"/> to <see cref="ItemKind.BagSuper"/>) → cell value of a new, full-strength item.</summary>
    private static readonly int[] FullValueOfKind =
    {
        StageCodec.Empty, StageCodec.Coin, StageCodec.TokenFull, StageCodec.Obstacle, StageCodec.BagTokenFull, StageCodec.BagCoinFull,
        StageCodec.PopCoinFull, StageCodec.SmallBombFull, StageCodec.SplitBallFull, StageCodec.ThornBall, StageCodec.BagSuper,
    };

    /// <summary>The cell value of a new item of board kind <paramref name="kind"/>; −1 for no kind.</summary>
    public static int FullValue(int kind) => kind >= 0 && kind < FullValueOfKind.Length ? FullValueOfKind[kind] : -1;

    /// <summary>
    /// A hit on a cell holding <paramref name="v"/> under multiplier <paramref name="m"/>: adds what it pays
    /// to <paramref name="pay"/> and gives the value it leaves. Only token bricks pay the multiplier; a token
    /// bag is never journaled with one (<paramref name="multiplierJournaled"/>). False for a value no hit can meet.
    /// </summary>
    public static bool Hit(int v, int m, RuleConfig c, ref RulePay pay, out int next, out bool multiplierJournaled)
    {
        multiplierJournaled = true;
        switch (v)
        {
            case >= 1 and <= StageCodec.TokenFull: pay.Chips += c.HitToken * m; next = v - 1; return true;
            case StageCodec.Coin: pay.Money += c.HitCoin; next = 0; return true;
            case StageCodec.Obstacle: pay.Chips += c.HitObstacle; next = 0; return true;
            case >= StageCodec.SmallBombMin and <= StageCodec.SmallBombFull: next = Wear(v, StageCodec.SmallBombMin); return true;
            case >= StageCodec.BagTokenMin and <= StageCodec.BagTokenFull:
                pay.Chips += c.HitBagToken;
                next = Wear(v, StageCodec.BagTokenMin);
                multiplierJournaled = false;
                return true;
            case >= StageCodec.PopCoinMin and <= StageCodec.PopCoinFull: next = Wear(v, StageCodec.PopCoinMin); return true;
            case StageCodec.ThornBall or StageCodec.BagSuper: next = 0; return true;
            case >= StageCodec.SplitBallMin and <= StageCodec.SplitBallFull: next = Wear(v, StageCodec.SplitBallMin); return true;
            case >= StageCodec.BagCoinMin and <= StageCodec.BagCoinFull: pay.Money += c.HitBagCoin; next = Wear(v, StageCodec.BagCoinMin); return true;
            default: next = v; return false;
        }
    }

    /// <summary>
    /// A cell holding <paramref name="v"/> destroyed outright: it pays for all its remaining strength and
    /// is left empty. False for a value no kill can meet.
    /// </summary>
    public static bool Kill(int v, int m, RuleConfig c, ref RulePay pay, out bool multiplierJournaled)
    {
        multiplierJournaled = true;
        switch (v)
        {
            case >= 1 and <= StageCodec.TokenFull: pay.Chips += c.HitToken * m * v; return true;
            case StageCodec.Coin: pay.Money += c.HitCoin; return true;
            case StageCodec.Obstacle:
            case >= StageCodec.SmallBombMin and <= StageCodec.SmallBombFull:
            case >= StageCodec.PopCoinMin and <= StageCodec.PopCoinFull:
            case >= StageCodec.ThornBall and <= StageCodec.SplitBallFull:
            case StageCodec.BagSuper:
                return true;
            case >= StageCodec.BagTokenMin and <= StageCodec.BagTokenFull:
                pay.Chips += c.HitBagToken * (v - StageCodec.BagTokenMin + 1);
                multiplierJournaled = false;
                return true;
            case >= StageCodec.BagCoinMin and <= StageCodec.BagCoinFull: pay.Money += c.HitBagCoin * (v - StageCodec.BagCoinMin + 1); return true;
            default: return false;
        }
    }

    /// <summary>One strength less; the weakest one breaks to empty.</summary>
    private static int Wear(int v, int weakest) => v == weakest ? 0 : v - 1;

    /// <summary>Board kind (the order of new items above) and strength of a cell value; values that name no kind read as an obstacle.</summary>
    public static (int Kind, int Hp) Decode(int v)
    {
        if (v == 0) return (0, 0);
        if (v <= StageCodec.TokenFull) return (ItemKind.Token, v);
        if (v == StageCodec.Coin) return (ItemKind.Coin, ItemStrength.Coin);
        if (v is >= StageCodec.BagCoinMin and <= StageCodec.BagCoinFull) return (ItemKind.BagCoin, v - StageCodec.BagCoinMin + 1);
        if (v is >= StageCodec.PopCoinMin and <= StageCodec.PopCoinFull) return (ItemKind.PopCoin, v - StageCodec.PopCoinMin + 1);
        if (v is >= StageCodec.SmallBombMin and <= StageCodec.SmallBombFull) return (ItemKind.SmallBomb, v - StageCodec.SmallBombMin + 1);
        if (v is >= StageCodec.BagTokenMin and <= StageCodec.BagTokenFull) return (ItemKind.BagToken, v - StageCodec.BagTokenMin + 1);
        if (v == StageCodec.ThornBall) return (ItemKind.ThornBall, ItemStrength.ThornBall);
        if (v is >= StageCodec.SplitBallMin and <= StageCodec.SplitBallFull) return (ItemKind.SplitBall, v - StageCodec.SplitBallMin + 1);
        if (v == StageCodec.BagSuper) return (ItemKind.BagSuper, ItemStrength.BagSuper);
        return (ItemKind.Obstacle, 1);
    }

    /// <summary>True for the values the board creates: the full-strength item of each kind, or empty.</summary>
    public static bool IsCreatable(int value) => Array.IndexOf(FullValueOfKind, value) >= 0;

    /// <summary>The daily allowance that creating <paramref name="value"/> uses; none for the kinds without one.</summary>
    public static Allowance AllowanceOf(int value) => value switch
    {
        StageCodec.Coin => Allowance.Coin,
        StageCodec.BagCoinFull => Allowance.BagCoin,
        StageCodec.BagTokenFull => Allowance.BagToken,
        StageCodec.SmallBombFull => Allowance.SmallBomb,
        StageCodec.SplitBallFull => Allowance.SplitBall,
        _ => Allowance.None,
    };

    /// <summary>What is left of <paramref name="a"/> today; int.MaxValue for <see cref="Allowance.None"/>.</summary>
    public static int Left(RuleState s, Allowance a) => a switch
    {
        Allowance.Coin => s.DailyOutput,
        Allowance.BagCoin => s.DailyBigDollar,
        Allowance.BagToken => s.DailyBigCoin,
        Allowance.SmallBomb => s.DailyBoom,
        Allowance.SplitBall => s.DailySplitBall,
        _ => int.MaxValue,
    };

    /// <summary>Uses one of <paramref name="a"/>; an allowance never goes below 0.</summary>
    public static void Use(RuleState s, Allowance a)
    {
        switch (a)
        {
            case Allowance.Coin: s.DailyOutput = Lower(s.DailyOutput); break;
            case Allowance.BagCoin: s.DailyBigDollar = Lower(s.DailyBigDollar); break;
            case Allowance.BagToken: s.DailyBigCoin = Lower(s.DailyBigCoin); break;
            case Allowance.SmallBomb: s.DailyBoom = Lower(s.DailyBoom); break;
            case Allowance.SplitBall: s.DailySplitBall = Lower(s.DailySplitBall); break;
        }
    }

    /// <summary>Counters of what is left never go below 0.</summary>
    public static int Lower(int count) => count > 0 ? count - 1 : 0;
}
