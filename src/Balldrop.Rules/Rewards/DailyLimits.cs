namespace Balldrop.Rules;

/// <summary>What a player may have each day: the allowances and opportunities every new day starts with.</summary>
public static class DailyLimits
{
    /// <summary>Coin bricks the board may create.</summary>
    public const int CoinBricks = 300;
    public const int SmallBombs = 5;
    public const int CoinBags = 3;
    public const int TokenBags = 3;
    public const int SplitBalls = 3;
    public const int FloatRedBags = 5;
    public const int PopupRedBags = 5;
    /// <summary>Super bags the player may claim.</summary>
    public const int SuperBags = 3;
    /// <summary>Ball refills for watching an advertisement.</summary>
    public const int BallRefills = 30;
    public const int EcpmSpans = 10;
    public const int EcpmFruits = 10;
    public const int FreeEcpmSpans = 1;

    /// <summary>Starts a new day on <paramref name="s"/>: every allowance full, no multiplier taken.</summary>
    public static void Renew(RuleState s)
    {
        s.DailyOutput = CoinBricks;
        s.DailyBoom = SmallBombs;
        s.DailyBigDollar = CoinBags;
        s.DailyBigCoin = TokenBags;
        s.DailySplitBall = SplitBalls;
        s.OpportunityFloatRedBag = FloatRedBags;
        s.OpportunityPopupRedBag = PopupRedBags;
        s.OpportunitySpecialRedBag = SuperBags;
        s.OpportunityAdBall = BallRefills;
        s.DailyAdMultiple = 0;
        s.DailyAdMultipleFree = 0;
        s.OpportunityEcpmSpan = EcpmSpans;
        s.EcpmSpanRate = 0;
        s.OpportunityEcpmFruit = EcpmFruits;
        s.OpportunityEcpmSpanFree = FreeEcpmSpans;
    }
}
