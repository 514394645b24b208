/*
 * Runs the real image service against an ImageServer on loopback and checks what reaches the
 * element, the memory cache and the disk. `NewRun` stands for a restart of the game: it replaces
 * the current scene and asks for the service again, while the server and the data folder live on,
 * so a later run can find what an earlier one stored. Loads advance only as the tests run frames,
 * which `Settle` does until no HTTP request is pending. The current scene and the log sink are
 * global; `Dispose` clears the one and puts back the other.
 */
using Balldrop.Engine;

namespace Balldrop.Game.Tests;

/// <summary>The image cache against pictures served on loopback: good, broken, huge, truncated, endless and slow.</summary>
public sealed class ImageLoadManagerTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the random name gives every case an empty
    /// disk cache of its own.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "balldrop-images-" + Guid.NewGuid().ToString("N"));
    readonly ImageServer _server = ImageServer.Start();
    /// <summary>
    /// Captured by the field initialiser, which runs before the constructor body replaces the sink.
    /// </summary>
    readonly Action<LogLevel, string> _previousSink = EngineLog.Sink;
    readonly List<string> _log = [];
    Scene _scene = null!;
    GameLoop _loop = null!;

    public ImageLoadManagerTests()
    {
        // Appends under the same lock the reader takes, so a line logged on another thread cannot
        // disturb the list while it is searched.
        EngineLog.Sink = (_, line) => { lock (_log) _log.Add(line); };
        NewRun();
    }

    /// <summary>A new run of the game: a new scene, and a service with an empty memory cache over the same data folder.</summary>
    ImageLoadManager NewRun()
    {
        _scene = new Scene();
        // Must come before `Shared()`, so that the service obtained belongs to the new scene and
        // starts with an empty memory cache and no downloads.
        Scene.Current = _scene;
        _loop = new GameLoop(_scene, new HeadlessBackend());
        var images = ImageLoadManager.Shared();
        images.CacheFolder = Path.Combine(_data, ImageLoadManager.FolderName);
        // Short enough for slow.png to time out well inside the 20 seconds that `RunUntil` allows.
        images.Timeout = TimeSpan.FromSeconds(1);
        return images;
    }

    Image NewImage() => _scene.CreateNode("avatar").AddComponent<Image>();

    void RunUntil(Func<bool> done)
    {
        // A wall-clock limit turns a load that never ends into a failed test instead of a hanging
        // run.
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, "the load did not end");
            _loop.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The condition is tested before the first frame, so nothing runs when no request is pending.
    /// </summary>
    void Settle() => RunUntil(() => _scene.Http.PendingCount == 0);

    string Url(string path) => _server.BaseUrl + path;

    /// <summary>
    /// Repeats the service's own naming rule, the encrypted URL plus .png, and must follow it if
    /// that changes. The URL stays the same across runs because the server keeps its port.
    /// </summary>
    string DiskFile(string path) => Path.Combine(_data, ImageLoadManager.FolderName, GameTool.EncryptString(Url(path)) + ".png");

    [Fact]
    public void A_good_picture_shows_and_is_cached_in_memory_and_on_disk_a_second_run_reads_the_disk_and_a_bad_file_is_downloaded_again()
    {
        var images = ImageLoadManager.Shared();
        var image = NewImage();
        images.SetUrlSprite(image, Url("good.png"), null, SpriteCachingStratege.memoryDisk);
        // With no default name given, the avatar placeholder shows until the load ends.
        Assert.Equal(SceneArtName.Avatar, image.SpriteName);
        Settle();
        var picture = _scene.Resources.GetSprite(image.SpriteName!)!;
        Assert.Equal((3, 2, (byte)255, (byte)0), (picture.Width, picture.Height, picture.Rgba[0], picture.Rgba[1]));
        // The disk holds the downloaded bytes themselves, not a re-encoded picture.
        Assert.Equal(ImageServer.Good, File.ReadAllBytes(DiskFile("good.png")));

        var second = NewImage();
        images.SetUrlSprite(second, Url("good.png"), "other_default", SpriteCachingStratege.memoryDisk);
        // No frame has run since the call, so a memory hit sets the sprite at once and
        // "other_default" is not left showing.
        Assert.Equal(image.SpriteName, second.SpriteName);
        Assert.Equal((1, 1), (_server.Hits("good.png"), images.Downloads));

        images = NewRun();
        var third = NewImage();
        images.SetUrlSprite(third, Url("good.png"), null, SpriteCachingStratege.memoryDisk);
        Settle();
        Assert.StartsWith(ImageLoadManager.SpritePrefix, third.SpriteName);
        // The server still counts the one hit from the first run, while the new service has
        // downloaded nothing: the picture came from disk.
        Assert.Equal((1, 0), (_server.Hits("good.png"), images.Downloads));

        // These bytes are no PNG, so the service must fall back to a download, the second hit, and
        // overwrite the file.
        File.WriteAllText(DiskFile("good.png"), "damaged");
        images = NewRun();
        var fourth = NewImage();
        images.SetUrlSprite(fourth, Url("good.png"), null, SpriteCachingStratege.memoryDisk);
        Settle();
        Assert.StartsWith(ImageLoadManager.SpritePrefix, fourth.SpriteName);
        Assert.Equal(2, _server.Hits("good.png"));
        Assert.Equal(ImageServer.Good, File.ReadAllBytes(DiskFile("good.png")));

        // Without the disk, the memory cache alone; and a download every time when asked for.
        images = NewRun();
        // A new run has an empty memory cache, so this load downloads (hit 3), and the networking
        // one goes to the server whatever is cached (hit 4).
        images.SetUrlSprite(NewImage(), Url("good.png"), null, SpriteCachingStratege.memory);
        images.SetUrlSprite(NewImage(), Url("good.png"), null, SpriteCachingStratege.networking);
        Settle();
        Assert.Equal(4, _server.Hits("good.png"));
    }

    [Fact]
    public void A_load_that_ends_after_its_element_is_gone_still_fills_both_caches()
    {
        var images = ImageLoadManager.Shared();
        var image = NewImage();
        images.SetUrlSprite(image, Url("other.png"), null, SpriteCachingStratege.memoryDisk);
        // Destroyed after the load has started and before any frame, so the picture arrives for an
        // element that is gone.
        image.Node.Destroy();
        Settle();
        Assert.NotNull(images.CachedTexture(Url("other.png")));
        Assert.True(File.Exists(DiskFile("other.png")));
        images.CacheTextureToMemory(Url("palette.png"));
        Settle();
        var palette = images.CachedTexture(Url("palette.png"))!;
        // The first pixel has index 0: colour 10, 20, 30 with alpha 0 from the tRNS entry. The
        // second has index 1: 200, 100, 50, and as tRNS has no entry for it, it is opaque.
        Assert.Equal(new byte[] { 10, 20, 30, 0, 200, 100, 50, 255 }, palette.Rgba[..8]);
    }

    /// <summary>
    /// The second value is a piece of the logged reason, so a picture has to fail for its own cause
    /// and not for just any.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "broken.png", "not a PNG" },
        { "huge.png", "beyond 2048" },
        { "truncated.png", "truncated" },
        { "endless.png", "larger than" },
        { "slow.png", "timed out" },
        { "sixteen-bit.png", "unsupported" },
        { "missing.png", "HTTP 404" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_broken_or_hostile_picture_leaves_the_placeholder_and_is_logged(string path, string reason)
    {
        var images = ImageLoadManager.Shared();
        var image = NewImage();
        // Asks for both caches, so the asserts below can show that a failed load fills neither.
        images.SetUrlSprite(image, Url(path), null, SpriteCachingStratege.memoryDisk);
        Settle();
        Assert.Equal(SceneArtName.Avatar, image.SpriteName);
        Assert.Null(images.CachedTexture(Url(path)));
        Assert.False(File.Exists(DiskFile(path)));
        lock (_log) Assert.Contains(_log, l => l.Contains(">>>>>下载图片出错了:" + Url(path)) && l.Contains(reason));
    }

    [Fact]
    public void A_picture_that_inflates_without_end_is_read_only_to_its_declared_size()
    {
        var images = ImageLoadManager.Shared();
        // The header declares 16 × 16 grey pixels, which take 16 × 17 = 272 bytes with the filter
        // bytes, while the data inflates to 50,000,000. The picture is accepted and the surplus
        // ignored.
        images.CacheTextureToMemory(Url("bomb.png"));
        Settle();
        Assert.Equal((16, 16), (images.CachedTexture(Url("bomb.png"))!.Width, images.CachedTexture(Url("bomb.png"))!.Height));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_disk_cache_survives_the_end_of_a_run_up_to_200_MiB(long over, bool survives)
    {
        var images = ImageLoadManager.Shared();
        string dir = images.GetDiskTexturePath()!;
        // `SetLength` reaches the size without writing the content. Together with the 10 + over
        // bytes of b.png the total is the limit plus over: exactly at the limit the folder stays,
        // one byte more and it is deleted.
        using (var f = File.Create(Path.Combine(dir, "a.png"))) f.SetLength(ImageLoadManager.rs_max_disk_save - 10);
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        // Lies in a subfolder, so the size is right only if folders are summed recursively.
        File.WriteAllBytes(Path.Combine(dir, "sub", "b.png"), new byte[10 + over]);
        Assert.Equal(ImageLoadManager.rs_max_disk_save + over, ImageLoadManager.GetDirectoriesSize(dir));
        images.OnApplicationQuit();
        Assert.Equal(survives, Directory.Exists(dir));
        // A folder that does not exist counts as 0 and does not throw.
        Assert.Equal(0, ImageLoadManager.GetDirectoriesSize(Path.Combine(_data, "none")));
    }

    public void Dispose()
    {
        _server.Dispose();
        // Cleared only while it is still this test's scene, so a scene set by someone else is left
        // alone.
        if (Scene.Current == _scene) Scene.Current = null!;
        EngineLog.Sink = _previousSink;
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that wrote nothing to disk ends quietly too.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
