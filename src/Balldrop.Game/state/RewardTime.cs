/*
 * Fixes how long timed effects last, two minutes or one.
 */
namespace Balldrop.Game;

/// <summary>Durations in seconds.</summary>
public static class RewardTime
{
    public const int Multiple = 120;
    public const int PartyTime = 120;
    public const int SuperSlots = 60;
}
