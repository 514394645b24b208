/*
 * Paints the sprites that the built scene and the slot reels name, and inspects their pixels. One
 * test walks the node tree for Image names; the others ask SlotsSymbolTool which symbol a reel
 * position shows, after SlotsResultTool.Steer has chosen the stop for a result. AssertDrawn is the
 * shared check, and its where text serves to locate a failure.
 */
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game.Tests;

/// <summary>Every picture the built scene and the reels name is drawn: no placeholder anywhere the player can look.</summary>
[Collection("Scene")]
public class SceneArtTests
{
    static void AssertDrawn(string name, string where)
    {
        Assert.True(SpriteArt.IsKnown(name), $"{where}: no picture named '{name}'");
        var rgba = SpriteArt.Paint(name)!.ToRgba8();
        int opaque = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // One pixel of pure, opaque magenta is enough to fail the picture.
            Assert.False(rgba[i] == 255 && rgba[i + 1] == 0 && rgba[i + 2] == 255 && rgba[i + 3] == 255, $"{where}: '{name}' shows placeholder magenta");
            if (rgba[i + 3] > 200) opaque++;
        }
        // More than a twentieth of the pixels must be nearly opaque: over 500 for a picture of 100
        // × 100.
        Assert.True(opaque > rgba.Length / 4 / 20, $"{where}: '{name}' is almost empty");
    }

    [Fact]
    public void Every_sprite_name_of_the_built_scene_has_a_picture()
    {
        using var built = new BuiltScene();
        var scene = built.Scene;
        var seen = new HashSet<string>();
        int images = 0;
        // Goes through children by index, active or not. A name used in several places is painted
        // once, and a failure gives the first path found.
        void Walk(Node n, string path)
        {
            if (n.GetComponent<Image>() is { } image && !string.IsNullOrEmpty(image.SpriteName))
            {
                images++;
                if (seen.Add(image.SpriteName)) AssertDrawn(image.SpriteName, path);
            }
            for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i), path + "/" + n.GetChild(i).Name);
        }
        Walk(scene.Root, "");
        // The whole scene, panels and pool templates included, not just a corner of it.
        Assert.True(images > 300, images + " images");
        Assert.True(seen.Count > 60, seen.Count + " names");
    }

    // The server's own table, and one with every payment kind at a reel position (orders 2–14).
    public static TheoryData<string> Tables => new() { "design", "every kind" };

    static RewardRule[] Table(string which)
    {
        if (which == "design") return StandardDesign.Config.SlotsReward;
        var rows = new List<RewardRule>();
        int kind = 1;
        // Row n pairs order n with kind n. A fruit row gets 1 as its last value for an even order
        // and 2 for an odd one.
        for (int order = 1; order <= 14; order++, kind = kind % 17 + 1)
            rows.Add(new RewardRule(order, kind, kind == RewardKind.Fruit ? 1 + order % 2 : 1));
        return rows.ToArray();
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_reel_position_and_every_result_shows_a_drawn_symbol_of_what_it_pays(string which)
    {
        var table = Table(which);
        int[] fruits = [101, 201, 301];
        for (int p = 1; p <= SlotsItemController.Positions; p++) AssertDrawn(SlotsSymbolTool.NameAt(p, table, fruits), which + " position " + p);

        foreach (var entry in table)
        {
            var skill = new Skill { order = entry.Order, rewardType = (ITEM_ID)entry.Type };
            if (entry.Type == RewardKind.Fruit)
            {
                skill.fruitLevel = GameRules.SlotFruitLevel(entry);
                // A fruit ID is its level times 100 plus a number, so level 2 gives 207. That
                // differs from the 201 already shown, so the comparison below proves that the new
                // fruit reached the reel.
                skill.fruitID = skill.fruitLevel * 100 + 7;
            }
            var results = new int[3];
            // Made anew for each entry, as Steer may write the result's fruit into it.
            int[] shown = [101, 201, 301];
            SlotsResultTool.Steer(skill, new Random(entry.Order), results, 0, shown, 0);
            string name = SlotsSymbolTool.NameAt(results[0], table, shown);
            AssertDrawn(name, which + " order " + entry.Order);
            // A negative position means that the order has no place of its own on the reel, so
            // there is no symbol to compare with.
            if (SlotsResultTool.PositionOfOrder(entry.Order) < 0) continue;
            string expected = entry.Type == RewardKind.Fruit ? SlotsController.FruitSprite(skill.fruitID) : SceneArtName.SlotsKindSymbol(entry.Type);
            Assert.Equal(expected, name);
        }
    }

    [Fact]
    public void A_result_without_a_fruit_keeps_the_fruits_shown()
    {
        int[] shown = [101, 201, 301];
        var results = new int[3];
        // The five balls of order 3 stop on a position that other tables give a fruit.
        SlotsResultTool.Steer(new Skill { order = 3, rewardType = ITEM_ID.BALL, rewardAmount = 5 }, new Random(1), results, 0, shown, 0);
        Assert.Equal([101, 201, 301], shown);
        Assert.Equal(SceneArtName.SlotsKindSymbol(RewardKind.Ball), SlotsSymbolTool.NameAt(results[0], StandardDesign.Config.SlotsReward, shown));
    }
}
