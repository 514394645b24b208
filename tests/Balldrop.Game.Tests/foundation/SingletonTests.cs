/*
 * Checks how singleton components are created on first use and where they live in the scene. The
 * nested services append to a shared list from SuperInit, so the list records the order in which
 * initialisation finished. Each test builds its own FoundationWorld first, because the services
 * and the panel manager attach to that world's scene.
 */
using Balldrop.Engine;

namespace Balldrop.Game.Tests;

[Collection(FoundationSceneCollection.Name)]
public class SingletonTests
{
    /// <summary>
    /// Nothing empties this static list, so the exact comparison below needs the three services to
    /// be created by one test.
    /// </summary>
    private static readonly List<string> Created = [];

    private sealed class AlphaService : SingletonBase<AlphaService>
    {
        public int Inits;
        public AlphaService? SelfSeenInInit;

        public override void SuperInit()
        {
            Inits++;
            // Shared() is re-entered while this instance is still initialising; it must hand back
            // the same object without a second SuperInit.
            SelfSeenInInit = Shared();
            Created.Add("Alpha");
        }
    }

    private sealed class BetaService : SingletonBase<BetaService>
    {
        public override void SuperInit()
        {
            // A service that leans on another brings that one to life first.
            GammaService.Shared();
            Created.Add("Beta");
        }
    }

    private sealed class GammaService : SingletonBase<GammaService>
    {
        public override void SuperInit() => Created.Add("Gamma");
    }

    [Fact]
    public void Services_share_one_Global_node_come_to_life_in_order_of_first_use_and_init_once()
    {
        using var world = new FoundationWorld();
        var beta = BetaService.Shared();
        var alpha = AlphaService.Shared();
        Assert.Same(alpha, AlphaService.Shared());
        Assert.Same(beta, BetaService.Shared());

        Assert.Single(world.Scene.Root.Children, n => n.Name == "Global");
        var global = world.Scene.FindByName("Global")!;
        Assert.Same(global, alpha.Node);
        Assert.Same(global, beta.Node);
        Assert.Same(global, AlphaService.mGlobal);
        Assert.Same(global, GammaService.Shared().Node);

        Assert.Equal(1, alpha.Inits);
        Assert.Same(alpha, alpha.SelfSeenInInit);
        // Beta was asked for first, but its SuperInit calls Gamma before recording itself, so
        // Gamma comes out ahead.
        Assert.Equal(["Gamma", "Beta", "Alpha"], Created);
        Assert.Single(global.Components.OfType<AlphaService>());
    }

    private sealed class PanelHost : UIManangerBase<PanelHost>
    {
    }

    [Fact]
    public void The_panel_manager_is_found_in_the_scene_or_made_once()
    {
        using var world = new FoundationWorld();
        var made = PanelHost.Instance;
        Assert.Equal("UIMananger", made.Node.Name);
        Assert.Same(made, PanelHost.Instance);
        Assert.Single(world.Scene.Root.Children, n => n.Name == "UIMananger");
    }
}
