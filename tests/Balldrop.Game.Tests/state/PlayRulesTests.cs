using Balldrop.Game;
using Balldrop.Rules;

namespace Balldrop.Game.Tests;

public class PlayRulesTests
{
    private readonly FakeHost host = new();

    /// <summary>A machine whose server cell 0 (scene index 1) holds <paramref name="value"/>, with <paramref name="multiple"/> in effect.</summary>
    private StateMachine CellMachine(int value, int multiple)
    {
        var info = TestConfig.Info(((char)(value + 48)).ToString());
        info.daily_ad_multiple = multiple - 1;
        info.daily_ad_multiple_free = 0;
        host.Multiple = multiple > 1 ? 60 : 0;
        var m = TestConfig.Machine(host, info);
        Assert.Equal((decimal)multiple, m.GetSkillMultiple(false));
        return m;
    }

    private static string Journal(StateMachine m) => m.GetStateChange().currentChangesBuilder.ToString();

    // value, multiplier, cell after the hit, tokens won, coins won, journal
    [Theory]
    [InlineData(5, 1, 4, TestConfig.Token, 0, "1a")]
    [InlineData(5, 3, 4, TestConfig.Token * 3, 0, "kaa")]
    [InlineData(1, 2, 0, TestConfig.Token * 2, 0, "4a")]
    [InlineData(3, 4, 2, TestConfig.Token * 4, 0, "kba")]
    [InlineData(2, 5, 1, TestConfig.Token * 5, 0, "kca")]
    [InlineData(6, 1, 0, 0, TestConfig.Coin, "1a")]
    [InlineData(6, 3, 0, 0, TestConfig.Coin, "kaa")]
    [InlineData(7, 1, 0, TestConfig.Obstacle, 0, "1a")]
    [InlineData(7, 2, 0, TestConfig.Obstacle, 0, "4a")]
    [InlineData(49, 1, 0, 0, 0, "1a")]
    [InlineData(51, 3, 50, 0, 0, "kaa")]
    [InlineData(52, 1, 0, TestConfig.BagToken, 0, "1a")]
    [InlineData(56, 3, 55, TestConfig.BagToken, 0, "1a")]
    [InlineData(57, 1, 0, 0, 0, "1a")]
    [InlineData(59, 2, 58, 0, 0, "4a")]
    [InlineData(60, 1, 0, 0, 0, "1a")]
    [InlineData(60, 3, 0, 0, 0, "kaa")]
    [InlineData(71, 1, 0, 0, 0, "1a")]
    [InlineData(71, 2, 0, 0, 0, "4a")]
    [InlineData(61, 1, 0, 0, 0, "1a")]
    [InlineData(65, 5, 64, 0, 0, "kca")]
    [InlineData(66, 1, 0, 0, TestConfig.BagCoin, "1a")]
    [InlineData(70, 3, 69, 0, TestConfig.BagCoin, "kaa")]
    public void HitTable(int value, int multiple, int after, double tokens, double coins, string journal)
    {
        var m = CellMachine(value, multiple);
        // As after a thorn-ball item broke, so that the ball which hits an obstacle breaks it.
        m.mMachine.mRules.ThornBreaksLeft = 1;
        m.HitAt(1);
        Assert.Equal(after, m.mDesktopStage[0]);
        Assert.Equal((decimal)tokens, m.mMachine.mTokenChange);
        Assert.Equal((decimal)coins, m.mMachine.mCoinChange);
        Assert.Equal((decimal)tokens, host.TokensReported);
        Assert.Equal(journal, Journal(m));
        Assert.Equal(1, m.GetStateChange().GetChangeIndex());
        Assert.Empty(host.Warnings);
    }

