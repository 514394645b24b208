namespace Balldrop.Game;

/// <summary>Names of the sound effects, and the resource each one loads.</summary>
public static class AudioName
{
    public const string AUDIO_COIN_EFFECT = "AUDIO_COIN_EFFECT";
    public const string AUDIO_TOKEN_OBSTACLE_EFFECT = "AUDIO_TOKEN_OBSTACLE_EFFECT";
    public const string AUDIO_SLOTS_START_EFFECT = "AUDIO_SLOTS_START_EFFECT";
    public const string AUDIO_SPIN_EFFECT = "AUDIO_SPIN_EFFECT";
    /// <summary>The reels of a slot machine come to rest.</summary>
    public const string AUDIO_SLOTS_STOP_EFFECT = "AUDIO_SLOTS_STOP_EFFECT";
    public const string AUDIO_REWARD_EFFECT = "AUDIO_REWARD_EFFECT";
    public const string AUDIO_BOTTOM_POT_EFFECT = "AUDIO_BOTTOM_POT_EFFECT";
    public const string AUDIO_MOVE_POT_EFFECT = "AUDIO_MOVE_POT_EFFECT";
    public const string AUDIO_WALL_EFFECT = "AUDIO_WALL_EFFECT";

    /// <summary>The bombs' explosion, played through their own sound source.</summary>
    public const string BoomExplosion = "Audio/boom";

    /// <summary>
    /// Effect name to resource path. The token/obstacle effect has three variants, stored under its name
    /// followed by 1, 2 or 3.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string Resource)> Resources =
    [
        (AUDIO_COIN_EFFECT, "Audio/s02"),
        (AUDIO_TOKEN_OBSTACLE_EFFECT + "1", "Audio/s01_1"),
        (AUDIO_TOKEN_OBSTACLE_EFFECT + "2", "Audio/s01_2"),
        (AUDIO_TOKEN_OBSTACLE_EFFECT + "3", "Audio/s01_3"),
        (AUDIO_SLOTS_START_EFFECT, "Audio/s06"),
        (AUDIO_SLOTS_STOP_EFFECT, "Audio/slots_stop"),
        (AUDIO_SPIN_EFFECT, "Audio/spin"),
        (AUDIO_REWARD_EFFECT, "Audio/s05"),
        (AUDIO_BOTTOM_POT_EFFECT, "Audio/s03"),
        (AUDIO_MOVE_POT_EFFECT, "Audio/s04"),
        (AUDIO_WALL_EFFECT, "Audio/s01_1"),
    ];
}
