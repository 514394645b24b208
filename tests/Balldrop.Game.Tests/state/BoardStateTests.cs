/*
 * Checks how StateMachine loads a server record, decodes its 49 board cells and guards its state
 * against bad input. Most tests build a machine from TestConfig.Info, change a field or call a
 * command, then compare the machine's fields with what FakeHost recorded, such as errors, syncs
 * and resets. CoverGameInfo gets the closest look: it refuses a damaged record as a whole, asks
 * for a sync while the journal holds changes, and otherwise replaces queues and counters only.
 * Snapshots serve as the before and after pictures for those checks.
 */
using Balldrop.Game;
using Balldrop.Protocol;
using MyJsonData;

namespace Balldrop.Game.Tests;

public class BoardStateTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the host's call counts and
    /// error lists start from zero each time.
    /// </summary>
    private readonly FakeHost host = new();

    [Fact]
    public void LoadsTheBoardAndDecodesPositions()
    {
        // The first and last of the 49 cells differ from the rest, so a shifted mapping would show
        // at either end. The places tested fit a scene index of 8 * x + y: (0, 1) is 1 for cell 0,
        // and (6, 7) is 55 for cell 48.
        var m = TestConfig.Machine(host, TestConfig.Info("7" + new string('0', 47) + "6"));
        Assert.Equal(7, m.mDesktopStage[0]);
        Assert.Equal(6, m.mDesktopStage[48]);
        Assert.Null(m.GetGamePointAt(0, 0));
        Assert.Null(m.GetGamePointAt(5, 7));
        Assert.Null(m.GetGamePointAt(7, 0));
        var obstacle = m.GetGamePointAt(0, 1)!;
        Assert.Equal(((int)RewardTag.OBSTACLE, 1), (obstacle.type, obstacle.hp));
        var coin = m.GetGamePointAt(6, 7)!;
        Assert.Equal(((int)RewardTag.COIN, 1), (coin.type, coin.hp));
        Assert.Equal(((int)RewardTag.NONE, 0), (m.GetGamePointAt(2, 0)!.type, m.GetGamePointAt(2, 0)!.hp));
    }

    /// <summary>
    /// One number carries both kind and remaining hits: 3 is a token with 3 hits left, 53 a token
    /// bag with 2. Values such as 20 and 72 that name no other item decode as an obstacle with one
    /// hit.
    /// </summary>
    [Theory]
    [InlineData(0, RewardTag.NONE, 0)]
    [InlineData(3, RewardTag.TOKEN, 3)]
    [InlineData(6, RewardTag.COIN, 1)]
    [InlineData(7, RewardTag.OBSTACLE, 1)]
    [InlineData(20, RewardTag.OBSTACLE, 1)]
    [InlineData(50, RewardTag.SMALLBOMB, 2)]
    [InlineData(53, RewardTag.BAGTOKEN, 2)]
    [InlineData(59, RewardTag.POPCOIN, 3)]
    [InlineData(60, RewardTag.THORNBALL, 1)]
    [InlineData(61, RewardTag.SPLITBALL, 1)]
    [InlineData(68, RewardTag.BAGCOIN, 3)]
    [InlineData(71, RewardTag.BAGSUPER, 1)]
    [InlineData(72, RewardTag.OBSTACLE, 1)]
    public void DecodesEveryCellKind(int value, RewardTag tag, int hp) =>
        Assert.Equal((tag, hp), StateMachine.DecodeCell(value));

    [Fact]
    public void EveryNewItemKindDecodesBackToItselfAtFullStrength()
    {
        // The position in this array is the RewardTag number, so the entries must keep the enum's
        // order, and a new kind needs both an entry here and a higher loop bound.
        int[] full = { 0, MAXHP.COIN, MAXHP.TOKEN, 1, MAXHP.BAGTOKEN, MAXHP.BAGCOIN, MAXHP.POPCOIN, MAXHP.SMALLBOMB, MAXHP.SPLITBALL, MAXHP.THORNBALL, MAXHP.BAGSUPER };
        for (int kind = 0; kind <= 10; kind++)
            Assert.Equal(((RewardTag)kind, full[kind]), StateMachine.DecodeCell(Balldrop.Rules.CellRules.FullValue(kind)));
    }

    /// <summary>
    /// The scene grid has 56 indexes for 49 cells, so some places are gaps. A gap such as 7 or 41
    /// gives -1 without an error, unlike an index off the grid.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, -1)]
    [InlineData(16, 13)]
    [InlineData(55, 48)]
    [InlineData(41, -1)]
    public void MapsSceneIndexesToServerIndexes(int scene, int server)
    {
        var m = TestConfig.Machine(host);
        Assert.Equal(server, m.SceneIndexToServerIndex(scene));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(56)]
    [InlineData(-1)]
    public void SceneIndexOffTheBoardIsLoggedAndNamesNoCell(int scene)
    {
        var m = TestConfig.Machine(host);
        Assert.Equal(-1, m.SceneIndexToServerIndex(scene));
        Assert.Single(host.Errors);
    }

    [Theory]
    [InlineData(56, false)]
    [InlineData(-1, false)]
    [InlineData(1000, true)]
    public void A_hit_or_kill_off_the_board_is_logged_as_an_error_and_neither_journaled_nor_paid(int scene, bool kill)
    {
        var m = TestConfig.Machine(host);
        string stage = StageCodec.Encode(m.mDesktopStage);
        if (kill) m.KillAt(scene);
        else m.HitAt(scene);
        Assert.False(m.mStateChange.HasChange());
        Assert.Equal(0m, m.mMachine.mCoinChange + m.mMachine.mTokenChange);
        Assert.Equal(stage, StageCodec.Encode(m.mDesktopStage));
        // Mapping the index alone logs one error, as the test above shows; the refused hit or kill
        // logs a second.
        Assert.Equal(2, host.Errors.Count);
    }

    [Fact]
    public void AbsentCountersAndQueuesLoadEmpty()
    {
        // A one-character stage fills cell 0 and leaves the other 48 at zero, so a short board
        // text is accepted, unlike a short fruit text.
        var m = TestConfig.Machine(host, new GameInfoData { desktop_stage = "5", users_fruit = TestConfig.Zeros25 });
        Assert.Equal((0, 0, 0, 0L), (m.mMachine.mFixSlots, m.mMachine.mBallExtra, m.GetStateChange().GetChangeIndex(), m.mMachine.mBallLifeStamp));
        Assert.Equal("", m.mMachine.mJarReserve);
        Assert.Equal("", m.mMachine.mSuperSlotsReserve);
        Assert.Equal("", m.mMachine.mJarFruitStage);
        Assert.Equal(5, m.mDesktopStage[0]);
        Assert.All(m.mDesktopStage[1..], v => Assert.Equal(0, v));
    }

    [Fact]
    public void LoadsCountersAndOpensTheJournalAtTheServersLastChange()
    {
        var info = TestConfig.Info();
        info.last_change = "57";
        info.fix_slots = "2";
        info.ball_extra = "4";
        info.users_fruit = string.Join(",", Enumerable.Range(1, 25));
        var m = new StateMachine(info, 12, host);
        Assert.Equal(57, m.mLoginShot.mChangeIndex);
        Assert.Equal(57, m.GetStateChange().mBeginIndex);
        Assert.Equal(host.Now, m.GetStateChange().mBeginTime);
        Assert.Equal(2, m.mMachine.mFixSlots);
        // 30 balls come from the life stamp, set 30 * 600 seconds before the host's time, and 4
        // from ball_extra.
        Assert.Equal(34, m.GetBallCount());
        Assert.Equal(12, m.GetTotalAdCount());
        Assert.Equal(25, m.GetFruitAmount(24));
        // Index 25 is one past the last fruit and reads as 0 instead of throwing.
        Assert.Equal(0, m.GetFruitAmount(25));
        Assert.Equal(25, m.GetFruitsCount());
        Assert.Equal(1, host.CoveredCalls);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(26)]
    public void FruitTextWithoutTwentyFivePartsFails(int parts)
    {
        var fruit = new int[25];
        fruit[3] = 9;
        var e = Assert.Throws<FormatException>(() => StateMachine.ParseFruitFromString(fruit, string.Join(",", Enumerable.Repeat("1", parts))));
        Assert.StartsWith(">>>>>水果数据有误:", e.Message);
        // The text holds only ones, so the 9 survives only if the part count is checked before
        // anything is written to the array.
        Assert.Equal(9, fruit[3]);
    }

    [Fact]
    public void DamagedRecordChangesNothing()
    {
        var m = TestConfig.Machine(host);
        var before = m.SnapShot();
        var bad = TestConfig.Info();
        // The queue is valid and differs from the loaded one, so it would show in the snapshot if
        // fields were assigned before the whole record had been parsed. The second attempt repairs
        // the fruits and breaks a counter to test a later failure the same way.
        bad.jar_reserve = "zzz";
        bad.users_fruit = "1,2";
        Assert.Throws<FormatException>(() => m.CoverGameInfo(bad, 0));
        bad.users_fruit = TestConfig.Zeros25;
        bad.fix_slots = "x";
        Assert.Throws<FormatException>(() => m.CoverGameInfo(bad, 0));
        Assert.Equivalent(before, m.SnapShot());
    }

    [Fact]
    public void SnapshotPrintsBoardAndFruitsAndStaysIndependent()
    {
        var m = TestConfig.Machine(host, TestConfig.Info("0567cvl"));
        var shot = m.SnapShot();
        Assert.Equal("0567cvl" + new string('0', 42), shot.mDesktopStage);
        Assert.Equal(TestConfig.Zeros25, shot.mFruits);

        // These three commands touch the board, the fruits and a slot queue, so a snapshot sharing
        // any of them would change. They also account for the change index of 3 at the end.
        m.HitAt(2);
        m.AdAddFruit(1);
        m.SlotsCast();
        Assert.Equal("0567cvl" + new string('0', 42), shot.mDesktopStage);
        Assert.Equal(TestConfig.Zeros25, shot.mFruits);
        Assert.Equal("aaaa", shot.mSlotsCommonReserve);
        Assert.Equal(0, shot.mChangeIndex);
        Assert.Equal(0m, shot.mTokenChange);
        Assert.Equal(3, m.SnapShot().mChangeIndex);
    }

    [Fact]
    public void CoverWhileTheJournalHoldsChangesStartsASyncInstead()
    {
        var m = TestConfig.Machine(host);
        // One unsent command is enough to block the cover, which would otherwise replace counters
        // that the command has already changed.
        m.CostBall();
        var before = m.SnapShot();
        var other = TestConfig.Info();
        other.jar_reserve = "zzzz";
        other.daily_output = 99;
        m.CoverGameInfo(other, 5);
        Assert.Equal(1, host.SyncCalls);
        Assert.Equivalent(before, m.SnapShot());
    }

    [Fact]
    public void CoverReplacesQueuesAndCountersButNotTheBoardOrWinnings()
    {
        var m = TestConfig.Machine(host);
        m.HitAt(1);
        // Closing the section empties the open journal; without it the cover would only ask for a
        // sync, as in the test above.
        m.NextSection();
        var other = TestConfig.Info(new string('6', 49));
        other.jar_reserve = "zzzz";
        other.daily_output = 99;
        m.CoverGameInfo(other, 5);
        Assert.Equal("zzzz", m.mMachine.mJarReserve);
        Assert.Equal(99, m.GetDailyCoin());
        Assert.Equal(5, m.GetTotalAdCount());
        // The hit took cell 0 from 5 to 4 and earned one token reward of 100; the record's board
        // of sixes must not replace that.
        Assert.Equal(4, m.mDesktopStage[0]);
        Assert.Equal((decimal)TestConfig.Token, m.mMachine.mTokenChange);
    }

    [Fact]
    public void ConstructionStopsTheMultiplierOnlyWhenNoneWasTaken()
    {
        TestConfig.Machine(host);
        Assert.Equal(0, host.ResetMultipleCalls);
        // TestConfig.Info sets daily_ad_multiple to 1, so the first machine leaves the multiplier
        // alone, and only a value of 0 triggers the reset.
        var info = TestConfig.Info();
        info.daily_ad_multiple = 0;
        new StateMachine(info, 0, host);
        Assert.Equal(1, host.ResetMultipleCalls);
    }

    /// <summary>
    /// An index outside the text, -1 or the length itself, returns the text unchanged instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("", 0, 'x', "")]
    [InlineData("abc", 0, 'x', "xbc")]
    [InlineData("abc", 2, 'x', "abx")]
    [InlineData("abc", 3, 'x', "abc")]
    [InlineData("abc", -1, 'x', "abc")]
    public void StringSetChar(string s, int index, char c, string expected) =>
        Assert.Equal(expected, StateMachine.StringSetChar(s, index, c));

    [Theory]
    [InlineData("", 0, "")]
    [InlineData("abc", 0, "bc")]
    [InlineData("abc", 2, "ab")]
    [InlineData("abc", 3, "abc")]
    public void StringDeleteChar(string s, int index, string expected) =>
        Assert.Equal(expected, StateMachine.StringDeleteChar(s, index));
}
