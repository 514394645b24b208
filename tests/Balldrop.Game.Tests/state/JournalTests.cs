/*
 * Pins down the text that a StateChange writes for the commands pushed to it, and how StateMachine
 * cuts that text into sections. A segment is a type character followed by the data of one or more
 * commands, and commas separate segments. The change index grows by one per command, not per
 * segment, and ads are filed under it. The encoding tests push to a bare section from Section(),
 * while the last two run a whole machine through NextSection.
 */
using Balldrop.Game;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Game.Tests;

public class JournalTests
{
    private readonly FakeHost host = new();

    /// <summary>
    /// The shot's change index is where the section starts counting, so the first command pushed
    /// gets begin + 1.
    /// </summary>
    private StateChange Section(int begin = 0) => new(new StateMachineShot { mChangeIndex = begin }, host);

    private static string Text(StateChange c) => c.currentChangesBuilder.ToString();

    [Fact]
    public void MergingTypesShareASegment()
    {
        var c = Section(10);
        c.Push(RuleCommand.Cell(JournalAlphabet.Hit, 0));
        c.Push(RuleCommand.Cell(JournalAlphabet.Hit, 1));
        // Cell indexes run through 'a' to 'z' and then 'A' to 'Z', so 26 is 'A'.
        c.Push(RuleCommand.Cell(JournalAlphabet.Hit, 26));
        Assert.Equal("1abA", Text(c));
        Assert.Equal(13, c.GetChangeIndex());
    }

    [Fact]
    public void ADifferentTypeClosesTheRunningSegment()
    {
        var c = Section();
        c.Push(RuleCommand.Cell(JournalAlphabet.Hit, 0));
        c.Push(RuleCommand.Cell(JournalAlphabet.Kill, 1));
        // Although a hit segment exists already, this hit opens a new one: only the running
        // segment can grow, which keeps the commands in order.
        c.Push(RuleCommand.Cell(JournalAlphabet.Hit, 2));
        c.Push(new RuleCommand(JournalAlphabet.PotCast, '1', 'b'));
        c.Push(new RuleCommand(JournalAlphabet.PotCast, '4', 'c'));
        c.Push(new RuleCommand(JournalAlphabet.PotFruit, '2'));
        c.Push(new RuleCommand(JournalAlphabet.PotFruit, '3'));
        c.Push(new RuleCommand(JournalAlphabet.Event, JournalAlphabet.EventCastSlots));
        c.Push(new RuleCommand(JournalAlphabet.Event, JournalAlphabet.EventSkillEnd));
        // Six segments hold nine commands. A pot cast takes two characters, so "1b" and "4c"
        // follow each other behind a single '3'.
        Assert.Equal("1a,5b,1c,31b4c,a23,fdg", Text(c));
        Assert.Equal(9, c.GetChangeIndex());
    }

    [Fact]
    public void NonMergingTypesAlwaysOpenTheirOwnSegment()
    {
        var c = Section();
        // The amount is written as a decimal number of any length; run together, 5 and 12 would
        // read as 512.
        c.Push(GameRules.AddBallExtra(5));
        c.Push(GameRules.AddBallExtra(12));
        c.Push(new RuleCommand(JournalAlphabet.Multiple));
        // AddAd writes no text and takes no index of its own. It files the ad under the latest
        // command, here the third.
        c.AddAd();
        c.Push(new RuleCommand(JournalAlphabet.Multiple, JournalAlphabet.MultipleFree));
        c.Push(new RuleCommand(JournalAlphabet.Balloon, JournalAlphabet.BalloonCreate));
        c.Push(new RuleCommand(JournalAlphabet.Balloon, JournalAlphabet.BalloonCollision));
        c.Push(RuleCommand.WithNumber(JournalAlphabet.AdFruit, 3));
        c.AddAd();
        c.Push(RuleCommand.WithNumber(JournalAlphabet.AdFruit, 25));
        c.AddAd();
        Assert.Equal("e5,e12,l,la,oa,ob,j3,j25", Text(c));
        Assert.Equal(8, c.GetChangeIndex());
        Assert.Equal(new[] { 3, 7, 8 }, c.mAds.Keys.OrderBy(k => k));
    }

    /// <summary>
    /// The character stands for one more than the balls left: 0 gives 'b' (index 1) and 29 gives
    /// 'E' (index 30). From 30 upward it is '0'.
    /// </summary>
    [Theory]
    [InlineData(30, "90")]
    [InlineData(31, "90")]
    [InlineData(0, "9b")]
    [InlineData(29, "9E")]
    public void BallsLeftAfterACost(int remain, string text)
    {
        var c = Section();
        c.Push(GameRules.CostBall(remain));
        Assert.Equal(text, Text(c));
    }

    /// <summary>
    /// Multipliers 1 and 2 have type characters of their own. From 3 on the type is 'k' with an
    /// extra character that counts from 'a' for 3, so 5 gives "kca"; the last 'a' is cell 0.
    /// </summary>
    [Theory]
    [InlineData(1, "1a")]
    [InlineData(2, "4a")]
    [InlineData(3, "kaa")]
    [InlineData(4, "kba")]
    [InlineData(5, "kca")]
    public void HitsUnderAMultiplier(int multiple, string text)
    {
        var c = Section();
        var state = new RuleState();
        // The cell needs something to hit, or there would be no command to encode; null from Hit
        // means it was accepted.
        state.Stage[0] = 5;
        var pay = new RulePay();
        Assert.Null(new GameRules(RuleConfig.Empty).Hit(state, 0, multiple, ref pay, out var command));
        c.Push(command);
        Assert.Equal(text, Text(c));
        Assert.Equal(1, c.GetChangeIndex());
    }

