/*
 * Counts calls to a fake painter to show that ResourceCache asks for each name once, whether the
 * request comes from Prefetch or from GetSprite. The painter makes a picture as wide as its name
 * is long, so a result can be matched to its name.
 */
using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

public class ResourceCacheTests
{
    private sealed class CountingPainter : ISpriteProvider
    {
        private int _calls;
        public int Calls => _calls;

        public PixelImage? CreateSprite(string name)
        {
            // Interlocked keeps the count exact even if sprites are painted on several threads.
            Interlocked.Increment(ref _calls);
            return name == "unknown" ? null : new PixelImage(name.Length, 1);
        }
    }

    [Fact]
    public void Prefetched_and_asked_for_pictures_are_each_painted_once_and_kept()
    {
        var painter = new CountingPainter();
        var cache = new ResourceCache { Sprites = painter };
        var first = cache.GetSprite("abc");
        cache.Prefetch(["abc", "de", "de", "unknown", "fghi"]);

        Assert.Same(first, cache.GetSprite("abc"));
        Assert.Equal(2, cache.GetSprite("de")!.Width);
        Assert.Null(cache.GetSprite("unknown"));
        Assert.Same(cache.GetSprite("fghi"), cache.GetSprite("fghi"));
        Assert.Null(cache.GetSprite("unknown"));
        // One call each for abc, de, unknown and fghi: the null answer for "unknown" is remembered
        // too.
        Assert.Equal(4, painter.Calls);
    }
}
