/*
 * Drives the special items and balloons on a real board and checks the cells, the counters in the
 * player data and the journal. A test lays out a stage, hits an item by direct call or with a
 * ball, runs frames until the effect has ended and reads the results. Tests that end in
 * AssertServerReplays clone the login rules before they act, because the replay must get from that
 * state to the client's stage by the journal alone. Many tests switch the refill off so that
 * emptied cells stay readable.
 */
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Game.Tests.Board;

/// <summary>The special items on the real board in the headless scene: their breaks, and the server replaying what they journal.</summary>
[Collection("Scene")]
public class SpecialItemsTests
{
    /// <summary>A stage of <paramref name="fill"/> everywhere, with the given server cells set to the given values.</summary>
    static string Stage(char fill, params (int Cell, int Value)[] cells)
    {
        // The array is indexed by server cell, so a position that has no cell gives a negative
        // index and throws here. If a cell is given twice, the later value wins.
        var chars = new string(fill, 49).ToCharArray();
        foreach (var (cell, value) in cells) chars[cell] = StageCodec.ValueToChar(value);
        return new string(chars);
    }

    /// <summary>
    /// Index for board calls such as GetRewardWithIndex. It is not interchangeable with the server
    /// index, even for the same row and column.
    /// </summary>
    static int Scene(int row, int column) => BoardLayout.SceneIndex(row, column);

    /// <summary>
    /// Index into the stage string and mDesktopStage; negative where the grid position has no cell.
    /// </summary>
    static int Server(int row, int column) => BoardLayout.CellAt(row, column);

    /// <summary>The server replays everything the board journaled and reaches the client's board.</summary>
    static void AssertServerReplays(BoardWorld world, RuleState login)
    {
        // The replay works on the passed login state in place, so afterwards that object holds the
        // end state and cannot serve as a start again.
        var replay = new JournalReplayer(new GameRules(RuleConfig.Empty), login, world.Host.Now, world.Host.Now, _ => false)
        {
            LoginDay = world.Host.LoginDay,
            ConfirmedMoney = world.Host.ConfirmedCoin,
        };
        // A null result means the change was accepted, so the first refused change fails the test
        // before the stages are compared.
        foreach (var c in JournalParser.Parse(world.Journal, 0)) Assert.Null(replay.Apply(c));
        Assert.Equal(world.Machine.mDesktopStage, login.Stage);
    }

    /// <summary>
    /// Rounds up to whole frames at 60 a second: 0.25 s is 15 frames.
    /// </summary>
    static void Seconds(BoardWorld world, float seconds) => world.Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>
    /// The bag is laid out full and takes five hits of strength 1. Each hit pays at once, and only
    /// the last one removes the bag and counts it as broken.
    /// </summary>
    [Fact]
    public void A_coin_bag_pays_five_tips_of_its_hit_value_and_leaves_on_the_fifth()
    {
        int bag = Scene(2, 3);
        var world = new BoardWorld(Stage('6', (Server(2, 3), StageCodec.BagCoinFull)));
        world.Board.mRecoverBrickEnable = false;
        var item = Assert.IsType<BagCoinController>(world.Board.GetRewardWithIndex(bag));
        Assert.Equal(1, PlayerManager.Shared().mPlayerData.mBagCoinCount);
        // Read after layout and before the first hit, so the difference measured below is the five
        // tips alone.
        decimal before = world.Machine.GetCoinNotSync();
        for (int i = 0; i < 5; i++)
        {
            item.OnCollision(1f, null, false);
            Seconds(world, 0.25f);
        }
        // One q for each of the five hits, with nothing journaled after them.
        Assert.EndsWith("1qqqqq", world.Journal);
        Assert.Equal(before + 5 * (decimal)TestConfig.BagCoin, world.Machine.GetCoinNotSync());
        Assert.Null(world.Board.GetRewardWithIndex(bag));
        Assert.Equal(0, PlayerManager.Shared().mPlayerData.mBagCoinCount);
        // The broken counter goes up once for the bag, not once for each hit.
        Assert.Equal(1, world.Board.mSpecialBroken[(int)RewardTag.BAGCOIN]);
    }

