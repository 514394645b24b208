namespace Balldrop.Engine;

/// <summary>
/// Makes the picture for a sprite name (implemented by the game's art); null when the name is unknown. It may be
/// called from several threads at once (<see cref="ResourceCache.Prefetch(IEnumerable{string})"/>).
/// </summary>
public interface ISpriteProvider
{
    /// <summary>The picture for <paramref name="name"/>, or null.</summary>
    PixelImage? CreateSprite(string name);
}
