/*
 * Drives the play timers of the shared player manager on a simulated board and checks what appears
 * on the board, in the counters and in the recorded feature calls. Start builds the board, hooks
 * in the recorder and pushes the cool-downs far off, so a test sets just the one it wants to fall
 * due. Time moves only through world.Frames, at sixty frames to the second. The ball and token
 * tests first let the rules count, then call the player manager, which places what the rules owe.
 * Interstitial tests report each close themselves, because the next one waits for it.
 */
using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Game.Tests.Board;

namespace Balldrop.Game.Tests.Player;

/// <summary>The clock of play on the real board: what the one-second tick, the balls spent and the tokens won place, and when.</summary>
[Collection("Scene")]
public class PlayTimersTests
{
    /// <summary>A board of token bricks with every cool-down far off; the stand-in records what the features were asked.</summary>
    static (BoardWorld World, PlayerManager Player, LoggedPlayFeatures Features) Start()
    {
        // One character for each of the 49 cells.
        var world = new BoardWorld(new string('5', 49));
        world.Board.mRecoverBrickEnable = false;
        var player = PlayerManager.Shared();
        // The generator is seeded so that runs repeat, yet the tests check drawn times against
        // ranges and don't depend on the numbers this seed gives.
        player.InitPlayTimers(new Random(1));
        // The clock of a test never gets near 1e9, so no bag or thorn ball drops in by itself and
        // spoils a count. A test that wants one sets its time to the current clock.
        player.mRefresh_time_coin_bag = player.mRefresh_time_token_bag = player.mRefresh_time_thorn_ball = 1e9;
        var features = new LoggedPlayFeatures();
        player.mPlayFeatures = features;
        // The first tick runs at once.
        world.Frames(1);
        return (world, player, features);
    }

    /// <summary>
    /// One frame more than a second, so that a one-second tick falls within the call even though
    /// the first tick has already run.
    /// </summary>
    static void Tick(BoardWorld world) => world.Frames(61);

    /// <summary>
    /// The amounts are strings because an attribute can't hold a decimal. They are parsed with the
    /// invariant culture, so the dot reads as the decimal point on a machine of any locale.
    /// </summary>
    [Theory]
    [InlineData("89.99", true)]
    [InlineData("90", false)]
    public void A_coin_bag_comes_on_its_cool_down_only_below_90_yuan_and_the_cool_down_advances_anyway(string coin, bool spawned)
    {
        var (world, player, _) = Start();
        player.mPlayerData.mCoin = decimal.Parse(coin, System.Globalization.CultureInfo.InvariantCulture);
        double due = world.Scene.Clock.Time;
        player.mRefresh_time_coin_bag = due;
        Tick(world);
        Assert.Equal(spawned, world.Board.GetItemCountWithTag((int)RewardTag.BAGCOIN) == 1);
        Assert.Equal(spawned ? 1 : 0, player.mPlayerData.mBagCoinCount);
        // This holds for both rows: at 90 nothing is placed, but the next time still moves 120 to
        // 240 seconds on from the old one, so the bag isn't tried again on the following tick.
        Assert.InRange(player.mRefresh_time_coin_bag, due + 120, due + 240);
    }

    [Fact]
    public void Token_bags_and_thorn_balls_come_on_their_cool_downs_one_at_a_time()
    {
        var (world, player, _) = Start();
        player.mRefresh_time_token_bag = player.mRefresh_time_thorn_ball = world.Scene.Clock.Time;
        Tick(world);
        Assert.Equal(1, world.Board.GetItemCountWithTag((int)RewardTag.BAGTOKEN));
        var thorn = world.Board.GetIndexListWithTag([(int)RewardTag.THORNBALL]);
        Assert.Single(thorn);
        Assert.InRange(thorn[0], 0, 15);
        // Both fall due a second time while the first bag and thorn ball are still on the board,
        // so the counts of one below show that a second isn't added.
        player.mRefresh_time_token_bag = player.mRefresh_time_thorn_ball = world.Scene.Clock.Time;
        Tick(world);
        Assert.Equal(1, world.Board.GetItemCountWithTag((int)RewardTag.BAGTOKEN));
        Assert.Single(world.Board.GetIndexListWithTag([(int)RewardTag.THORNBALL]));
    }