    // value, multiplier, tokens won, coins won, journal
    [Theory]
    [InlineData(5, 1, TestConfig.Token * 5, 0, "5a")]
    [InlineData(2, 1, TestConfig.Token * 2, 0, "5a")]
    [InlineData(2, 3, TestConfig.Token * 6, 0, "kda")]
    [InlineData(4, 2, TestConfig.Token * 8, 0, "6a")]
    [InlineData(1, 4, TestConfig.Token * 4, 0, "kea")]
    [InlineData(1, 5, TestConfig.Token * 5, 0, "kfa")]
    [InlineData(6, 1, 0, TestConfig.Coin, "5a")]
    [InlineData(6, 2, 0, TestConfig.Coin, "6a")]
    [InlineData(7, 1, 0, 0, "5a")]
    [InlineData(7, 3, 0, 0, "kda")]
    [InlineData(51, 1, 0, 0, "5a")]
    [InlineData(49, 2, 0, 0, "6a")]
    [InlineData(57, 1, 0, 0, "5a")]
    [InlineData(58, 3, 0, 0, "kda")]
    [InlineData(52, 1, TestConfig.BagToken, 0, "5a")]
    [InlineData(56, 1, TestConfig.BagToken * 5, 0, "5a")]
    [InlineData(54, 3, TestConfig.BagToken * 3, 0, "5a")]
    [InlineData(60, 1, 0, 0, "5a")]
    [InlineData(63, 2, 0, 0, "6a")]
    [InlineData(71, 3, 0, 0, "kda")]
    [InlineData(70, 1, 0, TestConfig.BagCoin * 5, "5a")]
    [InlineData(67, 3, 0, TestConfig.BagCoin * 2, "kda")]
    public void KillTable(int value, int multiple, double tokens, double coins, string journal)
    {
        var m = CellMachine(value, multiple);
        m.KillAt(1);
        Assert.Equal(0, m.mDesktopStage[0]);
        Assert.Equal((decimal)tokens, m.mMachine.mTokenChange);
        Assert.Equal((decimal)coins, m.mMachine.mCoinChange);
        Assert.Equal(journal, Journal(m));
        Assert.Empty(host.Warnings);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(48)]
    [InlineData(72)]
    [InlineData(90)]
    public void UnexpectedCellValuesWarnAndJournalNothing(int value)
    {
        var m = CellMachine(value, 3);
        m.HitAt(1);
        m.KillAt(1);
        Assert.Equal(value, m.mDesktopStage[0]);
        Assert.Equal(0m, m.mMachine.mTokenChange);
        Assert.Equal(0m, m.mMachine.mCoinChange);
        Assert.False(m.GetStateChange().HasChange());
        Assert.Equal("", Journal(m));
        Assert.Equal(new[] { ">>>>>异常碰撞index:0 hp:" + value, ">>>>>异常Kill index:0 hp:" + value }, host.Warnings);
    }

    [Fact]
    public void ThreeHitsOnAFullTokenBrickThenAKill()
    {
        var m = CellMachine(5, 2);
        m.HitAt(1);
        m.HitAt(1);
        m.HitAt(1);
        Assert.Equal(2, m.mDesktopStage[0]);
        m.KillAt(1);
        Assert.Equal((decimal)(TestConfig.Token * 2 * 3 + TestConfig.Token * 2 * 2), m.mMachine.mTokenChange);
        Assert.Equal("4aaa,6a", Journal(m));
    }

    [Fact]
    public void HitsAndKillsAreDroppedWhileAQueueIsExhaustedAndLoggedOut()
    {
        var m = CellMachine(5, 1);
        m.mMachine.mJarReserve = "";
        host.LoggedIn = false;
        m.HitAt(1);
        m.KillAt(1);
        Assert.Equal(5, m.mDesktopStage[0]);
        Assert.False(m.GetStateChange().HasChange());
        host.LoggedIn = true;
        m.HitAt(1);
        Assert.Equal(4, m.mDesktopStage[0]);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(60, 0, 1)]
    [InlineData(60, 1, 2)]
    [InlineData(60, 2, 3)]
    [InlineData(60, 3, 4)]
    [InlineData(60, 4, 5)]
    [InlineData(60, 9, 5)]
    public void MultiplierFollowsTheCountTakenWhileItsTimerRuns(int timer, int taken, int expected)
    {
        var info = TestConfig.Info();
        info.daily_ad_multiple = taken;
        host.Multiple = timer;
        var m = TestConfig.Machine(host, info);
        Assert.Equal((decimal)expected, m.GetSkillMultiple(false));
        Assert.Equal(taken == 0 ? 1m : Math.Min(taken + 1, 5), m.GetSkillMultiple(true));
    }

