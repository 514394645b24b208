using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// The special items' own rules: which cells a new one may take, how far a small bomb reaches, and what each
/// break leaves behind for later commands (coin bricks of a pop coin, the free balls of a split ball, the
/// obstacles a thorn ball may break). The special items are the <see cref="ItemKind"/> kinds from the token bag to the super bag; rows and columns
/// are those of <see cref="BoardLayout"/>.
/// </summary>
public static class SpecialRules
{
    /// <summary>Cells a pop coin's break turns into coin bricks, at most.</summary>
    public const int PopCoinCells = 10;

    /// <summary>Free balls a split ball's break releases.</summary>
    public const int SplitBalls = 3;

    /// <summary>
    /// Obstacles one thorn ball may break: more than a ball passes on its way down through seven rows, with
    /// room for the obstacles the refill puts back behind it.
    /// </summary>
    public const int ThornBreaks = 20;

    /// <summary>Balloons owed at most; a balloon is created only while fewer are.</summary>
    public const int MaxBalloons = 3;

    /// <summary>Balls spent between two balloons.</summary>
    public const int BalloonEvery = 30;

    /// <summary>Balls spent between two split balls.</summary>
    public const int SplitBallEvery = 60;

    /// <summary>Tokens the board's bricks pay between two small bombs.</summary>
    public const int SmallBombEvery = 10_000;

    /// <summary>
    /// A hit or kill paid <paramref name="tokens"/>: the whole tokens count down toward the next small bomb; the win
    /// that brings the count to 0 or below owes one (one at most), which the board may then place, and the count
    /// starts again at <see cref="SmallBombEvery"/>. True when this win owed it.
    /// </summary>
    public static bool TokensWon(RuleState s, decimal tokens)
    {
        if (tokens <= 0) return false;
        s.SmallBombTokens -= (int)Math.Min(decimal.Truncate(tokens), SmallBombEvery);
        if (s.SmallBombTokens > 0) return false;
        s.SmallBombTokens = SmallBombEvery;
        s.SmallBombsDue = 1;
        return true;
    }

    /// <summary>
    /// A ball was spent: every 30th owes a balloon (up to <see cref="MaxBalloons"/> owed) and every 60th a split ball
    /// (one at most), which the board may then place; true for each when this ball was that trigger's.
    /// </summary>
    public static (bool Balloon, bool SplitBall) BallSpent(RuleState s)
    {
        s.BallsSpent++;
        bool balloon = s.BallsSpent % BalloonEvery == 0, split = s.BallsSpent % SplitBallEvery == 0;
        if (balloon) s.BalloonsDue = Math.Min(MaxBalloons, s.BalloonsDue + 1);
        if (split) s.SplitBallsDue = 1;
        return (balloon, split);
    }

    /// <summary>The board kind (tag 1–10) a cell value shows; 0 for an empty cell.</summary>
    public static int KindOf(int value) => value == StageCodec.Empty ? 0 : CellRules.Decode(value).Kind;

    /// <summary>
    /// Whether a new special item of <paramref name="kind"/> may stand at <paramref name="row"/>, <paramref name="column"/>
    /// where the board shows <paramref name="tag"/> (0 free, −2 free edge cell, 1–3 a brick or obstacle): bags in
    /// rows 2–6, split balls in rows 0–2, thorn balls in rows 0–1, small bombs on interior cells of rows 1–5, pop
    /// coins and super bags anywhere. Never over another special item or off the board.
    /// </summary>
    public static bool MayPlace(int kind, int row, int column, int tag)
    {
        if (tag is < -2 or > 3 or -1) return false;
        return kind switch
        {
            ItemKind.BagToken or ItemKind.BagCoin => row >= 2,
            ItemKind.PopCoin or ItemKind.BagSuper => true,
            ItemKind.SplitBall => row <= 2,
            ItemKind.ThornBall => row <= 1,
            ItemKind.SmallBomb => row is >= 1 and <= 5 && column is >= 1 and <= 6 && tag >= 0,
            _ => false,
        };
    }