    // tokens counted down before, small-bomb allowance, steps of 10 tokens → step that places the bomb (0: none)
    [Theory]
    [InlineData(25, 3, 3)]
    [InlineData(30, 3, 3)]
    [InlineData(31, 3, 4)]
    [InlineData(25, 0, 0)]
    public void Tokens_won_place_a_small_bomb_on_the_step_that_counts_down_to_zero(int left, int allowance, int bombStep)
    {
        var (world, player, _) = Start();
        var rules = world.Machine.mMachine.mRules;
        (rules.DailyBoom, rules.SmallBombTokens, rules.SmallBombsDue) = (allowance, left, 0);
        // With 25 left, steps of 10 leave 15, then 5, then pass zero, so step 3 places the bomb.
        // With 30 the third step lands on zero exactly, and with 31 one token is left over for
        // step 4. Zero means no bomb came in four steps, which is what a spent allowance gives.
        int placedAt = 0;
        for (int step = 1; step <= 4 && placedAt == 0; step++)
        {
            // The rules count the tokens a hit paid, as the server does; the player manager places what they owe.
            Balldrop.Rules.SpecialRules.TokensWon(rules, 10m);
            player.ChangeToken(10m, true);
            if (world.Board.GetItemCountWithTag((int)RewardTag.SMALLBOMB) > 0) placedAt = step;
        }
        Assert.Equal(bombStep, placedAt);
        // The count starts again at SmallBombEvery once it runs out. The row without an allowance
        // goes on to a fourth step after that, so the counter may stand up to 10 lower.
        Assert.InRange(rules.SmallBombTokens, Balldrop.Rules.SpecialRules.SmallBombEvery - 10, Balldrop.Rules.SpecialRules.SmallBombEvery);
        // A placed bomb is taken off what is due. Without an allowance the debt of one stays on
        // the books.
        Assert.Equal(bombStep > 0 ? 0 : 1, rules.SmallBombsDue);
    }

    // balls spent before, split balls allowed today → a split ball and a balloon appear on the next ball
    [Theory]
    [InlineData(59, 3, true, true)]
    [InlineData(59, 0, false, true)]
    [InlineData(29, 3, false, true)]
    [InlineData(58, 3, false, false)]
    public void The_sixtieth_ball_brings_a_split_ball_and_every_thirtieth_a_balloon(int spent, int splitAllowance, bool split, bool balloon)
    {
        var (world, player, _) = Start();
        world.Machine.mMachine.mSplitBallCount = splitAllowance;
        // Starting from 59, the next ball is number 60, a multiple of both 60 and 30, so it brings
        // both items. From 29 it is number 30 and brings the balloon alone, and from 58 it is
        // number 59 and brings nothing.
        var rules = world.Machine.mMachine.mRules;
        (rules.BallsSpent, rules.BalloonsDue, rules.SplitBallsDue) = (spent, 0, 0);
        // The count is taken before the ball is spent and the check looks at the difference, so
        // balloons that are there from the start don't matter.
        int owed = world.Machine.GetBalloonCount();
        // The rules count the ball spent and owe what its number brings; the player manager places it.
        Balldrop.Rules.SpecialRules.BallSpent(rules);
        player.BallConsumption();
        Assert.Equal(split, world.Board.GetItemCountWithTag((int)RewardTag.SPLITBALL) == 1);
        Assert.Equal(owed + (balloon ? 1 : 0), world.Machine.GetBalloonCount());
    }

