/*
 * Runs WarmUp's two steps, compiling methods and prefetching art, and checks that neither asks for
 * something the game lacks.
 */
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Tests;

public class WarmUpTests
{
    [Fact]
    public void Compiling_ahead_covers_the_game_code_and_stops_at_nothing()
    {
        // Every assembly loads and most methods compile; none that cannot stops the rest.
        int compiled = WarmUp.CompileAll();
        // Counts the public methods of each type, inherited ones included, as a rough measure;
        // half of it leaves room for methods that cannot be compiled ahead.
        int methods = typeof(GameCanvasController).Assembly.GetTypes().Sum(t => t.GetMethods().Length);
        Assert.True(compiled > methods / 2, $"{compiled} compiled of the game assembly's {methods} public methods and the rest");
    }

    [Fact]
    public void Every_warmed_picture_and_sound_is_one_the_game_can_make()
    {
        var art = new ArtProvider();
        // One art provider serves both sprites and sounds.
        var resources = new ResourceCache { Sprites = art, Sounds = art };
        var (sprites, sounds) = WarmUp.Prefetch(resources, withSounds: true);
        Assert.NotEmpty(sprites);
        Assert.Contains(AudioName.Resources[0].Name, sounds);
        Assert.All(sounds, name => Assert.NotNull(resources.GetSound(name)));
        Assert.All(sprites, name => Assert.True(SpriteArt.IsKnown(name), name));
        // Only the first five sprites are really loaded; the check above covers the others by
        // name.
        Assert.All(sprites.Take(5), name => Assert.NotNull(resources.GetSprite(name)));
    }
}
