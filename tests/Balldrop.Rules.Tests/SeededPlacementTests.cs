/*
 * Exercises the seeded choice of cells on boards built by hand. Board and Free make a fresh
 * RuleState from a seed and a value for each cell, and the tests then ask the rules for the next
 * cell or item. Asking and placing are separate steps: NextCell and NextPartyFill name the draw,
 * while Place, Fill and ToCoin carry it out, returning null when they accept and a refusal
 * otherwise. The same seed and state must give the same draw, since a placement is checked against
 * it.
 */
using Balldrop.Protocol;

namespace Balldrop.Rules.Tests;

/// <summary>Where the board's seeded draws put special items, party-time items and a pop coin's coin bricks.</summary>
public class SeededPlacementTests
{
    /// <summary>
    /// Sets only the seed and the cells; counters such as BoardDraws start at zero, so a test that
    /// needs party time must open it itself.
    /// </summary>
    private static RuleState Board(ulong seed, Func<int, int> value)
    {
        var s = new RuleState { BoardSeed = seed };
        for (int c = 0; c < BoardLayout.Cells; c++) s.Stage[c] = value(c);
        return s;
    }

    private static RuleState Free(ulong seed = 3) => Board(seed, _ => StageCodec.Empty);

    // Server cells of the first row each kind may not go below or above, by its rows.
    public static TheoryData<int, int, int> RowLimits => new()
    {
        { 9, 0, 1 },
        { 8, 0, 2 },
        { 4, 2, 6 },
        { 5, 2, 6 },
        { 6, 0, 6 },
        { 10, 0, 6 },
    };

    [Theory]
    [MemberData(nameof(RowLimits))]
    public void Special_items_stay_inside_their_rows_and_spread_over_them(int kind, int lowestRow, int highestRow)
    {
        // Each seed gets a fresh board, so this samples the first draw of 400 boards rather than a
        // sequence on one.
        var seen = new HashSet<int>();
        for (ulong seed = 0; seed < 400; seed++)
        {
            int cell = SpecialRules.NextCell(Free(seed), kind);
            Assert.InRange(BoardLayout.PositionOf(cell).Row, lowestRow, highestRow);
            seen.Add(cell);
        }
        // Guards against a draw stuck on one permitted cell, which would pass the row check every
        // time.
        Assert.True(seen.Count > 5, "the draw should spread over the allowed cells");
    }

    [Fact]
    public void Special_items_prefer_free_then_obstacle_then_token_then_coin_and_never_displace_specials()
    {
        // Each step adds one better cell and leaves the earlier ones in place, so the answer moves
        // only if the new kind of cell outranks them all.
        var s = Board(1, _ => StageCodec.PopCoinFull);
        Assert.Equal(-1, SpecialRules.NextCell(s, 4));
        s.Stage[40] = StageCodec.Coin;
        Assert.Equal(40, SpecialRules.NextCell(s, 4));
        // A plain 3 is a token brick with some of its strength left.
        s.Stage[41] = 3;
        Assert.Equal(41, SpecialRules.NextCell(s, 4));
        s.Stage[42] = StageCodec.Obstacle;
        Assert.Equal(42, SpecialRules.NextCell(s, 4));
        s.Stage[43] = StageCodec.Empty;
        Assert.Equal(43, SpecialRules.NextCell(s, 4));
        // Cell 43 is still free, so it is the kind that is refused, not a lack of room.
        Assert.Equal(-1, SpecialRules.NextCell(s, 11));
    }

    [Fact]
    public void A_small_bomb_only_takes_interior_cells()
    {
        // The free cells are all on the edge and the interior is full of split balls, so a bomb
        // finds no place despite the empty cells.
        var s = Board(1, c => BoardLayout.IsEdge(c) ? StageCodec.Empty : StageCodec.SplitBallFull);
        Assert.Equal(-1, SpecialRules.NextCell(s, 7));
        s.Stage[25] = StageCodec.Coin;
        Assert.Equal(25, SpecialRules.NextCell(s, 7));
    }

    [Fact]
    public void A_placement_is_the_draw_and_takes_it()
    {
        var s = Free();
        int cell = SpecialRules.NextCell(s, 5);
        // Any cell but the drawn one will do: 20, or 21 when the draw itself is 20.
        int other = cell == 20 ? 21 : 20;
        Assert.NotNull(SpecialRules.Place(s, other, 5, 0m));
        // Neither looking up the cell nor a refused placement uses up the draw; only the accepted
        // one moves the counter to 1.
        Assert.Equal(0, s.BoardDraws);
        Assert.Null(SpecialRules.Place(s, cell, 5, 0m));
        Assert.Equal(1, s.BoardDraws);
    }