    [Fact]
    public void A_blocking_red_bag_waits_for_its_cool_down_of_rewarded_videos()
    {
        var (world, player, _) = Start();
        world.Machine.mMachine.mBagSuperCount = 3;
        player.mPlayerData.mAdsTotalTimes = 7;
        // This cool-down is measured in rewarded videos watched, not in seconds. Totals 7 to 10
        // are below 11 and bring nothing; at 11 the bag comes and the next is due 3 to 5 videos
        // later, at 14 to 16.
        player.mRefresh_time_bag_super = 11;
        for (int ads = 7; ads < 11; ads++)
        {
            player.mPlayerData.mAdsTotalTimes = ads;
            player.ShowBagSuper();
        }
        Assert.Equal(0, world.Board.GetItemCountWithTag((int)RewardTag.BAGSUPER));
        player.mPlayerData.mAdsTotalTimes = 11;
        player.ShowBagSuper();
        Assert.Equal(1, world.Board.GetItemCountWithTag((int)RewardTag.BAGSUPER));
        Assert.InRange(player.mRefresh_time_bag_super, 14, 16);
    }

    /// <summary>
    /// Matches the text LoggedPlayFeatures records for this one ad position, so interstitials shown
    /// at another position aren't counted.
    /// </summary>
    static int Interstitials(LoggedPlayFeatures features) => features.Calls.Count(c => c == "interstitial:4013");

    [Fact]
    public void Thirty_seconds_without_a_touch_show_one_interstitial_but_never_in_the_first_minute_and_the_next_waits_for_its_close()
    {
        // At 31 and 59 seconds the idle time is long enough but the first minute isn't over; at 61
        // seconds both conditions hold. The 40 seconds after that add nothing, because no close
        // has been reported yet.
        var (world, player, features) = Start();
        world.Frames(60 * 31);
        Assert.Equal(0, Interstitials(features));
        world.Frames(60 * 28);
        Assert.Equal(0, Interstitials(features));
        world.Frames(60 * 2);
        Assert.Equal(1, Interstitials(features));
        world.Frames(60 * 40);
        Assert.Equal(1, Interstitials(features));
        player.OnInterstitialClosed();
        // Thirty idle seconds are not enough within the minute after the close; the minute is.
        world.Frames(60 * 31);
        Assert.Equal(1, Interstitials(features));
        world.Frames(60 * 30);
        Assert.Equal(2, Interstitials(features));
    }

    // What is on screen for 45 s, then the bare board: the idle time starts only when it has gone.
    public static TheoryData<string> NotBare => new() { "panel", "party_time", "super_slots", "video" };

    [Theory]
    [MemberData(nameof(NotBare))]
    public void Only_time_on_the_bare_board_counts_as_idle(string what)
    {
        // Three rounds of waiting 61 seconds and closing show first that the timer works on a bare
        // board. The last close then starts the minute that the rest of the test builds on.
        var (world, player, features) = Start();
        world.Frames(60 * 61);
        player.OnInterstitialClosed();
        world.Frames(60 * 61);
        Assert.Equal(2, Interstitials(features));
        player.OnInterstitialClosed();
        world.Frames(60 * 61);
        int before = Interstitials(features);
        Assert.Equal(3, before);
        player.OnInterstitialClosed();
        var d = player.mPlayerData;
        var panel = world.Scene.CreateNode("panel_idle_probe").AddComponent<UIPanelBase>();
        panel.stop_game = false;
        // Registered under its node's name, the probe can be found by ShowUI and HideUI. It is
        // switched off at once, so the next 35 seconds still count as bare board.
        UIPanelManager.Instance.uiPanels[panel.Node.Name] = panel;
        panel.Node.SetActive(false);
        // These 35 seconds pass the idle limit but not the minute after the close. With the 45
        // that follow, 80 seconds have gone by, so only what is on screen, or the last video's
        // end, can be holding the interstitial back.
        world.Frames(60 * 35);
        switch (what)
        {
            case "panel": UIPanelManager.Instance.ShowUI(panel.Node.Name); break;
            // A thousand seconds outlast the 45 that are played, so the count-down can't end by
            // itself and bare the board early.
            case "party_time": d.mPartyTimeTimes = 1000; break;
            case "super_slots": d.mSuperSlotsTimes = 1000; break;
        }
        for (int s = 0; s < 45; s++)
        {
            // A video ends every few seconds: each end starts the minute without idle interstitials again.
            if (what == "video" && s % 10 == 0)
            {
                AdsManager.Shared().OnAndroidRewardAdsClosedFailed("");
            }
            world.Frames(60);
        }
        UIPanelManager.Instance.HideUI(panel.Node.Name);
        d.mPartyTimeTimes = d.mSuperSlotsTimes = 0;
        Assert.Equal(before, Interstitials(features));
        // After 29 bare seconds the idle limit isn't reached. After 40 more it is, and so is the
        // minute since the last video, which ended at second 40 of the 45: 5 + 29 + 40 makes 74
        // seconds.
        world.Frames(60 * 29);
        Assert.Equal(before, Interstitials(features));
        world.Frames(60 * 40);
        Assert.Equal(before + 1, Interstitials(features));
    }

