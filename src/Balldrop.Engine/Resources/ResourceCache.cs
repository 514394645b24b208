namespace Balldrop.Engine;

/// <summary>
/// Asks the game's providers for sprites and sounds by name and keeps each answer (including "unknown"), so a
/// provider runs once per name. Backends call this when they need a texture or a sound.
/// </summary>
public sealed class ResourceCache
{
    private readonly Dictionary<string, PixelImage?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _sounds = new(StringComparer.Ordinal);
    // Prefetched work: made once, by whichever comes first, a worker or the thread asking for it.
    private readonly Dictionary<string, Lazy<PixelImage?>> _painting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Lazy<AudioClip?>> _making = new(StringComparer.Ordinal);

    /// <summary>The sprite source; null means every sprite is unknown.</summary>
    public ISpriteProvider? Sprites { get; set; }

    /// <summary>The sound source; null means every sound is unknown.</summary>
    public ISoundProvider? Sounds { get; set; }

    /// <summary>The picture for a sprite name, or null when unknown (logged once per name).</summary>
    public PixelImage? GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var img)) return img;
        img = _painting.Remove(name, out var painting) ? painting.Value : Paint(name);
        _sprites[name] = img;
        return img;
    }

    /// <summary>
    /// Gives <paramref name="name"/> a picture made elsewhere (a downloaded image), in place of asking the provider.
    /// A backend that drew the name before may keep its old texture: give a changed picture a new name.
    /// </summary>
    public void SetSprite(string name, PixelImage image)
    {
        _painting.Remove(name);
        _sprites[name] = image;
    }

    /// <summary>
    /// Starts painting the pictures of <paramref name="names"/> on worker threads (the provider must allow
    /// that); <see cref="GetSprite"/> of one of them then waits for its picture when a worker is painting it,
    /// and paints it itself when no worker has started it yet. For start-up, so the first frame does not paint
    /// its pictures one after another.
    /// </summary>
    public void Prefetch(IEnumerable<string> names) => Prefetch(names, TaskScheduler.Default);

    /// <summary>Starts painting as <see cref="Prefetch(IEnumerable{string})"/> does, on the threads of <paramref name="scheduler"/>.</summary>
    public void Prefetch(IEnumerable<string> names, TaskScheduler scheduler)
    {
        foreach (var name in names)
            if (!_sprites.ContainsKey(name) && !_painting.ContainsKey(name))
            {
                var painting = new Lazy<PixelImage?>(() => Paint(name));
                _painting[name] = painting;
                Task.Factory.StartNew(() => painting.Value, CancellationToken.None, TaskCreationOptions.None, scheduler);
            }
    }

    /// <summary>Whether <see cref="GetSprite"/> of <paramref name="name"/> would answer without painting or waiting.</summary>
    public bool IsSpriteReady(string name) =>
        _sprites.ContainsKey(name) || (_painting.TryGetValue(name, out var painting) && painting.IsValueCreated);

    /// <summary>Starts making the sounds of <paramref name="names"/> on the threads of <paramref name="scheduler"/>, as <see cref="Prefetch(IEnumerable{string}, TaskScheduler)"/> does pictures.</summary>
    public void PrefetchSounds(IEnumerable<string> names, TaskScheduler scheduler)
    {
        foreach (var name in names)
            if (!_sounds.ContainsKey(name) && !_making.ContainsKey(name))
            {
                var making = new Lazy<AudioClip?>(() => Make(name));
                _making[name] = making;
                Task.Factory.StartNew(() => making.Value, CancellationToken.None, TaskCreationOptions.None, scheduler);
            }
    }

    /// <summary>Whether <see cref="GetSound"/> of <paramref name="name"/> would answer without making it or waiting.</summary>
    public bool IsSoundReady(string name) =>
        _sounds.ContainsKey(name) || (_making.TryGetValue(name, out var making) && making.IsValueCreated);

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
        clip = _making.Remove(name, out var making) ? making.Value : Make(name);
        _sounds[name] = clip;
        return clip;
    }

    private AudioClip? Make(string name)
    {
        AudioClip? clip;
        try { clip = Sounds?.CreateSound(name); }
        catch (Exception ex) { EngineLog.Error($"Sound '{name}' failed: {ex.Message}"); clip = null; }
        if (clip == null) EngineLog.Warning($"Unknown sound '{name}'.");
        return clip;
    }

    /// <summary>Forgets every cached answer (after the providers change).</summary>
    public void Clear()
    {
        _sprites.Clear();
        _sounds.Clear();
        _painting.Clear();
        _making.Clear();
    }
}
