/*
 * Plays whole spins of the two slot machines on a headless board and checks where the reels stop,
 * what is paid and what reaches the journal. A test builds a SlotsWorld with the reward queues it
 * needs, starts a spin through StartSlotsOrSuperSlots or the pot's trigger, then runs frames until
 * the machine reaches the wanted state. Queue characters name rows of the slot table, 'a' being
 * order 1, so a queue of equal characters fixes the results of the next spins. Results are read
 * only after those frames, since a spin finishes over many of them.
 */
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Game.Tests.Board;

namespace Balldrop.Game.Tests.Slots;

/// <summary>
/// Tests here set and read PlayerManager.Shared(), and xUnit runs the classes of one collection one
/// after another, so another class in "Scene" can't change that state midway.
/// </summary>
[Collection("Scene")]
public class SlotsMachineTests
{
    // Each order of the reel table stops all three reels on its position; a fruit shows the won fruit there.
    [Theory]
    [InlineData(2, 3, "101")]
    [InlineData(3, 7, "201")]
    [InlineData(4, 12, null)]
    [InlineData(5, 9, null)]
    [InlineData(9, 10, null)]
    [InlineData(10, 5, null)]
    [InlineData(11, 6, null)]
    [InlineData(12, 1, null)]
    [InlineData(13, 8, null)]
    [InlineData(14, 13, null)]
    public void A_ball_through_the_moving_pot_spins_the_reels_onto_the_results_position(int order, int position, string? fruit)
    {
        var w = new SlotsWorld(common: new string(SlotsWorld.Entry(order), 4));
        var pot = w.World.Scene.Find("GameCanvas/pot_move/pot/collider")!.GetComponent<PotColliderController>()!;
        var ball = w.Board.CreateBall(new Vector2(0f, 0f), -1)!;
        // Entering through the collider, not StartSlotsOrSuperSlots, also covers the path from the
        // pot to the machine.
        pot.OnTriggerEnter(ball.Node.GetComponent<Collider>()!);
        Assert.Equal(SlotsState.Slots, w.Slots.GetSlotsState());
        Assert.True(w.Slots.IsMoving());
        w.Settle(w.Slots);
        Assert.Equal([position, position, position], w.Shown(w.Slots, 3));
        // Only orders 2 and 3 are fruit rows here, so the other cases pass null and check
        // positions alone.
        if (fruit != null)
            for (int r = 0; r < 3; r++) Assert.Equal(fruit, w.SpriteAt(w.Slots, r, position));
        Assert.Matches("fc.*fd", w.Journal);
        Assert.Equal(1, w.Machine.GetSlotsTotalCount());
    }

    [Fact]
    public void A_pop_coin_result_flies_a_pop_coin_onto_the_board_which_the_server_accepts()
    {
        // The board starts empty, so the one pop coin counted below must come from the spin.
        var w = new SlotsWorld(stage: new string('0', 49), common: new string(SlotsWorld.Entry(14), 4));
        w.Board.mRecoverBrickEnable = false;
        Assert.True(w.Board.StartSlotsOrSuperSlots(false, false));
        w.Settle(w.Slots);
        // Settle waits for the machine, not for the coin's flight, so more frames pass before the
        // board is counted.
        w.Frames(120);
        Assert.Equal(1, PlayerManager.Shared().mPlayerData.mPopCoinCount);
        Assert.Equal(1, w.Board.GetItemCountWithTag((int)RewardTag.POPCOIN));
        // The replay starts from the login state and applies the journal alone, so an equal stage
        // shows that the journal is enough to rebuild the client's board.
        Assert.Null(w.ServerReplay(out var state));
        Assert.Equal(w.Machine.mDesktopStage, state.Stage);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(8)]
    public void A_result_without_a_reel_position_shows_a_losing_combination_and_still_pays(int order)
    {
        // The losing positions are random, so twenty seeds are tried, each in a new world with
        // full queues and an empty journal.
        for (int seed = 0; seed < 20; seed++)
        {
            var w = new SlotsWorld(common: new string(SlotsWorld.Entry(order), 4));
            w.Board.SetRandomSeed(seed);
            decimal coinBefore = w.Machine.GetCoinNotSync();
            Assert.True(w.Board.StartSlotsOrSuperSlots(false, false));
            w.Settle(w.Slots);
            int[] shown = w.Shown(w.Slots, 3);
            Assert.False(shown[0] == shown[1] && shown[1] == shown[2], $"seed {seed} shows {string.Join(",", shown)}");
            // Order 1 is the coin row of 0.2; orders 6 (balls) and 8 (nothing) must leave the
            // coins unchanged.
            Assert.Equal(order == 1 ? coinBefore + 0.2m : coinBefore, w.Machine.GetCoinNotSync());
            Assert.Contains("fd", w.Journal);
        }
    }

