/*
 * Covers how empty cells are refilled from a board seed and a draw position. RefillRules.Next
 * proposes a cell and value without moving the position, RefillRules.Take accepts the proposal and
 * uses up the draw, and the caller then writes the cell. Later tests play a conversion through
 * both sides, and check how the seed is dealt and how a skill alters the draws.
 */
using Balldrop.Protocol;
using Balldrop.Server;

namespace Balldrop.Rules.Tests;

public class RefillRulesTests
{
    [Theory]
    [InlineData(1, true, true, 2)]
    [InlineData(60, true, true, 2)]
    [InlineData(61, true, true, 1)]
    [InlineData(80, true, true, 1)]
    [InlineData(61, false, true, 2)]
    [InlineData(81, true, true, 3)]
    [InlineData(100, true, true, 3)]
    [InlineData(100, true, false, 2)]
    public void Refill_draw_picks_the_kind(int r, bool coinAllowed, bool obstaclesAllowed, int kind)
    {
        // Draws 1 to 60 give tokens, 61 to 80 coins and 81 to 100 obstacles. A kind that is not
        // allowed falls back to tokens, so 61 without coins and 100 without obstacles both give 2.
        Assert.Equal(kind, RefillRules.ChooseKind(r, coinAllowed, obstaclesAllowed));
    }

    [Theory]
    [InlineData(5, 1, 19.99, true)]
    [InlineData(5, 1, 20, false)]
    [InlineData(5, 2, 20, true)]
    [InlineData(0, 3, 0, false)]
    public void Coin_refill_allowance(int dailyCoin, int loginDay, double coin, bool allowed)
    {
        // The limit of 20 coins holds on the first login day and is exclusive: 19.99 passes, 20
        // does not. On day 2 the same 20 passes, and a daily amount of 0 refuses on any balance.
        Assert.Equal(allowed, RefillRules.IsCoinAllowed(dailyCoin, loginDay, (decimal)coin));
    }

    /// <summary>
    /// Lays out the free cells first, then the obstacles, then coin bricks to the end. The free
    /// cells and obstacles together must fit in the board's cells.
    /// </summary>
    private static RuleState Board(int free, ulong seed = 11, int obstacles = 0)
    {
        var s = new RuleState { BoardSeed = seed, DailyOutput = 100 };
        for (int c = 0; c < BoardLayout.Cells; c++) s.Stage[c] = c < free ? StageCodec.Empty : StageCodec.Coin;
        for (int c = free; c < free + obstacles; c++) s.Stage[c] = StageCodec.Obstacle;
        return s;
    }

    private static readonly RefillTerms Terms = new(2, 0m);

    [Fact]
    public void The_refill_fills_the_board_down_to_nine_free_cells_taking_one_draw_each()
    {
        var s = Board(BoardLayout.Cells);
        int fills = 0;
        // The loop ends because each pass fills a cell; without the write below, Next would keep
        // seeing the same number of free cells.
        while (RefillRules.Next(s, Terms, out int cell, out int value))
        {
            Assert.Equal(StageCodec.Empty, s.Stage[cell]);
            Assert.True(value != StageCodec.Obstacle || !BoardLayout.IsEdge(cell), $"obstacle refilled into edge cell {cell}");
            Assert.Null(RefillRules.Take(s, cell, value, Terms));
            s.Stage[cell] = value;
            fills++;
        }
        // Ten free cells still allow a refill and nine do not, so an empty board of 49 takes 40
        // fills.
        Assert.Equal(BoardLayout.Cells - 9, fills);
        // The position must advance once per fill, or two sides replaying the same fills would
        // draw different values afterwards.
        Assert.Equal(fills, s.BoardDraws);
        int obstacles = 0;
        foreach (int v in s.Stage) if (v == StageCodec.Obstacle) obstacles++;
        Assert.InRange(obstacles, 0, RefillRules.MaxObstacles);
    }

    [Fact]
    public void The_same_seed_and_position_give_the_same_refill_and_another_seed_another_sequence()
    {
        string Sequence(ulong seed)
        {
            var s = Board(BoardLayout.Cells, seed);
            var text = new System.Text.StringBuilder();
            while (RefillRules.Next(s, Terms, out int cell, out int value))
            {
                RefillRules.Take(s, cell, value, Terms);
                s.Stage[cell] = value;
                text.Append(cell).Append(':').Append(value).Append(' ');
            }
            return text.ToString();
        }
        Assert.Equal(Sequence(5), Sequence(5));
        Assert.NotEqual(Sequence(5), Sequence(6));
    }