    [Fact]
    public void A_small_bomb_blows_up_the_bricks_and_obstacles_within_reach_and_leaves_special_items_alone()
    {
        // A bomb of strength 1 at row 3, column 3 among token bricks, with an obstacle and a token bag beside it.
        var world = new BoardWorld(Stage('5', (Server(3, 3), StageCodec.SmallBombMin), (Server(2, 2), StageCodec.BagTokenFull), (Server(3, 4), StageCodec.Obstacle)));
        // Must be taken before the hit, as the replay needs the rules as they stood at login.
        var login = world.Machine.mLoginShot.mRules.CloneRules();
        var board = world.Board;
        var bomb = Assert.IsType<SmallBombController>(board.GetRewardWithIndex(Scene(3, 3)));
        bomb.OnCollision(1f, null, false);
        // Long enough for the blast to have happened, yet short enough that the bomb is still on
        // show; the refill check below depends on that.
        Seconds(world, 0.8f);

        // Two cells to each side in the bomb's row make four, row 4 adds columns 1 to 4, and row 2
        // adds the same columns without the bag at column 2: 4 + 4 + 3 = 11.
        var reached = new[] { (3, 1), (3, 2), (3, 4), (3, 5), (2, 1), (2, 3), (2, 4), (4, 1), (4, 2), (4, 3), (4, 4) };
        for (int row = 0; row < 7; row++)
        {
            for (int column = 0; column < 8; column++)
            {
                // Leaves out positions without a cell, the bomb itself and the token bag, which is
                // checked on its own below.
                if (BoardLayout.CellAt(row, column) < 0 || (row, column) == (3, 3) || (row, column) == (2, 2)) continue;
                bool killed = reached.Contains((row, column));
                // The comparison works both ways: a reached cell must be empty, and a cell out of
                // reach must not be.
                Assert.True(killed == (world.Machine.mDesktopStage[Server(row, column)] == 0), $"cell ({row}, {column})");
            }
        }
        Assert.Equal((int)RewardTag.BAGTOKEN, board.GetItemsDataWithIndex(Scene(2, 2)));
        // One kill for each reached cell, the obstacle at (3, 4) included; the bomb's own end is
        // not among them.
        Assert.Equal(11, JournalParser.Parse(world.Journal, 0).Count(c => c.Type == JournalAlphabet.Kill));
        // The refill waits while the bomb is on show, then the bomb's cell is free again.
        Assert.False(board.mRecoverBrickEnable);
        // Together with the 0.8 s above this makes 1.5 s, by which time the bomb has left its
        // cell.
        Seconds(world, 0.7f);
        Assert.Null(board.GetRewardWithIndex(Scene(3, 3)));
        Assert.Equal(0, PlayerManager.Shared().mPlayerData.mSmallBombCount);
        AssertServerReplays(world, login);
    }

