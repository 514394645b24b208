using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// A sound player on a node: plays its own clip or one-shot effects through the engine's audio, all silenced
/// while <see cref="mute"/> is set. One-shots overlap freely.
/// </summary>
public sealed class SoundSource : Component
{
    private readonly List<int> voices = [];

    /// <summary>Name of the clip that <see cref="Play"/> plays.</summary>
    public string? clip;

    public bool mute;

    public bool playOnAwake;

    public float volume = 1f;

    /// <summary>Plays <see cref="clip"/> once.</summary>
    public void Play()
    {
        if (!string.IsNullOrEmpty(clip)) PlayOneShot(clip);
    }

    /// <summary>Plays a clip by name once, on top of whatever is playing.</summary>
    public void PlayOneShot(string name)
    {
        if (mute) return;
        var voice = Scene.Audio.Play(name, loop: false, volume: volume);
        if (voice == 0) return;
        // Forget finished voices now and then, so the list stays as short as what can overlap.
        if (voices.Count >= 32) voices.RemoveRange(0, 16);
        voices.Add(voice);
    }

    /// <summary>Stops everything this player started.</summary>
    public void Stop()
    {
        foreach (var v in voices) Scene.Audio.Stop(v);
        voices.Clear();
    }

    public override void Start()
    {
        if (playOnAwake) Play();
    }
}
