namespace Balldrop.Engine;

/// <summary>Sound playback by name (names are resolved through <see cref="ResourceCache.GetSound"/>).</summary>
public interface IAudio
{
    /// <summary>Master volume 0..1.</summary>
    float Volume { get; set; }

    /// <summary>When set, nothing is heard (playing loops stay silent until unmuted).</summary>
    bool Muted { get; set; }

    /// <summary>Plays a sound; returns a voice id for <see cref="Stop"/> (0 when nothing plays).</summary>
    int Play(string name, bool loop = false, float volume = 1f);

    /// <summary>Stops one voice.</summary>
    void Stop(int voice);

    /// <summary>Stops every voice.</summary>
    void StopAll();
}
