using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// The board's refill: while at least ten cells are free it creates one brick or obstacle per physics step,
/// its kind and cell taken from the next board draw. "Free" is the rule state's empty cell, the same on both
/// sides. Runs every physics step, so it walks the stage without allocating.
/// </summary>
public static class RefillRules
{
    /// <summary>The refill acts only while at least this many cells are free.</summary>
    public const int MinFreeCells = 10;

    /// <summary>Obstacles may be refilled only while fewer than this many stand on the board.</summary>
    public const int MaxObstacles = 10;

    /// <summary>On the first login day no coin brick is refilled once the balance has reached this.</summary>
    public const decimal FirstDayCoinCap = 20m;

    /// <summary>The values the refill creates: a full token brick, a coin brick, an obstacle.</summary>
    public static bool IsRefillValue(int value) => value is StageCodec.TokenFull or StageCodec.Coin or StageCodec.Obstacle;

    /// <summary>
    /// The board kind a refill creates for a draw <paramref name="r"/> in 1..100: 1..60 token brick (2),
    /// 61..80 coin brick (1) while coins are allowed, 81..100 obstacle (3) while obstacles are allowed;
    /// anything disallowed becomes a token brick.
    /// </summary>
    public static int ChooseKind(int r, bool coinAllowed, bool obstaclesAllowed)
    {
        if (r <= 60) return ItemKind.Token;
        if (r <= 80) return coinAllowed ? ItemKind.Coin : ItemKind.Token;
        return obstaclesAllowed ? ItemKind.Obstacle : ItemKind.Token;
    }

    /// <summary>
    /// Whether the refill may create a coin brick: the daily allowance must be left, and on the player's
    /// first login day the allowance counts as spent once the balance has reached 20.
    /// </summary>
    public static bool IsCoinAllowed(int dailyCoin, int loginDay, decimal coin)
    {
        if (loginDay == 1 && coin >= FirstDayCoinCap) return false;
        return dailyCoin > 0;
    }

    /// <summary>
    /// The next refill, not taken: the cell and the value it creates there. False while fewer than ten cells
    /// are free. Obstacles go only to free interior cells, and none while the no-obstacle skill runs; each cell is
    /// drawn uniformly from its candidates.
    /// </summary>
    public static bool Next(RuleState s, in RefillTerms terms, out int cell, out int value)
    {
        cell = -1;
        value = 0;
        int free = 0, interior = 0, obstacles = 0;
        int[] stage = s.Stage;
        for (int c = 0; c < BoardLayout.Cells; c++)
        {
            int v = stage[c];
            if (v == StageCodec.Empty)
            {
                free++;
                if (!BoardLayout.IsEdge(c)) interior++;
            }
            else if (v == StageCodec.Obstacle)
            {
                obstacles++;
            }
        }
        if (free < MinFreeCells) return false;
        ulong x = BoardRandom.Peek(s, BoardDraw.Refill);
        int r = (int)(x % 100) + 1;
        bool coinAllowed = r > 60 && r <= 80 && IsCoinAllowed(s.DailyOutput, terms.LoginDay, terms.Coin);
        int kind = ChooseKind(r, coinAllowed, !s.NoObstacles && obstacles < MaxObstacles && interior > 0);
        bool inner = kind == ItemKind.Obstacle;
        int k = (int)((x >> 32) % (ulong)(inner ? interior : free));
        for (int c = 0; c < BoardLayout.Cells; c++)
        {
            if (stage[c] != StageCodec.Empty || (inner && BoardLayout.IsEdge(c))) continue;
            if (k-- == 0)
            {
                cell = c;
                break;
            }
        }
        value = CellRules.FullValue(kind);
        return true;
    }

    /// <summary>
    /// Checks a brick or obstacle the board created outside party time and takes what it used: a full token
    /// brick over an obstacle while a to-token result is pending uses one pending conversion; any other
    /// creation must be the next refill, onto a free cell, and takes its draw (and, for a coin brick, one of
    /// today's coin allowance). The reason when the board cannot have created it, else null.
    /// </summary>
    public static string? Take(RuleState s, int cell, int value, in RefillTerms terms)
    {
        int held = s.Stage[cell];
        if (value == StageCodec.TokenFull && held == StageCodec.Obstacle && s.PendingTokenCells > 0)
        {
            s.PendingTokenCells--;
            return null;
        }
        if (held != StageCodec.Empty) return $"fill on cell {cell} holding {held}";
        if (!Next(s, terms, out int drawn, out int drawnValue)) return $"refill while fewer than {MinFreeCells} cells are free";
        if (drawn != cell || drawnValue != value) return $"fill of {value} on cell {cell} where the next draw fills {drawnValue} on cell {drawn}";
        BoardRandom.Take(s);
        if (value == StageCodec.Coin) CellRules.Use(s, Allowance.Coin);
        return null;
    }
}
