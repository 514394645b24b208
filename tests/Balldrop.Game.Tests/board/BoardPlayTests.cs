/*
 * Plays the real board in a headless scene and checks its cells, balls, pots, springs, counters
 * and animations, along with the journal the play writes. A test builds a BoardWorld from a stage
 * string, acts through taps or direct controller calls, advances frames, then reads the board data
 * and scene nodes. Where bricks appearing by themselves would disturb the result,
 * mRecoverBrickEnable is switched off first. Server index 0 of the stage is board index 1, and a
 * board row spans eight indexes, so stage positions and board indexes differ.
 */
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Game.Tests.Board;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that, because a world
/// works through shared instances such as PlayerManager and PotSkillController.
/// </summary>
[Collection("Scene")]
public class BoardPlayTests
{
    // One obstacle at server index 0, then empty cells, so the refill has room.
    static string Stage(string start) => (start + new string('0', 49))[..49];

    /// <summary>
    /// Stage characters become board tags: '7' gives 3 (obstacle), '5' gives 2 (token) and '6'
    /// gives 1 (coin), starting at board index 1.
    /// </summary>
    [Fact]
    public void Init_lays_out_the_stage_and_the_refill_keeps_nine_cells_free()
    {
        var world = new BoardWorld(Stage("7566"));
        var board = world.Board;
        Assert.Equal(3, board.GetItemsDataWithIndex(1));
        Assert.Equal(2, board.GetItemsDataWithIndex(2));
        Assert.Equal(1, board.GetItemsDataWithIndex(3));
        Assert.Equal("token_2", board.GetRewardWithIndex(2)!.Node.Name);
        Assert.Same(board.GetItemHolder(2), board.GetRewardWithIndex(2)!.Node.Parent);

        // Gives the refill time to finish: of 49 cells it leaves 9 free, so 40 rewards must be
        // cached.
        world.Frames(200);
        Assert.Equal(9, board.GetIndexListWithTag([0, -2]).Count);
        Assert.Equal(40, board.CacheReward.Count);
        Assert.True(board.GetItemCountWithTag(3) <= 10);
        Assert.Contains("2", world.Journal);
    }

    [Fact]
    public void The_refill_covers_only_cells_the_stage_holds_empty_and_the_server_replays_every_fill()
    {
        // A small bomb stands at server index 1 on the stage; the board shows it, and the refill leaves its cell alone.
        var world = new BoardWorld(Stage("7c"));
        var board = world.Board;
        // Cloned before any frame runs, so the replay below starts from the login state and has to
        // reach the final stage through the journal alone.
        var login = world.Machine.mLoginShot.mRules.CloneRules();
        Assert.Equal(51, login.Stage[1]);
        Assert.IsType<SmallBombController>(board.GetRewardWithIndex(2));
        Assert.Equal((int)RewardTag.SMALLBOMB, board.GetItemsDataWithIndex(2));

        world.Frames(200);
        Assert.Equal(51, world.Machine.mDesktopStage[1]);
        Assert.IsType<SmallBombController>(board.GetRewardWithIndex(2));
        Assert.Equal(9, world.Machine.mDesktopStage.Count(v => v == 0));
        Assert.Equal(9, board.GetIndexListWithTag([0, -2]).Count);

        var replay = new JournalReplayer(new GameRules(RuleConfig.Empty), login, world.Host.Now, world.Host.Now, _ => false)
        {
            LoginDay = world.Host.LoginDay,
            ConfirmedMoney = world.Host.ConfirmedCoin,
        };
        var commands = JournalParser.Parse(world.Journal, 0);
        // The obstacle and the bomb take 2 of the 49 cells and 9 stay free, which leaves 38 fills.
        Assert.Equal(38, commands.Count(c => c.Type == JournalAlphabet.Fill));
        foreach (var c in commands) Assert.Null(replay.Apply(c));
        Assert.Equal(world.Machine.mDesktopStage, login.Stage);
        // Equal cells are not enough: the draw counters of client and replay must also agree.
        Assert.Equal(world.Machine.mMachine.mRules.BoardDraws, login.BoardDraws);
    }

