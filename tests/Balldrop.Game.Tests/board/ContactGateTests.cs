/*
 * Checks the gate that limits how often a touching ball counts as a hit, by ticking a bare reward
 * by hand without a scene.
 */
using Balldrop.Game;

namespace Balldrop.Game.Tests.Board;

public class ContactGateTests
{
    sealed class Item : RewardControllerBase
    {
        public override void Kill() { }
        public override void SetHp(float value) => hp = value;
        public override float GetHp() => hp;
    }

    [Fact]
    public void A_resting_ball_counts_once_per_02_seconds()
    {
        var item = new Item();
        int counted = 0;
        // One second of physics steps at 50 per second, the gate ticking by the step length.
        for (int step = 0; step < 50; step++)
        {
            if (item.PassContactGate()) counted++;
            item.TickInvincible(0.02f);
        }
        // Ten steps make 0.2 s, so hits are due at steps 0, 10, 20, 30 and 40.
        Assert.InRange(counted, 4, 5);
    }

    [Fact]
    public void Second_contact_inside_the_window_is_ignored_and_one_after_it_counts()
    {
        var item = new Item();
        Assert.True(item.PassContactGate());
        item.TickInvincible(0.1f);
        Assert.False(item.PassContactGate());
        // This makes 0.21 s since the counted contact but only 0.11 s since the refused one, so a
        // refused contact must not restart the window.
        item.TickInvincible(0.11f);
        Assert.True(item.PassContactGate());
    }
}
