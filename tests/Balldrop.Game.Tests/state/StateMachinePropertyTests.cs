/*
 * Drives a StateMachine through random operations and checks its invariants after every step.
 * Scenario generates a board, a number of bound spins and up to 400 operations, and Apply turns
 * each triple into one call. Around that call the test compares the change index with the number
 * of commands in the journal text, read back by JournalParser. It then checks that sections join
 * without gaps, that counters and queues stay in range, and that a snapshot taken earlier has not
 * changed.
 */
using Balldrop.Game;
using Balldrop.Protocol;
using Balldrop.Rules;
using CsCheck;

namespace Balldrop.Game.Tests;

/// <summary>Long random sequences of play and queue operations keep the journal and the state sound.</summary>
public class StateMachinePropertyTests
{
    /// <summary>
    /// Must equal the number of cases in Apply. The switch has no default, so a larger value would
    /// draw operations that do nothing, and a smaller one would leave the last cases untested.
    /// </summary>
    private const int OperationKinds = 30;

    /// <summary>
    /// Bounds are inclusive. a is a scene index from 0 to 55, also used as a clock step, and b is
    /// an argument that Apply reduces to the range it needs.
    /// </summary>
    private static readonly Gen<(int kind, int a, int b)> Operation =
        Gen.Select(Gen.Int[0, OperationKinds - 1], Gen.Int[0, 55], Gen.Int[0, 40]);

    private static readonly Gen<(int[] board, int fixSlots, (int kind, int a, int b)[] ops)> Scenario =
        Gen.Select(Gen.Int[0, 72].Array[49], Gen.Int[0, 3], Operation.Array[1, 400]);

    [Fact]
    public void JournalAndStateStaySoundUnderRandomPlay() =>
        Scenario.Sample(s =>
        {
            var host = new FakeHost();
            var info = TestConfig.Info(StageCodec.Encode(s.board), host.Now);
            info.fix_slots = s.fixSlots.ToString();
            // The first section begins at this index; CheckSections starts from the same 1000.
            info.last_change = "1000";
            var m = new StateMachine(info, 0, host);
            var queuesAtLogin = Queues(m.mMachine);

            foreach (var (kind, a, b) in s.ops)
            {
                var shot = m.SnapShot();
                // Serialized before the operation and again after it, so a snapshot that shared
                // mutable data with the machine would show up as a difference.
                string shotText = RecordJson.Serialize(shot);
                int indexBefore = m.GetStateChange().GetChangeIndex();
                int commandsBefore = CommandsWritten(m);

                Apply(m, host, kind, a, b);

                int indexAfter = m.GetStateChange().GetChangeIndex();
                // Every advance of the index needs exactly one command. NextSection only moves
                // commands into a closed section, so neither side changes.
                Assert.Equal(indexAfter - indexBefore, CommandsWritten(m) - commandsBefore);
                CheckSections(m);
                CheckNothingNegative(m, queuesAtLogin);
                Assert.Equal(shotText, RecordJson.Serialize(shot));
            }
        }, iter: 150);

    private static void Apply(StateMachine m, FakeHost host, int kind, int a, int b)
    {
        // Some positions have no server cell, so the fills and conversions are also tried where
        // they must be refused.
        int x = BoardLayout.RowOf(a), y = BoardLayout.ColumnOf(a);
        switch (kind)
        {
            case 0: m.HitAt(a); break;
            case 1: m.KillAt(a); break;
            case 2: m.FillAt(x, y, b % 11); break;
            case 3: m.FillAtPartyTime(x, y, b % 11); break;
            case 4: m.AllToToken(x, y); break;
            case 5: m.AllToCoin(x, y); break;
            case 6: m.CustomTo(x, y, b % 11); break;
            case 7: m.CostBall(); break;
            case 8: m.AddBall(b); break;
            case 9: m.RecoverBall(b % 5); break;
            case 10: m.MultipleAds(); break;
            case 11: m.MultipleFree(); break;
            case 12: m.BalloonCreate(); break;
            case 13: m.BalloonCollision(); break;
            case 14: m.BallThroughSlots(); break;
            case 15: m.AdsFinish(); break;
            case 16: m.PotRegisterFruit(b % 4 + 1); break;
            // Gives 0 to 5, so the invalid pot numbers 0 and 5 are tried along with the four pots.
            case 17: m.PotSkillCast(b % 6); break;
            case 18: m.GetPotSkill(); break;
            case 19: m.SlotsCast(); break;
            case 20: m.SlotsCastWithAd(); break;
            case 21: m.SlotsSuperCast(); break;
            case 22: m.SlotsSuperCastWithAd(); break;
            case 23: m.SkillBegin(); break;
            case 24: m.SkillEnd(); break;
            case 25: m.SkillIgnored(); break;
            // Gives 0 to 26, one beyond the valid fruit numbers 1 to 25 at each end.
            case 26: m.AdAddFruit(b % 27); break;
            case 27: m.NextSection(); break;
            // Up to 55 x 150 = 8250 seconds, enough to earn 13 balls in one step.
            case 28: host.Now += a * 150; break;
            case 29: host.Multiple = b % 2 * 60; break;
        }
    }