    [Fact]
    public void A_spin_that_pays_nothing_visible_waits_for_a_re_spin_from_the_ad_queue_and_is_declined_after_a_second()
    {
        // 'h' is order 8, which pays nothing and so leads to WaitAgain; 'e' in the ad queue is
        // order 5, which stops the reels on 9.
        var w = new SlotsWorld(common: "hhhh", ad: "eeee");
        w.Board.StartSlotsOrSuperSlots(false, false);
        w.RunUntil(() => w.Slots.GetSlotsState() == SlotsState.WaitAgain);
        // In WaitAgain a start is refused unless its first argument marks it as the re-spin.
        Assert.False(w.Board.StartSlotsOrSuperSlots(false, false));
        Assert.True(w.Board.StartSlotsOrSuperSlots(true, false));
        w.Settle(w.Slots);
        Assert.Equal([9, 9, 9], w.Shown(w.Slots, 3));
        // The re-spin's cast closes its section at once for a sync.
        Assert.Equal("", w.Journal);
        Assert.EndsWith("fde", w.Machine.mLastChanges[^1].mCommand);
        // Each queue has lost one entry while the total below stays at 1, so a re-spin uses up an
        // ad reward without counting as another spin.
        Assert.Equal(("hhh", "eee"), (w.Machine.mMachine.mSlotsCommonReserve, w.Machine.mMachine.mSlotsAdReserve));
        Assert.Equal(1, w.Machine.GetSlotsTotalCount());

        // Without a re-spin the offer is declined a second later and the machine is free again.
        w.Board.StartSlotsOrSuperSlots(false, false);
        w.RunUntil(() => w.Slots.GetSlotsState() == SlotsState.WaitAgain);
        w.Frames(70);
        Assert.Equal(SlotsState.EndedTask, w.Slots.GetSlotsState());
        Assert.True(w.Board.StartSlotsOrSuperSlots(false, false));
    }

    [Fact]
    public void The_losing_combination_never_shows_three_equal_positions()
    {
        var w = new SlotsWorld();
        for (int i = 0; i < 2000; i++)
        {
            // A pair is still a loss; only three of a kind is ruled out. Three free draws from 13
            // positions would match once in 169 tries, about 12 times in 2000.
            int[] r = w.Slots.GetUnHitResults();
            Assert.All(r, p => Assert.InRange(p, 1, 13));
            Assert.False(r[0] == r[1] && r[1] == r[2]);
        }
    }

    [Fact]
    public void A_pot_pass_during_a_spin_is_refused_and_an_ad_skill_spin_waits_a_second_after_the_machine_is_idle()
    {
        var w = new SlotsWorld(common: "ieie");
        Assert.True(w.Board.StartSlotsOrSuperSlots(false, false));
        w.Frames(10);
        Assert.False(w.Board.StartSlotsOrSuperSlots(false, false));
        // The last argument marks the ad skill's spin, which is kept in mTimes while the reels
        // turn, whereas a pot pass at that moment is dropped.
        Assert.True(w.Board.StartSlotsOrSuperSlots(false, true));
        Assert.Equal(1, w.Slots.mTimes);
        w.RunUntil(() => w.Slots.GetSlotsState() == SlotsState.WaitTimes);
        Assert.Equal(1, w.Machine.GetSlotsTotalCount());
        w.Frames(55);
        // The spin is still waiting after 55 frames and has started after 65, which holds the wait
        // between those bounds.
        Assert.Equal(SlotsState.WaitTimes, w.Slots.GetSlotsState());
        w.Frames(10);
        Assert.Equal(SlotsState.Slots, w.Slots.GetSlotsState());
        Assert.Equal(0, w.Slots.mTimes);
        w.Settle(w.Slots);
        Assert.Equal(2, w.Machine.GetSlotsTotalCount());
    }