    [Fact]
    public void AddBallNormalOfThirty() 
    {
        var c = Section();
        // 'D' is index 29, one less than the thirty balls added.
        c.Push(GameRules.AddBall(30));
        Assert.Equal("dD", Text(c));
    }

    [Fact]
    public void ALaterAdRecordUnderTheSameIndexReplacesTheEarlier()
    {
        var c = Section();
        c.Push(new RuleCommand(JournalAlphabet.Event, JournalAlphabet.EventCastSlotsWithAd));
        c.AddAd();
        host.AdId = "net2";
        // No command was pushed in between, so the change index is the same and the second record
        // takes the place of the first.
        c.AddAd();
        Assert.Equal("net2", Assert.Single(c.mAds).Value[0]);
    }

    [Fact]
    public void HasChangeAfterTheFirstCommand()
    {
        var c = Section(5);
        Assert.False(c.HasChange());
        c.Push(new RuleCommand(JournalAlphabet.Event, JournalAlphabet.EventSkillIgnored));
        Assert.True(c.HasChange());
    }

    [Fact]
    public void AdInfoOfASectionWithoutAdsIsEmptyText()
    {
        var c = Section();
        c.Push(RuleCommand.Cell(JournalAlphabet.Hit, 0));
        var shot = c.SnapShot();
        Assert.Null(shot.GetAdInfo());
        Assert.Equal("", shot.GetAdInfoText());
        // This is the section's second command, which is why the ad appears under the key "2".
        c.Push(new RuleCommand(JournalAlphabet.Event, JournalAlphabet.EventRecoverBall));
        c.AddAd();
        Assert.Equal("""{"2":["net1","pangle","12.5","0.0125"]}""", c.SnapShot().GetAdInfoText());
    }

    /// <summary>The worked example: begin at 120, a ball, two hits, a slot pass and spin, a refill, a ball.</summary>
    [Theory]
    [InlineData(false, "9E,1dE,fcd,2d6,9D")]
    [InlineData(true, "9E,1dE,fce,2d6,9D")]
    public void WorkedExample(bool spinPaidByAd, string expected)
    {
        var info = TestConfig.Info(new string('0', 49));
        info.last_change = "120";
        // The refill's next draw, once both bricks are gone, is a coin brick at server index 3.
        TestConfig.DrawTo(info, 3, 6);
        var m = new StateMachine(info, 0, host);
        // Written straight into the array, so no command is journaled and the record keeps the
        // empty board that DrawTo searched.
        m.mDesktopStage[3] = 1;
        m.mDesktopStage[30] = 6;
        Assert.Equal(30, m.GetBallCount());

        m.CostBall();
        m.HitAt(4);
        m.HitAt(34);
        m.BallThroughSlots();
        if (spinPaidByAd)
            m.SlotsCastWithAd();
        else
            m.SlotsCast();
        // Row 0, column 4 is server cell 3, written 'd', and the 6 after it is the coin brick from
        // the prepared draw. The hits must come first, since that draw assumes both cells are
        // empty.
        m.FillAt(0, 4, (int)RewardTag.COIN);
        m.CostBall();
        Assert.True(m.NextSection());

        var section = Assert.Single(m.mLastChanges);
        Assert.Equal(expected, section.mCommand);
        Assert.Equal(120, section.mBeginIndex);
        // The five segments hold 1 + 2 + 2 + 1 + 1 = 7 commands, hence 127. The spin is the fifth,
        // so its ad is filed under 125.
        Assert.Equal(127, section.mEndIndex);
        Assert.Equal(120, section.mBeginShot!.mChangeIndex);
        Assert.Equal(127, section.mEndShot!.mChangeIndex);
        if (spinPaidByAd)
            Assert.Equal(125, Assert.Single(section.mAds).Key);
        else
            Assert.Empty(section.mAds);

        var commands = JournalParser.Parse(section.mCommand, section.mBeginIndex);
        // Parsing the text back numbers the commands 121 to 127, so the text and the begin index
        // are enough to recover each change index.
        Assert.Equal(Enumerable.Range(121, 7), commands.Select(c => c.ChangeIndex));
    }

    [Fact]
    public void TheChangeIndexContinuesAcrossSections()
    {
        var m = TestConfig.Machine(host);
        // With nothing journaled no section is closed, and false tells the caller so; the two
        // empty calls leave only two sections in the list.
        Assert.False(m.NextSection());
        m.HitAt(1);
        m.HitAt(2);
        Assert.True(m.NextSection());
        Assert.False(m.NextSection());
        m.HitAt(3);
        m.CostBall();
        Assert.True(m.NextSection());

        Assert.Equal(2, m.mLastChanges.Count);
        var (first, second) = (m.mLastChanges[0], m.mLastChanges[1]);
        Assert.Equal((0, 2, "1ab"), (first.mBeginIndex, first.mEndIndex, first.mCommand));
        Assert.Equal((2, 4, "1c,9E"), (second.mBeginIndex, second.mEndIndex, second.mCommand));
        // Neighbouring sections share one shot object, so there is no gap between the end of one
        // and the start of the next.
        Assert.Same(first.mEndShot, second.mBeginShot);
        Assert.Equal(4, m.GetStateChange().mBeginIndex);
        Assert.Equal("", m.GetStateChange().currentChangesBuilder.ToString());
        // The type character is written again although the machine's hits used it before, because
        // a segment does not carry over into a new section.
        m.HitAt(4);
        Assert.Equal("1d", m.GetStateChange().currentChangesBuilder.ToString());
        Assert.Equal(5, m.GetStateChange().GetChangeIndex());
    }
}
