namespace Balldrop.Engine;

/// <summary>
/// Asks the game's providers for sprites and sounds by name and keeps each answer (including "unknown"), so a
/// provider runs once per name. Backends call this when they need a texture or a sound.
/// </summary>
public sealed class ResourceCache
{
    private readonly Dictionary<string, PixelImage?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<PixelImage?>> _painting = new(StringComparer.Ordinal);

    /// <summary>The sprite source; null means every sprite is unknown.</summary>
    public ISpriteProvider? Sprites { get; set; }

    /// <summary>The sound source; null means every sound is unknown.</summary>
    public ISoundProvider? Sounds { get; set; }

    /// <summary>The picture for a sprite name, or null when unknown (logged once per name).</summary>
    public PixelImage? GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var img)) return img;
        img = _painting.Remove(name, out var painting) ? painting.GetAwaiter().GetResult() : Paint(name);
        _sprites[name] = img;
        return img;
    }

    /// <summary>
    /// Starts painting the pictures of <paramref name="names"/> on worker threads (the provider must allow
    /// that); <see cref="GetSprite"/> of one of them then waits for its picture. For start-up, so the first
    /// frame does not paint its pictures one after another.
    /// </summary>
    public void Prefetch(IEnumerable<string> names)
    {
        foreach (var name in names)
            if (!_sprites.ContainsKey(name) && !_painting.ContainsKey(name))
                _painting[name] = Task.Run(() => Paint(name));
    }

    private PixelImage? Paint(string name)
    {
        PixelImage? img;
        try { img = Sprites?.CreateSprite(name); }
        catch (Exception ex) { EngineLog.Error($"Sprite '{name}' failed: {ex.Message}"); img = null; }
        if (img == null) EngineLog.Warning($"Unknown sprite '{name}'.");
        return img;
    }

    /// <summary>The sound for a name, or null when unknown (logged once per name).</summary>
    public AudioClip? GetSound(string name)
    {
        if (_sounds.TryGetValue(name, out var clip)) return clip;
        try { clip = Sounds?.CreateSound(name); }
        catch (Exception ex) { EngineLog.Error($"Sound '{name}' failed: {ex.Message}"); clip = null; }
        if (clip == null) EngineLog.Warning($"Unknown sound '{name}'.");
        _sounds[name] = clip;
        return clip;
    }

    /// <summary>Forgets every cached answer (after the providers change).</summary>
    public void Clear()
    {
        _sprites.Clear();
        _sounds.Clear();
        _painting.Clear();
    }
}
