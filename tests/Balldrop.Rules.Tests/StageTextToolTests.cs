/*
 * Checks that StageTextTool.WithChar replaces the character at one index, and that repeated calls
 * return one shared instance for equal short ASCII results.
 */
using Balldrop.Rules;

namespace Balldrop.Rules.Tests;

public class StageTextToolTests
{
    [Theory]
    [InlineData("abcd", 0, 'z', "zbcd")]
    [InlineData("abcd", 3, 'a', "abca")]
    [InlineData("0c00", 1, '0', "0000")]
    [InlineData("abcd", 2, 'c', "abcd")]
    // Longer texts and wide characters are written without the cache.
    [InlineData("abcdefghij", 9, 'z', "abcdefghiz")]
    [InlineData("ab罐d", 0, 'z', "zb罐d")]
    [InlineData("abcd", 1, '罐', "a罐cd")]
    public void Writes_one_character_and_shares_equal_short_texts(string s, int index, char c, string expected)
    {
        string first = StageTextTool.WithChar(s, index, c);
        Assert.Equal(expected, first);
        Assert.Equal(expected, StageTextTool.WithChar(new string(s.AsSpan()), index, c));
        // Sharing is asserted only for a changed result of up to eight characters, all below 128;
        // "zb罐d" is compared by value alone.
        if (expected != s && expected.Length <= 8 && expected.All(ch => ch < 128))
            Assert.Same(first, StageTextTool.WithChar(new string(s.AsSpan()), index, c));
    }
}