    /// <summary>Commands in every section, each section's text parsing back into exactly its index range.</summary>
    private static int CommandsWritten(StateMachine m)
    {
        int total = 0;
        foreach (var section in m.mLastChanges)
            total += ParseChecked(section.mCommand, section.mBeginIndex, section.mEndIndex);
        var open = m.GetStateChange();
        return total + ParseChecked(open.currentChangesBuilder.ToString(), open.mBeginIndex, open.GetChangeIndex());
    }

    private static int ParseChecked(string text, int begin, int end)
    {
        // Begin is the index before the first command: a section from 1000 to 1003 holds changes
        // 1001, 1002 and 1003, so the last one parsed must carry the end index.
        var commands = JournalParser.Parse(text, begin);
        Assert.Equal(end - begin, commands.Count);
        if (commands.Count > 0)
            Assert.Equal(end, commands[^1].ChangeIndex);
        return commands.Count;
    }

    private static void CheckSections(StateMachine m)
    {
        int expectedBegin = 1000;
        foreach (var section in m.mLastChanges)
        {
            Assert.Equal(expectedBegin, section.mBeginIndex);
            // Closed sections are never empty, so closing one without changes must not leave an
            // entry here.
            Assert.True(section.mEndIndex > section.mBeginIndex);
            Assert.All(section.mAds.Keys, k => Assert.InRange(k, section.mBeginIndex + 1, section.mEndIndex));
            expectedBegin = section.mEndIndex;
        }
        // The open section continues where the last closed one ended, or at 1000 when none is
        // waiting.
        Assert.Equal(expectedBegin, m.GetStateChange().mBeginIndex);
    }

    /// <summary>
    /// The order matters only in that the lengths at login and the later ones are compared position
    /// by position.
    /// </summary>
    private static int[] Queues(StateMachineShot s) => new[]
    {
        s.mJarReserve.Length, s.mJarFruitReserve.Length, s.mSkillReserve.Length, s.mSlotsCommonReserve.Length,
        s.mSlotsAdReserve.Length, s.mFruit1Reserve.Length, s.mFruit2Reserve.Length, s.mSuperSlotsReserve.Length,
    };

    private static void CheckNothingNegative(StateMachine m, int[] queuesAtLogin)
    {
        var s = m.mMachine;
        int[] counters =
        {
            s.mDailyCoin, s.mFixSlots, s.mSmallBoomCount, s.mBagDollarCount, s.mBagTokenCount, s.mSplitBallCount,
            s.mBalloonCount, s.mTotalSlotCount, s.mTotalADCount, s.mMultipleAdCount, s.mMultipleFreeCount,
            s.mSpinFreeCount, s.mADBallCount, s.mSpinSurplusCount, s.mBagSuperCount, s.mBagFloatCount,
            s.mBagDialogCount, s.mSpinExtCount, s.mFruitRewardCount, s.mBallExtra, m.GetBallCount(),
        };
        Assert.All(counters, c => Assert.True(c >= 0));
        Assert.All(m.mFruit, c => Assert.True(c >= 0));
        Assert.True(s.mCoinChange >= 0 && s.mTokenChange >= 0);
        var queues = Queues(s);
        // Nothing in play refills a queue, so no length may exceed the one at login.
        for (int i = 0; i < queues.Length; i++)
            Assert.InRange(queues[i], 0, queuesAtLogin[i]);
        // Pots are replaced in place, so both strings keep one character for each of the four
        // pots.
        Assert.Equal(4, s.mJarStage.Length);
        Assert.Equal(4, s.mJarFruitStage.Length);
        Assert.All(m.mDesktopStage, v => Assert.InRange(v, 0, 72));
    }
}