    [Fact]
    public void Placement_replaces_bricks_but_never_a_special_item_and_removal_returns_to_the_pool()
    {
        var world = new BoardWorld(Stage("5"));
        var board = world.Board;
        board.mRecoverBrickEnable = false;
        var token = board.GetRewardWithIndex(1)!;
        // The coin takes the token's cell, and the displaced token node must be switched off and
        // back in its pool for reuse.
        board.CreateCoin(1, false, 1, false);
        Assert.Equal(1, board.GetItemsDataWithIndex(1));
        Assert.False(token.Node.ActiveSelf);
        Assert.Contains(token.Node, PoolManager.Shared().poolSaver[PoolEnums.GetPoolKey(PoolEnums.PoolId.Token)]);

        board.SetItemsDataWithIndex(20, 8);
        var split = board.GetRewardWithIndex(1)!;
        // Retagging the coin brick as 8 makes the board treat it as a special item, so the token
        // placement that follows must leave the same object in place.
        split.reward_tag = 8;
        board.CreateToken(1, false, 5, false);
        Assert.Same(split, board.GetRewardWithIndex(1));

        // Back to a plain brick tag before removal. The second DestroyReward finds the cell empty
        // and reports false.
        split.reward_tag = 1;
        Assert.True(board.DestroyReward(1));
        Assert.False(board.DestroyReward(1));
        // A cleared cell holds -2 rather than 0, which is why the tests look for both values when
        // they count free cells.
        Assert.Equal(-2, board.GetItemsDataWithIndex(1));
    }

    [Fact]
    public void Every_tap_drops_its_ball_also_when_several_arrive_in_one_frame()
    {
        // A stage full of tokens leaves the refill no cell to work on.
        var world = new BoardWorld(new string('5', 49));
        int before = world.Machine.GetBallCount();
        // Three quick taps on the free part of the board, all read by the same frame.
        world.Backend.Tap(300f, 500f);
        world.Backend.Tap(540f, 500f);
        world.Backend.Tap(780f, 500f);
        // One frame must consume all three queued taps; handling only one per frame would leave
        // the count at before - 1.
        world.Frames(1);
        Assert.Equal(before - 3, world.Machine.GetBallCount());
        Assert.Equal(3, world.Board.GetBallsInPlay());
    }

    [Fact]
    public void A_ball_costs_one_falls_through_the_bricks_and_ends_in_a_pot_or_the_floor()
    {
        // Every cell holds a token brick, so the falling ball is bound to meet some and the token
        // total at the end must have grown.
        var world = new BoardWorld(new string('5', 49));
        var board = world.Board;
        int before = world.Machine.GetBallCount();
        board.StartGame(new Vector2(30f, 0f));
        Assert.Equal(before - 1, world.Machine.GetBallCount());
        Assert.Equal(1, board.GetBallsInPlay());
        world.RunUntil(() => board.GetBallsInPlay() == 0);
        // Asserted again after the wait, so that a run which stops without the ball leaving play
        // fails here.
        Assert.Equal(0, board.GetBallsInPlay());
        Assert.Contains("9E", world.Journal);
        Assert.Contains(",1", world.Journal);
        Assert.True(world.Machine.GetTokenNotSync() > 0);
    }

