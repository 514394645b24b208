/*
 * Counts the calls ResourceCache makes to its providers, to show that a name is made once whether
 * prefetched, asked for or both. The fakes build a result as long as the name, so a test can tell
 * which one it got. They answer null for "unknown", and the cache has to remember that too.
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
            // Atomic, so that calls from several threads at once are all counted.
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
        // The four are abc, de, unknown and fghi; neither the repeats nor the null answer cause
        // another call.
        Assert.Equal(4, painter.Calls);
    }

    private sealed class GatedSounds : ISoundProvider
    {
        public readonly ManualResetEventSlim Gate = new();
        private int _calls;
        public int Calls => _calls;

        public AudioClip? CreateSound(string name)
        {
            // Holds the sound back until the test opens the gate, so "not ready yet" can be
            // checked without a race.
            Gate.Wait();
            Interlocked.Increment(ref _calls);
            return name == "unknown" ? null : new AudioClip(new float[name.Length], 8000);
        }
    }

    [Fact]
    public void Prefetched_sounds_are_ready_once_made_and_each_made_once()
    {
        var sounds = new GatedSounds();
        var cache = new ResourceCache { Sounds = sounds };
        cache.PrefetchSounds(["ding", "ding", "unknown"], TaskScheduler.Default);
        Assert.False(cache.IsSoundReady("ding"));
        Assert.False(cache.IsSoundReady("never asked"));

        sounds.Gate.Set();
        // A name whose answer is null becomes ready as well. If ten seconds pass, the wait just
        // ends and the next assert fails.
        SpinWait.SpinUntil(() => cache.IsSoundReady("ding") && cache.IsSoundReady("unknown"), TimeSpan.FromSeconds(10));
        Assert.True(cache.IsSoundReady("ding"));
        Assert.Equal(4, cache.GetSound("ding")!.Samples.Length);
        Assert.Null(cache.GetSound("unknown"));
        Assert.Same(cache.GetSound("ding"), cache.GetSound("ding"));
        Assert.Equal(2, sounds.Calls);
    }
}
