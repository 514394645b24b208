/*
 * Checks how short-lived effects move, draw and return to their pools. Ripple and single tip tests
 * use a bare scene and loop, while drawing order and floating words need a full BoardWorld. Some
 * effects are timed in physics steps and others in real time, so each test advances the loop by
 * the clock its effect follows.
 */
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests.Board;

[Collection("Scene")]
public class EffectTests
{
    static (Scene, GameLoop) NewScene()
    {
        var scene = new Scene { RethrowExceptions = true };
        return (scene, new GameLoop(scene, new HeadlessBackend()));
    }

    /// <summary>
    /// Counts physics steps and not frames, because a frame need not contain a step.
    /// </summary>
    static void RunSteps(GameLoop loop, long steps)
    {
        long target = loop.Scene.Clock.StepCount + steps;
        while (loop.Scene.Clock.StepCount < target) loop.RunFrame();
    }

    [Fact]
    public void Ripple_fades_from_03_and_is_back_in_its_pool_after_38_steps()
    {
        var (scene, loop) = NewScene();
        var holder = scene.CreateNode("holder");
        var node = scene.CreateNode("r");
        node.AddComponent<Image>();
        var ripple = node.AddComponent<RippleController>();
        ripple.Init(holder, new Vector2(5f, 6f));
        Assert.Equal(new Vector2(100f, 100f), node.LocalScale);

        RunSteps(loop, 37);
        Assert.True(node.ActiveSelf);
        Assert.Same(holder, node.Parent);
        RunSteps(loop, 1);
        Assert.False(node.ActiveSelf);
        Assert.Contains(node, PoolManager.Shared().poolSaver[PoolEnums.GetPoolKey(PoolEnums.PoolId.RippleVFX)]);
        // The ripple has grown from 100 to 235 and keeps that scale in the pool, so Init must set
        // it anew on reuse.
        Assert.Equal(235f, node.LocalScale.X);
    }

    static MoneyTipController Tip(Scene scene)
    {
        var node = scene.CreateNode("tip");
        node.CreateChild("Amount").AddComponent<Label>();
        return node.AddComponent<MoneyTipController>();
    }

    [Fact]
    public void Rising_tip_climbs_then_returns_to_its_pool_after_a_real_time_pause()
    {
        var (scene, loop) = NewScene();
        var tip = Tip(scene);
        tip.SetAmount(0.05, null, Color.Clear, false);
        tip.Init(1);
        Assert.Equal("+0.05", tip.Node.FindChild("Amount")!.GetComponent<Label>()!.Text);

        RunSteps(loop, 34);
        // The tip climbs 2.4 per step, which makes 81.6 after 34 steps; the next step ends the
        // climb and starts the removal.
        Assert.InRange(tip.Node.LocalPosition.Y, 81.5f, 81.7f);
        Assert.False(tip.mRemoving);
        RunSteps(loop, 1);
        Assert.True(tip.mRemoving);
        // From here real time counts: the tip is still shown after 0.38 s and gone by 0.45 s.
        double removedAt = scene.Clock.RealTimeSinceStartup;
        while (scene.Clock.RealTimeSinceStartup < removedAt + 0.38) loop.RunFrame();
        Assert.True(tip.Node.ActiveSelf);
        while (scene.Clock.RealTimeSinceStartup < removedAt + 0.45) loop.RunFrame();
        Assert.False(tip.Node.ActiveSelf);
        Assert.Contains(tip.Node, PoolManager.Shared().poolSaver[PoolEnums.GetPoolKey(PoolEnums.PoolId.CoinMoneyTip)]);
    }

