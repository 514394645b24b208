/*
 * Checks that the names the game uses for pictures and sounds lead to usable generated art.
 * Picture names come from two sources, a written list and the constants of SpriteName read by
 * reflection, and both feed one theory that paints each name and inspects its pixels. Sounds are
 * created by both their name and their resource path and then measured. The last test goes through
 * the known pictures and requires a caption wherever the name's prefix marks a picture of words.
 */
using Balldrop.Engine;

namespace Balldrop.Game.Tests;

public class ArtTests
{
    // Picture names the game's components ask for by name (besides the atlas keys, checked below).
    public static readonly TheoryData<string> UsedNames = new(
    [
        "home_img_coin", "home_triangle_wall1", "home_triangle_wall4", "home_triangle_wall_1", "home_triangle_wall_4",
        "spin_1coins", "spin_2coins", "spin_3coins", "spin_1balls", "spin_2balls", "spin_3balls", "spin_1money", "spin_2money", "spin_3money",
        "effect_partytime", "effect_partyover", "effect_superbag", "effect_super_coin", "effect_super_token", "effect_superslots",
        "effect_slots_chance", "effect_20balls", "effect_5balls", "effect_bigwin", "effect_booster", "effect_coinblocks",
        "effect_coinbubble", "effect_extraballs", "effect_luckyfruit", "effect_midas", "effect_shining",
        "101", "112", "201", "211", "301", "304",
        "slots_symbol_1", "slots_symbol_13",
        SceneArtName.CoinBrick, SceneArtName.TokenBrick, SceneArtName.Obstacle, SceneArtName.BottomPot, SceneArtName.MovePot,
        SceneArtName.Wall, SceneArtName.PanelBackground, SceneArtName.BoardBackground,
        SceneArtName.RailLeft, SceneArtName.RailRight, SceneArtName.WallStud, SceneArtName.GuideBubble, SceneArtName.RedDot,
        SceneArtName.PiggyBank, SceneArtName.Key,
    ]);

    /// <summary>
    /// Reads the public fields of SpriteName, so a key added there is tested without touching this
    /// class. GetValue(null) works only while the fields are static, and the cast only while they
    /// hold strings.
    /// </summary>
    public static TheoryData<string> AtlasKeys()
    {
        var data = new TheoryData<string>();
        foreach (var field in typeof(SpriteName).GetFields())
        {
            var name = (string)field.GetValue(null)!;
            // The two triangle-wall keys are prefixes, completed with the wall index.
            if (name is not (SpriteName.home_triangle_wall or SpriteName.home_triangle_wall_)) data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(UsedNames))]
    [MemberData(nameof(AtlasKeys))]
    public void Every_name_in_use_has_a_real_picture(string name)
    {
        var canvas = SpriteArt.Paint(name);
        Assert.NotNull(canvas);
        var rgba = canvas.ToRgba8();
        var opaque = 0;
        var magenta = 0;
        // Four bytes per pixel, with alpha last. A pixel counts as opaque above alpha 200, and
        // pure magenta is counted whatever its alpha.
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i + 3] > 200) opaque++;
            if (rgba[i] == 255 && rgba[i + 1] == 0 && rgba[i + 2] == 255) magenta++;
        }

        // At least a twentieth of the pixels must be exceeded: a picture of 100 by 100 has 40000
        // bytes, so 10000 pixels, and needs more than 500 opaque ones.
        Assert.True(opaque > rgba.Length / 4 / 20, $"{name} is almost empty");
        Assert.Equal(0, magenta);
    }

    [Fact]
    public void The_atlas_keys_are_the_ninety_five_names()
    {
        // AtlasKeys leaves out the two prefixes, so they are added back to reach the full count.
        Assert.Equal(95, AtlasKeys().Count + 2);
        // A field's name and its value can differ, as in these two. Lookups go by the value, so
        // renaming a field is harmless while changing its text is not.
        Assert.Equal("home_reward_2.0x", SpriteName.home_reward_2_0x);
        Assert.Equal("com_dollar_l", SpriteName.com_img_coin_l);
    }

    [Fact]
    public void Every_effect_resource_is_an_audible_sound_and_unknown_names_are_silent()
    {
        var provider = new ArtProvider();
        foreach (var (name, resource) in AudioName.Resources)
        {
            // Callers may ask by the name or by the resource path, so both must yield a clip.
            foreach (var key in new[] { name, resource })
            {
                var clip = provider.CreateSound(key);
                Assert.NotNull(clip);
                Assert.InRange(clip.Duration, 0.05f, 5f);
                var peak = clip.Samples.Max(Math.Abs);
                // The lower bound makes sure the clip can be heard, the upper one that no sample
                // exceeds full scale.
                Assert.InRange(peak, 0.3f, 1f);
                // Needed besides the peak check, because Max passes over NaN when other samples
                // are numbers.
                Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
            }
        }

        Assert.NotNull(provider.CreateSound(AudioName.BoomExplosion));
        // An unknown name gives null and does not throw.
        Assert.Null(provider.CreateSound("AUDIO_TOKEN_OBSTACLE_EFFECT"));
        Assert.Null(provider.CreateSound("Audio/none"));
    }

    [Fact]
    public void Every_word_picture_has_a_caption_for_its_label()
    {
        foreach (var name in SpriteArt.KnownNames)
        {
            // Pictures starting with skill_ic_ or skill_tips_ are exempt although they share the
            // skill_ prefix. For example, skill_reward2x_golden needs a caption and home_ball does
            // not.
            var isWord = name.StartsWith("effect_", StringComparison.Ordinal) || name.StartsWith("home_reward_", StringComparison.Ordinal)
                || (name.StartsWith("skill_", StringComparison.Ordinal) && !name.StartsWith("skill_ic_", StringComparison.Ordinal) && !name.StartsWith("skill_tips_", StringComparison.Ordinal));
            Assert.True(!isWord || ArtCaption.For(name) is { Length: > 0 }, name);
        }

        Assert.Equal("双倍奖励", ArtCaption.For("skill_reward2x_golden"));
        Assert.Null(ArtCaption.For("home_ball"));
    }
}
