using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// The windows the board events open, kept on both sides at the same journal commands: the party meter that
/// opens party time when it is full, with the fills and free balls party time brings, and the super-slot
/// spins that every tenth slot spin grants.
/// </summary>
public static class BoardEventRules
{
    /// <summary>Seconds of party time one start brings.</summary>
    public const int PartySeconds = 120;

    /// <summary>Seconds between two party refreshes; the first comes at the start.</summary>
    public const int PartyRefreshSeconds = 5;

    /// <summary>Items one party refresh rains in.</summary>
    public const int PartyItemsPerRefresh = 4;

    /// <summary>Fills one party start allows: a refresh at its start and one every five seconds, up to its end included.</summary>
    public const int PartyFills = (PartySeconds / PartyRefreshSeconds + 1) * PartyItemsPerRefresh;

    /// <summary>Free balls one party start drops: one a second.</summary>
    public const int PartyFreeBalls = PartySeconds;

    /// <summary>What one balloon trail adds to the meter when it reaches its wall's gem.</summary>
    public const int TrailMeter = 10;

    /// <summary>Slot spins between two hand-overs to the super slot machine.</summary>
    public const int SpinsPerSuperSlots = 10;

    /// <summary>Seconds of super-slot time one hand-over brings.</summary>
    public const int SuperSlotsSeconds = 60;

    /// <summary>
    /// Super spins one hand-over allows: a spin runs three laps of its reels, some 2.8 s, so 60 s hold 22 of them;
    /// the spin under way when the time runs out and a few queued by ad skills come on top.
    /// </summary>
    public const int SuperSpinsPerGrant = 25;

    /// <summary>A triangle wall's capacity by the party times already started; the meter is full at four walls' worth.</summary>
    public static int WallCapacity(int partyStarts) => partyStarts switch
    {
        <= 0 => 15,
        1 => 25,
        2 => 40,
        _ => 50,
    };

    /// <summary>The meter value that starts party time.</summary>
    public static int PartyFull(int partyStarts) => 4 * WallCapacity(partyStarts);

    /// <summary>
    /// The triangle walls (1–4) a balloon popped at meter <paramref name="meter"/> sends its trails to: one, or two
    /// (the second non-zero) when the pop crosses a boundary at 50, 100 or 150.
    /// </summary>
    public static (int First, int Second) TrailWalls(long meter)
    {
        if (meter + TrailMeter <= 50) return (1, 0);
        if (meter > 40 && meter < 50) return (1, 2);
        if (meter + TrailMeter <= 100) return (2, 0);
        if (meter > 90 && meter < 100) return (2, 3);
        if (meter + TrailMeter <= 150) return (3, 0);
        if (meter > 140 && meter < 150) return (3, 4);
        return (4, 0);
    }

    /// <summary>What a balloon popped at meter <paramref name="meter"/> adds: 10 a trail.</summary>
    public static int BalloonMeter(long meter) => TrailWalls(meter).Second > 0 ? 2 * TrailMeter : TrailMeter;

    /// <summary>A ball was spent: the meter grows by one; true when that filled it and opened party time.</summary>
    public static bool BallSpent(RuleState s)
    {
        BallRules.Enter(s, 1);
        SpecialRules.BallSpent(s);
        return FillMeter(s, 1);
    }

    /// <summary>A balloon popped: its trails fill the meter; true when that opened party time.</summary>
    public static bool BalloonPopped(RuleState s) => FillMeter(s, BalloonMeter(s.PartyMeter));

    private static bool FillMeter(RuleState s, int amount)
    {
        s.PartyMeter += amount;
        if (s.PartyMeter < PartyFull(s.PartyStarts)) return false;
        s.PartyMeter = 0;
        s.PartyStarts++;
        s.PartyFillsLeft += PartyFills;
        BallRules.Enter(s, PartyFreeBalls);
        PlayBounds.FreeBalls(s, PartyFreeBalls);
        return true;
    }