    [Fact]
    public void Tips_draw_by_their_order_whatever_order_they_start_in()
    {
        var world = new BoardWorld(new string('0', 49));
        var board = world.Board;
        var parent = board.itemAnimationParent!;
        MoneyTipController Play(int order)
        {
            board.PlayMoneyTip(Vector2.Zero, order, parent, 2, 0.4f, order, Color.Clear, true);
            // Takes the topmost active tip of this order, so when two share an order the newer one
            // is returned only if it really lies on top.
            return parent.Children.Last(n => n.GetComponent<MoneyTipController>()?.mOrder == order && n.ActiveSelf).GetComponent<MoneyTipController>()!;
        }

        var high = Play(42);
        var low = Play(18);
        var second = Play(42);
        var lowest = Play(0);

        // Later siblings are drawn over earlier ones, so a higher index means nearer the front.
        int At(MoneyTipController tip) => tip.Node.SiblingIndex;
        Assert.True(At(lowest) < At(low), "order 0 under order 18");
        Assert.True(At(low) < At(high), "order 18 under order 42");
        Assert.True(At(high) < At(second), "of equal orders the later is on top");
    }

    [Fact]
    public void A_floating_word_goes_back_to_its_pool_and_shows_afresh_when_taken_again()
    {
        var world = new BoardWorld(new string('0', 49));
        var board = world.Board;
        board.PlayFloatWordEffect("effect_bigwin", Vector2.Zero, null);
        var word = board.itemAnimationParent!.FindChild("wordEffect")!;
        world.Frames(90);
        Assert.False(word.ActiveSelf);
        Assert.Contains(word, PoolManager.Shared().poolSaver[PoolEnums.GetPoolKey(PoolEnums.PoolId.WordEffect)]);

        // The pool hands out the word it got back first.
        for (int i = 0; i < 8 && word.Parent != board.itemAnimationParent; i++)
            board.PlayFloatWordEffect("effect_shining", Vector2.Zero, null);
        // A pooled word leaves the animation parent, so finding it there again proves that this
        // very node was reused. Several tries are allowed because the shared pool may hold other
        // words.
        Assert.Same(board.itemAnimationParent, word.Parent);
        world.Frames(1);
        // Scale, sprite and alpha must all be fresh, since the node still carried the end state of
        // its first showing.
        Assert.Equal(new Vector2(0.6f, 0.6f), word.LocalScale);
        Assert.Equal("effect_shining", word.GetComponent<Image>()!.SpriteName);
        Assert.Equal(1f, word.GetComponent<Image>()!.Alpha);
    }

    [Fact]
    public void Staying_tip_grows_in_place_and_leaves_after_12_seconds()
    {
        var (scene, loop) = NewScene();
        var tip = Tip(scene);
        tip.SetAmount(100, null, Color.Clear, true);
        tip.Init(2);
        Assert.Equal("+100", tip.Node.FindChild("Amount")!.GetComponent<Label>()!.Text);
        // The growth is counted from here, after Init: 60 frames later, for example, the scale
        // would be 0.7 + 0.6 = 1.3.
        long frames = scene.Clock.FrameCount;
        while (scene.Clock.RealTimeSinceStartup < 1.1) loop.RunFrame();
        Assert.True(tip.Node.ActiveSelf);
        Assert.Equal(0f, tip.Node.LocalPosition.Y);
        // It has grown by 0.01 every frame since it started.
        Assert.Equal(0.7f + 0.01f * (scene.Clock.FrameCount - frames), tip.Node.FindChild("Amount")!.LocalScale.X, 3);
        while (scene.Clock.RealTimeSinceStartup < 1.3) loop.RunFrame();
        // Init(2) sends the tip to the MoneyTip pool, whereas Init(1) in the rising test ends in
        // CoinMoneyTip.
        Assert.False(tip.Node.ActiveSelf);
        Assert.Contains(tip.Node, PoolManager.Shared().poolSaver[PoolEnums.GetPoolKey(PoolEnums.PoolId.MoneyTip)]);
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, and DisableParallelization also keeps
/// other collections from running beside them. Any test class that touches the current scene, the
/// pools or the shared managers has to join it by this name.
/// </summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public class SceneCollection;