    /// <summary>The tag the board shows for server cell <paramref name="cell"/> of <paramref name="s"/>.</summary>
    public static int TagAt(RuleState s, int cell)
    {
        int v = s.Stage[cell];
        if (v != StageCodec.Empty) return KindOf(v);
        return BoardLayout.IsEdge(cell) ? ItemKind.FreeEdge : ItemKind.None;
    }

    /// <summary>
    /// The kinds a trigger asks for only while none stands on the board: all but the pop coin, which slot results
    /// and party time bring whatever stands.
    /// </summary>
    public static bool IsOnePerBoard(int kind) => ItemKind.IsSpecial(kind) && kind != ItemKind.PopCoin;

    /// <summary>Whether an item of <paramref name="kind"/> stands anywhere on <paramref name="s"/>'s board.</summary>
    public static bool IsOnBoard(RuleState s, int kind)
    {
        foreach (int v in s.Stage)
            if (v != StageCodec.Empty && KindOf(v) == kind) return true;
        return false;
    }

    /// <summary>The cash balance the player sees from which no coin bag appears, in party time or out of it.</summary>
    public const decimal CoinBagsBelow = 90m;

    /// <summary>Whether a coin bag may appear while the player sees <paramref name="coin"/> in cash.</summary>
    public static bool IsCoinBagAllowed(decimal coin) => coin < CoinBagsBelow;

    /// <summary>
    /// Checks a special item created outside party time at <paramref name="cell"/>, while the player sees
    /// <paramref name="coin"/> in cash, and takes what it uses; the reason when no trigger can have placed it there, else null.
    /// </summary>
    public static string? Place(RuleState s, int cell, int kind, decimal coin)
    {
        var (row, column) = BoardLayout.PositionOf(cell);
        int tag = TagAt(s, cell);
        if (!MayPlace(kind, row, column, tag)) return $"a special item of kind {kind} cannot stand on cell {cell} showing {tag}";
        if (IsOnePerBoard(kind) && IsOnBoard(s, kind)) return $"a second special item of kind {kind} while one stands on the board";
        if (kind == ItemKind.PopCoin && s.PendingPopCoins <= 0) return "a pop coin without a result that pays it";
        if (kind == ItemKind.SplitBall && s.SplitBallsDue <= 0) return "a split ball before the ball that owes one was spent";
        if (kind == ItemKind.SmallBomb && s.SmallBombsDue <= 0) return "a small bomb before the tokens that owe one were won";
        if (kind == ItemKind.BagCoin && !IsCoinBagAllowed(coin)) return $"a coin bag while the balance is {CoinBagsBelow} or more";
        if (kind == ItemKind.BagSuper && s.OpportunitySpecialRedBag <= 0) return "a super bag after today's super bags were claimed";
        int drawn = NextCell(s, kind);
        if (drawn != cell) return $"a special item of kind {kind} on cell {cell} where the next draw places it on cell {drawn}";
        if (kind == ItemKind.PopCoin) s.PendingPopCoins--;
        if (kind == ItemKind.SplitBall) s.SplitBallsDue--;
        if (kind == ItemKind.SmallBomb) s.SmallBombsDue--;
        BoardRandom.Take(s);
        return null;
    }

    /// <summary>
    /// The cell the next special-item draw gives a new item of <paramref name="kind"/>, not taken: among the cells
    /// the kind may stand on, a free one, else an obstacle, else a token brick, else a coin brick, each of its tier
    /// equally likely; −1 when none qualifies.
    /// </summary>
    public static int NextCell(RuleState s, int kind)
    {
        int tier = 4, count = 0;
        for (int c = 0; c < BoardLayout.Cells; c++)
        {
            int t = PlaceTier(s, c, kind);
            if (t < tier)
            {
                tier = t;
                count = 1;
            }
            else if (t == tier && t < 4)
            {
                count++;
            }
        }
        if (count == 0) return -1;
        int k = (int)(BoardRandom.Peek(s, BoardDraw.Special) % (ulong)count);
        for (int c = 0; c < BoardLayout.Cells; c++)
        {
            if (PlaceTier(s, c, kind) == tier && k-- == 0) return c;
        }
        return -1;
    }

