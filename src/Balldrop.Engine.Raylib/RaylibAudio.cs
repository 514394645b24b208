namespace Balldrop.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Sound through raylib. Each sound name is synthesised once by the game's provider and loaded as one
/// raylib sound; every play gets its own alias of it so the same sound can overlap itself. Without
/// an audio device every call is a silent no-op.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private readonly ResourceCache _resources;
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private float _volume = 1f;
    private bool _muted;
    private int _nextVoice = 1;

    private readonly record struct Voice(Sound Alias, bool Loop);

    /// <summary>Opens the default audio device; when there is none, stays silent.</summary>
    public RaylibAudio(ResourceCache resources)
    {
        _resources = resources;
        AlsaQuiet.Apply();
        InitAudioDevice();
        Available = IsAudioDeviceReady();
        if (!Available)
            EngineLog.Warning("no audio device; the game runs without sound");
        ApplyVolume();
    }

    /// <summary>Whether a device was opened.</summary>
    public bool Available { get; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolume();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyVolume();
        }
    }

    /// <summary>Loads the sound of <paramref name="name"/> ahead of its first play (nothing without a device).</summary>
    public void Preload(string name)
    {
        if (Available)
            Load(name);
    }

    public int Play(string name, bool loop = false, float volume = 1f)
    {
        if (!Available || Load(name) is not { } sound)
            return 0;
        var alias = LoadSoundAlias(sound);
        SetSoundVolume(alias, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);
        PlaySound(alias);
        var id = _nextVoice++;
        _voices[id] = new Voice(alias, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
            Release(v);
    }

    public void StopAll()
    {
        foreach (var v in _voices.Values)
            Release(v);
        _voices.Clear();
    }

    /// <summary>Once per frame: restarts looping voices that ran out and frees the finished ones.</summary>
    public void Update()
    {
        if (_voices.Count == 0)
            return;
        foreach (var (id, voice) in _voices)
        {
            if (IsSoundPlaying(voice.Alias))
                continue;
            if (voice.Loop)
                PlaySound(voice.Alias);
            else
                _finished.Add(id);
        }
        foreach (var id in _finished)
            Stop(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        StopAll();
        foreach (var sound in _sounds.Values)
            if (sound is { } s)
                UnloadSound(s);
        _sounds.Clear();
        if (Available)
            CloseAudioDevice();
    }

    private Sound? Load(string name)
    {
        if (_sounds.TryGetValue(name, out var cached))
            return cached;
        Sound? sound = null;
        if (_resources.GetSound(name) is { Samples.Length: > 0 } clip)
        {
            fixed (float* samples = clip.Samples)
            {
                // 32-bit samples are taken as floats; raylib copies and converts them to the device format.
                var wave = new Wave
                {
                    SampleCount = (uint)(clip.Samples.Length / clip.Channels), // frames: samples per channel
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                var loaded = LoadSoundFromWave(wave);
                if (IsSoundValid(loaded))
                    sound = loaded;
                else
                    EngineLog.Warning($"sound '{name}' could not be loaded");
            }
        }
        _sounds[name] = sound;
        return sound;
    }

    private static void Release(Voice voice)
    {
        StopSound(voice.Alias);
        UnloadSoundAlias(voice.Alias);
    }

    private void ApplyVolume()
    {
        if (Available)
            SetMasterVolume(_muted ? 0f : _volume);
    }
}