    /// <summary>
    /// The meter the walls show after a change that <paramref name="opened"/> party time or not: a full meter of the
    /// capacity before that start, so that the fourth wall starts party time, else the meter itself.
    /// </summary>
    public static (int Meter, int Starts) Shown(RuleState s, bool opened) =>
        opened ? (PartyFull(s.PartyStarts - 1), s.PartyStarts - 1) : (s.PartyMeter, s.PartyStarts);

    /// <summary>Coin bags or pop coins on the board up to which party time still rains more of them.</summary>
    public const int PartyCoinItemsUpTo = 4;

    /// <summary>
    /// The next party-time fill, not taken: its cell and value. A refresh rains a token bag and three of split ball,
    /// thorn ball and small bomb (with coin bags and pop coins while the balance is below 90 and few stand on the
    /// board), in drawn order; the kinds come from the refresh's own draw, so each fill of the refresh finds its
    /// kind from the fills made so far. The cell is a free one, else any but a super bag's. False while party time
    /// has no fills left.
    /// </summary>
    public static bool NextPartyFill(RuleState s, in RefillTerms terms, out int cell, out int value)
    {
        cell = -1;
        value = 0;
        if (s.PartyFillsLeft <= 0) return false;
        int made = Math.Max(0, s.PartyStarts * PartyFills - s.PartyFillsLeft);
        Span<int> kinds = stackalloc int[PartyItemsPerRefresh];
        RainKinds(s, terms.Coin, BoardRandom.At(s.BoardSeed, made / PartyItemsPerRefresh, BoardDraw.PartyKinds), kinds);
        cell = PartyCell(s, BoardRandom.Peek(s, BoardDraw.PartyCell));
        if (cell < 0) return false;
        value = CellRules.FullValue(kinds[made % PartyItemsPerRefresh]);
        return true;
    }

    private static void RainKinds(RuleState s, decimal coin, ulong x, Span<int> into)
    {
        Span<int> pool = stackalloc int[5];
        pool[0] = 8;
        pool[1] = 9;
        pool[2] = 7;
        int n = 3;
        // Below the coin bags' balance party time also rains coin bags and pop coins.
        if (SpecialRules.IsCoinBagAllowed(coin))
        {
            if (Count(s, 5) <= PartyCoinItemsUpTo) pool[n++] = 5;
            if (Count(s, 6) <= PartyCoinItemsUpTo) pool[n++] = 6;
        }
        if (n > 3) BoardRandom.Shuffle(pool[..n], BoardRandom.Then(x, 0));
        into[0] = 4;
        pool[..3].CopyTo(into[1..]);
        BoardRandom.Shuffle(into, BoardRandom.Then(x, 1));
    }

    private static int Count(RuleState s, int kind)
    {
        int n = 0;
        foreach (int v in s.Stage)
            if (v != StageCodec.Empty && SpecialRules.KindOf(v) == kind) n++;
        return n;
    }

    private static int PartyCell(RuleState s, ulong x)
    {
        int free = 0, taken = 0;
        foreach (int v in s.Stage)
        {
            if (v == StageCodec.Empty) free++;
            else if (SpecialRules.KindOf(v) != ItemKind.BagSuper) taken++;
        }
        bool fromFree = free > 0;
        int count = fromFree ? free : taken;
        if (count == 0) return -1;
        int k = (int)(x % (ulong)count);
        for (int c = 0; c < BoardLayout.Cells; c++)
        {
            int v = s.Stage[c];
            bool candidate = fromFree ? v == StageCodec.Empty : v != StageCodec.Empty && SpecialRules.KindOf(v) != ItemKind.BagSuper;
            if (candidate && k-- == 0) return c;
        }
        return -1;
    }

    /// <summary>A slot spin was cast: every tenth one hands over to the super slot machine, which grants its spins.</summary>
    public static void SlotSpun(RuleState s)
    {
        if (s.TotalSlotsCommon > 0 && s.TotalSlotsCommon % SpinsPerSuperSlots == 0) s.SuperSpinsLeft += SuperSpinsPerGrant;
    }
}