    // 0 free, 1 obstacle, 2 token brick, 3 coin brick; 4 where the kind cannot stand.
    private static int PlaceTier(RuleState s, int cell, int kind)
    {
        var (row, column) = BoardLayout.PositionOf(cell);
        int tag = TagAt(s, cell);
        if (!MayPlace(kind, row, column, tag)) return 4;
        return tag switch
        {
            ItemKind.None or ItemKind.FreeEdge => 0,
            ItemKind.Obstacle => 1,
            ItemKind.Token => 2,
            _ => 3,
        };
    }

    /// <summary>
    /// Picks the cells a pop coin breaking now turns into coin bricks and adds them to <see cref="RuleState.PopTargets"/>:
    /// the free interior cells but its own in drawn order; while nine or fewer, then the obstacles, then the token
    /// bricks, each part in drawn order; at most <see cref="PopCoinCells"/>.
    /// </summary>
    private static void PickPopTargets(RuleState s, int own)
    {
        Span<int> cells = stackalloc int[BoardLayout.Cells];
        ulong x = BoardRandom.Peek(s, BoardDraw.PopCoin);
        BoardRandom.Take(s);
        int n = AppendShuffled(s, cells, 0, StageCodec.Empty, x, 0, own);
        if (n <= 9) n = AppendShuffled(s, cells, n, StageCodec.Obstacle, x, 1, own);
        if (n <= 9) n = AppendShuffled(s, cells, n, StageCodec.TokenFull, x, 2, own);
        for (int i = 0; i < Math.Min(n, PopCoinCells); i++) s.PopTargets |= 1UL << cells[i];
    }

    // Appends the cells holding value (token bricks of any wear for a full token brick; free cells off the edges
    // for an empty one) from position n, shuffled by the part'th stream of x.
    private static int AppendShuffled(RuleState s, Span<int> cells, int n, int value, ulong x, int part, int own)
    {
        int from = n;
        for (int c = 0; c < BoardLayout.Cells; c++)
        {
            int v = s.Stage[c];
            bool take = c != own && value switch
            {
                StageCodec.Empty => v == StageCodec.Empty && !BoardLayout.IsEdge(c),
                StageCodec.TokenFull => v != StageCodec.Empty && KindOf(v) == ItemKind.Token,
                _ => v == value,
            };
            if (take) cells[n++] = c;
        }
        BoardRandom.Shuffle(cells[from..n], BoardRandom.Then(x, part));
        return n;
    }

    /// <summary>Whether a broken pop coin's trail owes <paramref name="cell"/> a coin brick; takes it when it does.</summary>
    public static bool TakePopTarget(RuleState s, int cell)
    {
        ulong bit = 1UL << cell;
        if ((s.PopTargets & bit) == 0) return false;
        s.PopTargets &= ~bit;
        return true;
    }

    /// <summary>
    /// What a special item's break leaves for later commands: a pop coin allows coin bricks, a split ball's free
    /// balls may make contacts and win like paid ones, a thorn ball may break obstacles.
    /// </summary>
    public static void Broken(RuleState s, int cell, int value)
    {
        switch (KindOf(value))
        {
            case ItemKind.PopCoin: PickPopTargets(s, cell); break;
            case ItemKind.SplitBall:
                BallRules.Enter(s, SplitBalls);
                for (int i = 0; i < SplitBalls; i++) PlayBounds.BallSpent(s);
                break;
            case ItemKind.ThornBall: s.ThornBreaksLeft += ThornBreaks; break;
        }
    }

    /// <summary>
    /// Whether a small bomb at (<paramref name="bombRow"/>, <paramref name="bombColumn"/>) reaches the cell at
    /// (<paramref name="row"/>, <paramref name="column"/>): centres at most 2 × 132 + 5 units apart, which takes
    /// the two nearest cells either side in its row and the four nearest in each neighbouring row.
    /// </summary>
    public static bool InBombReach(int bombRow, int bombColumn, int row, int column)
    {
        if (bombRow == row && bombColumn == column) return false;
        var (bx, by) = BoardLayout.Centre(bombRow, bombColumn);
        var (x, y) = BoardLayout.Centre(row, column);
        float dx = x - bx, dy = y - by;
        return MathF.Sqrt(dx * dx + dy * dy) - 5f <= 2f * BoardLayout.IntervalX;
    }
}
