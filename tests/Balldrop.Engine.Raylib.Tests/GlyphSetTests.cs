using Balldrop.Engine.Raylib;

namespace Balldrop.Engine.Raylib.Tests;

public class GlyphSetTests
{
    // Only ever read as a constant: the compiler folds it away from the code, so it lives in the
    // constant table rather than among the string literals.
    private const string ConstantOnly = "甲乙";

    [Fact]
    public void CollectsLiteralsAndConstantsOfAnAssembly()
    {
        var literal = "测试丙丁";
        var glyphs = new GlyphSet();

        glyphs.AddAssemblyStrings(typeof(GlyphSetTests).Assembly);

        Assert.All(literal + ConstantOnly, c => Assert.True(glyphs.Contains(c), $"'{c}' not collected"));
    }

    [Fact]
    public void BaseSetHoldsAsciiMoneySignsAndCjkPunctuation()
    {
        var glyphs = new GlyphSet();

        Assert.All("0123456789.,:%+-¥元，。！？“”…", c => Assert.True(glyphs.Contains(c), $"'{c}' missing"));
        Assert.Equal(glyphs.Count, glyphs.ToArray().Distinct().Count());
        Assert.Equal(glyphs.ToArray().Order(), glyphs.ToArray());
    }

    [Theory]
    [InlineData("\u200B", 0)]          // zero-width space: a format character, no glyph
    [InlineData("\n\t\u0007", 0)]      // controls
    [InlineData("\uE001", 0)]          // private use
    [InlineData("\uD800", 0)]          // lone surrogate
    [InlineData("\U00020000", 1)]      // beyond the basic plane: one codepoint, not two halves
    [InlineData("金金金", 1)]
    public void AddsOnlyDrawableCodepoints(string text, int added)
    {
        var glyphs = new GlyphSet();
        var before = glyphs.Count;

        glyphs.Add(text);

        Assert.Equal(added, glyphs.Count - before);
    }

    [Fact]
    public void ShippedFontCoversTheBaseSetAndNamesWhatItLacks()
    {
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(TrueTypeCmapTests.FontPath));
        var glyphs = new GlyphSet();

        Assert.Empty(glyphs.Missing(cmap));

        glyphs.Add("\U0001F600");
        var missing = glyphs.Missing(cmap);
        Assert.Equal([0x1F600], missing);
        Assert.Contains("U+1F600", GlyphSet.Describe(missing));
    }
}
