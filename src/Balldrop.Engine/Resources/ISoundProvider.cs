namespace Balldrop.Engine;

/// <summary>
/// Makes the sound for a sound name (implemented by the game's art); null when the name is unknown. It may be called
/// from several threads at once (<see cref="ResourceCache.PrefetchSounds"/>).
/// </summary>
public interface ISoundProvider
{
    /// <summary>The sound for <paramref name="name"/>, or null.</summary>
    AudioClip? CreateSound(string name);
}