    [Fact]
    public void A_pot_payout_journals_3_with_the_next_jar_entry_and_refreshes_its_badge()
    {
        var world = new BoardWorld(Stage(""));
        // Keeps the board empty, so no brick can turn the ball away from pot 1 or pay coins of its
        // own.
        world.Board.mRecoverBrickEnable = false;
        decimal coin = world.Machine.GetCoinNotSync();
        // Pot 1 shows jar entry 'a' (0.1 coin); the jar queue "abcdabcd" hands it 'a' next.
        Assert.Equal(ITEM_ID.COIN, PotSkillController.Instance!.GetPotSkillWithIndex(1)!.rewardType);
        var pot = world.Scene.Find("GameCanvas/pots/pot_1/collider")!;
        var ball = world.Board.CreateBall(new Vector2(-330f, 0f), -1)!;
        world.RunUntil(() => !ball.Node.ActiveSelf);
        Assert.False(ball.Node.ActiveSelf);
        Assert.NotNull(pot);
        // "31a" is command 3, pot 1, jar entry 'a'. On failure the message shows the journal and
        // where the ball ended up.
        Assert.True(world.Journal.Contains("31a"), world.Journal + " ball at " + ball.Node.Position);
        Assert.Equal(coin + 0.1m, world.Machine.GetCoinNotSync());
        Assert.Equal("0.1", world.Scene.Find("GameCanvas/pots/pot_1/reward/Text")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Joins the sprite name and the amount, as in "com_img_token 500", so one comparison catches a
    /// badge whose icon and number come from different rewards.
    /// </summary>
    static string Badge(BoardWorld world, int pot) =>
        world.Scene.Find($"GameCanvas/pots/pot_{pot}/reward/rewardImg")!.GetComponent<Image>()!.SpriteName + " " +
        world.Scene.Find($"GameCanvas/pots/pot_{pot}/reward/Text")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Sums over all fruit kinds, so a gain of any kind shows up.
    /// </summary>
    static int Fruits() => PlayerManager.Shared().mPlayerData.mFruits.Values.Sum();

    [Fact]
    public void A_pot_after_one_without_a_configuration_entry_shows_and_pays_its_own_reward()
    {
        var world = new BoardWorld(Stage(""));
        world.Board.mRecoverBrickEnable = false;
        // Pot 2's order 'z' is not configured; pot 3 holds 'b' (500 tokens), pot 4 'a' (0.1 coin).
        world.Machine.mMachine.mJarStage = "azba";
        // The jar was changed after the world was built, so the pot skills and then their badges
        // are set up again from the new entries.
        PotSkillController.Instance!.Init();
        PotRewardController.InitAllPots();
        decimal tokens = world.Machine.GetTokenNotSync();
        decimal coins = world.Machine.GetCoinNotSync();

        Assert.Null(PotSkillController.Instance.GetPotSkillWithIndex(2));
        Assert.Equal("com_img_token 500", Badge(world, 3));
        PotSkillController.Instance.UseSkillWithPotIndex(3);

        Assert.Equal(tokens + 500m, world.Machine.GetTokenNotSync());
        // Pot 4 holds the coin entry, so a payout shifted by the unconfigured pot 2 would show up
        // as 0.1 coin here.
        Assert.Equal(coins, world.Machine.GetCoinNotSync());
        var tip = world.Scene.Find("GameCanvas/ani_parent/moneyTip")!;
        Assert.Equal("+500", tip.Find("Amount")!.GetComponent<Label>()!.Text);
        Assert.Equal("com_img_coin 0.1", Badge(world, 4));
    }

    [Fact]
    public void A_refused_pot_payout_shows_no_effect_and_adds_no_fruit()
    {
        var world = new BoardWorld(Stage(""));
        world.Board.mRecoverBrickEnable = false;
        // A fruit pot with no jar fruit left cannot be paid.
        world.Machine.mMachine.mJarStage = "daaa";
        world.Machine.mMachine.mJarFruitReserve = "";
        PotSkillController.Instance!.Init();
        // Taken after the setup, so the comparison covers only what using the pot writes.
        string journal = world.Journal;
        int fruits = Fruits();

        PotSkillController.Instance.UseSkillWithPotIndex(1);

        Assert.Equal(journal, world.Journal);
        Assert.Equal(fruits, Fruits());
        Assert.Null(world.Scene.Find("GameCanvas/ani_parent/wordEffect"));
    }

    [Fact]
    public void Coin_block_amounts_round_half_to_even()
    {
        // 0.125 is 12.5 hundredths and goes down to the even 12, while 0.135 is 13.5 and goes up
        // to the even 14. Rounding halves up would give 13 for the first.
        Assert.Equal(12, PotSkillController.CoinBrickCount(0.125));
        Assert.Equal(14, PotSkillController.CoinBrickCount(0.135));
        Assert.Equal(0, PotSkillController.ConvertPotIndex(0));
        Assert.Equal(3, PotSkillController.ConvertPotIndex(7));
    }

    [Fact]
    public void A_tap_on_the_free_board_drops_a_ball_at_its_x()
    {
        var world = new BoardWorld(Stage(""));
        world.Scene.Root.AddComponent<CanvasController>();
        world.Board.ShowHomeUI();
        Assert.True(world.Board.ball_guide!.ActiveSelf);
        int balls = world.Machine.GetBallCount();
        // Screen x 540 is board x 0, so a tap at 660 must drop the ball at 120.
        world.Backend.Tap(540f + 120f, 960f);
        world.Frames(1);
        Assert.Equal(balls - 1, world.Machine.GetBallCount());
        var ball = world.Scene.Find("GameCanvas/ball_parent/ball")!;
        Assert.Equal(120f, ball.LocalPosition.X, 1);
        // The first drop hides the guide and stores 1 under its key, so the preference remembers
        // that it was used.
        Assert.False(world.Board.ball_guide.ActiveSelf);
        Assert.Equal(1, world.Scene.Prefs.GetInt(GameCanvasController.BallGuideKey, 0));
    }

    [Fact]
    public void On_a_narrow_screen_the_ball_drops_under_the_finger()
    {
        var world = new BoardWorld(Stage(""), width: 1080, height: 2340);
        world.Scene.Root.AddComponent<CanvasController>();
        world.Frames(1);
        // The tap lies at half the height of the taller screen, and 1000 - 540 gives board x 460:
        // the extra height must not scale x.
        world.Backend.Tap(1000f, 1170f);
        world.Frames(1);
        Assert.Equal(460f, world.Scene.Find("GameCanvas/ball_parent/ball")!.LocalPosition.X, 1);
    }

    [Fact]
    public void A_pausing_panel_stops_the_board_and_takes_the_tap()
    {
        var world = new BoardWorld(Stage(""));
        var board = world.Board;
        world.Scene.Root.AddComponent<CanvasController>();
        world.Scene.CreateNode("panel_test").AddComponent<UIPanelBase>();
        UIPanelManager.Instance.Init();
        var ball = board.CreateBall(new Vector2(0f, 0f), -1)!;
        world.Frames(5);
        UIPanelManager.Instance.ShowUI("panel_test");
        // Position, free cells and ball count are read after the panel opens, so the five frames
        // of play before it do not count as movement during the pause.
        var at = ball.Node.Position;
        int free = board.GetIndexListWithTag([0, -2]).Count;
        int balls = world.Machine.GetBallCount();
        world.Backend.Tap(540f, 960f);
        world.Frames(30);
        Assert.Equal(at, ball.Node.Position);
        Assert.Equal(free, board.GetIndexListWithTag([0, -2]).Count);
        Assert.Equal(balls, world.Machine.GetBallCount());
        // The frozen ball still counts as in play; pausing must not return it to the pool.
        Assert.Equal(1, board.GetBallsInPlay());

        UIPanelManager.Instance.HideUI("panel_test");
        world.Frames(5);
        Assert.NotEqual(at, ball.Node.Position);
        // Fewer free cells than during the pause show that the refill has resumed along with the
        // ball.
        Assert.True(board.GetIndexListWithTag([0, -2]).Count < free);
    }

    /// <summary>
    /// The earliest end wins, not the latest call. In "0:5 1:1" the pauses end at 5 and 2, so the
    /// refill returns at 2.0; in "0:1 0.5:3" they end at 1 and 3.5, so it returns at 1.0.
    /// </summary>
    [Theory]
    // Pauses as (game seconds from the first, pause length); the refill comes back when the first pause ends.
    [InlineData("0:1.4", 1.4)]
    [InlineData("0:1.4 1:1.4", 1.4)]
    [InlineData("0:5 1:1", 2.0)]
    [InlineData("0:1 0.5:3", 1.0)]
    public void Every_refill_pause_turns_the_refill_back_on_after_its_own_delay(string pauses, double resumesAt)
    {
        var world = new BoardWorld(Stage(""));
        var board = world.Board;
        var calls = pauses.Split(' ').Select(p => p.Split(':')).Select(p => (At: double.Parse(p[0]), Delay: float.Parse(p[1]))).ToList();
        long start = world.Scene.Clock.StepCount;
        // Measures game time in fixed steps since the start, the same clock the pauses are
        // scheduled against in this loop.
        double Now() => (world.Scene.Clock.StepCount - start) * Clock.FixedStep;
        double? resumed = null;
        // The last expected return is at 2 s, so 6 s is ample. If the refill never returns,
        // resumed stays null and reading its value fails the test.
        while (Now() < 6.0 && resumed == null)
        {
            // Half a step of tolerance absorbs rounding when a start time such as 0.5 is compared
            // with a multiple of the step.
            foreach (var call in calls.Where(c => Math.Abs(c.At - Now()) < Clock.FixedStep / 2))
                board.SetRecoverBrickEnable(false, call.Delay);
            // A frame need not advance the fixed clock. Without waiting for the step count to
            // move, the next pass could see the same time and start the same pause twice.
            long step = world.Scene.Clock.StepCount;
            while (world.Scene.Clock.StepCount == step) world.Frames(1);
            if (board.mRecoverBrickEnable) resumed = Now();
        }
        Assert.Equal(resumesAt, resumed!.Value, 1);
    }

    [Fact]
    public void A_board_laid_out_again_during_a_refill_pause_refills_at_once()
    {
        var world = new BoardWorld(Stage(""));
        var board = world.Board;
        board.SetRecoverBrickEnable(false, 30f);
        world.Frames(10);
        board.ClearAllReward();
        board.Init();
        Assert.True(board.mRecoverBrickEnable);
        // Far less time than the 30 s pause, so reaching nine free cells proves that the new
        // layout did not wait for it.
        world.Frames(60);
        Assert.Equal(9, board.GetIndexListWithTag([0, -2]).Count);
    }

    [Fact]
    public void Spring_wears_three_hits_and_ignores_hits_while_animating()
    {
        var world = new BoardWorld(Stage(""));
        var spring = world.Scene.Find("GameCanvas/springs/spring_1")!.GetComponent<SpringController>()!;
        spring.ResetSpring(3);
        spring.OnHit(null);
        // No frame has passed since the first hit, so the spring is still animating and this hit
        // must not count: hp is 2, not 1.
        spring.OnHit(null);
        Assert.Equal(2, spring.hp);
        // Lets the hit animation finish; only then do the sprite and the next hit have to follow.
        world.Frames(40);
        Assert.Equal("rainbow_green_0", spring.GetComponent<Image>()!.SpriteName);
        Assert.Equal(2, PlayerManager.Shared().GetSpringHp(1));
        spring.OnHit(null);
        world.Frames(40);
        spring.OnHit(null);
        // The collider goes off with the last hit itself, before the animation has run, while the
        // image is checked only afterwards.
        Assert.False(spring.GetComponent<Collider>()!.Enabled);
        world.Frames(40);
        Assert.Equal(0, spring.hp);
        Assert.False(spring.GetComponent<Image>()!.Enabled);
        Assert.Equal(0, PlayerManager.Shared().GetSpringHp(1));
    }

    [Fact]
    public void A_ball_falling_on_a_spring_bounces_back_no_higher_than_it_fell()
    {
        var world = new BoardWorld(Stage(""));
        world.Board.mRecoverBrickEnable = false;
        var spring = world.Scene.Find("GameCanvas/springs/spring_2")!.GetComponent<SpringController>()!;
        spring.ResetSpring(3);
        const float dropY = -450f;
        var ball = world.Board.CreateBall(new Vector2(0f, dropY), 3)!;

        world.RunUntil(() => spring.hp < 3, 200);
        Assert.Equal(2, spring.hp);
        // Tracking starts after the hit, because the drop position would otherwise count as the
        // peak of the bounce.
        float peak = ball.Node.LocalPosition.Y;
        for (int i = 0; i < 120 && ball.Node.ActiveSelf; i++)
        {
            world.Frames(1);
            peak = Math.Max(peak, ball.Node.LocalPosition.Y);
        }
        // The spring's boost is for slow balls: a ball bouncing off it keeps what it brought, it is not thrown
        // three times as high.
        Assert.InRange(peak, dropY - 150f, dropY + 50f);
    }

    [Fact]
    public void Hud_counters_refresh_on_update_balance()
    {
        var world = new BoardWorld(Stage(""));
        var coin = world.Scene.Find("GameCanvas/buttons/hud_coin_show/Amount")!.GetComponent<Label>()!;
        var token = world.Scene.Find("GameCanvas/buttons/hud_token_show/Amount")!.GetComponent<Label>()!;
        var balls = world.Scene.Find("GameCanvas/buttons/hud_ball_show/Amount")!.GetComponent<Label>()!;
        // With the stored balance at zero, the amounts shown later come only from the unsynced
        // changes.
        PlayerManager.Shared().mPlayerData.mCoin = 0m;
        PlayerManager.Shared().mPlayerData.mToken = 0m;
        NotificationExtension.PostNotification(null, NotificationExtension.MSGT_UpdateBalance);
        Assert.Equal("¥0.00", coin.Text);
        Assert.Equal("0", token.Text);
        world.Machine.SetCoinChange(1.004m);
        world.Machine.SetTokenChange(1234567m, true);
        world.Machine.CostBall();
        // The changes alone leave the labels as they were; only the notification redraws them. The
        // 1.004 is then shown with two decimals as 1.00.
        Assert.Equal("¥0.00", coin.Text);
        NotificationExtension.PostNotification(null, NotificationExtension.MSGT_UpdateBalance);
        Assert.Equal("¥1.00", coin.Text);
        Assert.Equal("1,234,567", token.Text);
        Assert.Equal("29", balls.Text);
    }

    [Fact]
    public void Chip_burst_calls_back_once_then_flies_the_key_to_the_piggy_bank_and_hides_it()
    {
        var world = new BoardWorld(Stage(""));
        var board = world.Board;
        int calls = 0;
        var to = world.Board.GetHudTokenWorldPos();
        // With the game clock stopped, the burst still has to run and call back, so it may not
        // depend on scaled time.
        world.Scene.Clock.TimeScale = 0f;
        board.PlayFloatMoneyAnimation(2, to, true, () => calls++);
        var burst = world.Scene.Find("GameCanvas/chip_fly")!;
        Assert.True(burst.ChildCount >= 7);
        world.RunUntil(() => calls > 0, 200);
        Assert.Equal(1, calls);
        world.Scene.Clock.TimeScale = 1f;
        Assert.True(board.key_fly!.ActiveSelf);
        world.RunUntil(() => !board.key_fly.ActiveSelf, 400);
        Assert.False(board.key_fly.ActiveSelf);
        // The hidden key must be back at its start position, ready for another flight.
        Assert.Equal(board.key_start_pos, board.key_fly.LocalPosition);
        // Leaves time for a late second callback or a leftover chip to show up.
        world.Frames(60);
        Assert.Equal(1, calls);
        Assert.Equal(0, burst.ChildCount);
    }

    [Fact]
    public void Clear_all_reward_restores_the_mask_and_stops_the_refill_until_init()
    {
        var world = new BoardWorld(Stage("5567"));
        var board = world.Board;
        // Lets the refill add bricks of its own, so the clear has to remove more than the four
        // stage items.
        world.Frames(100);
        board.ClearAllReward();
        world.Frames(2);
        Assert.False(board.initCompleted);
        Assert.Empty(board.CacheReward);
        Assert.Equal(49, board.GetIndexListWithTag([0, -2]).Count);
        // All 49 cells are free, yet none may fill until Init runs again and lays out the same
        // stage: '5' at index 1 and '7' at index 4.
        world.Frames(50);
        Assert.Equal(49, board.GetIndexListWithTag([0, -2]).Count);
        board.Init();
        Assert.Equal(2, board.GetItemsDataWithIndex(1));
        Assert.Equal(3, board.GetItemsDataWithIndex(4));
    }

    // The super slot machine's spins need a pass too, so a pass is recorded in super-slot time as well.
    [Theory]
    [InlineData(0, true)]
    [InlineData(30, true)]
    public void The_moving_pot_records_a_ball_s_pass_in_and_out_of_super_slot_time(int superSlotSeconds, bool recorded)
    {
        var world = new BoardWorld(Stage(""));
        world.Board.mRecoverBrickEnable = false;
        PlayerManager.Shared().mPlayerData.mSuperSlotsTimes = superSlotSeconds;
        var pot = world.Scene.Find("GameCanvas/pot_move")!;
        var ball = world.Board.CreateBall(new Vector2(pot.LocalPosition.X + 60f, 0f), -1)!;
        world.RunUntil(() => ball.Node.LocalPosition.Y < 450f, 200);
        Assert.Equal(recorded, world.Journal.Contains("fc"));
        // The moving pot only notes the pass; the ball must stay active and fall on.
        Assert.True(ball.Node.ActiveSelf);
    }

    // With no breaks left a thorn ball bounces off like any other, and no refused hit is tried or logged.
    [Theory]
    [InlineData(BallType.Normal, 1, false)]
    [InlineData(BallType.Thorn, 1, true)]
    [InlineData(BallType.Thorn, 0, false)]
    public void Only_a_thorn_ball_breaks_an_obstacle(BallType type, int breaksLeft, bool broken)
    {
        var world = new BoardWorld(Stage("7"));
        world.Board.mRecoverBrickEnable = false;
        // As after a thorn-ball item broke: the rules let a thorn ball break obstacles.
        world.Machine.mMachine.mRules.ThornBreaksLeft = breaksLeft;
        // Row 0, column 1 is board index 1, the cell of the only obstacle, so the ball comes down
        // right on it.
        var at = GameCanvasController.GetVector2WithXY(0, 1);
        var ball = world.Board.CreateBall(new Vector2(at.X, 0f), -1)!;
        ball.ChangeBallType(type);
        world.RunUntil(() => ball.Node.LocalPosition.Y < 200f, 300);
        Assert.Equal(broken, world.Journal.Contains("1a"));
        // A broken obstacle leaves -2 in its cell and an intact one keeps 3. Only the thorn ball
        // with a break left gets the first result.
        Assert.Equal(broken ? -2 : 3, world.Board.GetItemsDataWithIndex(1));
        Assert.Empty(world.Host.Warnings);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(-0.08f)]
    public void A_ball_balanced_on_an_obstacle_is_nudged_off_after_two_seconds(float offset)
    {
        var world = new BoardWorld(Stage("7"));
        world.Board.mRecoverBrickEnable = false;
        var at = GameCanvasController.GetVector2WithXY(0, 1);
        var ball = world.Board.CreateBall(new Vector2(at.X + offset, 0f), -1)!;
        // The 60 units above the cell centre are the band in which a ball resting on the obstacle
        // lies.
        world.RunUntil(() => ball.Node.LocalPosition.Y < at.Y + 60f, 300);
        Assert.InRange(ball.Node.LocalPosition.Y, at.Y, at.Y + 60f);

        // Balanced on the obstacle's top, it stays there until it has been still for 2 s.
        world.Frames(100);
        // 100 frames are about 1.7 s, still short of the 2 s limit; the wait after this gives the
        // nudge a further 200 frames.
        Assert.InRange(ball.Node.LocalPosition.Y, at.Y, at.Y + 60f);
        world.RunUntil(() => ball.Node.LocalPosition.Y < at.Y - 100f, 200);
        Assert.True(ball.Node.LocalPosition.Y < at.Y - 100f || !ball.Node.ActiveSelf, $"ball at {ball.Node.LocalPosition}");
        // The ball must leave by being pushed, not because its obstacle broke.
        Assert.Equal(3, world.Board.GetItemsDataWithIndex(1));
    }

    [Theory]
    // Outside the side walls, where no trigger takes a ball back, and below the floor.
    [InlineData(-720f, 0f)]
    [InlineData(720f, 300f)]
    [InlineData(0f, -1100f)]
    public void A_ball_that_has_left_the_board_goes_back_to_the_pool(float x, float y)
    {
        var world = new BoardWorld(Stage("0"));
        world.Board.mRecoverBrickEnable = false;
        var ball = world.Board.CreateBall(new Vector2(x, y), 3)!;
        // Two frames are too short for a fall to matter, so the ball must be taken back because of
        // where it is.
        world.Frames(2);
        Assert.False(ball.Node.ActiveSelf);
        Assert.Equal(0, world.Board.GetBallsInPlay());
    }

    [Fact]
    public void A_split_ball_broken_where_sliding_rows_carried_it_past_a_wall_releases_its_balls_inside()
    {
        var world = new BoardWorld(Stage("0"));
        world.Board.mRecoverBrickEnable = false;
        var holder = world.Board.items[0, 7]!;
        // Moves the holder sideways past the wall, as sliding rows would; balls released at its
        // own x would start outside.
        holder.LocalPosition = new Vector2(640f, holder.LocalPosition.Y);
        world.Board.BoomSplitBall(holder);
        world.Frames(30);
        // Inactive nodes are skipped, since a pooled ball does not count as released.
        var balls = world.Board.itemBallParent!.Children.Where(n => n.ActiveSelf).ToList();
        Assert.Equal(3, balls.Count);
        Assert.All(balls, b => Assert.InRange(b.LocalPosition.X, -BoardSceneTool.WallFace, BoardSceneTool.WallFace));
    }

    [Theory]
    // Row 4's outer cells leave less than a ball's width to the side walls.
    [InlineData(-505f)]
    [InlineData(505f)]
    public void A_ball_wedged_between_a_side_wall_and_an_obstacle_is_pushed_out(float x)
    {
        // Row 4 covers board indexes 32 to 39. After 28 leading zeros, "7" lands on index 32 and
        // "00000007" on index 39, the two outer cells.
        int cell = x < 0 ? 32 : 39;
        var world = new BoardWorld(Stage(new string('0', 28) + (x < 0 ? "7" : "00000007")));
        world.Board.mRecoverBrickEnable = false;
        Assert.Equal(3, world.Board.GetItemsDataWithIndex(cell));
        var at = GameCanvasController.GetVector2WithIndex(cell);
        var ball = world.Board.CreateBall(new Vector2(x, at.Y + 120f), 3)!;
        world.Frames(90);
        // After 90 frames the ball must really be stuck beside the obstacle, otherwise the escape
        // below would prove nothing.
        Assert.InRange(ball.Node.LocalPosition.Y, at.Y, at.Y + 60f);

        // Allows 14 s at 60 frames per second. The ball is free once it has dropped 100 units
        // below the cell or has left play.
        world.RunUntil(() => !ball.Node.ActiveSelf || ball.Node.LocalPosition.Y < at.Y - 100f, 60 * 14);
        Assert.True(!ball.Node.ActiveSelf || ball.Node.LocalPosition.Y < at.Y - 100f, $"ball at {ball.Node.LocalPosition}");
    }

    [Fact]
    public void Killing_a_token_brick_pays_what_it_still_holds_once_and_removes_it()
    {
        // Stage character '3' is a token brick with 3 hits left. Kill pays them all at once: 3
        // times the configured token value, shown as "+300".
        var world = new BoardWorld(Stage("3"));
        world.Board.mRecoverBrickEnable = false;
        var brick = world.Board.GetRewardWithIndex(1)!;
        Assert.Equal(3f, brick.GetHp());
        decimal before = world.Machine.GetTokenNotSync();
        brick.Kill();
        Assert.EndsWith(",5a", world.Journal);
        Assert.Equal(before + 3 * (decimal)TestConfig.Token, world.Machine.GetTokenNotSync());
        // Both the cell value and the reward reference must be cleared, or the cell would not
        // count as free.
        Assert.Equal(-2, world.Board.GetItemsDataWithIndex(1));
        Assert.Null(world.Board.GetRewardWithIndex(1));
        // The tip floats on the effects layer over the cell.
        var tip = world.Board.itemAnimationParent!.FindChild("moneyTip")!;
        Assert.Equal("+300", tip.FindChild("Amount")!.GetComponent<Label>()!.Text);
        Assert.Equal(world.Board.GetItemHolder(1)!.Position.X, tip.Position.X, 1);
    }
}
