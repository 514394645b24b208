/*
 * Checks how a StateMachine joins its unsent sections into a sync body, and how SyncSuccess merges
 * the server's answer into play that has moved on since. Answers are handed to SyncSuccess
 * directly, so no request is sent. The answer's last_change decides which pending sections in
 * mLastChanges are dropped, and what the client did after that point has to survive. A new scene
 * is made current before each machine is built, because services belong to the current scene.
 */
using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Game.Tests;

[Collection("Scene")]
public class SyncMergeTests
{
    // Two closed sections: the first wins 0.125 cash and 10.25 tokens, the second 0.01 cash more.
    static StateMachine TwoSections(FakeHost host)
    {
        var scene = new Scene();
        Scene.Current = scene;
        StateMachine machine = TestConfig.Machine(host);
        machine.BalloonCreate();
        machine.SetCoinChange(0.125m);
        machine.SetTokenChange(10.25m, false);
        Assert.True(machine.NextSection());
        machine.BalloonCollision();
        machine.SetCoinChange(0.01m);
        Assert.True(machine.NextSection());
        return machine;
    }

    [Fact]
    public void Money_and_chips_changes_are_cumulative_per_section_and_rounded_half_to_even()
    {
        StateMachine machine = TwoSections(new FakeHost());
        // Raw amounts are summed first and rounded after: 0.125 gives 0.12, and 0.125 + 0.01 =
        // 0.135 gives 0.14. Rounding before adding would give 0.13.
        Assert.Equal("{\"1\":\"0.12\",\"2\":\"0.14\"}", machine.JoinMoneyChangeShot().ToJsonString());
        // The second section won no tokens, so it repeats the running total, 10.25 rounded to
        // 10.2.
        Assert.Equal("{\"1\":\"10.2\",\"2\":\"10.2\"}", machine.JoinChipsChangeShot().ToJsonString());

        StateChangeShot joined = machine.JoinStageChangeShot();
        Assert.Equal((0, 2), (joined.mBeginIndex, joined.mEndIndex));
        Assert.Equal("oa,ob", joined.mCommand);
        JsonObject body = APIManager.Shared().CacheShot(joined, machine.JoinMoneyChangeShot(), machine.JoinChipsChangeShot(), true)!;
        // The JSON types are part of the contract: fix_slots_begin goes out as a number,
        // change_begin as a string.
        Assert.Equal(System.Text.Json.JsonValueKind.Number, body["fix_slots_begin"]!.GetValueKind());
        Assert.Equal("1", body["change_begin"]!.GetValue<string>());
        Assert.Equal("", body["ad_info"]!.GetValue<string>());
        Assert.Equal(body.ToJsonString(), PlayerData.GetStateCache());
    }

    [Fact]
    public void A_partial_acknowledgement_drops_only_the_first_section_and_keeps_the_rest_cached()
    {
        var host = new FakeHost();
        StateMachine machine = TwoSections(host);
        string jarSent = machine.mLastChanges[0].mEndShot!.mJarReserve;
        // Acts as if the client had used one character from the front of the jar since the first
        // section ended.
        machine.mMachine.mJarReserve = jarSent[1..];
        GameInfoData answer = TestConfig.Info(now: host.Now);
        answer.last_change = "1";
        answer.jar_reserve = jarSent + "xyz";

        int covered = host.CoveredCalls;
        machine.SyncSuccess(answer, 0);

        Assert.Single(machine.mLastChanges);
        // The used character stays used and only the server's additions are appended: with "abc"
        // sent and "bc" left, an answer of "abcxyz" gives "bcxyz".
        Assert.Equal(jarSent[1..] + "xyz", machine.mMachine.mJarReserve);
        // The running total restarts after the acknowledged section, so the second shows its own
        // 0.01 and no longer 0.14.
        Assert.Equal("{\"2\":\"0.01\"}", machine.JoinMoneyChangeShot().ToJsonString());
        // The cache must shrink along with the list, or a later resend would repeat the section
        // already acknowledged.
        var cached = (JsonObject)JsonNode.Parse(PlayerData.GetStateCache())!;
        Assert.Equal("2", cached["change_begin"]!.GetValue<string>());
        Assert.Equal(covered + 1, host.CoveredCalls);
    }

    [Fact]
    public void The_merge_keeps_the_board_draws_the_client_took_ahead_of_the_server()
    {
        var host = new FakeHost();
        Scene.Current = new Scene();
        GameInfoData info = TestConfig.Info(new string('0', 49), host.Now);
        info.board_seed = "9";
        info.board_draws = "4";
        StateMachine machine = TestConfig.Machine(host, info);
        Assert.Equal((9UL, 4), (machine.mMachine.mRules.BoardSeed, machine.mMachine.mRules.BoardDraws));
        Refill(machine);
        Refill(machine);
        Assert.True(machine.NextSection());
        Refill(machine);

        // The server has replayed the first section's two draws; the client has taken a third since.
        GameInfoData answer = TestConfig.Info(now: host.Now);
        // One closed section holding two refills is acknowledged by "2", so this number does not
        // count sections.
        answer.last_change = "2";
        answer.board_seed = "9";
        answer.board_draws = "6";
        machine.SyncSuccess(answer, 0);

        Assert.Empty(machine.mLastChanges);
        // The loaded 4 draws plus three refills make 7. Taking over the server's 6 would make the
        // client repeat its third draw.
        Assert.Equal((9UL, 7), (machine.mMachine.mRules.BoardSeed, machine.mMachine.mRules.BoardDraws));
    }

    /// <summary>
    /// Takes the next board draw and places it where the machine chose; each call moves BoardDraws
    /// on by one, and both steps must succeed.
    /// </summary>
    static void Refill(StateMachine machine)
    {
        Assert.True(machine.NextRefill(out int index, out int kind));
        Assert.True(machine.FillAt(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index), kind));
    }

    [Fact]
    public void An_answer_for_no_sent_section_merges_nothing_and_drops_nothing()
    {
        var host = new FakeHost();
        StateMachine machine = TwoSections(host);
        string jar = machine.mMachine.mJarReserve;
        GameInfoData answer = TestConfig.Info(now: host.Now);
        // The pending sections are acknowledged by 1 and 2, so 7 matches neither, and the longer
        // jar must be ignored with it.
        answer.last_change = "7";
        answer.jar_reserve = jar + "zzz";

        int covered = host.CoveredCalls;
        machine.SyncSuccess(answer, 0);

        Assert.Equal(2, machine.mLastChanges.Count);
        Assert.Equal(jar, machine.mMachine.mJarReserve);
        // The host is still called once, just as after a merge that succeeds.
        Assert.Equal(covered + 1, host.CoveredCalls);
    }
}
