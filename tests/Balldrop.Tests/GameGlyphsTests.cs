using Balldrop.Engine.Raylib;

namespace Balldrop.Tests;

public class GameGlyphsTests
{
    [Fact]
    public void ShippedFontCoversEveryTextOfTheGame()
    {
        var glyphs = GameGlyphs.Collect();

        // Throws, naming the characters, when a text of the game uses one the font lacks.
        FontAtlas.CheckCoverage(GameGlyphs.FontPath, glyphs);
        Assert.True(glyphs.Count > new GlyphSet().Count + 100, $"only {glyphs.Count} characters collected");
    }

    [Fact]
    public void MissingFontFileIsAClearError()
    {
        var error = Assert.Throws<FontLoadException>(() =>
            FontAtlas.CheckCoverage(Path.Combine(AppContext.BaseDirectory, "no-such-font.ttf"), new GlyphSet()));

        Assert.Contains("no-such-font.ttf", error.Message);
    }
}
