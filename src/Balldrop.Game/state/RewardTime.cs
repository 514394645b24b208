using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>Durations in seconds, as the rule core defines them.</summary>
public static class RewardTime
{
    public const int Multiple = PlayBounds.MultiplierSeconds;
    public const int PartyTime = BoardEventRules.PartySeconds;
    public const int SuperSlots = BoardEventRules.SuperSlotsSeconds;
}