    // Places an item of kind on the cell the special-item draw chose; its server cell.
    private static int PlaceSpecial(StateMachine m, RewardTag kind)
    {
        int index = m.NextSpecialCell((int)kind);
        Assert.True(m.FillAt(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index), (int)kind));
        return BoardLayout.CellAt(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index));
    }

    [Fact]
    public void ItemsTheBoardCreatesUseTodaysAllowance()
    {
        var info = TestConfig.Info(new string('0', 49));
        TestConfig.DrawTo(info, 0, 6);
        var m = TestConfig.Machine(host, info);
        m.FillAt(0, 1, (int)RewardTag.COIN);
        var cells = new[] { RewardTag.BAGCOIN, RewardTag.BAGTOKEN, RewardTag.SMALLBOMB, RewardTag.SPLITBALL, RewardTag.THORNBALL }
            .Select(kind => PlaceSpecial(m, kind)).ToArray();
        Assert.Equal(new[] { 6, 70, 56, 51, 65, 60 }, new[] { 0 }.Concat(cells).Select(c => m.mDesktopStage[c]));
        Assert.Equal((9, 2, 2, 2, 2), (m.GetDailyCoin(), m.GetTodayBagCoinCount(), m.GetTodayBagTokenCount(), m.GetTodaySmallBoomCount(), m.GetSplitBallCount()));
        string placed = Journal(m);

        // Party time's fills are its draws, and only while it has fills left.
        Assert.False(m.NextPartyFill(out _, out _));
        Assert.False(m.FillAtPartyTime(1, 1, (int)RewardTag.BAGTOKEN));
        m.mMachine.mRules.PartyStarts = 1;
        m.mMachine.mRules.PartyFillsLeft = 1;
        Assert.True(m.NextPartyFill(out int party, out int partyKind));
        Assert.True(m.FillAtPartyTime(BoardLayout.RowOf(party), BoardLayout.ColumnOf(party), partyKind));
        Assert.Equal(0, m.mMachine.mRules.PartyFillsLeft);
        // Conversions that results paid for, coin bricks on the cells they picked; any other conversion is refused.
        m.mMachine.mRules.PendingTokenCells = 2;
        m.mMachine.mRules.CoinTargets = 1UL << BoardLayout.CellAt(1, 3) | 1UL << BoardLayout.CellAt(1, 4);
        Assert.True(m.AllToToken(1, 2));
        Assert.True(m.AllToCoin(1, 3));
        m.CustomTo(1, 4, (int)RewardTag.COIN);
        Assert.False(m.AllToCoin(1, 6));
        m.CustomTo(1, 5, (int)RewardTag.BAGCOIN);
        Assert.Equal(new[] { 5, 6, 6, 5 }, m.mDesktopStage[7..11]);
        Assert.Equal(7, m.GetDailyCoin());
        Assert.Equal(2, m.GetTodayBagCoinCount());
        Assert.StartsWith(placed + ",p", Journal(m));
        Assert.EndsWith(",bh,cij,bk", Journal(m));
    }

    [Fact]
    public void AnItemWhoseAllowanceIsUsedUpIsNotCreated()
    {
        var info = TestConfig.Info(new string('0', 49));
        info.daily_output = 1;
        info.daily_big_dollar = 0;
        TestConfig.DrawTo(info, 0, 6);
        var m = TestConfig.Machine(host, info);
        Assert.True(m.FillAt(0, 1, (int)RewardTag.COIN));
        Assert.False(m.FillAt(0, 2, (int)RewardTag.COIN));
        int bag = m.NextSpecialCell((int)RewardTag.BAGCOIN);
        Assert.False(m.FillAt(BoardLayout.RowOf(bag), BoardLayout.ColumnOf(bag), (int)RewardTag.BAGCOIN));
        Assert.Equal("2a6", Journal(m));
        Assert.Equal(0, m.GetDailyCoin());
        Assert.Equal(0, m.GetTodayBagCoinCount());
    }

    [Fact]
    public void AllowancesDoNotGoBelowZero()
    {
        var info = TestConfig.Info(new string('0', 49));
        info.daily_output = 0;
        info.opportunity_ad_ball = 0;
        info.balloon_num = 0;
        var m = TestConfig.Machine(host, info);
        m.FillAt(0, 1, (int)RewardTag.COIN);
        m.AllToCoin(0, 2);
        m.RecoverBall(1);
        m.BalloonCollision();
        Assert.Equal((0, 0, 0), (m.GetDailyCoin(), m.GetAdBallCount(), m.GetBalloonCount()));
    }

    [Fact]
    public void PositionsWithoutACellChangeNothing()
    {
        var m = TestConfig.Machine(host);
        m.FillAt(0, 0, (int)RewardTag.COIN);
        m.AllToCoin(5, 7);
        m.FillAt(0, 1, 11);
        Assert.False(m.GetStateChange().HasChange());
        Assert.Equal(10, m.GetDailyCoin());
    }

    private StateMachine BallMachine(long anchorOffset, int extra = 0)
    {
        var info = TestConfig.Info(now: host.Now);
        info.ball_lifestamp = (host.Now + anchorOffset).ToString();
        info.ball_extra = extra.ToString();
        return TestConfig.Machine(host, info);
    }

    [Theory]
    [InlineData(-18000, 0, 30)]
    [InlineData(-36000, 0, 30)]
    [InlineData(-17999, 0, 29)]
    [InlineData(-600, 0, 1)]
    [InlineData(-599, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(599, 0, 0)]
    [InlineData(0, 4, 34)]
    public void BallCount(long anchorOffset, int extra, int count) =>
        Assert.Equal(count, BallMachine(anchorOffset, extra).GetBallCount());

    [Fact]
    public void AnAnchorTenMinutesInTheFutureIsResetToNow()
    {
        var m = BallMachine(600);
        Assert.Equal(0, m.GetBallCount());
        Assert.Equal(host.Now, m.mMachine.mBallLifeStamp);
        host.Now += 600;
        Assert.Equal(1, m.GetBallCount());
    }

    [Theory]
    [InlineData(-18000, -1)]
    [InlineData(0, 600)]
    [InlineData(300, 900)]
    [InlineData(-650, 550)]
    public void NextBallTime(long anchorOffset, int seconds) =>
        Assert.Equal(seconds, BallMachine(anchorOffset).GetNextBallTime());

    [Fact]
    public void CostingFromAFullClock()
    {
        var m = BallMachine(-18000);
        m.CostBall();
        Assert.Equal(29, m.GetBallCount());
        Assert.Equal("9E", Journal(m));
        Assert.Equal(1, host.BallsConsumed);
    }

    [Fact]
    public void ExtraBallsAreSpentFirst()
    {
        var m = BallMachine(-18000, extra: 2);
        m.CostBall();
        Assert.Equal(31, m.GetBallCount());
        Assert.Equal(1, m.mMachine.mBallExtra);
        Assert.Equal("90", Journal(m));
    }

    [Fact]
    public void AClockFullForHoursRestartsAtTwentyNine()
    {
        var m = BallMachine(-36000);
        m.CostBall();
        Assert.Equal(host.Now - 17400, m.mMachine.mBallLifeStamp);
        Assert.Equal(29, m.GetBallCount());
        Assert.Equal("9E", Journal(m));
    }

    // The server lets the ball clock fill from a body's begin time on, so no unsent section may begin after a
    // reading at which a ball was spent, or a full clock's ball looks unearned and the body is refused.
    [Theory]
    [InlineData(-18000, false)]
    [InlineData(-18000, true)]
    [InlineData(-36000, true)]
    [InlineData(-6000, true)]
    public void ABallSpentAfterTheClockWentBackPullsTheUnsentSectionsBeginsBackToIt(long anchorOffset, bool closedSection)
    {
        var m = BallMachine(anchorOffset);
        if (closedSection)
        {
            m.BallThroughSlots();
            m.NextSection();
        }
        // A late answer set the server clock behind the moment the sections were opened.
        host.Now -= 2;
        m.CostBall();
        Assert.Equal(host.Now, m.GetStateChange().mBeginTime);
        m.NextSection();
        Assert.Equal(host.Now, m.JoinStageChangeShot().mBeginTime);
        host.Now += 5;
        m.CostBall();
        Assert.Equal(host.Now - 5, m.JoinStageChangeShot().mBeginTime);
    }

    [Fact]
    public void CostingTheLastBallsMovesTheAnchorForward()
    {
        var m = BallMachine(-1200);
        m.CostBall();
        m.CostBall();
        Assert.Equal(0, m.GetBallCount());
        Assert.Equal("9cb", Journal(m));
    }

    [Fact]
    public void AddingAcrossTheCap()
    {
        var m = BallMachine(-28 * 600);
        m.AddBall(5);
        Assert.Equal(33, m.GetBallCount());
        Assert.Equal(3, m.mMachine.mBallExtra);
        Assert.Equal(host.Now - 18000, m.mMachine.mBallLifeStamp);
        Assert.Equal("db,e3", Journal(m));
        Assert.Equal(2, m.GetStateChange().GetChangeIndex());
    }

    [Theory]
    [InlineData(0, 30, 30, 0, "dD")]
    [InlineData(10, 5, 15, 0, "de")]
    [InlineData(30, 12, 42, 12, "e12")]
    [InlineData(0, 40, 40, 10, "dD,e10")]
    public void AddingBalls(int have, int amount, int count, int extra, string journal)
    {
        var m = BallMachine(-have * 600L);
        m.AddBall(amount);
        Assert.Equal(count, m.GetBallCount());
        Assert.Equal(extra, m.mMachine.mBallExtra);
        Assert.Equal(journal, Journal(m));
    }

    [Fact]
    public void AddingNoBallIsIgnored()
    {
        var m = BallMachine(-600);
        m.AddBall(0);
        Assert.False(m.GetStateChange().HasChange());
        Assert.Single(host.Warnings);
    }

    [Fact]
    public void AdRefillMultipliersBalloonsAndSlotPasses()
    {
        var m = BallMachine(-600);
        m.RecoverBall(3);
        m.MultipleAds();
        m.MultipleFree();
        m.BalloonCreate();
        m.BalloonCollision();
        m.BallThroughSlots();
        m.AdsFinish();
        Assert.Equal(4, m.GetBallCount());
        Assert.Equal(4, m.GetAdBallCount());
        Assert.Equal((2, 1), (m.GetMultipleCount(), m.GetMultipleFreeCount()));
        Assert.Equal(1, m.GetBalloonCount());
        Assert.Equal(1, m.GetTotalAdCount());
        Assert.Equal("dc,fa,l,la,oa,ob,fc", Journal(m));
        Assert.Equal(new[] { 2, 3 }, m.GetStateChange().mAds.Keys.OrderBy(k => k));
        Assert.Equal(new[] { "net1", "pangle", "12.5", "0.0125" }, m.GetStateChange().mAds[2]);
    }

    [Theory]
    [InlineData(0, 150)]
    [InlineData(150, 0)]
    [InlineData(151, -1)]
    public void AdAllowance(int watched, int left) =>
        Assert.Equal(left, new StateMachine(TestConfig.Info(), watched, host).GetTotalAdCountSurplus());

    [Fact]
    public void WinningsNotYetConfirmedCountFromTheOldestWaitingSection()
    {
        var m = CellMachine(5, 1);
        m.HitAt(1);
        m.SetCoinChange(0.5m);
        m.NextSection();
        m.HitAt(1);
        Assert.Equal((decimal)TestConfig.Token * 2, m.GetTokenNotSync());
        Assert.Equal(0.5m, m.GetCoinNotSync());
        m.mLastChanges.RemoveAt(0);
        Assert.Equal((decimal)TestConfig.Token, m.GetTokenNotSync());
        Assert.Equal(0m, m.GetCoinNotSync());
    }
}