    // free interior cells, obstacles, token bricks → how many of each the pop coin turns
    [Theory]
    [InlineData(12, 0, 0, 10, 0, 0)]
    [InlineData(4, 3, 8, 4, 3, 3)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 5, 5, 10, 0, 0)]
    [InlineData(9, 5, 5, 9, 1, 0)]
    public void A_pop_coin_turns_free_cells_then_obstacles_then_token_bricks_into_coin_bricks(int free, int obstacles, int tokens, int turnedFree, int turnedObstacles, int turnedTokens)
    {
        // Interior cells of rows 1 to 4 in order take the free cells, the obstacles and the token bricks; the rest are coin bricks.
        var interior = new List<int>();
        // Collects server cells in row order. The largest case needs 20 of them (10 + 5 + 5); with
        // fewer, the indexing below would throw.
        for (int row = 1; row <= 4; row++)
            for (int column = 1; column <= 6; column++)
                if (!BoardLayout.IsEdge(Server(row, column))) interior.Add(Server(row, column));
        // The pop coin stands in row 0, outside the rows collected above, so it takes no place
        // from the cells being counted.
        var cells = new List<(int, int)> { (Server(0, 3), StageCodec.PopCoinMin) };
        // The index runs on through all three loops, so the groups are adjacent slices. With 4
        // free, 3 obstacles and 8 tokens they take positions 0 to 3, 4 to 6 and 7 to 14, and the
        // Skip counts below rely on this.
        int k = 0;
        for (int i = 0; i < free; i++) cells.Add((interior[k++], StageCodec.Empty));
        for (int i = 0; i < obstacles; i++) cells.Add((interior[k++], StageCodec.Obstacle));
        for (int i = 0; i < tokens; i++) cells.Add((interior[k++], StageCodec.TokenFull));
        var world = new BoardWorld(Stage('6', cells.ToArray()));
        var login = world.Machine.mLoginShot.mRules.CloneRules();
        var board = world.Board;
        // A refill could put bricks into the free cells and spoil the counts.
        board.mRecoverBrickEnable = false;
        var pop = Assert.IsType<PopCoinController>(board.GetRewardWithIndex(Scene(0, 3)));
        pop.OnCollision(1f, null, false);
        Seconds(world, 3f);

        // Counts how many cells of a slice became coins in the rule state. Which cells of a group
        // were chosen is left open.
        int Turned(int from, int count) => interior.Skip(from).Take(count).Count(c => world.Machine.mDesktopStage[c] == StageCodec.Coin);
        // At most ten cells turn in these cases, spent group by group: 4 free and 3 obstacles
        // leave 3 turns for the 8 token bricks, while 12 free cells use up all ten.
        Assert.Equal(turnedFree, Turned(0, free));
        Assert.Equal(turnedObstacles, Turned(free, obstacles));
        Assert.Equal(turnedTokens, Turned(free + obstacles, tokens));
        // The board must show a coin wherever the rules turned a cell, not only reach the right
        // totals.
        foreach (int c in interior.Take(free + obstacles + tokens).Where(c => world.Machine.mDesktopStage[c] == StageCodec.Coin))
            Assert.Equal((int)RewardTag.COIN, board.GetItemsDataWithIndex(BoardLayout.SceneOf(c)));
        // This holds for the case with nothing to turn as well: the pop coin still leaves its
        // cell.
        Assert.Null(board.GetRewardWithIndex(Scene(0, 3)));
        AssertServerReplays(world, login);
    }

    [Fact]
    public void An_item_placed_over_a_bursting_pop_coin_stays_when_the_burst_ends()
    {
        int cell = Scene(2, 3);
        var world = new BoardWorld(Stage('6', (Server(2, 3), StageCodec.PopCoinMin)));
        var board = world.Board;
        board.mRecoverBrickEnable = false;
        Assert.IsType<PopCoinController>(board.GetRewardWithIndex(cell)).OnCollision(1f, null, false);
        // Placed before any frame runs, while the burst is still going. The end of the burst may
        // therefore remove only its own item, not whatever stands in the cell by then.
        board.CreateBagCoin(cell, 5f, false, Vector2.Zero, false, false);
        Seconds(world, 1.5f);
        Assert.IsType<BagCoinController>(board.GetRewardWithIndex(cell));
        Assert.Equal((int)RewardTag.BAGCOIN, board.GetItemsDataWithIndex(cell));
        var data = PlayerManager.Shared().mPlayerData;
        // The pop coin is counted out although another item took its cell, and the new bag is
        // counted once.
        Assert.Equal((1, 0), (data.mBagCoinCount, data.mPopCoinCount));
    }

    [Fact]
    public void A_board_laid_out_again_counts_each_special_item_once_and_a_broken_super_bag_frees_the_next()
    {
        int bag = Scene(0, 3);
        var world = new BoardWorld(Stage('6', (Server(0, 3), StageCodec.BagSuper), (Server(2, 3), StageCodec.BagCoinFull)));
        var board = world.Board;
        board.mRecoverBrickEnable = false;
        // The second layout writes to the same player data as the first, so counters carried over
        // would read 2 in place of 1.
        board.ClearAllReward();
        board.Init();
        var data = PlayerManager.Shared().mPlayerData;
        Assert.Equal((1, 1), (data.mBagSuperCount, data.mBagCoinCount));
        Assert.IsType<BagSuperController>(board.GetRewardWithIndex(bag)).OnCollision(1f, null, false);
        // Read without running a frame: the counter that holds back the next super bag drops
        // within the hit.
        Assert.Equal(0, data.mBagSuperCount);
        Assert.EndsWith("1c", world.Journal);
    }

    [Fact]
    public void A_split_ball_releases_three_free_balls_that_the_server_lets_make_contacts()
    {
        var world = new BoardWorld(Stage('0', (Server(1, 3), StageCodec.SplitBallMin)));
        var login = world.Machine.mLoginShot.mRules.CloneRules();
        var board = world.Board;
        board.mRecoverBrickEnable = false;
        // The ball count before the hit; it must be the same afterwards, since the three released
        // balls are not charged to the player.
        int balls = world.Machine.GetBallCount();
        var split = Assert.IsType<BallSplitController>(board.GetRewardWithIndex(Scene(1, 3)));
        split.OnCollision(1f, null, false);
        Assert.Equal(3, board.GetBallsInPlay());
        Assert.Equal(balls, world.Machine.GetBallCount());
        // No paid ball left anything to the server's contact budget: the three free balls bring their own.
        login.ContactsLeft = 0;
        AssertServerReplays(world, login);
        // The replay started with no contacts left, so the whole allowance comes from the released
        // balls. One contact of it has been spent by the end, hence the minus one.
        Assert.Equal(SpecialRules.SplitBalls * PlayBounds.ContactsPerBall - 1, login.ContactsLeft);
    }

    /// <summary>
    /// The item starts full at five hits. Four of them leave the number showing 4, 3, 2 and 1, and
    /// the fifth hides number and picture together.
    /// </summary>
    [Fact]
    public void A_split_balls_number_counts_its_hits_down_and_leaves_with_its_picture()
    {
        var world = new BoardWorld(Stage('0', (Server(1, 3), StageCodec.SplitBallFull)));
        world.Board.mRecoverBrickEnable = false;
        var split = Assert.IsType<BallSplitController>(world.Board.GetRewardWithIndex(Scene(1, 3)));
        // The number is a child node with its own label, so hiding the picture component alone
        // would leave it standing.
        var number = split.Node.FindChild("text")!;
        var picture = split.GetComponent<Image>()!;
        for (int left = 4; left >= 1; left--)
        {
            split.OnCollision(1f, null, false);
            Seconds(world, 0.25f);
            Assert.Equal(left.ToString(), number.GetComponent<Label>()!.Text);
            Assert.True(number.ActiveInHierarchy && picture.IsActiveAndEnabled);
        }
        split.OnCollision(1f, null, false);
        // No frame runs after the last hit, so both parts must be hidden within the same call.
        Assert.False(picture.IsActiveAndEnabled);
        Assert.False(number.ActiveInHierarchy);
    }

    /// <summary>
    /// Every number shown stands on its item's picture and is the item's hits left, and every copy flying to a cell
    /// shows its picture; returns how many numbers showed.
    /// </summary>
    static int AssertNumbersOnPictures(Node node)
    {
        // An inactive node hides its whole subtree, so nothing below it can show and the walk
        // stops here.
        if (!node.ActiveSelf) return 0;
        int seen = 0;
        // A node counts as an item only with both a reward controller and a picture; for other
        // nodes the walk goes on into the children.
        if (node.GetComponent<RewardControllerBase>() is { } item && node.GetComponent<Image>() is { } picture)
        {
            // A picture that is enabled but fully transparent counts as not drawn.
            bool drawn = picture.IsActiveAndEnabled && picture.DrawColor.A > 0f;
            // Only nodes named move_animation must be drawn even when they carry no number.
            Assert.True(drawn || node.Name != "move_animation", $"a copy of {item.GetType().Name} flies without its picture");
            for (int c = 0; c < node.ChildCount; c++)
            {
                var child = node.GetChild(c);
                if (!child.ActiveSelf || child.GetComponent<Label>() is not { } number) continue;
                Assert.True(drawn, $"{node.Name} at cell {item.index} shows its number {number.Text} without its picture");
                // Hits left are rounded up, so 2.5 would have to read 3.
                Assert.Equal(((int)MathF.Ceiling(item.GetHp())).ToString(), number.Text);
                seen++;
            }
            return seen;
        }
        for (int c = 0; c < node.ChildCount; c++) seen += AssertNumbersOnPictures(node.GetChild(c));
        return seen;
    }

    /// <summary>
    /// Searches the grid from a given index and wraps round at its end, so a random start varies
    /// the target. Items with no hits left are passed over even while they are still on show.
    /// Returns null when none stands; the start must not be negative.
    /// </summary>
    static SpecialItemController? FirstStanding(GameCanvasController board, int from)
    {
        for (int k = 0; k < BoardLayout.GridSize; k++)
            if (board.GetRewardWithIndex((from + k) % BoardLayout.GridSize) is SpecialItemController { } special && special.GetHp() > 0f)
                return special;
        return null;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void In_party_time_no_number_shows_without_its_item_while_items_rain_in_and_break(int seed)
    {
        // The same seed drives the board and the test's own hits, so each case picks its targets
        // from a repeatable sequence.
        var world = new BoardWorld(new string('5', 49), seed: seed);
        var board = world.Board;
        var rules = world.Machine.mMachine.mRules;
        (rules.PartyStarts, rules.PartyFillsLeft) = (1, BoardEventRules.PartyFills);
        PlayerManager.Shared().mPlayerData.mPartyTimeTimes = 40;
        board.StartPartyTime(false);
        var random = new Random(seed);
        int numbers = 0, breaks = 0;
        // Forty seconds of play, checked after each single frame so that a number left alone for
        // just one frame is caught.
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            // Hits on special items, often enough that many break while the rain brings new ones from the pools.
            if (frame % 10 == 0 && FirstStanding(board, random.Next(BoardLayout.GridSize)) is { } special)
            {
                // Strength 2 until one hit is left, then 1: five hits left go to 3, 1 and 0, so
                // numbers are seen on partly broken items too.
                special.OnCollision(special.GetHp() <= 1f ? 1f : 2f, null, false);
                // A break is counted once, because FirstStanding does not return an item with no
                // hits left.
                if (special.GetHp() <= 0f) breaks++;
            }
            world.Frames(1);
            // The walk starts at the scene root, so copies in flight are checked along with the
            // items in the cells.
            numbers += AssertNumbersOnPictures(world.Scene.Root);
        }
        // Without these lower limits the test would pass on a board where hardly anything appeared
        // or broke.
        Assert.True(breaks > 15, $"only {breaks} items broke");
        Assert.True(numbers > 1000, $"only {numbers} numbers showed");
    }

    [Fact]
    public void Breaking_a_thorn_ball_turns_the_ball_into_a_thorn_ball_that_breaks_an_obstacle()
    {
        var world = new BoardWorld(Stage('0', (Server(0, 3), StageCodec.ThornBall), (Server(4, 3), StageCodec.Obstacle)));
        var login = world.Machine.mLoginShot.mRules.CloneRules();
        var board = world.Board;
        board.mRecoverBrickEnable = false;
        // The ball starts in the thorn ball's own column, above row 0, so it falls onto the item.
        var at = GameCanvasController.GetVector2WithXY(0, 3);
        var ball = board.CreateBall(new Vector2(at.X, 0f), -1)!;
        // RunUntil gives up silently at its frame limit, so it is the checks after it that fail if
        // the ball never hit.
        world.RunUntil(() => board.GetRewardWithIndex(Scene(0, 3)) == null, 300);
        // The ball keeps its object and changes its type, so the reference taken at creation stays
        // valid.
        Assert.Equal(BallType.Thorn, ball.ballType);
        Assert.Equal("home_ball_spike", ball.GetComponent<Image>()!.SpriteName);

        // Set the thorn ball down over the obstacle.
        var obstacle = GameCanvasController.GetVector2WithXY(4, 3);
        ball.Node.LocalPosition = obstacle + new Vector2(0f, 80f);
        // The old speed has to go as well, or the ball could fly off instead of dropping the 80
        // units onto the obstacle.
        ball.Body!.Velocity = Vector2.Zero;
        world.RunUntil(() => board.GetRewardWithIndex(Scene(4, 3)) == null, 120);
        Assert.Null(board.GetRewardWithIndex(Scene(4, 3)));
        Assert.Equal(0, world.Machine.mDesktopStage[Server(4, 3)]);
        AssertServerReplays(world, login);
    }

    // meter before the pop → meter after its trails landed
    [Theory]
    [InlineData(20, 30)]
    [InlineData(45, 65)]
    [InlineData(95, 115)]
    [InlineData(100, 110)]
    [InlineData(160, 170)]
    public void A_popped_balloon_raises_the_wall_meter_by_ten_a_trail_and_two_trails_cross_a_wall(int before, long after)
    {
        // Three party times started: walls of 50, so none of these pops fills the meter.
        var world = new BoardWorld(Stage('0'), info: i => (i.party_meter, i.party_starts) = (before, 3));
        var board = world.Board;
        board.mRecoverBrickEnable = false;
        var data = PlayerManager.Shared().mPlayerData;
        // The test configuration owes one balloon: the next one-second tick shows it.
        Seconds(world, 1.1f);
        // The list also holds balloons that are not showing, so it is filtered by the active flag.
        var shown = board.balloons.Where(b => b.ActiveSelf).ToList();
        Assert.Single(shown);
        Seconds(world, 1.1f);
        // A balloon that only floats leaves the meter alone, so any rise measured below comes from
        // the pop.
        Assert.Equal(before, data.mPartyTimeBall);
        var ball = board.CreateBall(Vector2.Zero, -1)!;
        // The trigger is called directly, so the pop does not depend on the paths of ball and
        // balloon.
        shown[0].GetComponent<BalloonController>()!.OnTriggerEnter(ball.GetComponent<Collider>()!);
        Assert.False(shown[0].ActiveSelf);
        Assert.Equal(0, world.Machine.GetBalloonCount());
        Assert.EndsWith("ob", world.Journal);
        Seconds(world, 3f);
        // From 45 the first ten reach 55 and cross the wall at 50, which sends a second trail: 65.
        // From 20 no wall is crossed: 30. A start exactly on a wall, as with 100, does not count
        // as crossing it: 110.
        Assert.Equal(after, data.mPartyTimeBall);
        // Once the trails have landed, the meter on show and the meter in the rules must agree.
        Assert.Equal(after, world.Machine.mMachine.mRules.PartyMeter);
    }

    [Fact]
    public void A_ball_that_falls_through_a_shown_balloon_pops_it()
    {
        var world = new BoardWorld(Stage('0'));
        var board = world.Board;
        board.mRecoverBrickEnable = false;
        Seconds(world, 1.1f);
        var balloon = board.balloons.Single(b => b.ActiveSelf);
        // Holds the balloon in place, so a ball released at its x position must fall through it.
        balloon.GetComponent<BalloonController>()!.SetSpeed(0f);
        var ball = board.CreateBall(new Vector2(balloon.LocalPosition.X, 0f), -1)!;
        // Waits for the ball to be 100 units below the balloon rather than for the pop, so a miss
        // ends in a failed check.
        world.RunUntil(() => ball.Node.LocalPosition.Y < balloon.LocalPosition.Y - 100f, 300);
        Assert.False(balloon.ActiveSelf);
        Assert.EndsWith("ob", world.Journal);
    }

    [Fact]
    public void The_balloons_owed_are_shown_at_the_next_tick_and_a_fourth_is_not_owed()
    {
        var world = new BoardWorld(Stage('0'));
        var board = world.Board;
        board.mRecoverBrickEnable = false;
        // The test configuration owes one, shown when the board is laid out.
        Assert.Equal(1, board.balloons.Count(b => b.ActiveSelf));
        // Creating a balloon only adds to what is owed; the number shown stays the same until a
        // tick has run.
        Assert.True(world.Machine.BalloonCreate());
        Assert.Equal(1, board.balloons.Count(b => b.ActiveSelf));
        // Slightly more than a second, so at least one one-second tick falls within the wait.
        Seconds(world, 1.1f);
        Assert.Equal(2, board.balloons.Count(b => b.ActiveSelf));
        Assert.True(world.Machine.BalloonCreate());
        // Three are owed by now, and the refusal leaves that number as it is: the last tick shows
        // three.
        Assert.False(world.Machine.BalloonCreate());
        Seconds(world, 1.1f);
        Assert.Equal(3, board.balloons.Count(b => b.ActiveSelf));
    }
}
