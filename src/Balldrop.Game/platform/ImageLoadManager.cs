using System.Collections;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Loads pictures from their web address (the account's avatar) into image elements: a memory cache for the run
/// and a disk cache across runs ("images/&lt;md5 of the address&gt;.png" in the data folder), wiped at the end of a
/// run when it holds more than <see cref="rs_max_disk_save"/> bytes. A picture becomes a sprite of its own
/// ("remote_&lt;md5&gt;") in the scene's resources. What comes from outside is bounded: a reply is cut at
/// <see cref="MaxImageBytes"/> and a transfer at <see cref="Timeout"/> (10 s), and the bytes must be a PNG that
/// <see cref="PngReader"/> accepts; anything else leaves the placeholder shown and is logged.
/// </summary>
public sealed class ImageLoadManager : SingletonBase<ImageLoadManager>
{
    /// <summary>Disk-cache size above which the cache is wiped when the run ends: 200 MiB.</summary>
    public const long rs_max_disk_save = 209715200;

    /// <summary>Largest image file read or downloaded.</summary>
    public const int MaxImageBytes = 4 << 20;

    public const string FolderName = "images";
    public const string SpritePrefix = "remote_";

    /// <summary>Memory cache of pictures shown in image elements: MD5 of the address → the picture's sprite name.</summary>
    readonly Dictionary<string, string> rs_cache_sprite = new(StringComparer.Ordinal);

    /// <summary>Memory cache of the decoded pictures: MD5 of the address → pixels.</summary>
    readonly Dictionary<string, PixelImage> rs_cache_texture = new(StringComparer.Ordinal);

    /// <summary>How long one download may take.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The disk cache's folder: "images" in the data folder.</summary>
    public string CacheFolder { get; set; } = "";

    /// <summary>Downloads started, for tests and diagnostics.</summary>
    public int Downloads { get; private set; }

    public override void SuperInit() => CacheFolder = Path.Combine(GameStartTool.DataFolder, FolderName);

    /// <summary>
    /// Shows the picture at <paramref name="url"/> in <paramref name="image"/>: <paramref name="deft"/> (or the
    /// default avatar) at once, then the cached or loaded picture. Nothing happens without an element or an address.
    /// </summary>
    public void SetUrlSprite(Image? image, string? url, string? deft, SpriteCachingStratege stratege)
    {
        if (image is null || string.IsNullOrEmpty(url)) return;
        image.SpriteName = deft ?? SceneArtName.Avatar;
        string key = GameTool.EncryptString(url);
        if (stratege != SpriteCachingStratege.networking && rs_cache_sprite.TryGetValue(key, out string? name))
        {
            image.SpriteName = name;
            return;
        }
        StartCoroutine(Load(image, url, key, fromDisk: stratege == SpriteCachingStratege.memoryDisk));
    }

    /// <summary>The same for an element that shows a raw picture: on this engine that is an image element too.</summary>
    public void SetUrlTexture(Image? image, string? url, string? deft, SpriteCachingStratege stratege) => SetUrlSprite(image, url, deft, stratege);

    /// <summary>Loads a picture into the memory cache, without an element, unless it is cached already.</summary>
    public void CacheTextureToMemory(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        string key = GameTool.EncryptString(url);
        if (!rs_cache_texture.ContainsKey(key)) StartCoroutine(Load(null, url, key, fromDisk: true));
    }

    /// <summary>The picture cached for <paramref name="url"/>, or null.</summary>
    public PixelImage? CachedTexture(string url) => rs_cache_texture.GetValueOrDefault(GameTool.EncryptString(url));

    /// <summary>The disk cache's folder, created when missing; null when it cannot be.</summary>
    public string? GetDiskTexturePath()
    {
        string dir = CacheFolder;
        try
        {
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning(">>>>>图片缓存目录不可用: " + e.Message);
            return null;
        }
    }

    /// <summary>Total bytes of the files below <paramref name="dirPath"/>; 0 when it does not exist.</summary>
    public static long GetDirectoriesSize(string dirPath)
    {
        if (!Directory.Exists(dirPath)) return 0;
        long total = 0;
        foreach (var file in new DirectoryInfo(dirPath).EnumerateFiles("*", SearchOption.AllDirectories)) total += file.Length;
        return total;
    }

    /// <summary>Wipes the disk cache when it holds more than <see cref="rs_max_disk_save"/> bytes.</summary>
    public void TrimDiskCache()
    {
        string dir = CacheFolder;
        try
        {
            if (GetDirectoriesSize(dir) > rs_max_disk_save) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning(">>>>>清理图片缓存失败: " + e.Message);
        }
    }

    public override void OnApplicationQuit() => TrimDiskCache();

    IEnumerator Load(Image? image, string url, string key, bool fromDisk)
    {
        string? dir = GetDiskTexturePath();
        if (fromDisk && dir is not null && ReadDisk(Path.Combine(dir, key + ".png")) is { } cached)
        {
            Show(image, key, cached);
            yield break;
        }
        Downloads++;
        var transfer = new HttpTransfer("GET", url) { Timeout = Timeout, MaxResponseBytes = MaxImageBytes };
        Scene.Http.Send(transfer);
        yield return transfer;
        if (!transfer.Succeeded)
        {
            EngineLog.Warning(">>>>>下载图片出错了:" + url + " " + (transfer.Error ?? "HTTP " + transfer.StatusCode));
            yield break;
        }
        PixelImage picture;
        try
        {
            picture = PngReader.Decode(transfer.ResponseData);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Warning(">>>>>下载图片出错了:" + url + " " + e.Message);
            yield break;
        }
        Show(image, key, picture);
        if (dir is not null) WriteDisk(Path.Combine(dir, key + ".png"), transfer.ResponseData);
    }

    /// <summary>The picture of a disk-cache file, or null (missing, too large, unreadable or not a good PNG) so that it is downloaded.</summary>
    static PixelImage? ReadDisk(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxImageBytes) return null;
            return PngReader.Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            DebugLog.LogWarning(">>>>>读取磁盘图片失败, 重新下载: " + e.Message);
            return null;
        }
    }

    /// <summary>Writes through a temporary file, so a run that stops midway never leaves half a picture under the cache's name.</summary>
    static void WriteDisk(string path, byte[] png)
    {
        string temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, png);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning(">>>>>写入磁盘图片文件失败 " + e.Message);
        }
    }

    /// <summary>Caches the picture, and shows it when its element still exists and is shown.</summary>
    void Show(Image? image, string key, PixelImage picture)
    {
        string name = SpritePrefix + key;
        Scene.Resources.SetSprite(name, picture);
        rs_cache_texture[key] = picture;
        rs_cache_sprite[key] = name;
        if (image is not null && !image.Node.IsDestroyed && image.Node.ActiveInHierarchy) image.SpriteName = name;
    }
}
