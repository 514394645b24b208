using System.Reflection;
using Balldrop.Engine.Raylib;

namespace Balldrop;

/// <summary>The font and the characters the game can show, gathered from the game's own assemblies.</summary>
public static class GameGlyphs
{
    /// <summary>Every assembly whose strings can reach the screen; the server's error texts are shown as toasts.</summary>
    public static readonly string[] Assemblies =
        ["Balldrop", "Balldrop.Game", "Balldrop.Engine", "Balldrop.Protocol", "Balldrop.Server"];

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");

    public static GlyphSet Collect()
    {
        var glyphs = new GlyphSet();
        foreach (var name in Assemblies)
            glyphs.AddAssemblyStrings(Assembly.Load(new AssemblyName(name)));
        return glyphs;
    }
}
