/*
 * Checks StateMachine's play rules: hits and kills, item allowances, the ball clock, advertisement
 * rewards and unconfirmed winnings. A test builds a machine from TestConfig data, directly or
 * through CellMachine or BallMachine, calls operations in play order, then compares state, host
 * reports and the journal text. The machine keeps reading the host field it was built with, so
 * changing host.Now or host.LoggedIn later steers a running machine. Settings on the info object
 * must be made before the machine is built from it.
 */
using Balldrop.Game;
using Balldrop.Rules;

namespace Balldrop.Game.Tests;

public class PlayRulesTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so warnings, clock shifts and
    /// reported tokens do not carry over.
    /// </summary>
    private readonly FakeHost host = new();

    /// <summary>A machine whose server cell 0 (scene index 1) holds <paramref name="value"/>, with <paramref name="multiple"/> in effect.</summary>
    private StateMachine CellMachine(int value, int multiple)
    {
        // The stage text stores a cell as the character with code value + 48, so 5 becomes '5' and
        // 72 becomes 'x'.
        var info = TestConfig.Info(((char)(value + 48)).ToString());
        info.daily_ad_multiple = multiple - 1;
        info.daily_ad_multiple_free = 0;
        host.Multiple = multiple > 1 ? 60 : 0;
        var m = TestConfig.Machine(host, info);
        // Guards the set-up: with daily_ad_multiple at 2 and host.Multiple at 60 the factor must
        // be 3, or the payouts checked later would rest on another factor.
        Assert.Equal((decimal)multiple, m.GetSkillMultiple(false));
        return m;
    }

    private static string Journal(StateMachine m) => m.GetStateChange().currentChangesBuilder.ToString();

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
        // Both warnings carry the same hp because the ignored hit did not lower the cell before
        // the kill.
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
        // Each hit pays one Token times the multiple and lowers the cell by one, 5 to 2. The kill
        // pays the 2 that are left at once, so the brick yields 5 x 2 = 10 Tokens in total.
        Assert.Equal((decimal)(TestConfig.Token * 2 * 3 + TestConfig.Token * 2 * 2), m.mMachine.mTokenChange);
        // What the hits paid reaches the host as won from the board; each command is one change.
        Assert.Equal(m.mMachine.mTokenChange, host.TokensReported);
        // Commands of one kind share a prefix: "4aaa" is three hits on cell 0 and "6a" the kill,
        // which makes the four changes counted next.
        Assert.Equal("4aaa,6a", Journal(m));
        Assert.Equal(4, m.GetStateChange().GetChangeIndex());
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void HitsAndKillsAreDroppedWhileAQueueIsExhaustedAndLoggedOut()
    {
        var m = CellMachine(5, 1);
        // Both conditions are needed for the drop. After logging in again the queue is still
        // empty, yet the hit counts.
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

    // Places an item of kind on the cell the special-item draw chose; its server cell.
    private static int PlaceSpecial(StateMachine m, RewardTag kind)
    {
        // The cell must come from the machine's own draw. The draw gives a scene index, which is
        // split into row and column for FillAt, while mDesktopStage is indexed by server cell.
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
        // Kept so that the later StartsWith proves the refused party fill wrote nothing between
        // these commands and the accepted one.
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
        // One bit per server cell: (1,3) and (1,4) are cells 8 and 9, so the mask is 256 + 512 =
        // 768. A coin conversion elsewhere, such as (1,6), is refused.
        m.mMachine.mRules.CoinTargets = 1UL << BoardLayout.CellAt(1, 3) | 1UL << BoardLayout.CellAt(1, 4);
        Assert.True(m.AllToToken(1, 2));
        Assert.True(m.AllToCoin(1, 3));
        m.CustomTo(1, 4, (int)RewardTag.COIN);
        Assert.False(m.AllToCoin(1, 6));
        // A bag is not a conversion that was paid for, so the cell becomes a full token brick (5)
        // using the second pending token cell. The bag allowance stays at 2 and the journal
        // records "bk", the same command as "bh".
        m.CustomTo(1, 5, (int)RewardTag.BAGCOIN);
        Assert.Equal(new[] { 5, 6, 6, 5 }, m.mDesktopStage[7..11]);
        // Down from 9 by the two coin conversions; the refused one at (1,6) costs nothing.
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
        // Only the first coin was journaled: fill, cell 'a', value 6. The two refused fills left
        // no command.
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
        // Return values are ignored here, since the test is only about the counters staying at 0
        // after each operation that would lower them.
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
        // The cell (0,1) exists, but 11 is not a kind that can be placed. The coin allowance of 10
        // must survive all three calls.
        m.FillAt(0, 1, 11);
        Assert.False(m.GetStateChange().HasChange());
        Assert.Equal(10, m.GetDailyCoin());
    }

    /// <summary>
    /// The ball clock earns one ball per 600 seconds since the anchor, up to 30 at 18000 seconds. A
    /// negative offset is therefore time already earned, and extra counts balls held beyond the
    /// clock.
    /// </summary>
    private StateMachine BallMachine(long anchorOffset, int extra = 0)
    {
        var info = TestConfig.Info(now: host.Now);
        info.ball_lifestamp = (host.Now + anchorOffset).ToString();
        info.ball_extra = extra.ToString();
        return TestConfig.Machine(host, info);
    }

    [Fact]
    public void AnAnchorTenMinutesInTheFutureIsResetToNow()
    {
        var m = BallMachine(600);
        Assert.Equal(0, m.GetBallCount());
        // Without the reset the player would wait out the 600 seconds of the future anchor before
        // starting to earn; with it, the first ball comes 600 seconds from now.
        Assert.Equal(host.Now, m.mMachine.mBallLifeStamp);
        host.Now += 600;
        Assert.Equal(1, m.GetBallCount());
    }

    [Fact]
    public void CostingFromAFullClock()
    {
        var m = BallMachine(-18000);
        m.CostBall();
        Assert.Equal(29, m.GetBallCount());
        Assert.Equal("9E", Journal(m));
        Assert.Equal(1, host.BallsConsumed);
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
            // Writes a change first, so that NextSection has something to close and the clock
            // correction has to reach a waiting section as well as the open one.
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
        // The clock now runs forward, so the second spending leaves the earlier begin time alone.
        // Begins are only pulled back, never moved later.
        Assert.Equal(host.Now - 5, m.JoinStageChangeShot().mBeginTime);
    }

    [Fact]
    public void AddingAcrossTheCap()
    {
        // 28 balls are on the clock. Adding 5 fills it with 2 and puts 3 into mBallExtra, which
        // takes two commands, "db" and "e3", and leaves the anchor at exactly a full clock.
        var m = BallMachine(-28 * 600);
        m.AddBall(5);
        Assert.Equal(33, m.GetBallCount());
        Assert.Equal(3, m.mMachine.mBallExtra);
        Assert.Equal(host.Now - 18000, m.mMachine.mBallLifeStamp);
        Assert.Equal("db,e3", Journal(m));
        Assert.Equal(2, m.GetStateChange().GetChangeIndex());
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
        // Advertisement details are keyed by the change index of the command they belong to, so
        // only changes 2 and 3 carry one.
        Assert.Equal(new[] { 2, 3 }, m.GetStateChange().mAds.Keys.OrderBy(k => k));
        Assert.Equal(new[] { "net1", "pangle", "12.5", "0.0125" }, m.GetStateChange().mAds[2]);
    }

    /// <summary>
    /// Unlike the item allowances, the surplus is not held at zero: 151 watched of 150 gives -1.
    /// </summary>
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
        // Dropping the oldest section plays the part of a server confirmation. The count then
        // starts at the open section, which holds one hit and none of the 0.5 coins.
        m.mLastChanges.RemoveAt(0);
        Assert.Equal((decimal)TestConfig.Token, m.GetTokenNotSync());
        Assert.Equal(0m, m.GetCoinNotSync());
    }
}
