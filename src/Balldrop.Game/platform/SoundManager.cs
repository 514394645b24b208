using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Plays the short sound effects by name on one persistent sound player. The token/obstacle effect, the most
/// frequent one, picks one of three variants and is capped at a few overlapping plays. It is played on every
/// brick hit, so that path allocates nothing: variant names are fixed and each play's end is a pending entry
/// released in <see cref="Update"/> once its clip's length of game time has passed.
/// </summary>
public sealed class SoundManager : SingletonBase<SoundManager>
{
    public const string AudioObjectName = "AudioSourceManager";

    public readonly Dictionary<string, AudioClip> mAudioClips = new(StringComparer.Ordinal);

    /// <summary>Music is not part of the game; this stays empty.</summary>
    public readonly Dictionary<string, AudioClip> mMusicClips = new(StringComparer.Ordinal);

    public readonly int mMaxTokenObstacleCount = 3;

    /// <summary>Token/obstacle effects counted as still playing.</summary>
    public int mTokenObstacleCount;

    public Node? mAudioObject;

    private static readonly string[] TokenObstacleVariants =
        [AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT + "1", AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT + "2", AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT + "3"];

    private static readonly Dictionary<string, string> ResourceByEffect = BuildResourceIndex();

    /// <summary>Token/obstacle plays still counted: the frame each started in and the game time it ends at.</summary>
    private readonly List<(long Frame, double EndTime)> mTokenObstacleEnds = [];

    private SoundSource? mAudioSource;

    public bool IsActive { get; private set; } = true;

    /// <summary>
    /// The player's own sound setting, asked when the host player is made and before caller-owned players play.
    /// The player profile installs it when it loads.
    /// </summary>
    public static Func<bool> PlayerMuted { get; set; } = static () => false;

    public override void SuperInit()
    {
        ArtProvider.InstallInto(Scene.Resources);
        mAudioObject = Scene.FindByName(AudioObjectName, includeInactive: true) ?? Scene.CreateNode(AudioObjectName);
        foreach (var (name, resource) in AudioName.Resources)
        {
            var clip = Scene.Resources.GetSound(resource);
            if (clip is not null) mAudioClips[name] = clip;
        }
    }

    public void PlayAudio(string name)
    {
        if (name == AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT && IsActive)
        {
            if (mTokenObstacleCount > mMaxTokenObstacleCount) return;
            var variant = TokenObstacleVariants[Random.Shared.Next(0, 3)];
            if (!mAudioClips.TryGetValue(variant, out var clip)) return;
            GetAudioSource().PlayOneShot(ResourceOf(variant));
            mTokenObstacleCount++;
            var clock = Scene.Clock;
            mTokenObstacleEnds.Add((clock.FrameCount, clock.Time + clip.Duration));
            return;
        }

        if (IsActive && mAudioClips.ContainsKey(name)) GetAudioSource().PlayOneShot(ResourceOf(name));
    }

    /// <summary>Plays a caller-owned player unless the player muted sound or effects are off.</summary>
    public void PlaySource(SoundSource? source)
    {
        if (source is null || PlayerMuted() || !IsActive) return;
        source.Play();
    }

    public void SetActive(bool active) => IsActive = active;

    public void SetAudioMute(bool mute)
    {
        var source = GetAudioSource();
        source.mute = mute;
        if (mute) source.Stop();
    }

    public void StopAudio()
    {
        GetAudioSource().Stop();
        mTokenObstacleCount = 0;
    }

    /// <summary>The host's sound player, made on first use with the player's sound setting and without auto-play.</summary>
    public SoundSource GetAudioSource()
    {
        if (mAudioSource is { IsDestroyed: false }) return mAudioSource;
        mAudioObject ??= Scene.CreateNode(AudioObjectName);
        mAudioSource = mAudioObject.GetComponent<SoundSource>() ?? mAudioObject.AddComponent<SoundSource>();
        mAudioSource.mute = PlayerMuted();
        mAudioSource.playOnAwake = false;
        return mAudioSource;
    }

    public void PlayMusic(string name) => DebugLog.Log(">>>>>音乐播放没有实现: " + name);

    public void SetMusicMute(bool mute) => DebugLog.Log(">>>>>音乐静音没有实现: " + mute);

    public void StopMusic()
    {
    }

    public void SetupMusicClips()
    {
    }

    /// <summary>Releases the token/obstacle plays whose clip has run out; never in the frame a play started.</summary>
    public override void Update()
    {
        var clock = Scene.Clock;
        for (var i = mTokenObstacleEnds.Count - 1; i >= 0; i--)
        {
            var (frame, endTime) = mTokenObstacleEnds[i];
            if (frame >= clock.FrameCount || clock.Time < endTime) continue;
            mTokenObstacleEnds.RemoveAt(i);
            if (mTokenObstacleCount > 0) mTokenObstacleCount--;
        }
    }

    private static string ResourceOf(string effect) => ResourceByEffect.GetValueOrDefault(effect, effect);

    private static Dictionary<string, string> BuildResourceIndex()
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, resource) in AudioName.Resources) index.TryAdd(name, resource);
        return index;
    }
}