    [Fact]
    public void Party_items_take_a_free_cell_else_any_but_a_super_bag()
    {
        var terms = new RefillTerms(2, 0m);
        var s = Board(5, _ => StageCodec.BagSuper);
        s.PartyStarts = 1;
        s.PartyFillsLeft = BoardEventRules.PartyFills;
        Assert.False(BoardEventRules.NextPartyFill(s, terms, out _, out _));
        // An obstacle is the only cell here that is not a super bag, so it is taken although it is
        // not free.
        s.Stage[9] = StageCodec.Obstacle;
        Assert.True(BoardEventRules.NextPartyFill(s, terms, out int cell, out _));
        Assert.Equal(9, cell);
        // Cell 9 is still available, but a free cell now comes first.
        s.Stage[30] = StageCodec.Empty;
        Assert.True(BoardEventRules.NextPartyFill(s, terms, out cell, out _));
        Assert.Equal(30, cell);
    }

    [Fact]
    public void Each_party_refresh_rains_a_token_bag_and_three_others_and_coin_items_only_below_90()
    {
        // One balance on each side of the limit of 90.
        foreach (decimal coin in new[] { 10m, 200m })
        {
            var kinds = new List<int>();
            var s = Free(9);
            s.PartyStarts = 1;
            s.PartyFillsLeft = BoardEventRules.PartyFills;
            for (int refresh = 0; refresh < 20; refresh++)
            {
                var rain = new List<int>();
                for (int k = 0; k < BoardEventRules.PartyItemsPerRefresh; k++)
                {
                    Assert.True(BoardEventRules.NextPartyFill(s, new RefillTerms(2, coin), out int cell, out int value));
                    // The draw must also pass the check that an incoming fill goes through, under
                    // the same terms.
                    Assert.Null(GameRules.Fill(s, cell, value, partyTime: true, new RefillTerms(2, coin), out _));
                    rain.Add(SpecialRules.KindOf(value));
                    // The board empties between refreshes, so the coin items stay below their limit.
                    if (k == BoardEventRules.PartyItemsPerRefresh - 1) Array.Clear(s.Stage);
                }
                // Exactly one item of kind 4, the token bag, in each refresh.
                Assert.Single(rain, 4);
                Assert.Equal(4, rain.Distinct().Count());
                kinds.AddRange(rain);
            }
            // Below 90 at least one coin item must turn up within the twenty refreshes; at 200
            // none may.
            Assert.Equal(coin < 90m, kinds.Contains(5) || kinds.Contains(6));
            Assert.Contains(8, kinds);
        }
    }

    [Fact]
    public void A_broken_pop_coin_picks_free_interior_cells_then_obstacles_then_token_bricks()
    {
        // Cells 0 to 2 are free, 3 to 7 obstacles and the rest token bricks, so each rank of the
        // choice is present.
        var s = Board(4, c => c switch
        {
            < 3 => StageCodec.Empty,
            < 8 => StageCodec.Obstacle,
            _ => 3,
        });
        s.Stage[22] = StageCodec.PopCoinMin;
        var pay = new RulePay();
        Assert.Null(new GameRules(Balldrop.Server.GameDesign.Rules).Kill(s, 22, 1, ref pay, out _));
        // PopTargets is a bit mask in which bit c stands for cell c.
        var picked = Enumerable.Range(0, BoardLayout.Cells).Where(c => (s.PopTargets & (1UL << c)) != 0).ToList();
        Assert.Equal(SpecialRules.PopCoinCells, picked.Count);
        // Cells 1 and 2 are free interior cells; 0 is a free edge cell and 22 the pop coin's own.
        Assert.Contains(1, picked);
        Assert.Contains(2, picked);
        Assert.DoesNotContain(22, picked);
        Assert.DoesNotContain(0, picked);
        // Two free cells and five obstacles make seven of the ten picks, so token bricks fill only
        // the last three.
        Assert.All(Enumerable.Range(3, 5), c => Assert.Contains(c, picked));
        Assert.Null(GameRules.ToCoin(s, picked[0], out _));
        // A pick is good for one coin brick; turning the same cell again is refused.
        Assert.NotNull(GameRules.ToCoin(s, picked[0], out _));
    }
}
