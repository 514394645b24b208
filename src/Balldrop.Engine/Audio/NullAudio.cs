namespace Balldrop.Engine;

/// <summary>Silence: used when there is no sound device. Keeps the settings so the game reads back what it set.</summary>
public sealed class NullAudio : IAudio
{
    /// <inheritdoc />
    public float Volume { get; set; } = 1f;

    /// <inheritdoc />
    public bool Muted { get; set; }

    /// <inheritdoc />
    public int Play(string name, bool loop = false, float volume = 1f) => 0;

    /// <inheritdoc />
    public void Stop(int voice) { }

    /// <inheritdoc />
    public void StopAll() { }
}