    [Fact]
    public void The_tenth_spin_lights_the_last_lamp_and_hands_over_to_the_super_machine_for_its_time()
    {
        // Starting from 8 makes these the ninth and tenth spins. 'i' is order 9, which has its own
        // reel position, so no re-spin offer comes between them.
        var w = new SlotsWorld(common: "iiii", totalSlots: 8);
        int Lit() => w.Slots.images.Count(i => i.SpriteName == SlotsController.LampOn);
        Assert.Equal(8, Lit());
        w.Board.StartSlotsOrSuperSlots(false, false);
        w.Settle(w.Slots);
        Assert.Equal(9, Lit());
        Assert.False(w.Board.GetIsShowSuperSlots());

        w.Board.StartSlotsOrSuperSlots(false, false);
        w.Settle(w.Slots);
        Assert.Equal(0, Lit());
        Assert.Equal(25, w.Machine.mMachine.mRules.SuperSpinsLeft);
        w.RunUntil(() => w.Board.GetIsShowSuperSlots(), 400);
        Assert.True(w.Board.GetIsShowSuperSlots());
        Assert.False(w.Board.slots!.ActiveSelf);
        // A range is used because some seconds may run off while the switch is awaited.
        Assert.InRange(PlayerManager.Shared().GetSuperSlotsTime(), 55, 60);

        // While it is shown every spin goes to it; its time runs out on the tick and the slot machine comes back.
        Assert.True(w.Board.StartSlotsOrSuperSlots(false, false));
        Assert.Equal(SlotsState.Slots, w.Super.GetSlotsState());
        w.RunUntil(() => !w.Board.GetIsShowSuperSlots(), 60 * 70);
        Assert.Equal(0, PlayerManager.Shared().GetSuperSlotsTime());
        Assert.True(w.Board.slots.ActiveSelf);
        Assert.Contains("i", w.Journal[w.Journal.LastIndexOf('f')..]);
    }

    [Fact]
    public void The_super_machine_steers_each_row_to_one_result_of_the_pair()
    {
        var w = new SlotsWorld(super: "lclc", superSpins: 1);
        // The last argument grants the playing time: 60 seconds here, while the final test passes
        // false and gets 0.
        w.Board.ChangeSlots(2, false, true);
        Assert.True(w.Board.GetIsShowSuperSlots());
        Assert.Equal(60, PlayerManager.Shared().GetSuperSlotsTime());
        Assert.True(w.Board.StartSlotsOrSuperSlots(false, false));
        w.Settle(w.Super);
        Assert.Empty(w.World.Host.Errors);
        // One spin takes two queue entries: 'l' is order 12 at position 1 for reels 0 to 2, and
        // 'c' is order 3 at position 7 for reels 3 to 5.
        Assert.Equal([1, 1, 1, 7, 7, 7], w.Shown(w.Super, 6));
        for (int r = 3; r < 6; r++) Assert.Equal("201", w.SpriteAt(w.Super, r, 7));
        Assert.EndsWith("fi", w.Journal);
        Assert.Equal(0, w.Machine.mMachine.mRules.SuperSpinsLeft);
        // One visible result of the two is enough: no re-spin offer, and the machine is at rest again.
        Assert.Equal(SlotsState.EndedTask, w.Super.GetSlotsState());
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(42, "42s")]
    public void The_super_machines_label_shows_the_seconds_left(int seconds, string text)
    {
        var w = new SlotsWorld();
        PlayerManager.Shared().mPlayerData.mSuperSlotsTimes = seconds;
        w.Super.UpdateSuperSlotsTimes();
        Assert.Equal(text, w.Super.Node.Find("times")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Switching_to_the_super_machine_without_animation_shows_it_at_once()
    {
        var w = new SlotsWorld();
        w.Board.ChangeSlots(2, false, false);
        Assert.Equal((false, true), (w.Board.slots!.ActiveSelf, w.Board.slots_super!.ActiveSelf));
        Assert.Equal(0, PlayerManager.Shared().GetSuperSlotsTime());
        w.Board.ChangeSlots(1, false, false);
        Assert.Equal((true, false), (w.Board.slots.ActiveSelf, w.Board.slots_super.ActiveSelf));
    }
}
