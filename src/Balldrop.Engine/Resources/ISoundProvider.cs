namespace Balldrop.Engine;

/// <summary>Makes the sound for a sound name (implemented by the game's art); null when the name is unknown.</summary>
public interface ISoundProvider
{
    /// <summary>The sound for <paramref name="name"/>, or null.</summary>
    AudioClip? CreateSound(string name);
}
