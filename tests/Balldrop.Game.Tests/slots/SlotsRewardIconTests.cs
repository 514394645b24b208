using Balldrop.Engine;

namespace Balldrop.Game.Tests.Slots;

[Collection("Scene")]
public class SlotsRewardIconTests
{
    static List<SlotsRewardAniController> Icons(SlotsWorld w) =>
        w.World.Scene.AllComponents.OfType<SlotsRewardAniController>().Where(c => !c.IsDestroyed).ToList();

    // A won result's icon flies to the HUD and goes back to its pool, so every later win shows the same node.
    [Fact]
    public void The_icon_of_a_won_spin_goes_back_to_its_pool_and_shows_the_next_win()
    {
        var w = new SlotsWorld(common: new string(SlotsWorld.Entry(1), 4));
        Node? first = null;
        for (int spin = 0; spin < 3; spin++)
        {
            Assert.True(w.Board.StartSlotsOrSuperSlots(false, false));
            w.Settle(w.Slots);
            var flying = Assert.Single(Icons(w));
            Assert.True(flying.Node.ActiveSelf);
            first ??= flying.Node;
            Assert.Same(first, flying.Node);
            w.Frames(90);
            Assert.False(Assert.Single(Icons(w)).Node.ActiveSelf);
        }
    }
}