    [Theory]
    // Fewer than ten free cells: no refill; ten: one.
    [InlineData(9, 0, false)]
    [InlineData(10, 0, true)]
    public void The_refill_waits_for_ten_free_cells(int free, int obstacles, bool refills)
    {
        Assert.Equal(refills, RefillRules.Next(Board(free, obstacles: obstacles), Terms, out _, out _));
    }

    [Fact]
    public void With_ten_obstacles_or_on_the_first_day_at_20_coins_the_draws_make_token_bricks()
    {
        // Over many positions, a full obstacle count and the first-day cap turn those draws into token bricks.
        for (int position = 0; position < 300; position++)
        {
            // Twenty free cells let the refill run, while ten obstacles and 20 coins on day 1 rule
            // out both other kinds.
            var s = Board(20, obstacles: RefillRules.MaxObstacles);
            s.BoardDraws = position;
            Assert.True(RefillRules.Next(s, new RefillTerms(1, 20m), out _, out int value));
            Assert.Equal(StageCodec.TokenFull, value);
        }
    }

    [Fact]
    public void A_to_token_result_converts_every_obstacle_and_restores_every_token_brick_on_a_crowded_board()
    {
        // Ten obstacles and thirty token bricks: fifty conversions, more than the board has cells.
        var game = new BothSides(7, s => Script.Setup(s, "free=9 obstacles=10 tokens=30 jar=haaa"));
        // The 9 free cells, 10 obstacles and 30 token bricks add up to the 49 cells, and nine free
        // cells are too few for a refill to interfere.
        Script.Play(game, "pot 1; totoken");
        Assert.DoesNotContain(StageCodec.Obstacle, game.Client.mDesktopStage);
        Assert.Equal(40, game.Client.mDesktopStage.Count(v => v == StageCodec.TokenFull));
        Assert.Empty(game.Warnings);
        game.AssertServerAgrees();
        // The journal was accepted just above, so a refusal here can come only from the one
        // command added for cell 0.
        var (_, _, refusal) = game.Replay(game.Journal + ",2" + IndexCodec.IndexToChar(0) + "5");
        Assert.NotNull(refusal);
    }

    [Fact]
    public void Draw_kinds_and_positions_give_independent_values()
    {
        // The value depends on the arguments alone, so both sides can compute the same draw
        // without passing it along.
        Assert.NotEqual(BoardRandom.At(3, 0, BoardDraw.Refill), BoardRandom.At(3, 1, BoardDraw.Refill));
        Assert.NotEqual(BoardRandom.At(3, 0, BoardDraw.Refill), BoardRandom.At(4, 0, BoardDraw.Refill));
        Assert.Equal(BoardRandom.At(3, 7, BoardDraw.Refill), BoardRandom.At(3, 7, BoardDraw.Refill));
    }

    [Fact]
    public void A_player_gets_a_board_seed_that_does_not_reveal_the_queue_source()
    {
        var s = new GameDesign().NewPlayer(42, BothSides.Now, 30);
        Assert.NotEqual(0UL, s.BoardSeed);
        Assert.Equal(GameDesign.BoardSeedFor(42), s.BoardSeed);
        // A player stored before boards had a seed is dealt one from its own secret, once.
        var old = s.Clone();
        // Zero marks a state that has no seed yet, which is why a new player's seed must differ
        // from it.
        old.BoardSeed = 0;
        GameDesign.EnsureBoardSeed(old);
        Assert.Equal(GameDesign.BoardSeedFor(s.Rng), old.BoardSeed);
        ulong dealt = old.BoardSeed;
        // A second call must keep the seed, since a new one would change the draws of a board
        // already in play.
        GameDesign.EnsureBoardSeed(old);
        Assert.Equal(dealt, old.BoardSeed);
    }

    [Fact]
    public void The_no_obstacle_skill_keeps_obstacles_out_of_the_refill_until_it_ends()
    {
        // Moves the position by hand to one that draws an obstacle, so the skill has something to
        // suppress.
        var s = Board(49);
        while (!(RefillRules.Next(s, Terms, out _, out int drawn) && drawn == StageCodec.Obstacle)) s.BoardDraws++;
        s.SkillReserve = "g";
        Assert.Equal(RewardKind.NoneStone, new GameRules(GameDesign.Rules).AdSkill(s)!.Value.Type);
        Assert.Null(new GameRules(GameDesign.Rules).SkillBegin(s, out _));
        // The test leaves the position alone from here on, so the change to a token brick and back
        // comes from the skill, not from another draw.
        Assert.True(RefillRules.Next(s, Terms, out _, out int during));
        Assert.Equal(StageCodec.TokenFull, during);
        GameRules.SkillEnd(s);
        Assert.True(RefillRules.Next(s, Terms, out _, out int after));
        Assert.Equal(StageCodec.Obstacle, after);
    }
}
