/*
 * Exercises the node pool through PoolExtension: SetPool hands a node back, and GetPool takes an
 * idle one or, failing that, a fresh copy from a register that may grow. Registers are set up by
 * the Register helper from PoolData entries whose prefabs are factory functions made by Template.
 * The pool itself is reached through PoolManager.Shared(), so the tests belong to one xUnit
 * collection and do not run beside each other.
 */
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests.Board;

[Collection("Scene")]
public class PoolTests
{
    static PoolRegister Register(Scene scene, params PoolData[] data)
    {
        var node = scene.CreateNode("register");
        // The node stays inactive until poolDatas is filled, so that activation finds the data in
        // place.
        node.SetActive(false);
        var register = node.AddComponent<PoolRegister>();
        register.poolDatas = data;
        node.SetActive(true);
        return register;
    }

    /// <summary>
    /// Gives a factory rather than a node: each call adds a new child to the parent it receives, so
    /// one template can supply many copies.
    /// </summary>
    static Func<Node, Node> Template(string name, bool collider = false) => parent =>
    {
        var node = parent.CreateChild(name);
        if (collider) node.AddComponent<CircleCollider>().Radius = 10f;
        return node;
    };

    [Fact]
    public void Idle_nodes_come_out_first_in_first_out_and_are_listed_once()
    {
        var scene = new Scene();
        var a = scene.CreateNode("a");
        var b = scene.CreateNode("b");
        PoolExtension.SetPool(PoolEnums.PoolId.Coin, a);
        PoolExtension.SetPool(PoolEnums.PoolId.Coin, b);
        // Node a is already idle here, so this repeat must neither add an entry nor move a behind
        // b.
        PoolExtension.SetPool(PoolEnums.PoolId.Coin, a);
        Assert.Equal(2, PoolManager.Shared().poolSaver["1"].Count);
        Assert.False(a.ActiveSelf);
        Assert.Same(PoolManager.Shared().Node, a.Parent);

        Assert.Same(a, PoolExtension.GetPool(PoolEnums.PoolId.Coin));
        Assert.True(a.ActiveSelf);
        Assert.Same(b, PoolExtension.GetPool(PoolEnums.PoolId.Coin));
        // No register offers coins in this test, so a drained pool answers null.
        Assert.Null(PoolExtension.GetPool(PoolEnums.PoolId.Coin));
    }

    [Fact]
    public void Register_precreates_copies_and_an_empty_pool_grows_only_when_allowed()
    {
        var scene = new Scene();
        Register(scene,
            new PoolData { poolID = PoolEnums.PoolId.Ball, poolPrefab = Template("ball"), quantity = 2, IsExpand = false },
            new PoolData { poolID = PoolEnums.PoolId.Token, poolPrefab = Template("token"), quantity = 0, IsExpand = true });
        Assert.NotNull(PoolExtension.GetPool(PoolEnums.PoolId.Ball));
        Assert.NotNull(PoolExtension.GetPool(PoolEnums.PoolId.Ball));
        // Two copies were made up front and growth is off, so the third take gets nothing, while
        // the token pool starts at zero and still delivers.
        Assert.Null(PoolExtension.GetPool(PoolEnums.PoolId.Ball));
        Assert.Equal("token", PoolExtension.GetPool(PoolEnums.PoolId.Token)!.Name);
    }

    [Fact]
    public void Fresh_copy_comes_from_the_first_register_that_may_grow()
    {
        var scene = new Scene();
        Register(scene, new PoolData { poolID = PoolEnums.PoolId.Obstacle, poolPrefab = Template("first"), IsExpand = false });
        Register(scene, new PoolData { poolID = PoolEnums.PoolId.Obstacle, poolPrefab = Template("second"), IsExpand = true });
        Register(scene, new PoolData { poolID = PoolEnums.PoolId.Obstacle, poolPrefab = Template("third"), IsExpand = true });
        // The first register is passed over because it may not grow, and the search stops at the
        // second, before the third.
        Assert.Equal("second", PoolExtension.GetPool(PoolEnums.PoolId.Obstacle)!.Name);
    }

    [Fact]
    public void Given_back_collider_is_out_of_play_and_a_take_enables_one_a_flight_disabled()
    {
        var scene = new Scene();
        var node = Template("brick", collider: true)(scene.Root);
        var collider = node.GetComponent<Collider>()!;
        PoolExtension.SetPool(PoolEnums.PoolId.Token, node);
        Assert.False(collider.IsActiveAndEnabled);
        // Plays the part of a flight that switched the collider off. Reactivating the node would
        // not undo that, so the take has to set Enabled itself.
        collider.Enabled = false;
        Assert.Same(node, PoolExtension.GetPool(PoolEnums.PoolId.Token));
        Assert.True(collider.Enabled);
        Assert.True(collider.IsActiveAndEnabled);
    }

    [Fact]
    public void Pool_keys_are_the_decimal_ids()
    {
        Assert.Equal("0", PoolEnums.GetPoolKey(PoolEnums.PoolId.None));
        Assert.Equal("29", PoolEnums.GetPoolKey(PoolEnums.PoolId.BagSuper));
        Assert.Equal(31, PoolEnums.PoolKey.Length);
    }
}
