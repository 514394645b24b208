namespace Balldrop.Game;

/// <summary>Where <see cref="ImageLoadManager"/> looks for an image before it downloads it.</summary>
public enum SpriteCachingStratege
{
    /// <summary>Always download.</summary>
    networking = 0,
    /// <summary>The memory cache, then a download.</summary>
    memory = 1,
    /// <summary>The memory cache, then the disk file, then a download.</summary>
    memoryDisk = 2,
}
