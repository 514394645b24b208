/*
 * Checks the two pot texts of RuleState, which can be set whole, changed one character at a time
 * and read back either way, and which a clone must not share.
 */
using Balldrop.Rules;

namespace Balldrop.Rules.Tests;

public class RuleStateTests
{
    [Theory]
    [InlineData("abcd", 0, 'z', "zbcd")]
    [InlineData("abcd", 3, 'a', "abca")]
    [InlineData("abcd", 2, 'c', "abcd")]
    [InlineData("0c00", 1, '0', "0000")]
    public void A_pot_stage_write_changes_one_character_of_the_text_read_back(string stage, int index, char c, string expected)
    {
        var s = new RuleState { JarStage = stage, JarFruitStage = stage };
        // Reading both texts before the writes matters: a text kept from this read and not renewed
        // would show up as stale below.
        _ = (s.JarStage, s.JarFruitStage);
        s.SetJarStageAt(index, c);
        s.SetJarFruitStageAt(index, c);
        Assert.Equal((expected, expected), (s.JarStage, s.JarFruitStage));
        Assert.Equal((c, c), (s.JarStageAt(index), s.JarFruitStageAt(index)));
        Assert.Equal((stage.Length, stage.Length), (s.JarStageLength, s.JarFruitStageLength));
    }

    [Fact]
    public void A_copy_keeps_its_own_pot_stages()
    {
        var s = new RuleState { JarStage = "abcd", JarFruitStage = "0000" };
        var copy = s.CloneRules();
        copy.SetJarStageAt(0, 'd');
        copy.SetJarFruitStageAt(1, 'a');
        // Writing to the original as well as the copy exposes shared storage in either direction.
        s.SetJarStageAt(3, 'a');
        Assert.Equal(("abca", "0000"), (s.JarStage, s.JarFruitStage));
        Assert.Equal(("dbcd", "0a00"), (copy.JarStage, copy.JarFruitStage));
    }
}
