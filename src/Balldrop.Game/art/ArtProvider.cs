using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Answers the engine's requests for pictures and sounds by name with generated art. A picture name without a
/// recipe gets a loud placeholder and one log line; an unknown sound stays silent.
/// </summary>
public sealed class ArtProvider : ISpriteProvider, ISoundProvider
{
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public PixelImage CreateSprite(string name)
    {
        var canvas = SpriteArt.Paint(name);
        if (canvas is null)
        {
            bool first;
            lock (reportedMissing) first = reportedMissing.Add(name);
            if (first) EngineLog.Warning("art: no picture named '" + name + "', showing a placeholder");
            canvas = SpriteArt.Placeholder();
        }

        return new PixelImage(canvas.Width, canvas.Height, canvas.ToRgba8());
    }

    public AudioClip? CreateSound(string name)
    {
        var samples = SoundArt.Synthesize(name);
        return samples is null ? null : new AudioClip(samples, SoundArt.SampleRate);
    }

    PixelImage? ISpriteProvider.CreateSprite(string name) => CreateSprite(name);

    /// <summary>Makes the scene's resources use generated art, unless something else was installed first.</summary>
    public static void InstallInto(ResourceCache resources)
    {
        if (resources.Sprites is not null && resources.Sounds is not null) return;
        var provider = new ArtProvider();
        resources.Sprites ??= provider;
        resources.Sounds ??= provider;
    }
}