    [Fact]
    public void The_tick_counts_the_multiplier_and_party_time_down_and_ends_party_time_at_zero()
    {
        var (world, player, features) = Start();
        // Set after Start, whose frame has already used up the first tick, so each Tick below
        // takes exactly one second off.
        player.mPlayerData.mMultipleTimes = 1;
        player.mPlayerData.mPartyTimeTimes = 2;
        world.Host.Multiple = 0;
        Tick(world);
        Assert.Equal(0, player.mPlayerData.mMultipleTimes);
        Assert.Equal(1, player.mPlayerData.mPartyTimeTimes);
        Tick(world);
        Assert.Equal(0, player.mPlayerData.mPartyTimeTimes);
        // Each second of party time drops once, the last one included, and the stop comes after
        // that last drop. A further tick at zero adds no call.
        Assert.Equal(["party_drop", "party_drop", "party_stop"], features.Calls.Where(c => c.StartsWith("party")));
        Tick(world);
        Assert.Equal(3, features.Calls.Count(c => c.StartsWith("party")));
    }

    [Fact]
    public void An_interstitial_that_closes_in_the_ad_manager_restarts_the_idle_timer_and_its_minute()
    {
        var (world, _, features) = Start();
        world.Frames(60 * 61);
        Assert.Equal(1, Interstitials(features));
        // The close is reported to the ad manager and not to the player manager, so the count of
        // two below also proves that the one passes it on to the other.
        AdsManager.Shared().OnAndroidIntersAdsClosed("");
        world.Frames(60 * 59);
        Assert.Equal(1, Interstitials(features));
        world.Frames(60 * 2);
        Assert.Equal(2, Interstitials(features));
    }

    // A video at the blocking red bag's own offer starts its count of videos afresh instead of bringing one.
    [Theory]
    [InlineData(AdPos.RewardBagSuper, false)]
    [InlineData("1002", true)]
    public void A_rewarded_video_that_reaches_the_red_bags_count_brings_one(string adPos, bool bag)
    {
        var (world, player, _) = Start();
        world.Machine.mMachine.mBagSuperCount = 3;
        int watched = player.mPlayerData.mAdsTotalTimes;
        // The next video is the one the bag waits for, whatever total the shared player started
        // with.
        player.mRefresh_time_bag_super = watched + 1;
        var ads = AdsManager.Shared();
        // The ad manager takes the position of the finished video from here, so it has to be set
        // before the close is reported.
        ads.RewardAdPos = adPos;
        var served = System.Text.Json.Nodes.JsonNode.Parse("""{"impression_id":"ab12","network_firm_id":29,"network_name":"Sigmob","unit_id":"u","ecpm":"5"}""");
        ads.OnAndroidRewardAdsClosedReward(DesktopAdProvider.ToJson(DesktopAdProvider.InfoOf(served, reward: true)!));
        world.Frames(2);
        Assert.Equal(watched + 1, player.mPlayerData.mAdsTotalTimes);
        Assert.Equal(bag ? 1 : 0, world.Board.GetItemCountWithTag((int)RewardTag.BAGSUPER));
        // Either way the due count has moved beyond the video just watched, 3 to 5 further on if
        // it is drawn as after a bag, so this same total can't bring another.
        Assert.InRange(player.mRefresh_time_bag_super, watched + 2, watched + 1 + 5);
    }
}
