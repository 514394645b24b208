/*
 * Builds, in code, the node trees that serve as pool templates for the special items and their
 * effects, and turns existing balloon nodes into patrolling targets. Pools pairs each pool id with
 * a builder and a quantity, and a builder does its work only when that delegate is called with a
 * parent node. Solid items get a sprite, a circle collider, a RewardMoveAniController and then
 * their own controller, mostly through Item; dust and trails are tinted sprites that get no
 * collider here. MakeBalloon stands apart from the pools and works on a node that already has a
 * parent.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The special items' part of the board scene: their pool templates, the effects their breaks play, and the
/// balloons' patrols. Item sizes match the bricks', so the board reads the same at a glance.
/// </summary>
public static class SpecialSceneTool
{
    public const float ItemRadius = 42f;
    public const float BalloonRadius = 44f;
    /// <summary>How far right of its start each balloon patrols, and how fast.</summary>
    public const float BalloonPatrol = 300f;
    public const float BalloonSpeed = 90f;

    /// <summary>
    /// One instance shared by the colliders of Item and SmallBombTemplate, so a change here alters
    /// the slide and bounce of all those items together. Balloons are not given it, as they are
    /// triggers.
    /// </summary>
    static readonly PhysicsMaterial ItemMaterial = new() { Friction = 0.1f, Bounciness = 0.55f };

    /// <summary>The pools of the special items and their effects.</summary>
    public static PoolData[] Pools() =>
    [
        Pool(PoolEnums.PoolId.BigToken, p => Item<BagTokenController>(p, "bag_token", SceneArtName.BagToken, glow: true), 2),
        Pool(PoolEnums.PoolId.BigCoin, p => Item<BagCoinController>(p, "bag_coin", SceneArtName.BagCoin, glow: true), 2),
        Pool(PoolEnums.PoolId.PopCoin, PopCoinTemplate, 3),
        Pool(PoolEnums.PoolId.SmallBomb, SmallBombTemplate, 2),
        Pool(PoolEnums.PoolId.BallSplit, SplitBallTemplate, 2),
        Pool(PoolEnums.PoolId.BallThorn, p => Item<BallThornController>(p, "ball_thorn", SceneArtName.ThornBall, glow: false), 2),
        Pool(PoolEnums.PoolId.BagSuper, p => Item<BagSuperController>(p, "bag_super", SceneArtName.BagSuper, glow: false), 2),
        Pool(PoolEnums.PoolId.StarDustGreen, p => Dust(p, PoolEnums.PoolId.StarDustGreen, new Color(0.6f, 1f, 0.55f)), 6),
        Pool(PoolEnums.PoolId.StarDustOrange, p => Dust(p, PoolEnums.PoolId.StarDustOrange, new Color(1f, 0.75f, 0.35f)), 6),
        Pool(PoolEnums.PoolId.PopTrail, p => Trail(p, "StarTrail", new Color(1f, 0.9f, 0.35f)), 12),
        Pool(PoolEnums.PoolId.BalloonTrail, p => Trail(p, "balloon_trail", new Color(1f, 0.55f, 0.8f)), 4),
        Pool(PoolEnums.PoolId.MiniBomb, ExplosionTemplate, 2),
    ];

    /// <summary>
    /// Stores the template as a delegate; no node is built in this call.
    /// </summary>
    static PoolData Pool(PoolEnums.PoolId id, Func<Node, Node> template, int quantity) =>
        new() { poolID = id, poolPrefab = template, quantity = quantity };

    /// <summary>
    /// The collider's diameter of 84 sits inside the 100 by 100 sprite, leaving 8 units on each
    /// side.
    /// </summary>
    static Node Item<T>(Node parent, string name, string sprite, bool glow) where T : RewardControllerBase, new()
    {
        var node = BoardSceneTool.Sprite(parent, name, sprite, new Vector2(100f, 100f), Vector2.Zero);
        // A bag twinkles at its shoulder; the twinkle fades with the bag.
        if (glow)
        {
            var twinkle = BoardSceneTool.Sprite(node, "PowerupGlow2", SceneArtName.StarDust, new Vector2(44f, 44f), new Vector2(34f, 34f));
            // A child of the twinkle, not of the bag, so its offset counts from (34, 34): it sits
            // at (-28, -18) from the bag's centre.
            BoardSceneTool.Sprite(twinkle, "MagicDust", SceneArtName.StarDust, new Vector2(22f, 22f), new Vector2(-62f, -52f));
        }
        var circle = node.AddComponent<CircleCollider>();
        circle.Radius = ItemRadius;
        circle.Material = ItemMaterial;
        node.AddComponent<RewardMoveAniController>();
        node.AddComponent<T>();
        return node;
    }

    static Node PopCoinTemplate(Node parent)
    {
        var node = Item<PopCoinController>(parent, "pop_coin", PopCoinController.ImageNames[0], glow: false);
        Burst(node, "particle", SceneArtName.StarDust, new Vector2(140f, 140f));
        return node;
    }

    // The bomb is scaled 100 on the board, like the effects, so its template is a hundredth of the size.
    static Node SmallBombTemplate(Node parent)
    {
        var node = BoardSceneTool.Sprite(parent, "small_bomb", SmallBombController.ImageNames[0], new Vector2(1f, 1f), Vector2.Zero);
        var circle = node.AddComponent<CircleCollider>();
        // Gives 0.42, which is ItemRadius again at scale 100. Item can't be used here because it
        // fixes the full-size sprite and radius.
        circle.Radius = ItemRadius / 100f;
        circle.Material = ItemMaterial;
        node.AddComponent<RewardMoveAniController>();
        node.AddComponent<SmallBombController>();
        return node;
    }

    static Node SplitBallTemplate(Node parent)
    {
        var node = Item<BallSplitController>(parent, "ball_split", SceneArtName.SplitBall, glow: false);
        // The next line needs the Label at once, so Text must return a node that carries one.
        var label = BoardSceneTool.Text(node, "text", "5", 44f, new Vector2(60f, 50f), new Vector2(0f, -4f), Color.White).GetComponent<Label>()!;
        label.OutlineColor = new Color(0.1f, 0.2f, 0.45f, 1f);
        Burst(node, "particle", SceneArtName.StarDust, new Vector2(160f, 160f));
        return node;
    }

    static Node ExplosionTemplate(Node parent)
    {
        var node = BoardSceneTool.Sprite(parent, "MiniBomb", SceneArtName.Explosion, new Vector2(3f, 3f), Vector2.Zero);
        // Unlike the bursts inside items, this one is the template's root, stays active and sets
        // its own duration.
        node.AddComponent<BurstController>().duration = 0.6f;
        node.CreateChild("boomExplosion (1)");
        return node;
    }

    /// <summary>
    /// The burst is left inactive under its item, so it stays unseen until something activates it;
    /// its BurstController keeps the default duration.
    /// </summary>
    static void Burst(Node parent, string name, string sprite, Vector2 size)
    {
        var node = BoardSceneTool.Sprite(parent, name, sprite, size, Vector2.Zero);
        node.AddComponent<BurstController>();
        node.SetActive(false);
    }

    static Node Dust(Node parent, PoolEnums.PoolId id, Color colour)
    {
        var node = BoardSceneTool.Sprite(parent, "star_dust", SceneArtName.StarDust, new Vector2(0.9f, 0.9f), Vector2.Zero);
        node.GetComponent<Image>()!.Color = colour;
        // Must be the same id as the pool entry that uses this template, since both dust pools
        // share the sprite and node name and differ only in tint and id.
        node.AddComponent<VFXController>().poolId = id;
        return node;
    }

    static Node Trail(Node parent, string name, Color colour)
    {
        var node = BoardSceneTool.Sprite(parent, name, SceneArtName.Trail, new Vector2(0.5f, 0.5f), Vector2.Zero);
        node.GetComponent<Image>()!.Color = colour;
        node.AddComponent<RewardMoveAniController>();
        return node;
    }

    /// <summary>Makes a balloon node poppable: a trigger a ball passes through, and a patrol to the right of its start.</summary>
    public static void MakeBalloon(Node balloon)
    {
        // Reuses a collider the node already has, so it doesn't end up with two; radius and
        // trigger are set either way. Call this once per balloon, as each call adds another end
        // node and controller.
        var circle = balloon.GetComponent<CircleCollider>() ?? balloon.AddComponent<CircleCollider>();
        circle.Radius = BalloonRadius;
        circle.IsTrigger = true;
        // The end is a sibling of the balloon, not a child: a child would move along with the
        // balloon, which would then never reach it.
        var end = balloon.Parent!.CreateChild(balloon.Name + "_end");
        // Both positions are in the parent's space, so a balloon at (-150, 200) gets its end at
        // (150, 200).
        end.LocalPosition = balloon.LocalPosition + new Vector2(BalloonPatrol, 0f);
        var controller = balloon.AddComponent<BalloonController>();
        controller.mMovePosition = end;
        controller.speed = BalloonSpeed;
    }
}
